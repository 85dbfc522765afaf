/*
 * Drives one property of a transform from a start read once the delay is over to a fixed end. The
 * base class calls CaptureStart once per play, then Apply with eased progress at each rendered
 * step. Rearm lets a finished instance play again.
 */
using System.Numerics;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.Tweening;

/// <summary>Moves or scales a transform. It is found by the transform and by its object.</summary>
internal sealed class TransformTween : PropertyTween
{
    private Transform _transform;
    private TransformProperty _property;
    private Vector3 _to;
    private Vector3 _from;

    public TransformTween(Transform transform, TransformProperty property, Vector3 to, float duration)
        : base(duration, transform, transform.GameObject)
    {
        _transform = transform;
        _property = property;
        _to = to;
    }

    /// <summary>Plays again from scratch on another (or the same) transform, with nothing kept from before.</summary>
    internal void Rearm(Transform transform, TransformProperty property, Vector3 to, float duration)
    {
        // Clears the dead and started flags, so CaptureStart runs again; call only while CanRearm
        // holds.
        ResetProperty(duration, transform, transform.GameObject);
        _transform = transform;
        _property = property;
        _to = to;
        _from = default;
    }

    internal enum TransformProperty
    {
        Position,
        LocalPosition,
        LocalY,
        LocalScale,
    }

    /// <summary>
    /// LocalPosition and LocalY share the last arm, as both start from the local position.
    /// </summary>
    private protected override void CaptureStart() => _from = _property switch
    {
        TransformProperty.Position => _transform.Position,
        TransformProperty.LocalScale => _transform.LocalScale,
        _ => _transform.LocalPosition,
    };

    /// <summary>
    /// Still checks the written transform after SetTarget has replaced both targets.
    /// </summary>
    private protected override bool IsSubjectGone() => !_transform.GameObject.IsAlive;

    protected override void Apply(float progress)
    {
        switch (_property)
        {
            case TransformProperty.Position:
                _transform.Position = Lerp(_from, _to, progress);
                break;
            case TransformProperty.LocalPosition:
                _transform.LocalPosition = Lerp(_from, _to, progress);
                break;
            case TransformProperty.LocalY:
                // Rereads the position so X and Z keep what others wrote; Y from 2 to 10 at
                // progress 0.25 gives 4.
                var local = _transform.LocalPosition;
                local.Y = Lerp(_from.Y, _to.Y, progress);
                _transform.LocalPosition = local;
                break;
            case TransformProperty.LocalScale:
                _transform.LocalScale = Lerp(_from, _to, progress);
                break;
        }
    }
}
