using CookieCarver.Engine;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Input;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Routines;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Core;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Localization;
using CookieCarver.Game.Profile;

namespace CookieCarver.Game.UI.Screens;

/// <summary>
/// The play screen: the carving progress bar, the level caption, the restart button, the tutorial hints and
/// the block panel. A new player's first attempt opens with the "drag to carve" hint, which closes as soon as
/// the needle goes down and hands over to the "keep the shape" hint for a few seconds.
/// </summary>
public sealed class ScreenGame : GUIScreen
{
    /// <summary>Seconds of game time the second hint stays up.</summary>
    public const float TutorTwoTime = 3.5f;

    // The first hint is shown once per run (each runtime keeps its own mark), on a profile that has not finished a level yet.
    private static readonly RuntimeLocal<bool> TutorShown = new(static () => false);

    [EditorField]
    internal Button? _restartButton;

    [EditorField]
    internal Button? _rotateButton;

    [EditorField]
    internal ProgressViewer _progressViewer = new();

    [EditorField]
    internal Transform? _tutorOneTransform;

    [EditorField]
    internal Label? _tutorOneText;

    [EditorField]
    internal Transform? _tutorTwoTransform;

    [EditorField]
    internal Transform? _blockPanelTransform;

    [EditorField]
    internal Label? _levelText;

    [EditorField]
    internal string _levelKey = TextKeys.GAME_LEVEL;

    [EditorField]
    internal AudioClip? _buttonClickAudioClip;

    public Action? OnTutorAction;

    private DelayedCall? _tutorTwoCall;
    private string? _tutorOneKey;

    public ProgressViewer ProgressViewer => _progressViewer;

    public bool IsTutorStepOneShown => _tutorOneTransform?.GameObject.ActiveSelf ?? false;

    /// <summary>The text key the first hint shows: the mouse's, the gamepad's or the keys', by the device used last.</summary>
    public string? TutorStepOneKey => _tutorOneKey;

    public bool IsTutorStepTwoShown => _tutorTwoTransform?.GameObject.ActiveSelf ?? false;

    public bool IsBlockPanelShown => _blockPanelTransform?.GameObject.ActiveSelf ?? false;

    public override void BackButton()
    {
        GameManager.Instance.NeedSkipMenu = false;
        GameManager.Instance.LoadMenu();
    }

    public void Restart()
    {
        PlayClip(_buttonClickAudioClip);

        GameManager.Instance.NeedSkipMenu = false;
        CookieGame.Instance.Restart();
    }

    public void Rotate() => DisableButtonRotate();

    public void DisableButtonRotate()
    {
        OnTutorAction?.Invoke();
        _rotateButton?.GameObject.SetActive(false);
        ShowTutorStepOne(false);
        OnTutorAction = null;
    }

    public void DisableBlockPanel() => _blockPanelTransform?.GameObject.SetActive(false);

    public void ShowTutorStepOne(Action? onTutorAction)
    {
        OnTutorAction = onTutorAction;
        ShowTutorStepOne(true);
    }

    public void ShowTutorStepOne(bool show)
    {
        if (show)
        {
            NameTheDevice();
        }

        _tutorOneTransform?.GameObject.SetActive(show);
        _rotateButton?.GameObject.SetActive(show);
    }

    public void ShowTutorStepTwo(bool show) => _tutorTwoTransform?.GameObject.SetActive(show);

    protected override void OnCreate()
    {
        WireButton(_restartButton, Restart);
        WireButton(_rotateButton, Rotate);

        _blockPanelTransform?.GameObject.SetActive(true);
        _rotateButton?.GameObject.SetActive(false);
    }

    protected override void OnStart()
    {
        if (CookieGame.Instance.LevelController is { } levelController)
        {
            _progressViewer.Init(levelController);
        }
    }

    protected override void OnUpdate()
    {
        _progressViewer.UpdateProgress();

        if (!IsTutorStepOneShown)
        {
            return;
        }

        // The hint has done its job once the player puts the needle down.
        if (CookieGame.IsAwake && CookieGame.Instance.InputController is { IsNeedleDown: true })
        {
            DisableButtonRotate();
            return;
        }

        NameTheDevice();
    }

    /// <summary>Words the first hint for the device the player used last; a new text only when that changes.</summary>
    private void NameTheDevice()
    {
        var key = EngineRuntime.Require.Input.LastDevice switch
        {
            InputDevice.Gamepad => TextKeys.TUTOR_STEP_ONE_GAMEPAD,
            InputDevice.Keyboard => TextKeys.TUTOR_STEP_ONE_KEYS,
            _ => TextKeys.TUTOR_STEP_ONE,
        };
        if (key == _tutorOneKey)
        {
            return;
        }

        _tutorOneKey = key;
        if (_tutorOneText is not null)
        {
            _tutorOneText.Text = KelLocalizationManager.Instance.GetLocalText(key);
        }
    }

    protected override void OnShow()
    {
        base.OnShow();
        if (_levelText is not null)
        {
            _levelText.Text = ScreenText.Format(_levelKey, DataManager.Instance.LastLevel + 1);
        }

        DisableBlockPanel();
        if (IsTutorialDue())
        {
            TutorShown.Value = true;
            ShowTutorStepOne(ShowSecondHint);
        }
    }

    protected override void OnDestroy()
    {
        if (CookieGame.IsAwake && CookieGame.Instance.LevelController is { } levelController)
        {
            levelController.RemoveProgressListener(_progressViewer);
        }
    }

    private bool IsTutorialDue() =>
        _tutorOneTransform is not null
        && !IsTutorStepOneShown
        && !TutorShown.Value
        && DataManager.Instance.LastLevel == 0;

    private void ShowSecondHint()
    {
        ShowTutorStepTwo(true);
        _tutorTwoCall?.Cancel();
        _tutorTwoCall = Invoke(() => ShowTutorStepTwo(false), TutorTwoTime);
    }
}
