using System.Numerics;
using System.Runtime.CompilerServices;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Physics;

namespace CookieCarver.Engine.Rendering;

/// <summary>
/// A camera. Conventions: right-handed world; the camera looks down its local −Z with local +Y up, as OpenGL
/// and Raylib do, so the desktop renderer builds its Camera3D from <see cref="Position"/>,
/// <see cref="Position"/> + <see cref="Forward"/> and <see cref="Up"/> and draws exactly what the rays here hit.
/// Screen points are in pixels with the origin at the bottom left and y up; the pixel size is the runtime's screen.
/// Matrices are System.Numerics ones (row vectors, v * M; clip depth 0 … 1).
/// </summary>
public sealed class Camera : Component
{
    // One list per thread: runtimes on several threads (tests side by side) each walk their own.
    [ThreadStatic]
    private static List<Camera>? _scratch;

    // The enabled cameras of each runtime, so finding the main one does not walk every object of the scene
    // (a fine cookie has thousands), which it is asked for every frame and at every coin.
    private static readonly ConditionalWeakTable<EngineRuntime, List<Camera>> EnabledCameras = new();

    private List<Camera>? _enabledIn;

    [EditorField]
    public Projection Projection = Projection.Perspective;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    [EditorField]
    public float FieldOfView = 60f;

    /// <summary>Half the view height in world units (orthographic).</summary>
    [EditorField]
    public float OrthographicSize = 5f;

    [EditorField]
    public float Near = 0.3f;

    [EditorField]
    public float Far = 1000f;

    [EditorField]
    public Color BackgroundColor = new(49, 77, 121);

    /// <summary>Marks the camera <see cref="Main"/> returns.</summary>
    [EditorField]
    public bool IsMain;

    /// <summary>
    /// The active camera marked <see cref="IsMain"/>, else the first active camera, in the loaded scenes;
    /// none when there is no runtime or no camera.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var runtime = EngineRuntime.Current;
            if (runtime is null)
            {
                return null;
            }

            // The usual case, one camera marked main, needs no walk; several, or none marked, are settled
            // by scene order as before.
            if (EnabledCameras.TryGetValue(runtime, out var enabled))
            {
                Camera? marked = null;
                var markedCount = 0;
                for (var i = 0; i < enabled.Count; i++)
                {
                    var camera = enabled[i];
                    if (camera.IsMain && camera.IsActiveAndEnabled)
                    {
                        marked = camera;
                        markedCount++;
                    }
                }

                if (markedCount == 1)
                {
                    return marked;
                }
            }

            return MainBySceneOrder(runtime);
        }
    }

    private static Camera? MainBySceneOrder(EngineRuntime runtime)
    {
        var scratch = _scratch ??= new List<Camera>();
        scratch.Clear();
        runtime.FindAll(scratch);
        Camera? first = null;
        foreach (var camera in scratch)
        {
            if (!camera.IsActiveAndEnabled)
            {
                continue;
            }

            if (camera.IsMain)
            {
                scratch.Clear();
                return camera;
            }

            first ??= camera;
        }

        scratch.Clear();
        return first;
    }

    protected override void OnEnable()
    {
        if (EngineRuntime.Current is { } runtime)
        {
            _enabledIn = EnabledCameras.GetValue(runtime, static _ => new List<Camera>());
            _enabledIn.Add(this);
        }
    }

    protected override void OnDisable() => LeaveEnabled();

    protected override void OnDestroy() => LeaveEnabled();

    private void LeaveEnabled()
    {
        _enabledIn?.Remove(this);
        _enabledIn = null;
    }

    public int PixelWidth => Math.Max(1, EngineRuntime.Current?.ScreenWidth ?? 1);

    public int PixelHeight => Math.Max(1, EngineRuntime.Current?.ScreenHeight ?? 1);

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>The full view height in world units of an orthographic camera; Raylib's orthographic fovy.</summary>
    public float OrthographicHeight => 2f * OrthographicSize;

    /// <summary>What Raylib's Camera3D takes as fovy for this projection: degrees, or the orthographic view height.</summary>
    public float RenderFovy => Projection == Projection.Orthographic ? OrthographicHeight : FieldOfView;

    public Vector3 Position => Transform.Position;

    /// <summary>The unit direction the camera looks in (its local −Z).</summary>
    public Vector3 Forward => Vector3.Normalize(Transform.TransformDirection(-Vector3.UnitZ));

    public Vector3 Up => Vector3.Normalize(Transform.TransformDirection(Vector3.UnitY));

    public Vector3 Right => Vector3.Normalize(Transform.TransformDirection(Vector3.UnitX));

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var position = Position;
            return Matrix4x4.CreateLookAt(position, position + Forward, Up);
        }
    }

    public Matrix4x4 ProjectionMatrix => Projection == Projection.Orthographic
        ? Matrix4x4.CreateOrthographic(OrthographicHeight * Aspect, OrthographicHeight, Near, Far)
        : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfViewRadians, Aspect, Near, Far);

    private float FieldOfViewRadians => Math.Clamp(FieldOfView, 1e-3f, 179.9f) * (MathF.PI / 180f);

    private float HalfHeightSlope => MathF.Tan(FieldOfViewRadians * 0.5f);

    /// <summary>Turns the camera to look at <paramref name="target"/>, keeping <paramref name="up"/> as near to up as it can.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var forward = target - Position;
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }

        forward = Vector3.Normalize(forward);
        if (up.LengthSquared() < 1e-12f || Vector3.Cross(forward, Vector3.Normalize(up)).LengthSquared() < 1e-8f)
        {
            // Looking straight along the given up: any perpendicular will do.
            up = MathF.Abs(forward.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitZ;
        }

        var world = Matrix4x4.CreateWorld(Vector3.Zero, forward, up);
        Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(world));
    }

    /// <summary>
    /// The ray from the camera through a screen point (pixels, origin bottom left), starting on the near plane.
    /// The point's z is ignored.
    /// </summary>
    public Ray ScreenPointToRay(Vector3 screenPoint)
    {
        var ndcX = (2f * screenPoint.X / PixelWidth) - 1f;
        var ndcY = (2f * screenPoint.Y / PixelHeight) - 1f;
        var position = Position;
        var forward = Forward;
        var right = Right;
        var up = Up;
        if (Projection == Projection.Orthographic)
        {
            var origin = position + (right * (ndcX * OrthographicSize * Aspect)) + (up * (ndcY * OrthographicSize)) + (forward * Near);
            return new Ray(origin, forward);
        }

        var slope = HalfHeightSlope;
        var direction = Vector3.Normalize(forward + (right * (ndcX * slope * Aspect)) + (up * (ndcY * slope)));
        var start = position + (direction * (Near / Vector3.Dot(direction, forward)));
        return new Ray(start, direction);
    }

    /// <summary>
    /// Where a world point shows on the screen: x and y in pixels from the bottom left, z its distance in front
    /// of the camera (negative behind it, where x and y come out mirrored).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var offset = world - Position;
        var depth = Vector3.Dot(offset, Forward);
        var x = Vector3.Dot(offset, Right);
        var y = Vector3.Dot(offset, Up);
        float ndcX;
        float ndcY;
        if (Projection == Projection.Orthographic)
        {
            ndcX = x / (OrthographicSize * Aspect);
            ndcY = y / OrthographicSize;
        }
        else
        {
            var slope = HalfHeightSlope;
            var safeDepth = MathF.Abs(depth) < 1e-7f ? (depth < 0f ? -1e-7f : 1e-7f) : depth;
            ndcX = x / (safeDepth * slope * Aspect);
            ndcY = y / (safeDepth * slope);
        }

        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (ndcY + 1f) * 0.5f * PixelHeight, depth);
    }
}
