using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Logging;
using CookieCarver.Game;
using CookieCarver.Game.Content;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;

namespace CookieCarver.Bench;

/// <summary>The real game, headless, with a profile that starts at a chosen level and the attempt under way.</summary>
internal sealed class BenchGame : IDisposable
{
    private readonly string _folder;

    public BenchGame(int levelIndex)
    {
        _folder = Path.Combine(Path.GetTempPath(), "cc-bench-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        var profile = new GameData();
        profile.PlayerData.IdLastLevel = levelIndex;
        File.WriteAllText(Path.Combine(_folder, "MainProfile.json"), ProfileCodec.Encode(profile));
        Log.Enabled = false;
        GameRandom.Seed(7);
        Runtime = new EngineRuntime(new ApplicationInfo { DataFolder = _folder, SystemLanguage = "English" });
        Host = new HeadlessHost(Runtime);
        LaunchOptions.TryParse(["--headless"], out var options, out _);
        GameSetup.Install(Runtime, options);
        Host.RunUntil(() => CookieGame.IsAwake && CookieGame.Instance.LevelController?.CurrentCookieModel is not null);

        // Past the menu: into the attempt, as the play button would.
        Host.RunSeconds(3f);
        if (!CookieGame.Instance.InputController!.IsInit)
        {
            CookieGame.Instance.Play();
        }

        Host.Step();
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public CookieGame Game => CookieGame.Instance;

    public CookieModel Cookie => Game.LevelController!.CurrentCookieModel!;

    /// <summary>The screen point that aims the needle at a point on the cookie.</summary>
    public Vector2 PointerFor(Vector3 world)
    {
        var inputs = Game.InputController!;
        var screen = inputs.Camera!.WorldToScreenPoint(world with { Y = CookieFactory.Thickness });
        var offset = inputs.AimPoint(Vector2.Zero);
        return new Vector2(screen.X - offset.X, screen.Y - offset.Y);
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        GameScenes.Reset();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
