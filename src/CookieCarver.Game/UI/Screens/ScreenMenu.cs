using CookieCarver.Engine;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Localization;
using CookieCarver.Game.Profile;

namespace CookieCarver.Game.UI.Screens;

/// <summary>
/// The start screen between levels: the caption with the level to be played, play, the needle shop, and
/// the no-ads purchase, whose button goes away for good once adverts are off.
/// </summary>
public sealed partial class ScreenMenu : GUIScreen, IDisableAdsListener
{
    [EditorField]
    internal Button? _playButton;

    [EditorField]
    internal Label? _levelText;

    [EditorField]
    internal string _levelKey = TextKeys.MENU_LEVEL;

    [EditorField]
    internal Button? _shopToolButton;

    [EditorField]
    internal Button? _buyNoAdsButton;

    [EditorField]
    internal Button? _boardButton;

    [EditorField]
    internal AudioClip? _buttonClickAudioClip;

    public bool IsNoAdsButtonShown => _buyNoAdsButton is { GameObject.ActiveSelf: true };

    public void PlayGame()
    {
        PlayClip(_buttonClickAudioClip);
        CookieGame.Instance.Play();
        GUIController.Instance.HideScreen(this);
    }

    /// <summary>Opens the needle shop over the menu, which stays beneath it.</summary>
    public void OpenShopTool()
    {
        PlayClip(_buttonClickAudioClip);
        GUIController.Instance.ShowScreen<ScreenShopTools>(hideAll: false);
    }

    /// <summary>Opens the drawing board in place of the menu, which comes back when the board is left.</summary>
    public void OpenBoard()
    {
        PlayClip(_buttonClickAudioClip);
        GUIController.Instance.FoundScreen<ScreenBoard>()?.Open(this);
    }

    /// <summary>
    /// Starts the no-ads purchase. The menu does not wait for the result: a completed purchase switches
    /// adverts off through the profile, which hides the button through <see cref="OnAdsDisabled"/>.
    /// </summary>
    public void BuyNoAds()
    {
        PlayClip(_buttonClickAudioClip);
        StartNoAdsPurchase();
    }

    public void OnAdsDisabled()
    {
        _buyNoAdsButton?.GameObject.SetActive(false);
        CentreShopButtonWhenAlone();
    }

    /// <summary>The needle shop's button stands in the middle once it no longer shares the row.</summary>
    private void CentreShopButtonWhenAlone()
    {
        if (_shopToolButton is null || _buyNoAdsButton is { GameObject.ActiveSelf: true })
        {
            return;
        }

        var rect = RectTransform.Of(_shopToolButton.GameObject);
        rect.AnchoredPosition = rect.AnchoredPosition with { X = 0f };
    }

    /// <summary>The menu quits at once, without the exit prompt.</summary>
    public override void BackButton() => EngineRuntime.Require.Application.Quit();

    protected override void OnCreate()
    {
        WireButton(_shopToolButton, OpenShopTool);
        WireButton(_playButton, PlayGame);
        WireButton(_buyNoAdsButton, BuyNoAds);
        WireButton(_boardButton, OpenBoard);
        _buyNoAdsButton?.GameObject.SetActive(!AdmobStaticData.AdsDisabled);
        CentreShopButtonWhenAlone();
        AdmobStaticData.AddIDisableAdsListener(this);
    }

    protected override void OnDestroy() => AdmobStaticData.RemoveIDisableAdsListener(this);

    protected override void OnShow()
    {
        base.OnShow();
        if (_levelText is not null)
        {
            _levelText.Text = ScreenText.Format(_levelKey, DataManager.Instance.LastLevel + 1);
        }
    }

    partial void StartNoAdsPurchase();
}
