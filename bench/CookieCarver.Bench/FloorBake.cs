/*
 * Steps the game headless until a level's cookie stands on the plate, then merges its render
 * batches into one vertex and index buffer, stored with the camera that sees it. BakeToFile calls
 * Bake and writes the result into the caller's folder; Bake drives the engine and leaves the
 * merging to Join. The game is reached through statics such as CookieGame.Instance and GameScenes,
 * so bakes must run one after another, and Bake resets the scenes both before installing the game
 * and on its way out.
 */
using System.Numerics;
using CookieCarver.Desktop.Rendering;
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Rendering;
using CookieCarver.Floor;
using CookieCarver.Game;
using CookieCarver.Game.Content;
using CookieCarver.Game.Gameplay;

namespace CookieCarver.Bench;

/// <summary>
/// The floor's picture taken from the game itself: the level's cookie baked into one mesh exactly as the
/// window batches it (same vertices, triangles and lit colours), seen through the game's camera at the
/// window's size once the level stands behind the menu.
/// </summary>
internal static class FloorBake
{
    public static FloorScene Bake(int level, int width, int height)
    {
        var folder = WindowRun.NewFolder("cc-floor-bake-");
        try
        {
            // The profile goes into the folder before the game is installed, because the same
            // folder is then passed as its data directory.
            WindowRun.PrepareReturningPlayer(folder, level);
            _ = Desktop.LaunchOptions.TryParse(["--headless", "--fixed-step", "--data-dir", folder], out var options, out _);
            var runtime = new EngineRuntime(options.Host.ToApplicationInfo()) { ScreenWidth = width, ScreenHeight = height };
            runtime.Log.Enabled = false;
            // With the fixed step, a fixed seed keeps the random draws the same from one bake of a
            // level to the next.
            runtime.Random.Seed(1);
            var host = new HeadlessHost(runtime, options.Host.FixedStep);
            GameScenes.Reset();
            GameSetup.Install(runtime, options.Game);
            // IsAwake is tested first, so Instance is only read once the game is awake.
            for (var i = 0; i < 3000 && !(CookieGame.IsAwake && CookieGame.Instance.LevelController?.CurrentCookieModel is not null); i++)
            {
                host.Step();
            }

            // The loop also ends when its 3000 steps run out, so the condition is tested again.
            if (!CookieGame.IsAwake || CookieGame.Instance.LevelController?.CurrentCookieModel is null)
            {
                throw new InvalidOperationException($"Level index {level} never stood on the plate.");
            }

            // The camera settles to the window's shape and the banner within a few frames.
            for (var i = 0; i < 60; i++)
            {
                host.Step();
            }

            // The view is read after settling and before batching, since the lit colours depend on
            // its position.
            var view = CameraView.Of(runtime);
            var world = RenderWorld.Of(runtime);
            var batches = new BatchSet { Lighting = new BatchLighting(world.Light, view.Position, BatchLighting.DefaultGloss) };
            batches.Sync(world.Renderers);
            var scene = Join(batches.Chunks, view, width, height);
            runtime.Shutdown();
            return scene;
        }
        finally
        {
            GameScenes.Reset();
            WindowRun.DeleteFolder(folder);
        }
    }

    private static FloorScene Join(IReadOnlyList<BatchChunk> chunks, CameraView view, int width, int height)
    {
        var vertices = chunks.Sum(c => c.VertexCount);
        var indexCount = chunks.Sum(c => c.IndexCount);
        // Indices are 16-bit, and the cast below would wrap silently on a vertex number too large
        // for them.
        if (vertices is 0 or > BatchChunk.MaxVertices)
        {
            throw new InvalidOperationException($"The level's batches hold {vertices} vertices; the floor draws one mesh of up to {BatchChunk.MaxVertices}.");
        }

        var positions = new float[vertices * 3];
        var colors = new byte[vertices * 4];
        var indices = new ushort[indexCount];
        int v = 0, n = 0;
        foreach (var chunk in chunks)
        {
            Array.Copy(chunk.Positions, 0, positions, v * 3, chunk.VertexCount * 3);
            Array.Copy(chunk.LitColors, 0, colors, v * 4, chunk.VertexCount * 4);
            for (var i = 0; i < chunk.IndexCount; i++)
            {
                // Each chunk numbers its vertices from zero, so after a first chunk of 100
                // vertices, index 5 of the second becomes 105.
                indices[n + i] = (ushort)(chunk.Indices[i] + v);
            }

            v += chunk.VertexCount;
            n += chunk.IndexCount;
        }

        var background = view.Background;
        return new FloorScene(width, height, view.Position, view.Forward, view.Up, view.FieldOfView, view.Near, view.Far,
            [background.R, background.G, background.B, 255], positions, colors, indices);
    }

    /// <summary>Writes the level's floor scene to a file for the floor program, and says what it holds.</summary>
    public static string BakeToFile(int level, int width, int height, string folder)
    {
        var scene = Bake(level, width, height);
        var path = Path.Combine(folder, $"floor-{level}-{width}x{height}.mesh");
        scene.Write(path);
        Console.WriteLine($"Floor: level index {level}, {scene.Positions.Length / 3} vertices, {scene.Indices.Length / 3} triangles, camera at {Format(scene.Position)}.");
        return path;
    }

    private static string Format(Vector3 v) => FormattableString.Invariant($"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})");
}
