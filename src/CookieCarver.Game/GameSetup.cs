using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Content;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Services;
using CookieCarver.Platform.Notifications;

namespace CookieCarver.Game;

/// <summary>Puts the game into a fresh engine: its scenes, its random seed, and the first scene.</summary>
public static class GameSetup
{
    /// <param name="notifier">The desktop's notification service for due reminders; none keeps them in the game.</param>
    public static void Install(EngineRuntime runtime, LaunchOptions options, IDesktopNotifier? notifier = null)
    {
        if (options.Seed is { } seed)
        {
            GameRandom.Seed(seed);
        }

        SimulatedServices.Apply(options, AdsSetup.Settings);
        runtime.PointerRouter ??= new UiPointerRouter(runtime);
        runtime.FocusRouter ??= new UiFocusNavigator(runtime) { FreeAim = InputsController.IsAiming };
        if (options.PreviewFile is { } preview)
        {
            InstallPreview(runtime, options, preview);
            return;
        }

        GameScenes.StandIn.Use(null);
        if (options.CookieFile is { } file)
        {
            if (CookieFile.TryLoad(file, out var cookie, out var refusal))
            {
                GameScenes.StandIn.Use(cookie);
                Log.Info($"{cookie.Name} is your own cookie for the next level.");
            }
            else
            {
                Log.Error($"--cookie: {refusal}");
            }
        }

        CookieDrops.Attach(runtime);
        DesktopServices.Open(runtime, options, notifier);
        GameScenes.Register(runtime.Scenes);
        if (options.Autoplay)
        {
            AutoPlayer.Attach(runtime);
        }

        runtime.Scenes.LoadFirst();
    }

    /// <summary>Whether the files the command line names can become cookies; when not, the line to show.</summary>
    public static bool CheckCookieFiles(LaunchOptions options, out string refusal)
    {
        foreach (var (option, file) in new[] { ("--cookie", options.CookieFile), ("--preview", options.PreviewFile) })
        {
            if (file is not null && !CookieFile.TryLoad(file, out _, out var why))
            {
                refusal = $"{option}: {why}";
                return false;
            }
        }

        refusal = string.Empty;
        return true;
    }

    private static void InstallPreview(EngineRuntime runtime, LaunchOptions options, string file)
    {
        if (!CookieFile.TryLoad(file, out var cookie, out var refusal))
        {
            Log.Error($"--preview: {refusal}");
            runtime.Application.Quit();
            return;
        }

        CookiePreview.Install(runtime, cookie, closeSoon: options.ScreenshotPath is not null || options.Headless);
    }
}
