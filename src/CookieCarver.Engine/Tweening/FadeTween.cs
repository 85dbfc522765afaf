using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.Tweening;

/// <summary>Fades an opacity. It is found by the faded element and, for a component, by its object.</summary>
internal sealed class FadeTween : PropertyTween
{
    private readonly IFadeable _fadeable;
    private readonly float _to;
    private float _from;

    public FadeTween(IFadeable fadeable, float to, float duration)
        : base(duration, fadeable, (fadeable as Component)?.GameObject)
    {
        _fadeable = fadeable;
        _to = to;
    }

    private protected override void CaptureStart() => _from = _fadeable.Opacity;

    private protected override bool IsSubjectGone() => IsGone(_fadeable);

    protected override void Apply(float progress) => _fadeable.Opacity = Lerp(_from, _to, progress);
}
