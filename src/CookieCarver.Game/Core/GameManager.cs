using CookieCarver.Engine;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Routines;
using CookieCarver.Engine.Scenes;
using CookieCarver.Game.Localization;
using CookieCarver.Game.Services;

namespace CookieCarver.Game.Core;

/// <summary>
/// The application's state machine. Lives across scene loads, starts the background music, loads
/// scenes and starts the menu or a play in a freshly loaded scene.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public const string GameNotFound = "IGame object not found in scene! Game didn't launch..";
    public const string MenuNotFound = "IMenu object not found in scene! Game didn't launch..";

    private bool _isDebug = true;
    private bool _isFakeShop = true;
    private bool _isNeedCheckPush;
    private List<IChangeState> _changeStatesListeners = new();
    private RuntimeConsoleConfig? _runtimeConsoleConfig;
    /// <summary>
    /// Channel of the background music, or NoChannel while none has been started.
    /// </summary>
    private int _idMusic = SoundService.NoChannel;

    public StateGameEnum CurrentStateGame { get; private set; }

    /// <summary>When set at the end of the menu's loading bar, the menu is skipped and a play starts at once.</summary>
    public bool NeedSkipMenu { get; set; }

    public bool IsDebug => _isDebug;

    public bool IsFakeShop => _isFakeShop;

    private static readonly RuntimeLocal<bool> FirstStartIn = new(static () => false);

    public static bool IsFirstStart
    {
        get => FirstStartIn.Value;
        set => FirstStartIn.Value = value;
    }

    /// <summary>The runtime switches; a missing asset is looked for again at every read.</summary>
    public RuntimeConsoleConfig? RuntimeConfig => _runtimeConsoleConfig ??= RuntimeConsoleConfig.Load();

    public int MusicChannel => _idMusic;

    /// <summary>
    /// The debug arguments hold only in a development build. Elsewhere the state is forced to Menu
    /// and both flags are cleared, so listeners already registered hear the debug state first and
    /// then Menu. A null config is not final: RuntimeConfig loads one at its next read.
    /// </summary>
    public void Init(bool isDebug, bool isFakeShop, StateGameEnum debugGameState, AudioClip? musicAudioClip, float musicValue, RuntimeConsoleConfig? load)
    {
        _runtimeConsoleConfig = load;
        _isDebug = isDebug;
        _isFakeShop = isFakeShop;
        SetStateGame(debugGameState);
        _idMusic = SoundService.NoChannel;
        if (!EngineRuntime.Require.Application.IsDevelopmentBuild)
        {
            SetStateGame(StateGameEnum.Menu);
            _isDebug = false;
            _isFakeShop = false;
        }

        if (musicAudioClip is not null)
        {
            _idMusic = EngineRuntime.Require.Sound.PlayMusic(musicAudioClip, musicValue, loop: true, persist: true, fadeIn: 0, fadeOut: 0);
        }

        // Arms the reminder check in OnUpdate, which does nothing until Init has run.
        _isNeedCheckPush = true;
    }

    public void SetStateGame(StateGameEnum stateGame)
    {
        // Stored before the listeners are called, so one that reads CurrentStateGame sees the new
        // state. Setting the same state again notifies them again.
        CurrentStateGame = stateGame;
        // An index loop tolerates a listener that adds another during its callback, and the new
        // one is called in the same pass; foreach would throw.
        for (var i = 0; i < _changeStatesListeners.Count; i++)
        {
            _changeStatesListeners[i].OnChangeState(stateGame);
        }
    }

    public void AddStateListener(IChangeState listener)
    {
        // Adding a listener twice has no effect, so it is called once per change. It is not told
        // the current state on joining.
        if (!_changeStatesListeners.Contains(listener))
        {
            _changeStatesListeners.Add(listener);
        }
    }

    /// <summary>Removes a state listener.</summary>
    public void RemoveProgressListener(IChangeState listener) => _changeStatesListeners.Remove(listener);

    /// <summary>
    /// Starts a play in the scene already loaded, without loading one. The state is set first, so
    /// listeners react before the play begins.
    /// </summary>
    public void StartGame(StateGameEnum gameState)
    {
        SetStateGame(gameState);
        StartSceneGame();
    }

    /// <summary>State Menu, then the next scene that finishes loading gets its menu started.</summary>
    public void RestoreMenu()
    {
        SetStateGame(StateGameEnum.Menu);
        // Must be called before the load finishes, because the handler waits for the next
        // SceneLoaded event.
        EngineRuntime.Require.Scenes.SceneLoaded += OnSceneLoadedMenu;
    }

    /// <summary>The next scene that finishes loading gets its play prepared; the state stays.</summary>
    public void ActivateSimpleGameOnScene() => EngineRuntime.Require.Scenes.SceneLoaded += OnSceneLoadedGame;

    public void ClearCurrentMainGame() => SetStateGame(StateGameEnum.Menu);

    /// <summary>
    /// Loads the same scene as LoadMenu but leaves the state as it is, so a caller that wants a
    /// play must have set the state beforehand.
    /// </summary>
    public void LoadSimpleGame() => EngineRuntime.Require.Scenes.Load(SceneNames.Loading);

    public void LoadMenu()
    {
        SetStateGame(StateGameEnum.Menu);
        EngineRuntime.Require.Scenes.Load(SceneNames.Loading);
    }

    protected override void OnCreate()
    {
        // Surviving scene loads keeps the music channel, the listeners and the SceneLoaded
        // handlers on one object. The listener list is replaced here, so listeners have to be
        // added after creation.
        GameObject.KeepAcrossScenes();
        _idMusic = SoundService.NoChannel;
        _changeStatesListeners = new List<IChangeState>();
    }

    protected override void OnStart() => StartRoutine(DefferGameStart());

    protected override void OnUpdate()
    {
        if (!_isNeedCheckPush)
        {
            return;
        }

        var now = EngineRuntime.Require.LocalNow;
        if (now.Hour == 18 && now.Minute >= 58)
        {
            ScheduleReminder();
            _isNeedCheckPush = false;
        }
    }

    /// <summary>The daily reminder: the product name, the text of "push_1", at 19:00.</summary>
    internal static void ScheduleReminder() =>
        NotificationManager.CreateSpecificTimeNotification(
            EngineRuntime.Require.Application.ProductName,
            KelLocalizationManager.Instance.GetLocalText(TextKeys.PUSH_1),
            19);

    private IEnumerator<object?> DefferGameStart()
    {
        yield return Wait.EndOfFrame;
        // Read after the wait, so a state set by Init earlier in the same frame decides what
        // starts.
        if (CurrentStateGame != StateGameEnum.Menu)
        {
            StartSceneGame();
        }
        else
        {
            StartSceneMenu();
        }

        yield return Wait.EndOfFrame;
    }

    private IEnumerator<object?> DefferRestoreMenu()
    {
        yield return Wait.EndOfFrame;
        StartSceneMenu();
    }

    private IEnumerator<object?> DefferActivateGameOnSceneGame()
    {
        yield return Wait.EndOfFrame;
        StartSceneGame();
    }

    private void OnSceneLoadedMenu(Scene scene)
    {
        // Unhooks itself first, as otherwise every later scene load would start the menu again.
        // The start is put off to the end of the frame, when the new scene is searched.
        EngineRuntime.Require.Scenes.SceneLoaded -= OnSceneLoadedMenu;
        StartRoutine(DefferRestoreMenu());
    }

    private void OnSceneLoadedGame(Scene scene)
    {
        // One-shot like the menu's handler: left attached, it would start a play in each scene
        // loaded afterwards.
        EngineRuntime.Require.Scenes.SceneLoaded -= OnSceneLoadedGame;
        StartRoutine(DefferActivateGameOnSceneGame());
    }

    private static void StartSceneGame()
    {
        // Searched anew at each start because the play belongs to the scene and changes with it.
        // If none is found, an error is logged and the state stays as it was set.
        var game = EngineRuntime.Require.FindFirst<IGame>();
        if (game is null)
        {
            Log.Error(GameNotFound);
            return;
        }

        game.StartGame();
    }

    private static void StartSceneMenu()
    {
        var menu = EngineRuntime.Require.FindFirst<IMenu>();
        if (menu is null)
        {
            Log.Error(MenuNotFound);
            return;
        }

        menu.StartMenu();
    }
}
