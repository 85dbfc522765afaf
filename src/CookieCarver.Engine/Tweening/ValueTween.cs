/*
 * Moves a value from a start that CaptureStart stores to a fixed end, so CaptureStart has to run
 * before Apply.
 */
namespace CookieCarver.Engine.Tweening;

/// <summary>Tweens a value reached through a getter and a setter, blended by the given interpolation.</summary>
internal sealed class ValueTween<T> : PropertyTween
    where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _interpolate;
    private readonly T _to;
    private T _from;

    public ValueTween(Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> interpolate)
        : base(duration, null, null)
    {
        _getter = getter;
        _setter = setter;
        _to = to;
        _interpolate = interpolate;
    }

    private protected override void CaptureStart() => _from = _getter();

    /// <summary>
    /// Blends from the stored start, not the current value, so writes made elsewhere in between are
    /// overwritten; progress reaches the interpolation unclamped.
    /// </summary>
    protected override void Apply(float progress) => _setter(_interpolate(_from, _to, progress));
}
