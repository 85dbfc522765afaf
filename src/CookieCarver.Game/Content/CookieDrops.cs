using CookieCarver.Engine;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Core;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Localization;
using CookieCarver.Game.Shapes;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;
using CookieCarver.Platform;

namespace CookieCarver.Game.Content;

/// <summary>
/// A picture or outline dropped onto the window becomes the cookie at once: the attempt restarts on it
/// (in play it goes straight back into play), and a toast names it. While an attempt is over, while an
/// advert, the exit prompt or a purchase is up, or while the game scene is not loaded, it waits for the
/// next attempt instead. A file that cannot become a cookie changes nothing; the toast says why.
/// </summary>
public static class CookieDrops
{
    /// <summary>How long the toast stays: long enough to read why a file was refused.</summary>
    public const float ToastSeconds = 3.5f;

    public static void Attach(EngineRuntime runtime) => runtime.FilesDropped += Handle;

    /// <summary>
    /// The cookie among dropped files: the first picture or outline by its name, else the first file. When it
    /// cannot become one, the log says why and a toast says which problem it is.
    /// </summary>
    public static bool TryTake(IReadOnlyList<string> paths, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out CookieFile? cookie)
    {
        cookie = null;
        if (paths.Count == 0)
        {
            return false;
        }

        var path = paths.FirstOrDefault(CookieFile.IsCookieFileName) ?? paths[0];
        if (OwnCookieFiles.TryLoad(path, out cookie, out var refusal))
        {
            return true;
        }

        Log.Error($"The dropped file cannot become a cookie: {refusal}");
        ToastLayer.Show(ScreenText.Format(TextKeys.COOKIE_REFUSED, CookieFile.Summary(refusal)), ToastSeconds);
        return false;
    }

    public static void Handle(IReadOnlyList<string> paths)
    {
        // On the drawing board a dropped file is opened to be changed, not played.
        if (paths.Count > 0 && GUIController.IsAwake && GUIController.Instance.FoundScreen<ScreenBoard>() is { IsShowed: true } board)
        {
            board.OpenFile(paths.FirstOrDefault(CookieFile.IsCookieFileName) ?? paths[0]);
            return;
        }

        if (!TryTake(paths, out var cookie))
        {
            return;
        }

        GameScenes.StandIn.Use(cookie);
        var now = CanRestartNow();
        var soon = now || IsPreparing();
        Log.Info($"{cookie.Name} is your own cookie {(soon ? "from this attempt" : "from the next attempt")}.");
        ToastLayer.Show(ScreenText.Format(soon ? TextKeys.COOKIE_DROPPED : TextKeys.COOKIE_NEXT, cookie.Name), ToastSeconds);
        if (now)
        {
            var manager = GameManager.Instance;
            manager.NeedSkipMenu = manager.CurrentStateGame == StateGameEnum.Game;
            manager.LoadSimpleGame();
        }
    }

    /// <summary>The game scene is up but its cookie not yet placed: the attempt being prepared takes the new one.</summary>
    private static bool IsPreparing() => CookieGame.IsAwake && CookieGame.Instance.LevelController?.CurrentCookieModel is null;

    private static bool CanRestartNow() =>
        EngineRuntime.Current is { } runtime
        && runtime.Clock.TimeScale > 0f
        && EngineRuntime.Require.Ads.Showing is null
        && EngineRuntime.Require.Store.Pending is null
        && GameManager.IsAwake
        && CookieGame.IsAwake
        && !CookieGame.Instance.IsEndGame
        && CookieGame.Instance.LevelController?.CurrentCookieModel is not null;
}
