using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Tweening;

namespace CookieCarver.Engine.Tests.Tweening;

/// <summary>A stand-in for an interface element with an opacity.</summary>
internal sealed class FadeProbe : Component, IFadeable
{
    public int Writes { get; private set; }

    public float Opacity
    {
        get => field;
        set
        {
            field = value;
            Writes++;
        }
    }
}
