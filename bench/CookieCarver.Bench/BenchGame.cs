/*
 * Starts a headless game in a throwaway temp folder and hands it to benchmarks ready to carve. The
 * constructor lays out the folder, installs the game and steps the host until a cookie exists and
 * input is ready; callers then drive frames through the host and get pointer positions for points
 * on the cookie. The game is reached through the static CookieGame.Instance, so keep one instance
 * alive at a time and dispose it before making the next.
 */
using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Storage;
using CookieCarver.Game;
using CookieCarver.Game.Content;
using CookieCarver.Game.Gameplay;

namespace CookieCarver.Bench;

/// <summary>
/// The real game, headless, playing one level made for the bench: a cookie cut about
/// <c>cells</c> pieces across (25 gives about 500 pieces, 80 about 5,000), the attempt under way.
/// </summary>
internal sealed class BenchGame : IDisposable
{
    private readonly string _folder;

    public BenchGame(int cells)
    {
        _folder = Path.Combine(Path.GetTempPath(), "cc-bench-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        var assets = Path.Combine(_folder, "assets");
        CopyFolder(Assets.DefaultRoot, assets);
        // Written after the copy so that it replaces any Levels.json brought over, leaving a
        // single level whose piece count depends only on the argument.
        File.WriteAllText(
            Path.Combine(assets, "Levels.json"),
            "{\"minRandom\":0,\"addMoney\":[1,3],\"levels\":[{\"name\":\"bench\",\"cells\":" + cells
            + ",\"winPercent\":100,\"lossPercent\":100,\"shape\":{\"kind\":\"circle\",\"radius\":0.3}}]}");
        Runtime = new EngineRuntime(new ApplicationInfo { DataFolder = _folder, SystemLanguage = "English", AssetsFolder = assets });
        Runtime.Log.Enabled = false;
        Runtime.Random.Seed(7);
        Host = new HeadlessHost(Runtime);
        _ = Desktop.LaunchOptions.TryParse(["--headless"], out var options, out _);
        Runtime.Prefs.SetInt(CookieCarver.Game.Policy.PolicyManager.PREFS_KEY, 1);
        GameSetup.Install(Runtime, options.Game);
        Host.RunUntil(() => CookieGame.IsAwake && CookieGame.Instance.LevelController?.CurrentCookieModel is not null);

        // Instance is read without an IsAwake check here, which holds only because the wait above
        // has already seen the game awake.
        Host.RunUntil(() => CookieGame.Instance.InputController!.IsInit);
        Host.RunSeconds(1f);
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public CookieGame Game => CookieGame.Instance;

    public CookieModel Cookie => Game.LevelController!.CurrentCookieModel!;

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            // Copy without overwrite throws if the file exists, so the target must be fresh, as
            // the GUID-named folder ensures.
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var folder in Directory.GetDirectories(from))
        {
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }

    /// <summary>The screen point that aims the needle at a point on the cookie.</summary>
    public Vector2 PointerFor(Vector3 world)
    {
        var inputs = Game.InputController!;
        var screen = inputs.Camera!.WorldToScreenPoint(world with { Y = CookieFactory.Thickness });
        // Aiming from zero yields the needle's offset from the pointer, and subtracting it undoes
        // that shift: with an offset of (0, 80), a target at (270, 480) needs the pointer at (270,
        // 400).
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
