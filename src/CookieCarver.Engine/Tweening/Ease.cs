namespace CookieCarver.Engine.Tweening;

/// <summary>How a tween's progress is shaped over its duration. Every ease maps 0 to 0 and 1 to 1.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
    InOutBack,
    OutElastic,
    OutBounce,
    InExpo,
    OutExpo,
}
