using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;
using CookieCarver.Game.UI;

namespace CookieCarver.Game.Ads;

/// <summary>The banner height both layout components start from: the default banner in screen pixels.</summary>
internal static class BannerMath
{
    /// <summary>Points × dots per inch ÷ 160, to the nearest whole pixel (a half goes to the even neighbour).</summary>
    public static float DefaultPixels(float points) => MathF.Round(points * Dpi / 160f, MidpointRounding.ToEven);

    /// <summary>The screen's dots per inch, as the window reads them from the display.</summary>
    public static float Dpi => EngineRuntime.Current?.Application.ScreenDpi ?? 160f;

    /// <summary>The height in canvas units that an announcement of <paramref name="f"/> pixels asks for.</summary>
    public static float Height(float f, float points, float multiplier, Canvas? canvas)
    {
        var a = DefaultPixels(points);
        if (AdmobStaticData.AdsDisabled)
        {
            return 0f;
        }

        if (AdmobController.Instance is not { } controller)
        {
            return a;
        }

        var m = MathF.Max(f, MathF.Max(a, controller.AdBannerHeight));
        var pixelHeight = canvas?.PixelSize.Y ?? 1f;
        var unitHeight = canvas?.UnitSize.Y ?? 1f;
        return m / pixelHeight * unitHeight * multiplier;
    }
}

/// <summary>
/// What both layout components share: they listen for the banner's announced height, and work their size
/// out again when the window is resized (the same pixels then take a different number of canvas units).
/// </summary>
public abstract class BannerFollower : Component
{
    [EditorField]
    private float _defaultBannerDpi = 50f;

    [EditorField]
    private float _backHeightMultiplier = 1.15f;

    private AdmobController? _subscribed;
    private float _lastAsked;
    private Vector2 _lastPixels;
    private float _lastDpi;

    /// <summary>The canvas whose units the height is given in (null before the layout is in one).</summary>
    protected abstract Canvas? LayoutCanvas { get; }

    /// <summary>Applies the banner's height, in canvas units.</summary>
    protected abstract void Apply(float height);

    protected override void OnStart()
    {
        if (AdmobController.Instance is { } controller)
        {
            _subscribed = controller;
            controller.OnSetAdBannerHeight += SetImageSize;
        }

        SetImageSize(AdmobStaticData.AdsDisabled ? 0f : _defaultBannerDpi);
    }

    protected override void OnUpdate()
    {
        // The same banner takes other canvas units in a resized window, and other pixels on a denser screen.
        if ((LayoutCanvas is { } canvas && canvas.PixelSize != _lastPixels) || BannerMath.Dpi != _lastDpi)
        {
            SetImageSize(_lastAsked);
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.OnSetAdBannerHeight -= SetImageSize;
            _subscribed = null;
        }
    }

    private void SetImageSize(float f)
    {
        var canvas = LayoutCanvas;
        if (canvas is null && !CanApplyWithoutCanvas)
        {
            return;
        }

        _lastAsked = f;
        _lastPixels = canvas?.PixelSize ?? Vector2.Zero;
        _lastDpi = BannerMath.Dpi;
        var height = BannerMath.Height(f, _defaultBannerDpi, _backHeightMultiplier, canvas);
        Transform.LocalScale = Vector3.One;
        Apply(height);
    }

    /// <summary>Whether a height is applied even before a canvas is known (in canvas-less unit tests the units are pixels).</summary>
    protected virtual bool CanApplyWithoutCanvas => true;
}

/// <summary>Sizes a backing image behind the banner to the banner's height, so the strip never shows the scene.</summary>
public sealed class AdmobBannerBack : BannerFollower
{
    [EditorField]
    internal Image? _bannerBack;

    public float BannerHeight => _bannerBack is null ? 0f : RectTransform.Of(_bannerBack.GameObject).Size.Y;

    protected override Canvas? LayoutCanvas => _bannerBack is null ? null : RectTransform.Of(_bannerBack.GameObject).Canvas;

    protected override bool CanApplyWithoutCanvas => _bannerBack is not null;

    protected override void Apply(float height)
    {
        var rect = RectTransform.Of(_bannerBack!.GameObject);
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
    }
}

/// <summary>Shortens a panel stretched over its parent by the banner's height, so that it ends above the banner.</summary>
public sealed class AdmobBannerOffset : BannerFollower
{
    private Canvas? _canvas;

    protected override Canvas? LayoutCanvas =>
        _canvas ??= (GUIController.IsAwake ? GUIController.Instance.CanvasRectTransform?.GameObject.GetComponent<Canvas>() : null)
                    ?? GameObject.GetComponent<RectTransform>()?.Canvas;

    protected override bool CanApplyWithoutCanvas => GameObject.GetComponent<RectTransform>() is not null;

    protected override void Apply(float height)
    {
        var rect = GameObject.GetComponent<RectTransform>()!;

        // Stretched over the parent and pinned at the top: the bottom edge rises by the banner's height.
        rect.Pivot = new Vector2(rect.Pivot.X, 1f);
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, 0f);
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, -height);
    }
}
