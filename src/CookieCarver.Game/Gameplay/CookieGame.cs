/*
 * Carries one attempt from set-up to result screen. StartGame readies the needle, the cookie and
 * the pool, Play opens the game screen and starts input, and CookieModel's progress check calls
 * EndGame, which schedules Win or Fail. IsEndGame is the shared latch: StartGame clears it and the
 * first EndGame sets it. The collaborators must be in place, from the editor fields or Configure,
 * before StartGame. Without a needle, level or input collaborator, the step is logged and skipped,
 * and the rest still runs.
 */
using CookieCarver.Engine;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Game.Core;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Services;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;

namespace CookieCarver.Game.Gameplay;

/// <summary>
/// The play controller of the game scene: prepares an attempt behind the menu, starts it, ends it once
/// on a win or a loss and shows the result 1.5 s of real time later.
/// </summary>
public sealed class CookieGame : Singleton<CookieGame>, IGame
{
    public const float ResultDelay = 1.5f;

    [EditorField]
    private LevelConfig? _levelConfig;

    [EditorField]
    private ToolInformationConfig? _toolsConfig;

    [EditorField]
    private LevelController? _levelController;

    [EditorField]
    private InputsController? _inputsController;

    [EditorField]
    private PoolManager? _poolManager;

    [EditorField]
    private ToolController? _toolController;

    /// <summary>
    /// True from the first EndGame until the next StartGame; CookieCues drops its hint while it
    /// holds.
    /// </summary>
    public bool IsEndGame { get; private set; }

    public LevelController? LevelController => _levelController;

    public PoolManager? PoolManager => _poolManager;

    public InputsController? InputController => _inputsController;

    public ToolController? ToolController => _toolController;

    public LevelConfig? LevelConfig => _levelConfig;

    /// <summary>
    /// Only stores the references; nothing is initialised until StartGame and Play, so call it
    /// before them.
    /// </summary>
    public void Configure(LevelConfig levelConfig, ToolInformationConfig toolsConfig, LevelController levelController, InputsController inputsController, PoolManager poolManager, ToolController toolController)
    {
        _levelConfig = levelConfig;
        _toolsConfig = toolsConfig;
        _levelController = levelController;
        _inputsController = inputsController;
        _poolManager = poolManager;
        _toolController = toolController;
    }

    /// <summary>The level's cookie made ready a step a frame before <see cref="StartGame"/> places it (while the loading bar runs).</summary>
    public IEnumerable<object?> PrepareStart() =>
        _levelController is null || _levelConfig is null ? [] : _levelController.Prepare(_levelConfig);

    public void StartGame()
    {
        if (_toolController is null || _toolsConfig is null)
        {
            Missing(_toolController is null ? "tool controller" : "needle catalogue", "no needle is set up");
        }
        else
        {
            _toolController.Init(_toolsConfig);
        }

        if (_levelController is null || _levelConfig is null)
        {
            Missing(_levelController is null ? "level controller" : "level list", "no cookie is placed");
        }
        else
        {
            _levelController.Init(_levelConfig);
        }

        // The crumbs and coins are made now, behind the menu, not at the first hit: making them there cost the
        // carving frame of the first broken piece some 150 KB and a pause.
        _poolManager?.Init();
        IsEndGame = false;
    }

    public void Play()
    {
        GameManager.Instance.SetStateGame(StateGameEnum.Game);
        GUIController.Instance.ShowScreen<ScreenGame>(hideAll: false);
        if (_inputsController is null)
        {
            Missing("input controller", "the needle takes no touches");
        }

        _inputsController?.Init();
        if (FirebaseAnalytics.IsAwake)
        {
            FirebaseAnalytics.Instance.SendLogStartLevel(DataManager.Instance.LastLevel + 1);
        }
    }

    /// <summary>
    /// Safe to call repeatedly: CookieModel tests the win before the loss and may report both from
    /// one check, and later hits report again. Only the first call counts, so EndGame(true)
    /// followed by EndGame(false) stays a win with one result scheduled.
    /// </summary>
    public void EndGame(bool isWin)
    {
        if (IsEndGame)
        {
            return;
        }

        IsEndGame = true;
        if (_inputsController is null)
        {
            Missing("input controller", "there is no needle to stop");
        }

        _inputsController?.DisableInput();
        if (isWin)
        {
            if (_levelController is null)
            {
                Missing("level controller", "no win effects are shown");
            }

            _levelController?.WinLevel();
        }

        // Real time keeps the wait at 1.5 s even when game time is slowed or stopped.
        EngineRuntime.Require.Delays.Schedule(ResultDelay, isWin ? Win : Fail, realTime: true, owner: this);
    }

    public void Win()
    {
        var gui = GUIController.Instance;
        gui.HideScreen<ScreenGame>();
        var screen = gui.FoundScreen<ScreenWin>();
        // The reward is handed over before the screen is shown; without a level controller it is
        // 0.
        screen?.Init(_levelController?.LevelReward ?? 0);
        gui.ShowScreen<ScreenWin>(hideAll: false);
    }

    public void Fail()
    {
        var gui = GUIController.Instance;
        gui.HideScreen<ScreenGame>();
        gui.FoundScreen<ScreenFail>()?.Init();
        gui.ShowScreen<ScreenFail>(hideAll: false);
    }

    public void Restart() => GameManager.Instance.LoadSimpleGame();

    /// <summary>
    /// Logs and returns rather than throwing, so each caller must still guard its own use of the
    /// missing object.
    /// </summary>
    private static void Missing(string what, string consequence) =>
        Log.Error("CookieGame: the scene gives no " + what + "; " + consequence + ".");

    /// <summary>
    /// Does the same as Restart: the scene is loaded again, and which level comes up is not decided
    /// here.
    /// </summary>
    public void NextLevel() => GameManager.Instance.LoadSimpleGame();
}
