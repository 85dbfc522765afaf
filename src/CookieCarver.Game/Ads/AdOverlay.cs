using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Localization;
using CookieCarver.Platform;
using CookieCarver.Platform.Ads;

namespace CookieCarver.Game.Ads;

/// <summary>
/// Draws what the simulated ad network shows: the banner strip at the bottom of the screen and, over
/// everything, the full-screen advert card with its countdown and close button. It only mirrors the
/// network's state; closing goes back to the network, which tells the advert's owner.
/// </summary>
public sealed class AdOverlay : Component
{
    private const int MaxCachedSeconds = 60;

    public RectTransform? banner;
    public GameObject? fullScreen;
    public Label? countdownText;
    public Label? badgeText;
    public Button? closeButton;
    public Image? countdownRing;

    private FullScreenAd? _shown;
    private int _shownSeconds = -1;
    private bool _shownDone;
    private float _bannerUnits = -1;
    private string[] _countdownTexts = Array.Empty<string>();
    private string _doneText = string.Empty;

    /// <summary>The overlay of the running game, if one exists.</summary>
    public static AdOverlay? Current => EngineRuntime.Current?.FindFirst<AdOverlay>();

    /// <summary>The close button may be pressed: always for a rewarded video (early means skipped), after the countdown for an interstitial.</summary>
    public bool CanClose => EngineRuntime.Require.Ads.Showing is { } ad && (ad.Format == AdFormat.Rewarded || ad.CountdownDone);

    /// <summary>What a finger on the close button does.</summary>
    public void OnCloseButton()
    {
        if (CanClose)
        {
            EngineRuntime.Require.Ads.Close();
        }
    }

    protected override void OnCreate()
    {
        GameObject.KeepAcrossScenes();
        closeButton?.OnClick.RemoveAllListeners();
        closeButton?.OnClick.AddListener(OnCloseButton);
        fullScreen?.SetActive(false);
        banner?.GameObject.SetActive(false);
    }

    protected override void OnLateUpdate()
    {
        UpdateBanner();
        UpdateFullScreen();
    }

    private void UpdateBanner()
    {
        if (banner is null)
        {
            return;
        }

        var controller = AdmobController.Instance;
        var ad = controller?.Banner;
        var show = ad is { IsLoaded: true, IsVisible: true, IsDestroyed: false } && controller!.AdBannerHeight > 0;
        if (banner.GameObject.ActiveSelf != show)
        {
            banner.GameObject.SetActive(show);
        }

        if (!show)
        {
            return;
        }

        var scale = banner.Canvas?.ScaleFactor ?? 1f;
        var units = ad!.HeightInPixels / scale;
        if (units != _bannerUnits)
        {
            _bannerUnits = units;
            banner.SizeDelta = new Vector2(0f, units);
        }
    }

    private void UpdateFullScreen()
    {
        var ad = EngineRuntime.Require.Ads.Showing;
        if (ad != _shown)
        {
            _shown = ad;
            _shownSeconds = -1;
            _shownDone = false;
            fullScreen?.SetActive(ad is not null);
            if (ad is not null)
            {
                PrepareTexts(ad);
            }
        }

        if (ad is null)
        {
            return;
        }

        var left = EngineRuntime.Require.Ads.CountdownLeft();
        var seconds = (int)MathF.Ceiling(left);
        if (countdownRing is not null)
        {
            countdownRing.FillAmount = ad.CountdownDone || ad.CountdownSeconds <= 0 ? 1f : 1f - (left / ad.CountdownSeconds);
        }

        if (seconds == _shownSeconds && ad.CountdownDone == _shownDone)
        {
            return;
        }

        _shownSeconds = seconds;
        _shownDone = ad.CountdownDone;
        if (countdownText is not null)
        {
            countdownText.Text = ad.CountdownDone ? _doneText : _countdownTexts[Math.Clamp(seconds, 0, _countdownTexts.Length - 1)];
        }

        if (closeButton is not null)
        {
            closeButton.Interactable = CanClose;
        }
    }

    // The texts of one showing are made when it opens, so the countdown allocates nothing while it runs.
    private void PrepareTexts(FullScreenAd ad)
    {
        var texts = KelLocalizationManager.Instance;
        var rewarded = ad.Format == AdFormat.Rewarded;
        var prefix = texts.GetLocalText(rewarded ? TextKeys.ADS_REWARD_IN : TextKeys.ADS_CLOSE_IN);
        var count = Math.Clamp((int)MathF.Ceiling(ad.CountdownSeconds), 1, MaxCachedSeconds) + 1;
        _countdownTexts = new string[count];
        for (var i = 0; i < count; i++)
        {
            _countdownTexts[i] = prefix + " " + i;
        }

        _doneText = texts.GetLocalText(rewarded ? TextKeys.ADS_REWARD_READY : TextKeys.ADS_CAN_CLOSE);
        if (badgeText is not null)
        {
            badgeText.Text = texts.GetLocalText(rewarded ? TextKeys.ADS_BADGE_REWARDED : TextKeys.ADS_BADGE);
        }
    }
}
