using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Rendering;
using Raylib_cs;
using EngineColor = CookieCarver.Engine.Rendering.Color;

namespace CookieCarver.Desktop.Rendering;

/// <summary>
/// Draws the scene through the main camera: a soft gradient behind everything (<see cref="BackgroundDrawer"/>),
/// the batched pieces as a few large meshes, the other renderers one by one, then the particles.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private readonly EngineRuntime _runtime;
    private readonly BatchSet _batches = new();
    private readonly MeshCache _meshes = new();
    private readonly LitShader _shader = new(prelit: false);
    private readonly LitShader _batchShader = new(prelit: true);
    private readonly BackgroundDrawer _backdrop = new();
    private readonly ScreenOutline _plateOutline = new();
    private readonly StillWorld _still = new();
    private readonly WorldDamage _damage = new();
    private bool _looked;
    private bool _stoodStill;

    public WorldRenderer(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    public BatchSet Batches => _batches;

    /// <summary>Draw calls of the last frame's world (batches plus single renderers).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Compares the world the main camera sees with the frame before, once a frame before it is drawn: the number of
    /// the still world's picture that this frame's world would be shown from, or 0 when it is drawn as it stands.
    /// With <paramref name="damage"/>, also marks there where on the screen the world changed.
    /// </summary>
    public long Look(int width, int height, ScreenDamage? damage = null)
    {
        var world = RenderWorld.Of(_runtime);
        var view = CameraView.Of(_runtime);
        _stoodStill = _still.StoodStill(world, view, world.Light, width, height);
        _looked = true;
        // A world that stood still and is shown from its picture changed nowhere (the still world compared all the
        // damage would), and its frame is drawn whole: the renderers need no second look, which costs a standing frame
        // about a tenth of its time.
        if (damage is not null && (!_stoodStill || _still.Picture == 0))
        {
            _damage.Look(world, view, width, height, damage);
        }

        return _stoodStill ? _still.Picture : 0;
    }

    /// <summary>
    /// Draws the world as it stands into one part of the screen, the drawing held to it (see <see cref="DamageScissor"/>),
    /// for a frame drawn part by part: without looking whether it stood still (the frame's <see cref="Look"/> did),
    /// and only the backdrop where the last look found nothing of the world on the screen.
    /// </summary>
    public void DrawPart(int width, int height, PixelRect part)
    {
        var world = RenderWorld.Of(_runtime);
        var view = CameraView.Of(_runtime);
        if (_damage.OnScreen is not { } drawn || (drawn.Left < part.Right && drawn.Right > part.Left && drawn.Top < part.Bottom && drawn.Bottom > part.Top))
        {
            DrawWorld(world, view, width, height, part);
        }
        else
        {
            // The same backdrop, the hole under the plate and all, so each of its pixels is shaded as in a whole frame.
            BackgroundDrawer.Clear(view.Background);
            _backdrop.Draw(view.Background, width, height, _plateOutline.Of(CoveringRenderer(world.Renderers), view, width, height));
        }

        Rlgl.DrawRenderBatchActive();
        GpuFlush.Now();
    }

    /// <summary>Whether this frame's world, as the last <see cref="Look"/> found it, is drawn from or into the still world's picture.</summary>
    public bool UsesPicture => _stoodStill && (_still.PictureIsCurrent || _still.WorthAPicture);

    /// <summary>
    /// Draws the world as the main camera sees it, or as <paramref name="camera"/> does when one is given. The
    /// backdrop goes first, flat on the screen, with nothing to test or blend against. Then the opaque world,
    /// nearest first (the cookie, then the plate under it), with blending off: Raylib leaves blending on for
    /// everything, and a software renderer would read every pixel back to mix in a colour that covers it
    /// anyway. See-through things (the particles, tinted renderers) come last, blended over what is there.
    /// </summary>
    public void Draw(int width, int height, Camera? camera = null)
    {
        DrawWorldOrItsPicture(width, height, camera);

        // The world goes to the renderer now, however it was drawn; the interface is built while it is
        // rasterised. A software renderer (Mesa's llvmpipe) also keeps what each of its command lists held until
        // it next fills that list, and a frame of the still world's picture and the interface would only ever
        // refill the first: the lists the carved cookie filled stayed held for as long as the world stood still
        // (docs/performance.md has the figures). Handed over here, the interface goes to another list, and what
        // that list held is let go.
        Rlgl.DrawRenderBatchActive();
        GpuFlush.Now();
    }

    private void DrawWorldOrItsPicture(int width, int height, Camera? camera)
    {
        var world = RenderWorld.Of(_runtime);
        var view = camera is null ? CameraView.Of(_runtime) : CameraView.From(camera);
        if (camera is null && StoodStill(world, view, width, height))
        {
            // Nothing moved for a while: the world is drawn once more into a picture, then shown from it.
            if (_still.PictureIsCurrent)
            {
                _still.Show(width, height);
                DrawCalls = 0;
                return;
            }

            if (_still.WorthAPicture && _still.BeginPicture(width, height))
            {
                DrawWorld(world, view, width, height);
                _still.EndPicture();
                _still.Show(width, height);
                return;
            }
        }

        DrawWorld(world, view, width, height);
    }

    /// <summary>This frame's comparison with the frame before: made by <see cref="Look"/> if it was asked, else now.</summary>
    private bool StoodStill(RenderWorld world, in CameraView view, int width, int height)
    {
        if (_looked)
        {
            _looked = false;
            return _stoodStill;
        }

        return _still.StoodStill(world, view, world.Light, width, height);
    }

    /// <summary>
    /// The world's frame; within a <paramref name="part"/> of the screen only the batches, renderers and particles that
    /// reach it (the others put no pixel there, and the cookie's thousands of triangles cost the main thread a part).
    /// </summary>
    private void DrawWorld(RenderWorld world, in CameraView view, int width, int height, PixelRect? part = null)
    {
        _batches.Lighting = new BatchLighting(world.Light, view.Position, BatchLighting.DefaultGloss);
        SyncBatches(world);
        BackgroundDrawer.Clear(view.Background);
        _backdrop.Draw(view.Background, width, height, _plateOutline.Of(CoveringRenderer(world.Renderers), view, width, height));

        var camera3D = new Camera3D(view.Position, view.Position + view.Forward, view.Up, view.FieldOfView,
            view.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        Raylib.BeginMode3D(camera3D);
        ApplyMatrices(view, width, height);
        var light = world.Light;
        _shader.SetFrame(light, view.Position);

        // Each part goes to the renderer as soon as it is set up, so a software renderer's threads fill the
        // backdrop while the cookie's triangles are set up, and the cookie while the rest is.
        Rlgl.DrawRenderBatchActive();
        GpuFlush.Now();
        Rlgl.DisableColorBlend();
        var calls = 0;
        var chunks = _batches.Chunks;
        for (var i = 0; i < chunks.Count; i++)
        {
            var gpu = chunks[i].Gpu;
            if (gpu is { IsUploaded: true } && (part is not { } p || _damage.Reaches(chunks[i].Reach.Min, chunks[i].Reach.Max, p)))
            {
                _batchShader.SetSurface(0f, EngineColor.White);
                Raylib.DrawMesh(gpu.Mesh, _batchShader.Material, Matrix4x4.Identity);
                calls++;
            }
        }

        GpuFlush.Now();
        calls += DrawSingles(world.Renderers, seeThrough: false, part);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        calls += DrawSingles(world.Renderers, seeThrough: true, part);
        if (world.Bursts.Count > 0 && (part is not { } inside || _damage.ParticlesReach(inside)))
        {
            Rlgl.DisableBackfaceCulling();
            ParticleDrawer.Draw(world.Bursts, light, view.Position);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }

        Raylib.EndMode3D();
        _meshes.EndFrame();
        DrawCalls = calls;
    }

    /// <summary>The first opaque renderer that says it covers the backdrop, if any.</summary>
    private static MeshRenderer? CoveringRenderer(IReadOnlyList<MeshRenderer> renderers)
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.CoversBackdrop && renderer.Mesh is not null && renderer.Tint.A == 255 && !BatchSet.IsBatched(renderer))
            {
                return renderer;
            }
        }

        return null;
    }

    /// <summary>The renderers drawn one by one: the opaque ones, or those whose tint lets the backdrop show through.</summary>
    private int DrawSingles(IReadOnlyList<MeshRenderer> renderers, bool seeThrough, PixelRect? part)
    {
        var calls = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.Mesh is null || BatchSet.IsBatched(renderer) || (renderer.Tint.A < 255) != seeThrough
                || (part is { } p && !_damage.Reaches(renderer, p)))
            {
                continue;
            }

            var gpu = _meshes.Get(renderer.Mesh);
            if (gpu is { IsUploaded: true })
            {
                _shader.SetSurface(renderer.Gloss, renderer.Tint);
                Raylib.DrawMesh(gpu.Mesh, _shader.Material, Matrix4x4.Transpose(renderer.Transform.LocalToWorld));
                calls++;
            }
        }

        return calls;
    }

    public void Dispose()
    {
        _still.Dispose();
        _batches.Clear();
        FreeReleased();
        _meshes.Dispose();
        _shader.Dispose();
        _batchShader.Dispose();
    }

    private void SyncBatches(RenderWorld world)
    {
        _batches.Sync(world.Renderers);
        FreeReleased();
        var chunks = _batches.Chunks;
        for (var i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            if (chunk.NeedsUpload)
            {
                chunk.Gpu ??= new GpuMesh();
                chunk.Gpu.Upload(chunk.Positions, null, chunk.LitColors, chunk.Indices, chunk.VertexCount, chunk.IndexCount);
                chunk.GrowReach(0, chunk.VertexCount, fresh: true);
                chunk.NeedsUpload = false;
                chunk.ClearDirty();
            }
            else if (chunk.HasDirtyRange)
            {
                chunk.Gpu?.UpdateVertices(chunk.DirtyStart, chunk.DirtyCount);
                chunk.GrowReach(chunk.DirtyStart, chunk.DirtyCount, fresh: false);
                chunk.ClearDirty();
            }
        }
    }

    /// <returns>How many chunks were let go.</returns>
    private int FreeReleased()
    {
        var released = _batches.Released;
        for (var i = 0; i < released.Count; i++)
        {
            released[i].Gpu?.Dispose();
            released[i].Gpu = null;
        }

        return released.Count;
    }

    private static void ApplyMatrices(in CameraView view, int width, int height)
    {
        var aspect = height > 0 ? width / (float)height : 1f;
        var projection = view.Orthographic
            ? OrthographicMatrix(view.OrthographicSize, aspect, view.Near, view.Far)
            : Raymath.MatrixPerspective(view.FieldOfView * MathF.PI / 180f, aspect, view.Near, view.Far);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(view.Position, view.Position + view.Forward, view.Up));
    }

    private static Matrix4x4 OrthographicMatrix(float halfHeight, float aspect, float near, float far)
    {
        var halfWidth = halfHeight * aspect;
        return Raymath.MatrixOrtho(-halfWidth, halfWidth, -halfHeight, halfHeight, near, far);
    }

}
