using CookieCarver.Engine;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Core;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Localization;
using CookieCarver.Game.Profile;

namespace CookieCarver.Game.UI.Screens;

/// <summary>The fail screen: retry, or skip the level.</summary>
public sealed class ScreenFail : GUIScreen
{
    [EditorField]
    public Label? _titleText;

    [EditorField]
    public Button? _restartButton;

    [EditorField]
    public string _keyTitleWin = TextKeys.TITLE_LOSE;

    [EditorField]
    public AudioClip? buttonClickAudioClip;

    [EditorField]
    public AudioClip? _showAudioClip;

    public bool IsInited { get; private set; }

    public void Init()
    {
        IsInited = true;
        if (_titleText is not null)
        {
            _titleText.Text = ScreenText.Format(_keyTitleWin, DataManager.Instance.LastLevel + 1);
        }
    }

    public void OnRetryButton()
    {
        PlayClip(buttonClickAudioClip);

        GameManager.Instance.NeedSkipMenu = true;
        CookieGame.Instance.Restart();
    }

    public override void BackButton() => OnRetryButton();

    protected override void OnCreate()
    {
        WireButton(_restartButton, OnRetryButton);
    }

    protected override void OnShow()
    {
        base.OnShow();
        PlayClip(_showAudioClip);
    }
}
