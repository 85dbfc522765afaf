/*
 * Loads a baked scene, draws it frame after frame with no frame cap, and writes the timings at the
 * end. Main reads the scene before it opens a window, so a bad file ends the run with code 1 and
 * wrong arguments with code 2. The window must be open before the shader and mesh are loaded, and
 * the mesh arrays stay pinned until it has closed. One stopwatch times the whole loop, and
 * FrameReport formats the result.
 */
using System.Diagnostics;
using System.Globalization;
using CookieCarver.Desktop;
using CookieCarver.Desktop.Rendering;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace CookieCarver.Floor;

/// <summary>
/// The floor the game is judged against: a bare Raylib program that opens the same window, clears it and
/// draws one vertex-coloured mesh (the largest cookie, baked by the bench into a file) through a
/// pass-through shader and the game's camera. Whatever the game costs above this is the game's own.
/// Run by the bench: CookieCarver.Floor MESH_FILE FRAMES STATS_FILE. It writes its frame times in the
/// game's own format (see the desktop's frame timer), so both are read the same way.
/// </summary>
internal static unsafe class Program
{
    private const int EarlyFrames = FrameReport.EarlyFrames;

    public static int Main(string[] args)
    {
        if (args.Length != 3 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 1)
        {
            Console.Error.WriteLine("Usage: CookieCarver.Floor MESH_FILE FRAMES STATS_FILE");
            return 2;
        }

        FloorScene scene;
        try
        {
            // A truncated file lands in the catch below as well, since EndOfStreamException is an
            // IOException.
            scene = FloorScene.Read(args[0]);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The floor's mesh could not be read from '{args[0]}': {e.Message}");
            return 1;
        }

        var watch = Stopwatch.StartNew();
        var frameMs = new float[frames];
        var drawMs = new float[frames];
        var firstFrameAfterLaunch = 0.0;
        var lastPicture = 0.0;
        var longestWait = 0.0;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(scene.Width, scene.Height, "Floor");
        Raylib.SetTargetFPS(0);
        var shader = Raylib.LoadShaderFromMemory(PlainColourShader.VertexSource, PlainColourShader.FragmentSource);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        // The mesh holds raw pointers into these arrays, so the garbage collector must not move
        // them while Raylib can still use them.
        var positions = GCHandle.Alloc(scene.Positions, GCHandleType.Pinned);
        var colors = GCHandle.Alloc(scene.Colors, GCHandleType.Pinned);
        var indices = GCHandle.Alloc(scene.Indices, GCHandleType.Pinned);
        var mesh = new Mesh
        {
            VertexCount = scene.Positions.Length / 3,
            TriangleCount = scene.Indices.Length / 3,
            Vertices = (float*)positions.AddrOfPinnedObject(),
            Colors = (byte*)colors.AddrOfPinnedObject(),
            Indices = (ushort*)indices.AddrOfPinnedObject(),
        };
        Raylib.UploadMesh(ref mesh, dynamic: false);
        var camera = new Camera3D(scene.Position, scene.Position + scene.Forward, scene.Up, scene.FieldOfView, CameraProjection.Perspective);
        // The fourth background byte is read but not used; the clear colour is opaque.
        var background = new Color(scene.Background[0], scene.Background[1], scene.Background[2], (byte)255);

        var count = 0;
        while (count < frames && !Raylib.WindowShouldClose())
        {
            var start = watch.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            Raylib.BeginMode3D(camera);
            var width = Raylib.GetRenderWidth();
            var height = Raylib.GetRenderHeight();
            // BeginMode3D has just set matrices with Raylib's own clipping planes, so these two
            // calls must come after it and before DrawMesh, which uses the current ones. The field
            // of view is in degrees (60 becomes about 1.047 radians), and Math.Max avoids dividing
            // by a zero height.
            Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(scene.FieldOfView * MathF.PI / 180f, width / (float)Math.Max(1, height), scene.Near, scene.Far));
            Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(scene.Position, scene.Position + scene.Forward, scene.Up));
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            var end = watch.Elapsed.TotalMilliseconds;
            // Frame 0 has no earlier picture to measure from, so the waits are those of frames 1
            // to 29. With the last picture at 100 ms and this one at 130 ms, the wait is 30 ms.
            if (count > 0 && count < EarlyFrames)
            {
                longestWait = Math.Max(longestWait, end - lastPicture);
            }

            lastPicture = end;
            frameMs[count] = (float)(end - start);
            // The loop does nothing but draw, so the frame and draw times are the same.
            drawMs[count] = frameMs[count];
            if (count == 0)
            {
                firstFrameAfterLaunch = FrameReport.SinceLaunch();
            }

            count++;
        }

        // Only the first count entries were filled; closing the window early leaves the rest at
        // zero, which would pull the medians down.
        Write(args[2], scene, frameMs.AsSpan(0, count), drawMs.AsSpan(0, count), firstFrameAfterLaunch, longestWait);
        // The shader is released while the window's graphics context still exists.
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        positions.Free();
        colors.Free();
        indices.Free();
        return 0;
    }

    private static void Write(string path, FloorScene scene, ReadOnlySpan<float> frames, ReadOnlySpan<float> draws, double firstFrame, double longestWait) =>
        File.WriteAllText(path, FrameReport.Format($"{scene.Width}x{scene.Height}, floor, {scene.Positions.Length / 3} vertices, {scene.Indices.Length / 3} triangles", frames, draws, firstFrame, longestWait));
}
