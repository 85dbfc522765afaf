using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Routines;
using CookieCarver.Engine.Tweening;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Core;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Localization;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Services;

namespace CookieCarver.Game.UI.Screens;

/// <summary>The fail screen: try the level again, or skip it for a rewarded video. Coins of the attempt stay paid.</summary>
public sealed class ScreenFail : GUIScreen
{
    /// <summary>Game seconds before the buttons start to fade in.</summary>
    public const float ButtonsDelay = 0.1f;

    public const float FadeTime = 0.5f;

    [EditorField]
    internal Button? _restartButton;

    [EditorField]
    internal Button? _skipButton;

    [EditorField]
    internal Label? _titleText;

    [EditorField]
    internal string _keyTitleWin = TextKeys.TITLE_LOSE;

    [EditorField]
    internal CanvasGroup? _buttonCanvasGroup;

    [EditorField]
    public AudioClip? buttonClickAudioClip;

    [EditorField]
    internal AudioClip? _showAudioClip;

    // Set once the screen has sent the player on (restart or a skipped level): it sends nobody twice.
    private bool _movedOn;

    public bool HasMovedOn => _movedOn;

    public void Init()
    {
        if (_titleText is not null)
        {
            _titleText.Text = ScreenText.Format(_keyTitleWin, DataManager.Instance.LastLevel + 1);
        }
    }

    /// <summary>Plays the level again, straight into play without the menu.</summary>
    public void Restart()
    {
        PlayClip(buttonClickAudioClip);
        if (_movedOn)
        {
            return;
        }

        _movedOn = true;
        GameManager.Instance.NeedSkipMenu = true;
        CookieGame.Instance.Restart();
        if (FirebaseAnalytics.IsAwake)
        {
            FirebaseAnalytics.Instance.SendLogRestartLevel(DataManager.Instance.LastLevel + 1);
        }
    }

    /// <summary>Asks for a video; a watched one moves the profile past the lost level, without a reward.</summary>
    public void Skip()
    {
        PlayClip(buttonClickAudioClip);
        if (_movedOn)
        {
            return;
        }

        RewardedVideoRequest.Show(this, onSuccess: SkipLevel);
    }

    public override void BackButton() => Restart();

    protected override void OnCreate()
    {
        WireButton(_restartButton, Restart);
        WireButton(_skipButton, Skip);
        if (_buttonCanvasGroup is not null)
        {
            Tweens.Kill(_buttonCanvasGroup);
            _buttonCanvasGroup.Opacity = 0f;
        }
    }

    protected override void OnShow()
    {
        base.OnShow();
        StartRoutine(ShowAppearObjects());
        PlayClip(_showAudioClip);
        if (FirebaseAnalytics.IsAwake)
        {
            FirebaseAnalytics.Instance.SendLogFailLevel(DataManager.Instance.LastLevel + 1);
        }
    }

    private IEnumerator<object?> ShowAppearObjects()
    {
        yield return Wait.NextFrame;
        yield return Wait.Seconds(ButtonsDelay);
        if (_buttonCanvasGroup is not null)
        {
            Tweens.Kill(_buttonCanvasGroup);
            Tweens.Fade(_buttonCanvasGroup, 1f, FadeTime);
        }
    }

    private void SkipLevel()
    {
        if (_movedOn)
        {
            return;
        }

        _movedOn = true;
        DataManager.Instance.LevelUp();
        CookieGame.Instance.NextLevel();
    }
}
