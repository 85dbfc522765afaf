using System.Numerics;
using System.Runtime.InteropServices;
using CookieCarver.Engine.Rendering;
using EngineColor = CookieCarver.Engine.Rendering.Color;
using Mesh = CookieCarver.Engine.Rendering.Mesh;

namespace CookieCarver.Desktop.Rendering;

/// <summary>
/// Where on the screen the world changed since the frame before (see <see cref="ScreenDamage"/>): each renderer is
/// compared with what it was (shown, placed, mesh and its version, tint, gloss, as the still world compares them),
/// and one that changed, came or went marks where it was and where it is, its mesh's bounds as the camera sees them;
/// the particles mark where they all were and are. Another camera, light or screen changes all of it. The renderers
/// are known by themselves, not by their place in the list, so one taken out does not move the others.
/// </summary>
internal sealed class WorldDamage
{
    private readonly Dictionary<MeshRenderer, Placed> _placed = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _gone = new();
    private CameraView _view;
    private LightSettings _light;
    private bool _looked;
    private long _frame;
    private Box _particles = Box.Empty;
    private Matrix4x4 _toClip;
    private float _width;
    private float _height;
    private ScreenDamage? _damage;
    private bool _projects;

    // A pixel is drawn where its middle is inside a triangle; two make room for the rounding.
    private const float Slack = 2f;

    /// <summary>
    /// Where on the screen the world drew anything at the last look (its renderers and particles, as the camera sees
    /// their boxes), or null when that is not known: a part of the screen outside it needs only the backdrop.
    /// </summary>
    public (float Left, float Top, float Right, float Bottom)? OnScreen { get; private set; }

    /// <summary>Compares the world with the frame before and marks what changed in <paramref name="damage"/>.</summary>
    public void Look(RenderWorld world, in CameraView view, int width, int height, ScreenDamage damage)
    {
        if (!_looked || view != _view || world.Light != _light)
        {
            damage.AddWhole();
        }

        _looked = true;
        _view = view;
        _light = world.Light;
        _frame++;
        _damage = damage.Whole ? null : damage;
        _projects = _damage is not null;
        if (_damage is not null)
        {
            _width = width;
            _height = height;
            _toClip = ToClip(view, width, height);
        }

        var renderers = world.Renderers;
        var all = Box.Empty;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var seen = Seen.Of(renderer);
            ref var placed = ref CollectionsMarshal.GetValueRefOrAddDefault(_placed, renderer, out var known);
            if (!known || placed.Seen != seen)
            {
                if (known)
                {
                    Mark(placed.Box);
                }

                placed.Seen = seen;
                placed.Box = Box.Of(renderer, seen);
                Mark(placed.Box);
            }

            placed.Frame = _frame;
            all = all.Union(placed.Box);
        }

        if (_placed.Count > renderers.Count)
        {
            foreach (var (renderer, placed) in _placed)
            {
                if (placed.Frame != _frame)
                {
                    Mark(placed.Box);
                    _gone.Add(renderer);
                }
            }

            foreach (var renderer in _gone)
            {
                _placed.Remove(renderer);
            }

            _gone.Clear();
        }

        var particles = Box.OfParticles(world.Bursts);
        if (particles != _particles || !particles.IsEmpty)
        {
            Mark(_particles);
            Mark(particles);
        }

        _particles = particles;
        all = all.Union(particles);
        OnScreen = null;
        if (_damage is not null)
        {
            if (all.IsEmpty)
            {
                OnScreen = (0f, 0f, 0f, 0f);
            }
            else if (Project(all, out var left, out var top, out var right, out var bottom))
            {
                OnScreen = (left - Slack, top - Slack, right + Slack, bottom + Slack);
            }
        }

        _damage = null;
    }

    /// <summary>
    /// Whether the world's box from <paramref name="min"/> to <paramref name="max"/> can show inside
    /// <paramref name="part"/> of the screen, as the last look's camera sees it (when that look could not tell, it can).
    /// </summary>
    public bool Reaches(Vector3 min, Vector3 max, PixelRect part) => Reaches(new Box(min, max), part);

    /// <summary>Whether a renderer, as the last look found it, can draw inside <paramref name="part"/> of the screen.</summary>
    public bool Reaches(MeshRenderer renderer, PixelRect part) => !_placed.TryGetValue(renderer, out var placed) || Reaches(placed.Box, part);

    /// <summary>Whether a particle, as the last look found them, can show inside <paramref name="part"/> of the screen.</summary>
    public bool ParticlesReach(PixelRect part) => Reaches(_particles, part);

    private bool Reaches(in Box box, PixelRect part)
    {
        if (box.IsEmpty)
        {
            return false;
        }

        if (!_projects || !Project(box, out var left, out var top, out var right, out var bottom))
        {
            return true;
        }

        return left - Slack < part.Right && right + Slack > part.Left && top - Slack < part.Bottom && bottom + Slack > part.Top;
    }

    /// <summary>Marks where a box of the world shows on the screen; one reaching behind the camera marks all of it.</summary>
    private void Mark(in Box box)
    {
        if (_damage is not { } damage || box.IsEmpty)
        {
            return;
        }

        if (Project(box, out var left, out var top, out var right, out var bottom))
        {
            damage.Add(left, top, right, bottom);
        }
        else
        {
            damage.AddWhole();
        }
    }

    /// <summary>Where a box of the world shows on the screen (pixels, top row first); false when it reaches behind the camera.</summary>
    private bool Project(in Box box, out float left, out float top, out float right, out float bottom)
    {
        left = top = float.MaxValue;
        right = bottom = float.MinValue;
        for (var corner = 0; corner < 8; corner++)
        {
            var point = new Vector3((corner & 1) == 0 ? box.Min.X : box.Max.X, (corner & 2) == 0 ? box.Min.Y : box.Max.Y, (corner & 4) == 0 ? box.Min.Z : box.Max.Z);
            var clip = Vector4.Transform(new Vector4(point, 1f), _toClip);
            if (!(clip.W > 1e-4f))
            {
                return false;
            }

            var x = ((clip.X / clip.W) + 1f) * 0.5f * _width;
            var y = (1f - (clip.Y / clip.W)) * 0.5f * _height;
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
            top = MathF.Min(top, y);
            bottom = MathF.Max(bottom, y);
        }

        return true;
    }

    /// <summary>From the world to GL's clip space, as the world is drawn (see the world renderer's matrices).</summary>
    private static Matrix4x4 ToClip(in CameraView view, int width, int height)
    {
        var aspect = height > 0 ? width / (float)height : 1f;
        var look = Matrix4x4.CreateLookAt(view.Position, view.Position + view.Forward, view.Up);
        var projection = view.Orthographic
            ? Matrix4x4.CreateOrthographic(2f * view.OrthographicSize * aspect, 2f * view.OrthographicSize, view.Near, view.Far)
            : Matrix4x4.CreatePerspectiveFieldOfView(view.FieldOfView * MathF.PI / 180f, aspect, view.Near, view.Far);
        return look * projection;
    }

    private struct Placed
    {
        public Seen Seen;
        public Box Box;
        public long Frame;
    }

    /// <summary>What of one renderer its pixels depend on.</summary>
    private readonly record struct Seen(bool Shown, long Placed, Mesh? Mesh, long MeshVersion, EngineColor Tint, float Gloss)
    {
        public static Seen Of(MeshRenderer renderer) =>
            new(renderer.IsActiveAndEnabled, renderer.Transform.ChangeStamp, renderer.Mesh, renderer.Mesh?.Version ?? 0, renderer.Tint, renderer.Gloss);
    }

    /// <summary>A box in the world, its sides along the world's axes.</summary>
    private readonly record struct Box(Vector3 Min, Vector3 Max)
    {
        public static Box Empty { get; } = new(new Vector3(float.MaxValue), new Vector3(float.MinValue));

        public bool IsEmpty => !(Max.X >= Min.X && Max.Y >= Min.Y && Max.Z >= Min.Z);

        public Box Union(in Box other) => IsEmpty ? other : other.IsEmpty ? this : new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

        /// <summary>Where a renderer's mesh is in the world; nothing when it draws nothing.</summary>
        public static Box Of(MeshRenderer renderer, in Seen seen)
        {
            if (!seen.Shown || seen.Mesh is not { VertexCount: > 0 } mesh)
            {
                return Empty;
            }

            var toWorld = renderer.Transform.LocalToWorld;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3(
                    (corner & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                    (corner & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                    (corner & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                var world = Vector3.Transform(local, toWorld);
                min = Vector3.Min(min, world);
                max = Vector3.Max(max, world);
            }

            return new Box(min, max);
        }

        /// <summary>Where all the particles are, each as far around its middle as its size (a tumbling crumb reaches less).</summary>
        public static Box OfParticles(IReadOnlyList<ParticleBurst> bursts)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var b = 0; b < bursts.Count; b++)
            {
                var particles = bursts[b].Particles;
                for (var i = 0; i < particles.Length; i++)
                {
                    ref readonly var p = ref particles[i];
                    var reach = new Vector3(MathF.Abs(p.Size));
                    min = Vector3.Min(min, p.Position - reach);
                    max = Vector3.Max(max, p.Position + reach);
                }
            }

            return new Box(min, max);
        }
    }
}
