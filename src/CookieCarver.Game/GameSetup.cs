using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Content;

namespace CookieCarver.Game;

/// <summary>Puts the game into a fresh engine: its scenes, its random seed, and the first scene.</summary>
public static class GameSetup
{
    public static void Install(EngineRuntime runtime, LaunchOptions options)
    {
        if (options.Seed is { } seed)
        {
            GameRandom.Seed(seed);
        }

        SimulatedServices.Apply(options, AdsSetup.Settings);
        runtime.PointerRouter ??= new UiPointerRouter(runtime);
        GameScenes.Register(runtime.Scenes);
        if (options.Autoplay)
        {
            AutoPlayer.Attach(runtime);
        }

        runtime.Scenes.LoadFirst();
    }
}
