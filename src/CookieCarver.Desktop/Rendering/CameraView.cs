using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Rendering;
using EngineColor = CookieCarver.Engine.Rendering.Color;

namespace CookieCarver.Desktop.Rendering;

/// <summary>Where the world is seen from this frame, read from the scene's main camera.</summary>
internal readonly record struct CameraView(
    Vector3 Position,
    Vector3 Forward,
    Vector3 Up,
    bool Orthographic,
    float FieldOfView,
    float OrthographicSize,
    float Near,
    float Far,
    EngineColor Background)
{
    /// <summary>Seen from above, for scenes without a camera (a loading scene, say).</summary>
    public static CameraView Fallback { get; } = new(
        new Vector3(0, 12, -4), Vector3.Normalize(new Vector3(0, -12, 4)), Vector3.UnitZ, false, 45f, 5f, 0.1f, 100f, new EngineColor(246, 214, 190));

    public static CameraView Of(EngineRuntime runtime)
    {
        _ = runtime;
        return Camera.Main is { } camera ? From(camera) : Fallback;
    }

    /// <summary>Where the given camera sees the world from.</summary>
    public static CameraView From(Camera camera)
    {

        // The camera's own matrices follow System.Numerics' depth range; the window builds OpenGL ones
        // from the same frustum, so picking through the camera and drawing agree.
        var near = MathF.Max(1e-3f, camera.Near);
        return new CameraView(
            camera.Position,
            camera.Forward,
            camera.Up,
            camera.Projection == Projection.Orthographic,
            Math.Clamp(camera.FieldOfView, 1e-3f, 179.9f),
            camera.OrthographicSize,
            near,
            MathF.Max(near * 2, camera.Far),
            camera.BackgroundColor);
    }
}
