using CookieCarver.Engine;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Localization;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Purchases;
using CookieCarver.Platform;

namespace CookieCarver.Game.UI.Screens;

/// <summary>The settings popup: sound, music and vibration switches written straight into the profile.</summary>
public sealed class ScreenSetting : GUIScreen
{
    [EditorField]
    internal Button? _closeButton;

    [EditorField]
    internal Button? _restoreButton;

    [EditorField]
    internal Button? _privacyButton;

    [EditorField]
    internal string _privacyUrl = string.Empty;

    [EditorField]
    internal Toggle? _soundToggle;

    [EditorField]
    internal Toggle? _musicToggle;

    [EditorField]
    internal Toggle? _vibrationToggle;

    [EditorField]
    internal AudioClip? _buttonClickAudioClip;

    // Whether the needle took touches when the popup came up: closing it gives back what it found. Shown
    // again while it is up, the popup keeps what it found the first time (by then it had switched input off).
    private bool _inputWasEnabled;
    private bool _holdsInput;

    public override void BackButton() => Close();

    /// <summary>Opens the configured privacy-policy address, and nothing else.</summary>
    public void Policy()
    {
        PlayClick();
        if (string.IsNullOrWhiteSpace(_privacyUrl))
        {
            Log.Error("No privacy policy address is configured.");
            return;
        }

        var address = Content.GameLinks.ForLanguage(_privacyUrl, KelLocalizationManager.Instance.language);
        if (EngineRuntime.Require.WebAddresses.Open(address))
        {
            Log.Info("Opening the privacy policy: " + address);
        }
        else
        {
            Log.Error("The privacy policy address is neither a web address nor a page of the game: '" + _privacyUrl + "'");
        }
    }

    /// <summary>Asks the purchase manager to restore earlier purchases (it says so where the store cannot).</summary>
    public void Restore()
    {
        PlayClick();
        ShopManager.Instance.RestorePurchases();
    }

    public void Close()
    {
        PlayClick();
        GUIController.Instance.HideScreen(this);
    }

    protected override void OnCreate()
    {
        _restoreButton?.GameObject.SetActive(false);
        _privacyButton?.GameObject.SetActive(true);
        WireButton(_restoreButton, Restore);
        WireButton(_privacyButton, Policy);
        WireButton(_closeButton, Close);
        _soundToggle?.OnValueChanged.AddListener(on => DataManager.Instance.SetSoundValue(on ? 1 : 0, true));
        _musicToggle?.OnValueChanged.AddListener(on => DataManager.Instance.SetMusicValue(on ? 1 : 0, true));
        _vibrationToggle?.OnValueChanged.AddListener(on => DataManager.Instance.SetVibrationValue(on, true));
    }

    protected override void OnShow()
    {
        base.OnShow();
        var data = DataManager.Instance;
        _soundToggle?.SetIsOnWithoutNotify(data.SoundValue > 0f);
        _musicToggle?.SetIsOnWithoutNotify(data.MusicValue > 0f);
        _vibrationToggle?.SetIsOnWithoutNotify(data.Vibration);
        if (CookieGame.Instance.InputController is { } input)
        {
            if (!_holdsInput)
            {
                _inputWasEnabled = input.IsInputEnabled;
                _holdsInput = true;
            }

            input.DisableInput();
        }
    }

    protected override void OnHide()
    {
        base.OnHide();

        // An attempt that ended while the popup was up (or before) keeps its needle off.
        if (_inputWasEnabled && CookieGame.IsAwake && !CookieGame.Instance.IsEndGame)
        {
            CookieGame.Instance.InputController?.EnableInput();
        }

        _inputWasEnabled = false;
        _holdsInput = false;
    }

    private void PlayClick() => PlayClip(_buttonClickAudioClip);
}
