using CookieCarver.Engine;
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

    public bool IsEndGame { get; private set; }

    public LevelController? LevelController => _levelController;

    public PoolManager? PoolManager => _poolManager;

    public InputsController? InputController => _inputsController;

    public ToolController? ToolController => _toolController;

    public LevelConfig? LevelConfig => _levelConfig;

    public void Configure(LevelConfig levelConfig, ToolInformationConfig toolsConfig, LevelController levelController, InputsController inputsController, PoolManager poolManager, ToolController toolController)
    {
        _levelConfig = levelConfig;
        _toolsConfig = toolsConfig;
        _levelController = levelController;
        _inputsController = inputsController;
        _poolManager = poolManager;
        _toolController = toolController;
    }

    public void StartGame()
    {
        if (_toolsConfig is not null)
        {
            _toolController?.Init(_toolsConfig);
        }

        if (_levelConfig is not null)
        {
            _levelController?.Init(_levelConfig);
        }

        IsEndGame = false;
    }

    public void Play()
    {
        GameManager.Instance.SetStateGame(StateGameEnum.Game);
        GUIController.Instance.ShowScreen<ScreenGame>(hideAll: false);
        _inputsController?.Init();
        if (FirebaseAnalytics.IsAwake)
        {
            FirebaseAnalytics.Instance.SendLogStartLevel(DataManager.Instance.LastLevel + 1);
        }
    }

    public void EndGame(bool isWin)
    {
        if (IsEndGame)
        {
            return;
        }

        IsEndGame = true;
        _inputsController?.DisableInput();
        if (isWin)
        {
            _levelController?.WinLevel();
        }

        EngineRuntime.Require.Delays.Schedule(ResultDelay, isWin ? Win : Fail, realTime: true, owner: this);
    }

    public void Win()
    {
        var gui = GUIController.Instance;
        gui.HideScreen<ScreenGame>();
        var screen = gui.FoundScreen<ScreenWin>();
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

    public void NextLevel() => GameManager.Instance.LoadSimpleGame();
}
