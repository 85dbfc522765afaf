/*
 * Blends from a start read through the getter when play begins to a fixed end, handing each result
 * to the setter.
 */
namespace CookieCarver.Engine.Tweening;

/// <summary>Tweens a float reached through a getter and a setter.</summary>
internal sealed class FloatTween : PropertyTween
{
    private readonly Func<float> _getter;
    private readonly Action<float> _setter;
    private readonly float _to;
    private float _from;

    /// <summary>
    /// With no targets, by-target calls miss it unless SetTarget is used.
    /// </summary>
    public FloatTween(Func<float> getter, Action<float> setter, float to, float duration)
        : base(duration, null, null)
    {
        _getter = getter;
        _setter = setter;
        _to = to;
    }

    private protected override void CaptureStart() => _from = _getter();

    protected override void Apply(float progress) => _setter(Lerp(_from, _to, progress));
}
