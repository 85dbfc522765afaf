/*
 * Starts a background load of the scene named by SceneName and shows its progress as a row of lit
 * bubbles. OnStart launches the Loading routine, which restores the menu, clears the bubbles and
 * starts the load. OnUpdate redraws the bubbles from the load's progress for as long as the
 * routine keeps the operation in asyncLoad.
 */
using System.Globalization;
using CookieCarver.Engine;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Scenes;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Core;

namespace CookieCarver.Game.UI;

/// <summary>The loading scene's display: brings up the menu of the next scene and lights bubbles while the game scene loads.</summary>
public class ScreenLoadingScene : Component
{
    public const string GAME_SCENE_NAME = SceneNames.Game;

    [EditorField]
    internal Label? _loadingPercentsText;

    [EditorField]
    internal Image[] _bubbleItems = Array.Empty<Image>();

    /// <summary>
    /// Scales the load's progress before it reaches the bubbles, so at 0.4 a complete load counts
    /// as 0.4, not 1.
    /// </summary>
    [EditorField]
    internal float _helperGameValue = 0.4f;

    private SceneLoadOperation? asyncLoad;
    private float _helperValue;

    /// <summary>
    /// Loading reads this after its first yield, so a later change does not alter which scene is
    /// loaded.
    /// </summary>
    public string SceneName { get; set; } = GAME_SCENE_NAME;

    public float LitValue { get; private set; }

    public void Configure(Image[] bubbles, float helperGameValue = 0.4f)
    {
        _bubbleItems = bubbles;
        _helperGameValue = helperGameValue;
    }

    /// <summary>Bare bubble objects get an image each, so scenes built without visuals still light them.</summary>
    public void Configure(GameObject[] bubbles, float helperGameValue = 0.4f)
    {
        var images = new Image[bubbles.Length];
        for (var i = 0; i < bubbles.Length; i++)
        {
            images[i] = bubbles[i].GetComponent<Image>() ?? bubbles[i].AddComponent<Image>();
        }

        Configure(images, helperGameValue);
    }

    /// <summary>Bubble i (from 1) of n is lit exactly when the value reaches i / (n + 1).</summary>
    public void ChangeVisualLoad(float value)
    {
        LitValue = value;
        var n = _bubbleItems.Length;
        for (var i = 0; i < n; i++)
        {
            // With three bubbles the thresholds are 0.25, 0.5 and 0.75, so 0.4 lights only the
            // first. A lower value puts bubbles out again, and null slots are skipped.
            _bubbleItems[i]?.GameObject.SetActive(value >= (i + 1) / (float)(n + 1));
        }
    }

    public void UpdatePercentsText(float value)
    {
        if (_loadingPercentsText is not null)
        {
            // The number is not rounded: 0.125 gives 12.5, with the current culture's decimal
            // separator.
            _loadingPercentsText.Text = string.Format(CultureInfo.CurrentCulture, "{0}%", value * 100f);
        }
    }

    protected override void OnStart() => StartRoutine(Loading());

    protected override void OnUpdate()
    {
        if (asyncLoad is not null)
        {
            ChangeVisualLoad(_helperValue * asyncLoad.Progress);
        }
    }

    private IEnumerator<object?> Loading()
    {
        yield return null;
        GameManager.Instance.RestoreMenu();
        ChangeVisualLoad(0);
        _helperValue = _helperGameValue;
        if (string.IsNullOrEmpty(SceneName))
        {
            Log.Error("Loading scene is empty! Stopped.");
            yield break;
        }

        asyncLoad = EngineRuntime.Require.Scenes.LoadInBackground(SceneName);
        yield return null;
        ChangeVisualLoad(_helperValue);
        // Clearing the operation stops OnUpdate from overwriting the value just shown.
        asyncLoad = null;
    }
}
