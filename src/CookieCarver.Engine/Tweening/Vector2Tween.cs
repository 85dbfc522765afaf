/*
 * Writes a weighted sum of a captured start and a fixed end through the setter; CaptureStart has
 * to run before Apply.
 */
using System.Numerics;

namespace CookieCarver.Engine.Tweening;

/// <summary>Tweens a 2D vector reached through a getter and a setter.</summary>
internal sealed class Vector2Tween : PropertyTween
{
    private readonly Func<Vector2> _getter;
    private readonly Action<Vector2> _setter;
    private readonly Vector2 _to;
    private Vector2 _from;

    public Vector2Tween(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
        : base(duration, null, null)
    {
        _getter = getter;
        _setter = setter;
        _to = to;
    }

    private protected override void CaptureStart() => _from = _getter();

    /// <summary>
    /// From (0, 10) to (4, 20), progress 0.25 writes (1, 12.5); progress is not clamped here, so
    /// 1.5 gives (6, 25).
    /// </summary>
    protected override void Apply(float progress) => _setter((_from * (1f - progress)) + (_to * progress));
}
