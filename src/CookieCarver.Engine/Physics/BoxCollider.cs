/*
 * Turns a local centre and size into an oriented world box. Setters only store the value and wake
 * the collider; EnsureShape later asks ParametersChanged and calls BuildShape if needed.
 */
using System.Numerics;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both local; turns and scales with the object.</summary>
public sealed class BoxCollider : Collider
{
    [EditorField]
    private Vector3 _center;

    public Vector3 Center
    {
        get => _center;
        set => Change(ref _center, value);
    }

    [EditorField]
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set => Change(ref _size, value);
    }

    private Vector3 _builtCenter;
    /// <summary>
    /// NaN differs from the default size, so the first check reports a change.
    /// </summary>
    private Vector3 _builtSize = new(float.NaN);

    internal override bool ParametersChanged() => Center != _builtCenter || !Size.Equals(_builtSize);

    internal override void BuildShape()
    {
        _builtCenter = Center;
        _builtSize = Size;
        // Abs drops mirroring: size 2 at scale -3 gives half 3.
        var half = Vector3.Abs(Size * Transform.LossyScale) * 0.5f;
        if (!float.IsFinite(half.X + half.Y + half.Z))
        {
            // A non-finite extent collapses the box to its centre point.
            half = Vector3.Zero;
        }

        Shape = ColliderShape.Box(Transform.TransformPoint(Center), Transform.Rotation, half);
    }
}
