using CookieCarver.Game.Core;
using CookieCarver.Game.UI;

namespace CookieCarver.Game.Ads;

/// <summary>
/// The banner's height in units of the interface's main canvas, passed on to the needle's aim and the
/// camera fitter. It follows the ad controller's announcements (in screen pixels) for the whole run.
/// </summary>
public sealed class UpdateBannerZone : Singleton<UpdateBannerZone>
{
    public Action<float>? OnSetAdBannerHeight;

    private float _mAdBannerHeight;
    private float _sizeSafeArea;
    private AdmobController? _subscribed;

    /// <summary>The height <see cref="SetTest"/> applies.</summary>
    public float Testvalue;

    public float SizeSafeArea => _sizeSafeArea;

    /// <summary>
    /// The banner's height in canvas units; 0 while no banner shows. Writing takes screen pixels and
    /// converts them through the screen controller's main canvas (unchanged when there is none).
    /// </summary>
    public float AdBannerHeight
    {
        get => _mAdBannerHeight;
        set
        {
            if (GUIController.IsAwake && GUIController.Instance.CanvasRectTransform?.GameObject.GetComponent<Engine.UI.Canvas>() is { } canvas)
            {
                value = value / canvas.PixelSize.Y * canvas.UnitSize.Y;
            }

            _mAdBannerHeight = value;
            OnSetAdBannerHeight?.Invoke(value);
        }
    }

    /// <summary>Sets the height in screen pixels (the same as writing <see cref="AdBannerHeight"/>).</summary>
    public void SetBannerHeight(float height) => AdBannerHeight = height;

    public void AddSafeAreaZone(float size)
    {
        _sizeSafeArea = size;
        Engine.Logging.Log.Info("Safe area =" + size);
        OnSetAdBannerHeight?.Invoke(_mAdBannerHeight);
    }

    public void SetTest()
    {
        if (AdmobController.Instance is { } controller)
        {
            controller.AdBannerHeight = Testvalue;
        }

        AdBannerHeight = Testvalue;
    }

    protected override void OnCreate() => GameObject.KeepAcrossScenes();

    protected override void OnStart()
    {
        if (AdmobController.Instance is { } controller)
        {
            _subscribed = controller;
            controller.OnSetAdBannerHeight += SetImageSize;
            AdBannerHeight = controller.AdBannerHeight;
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

    private void SetImageSize(float value) => AdBannerHeight = value;
}
