using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Shapes;
using CookieCarver.Game.UI;
using static CookieCarver.Game.UI.UiBuilder;

namespace CookieCarver.Game.Content;

/// <summary>
/// The cookie a picture or outline would make, shown on its plate under the game's own camera, with a
/// caption naming the file, its fineness and its pieces: a designer sees it before playing it. Nothing
/// can be carved here; another file dropped onto it is shown instead. With a screenshot asked for, or with no
/// window, the preview closes itself after a few frames.
/// </summary>
public static class CookiePreview
{
    public const string SceneName = "preview";

    /// <summary>Frames drawn before a preview with a screenshot closes: enough for the camera to settle.</summary>
    public const int ScreenshotFrames = 5;

    /// <summary>
    /// One line about the cookie, as the caption and the console show it. It says which fineness is shown: the
    /// drawing's own, which cookies/ plays; --cookie plays it on the player's level, at that level's fineness
    /// where the drawing allows.
    /// </summary>
    public static string Describe(CookieFile cookie, CookieModel model)
    {
        var inner = model.PartsObject.Count(p => p.IsEnterPart);
        var thickened = cookie.Thickened ? ", thickened to carve" : string.Empty;
        return $"{cookie.Name}: {cookie.ChosenCells} pieces across, {model.PartsObject.Length:N0} pieces, {inner:N0} of them the shape to keep{thickened}. "
               + $"Shown as cookies/ plays it. Played on your level (with --cookie, or dropped), it cracks as that level does, at least {cookie.NeededCells} across.";
    }

    /// <param name="told">Hears each caption shown: a run with no window prints it, the player's only answer.</param>
    public static void Install(EngineRuntime runtime, CookieFile cookie, bool closeSoon, Action<string>? told = null)
    {
        var shown = cookie;
        runtime.Scenes.AddScene(SceneName, _ => Build(shown, closeSoon, told));

        // Another file dropped onto the preview is shown in its place, so a designer can try drawing after drawing.
        runtime.FilesDropped += paths =>
        {
            if (CookieDrops.TryTake(paths, out var next))
            {
                shown = next;
                runtime.Scenes.Load(SceneName);
            }
        };
        runtime.Scenes.LoadFirst();
    }

    private static void Build(CookieFile cookie, bool closeSoon, Action<string>? told)
    {
        GameScenes.BuildCameraAndLight();
        var world = new GameObject("World");
        GameScenes.BuildPlate(world.Transform);
        var template = CookieFactory.Build(cookie.Shape, cookie.ChosenCells, null, seed: CookieFactory.StableSeed(cookie.Name));
        var model = GameObject.Instantiate(template, world.Transform);

        // Only on show: no needle, no progress, no sounds.
        model.Enabled = false;

        var canvas = new GameObject("Caption");
        canvas.AddComponent<Canvas>();
        var text = Text(canvas.Transform, "Text", BoldFont, 34f, Palette.CreamLight);
        Place(text.GameObject, Top, new Vector2(660f, 200f), new Vector2(0f, -60f));
        text.Text = Describe(cookie, model);
        Log.Info(text.Text);
        told?.Invoke(text.Text);
        if (closeSoon)
        {
            canvas.AddComponent<CloseAfterFrames>().Frames = ScreenshotFrames;
        }
    }

    /// <summary>Asks the program to end after a number of frames.</summary>
    internal sealed class CloseAfterFrames : Component
    {
        public int Frames { get; set; }

        protected override void OnUpdate()
        {
            if (--Frames <= 0)
            {
                EngineRuntime.Require.Application.Quit();
            }
        }
    }
}
