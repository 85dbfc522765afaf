/*
 * Recycles effect copies through one flat list, poolObjects, whose entries pair a copy with its
 * template and a used flag. InstantiateFromPool looks for a free copy of the template; failing
 * that, disabledRealInstantiate decides whether it borrows a free copy of the same type or makes a
 * new one. DestroyFromPool finds the entry by its copy and frees it for a later request. The first
 * request runs Init, which fills the pool, so callers need not do it themselves.
 */
using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Game.Gameplay;

/// <summary>
/// Keeps copies of the short-lived effect templates (break crumbs, flying coins): hands out a free
/// copy instead of instantiating, and takes copies back instead of destroying them.
/// </summary>
public sealed class PoolManager : Component
{
    private const int CandidateCapacity = 100;

    [EditorField]
    public PoolTypeObjects[] poolTypes = Array.Empty<PoolTypeObjects>();

    /// <summary>
    /// When set, a request with no free copy of its template gets another free copy of the same
    /// type, or null, instead of a new object. Pregeneration clears it for a while.
    /// </summary>
    [EditorField]
    public bool disabledRealInstantiate;

    public List<WaitPoolObject> poolObjects = new();

    private readonly int[] processIndicies = new int[CandidateCapacity];
    private bool isInit;

    public void Init()
    {
        if (isInit)
        {
            return;
        }

        // Set before the loops because InstantiateFromPool calls Init again; otherwise the first
        // pregenerated copy would recurse without end.
        isInit = true;
        var disabled = disabledRealInstantiate;
        disabledRealInstantiate = false;
        foreach (var entry in poolTypes)
        {
            foreach (var prefab in entry.prefabsForPool)
            {
                for (var i = 0; i < entry.countPregenerateByPrefab; i++)
                {
                    InstantiateFromPool(prefab, Vector3.Zero, Quaternion.Identity, entry.poolType);
                }
            }
        }

        // Copies are freed only after all are made: freeing inside the loop would let the next
        // request reuse the same one, so a count of 3 would leave one copy instead of three.
        for (var i = 0; i < poolObjects.Count; i++)
        {
            DestroyFromPool(poolObjects[i].lifeObject);
        }

        disabledRealInstantiate = disabled;
    }

    public GameObject? InstantiateFromPool(GameObject prefab, Vector3 position, Quaternion rotation, PoolType poolType)
    {
        Init();
        WaitPoolObject? entry = null;
        for (var i = 0; i < poolObjects.Count; i++)
        {
            var candidate = poolObjects[i];
            if (candidate.prefab == prefab && !candidate.isUsed && candidate.lifeObject.IsAlive)
            {
                entry = candidate;
                break;
            }
        }

        if (entry is null && disabledRealInstantiate)
        {
            var index = FindFreePoolObjectIndex(poolType);
            if (index < 0)
            {
                return null;
            }

            // The substitute may come from another template, so Activate below receives its own
            // template, entry.prefab, and not the requested one.
            entry = poolObjects[index];
        }

        if (entry is null)
        {
            entry = InstantiateNew(prefab, poolType);
            if (entry is null)
            {
                // A template without IPoolObject gives a plain object with no entry;
                // DestroyFromPool later finds no match for it and really destroys it.
                var plain = GameObject.Instantiate(prefab);
                plain.Transform.Position = position;
                plain.Transform.Rotation = rotation;
                return plain;
            }

            poolObjects.Add(entry);
        }

        entry.isUsed = true;
        entry.lifeObject.Transform.Position = position;
        entry.lifeObject.Transform.Rotation = rotation;
        entry.lifeObject.SetActive(true);
        entry.poolObject.Activate(entry.prefab);
        return entry.lifeObject;
    }

    /// <summary>
    /// A pooled copy keeps its entry in the list, so index loops over poolObjects may call this
    /// while they run.
    /// </summary>
    public void DestroyFromPool(GameObject currentObject)
    {
        for (var i = 0; i < poolObjects.Count; i++)
        {
            var entry = poolObjects[i];
            if (entry.lifeObject == currentObject)
            {
                entry.poolObject.Deactivate();
                entry.lifeObject.SetActive(false);
                entry.isUsed = false;
                return;
            }
        }

        GameObject.Destroy(currentObject);
    }

    public void AddObjectToPoolByType(GameObject prefab, PoolType poolType)
    {
        PoolTypeObjects? entry = null;
        foreach (var candidate in poolTypes)
        {
            if (candidate.poolType == poolType)
            {
                entry = candidate;
                break;
            }
        }

        if (entry is null)
        {
            return;
        }

        // Added before the first request: if Init has not run yet, that request runs it and
        // pregenerates this prefab too. With a count of 3, Init makes and frees three copies and
        // the loop then takes those three, so the total stays three.
        entry.prefabsForPool.Add(prefab);
        var disabled = disabledRealInstantiate;
        disabledRealInstantiate = false;
        for (var i = 0; i < entry.countPregenerateByPrefab; i++)
        {
            InstantiateFromPool(prefab, Vector3.Zero, Quaternion.Identity, entry.poolType);
        }

        for (var i = 0; i < poolObjects.Count; i++)
        {
            if (poolObjects[i].prefab == prefab)
            {
                DestroyFromPool(poolObjects[i].lifeObject);
            }
        }

        disabledRealInstantiate = disabled;
    }

    /// <summary>
    /// isInit stays set, so clearing does not lead to a second pregeneration.
    /// </summary>
    public void ClearPool()
    {
        for (var i = 0; i < poolObjects.Count; i++)
        {
            DestroyFromPool(poolObjects[i].lifeObject);
        }

        for (var i = 0; i < poolObjects.Count; i++)
        {
            GameObject.Destroy(poolObjects[i].lifeObject);
        }

        poolObjects.Clear();
    }

    internal WaitPoolObject? InstantiateNew(GameObject prefab, PoolType poolType)
    {
        // Checked on the template, so that nothing is instantiated when the answer is null.
        if (prefab.GetComponent<IPoolObject>() is null)
        {
            return null;
        }

        var copy = GameObject.Instantiate(prefab);
        copy.Transform.SetParent(Transform, worldPositionStays: true);
        var poolObject = copy.GetComponent<IPoolObject>()!;
        poolObject.IsPooledObject = true;
        return new WaitPoolObject(prefab, copy, poolObject, poolType);
    }

    /// <summary>A random free copy of the type; only the first 100 free copies are candidates.</summary>
    internal int FindFreePoolObjectIndex(PoolType type)
    {
        var count = 0;
        for (var i = 0; i < poolObjects.Count && count < CandidateCapacity; i++)
        {
            if (poolObjects[i].poolType == type && !poolObjects[i].isUsed)
            {
                processIndicies[count++] = i;
            }
        }

        // The buffer holds positions in poolObjects: with free copies at 2, 5 and 7, count is 3
        // and the draw picks among those slots. The -1 avoids drawing from an empty range.
        return count == 0 ? -1 : processIndicies[GameRandom.Range(0, count)];
    }
}
