/*
 * Reads the start once through the getter, then sets each blend of that start and the fixed end
 * through the setter.
 */
using System.Numerics;

namespace CookieCarver.Engine.Tweening;

/// <summary>Tweens a 3D vector reached through a getter and a setter.</summary>
internal sealed class Vector3Tween : PropertyTween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _to;
    private Vector3 _from;

    public Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
        : base(duration, null, null)
    {
        _getter = getter;
        _setter = setter;
        _to = to;
    }

    /// <summary>
    /// Until this runs, _from is the zero vector, and Apply would blend from the origin.
    /// </summary>
    private protected override void CaptureStart() => _from = _getter();

    protected override void Apply(float progress) => _setter((_from * (1f - progress)) + (_to * progress));
}
