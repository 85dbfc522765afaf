using System.Diagnostics;
using System.Globalization;
using CookieCarver.Desktop;
using CookieCarver.Desktop.Rendering;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace CookieCarver.Floor;

/// <summary>
/// The floors the game is judged against: bare Raylib programs that open the same window, clear it and draw one
/// vertex-coloured mesh (the largest cookie, baked by the bench into a file) through a pass-through shader and the
/// game's camera. Whatever the game costs above them is the game's own.
/// <para>
/// The plain floor is the naive reference: Raylib as it comes, blending on, everything handed to the renderer at
/// the end of the frame, the mesh drawn every frame. The strong floor (<c>--strong</c>) is what a careful bare
/// program gets from the same renderer: blending off for the opaque mesh, the clear and the mesh each handed to
/// the renderer as soon as they are given (<c>rlDrawRenderBatchActive</c> and <c>glFlush</c>), so a software
/// renderer's threads start on one while the next is set up. Standing, it draws the scene once into a picture of
/// its own and copies that onto the screen every frame (<c>glBlitFramebuffer</c>); carving (<c>--carve</c>), it
/// draws the mesh every frame and sends 64 of its vertices again each frame, as a carved cookie does.
/// </para>
/// Run by the bench: CookieCarver.Floor MESH_FILE FRAMES STATS_FILE [--strong] [--carve] [--size WxH]. It writes
/// its frame times in the game's own format (see the desktop's frame timer), so all are read the same way.
/// </summary>
internal static unsafe class Program
{
    private const int EarlyFrames = FrameReport.EarlyFrames;

    /// <summary>How many vertices a carving frame sends again (about what one broken piece changes).</summary>
    private const int CarvedVertices = 64;

    public static int Main(string[] args)
    {
        if (!FloorOptions.TryParse(args, out var options))
        {
            Console.Error.WriteLine("Usage: CookieCarver.Floor MESH_FILE FRAMES STATS_FILE [--strong] [--carve] [--size WxH]");
            return 2;
        }

        FloorScene scene;
        try
        {
            scene = FloorScene.Read(options.MeshFile);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The floor's mesh could not be read from '{options.MeshFile}': {e.Message}");
            return 1;
        }

        var frames = options.Frames;
        var width = options.Width ?? scene.Width;
        var height = options.Height ?? scene.Height;
        var watch = Stopwatch.StartNew();
        var frameMs = new float[frames];
        var firstFrameAfterLaunch = 0.0;
        var lastPicture = 0.0;
        var longestWait = 0.0;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Floor");
        Raylib.SetTargetFPS(0);
        var shader = Raylib.LoadShaderFromMemory(PlainColourShader.VertexSource, PlainColourShader.FragmentSource);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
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

        // A carved cookie's buffers are rewritten in part, so they are made for that, as the game's are.
        Raylib.UploadMesh(ref mesh, dynamic: options.Strong && options.Carve);
        var background = new Color(scene.Background[0], scene.Background[1], scene.Background[2], (byte)255);
        var picture = default(RenderTexture2D);
        var carvedAt = 0;

        var count = 0;
        while (count < frames && !Raylib.WindowShouldClose())
        {
            var start = watch.Elapsed.TotalMilliseconds;
            var w = Raylib.GetRenderWidth();
            var h = Raylib.GetRenderHeight();
            if (!options.Strong)
            {
                Raylib.BeginDrawing();
                DrawScene(scene, mesh, material, background, w, h, strong: false);
                Raylib.EndDrawing();
            }
            else if (options.Carve)
            {
                // 64 vertices sent again (the same values: the picture stays the bench's), a new place each frame.
                var vertexCount = mesh.VertexCount;
                carvedAt = (carvedAt + CarvedVertices) % Math.Max(1, vertexCount - CarvedVertices);
                Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, mesh.Vertices + (carvedAt * 3), CarvedVertices * 3 * sizeof(float), carvedAt * 3 * sizeof(float));
                Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, mesh.Colors + (carvedAt * 4), CarvedVertices * 4, carvedAt * 4);
                Raylib.BeginDrawing();
                DrawScene(scene, mesh, material, background, w, h, strong: true);
                Raylib.EndDrawing();
            }
            else
            {
                if (picture.Id == 0 || picture.Texture.Width != w || picture.Texture.Height != h)
                {
                    if (picture.Id != 0)
                    {
                        Raylib.UnloadRenderTexture(picture);
                    }

                    picture = Raylib.LoadRenderTexture(w, h);
                    Raylib.BeginTextureMode(picture);
                    DrawScene(scene, mesh, material, background, w, h, strong: true);
                    Raylib.EndTextureMode();
                }

                Raylib.BeginDrawing();
                Rlgl.DrawRenderBatchActive();
                FramebufferCopy.ToScreen(picture.Id, w, h);
                Raylib.EndDrawing();
            }

            var end = watch.Elapsed.TotalMilliseconds;
            if (count > 0 && count < EarlyFrames)
            {
                longestWait = Math.Max(longestWait, end - lastPicture);
            }

            lastPicture = end;
            frameMs[count] = (float)(end - start);
            if (count == 0)
            {
                firstFrameAfterLaunch = FrameReport.SinceLaunch();
            }

            count++;
        }

        var kind = !options.Strong ? "floor" : options.Carve ? "strong floor, carving" : "strong floor, standing";
        var times = frameMs.AsSpan(0, count);
        File.WriteAllText(options.StatsFile, FrameReport.Format(
            $"{width}x{height}, {kind}, {scene.Positions.Length / 3} vertices, {scene.Indices.Length / 3} triangles", times, times, firstFrameAfterLaunch, longestWait));
        if (picture.Id != 0)
        {
            Raylib.UnloadRenderTexture(picture);
        }

        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        positions.Free();
        colors.Free();
        indices.Free();
        return 0;
    }

    /// <summary>The clear and the mesh through the game's camera; the strong way hands each over at once, the mesh unblended.</summary>
    private static void DrawScene(FloorScene scene, Mesh mesh, Material material, Color background, int width, int height, bool strong)
    {
        Raylib.ClearBackground(background);
        if (strong)
        {
            Rlgl.DrawRenderBatchActive();
            GpuFlush.Now();
        }

        var camera = new Camera3D(scene.Position, scene.Position + scene.Forward, scene.Up, scene.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(scene.FieldOfView * MathF.PI / 180f, width / (float)Math.Max(1, height), scene.Near, scene.Far));
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(scene.Position, scene.Position + scene.Forward, scene.Up));
        if (strong)
        {
            Rlgl.DisableColorBlend();
        }

        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        if (strong)
        {
            Rlgl.DrawRenderBatchActive();
            GpuFlush.Now();
            Rlgl.EnableColorBlend();
        }

        Raylib.EndMode3D();
    }

    private sealed record FloorOptions(string MeshFile, int Frames, string StatsFile, bool Strong, bool Carve, int? Width, int? Height)
    {
        public static bool TryParse(string[] args, out FloorOptions options)
        {
            options = null!;
            if (args.Length < 3 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 1)
            {
                return false;
            }

            bool strong = false, carve = false;
            int? width = null, height = null;
            for (var i = 3; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--strong":
                        strong = true;
                        break;
                    case "--carve":
                        carve = true;
                        break;
                    case "--size" when i + 1 < args.Length && args[i + 1].Split('x') is [var w, var h]
                        && int.TryParse(w, NumberStyles.Integer, CultureInfo.InvariantCulture, out var pixelsWide) && pixelsWide > 0
                        && int.TryParse(h, NumberStyles.Integer, CultureInfo.InvariantCulture, out var pixelsHigh) && pixelsHigh > 0:
                        width = pixelsWide;
                        height = pixelsHigh;
                        i++;
                        break;
                    default:
                        return false;
                }
            }

            options = new FloorOptions(args[0], frames, args[2], strong, carve, width, height);
            return true;
        }
    }
}
