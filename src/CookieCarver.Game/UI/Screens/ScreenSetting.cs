using CookieCarver.Engine;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;

namespace CookieCarver.Game.UI.Screens;

/// <summary>The settings popup: sound, music and vibration switches written straight into the profile.</summary>
public sealed class ScreenSetting : GUIScreen
{
    [EditorField]
    public Button? _closeButton;

    [EditorField]
    public Button? _restoreButton;

    [EditorField]
    public Button? _privacyButton;

    [EditorField]
    public string _privacyUrl = string.Empty;

    [EditorField]
    public Toggle? _soundToggle;

    [EditorField]
    public Toggle? _musicToggle;

    [EditorField]
    public Toggle? _vibrationToggle;

    [EditorField]
    public AudioClip? _buttonClickAudioClip;

    /// <summary>Opens a web address; the host sets it (none: the link does nothing).</summary>
    public static Action<string>? OpenUrl { get; set; }

    public override void BackButton() => Close();

    public void Policy()
    {
        PlayClick();
        if (!string.IsNullOrWhiteSpace(_privacyUrl))
        {
            OpenUrl?.Invoke(_privacyUrl);
        }
    }

    public void Restore() => PlayClick();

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
        CookieGame.Instance.InputController?.DisableInput();
    }

    protected override void OnHide()
    {
        base.OnHide();
        CookieGame.Instance.InputController?.EnableInput();
    }


    private void PlayClick() => PlayClip(_buttonClickAudioClip);
}
