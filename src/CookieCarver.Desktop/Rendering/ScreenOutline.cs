using System.Numerics;
using CookieCarver.Engine.Geometry;
using CookieCarver.Engine.Rendering;

namespace CookieCarver.Desktop.Rendering;

/// <summary>
/// Where a convex solid covers the screen: the convex hull of its corners as the camera sees them, in pixels
/// from the top left. The backdrop is not filled inside it. It is worked out again only when the mesh, its
/// place, the camera or the screen has changed, and it allocates nothing once its buffers have grown.
/// </summary>
internal sealed class ScreenOutline
{
    private Vector2[] _points = [];
    private Vector2[] _hull = [];
    private int _count;

    private Mesh? _mesh;
    private long _meshVersion = -1;
    private Matrix4x4 _transform;
    private CameraView _view;
    private int _width;
    private int _height;

    /// <summary>The outline's corners in order, the inside to the positive side of every edge; empty when there is none to leave out.</summary>
    public ReadOnlySpan<Vector2> Corners => _hull.AsSpan(0, _count);

    /// <summary>
    /// The outline of <paramref name="renderer"/>'s mesh, or none when there is no renderer or any of its
    /// corners lies behind the camera's near plane (its outline would not be the hull of what shows).
    /// </summary>
    public ReadOnlySpan<Vector2> Of(MeshRenderer? renderer, in CameraView view, int width, int height)
    {
        var mesh = renderer?.Mesh;
        if (renderer is null || mesh is null || mesh.VertexCount < 3)
        {
            _mesh = null;
            _count = 0;
            return default;
        }

        var transform = renderer.Transform.LocalToWorld;
        if (ReferenceEquals(mesh, _mesh) && mesh.Version == _meshVersion && transform == _transform && view == _view && width == _width && height == _height)
        {
            return Corners;
        }

        _mesh = mesh;
        _meshVersion = mesh.Version;
        _transform = transform;
        _view = view;
        _width = width;
        _height = height;
        var positions = mesh.Positions;
        if (_points.Length < positions.Length)
        {
            _points = new Vector2[positions.Length];
            _hull = new Vector2[positions.Length + 1];
        }

        for (var i = 0; i < positions.Length; i++)
        {
            if (Project(Vector3.Transform(positions[i], transform), view, width, height) is not { } point)
            {
                _count = 0;
                return default;
            }

            _points[i] = point;
        }

        _count = ConvexHull(_points.AsSpan(0, positions.Length), _hull);
        return Corners;
    }

    /// <summary>Where a world point shows, in pixels from the top left; none when it is not in front of the near plane.</summary>
    internal static Vector2? Project(Vector3 world, in CameraView view, int width, int height)
    {
        var forward = Vector3.Normalize(view.Forward);
        var right = Vector3.Cross(forward, view.Up);
        if (right.LengthSquared() < 1e-12f || width <= 0 || height <= 0)
        {
            return null;
        }

        right = Vector3.Normalize(right);
        var up = Vector3.Cross(right, forward);
        var offset = world - view.Position;
        var depth = Vector3.Dot(offset, forward);
        var aspect = width / (float)height;
        float x;
        float y;
        if (view.Orthographic)
        {
            x = Vector3.Dot(offset, right) / (view.OrthographicSize * aspect);
            y = Vector3.Dot(offset, up) / view.OrthographicSize;
        }
        else
        {
            if (depth < view.Near)
            {
                return null;
            }

            var slope = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
            x = Vector3.Dot(offset, right) / (depth * slope * aspect);
            y = Vector3.Dot(offset, up) / (depth * slope);
        }

        return new Vector2((x + 1f) * 0.5f * width, (1f - y) * 0.5f * height);
    }

    /// <summary>
    /// The convex hull of <paramref name="points"/> (which it sorts) into <paramref name="hull"/>, which needs
    /// room for one more than there are points; returns how many corners it has (none for fewer than three).
    /// </summary>
    internal static int ConvexHull(Span<Vector2> points, Span<Vector2> hull)
    {
        if (points.Length < 3)
        {
            return 0;
        }

        points.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));

        // Andrew's monotone chain: the lower chain left to right, then the upper one back.
        var count = 0;
        for (var i = 0; i < points.Length; i++)
        {
            while (count >= 2 && Turn(hull[count - 2], hull[count - 1], points[i]) <= 0f)
            {
                count--;
            }

            hull[count++] = points[i];
        }

        var lower = count + 1;
        for (var i = points.Length - 2; i >= 0; i--)
        {
            while (count >= lower && Turn(hull[count - 2], hull[count - 1], points[i]) <= 0f)
            {
                count--;
            }

            hull[count++] = points[i];
        }

        // The last corner repeats the first.
        count--;
        return count >= 3 ? count : 0;
    }

    /// <summary>
    /// How far from <paramref name="from"/> along <paramref name="direction"/> (a unit vector) the outline's edge
    /// lies, for a point inside it; NaN when the point is not inside.
    /// </summary>
    internal static float Reach(ReadOnlySpan<Vector2> corners, Vector2 from, Vector2 direction)
    {
        if (corners.Length < 3)
        {
            return float.NaN;
        }

        var nearest = float.PositiveInfinity;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var edge = b - a;
            if (Turn(a, b, from) <= 0f)
            {
                // Outside this edge's side, or on it: the point is not inside the outline.
                return float.NaN;
            }

            // from + t·direction = a + s·edge
            var denominator = Polygon.Cross(direction, edge);
            if (MathF.Abs(denominator) < 1e-9f)
            {
                continue;
            }

            var t = Polygon.Cross(a - from, edge) / denominator;
            var s = Polygon.Cross(a - from, direction) / denominator;
            if (t >= 0f && s >= -1e-4f && s <= 1f + 1e-4f)
            {
                nearest = MathF.Min(nearest, t);
            }
        }

        return float.IsFinite(nearest) ? nearest : float.NaN;
    }

    // Positive when a, b, c turn one way round: the way the hull runs.
    private static float Turn(Vector2 a, Vector2 b, Vector2 c) => Polygon.Cross(b - a, c - a);
}
