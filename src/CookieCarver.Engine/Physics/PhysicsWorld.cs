using System.Numerics;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.Physics;

/// <summary>
/// Colliders, contacts and ray casts. Colliders register themselves while active and enabled. Their world
/// shapes are rebuilt only when their transform's change stamp or their own values change, and the spatial
/// grid is touched only when a collider leaves its cells. A collider is looked at in a step only when it was
/// woken since the last one (it joined, its transform moved, or its values, layer or trigger flag were set),
/// so resting pieces cost a step nothing at all.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Default grid cell edge in world units: a few cookie pieces across, about the needle's width.</summary>
    public const float DefaultCellSize = 0.25f;

    private readonly List<Collider> _all = new();
    private readonly List<Collider>?[] _byLayer = new List<Collider>?[LayerMask.LayerCount];
    private readonly List<Collider> _triggers = new();
    private readonly List<Collider> _awake = new();
    private readonly List<Collider> _candidates = new();
    private readonly List<PendingContact> _pending = new();
    private readonly SpatialGrid _grid = new(DefaultCellSize);
    private HashSet<long> _touching = new();
    private HashSet<long> _touchingBefore = new();
    private int _nextRegistrationId;
    private bool _stepping;

    /// <summary>Whether ray casts report trigger colliders too.</summary>
    public bool RaysHitTriggers { get; set; } = true;

    /// <summary>Edge of a grid cell in world units; changing it rebuilds the grid.</summary>
    public float CellSize
    {
        get => _grid.CellSize;
        set
        {
            if (value.Equals(_grid.CellSize))
            {
                return;
            }

            _grid.SetCellSize(value);
            _grid.Clear();
            for (var i = 0; i < _all.Count; i++)
            {
                _grid.Insert(_all[i]);
            }
        }
    }

    /// <summary>How many colliders take part right now.</summary>
    public int ColliderCount => _all.Count;

    /// <summary>How many trigger pairs touched at the last step.</summary>
    public int TouchingPairCount => _touching.Count;

    internal int OccupiedCellCount => _grid.OccupiedCellCount;

    /// <summary>
    /// The nearest hit of the ray within <paramref name="maxDistance"/> (use <see cref="float.PositiveInfinity"/>
    /// for no limit) on a collider whose object's layer is in <paramref name="mask"/>. Only colliders of those
    /// layers are looked at.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, LayerMask mask, out RaycastHit hit)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f))
        {
            return false;
        }

        Collider? best = null;
        var bestDistance = maxDistance;
        var bestNormal = Vector3.Zero;
        for (var layer = 0; layer < LayerMask.LayerCount; layer++)
        {
            if (!mask.Contains(layer) || _byLayer[layer] is not { Count: > 0 } list)
            {
                continue;
            }

            for (var i = 0; i < list.Count; i++)
            {
                var collider = list[i];
                if ((!RaysHitTriggers && collider.IsTrigger) || !mask.Contains(collider.GameObject.Layer) || !collider.IsAlive)
                {
                    continue;
                }

                collider.EnsureShape();
                if (!ShapeRaycast.CrossesBounds(collider.BoundsMin, collider.BoundsMax, ray.Origin, ray.Direction, bestDistance))
                {
                    continue;
                }

                if (ShapeRaycast.Cast(collider.Shape, ray.Origin, ray.Direction, bestDistance, out var distance, out var normal)
                    && (best is null || distance < bestDistance))
                {
                    best = collider;
                    bestDistance = distance;
                    bestNormal = normal;
                }
            }
        }

        if (best is null)
        {
            return false;
        }

        hit = new RaycastHit(ray.GetPoint(bestDistance), bestNormal, bestDistance, best);
        return true;
    }

    /// <summary>The point of <paramref name="collider"/> nearest to <paramref name="point"/>; the point itself inside it.</summary>
    public Vector3 ClosestPoint(Collider collider, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(collider);
        return collider.ClosestPoint(point);
    }

    /// <summary>
    /// Frame step: finds what every trigger touches now, or passed over since the last step, and calls
    /// OnTriggerBegin on both objects for each pair that did not touch at the last step.
    /// </summary>
    internal void Step()
    {
        if (_stepping)
        {
            return;
        }

        _stepping = true;
        try
        {
            SyncAll();
            AdvanceSweeps();
            (_touchingBefore, _touching) = (_touching, _touchingBefore);
            _touching.Clear();
            _pending.Clear();
            FindContacts();
            DeliverContacts();
        }
        finally
        {
            _pending.Clear();
            _stepping = false;
        }
    }

    internal void Register(Collider collider)
    {
        if (collider.World is not null)
        {
            return;
        }

        collider.World = this;
        collider.RegistrationId = ++_nextRegistrationId;
        collider.AllIndex = _all.Count;
        _all.Add(collider);
        AddToLayer(collider, collider.GameObject.Layer);
        if (collider.IsTrigger)
        {
            AddTrigger(collider);
        }

        collider.SeenStamp = long.MinValue;
        collider.EnsureShape();
        _grid.Insert(collider);
        collider.Transform.AddCollider(collider);
    }

    internal void Unregister(Collider collider)
    {
        if (collider.World != this)
        {
            return;
        }

        _grid.Remove(collider);
        collider.Transform.RemoveCollider(collider);
        RemoveAt(_all, collider.AllIndex, static (c, i) => c.AllIndex = i);
        RemoveFromLayer(collider);
        if (collider.TriggerIndex >= 0)
        {
            RemoveTrigger(collider);
        }

        collider.AllIndex = -1;
        collider.World = null;
        collider.RegistrationId = 0;
    }

    /// <summary>Called by a registered collider whose world shape was just rebuilt.</summary>
    internal void OnShapeChanged(Collider collider)
    {
        if (collider.InGrid)
        {
            _grid.Update(collider);
        }
    }

    /// <summary>Puts a registered collider on the list to bring up to date at the next step (or query).</summary>
    internal void Wake(Collider collider)
    {
        if (!collider.Awake && collider.World == this)
        {
            collider.Awake = true;
            _awake.Add(collider);
        }
    }

    /// <summary>Brings the shapes, layer lists and trigger lists of the woken colliders up to date with their objects.</summary>
    private void SyncAll()
    {
        // Bringing a collider up to date wakes nobody, so the list only shrinks here.
        for (var i = 0; i < _awake.Count; i++)
        {
            var collider = _awake[i];
            collider.Awake = false;
            if (collider.World != this)
            {
                continue;
            }

            collider.EnsureShape();
            var layer = collider.GameObject.Layer;
            if (layer != collider.RegisteredLayer)
            {
                RemoveFromLayer(collider);
                AddToLayer(collider, layer);
            }

            if (collider.IsTrigger != collider.TriggerIndex >= 0)
            {
                if (collider.IsTrigger)
                {
                    AddTrigger(collider);
                }
                else
                {
                    RemoveTrigger(collider);
                }
            }
        }

        _awake.Clear();
    }

    /// <summary>How far each trigger's shape moved since the last step; a trigger new to the step has not moved.</summary>
    private void AdvanceSweeps()
    {
        for (var i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var at = trigger.Shape.Center;
            trigger.Sweep = trigger.HasSweepOrigin ? at - trigger.SweepOrigin : Vector3.Zero;
            if (!float.IsFinite(trigger.Sweep.X + trigger.Sweep.Y + trigger.Sweep.Z))
            {
                trigger.Sweep = Vector3.Zero;
            }

            trigger.SweepOrigin = at;
            trigger.HasSweepOrigin = true;
        }
    }

    private void FindContacts()
    {
        for (var i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            if (!trigger.IsAlive)
            {
                continue;
            }

            var sweep = trigger.Sweep;
            var min = Vector3.Min(trigger.BoundsMin, trigger.BoundsMin - sweep);
            var max = Vector3.Max(trigger.BoundsMax, trigger.BoundsMax - sweep);
            _candidates.Clear();
            _grid.Query(min, max, _candidates);
            for (var j = 0; j < _candidates.Count; j++)
            {
                var other = _candidates[j];
                if (other == trigger || other.GameObject == trigger.GameObject || !other.IsAlive
                    || !trigger.ContactMask.Contains(other.GameObject.Layer))
                {
                    continue;
                }

                var key = PairKey(trigger.RegistrationId, other.RegistrationId);
                if (_touching.Contains(key))
                {
                    continue;
                }

                var motion = other.TriggerIndex >= 0 ? sweep - other.Sweep : sweep;
                if (!ShapeMath.Overlaps(trigger.Shape, other.Shape, motion))
                {
                    continue;
                }

                _touching.Add(key);
                if (!_touchingBefore.Contains(key))
                {
                    _pending.Add(new PendingContact(trigger, trigger.RegistrationId, other, other.RegistrationId));
                }
            }
        }

        _candidates.Clear();
    }

    private void DeliverContacts()
    {
        // Callbacks may break, disable or destroy colliders; each contact re-checks both ends before each side hears it.
        for (var i = 0; i < _pending.Count; i++)
        {
            var contact = _pending[i];
            if (!contact.BothStillThere)
            {
                continue;
            }

            Notify(contact.Trigger.GameObject, contact.Other);
            if (!contact.BothStillThere)
            {
                continue;
            }

            Notify(contact.Other.GameObject, contact.Trigger);
        }
    }

    private static void Notify(GameObject target, Collider other)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                component.RunTriggerBeginStep(other);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{component} failed in its trigger contact with {other}");
            }
        }
    }

    private static long PairKey(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void AddToLayer(Collider collider, int layer)
    {
        var index = (uint)layer < LayerMask.LayerCount ? layer : 0;
        var list = _byLayer[index] ??= new List<Collider>();
        collider.RegisteredLayer = layer;
        collider.LayerIndex = list.Count;
        list.Add(collider);
    }

    private void RemoveFromLayer(Collider collider)
    {
        var layer = collider.RegisteredLayer;
        var list = _byLayer[(uint)layer < LayerMask.LayerCount ? layer : 0]!;
        RemoveAt(list, collider.LayerIndex, static (c, i) => c.LayerIndex = i);
        collider.LayerIndex = -1;
    }

    private void AddTrigger(Collider collider)
    {
        collider.TriggerIndex = _triggers.Count;
        collider.HasSweepOrigin = false;
        collider.Sweep = Vector3.Zero;
        _triggers.Add(collider);
    }

    private void RemoveTrigger(Collider collider)
    {
        RemoveAt(_triggers, collider.TriggerIndex, static (c, i) => c.TriggerIndex = i);
        collider.TriggerIndex = -1;
        collider.HasSweepOrigin = false;
        collider.Sweep = Vector3.Zero;
    }

    /// <summary>Swap-removes the entry at <paramref name="index"/> and tells the moved collider its new place.</summary>
    private static void RemoveAt(List<Collider> list, int index, Action<Collider, int> setIndex)
    {
        var last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }

        list.RemoveAt(last);
    }

    private readonly record struct PendingContact(Collider Trigger, int TriggerId, Collider Other, int OtherId)
    {
        public bool BothStillThere =>
            Trigger.RegistrationId == TriggerId && Other.RegistrationId == OtherId
            && Trigger.IsActiveAndEnabled && Other.IsActiveAndEnabled;
    }
}
