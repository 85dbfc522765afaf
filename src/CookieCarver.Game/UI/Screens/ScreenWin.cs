using System.Globalization;
using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Logging;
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

/// <summary>
/// The win screen: the coins of the attempt, paid once more when the player moves on, and the bonus game, a
/// needle sweeping over a row of multiplier panels that a rewarded video stops to pay the reward times the
/// panel under it.
/// </summary>
public sealed class ScreenWin : GUIScreen
{
    /// <summary>Seconds the first group takes to fade in, and the last one after it.</summary>
    public const float FadeTime = 0.5f;

    /// <summary>Game seconds from the first group starting to fade in to the pointer starting.</summary>
    public const float PointerLead = 0.25f;

    /// <summary>Game seconds the pointer sweeps, after its own lead, before the plain reward's button fades in.</summary>
    public const float PlainButtonWait = 1.5f;

    /// <summary>Real seconds from a watched video to the next level.</summary>
    public const float NextLevelDelay = 0.5f;

    /// <summary>Game seconds the shown reward takes to count up from 0.</summary>
    public const float CountUpTime = 0.8f;

    /// <summary>The award's multiplier where no panel holds the pointer.</summary>
    public const int GapMultiplier = 2;

    public const string BonusFormat = "+ {0}";

    private static readonly System.Text.CompositeFormat BonusComposite = System.Text.CompositeFormat.Parse(BonusFormat);

    [EditorField]
    internal List<BonusPanelInfo> _bonusPanelInfos = new();

    [EditorField]
    internal Label? _addMoneyText;

    [EditorField]
    internal Label? _titleText;

    [EditorField]
    internal Label? _addMoneyBonusText;

    [EditorField]
    internal Button? _nextLevelButton;

    [EditorField]
    internal Button? _doubleRewardMoneyButton;

    [EditorField]
    internal string _keyTitleWin = TextKeys.TITLE_WIN;

    [EditorField]
    internal Slider? _bonusSlider;

    [EditorField]
    internal float _valueTimeMoveSlider = 0.65f;

    [EditorField]
    internal CanvasGroup? _buttonCanvasGroup;

    [EditorField]
    internal CanvasGroup? _doublRewardCanvasGroup;

    [EditorField]
    internal AudioClip? _buttonClickAudioClip;

    [EditorField]
    internal AudioClip? _showAudioClip;

    private int _reward;

    // The bonus label's texts, made once per reward (the last one for the gap between panels), and the one
    // shown: the pointer moves every frame, the label changes only when it crosses into another panel.
    private string[] _bonusTexts = Array.Empty<string>();
    private int _shownText = -1;
    private int _highlighted = -1;
    private bool _rewardPaid;
    private bool _pointerPaused;

    public int Reward => _reward;

    /// <summary>Whether a reward (plain or multiplied) has been paid: the screen takes no second one.</summary>
    public bool IsRewardPaid => _rewardPaid;

    /// <summary>Whether the pointer is sweeping (not paused for a video).</summary>
    public bool IsPointerMoving => _bonusSlider is not null && Tweens.IsTweening(_bonusSlider) && !_pointerPaused;

    public void Init(int reward)
    {
        _reward = reward;
        if (_addMoneyText is not null)
        {
            _addMoneyText.Text = reward.ToString(CultureInfo.InvariantCulture);
        }

        if (_titleText is not null)
        {
            _titleText.Text = ScreenText.Format(_keyTitleWin, DataManager.Instance.LastLevel + 1);
        }

        _bonusTexts = new string[_bonusPanelInfos.Count + 1];
        for (var i = 0; i < _bonusTexts.Length; i++)
        {
            var multiplier = i < _bonusPanelInfos.Count ? _bonusPanelInfos[i].multy : 1;
            _bonusTexts[i] = string.Format(CultureInfo.InvariantCulture, BonusComposite, (long)multiplier * reward);
        }

        _shownText = -1;
        RefreshBonusLabel();
    }

    /// <summary>The plain reward: the coins of the attempt once more, then the next level by way of the menu.</summary>
    public void NextLevel()
    {
        PlayClip(_buttonClickAudioClip);
        if (_rewardPaid)
        {
            return;
        }

        _rewardPaid = true;
        DataManager.Instance.AddMoney(_reward);
        GameManager.Instance.NeedSkipMenu = false;
        CookieGame.Instance.NextLevel();
    }

    /// <summary>Stops the pointer and asks for a video; a watched one pays the reward times the panel under the pointer.</summary>
    public void DoubleReward()
    {
        PlayClip(_buttonClickAudioClip);
        if (_rewardPaid)
        {
            return;
        }

        if (_bonusSlider is not null)
        {
            Tweens.Pause(_bonusSlider);
            _pointerPaused = true;
        }

        // A second request while the first is pending is ignored by the rewarded-video manager.
        var multi = MultiplierAt(PointerValue, GapMultiplier);
        Log.Error("multi = " + multi.ToString(CultureInfo.InvariantCulture));
        RewardedVideoRequest.Show(
            this,
            onSuccess: () => PayMultiplied(multi),
            onFailed: () => ResumeAfterVideo(TextKeys.VIDEO_FAILED),
            onSkipped: () => ResumeAfterVideo(TextKeys.VIDEO_SKIPPED));
    }

    public override void BackButton() => NextLevel();

    /// <summary>
    /// The multiplier of the last panel (in list order) whose bounds, both inclusive, hold <paramref name="value"/>;
    /// <paramref name="none"/> when no panel does.
    /// </summary>
    public int MultiplierAt(float value, int none = 1) => PanelAt(value) is { } index ? _bonusPanelInfos[index].multy : none;

    protected override void OnCreate()
    {
        WireButton(_nextLevelButton, NextLevel);
        WireButton(_doubleRewardMoneyButton, DoubleReward);

        if (_buttonCanvasGroup is not null)
        {
            _buttonCanvasGroup.GameObject.SetActive(false);
            Tweens.Kill(_buttonCanvasGroup);
            _buttonCanvasGroup.Opacity = 0f;
        }

        if (_doublRewardCanvasGroup is not null)
        {
            Tweens.Kill(_doublRewardCanvasGroup);
            _doublRewardCanvasGroup.Opacity = 0f;
        }

        if (_bonusSlider is not null)
        {
            Tweens.Kill(_bonusSlider);
            _bonusSlider.Value = 0f;
        }
    }

    protected override void OnShow()
    {
        base.OnShow();
        DataManager.Instance.LevelUp();
        StartRoutine(ShowAppearObjects());
        PlayClip(_showAudioClip);
        if (FirebaseAnalytics.IsAwake)
        {
            FirebaseAnalytics.Instance.SendLogEndLevel(DataManager.Instance.LastLevel);
        }
    }

    /// <summary>The bonus first, the pointer a moment later, the plain reward's button last.</summary>
    private IEnumerator<object?> ShowAppearObjects()
    {
        yield return Wait.NextFrame;
        if (_doublRewardCanvasGroup is not null)
        {
            Tweens.Kill(_doublRewardCanvasGroup);
            Tweens.Fade(_doublRewardCanvasGroup, 1f, FadeTime);
        }

        CountUpReward();
        yield return Wait.Seconds(PointerLead);
        StartPointer();
        yield return Wait.Seconds(PointerLead);
        yield return Wait.Seconds(PlainButtonWait);
        if (_buttonCanvasGroup is not null)
        {
            _buttonCanvasGroup.GameObject.SetActive(true);
            Tweens.Kill(_buttonCanvasGroup);
            Tweens.Fade(_buttonCanvasGroup, 1f, FadeTime);
        }
    }

    private void StartPointer()
    {
        if (_bonusSlider is null)
        {
            return;
        }

        var slider = _bonusSlider;
        Tweens.Kill(slider);
        Tweens.To(() => slider.Value, v => slider.Value = v, 1f, _valueTimeMoveSlider)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(slider)
            .OnUpdate(RefreshBonusLabel);
    }

    // The shown amount counts up to the reward; the label ends on exactly what Init wrote.
    private void CountUpReward()
    {
        if (_addMoneyText is null || _reward <= 0)
        {
            return;
        }

        var label = _addMoneyText;
        var reward = _reward;
        var shown = 0;
        label.Text = "0";
        Tweens.To(() => 0f, v =>
            {
                var value = (int)MathF.Round(v * reward);
                if (value != shown)
                {
                    shown = value;
                    label.Text = value.ToString(CultureInfo.InvariantCulture);
                }
            }, 1f, CountUpTime)
            .SetEase(Ease.OutCubic)
            .SetTarget(label)
            .OnComplete(() =>
            {
                label.Text = reward.ToString(CultureInfo.InvariantCulture);
                var row = label.Transform.Parent ?? label.Transform;
                Tweens.Kill(row);
                Tweens.Sequence()
                    .Append(Tweens.Scale(row, 1.12f, 0.12f).SetEase(Ease.OutQuad))
                    .Append(Tweens.Scale(row, 1f, 0.2f).SetEase(Ease.OutBack))
                    .SetTarget(row);
            });
    }

    private float PointerValue => _bonusSlider?.Value ?? 0f;

    private int? PanelAt(float value)
    {
        int? found = null;
        for (var i = 0; i < _bonusPanelInfos.Count; i++)
        {
            var bounds = _bonusPanelInfos[i].BoundVector2;
            if (value >= bounds.X && value <= bounds.Y)
            {
                found = i;
            }
        }

        return found;
    }

    private void RefreshBonusLabel()
    {
        var panel = PanelAt(PointerValue);
        var text = panel ?? _bonusPanelInfos.Count;
        if (text != _shownText && text < _bonusTexts.Length && _addMoneyBonusText is not null)
        {
            _shownText = text;
            _addMoneyBonusText.Text = _bonusTexts[text];
        }

        Highlight(panel ?? -1);
    }

    // The panel under the pointer stands out a little, so the player sees what a stop would pay.
    private void Highlight(int panel)
    {
        if (panel == _highlighted)
        {
            return;
        }

        SetPanelScale(_highlighted, 1f);
        _highlighted = panel;
        SetPanelScale(panel, 1.12f);
    }

    private void SetPanelScale(int panel, float scale)
    {
        if (panel < 0 || panel >= _bonusPanelInfos.Count || _bonusPanelInfos[panel].TitleText?.Transform.Parent is not { } box)
        {
            return;
        }

        Tweens.Kill(box);
        Tweens.Scale(box, scale, 0.08f);
    }

    private void PayMultiplied(int multi)
    {
        if (_rewardPaid)
        {
            return;
        }

        _rewardPaid = true;

        // Worked out in 64 bits: an overflowing product must not take coins away.
        DataManager.Instance.AddMoney((long)multi * _reward);
        GameManager.Instance.NeedSkipMenu = false;
        EngineRuntime.Require.Delays.Schedule(NextLevelDelay, static () => CookieGame.Instance.NextLevel(), realTime: true, owner: this);
    }

    private void ResumeAfterVideo(string toastKey)
    {
        ToastMessage.Show(KelLocalizationManager.Instance.GetLocalText(toastKey));
        if (_bonusSlider is not null && !_rewardPaid)
        {
            Tweens.Resume(_bonusSlider);
            _pointerPaused = false;
        }
    }

    /// <summary>One bonus panel: its caption, the pointer values that select it (both bounds inclusive) and its multiplier.</summary>
    [Serializable]
    public sealed class BonusPanelInfo
    {
        public Label? TitleText;

        public Vector2 BoundVector2;

        public int multy;
    }
}
