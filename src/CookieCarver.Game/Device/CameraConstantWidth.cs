using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using CookieCarver.Game.Ads;

namespace CookieCarver.Game.Device;

/// <summary>
/// Fits the game camera to any window shape: the design width stays in view, so the cookie keeps its
/// width on narrow screens, and the banner's strip widens the view so the cookie stays clear of it.
/// On a window wider than the design shape the design height stays in view instead, the way the
/// interface canvas fits, so the cookie never grows under the top bar.
/// </summary>
public sealed class CameraConstantWidth : Component
{
    [EditorField]
    private float _backHeightMultiplier = 1.15f;

    [EditorField]
    public Vector2 DefaultResolution = new(720f, 1280f);

    /// <summary>0 keeps the design width in view, 1 keeps the camera's own height.</summary>
    [EditorField]
    public float WidthOrHeight;

    /// <summary>The blend on iOS; not read on the desktop.</summary>
    [EditorField]
    public float WidthOrHeightIOs = 1f;

    /// <summary>On screens wider than the design, keep the design height in view too.</summary>
    [EditorField]
    public bool KeepDesignHeight = true;

    public float minHeight;

    private Camera? componentCamera;
    private float _oldMinHeight;
    private float initialSize;
    private float targetAspect;
    private float initialFov;
    private float horizontalFov = 120f;
    private UpdateBannerZone? _subscribed;

    /// <summary>The banner allowance in use this frame.</summary>
    public float AllowanceInUse => _oldMinHeight;

    /// <summary>The horizontal field of view at the design shape, in degrees.</summary>
    public float HorizontalFov => horizontalFov;

    /// <summary>The vertical field of view, in degrees, that keeps the horizontal one on a screen of that shape.</summary>
    public static float VerticalFovFor(float horizontalFovDegrees, float aspect) =>
        2f * MathF.Atan(MathF.Tan(horizontalFovDegrees * 0.5f * Deg) / aspect) / Deg;

    private const float Deg = MathF.PI / 180f;

    protected override void OnEnable()
    {
        var height = UpdateBannerZone.Instance.AdBannerHeight;
        minHeight = height > 0 ? height * _backHeightMultiplier : 0f;
    }

    protected override void OnStart()
    {
        componentCamera = GameObject.GetComponent<Camera>();
        _oldMinHeight = 0f;
        if (componentCamera is not null)
        {
            initialSize = componentCamera.OrthographicSize;
            initialFov = componentCamera.FieldOfView;
        }

        targetAspect = DefaultResolution.X / DefaultResolution.Y;
        horizontalFov = 2f * MathF.Atan(MathF.Tan(initialFov * 0.5f * Deg) * targetAspect) / Deg;
        _subscribed = UpdateBannerZone.Instance;
        _subscribed.OnSetAdBannerHeight += OnBannerHeight;
    }

    protected override void OnUpdate()
    {
        if (componentCamera is not { } camera)
        {
            return;
        }

        if (camera.Projection == Projection.Orthographic)
        {
            var widthSize = initialSize * (targetAspect / camera.Aspect);
            var size = float.Lerp(widthSize, initialSize, WidthOrHeight);
            camera.OrthographicSize = KeepDesignHeight ? MathF.Max(size, initialSize) : size;
        }
        else
        {
            // The allowance is added as it comes, in the interface canvas's units.
            var height = camera.PixelHeight + _oldMinHeight;
            var aspect = camera.PixelWidth / height;
            var fov = float.Lerp(VerticalFovFor(horizontalFov, aspect), initialFov, WidthOrHeight);
            if (KeepDesignHeight)
            {
                var tallerFov = 2f * MathF.Atan(MathF.Tan(initialFov * 0.5f * Deg) * height / camera.PixelHeight) / Deg;
                fov = MathF.Max(fov, WidthOrHeight >= 1f ? initialFov : tallerFov);
            }

            camera.FieldOfView = fov;
        }

        if (minHeight != _oldMinHeight)
        {
            _oldMinHeight = minHeight;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null && _subscribed.OnSetAdBannerHeight is not null)
        {
            _subscribed.OnSetAdBannerHeight -= OnBannerHeight;
        }

        _subscribed = null;
    }

    private void OnBannerHeight(float size) => minHeight = size > 0 ? _backHeightMultiplier * size : 0f;
}
