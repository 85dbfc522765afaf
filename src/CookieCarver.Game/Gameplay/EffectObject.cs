using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Routines;

namespace CookieCarver.Game.Gameplay;

/// <summary>The pooled break effect: crumbs of the broken piece, back in the pool after 0.4 s of game time.</summary>
public sealed class EffectObject : Component, IPoolObject
{
    public const float LifeTime = 0.4f;

    private Routine? destroyCoroutine;

    public bool IsPooledObject { get; set; }

    public void Activate(GameObject templatePrefab)
    {
        destroyCoroutine = StartRoutine(LifeRoutine());
    }

    public void Deactivate()
    {
    }

    public void DestroyPool()
    {
        if (destroyCoroutine is not null)
        {
            StopRoutine(destroyCoroutine);
            destroyCoroutine = null;
        }

        CookieGame.Instance.PoolManager?.DestroyFromPool(GameObject);
    }

    private IEnumerator<object?> LifeRoutine()
    {
        yield return Wait.Seconds(LifeTime);
        destroyCoroutine = null;
        DestroyPool();
    }
}
