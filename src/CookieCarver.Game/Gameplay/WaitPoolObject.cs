/*
 * Ties a pooled copy to the template it was made from, by which PoolManager finds it for reuse.
 */
using CookieCarver.Engine.Objects;

namespace CookieCarver.Game.Gameplay;

/// <summary>One pooled copy and its bookkeeping.</summary>
public sealed class WaitPoolObject
{
    public WaitPoolObject(GameObject prefab, GameObject lifeObject, IPoolObject poolObject, PoolType poolType)
    {
        this.prefab = prefab;
        this.lifeObject = lifeObject;
        this.poolObject = poolObject;
        this.poolType = poolType;
        // A new copy goes straight to the request that caused it, so it must not look free.
        isUsed = true;
    }

    public GameObject prefab;
    public GameObject lifeObject;
    public IPoolObject poolObject;
    public bool isUsed;
    public PoolType poolType;
}
