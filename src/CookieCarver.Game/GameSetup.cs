using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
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
        DesktopServices.Open(runtime, options, notifier);
        GameScenes.Register(runtime.Scenes);
        if (options.Autoplay)
        {
            AutoPlayer.Attach(runtime);
        }

        runtime.Scenes.LoadFirst();
    }
}
