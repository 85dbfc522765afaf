using CookieCarver.Engine;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Localization;
using CookieCarver.Game.Profile;

namespace CookieCarver.Game.UI.Screens;

/// <summary>The menu: the level caption and the play button.</summary>
public sealed class ScreenMenu : GUIScreen
{
    [EditorField]
    public Button? _playButton;

    [EditorField]
    public Label? _levelText;

    [EditorField]
    public string _levelKey = TextKeys.MENU_LEVEL;

    [EditorField]
    public AudioClip? _buttonClickAudioClip;

    public void OnPlayButton()
    {
        PlayClip(_buttonClickAudioClip);

        GUIController.Instance.HideScreen(this);
        CookieGame.Instance.Play();
    }

    /// <summary>The menu quits at once, without the exit prompt.</summary>
    public override void BackButton() => EngineRuntime.Require.Application.Quit();

    protected override void OnCreate()
    {
        WireButton(_playButton, OnPlayButton);
    }

    protected override void OnShow()
    {
        base.OnShow();
        if (_levelText is not null)
        {
            _levelText.Text = ScreenText.Format(_levelKey, DataManager.Instance.LastLevel + 1);
        }
    }
}
