namespace CookieCarver.Engine.Tweening;

/// <summary>Something with an opacity that a fade tween can drive (images, texts, group opacity controls).</summary>
public interface IFadeable
{
    /// <summary>0 is invisible, 1 fully opaque.</summary>
    float Opacity { get; set; }
}
