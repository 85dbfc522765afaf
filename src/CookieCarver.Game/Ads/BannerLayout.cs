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
    public static float DefaultPixels(float points)
    {
        var dpi = EngineRuntime.Current?.Application.ScreenDpi ?? 160f;
        return MathF.Round(points * dpi / 160f, MidpointRounding.ToEven);
    }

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

/// <summary>Sizes a backing image behind the banner to the banner's height, so the strip never shows the scene.</summary>
public sealed class AdmobBannerBack : Component
{
    [EditorField]
    private float _defaultBannerDpi = 50f;

    [EditorField]
    private float _backHeightMultiplier = 1.15f;

    [EditorField]
    public Image? _bannerBack;

    private AdmobController? _subscribed;
    private float _lastAsked;
    private Vector2 _lastPixels;

    public float BannerHeight => _bannerBack is null ? 0f : RectTransform.Of(_bannerBack.GameObject).Size.Y;

    protected override void OnStart()
    {
        if (AdmobController.Instance is { } controller)
        {
            _subscribed = controller;
            controller.OnSetAdBannerHeight += SetImageSize;
        }

        SetImageSize(AdmobStaticData.AdsDisabled ? 0f : _defaultBannerDpi);
    }

    // A resized window changes how many canvas units the banner's pixels take.
    protected override void OnUpdate()
    {
        if (_bannerBack is not null && RectTransform.Of(_bannerBack.GameObject).Canvas is { } canvas && canvas.PixelSize != _lastPixels)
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
        if (_bannerBack is null)
        {
            return;
        }

        var rect = RectTransform.Of(_bannerBack.GameObject);
        _lastAsked = f;
        _lastPixels = rect.Canvas?.PixelSize ?? Vector2.Zero;
        var height = BannerMath.Height(f, _defaultBannerDpi, _backHeightMultiplier, rect.Canvas);
        Transform.LocalScale = Vector3.One;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
    }
}

/// <summary>Shortens a panel stretched over its parent by the banner's height, so that it ends above the banner.</summary>
public sealed class AdmobBannerOffset : Component
{
    [EditorField]
    private float _defaultBannerDpi = 50f;

    [EditorField]
    private float _backHeightMultiplier = 1.15f;

    private Canvas? _canvas;
    private AdmobController? _subscribed;
    private float _lastAsked;
    private Vector2 _lastPixels;

    protected override void OnStart()
    {
        if (AdmobController.Instance is { } controller)
        {
            _subscribed = controller;
            controller.OnSetAdBannerHeight += SetImageSize;
        }

        _canvas = GUIController.IsAwake ? GUIController.Instance.CanvasRectTransform?.GameObject.GetComponent<Canvas>() : null;
        SetImageSize(AdmobStaticData.AdsDisabled ? 0f : _defaultBannerDpi);
    }

    // A resized window changes how many canvas units the banner's pixels take.
    protected override void OnUpdate()
    {
        if (_canvas is { } canvas && canvas.PixelSize != _lastPixels)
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
        if (GameObject.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        var canvas = _canvas ?? rect.Canvas;
        _lastAsked = f;
        _lastPixels = canvas?.PixelSize ?? Vector2.Zero;
        var height = BannerMath.Height(f, _defaultBannerDpi, _backHeightMultiplier, canvas);
        Transform.LocalScale = Vector3.One;

        // Stretched over the parent and pinned at the top: the bottom edge rises by the banner's height.
        rect.Pivot = new Vector2(rect.Pivot.X, 1f);
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, 0f);
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, -height);
    }
}
