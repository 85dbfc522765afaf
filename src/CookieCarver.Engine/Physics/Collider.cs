using System.Numerics;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.Physics;

/// <summary>
/// Base of the collider shapes. A collider takes part in physics while its component is active and enabled:
/// it joins the runtime's <see cref="PhysicsWorld"/> on enable and leaves it on disable or destruction.
/// Its world placement follows the transform (position, rotation, lossy scale).
/// </summary>
public abstract class Collider : Component
{
    [EditorField]
    private bool _isTrigger;

    /// <summary>Triggers report begin contacts to their own object and to what they touch.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => Change(ref _isTrigger, value);
    }

    /// <summary>The layers a trigger reports contacts with; every layer unless narrowed.</summary>
    [EditorField]
    public LayerMask ContactMask = LayerMask.Everything;

    // Book-keeping of the world this collider is registered in; an id of 0 means "not registered".
    internal PhysicsWorld? World;
    internal int RegistrationId;
    internal int AllIndex = -1;
    internal int LayerIndex = -1;
    internal int TriggerIndex = -1;
    internal int RegisteredLayer;
    internal ColliderShape Shape;
    internal Vector3 BoundsMin;
    internal Vector3 BoundsMax;
    internal long SeenStamp = long.MinValue;
    internal int QueryMark;
    internal CellSpan Cells;
    internal bool InGrid;
    internal bool InLargeList;
    internal int LargeIndex = -1;
    internal bool HasSweepOrigin;
    internal Vector3 SweepOrigin;
    internal Vector3 Sweep;

    // Waiting in the world's list of colliders to bring up to date at the next step.
    internal bool Awake;

    // A component's transform never changes; keeping it saves a hop per collider in the per-step stamp check.
    private Transform? _transform;

    /// <summary>True while the collider takes part in physics.</summary>
    public bool IsRegistered => RegistrationId != 0;

    /// <summary>The world-space box around the collider.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            EnsureShape();
            return (BoundsMin, BoundsMax);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="point"/>; the point itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        EnsureShape();
        return ShapeMath.ClosestPoint(Shape, point);
    }

    /// <summary>An editor value, the layer or the placement may have changed: the world looks at this collider at its next step.</summary>
    internal void ParametersMayHaveChanged() => World?.Wake(this);

    /// <summary>Sets an editor value and wakes the collider.</summary>
    private protected void Change<T>(ref T field, T value)
    {
        field = value;
        ParametersMayHaveChanged();
    }

    /// <summary>True when the editor values differ from those the current world shape was built from.</summary>
    internal abstract bool ParametersChanged();

    /// <summary>Builds <see cref="Shape"/> from the transform and the editor values, and remembers those values.</summary>
    internal abstract void BuildShape();

    /// <summary>Brings the world shape up to date; true when it changed.</summary>
    internal bool EnsureShape()
    {
        var stamp = (_transform ??= Transform).ChangeStamp;
        if (stamp == SeenStamp && !ParametersChanged())
        {
            return false;
        }

        SeenStamp = stamp;
        BuildShape();
        Shape.GetBounds(out BoundsMin, out BoundsMax);
        World?.OnShapeChanged(this);
        return true;
    }

    protected sealed override void OnEnable() => EngineRuntime.Require.Physics.Register(this);

    protected sealed override void OnDisable() => World?.Unregister(this);

    protected sealed override void OnDestroy() => World?.Unregister(this);

    /// <summary>The largest absolute component: how a radius grows under a non-uniform scale.</summary>
    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    internal static float SafeRadius(float radius) => float.IsFinite(radius) ? MathF.Max(0f, radius) : 0f;
}
