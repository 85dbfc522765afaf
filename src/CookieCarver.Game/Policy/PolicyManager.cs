using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Game.Localization;

namespace CookieCarver.Game.Policy;

/// <summary>
/// The first scene's gate. Once the privacy policy has been accepted it loads the next scene in build order
/// as soon as it is created; until then it shows the popup and moves on when the player taps OK. The
/// acceptance is kept in the small settings store and never asked for again.
/// </summary>
public sealed class PolicyManager : Component
{
    public const string PREFS_KEY = "PrivacyPolicyAccepted";

    /// <summary>The policy address the game ships with.</summary>
    public const string DEFAULT_PRIVACY_URL = "https://example.com/privacy";

    [EditorField]
    public KelTextSource? textSource;

    [EditorField]
    public PolicyView? view;

    [EditorField]
    public PolicyViewOrientation viewOrientation = PolicyViewOrientation.Portrait;

    /// <summary>The address of the policy, the only one the popup's link opens.</summary>
    [EditorField]
    public string urlLink = DEFAULT_PRIVACY_URL;

    [EditorField]
    public PolicyTypeStyleEnum typeStyle = PolicyTypeStyleEnum.Light;

    [EditorField]
    public bool showOnIos = true;

    [EditorField]
    public bool skipPolicy;

    [EditorField]
    public List<PolicyViewStyle> styles = new();

    private bool? m_isPolicyAccepted;
    private bool _nextSceneRequested;
    private bool _nextScenePrepared;
    private bool _loadWhenPrepared;
    private bool _firstFrameDone;

    /// <summary>
    /// Builds a part of what the next scene needs, one call a frame from the gate's second frame on (the first already
    /// follows the game's setup; the calls come while the player reads the policy, or at once for a player who has
    /// accepted it), and says true once it is all there; the next scene is loaded only in a frame after that. None:
    /// the next scene is loaded as soon as it may be.
    /// </summary>
    public Func<bool>? PrepareNextScene { get; set; }

    /// <summary>True once the next scene has been asked for.</summary>
    public bool IsLeaving => _nextSceneRequested;

    private bool IsPolicyAccepted
    {
        get
        {
            m_isPolicyAccepted ??= EngineRuntime.Require.Prefs.GetInt(PREFS_KEY, 0) == 1;
            return m_isPolicyAccepted.Value;
        }

        set
        {
            var prefs = EngineRuntime.Require.Prefs;
            prefs.SetInt(PREFS_KEY, value ? 1 : 0);

            // Written at once: an acceptance lost to a crash would ask the player again.
            prefs.Flush();
            m_isPolicyAccepted = value;
        }
    }

    /// <summary>The back key does nothing on the gate: the game is not closed from here.</summary>
    public void QuitApplication()
    {
    }

    /// <summary>The style of <see cref="typeStyle"/>, else the first one; none when there are no styles.</summary>
    public PolicyViewStyle? ChooseStyle()
    {
        foreach (var style in styles)
        {
            if (style is not null && style.typeStyle == typeStyle)
            {
                return style;
            }
        }

        return styles.Count > 0 ? styles[0] : null;
    }

    protected override void OnCreate() => TryLoadNextScene();

    protected override void OnStart()
    {
        // Passing straight through: the popup would only flash for the frame the scene has left.
        if (_nextSceneRequested || view is null)
        {
            return;
        }

        textSource ??= new KelTextSource(TextResources.POLICY);
        view.Init(viewOrientation, ChooseStyle(), urlLink, textSource);
        view.OnUserAcceptsPolicy = AcceptPolicy;
    }

    private void TryLoadNextScene()
    {
        if (_nextSceneRequested || (!skipPolicy && !IsPolicyAccepted))
        {
            return;
        }

        _nextSceneRequested = true;
        if (PrepareNextScene is null)
        {
            LoadNextScene();
        }
        else
        {
            _loadWhenPrepared = true;
        }
    }

    protected override void OnUpdate()
    {
        // The frame that finishes preparing is not also the one that builds the next scene.
        if (_loadWhenPrepared && _nextScenePrepared)
        {
            _loadWhenPrepared = false;
            LoadNextScene();
            return;
        }

        if (PrepareNextScene is { } prepare && !_nextScenePrepared && _firstFrameDone)
        {
            _nextScenePrepared = prepare();
        }

        _firstFrameDone = true;
    }

    private static void LoadNextScene()
    {
        var scenes = EngineRuntime.Require.Scenes;
        scenes.Load(scenes.ActiveScene.BuildIndex + 1);
    }

    private void AcceptPolicy()
    {
        IsPolicyAccepted = true;
        TryLoadNextScene();
    }
}
