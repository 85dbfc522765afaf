/*
 * Owns the list of screens and decides which are visible, in what order they are drawn and which
 * one gets the back key. OnCreate prepares the canvas and the empty list, then OnStart fills it
 * from templates and from screens already placed in the scene. The generic methods look a screen
 * up through Require and pass it to the overload that does the work. Showing, hiding, pushing and
 * popping end in SortByLayer, and OnUpdate relies on that order to find the topmost screen.
 */
using CookieCarver.Engine;
using CookieCarver.Engine.Input;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Core;
using CookieCarver.Game.Purchases;
using CookieCarver.Game.UI.Screens;
using CookieCarver.Platform;

namespace CookieCarver.Game.UI;

/// <summary>
/// The scene's screens: made from templates at start, found by exact type, shown and hidden with their
/// animations, kept in drawing order by layer, optionally stacked, and handed the device back key.
/// </summary>
public sealed class GUIController : Singleton<GUIController>
{
    /// <summary>
    /// May be left null: OnCreate then uses the controller's own canvas, adding one if needed.
    /// </summary>
    [EditorField]
    public RectTransform? CanvasRectTransform;

    /// <summary>
    /// Parent of the copies made from templates; when null, the controller's own object is the
    /// parent.
    /// </summary>
    [EditorField]
    public GameObject? screensRoot;

    /// <summary>
    /// Screens already in the scene. OnStart lists and shows them, unlike template copies, which
    /// start inactive; null entries are skipped.
    /// </summary>
    [EditorField]
    public GUIScreen[] currentScreens = Array.Empty<GUIScreen>();

    /// <summary>
    /// Each template needs a GUIScreen on its root, or its copy is destroyed with a warning. Null
    /// entries are skipped.
    /// </summary>
    [EditorField]
    public GameObject[] screenPrefabs = Array.Empty<GameObject>();

    /// <summary>
    /// Kept in drawing order by SortByLayer, the last entry being topmost.
    /// </summary>
    private List<GUIScreen> screens = new();
    private Stack<GUIScreen> screenStack = new();

    public IReadOnlyList<GUIScreen> Screens => screens;

    public int CountScreenInStack => screenStack.Count;

    public T? FoundScreen<T>()
        where T : GUIScreen => (T?)FoundScreen(typeof(T));

    /// <summary>
    /// A subclass does not match its base type, which is what makes the cast in the generic
    /// overload hold. Screens no longer alive are passed over, and null means none was found.
    /// </summary>
    public GUIScreen? FoundScreen(Type typeScreen)
    {
        for (var i = 0; i < screens.Count; i++)
        {
            var screen = screens[i];
            if (screen.IsAlive && screen.GetType() == typeScreen)
            {
                return screen;
            }
        }

        return null;
    }

    public void ShowScreen<T>(bool hideAll = false)
        where T : GUIScreen
    {
        if (Require<T>() is { } screen)
        {
            ShowScreen(screen, hideAll);
        }
    }

    /// <summary>
    /// With hideAll, shown screens of other types are hidden and the stack is emptied, so a later
    /// PopScreen does nothing until something is pushed again.
    /// </summary>
    public void ShowScreen(GUIScreen screen, bool hideAll = false)
    {
        if (hideAll)
        {
            var type = screen.GetType();
            for (var i = 0; i < screens.Count; i++)
            {
                var other = screens[i];
                if (other.GetType() != type && other.IsShowed)
                {
                    other.Hide();
                }
            }

            screenStack.Clear();
        }

        screen.Show();
        SortByLayer();
    }

    public void HideScreen<T>()
        where T : GUIScreen
    {
        if (Require<T>() is { } screen)
        {
            HideScreen(screen);
        }
    }

    public void HideScreen(GUIScreen screen)
    {
        screen.Hide();
        SortByLayer();
    }

    public void PushScreen<T>(bool isPopup)
        where T : GUIScreen
    {
        if (Require<T>() is { } screen)
        {
            PushScreen(screen, isPopup);
        }
    }

    public void PushScreen(GUIScreen screen, bool isPopup)
    {
        // A full screen hides the stacked ones, while a popup leaves them visible. This comes
        // before Show, so a screen that is already on the stack still ends up shown.
        if (!isPopup)
        {
            foreach (var below in screenStack)
            {
                below.Hide();
            }
        }

        screen.Show();
        screenStack.Push(screen);
        var depth = 0;
        foreach (var stacked in screenStack)
        {
            stacked.OffsetZ = depth++;
        }

        SortByLayer();
    }

    public void PopScreen()
    {
        if (screenStack.Count == 0)
        {
            return;
        }

        screenStack.Pop().Hide();
        // The next screen is shown again only if a full screen had hidden it; under a popup it
        // stayed visible and needs no second Show.
        if (screenStack.Count > 0 && !screenStack.Peek().IsShowed)
        {
            screenStack.Peek().Show();
        }

        SortByLayer();
    }

    /// <summary>
    /// Returns the top of the stack whether it was pushed as a popup or not, or null when the stack
    /// is empty.
    /// </summary>
    public GUIScreen? GetTopPopupScreen() => screenStack.Count > 0 ? screenStack.Peek() : null;

    public void HideAll()
    {
        for (var i = 0; i < screens.Count; i++)
        {
            screens[i].Hide();
        }

        screenStack.Clear();
        SortByLayer();
    }

    /// <summary>
    /// Unlike HideAll, this skips screens that are not shown and leaves both the stack and the
    /// order as they are.
    /// </summary>
    public void HideScreenEvents()
    {
        for (var i = 0; i < screens.Count; i++)
        {
            if (screens[i].IsShowed)
            {
                screens[i].Hide();
            }
        }
    }

    protected override void OnCreate()
    {
        Instance = this;
        screens = new List<GUIScreen>();
        screenStack ??= new Stack<GUIScreen>();

        // The screens are drawn on the controller's own canvas unless the scene gave it one.
        if (CanvasRectTransform is null)
        {
            var canvas = GameObject.GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();
            CanvasRectTransform = canvas.GetComponent<RectTransform>();
        }
    }

    protected override void OnStart()
    {
        var parent = (screensRoot ?? GameObject).Transform;
        // Marks where the new copies begin, so the loop that switches them off does not touch
        // screens listed earlier.
        var made = screens.Count;
        for (var i = 0; i < screenPrefabs.Length; i++)
        {
            var template = screenPrefabs[i];
            if (template is null)
            {
                continue;
            }

            var copy = GameObject.Instantiate(template, parent);
            var screen = copy.GetComponent<GUIScreen>();
            if (screen is null)
            {
                Log.Warning("The screen template " + template.Name + " has no screen on its root.");
                GameObject.Destroy(copy);
                continue;
            }

            screens.Add(screen);
        }

        for (var i = made; i < screens.Count; i++)
        {
            screens[i].GameObject.SetActive(false);
        }

        for (var i = 0; i < currentScreens.Length; i++)
        {
            if (currentScreens[i] is { } placed)
            {
                screens.Add(placed);
                placed.Show();
            }
        }
    }

    protected override void OnUpdate()
    {
        if (!EngineRuntime.Require.Input.WasKeyPressed(Key.Back))
        {
            return;
        }

        // A store dialog or a full-screen advert lies over every screen, as the platform's own window
        // would: the back key is theirs (a dialog is cancelled, an advert closed once it may be), and
        // never reaches the screen beneath, where it could quit the game.
        if (EngineRuntime.Require.Store.Pending is not null)
        {
            if (StoreDialog.Current is { } dialog)
            {
                dialog.OnCancelButton();
            }
            else
            {
                EngineRuntime.Require.Store.Cancel();
            }

            return;
        }

        if (EngineRuntime.Require.Ads.Showing is not null)
        {
            AdOverlay.Current?.OnCloseButton();
            return;
        }

        // Searches from the end because the list ascends, so the topmost shown screen gets the
        // key. If none takes it, the exit message is shown.
        for (var i = screens.Count - 1; i >= 0; i--)
        {
            var screen = screens[i];
            if (screen.IsAlive && screen.IsShowed && !screen.IgnoreLastScreen)
            {
                screen.BackButton();
                return;
            }
        }

        ShowScreen<ScreenMessageExit>(hideAll: false);
    }

    /// <summary>
    /// Turns a missing screen into a warning and a null, so the generic callers do nothing instead
    /// of failing.
    /// </summary>
    private T? Require<T>()
        where T : GUIScreen
    {
        var screen = FoundScreen<T>();
        if (screen is null)
        {
            Log.Warning("Screen " + typeof(T).Name + " not found!");
        }

        return screen;
    }

    /// <summary>Ascending by layer plus stack offset, stable, then each screen drawn in list order.</summary>
    private void SortByLayer()
    {
        // An insertion sort that moves entries only past strictly greater keys, so equal ones keep
        // their order: keys 2a, 3, 2b become 2a, 2b, 3. List.Sort does not promise that.
        for (var i = 1; i < screens.Count; i++)
        {
            var screen = screens[i];
            var key = screen.SortKey;
            var j = i - 1;
            while (j >= 0 && screens[j].SortKey > key)
            {
                screens[j + 1] = screens[j];
                j--;
            }

            screens[j + 1] = screen;
        }

        for (var i = 0; i < screens.Count; i++)
        {
            if (screens[i].IsAlive)
            {
                screens[i].Transform.SetSiblingIndex(i);
            }
        }
    }
}
