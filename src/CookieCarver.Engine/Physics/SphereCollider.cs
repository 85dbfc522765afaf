/*
 * Builds a world-space sphere from a local centre and radius, keeping the values last built so
 * ParametersChanged can spot a stale shape.
 */
using System.Numerics;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.Physics;

/// <summary>A ball around <see cref="Center"/> (local); the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [EditorField]
    private Vector3 _center;

    public Vector3 Center
    {
        get => _center;
        set => Change(ref _center, value);
    }

    [EditorField]
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => Change(ref _radius, value);
    }

    private Vector3 _builtCenter;
    private float _builtRadius = float.NaN;

    /// <summary>
    /// Equals treats NaN as equal to NaN, so the initial NaN forces a first build for any numeric
    /// radius, while a NaN radius, once built, stops reporting a change.
    /// </summary>
    internal override bool ParametersChanged() => Center != _builtCenter || !Radius.Equals(_builtRadius);

    internal override void BuildShape()
    {
        _builtCenter = Center;
        _builtRadius = Radius;
        var scale = Transform.LossyScale;
        var radius = SafeRadius(Radius) * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z);
        var center = Transform.TransformPoint(Center);
        // Both ends are the same point, leaving a sphere.
        Shape = ColliderShape.Rounded(ShapeKind.Sphere, center, center, radius);
    }
}
