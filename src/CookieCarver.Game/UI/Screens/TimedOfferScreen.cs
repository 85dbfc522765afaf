using System.Globalization;
using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Routines;
using CookieCarver.Engine.Tweening;
using CookieCarver.Engine.UI;

namespace CookieCarver.Game.UI.Screens;

/// <summary>
/// A timed offer: a countdown from 5 in game seconds with a ticking loop, a yes button, and a no button that
/// appears 2 real seconds after the offer. Declining, or letting the countdown run out, leads to the fail
/// screen; accepting goes through <see cref="OnSuccess"/>.
/// </summary>
public abstract class TimedOfferScreen : GUIScreen
{
    /// <summary>The countdown's first number; it steps down once a game second.</summary>
    public const int CountdownFrom = 5;

    /// <summary>Real seconds before the no button shows.</summary>
    public const float NoButtonDelay = 2f;

    [EditorField]
    internal Button? _yesButton;

    [EditorField]
    internal Button? _noButton;

    [EditorField]
    internal Label? _timerText;

    [EditorField]
    internal AudioClip? _buttonClickAudioClip;

    [EditorField]
    internal AudioClip? _endTimerClickAudioClip;

    [EditorField]
    internal AudioClip? _rebornClickAudioClip;

    /// <summary>Called when the offer is accepted.</summary>
    public Action? OnSuccessWatch;

    /// <summary>Called when the offer is declined or runs out.</summary>
    public Action? OnFail;

    protected int _idTimer = SoundService.NoChannel;

    private static readonly string[] Digits = BuildDigits();

    private Routine? _timerRoutine;
    private Routine? _exitButtonRoutine;

    /// <summary>The sound channel of the ticking loop; -1 when none plays.</summary>
    public int TimerChannel => _idTimer;

    public bool IsNoButtonShown => _noButton?.GameObject.ActiveSelf ?? false;

    /// <summary>The yes button: only its click.</summary>
    public void ShowAds() => PlayClip(_buttonClickAudioClip);

    /// <summary>The no button: the offer is declined.</summary>
    public void Skip()
    {
        PlayClip(_buttonClickAudioClip);
        OnSkipped();
    }

    /// <summary>Declined or run out: the fail screen comes and the offer goes.</summary>
    public void OnSkipped()
    {
        // A second "no" (or the countdown's last frame) after the offer has gone changes nothing.
        if (!showed)
        {
            return;
        }

        StopCountdown();
        OnFail?.Invoke();
        StopTicking();

        // The fail screen's title names the level; shown from here it would otherwise be empty.
        var gui = GUIController.Instance;
        gui.FoundScreen<ScreenFail>()?.Init();
        gui.ShowScreen<ScreenFail>(hideAll: false);
        gui.HideScreen(this);
    }

    /// <summary>Accepted: the offer goes and the success callback runs.</summary>
    public void OnSuccess()
    {
        if (!showed)
        {
            return;
        }

        StopCountdown();
        OnSuccessWatch?.Invoke();
        StopTicking();
        PlayClip(_rebornClickAudioClip);
        GUIController.Instance.HideScreen(this);
    }

    protected override void OnCreate()
    {
        WireButton(_noButton, Skip);
        WireButton(_yesButton, ShowAds);
        _noButton?.GameObject.SetActive(false);
        _idTimer = SoundService.NoChannel;
    }

    protected override void OnShow()
    {
        base.OnShow();
        StopCountdown();
        _exitButtonRoutine = StartRoutine(ShowExitButton());
        _timerRoutine = StartRoutine(Timer());
    }

    protected override void OnHide()
    {
        base.OnHide();
        _noButton?.GameObject.SetActive(false);

        // However the offer goes, its countdown and its ticking go with it.
        StopCountdown();
        StopTicking();
    }

    protected override void OnDestroy() => StopTicking();

    private IEnumerator<object?> ShowExitButton()
    {
        yield return Wait.RealSeconds(NoButtonDelay);
        _noButton?.GameObject.SetActive(true);
    }

    private IEnumerator<object?> Timer()
    {
        var tick = CountdownFrom;
        ShowTick(tick);
        if (_endTimerClickAudioClip is not null)
        {
            StopTicking();
            _idTimer = EngineRuntime.Require.Sound.PlaySound(_endTimerClickAudioClip, loop: true);
        }

        while (tick > 0)
        {
            yield return Wait.Seconds(1f);
            tick--;
            ShowTick(tick);
        }

        yield return Wait.NextFrame;
        OnSkipped();
    }

    private void ShowTick(int tick)
    {
        if (_timerText is null)
        {
            return;
        }

        _timerText.Text = Digits[tick];

        // Each new number pops a little, so the seconds are felt as well as read.
        var number = _timerText.Transform;
        Tweens.Kill(number);
        number.LocalScale = new Vector3(1.25f);
        Tweens.Scale(number, 1f, 0.3f).SetEase(Ease.OutBack);
    }

    private void StopCountdown()
    {
        StopRoutine(_timerRoutine);
        StopRoutine(_exitButtonRoutine);
        _timerRoutine = null;
        _exitButtonRoutine = null;
    }

    private void StopTicking()
    {
        if (_idTimer != SoundService.NoChannel)
        {
            EngineRuntime.Current?.Sound.StopSound(_idTimer);
            _idTimer = SoundService.NoChannel;
        }
    }

    private static string[] BuildDigits()
    {
        var digits = new string[CountdownFrom + 1];
        for (var i = 0; i < digits.Length; i++)
        {
            digits[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return digits;
    }
}
