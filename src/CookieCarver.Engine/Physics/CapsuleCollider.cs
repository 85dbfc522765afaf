using System.Numerics;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Center"/> along the local axis <see cref="Direction"/> (0 = x, 1 = y, 2 = z).
/// <see cref="Height"/> is the whole length, caps included; a height below twice the radius makes a ball.
/// The height scales with the object's scale along the axis, the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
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

    [EditorField]
    private float _height = 2f;

    public float Height
    {
        get => _height;
        set => Change(ref _height, value);
    }

    [EditorField]
    private int _direction = 1;

    public int Direction
    {
        get => _direction;
        set => Change(ref _direction, value);
    }

    private Vector3 _builtCenter;
    private float _builtRadius = float.NaN;
    private float _builtHeight = float.NaN;
    private int _builtDirection = -1;

    internal override bool ParametersChanged() =>
        Center != _builtCenter || !Radius.Equals(_builtRadius) || !Height.Equals(_builtHeight) || Direction != _builtDirection;

    internal override void BuildShape()
    {
        _builtCenter = Center;
        _builtRadius = Radius;
        _builtHeight = Height;
        _builtDirection = Direction;

        var scale = Transform.LossyScale;
        Vector3 axis;
        float axisScale;
        float radiusScale;
        switch (Direction)
        {
            case 0:
                axis = Vector3.UnitX;
                axisScale = MathF.Abs(scale.X);
                radiusScale = MaxAbs(scale.Y, scale.Z);
                break;
            case 2:
                axis = Vector3.UnitZ;
                axisScale = MathF.Abs(scale.Z);
                radiusScale = MaxAbs(scale.X, scale.Y);
                break;
            default:
                axis = Vector3.UnitY;
                axisScale = MathF.Abs(scale.Y);
                radiusScale = MaxAbs(scale.X, scale.Z);
                break;
        }

        var radius = SafeRadius(Radius) * radiusScale;
        var halfCore = MathF.Max(0f, (SafeRadius(Height) * axisScale * 0.5f) - radius);
        var center = Transform.TransformPoint(Center);
        var worldAxis = Vector3.Transform(axis, Transform.Rotation) * halfCore;
        Shape = ColliderShape.Rounded(ShapeKind.Capsule, center - worldAxis, center + worldAxis, radius);
    }
}
