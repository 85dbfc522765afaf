using CookieCarver.Engine.Objects;

namespace CookieCarver.Game.Gameplay;

/// <summary>What the pool makes in advance for one pool type.</summary>
[Serializable]
public sealed class PoolTypeObjects
{
    public PoolType poolType;
    public int countPregenerateByPrefab;
    public List<GameObject> prefabsForPool = new();
}
