using System.Numerics;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.Rendering;

/// <summary>
/// A burst of particles: on its first step after being enabled (or at once on <see cref="Emit(int)"/>)
/// it throws particles from its object's position into a cone around <see cref="Direction"/>, then moves them under gravity and
/// drag on game time until their lifetime runs out. All of it runs in the engine, so a headless run
/// sees the same particles as the window, which only draws them.
/// </summary>
public sealed class ParticleBurst : Component
{
    private static int _seedCounter;

    [EditorField]
    public int Count = 24;

    /// <summary>Most particles alive at once; storage for them is made once.</summary>
    [EditorField]
    public int Capacity = 64;

    [EditorField]
    public bool EmitOnEnable = true;

    /// <summary>The cone's axis in the object's local axes.</summary>
    [EditorField]
    public Vector3 Direction = Vector3.UnitY;

    /// <summary>Half the opening of the cone, in degrees (90 throws into a hemisphere, 180 everywhere).</summary>
    [EditorField]
    public float ConeAngle = 40f;

    [EditorField]
    public float MinSpeed = 1.5f;

    [EditorField]
    public float MaxSpeed = 3.5f;

    [EditorField]
    public Vector3 Gravity = new(0, -9.8f, 0);

    /// <summary>Share of the velocity lost per second.</summary>
    [EditorField]
    public float Drag = 0.8f;

    [EditorField]
    public float MinLifetime = 0.5f;

    [EditorField]
    public float MaxLifetime = 0.9f;

    [EditorField]
    public float StartSize = 0.08f;

    [EditorField]
    public float EndSize = 0.02f;

    [EditorField]
    public Color StartColor = new(214, 160, 96);

    [EditorField]
    public Color EndColor = new(150, 98, 52, 0);

    /// <summary>When set, each particle starts with a colour picked from here instead of <see cref="StartColor"/>.</summary>
    [EditorField]
    public Color[]? Palette;

    /// <summary>Random spin, in radians per second at most.</summary>
    [EditorField]
    public float MaxSpin = 8f;

    /// <summary>Ground height: particles stop falling here (none lets them fall through).</summary>
    [EditorField]
    public float? FloorY;

    private Particle[] _particles = [];
    private int _alive;
    private Random _random = new(0);
    private bool _emitPending;

    /// <summary>The living particles, this frame.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    public int AliveCount => _alive;

    public bool IsPlaying => _alive > 0;

    /// <summary>Makes the dice repeat: the same seed throws the same particles.</summary>
    public void Reseed(int seed) => _random = new Random(seed);

    public void Emit() => Emit(Count);

    /// <summary>Throws up to <paramref name="count"/> particles; beyond capacity the oldest make room.</summary>
    public void Emit(int count)
    {
        EnsureStorage();
        count = Math.Min(count, _particles.Length);
        if (count <= 0)
        {
            return;
        }

        if (_alive + count > _particles.Length)
        {
            var drop = _alive + count - _particles.Length;
            Array.Copy(_particles, drop, _particles, 0, _alive - drop);
            _alive -= drop;
        }

        var origin = Transform.Position;
        var axis = Transform.TransformDirection(Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY);
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        var cosCone = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathF.PI / 180f);
        for (var i = 0; i < count; i++)
        {
            ref var p = ref _particles[_alive++];
            p.Position = origin;
            p.Velocity = RandomInCone(axis, cosCone) * Range(MinSpeed, MaxSpeed);
            p.Age = 0;
            p.Lifetime = Math.Max(0.01f, Range(MinLifetime, MaxLifetime));
            p.Size = StartSize;
            p.Color = Palette is { Length: > 0 } palette ? palette[_random.Next(palette.Length)] : StartColor;
            p.Rotation = Range(0, MathF.Tau);
            p.Spin = Range(-MaxSpin, MaxSpin);
            p.Seed = (float)_random.NextDouble();
        }
    }

    /// <summary>Drops every particle at once.</summary>
    public void Clear() => _alive = 0;

    /// <summary>Moves the particles by <paramref name="step"/> seconds; the per-frame step calls it with game time.</summary>
    public void Simulate(float step)
    {
        if (_alive == 0 || step <= 0)
        {
            return;
        }

        var keep = MathF.Max(0f, 1f - (Drag * step));
        var i = 0;
        while (i < _alive)
        {
            ref var p = ref _particles[i];
            p.Age += step;
            if (p.Age >= p.Lifetime)
            {
                // Keep the living ones packed at the front; order does not matter to the eye.
                _particles[i] = _particles[--_alive];
                continue;
            }

            p.Velocity = (p.Velocity + (Gravity * step)) * keep;
            p.Position += p.Velocity * step;
            if (FloorY is { } floor && p.Position.Y < floor)
            {
                p.Position.Y = floor;
                p.Velocity = new Vector3(p.Velocity.X * 0.4f, 0, p.Velocity.Z * 0.4f);
                p.Spin *= 0.5f;
            }

            p.Rotation += p.Spin * step;
            var t = p.Age / p.Lifetime;
            p.Size = StartSize + ((EndSize - StartSize) * t);
            var start = Palette is { Length: > 0 } ? p.Color.WithAlpha(StartColor.A) : StartColor;
            p.Color = Palette is { Length: > 0 }
                ? p.Color.WithAlpha((byte)MathF.Round(start.A + ((EndColor.A - start.A) * t)))
                : Color.Lerp(StartColor, EndColor, t);
            i++;
        }
    }

    protected override void OnCreate()
    {
        _random = new Random(Interlocked.Increment(ref _seedCounter));
        EnsureStorage();
    }

    protected override void OnEnable()
    {
        RenderWorld.Of(EngineRuntime.Require).Add(this);

        // Waiting for the step lets whoever enabled the burst place and configure it first.
        _emitPending = true;
    }

    protected override void OnDisable()
    {
        RenderWorld.Of(EngineRuntime.Require).Remove(this);
        _emitPending = false;
        Clear();
    }

    protected override void OnUpdate()
    {
        if (_emitPending)
        {
            _emitPending = false;
            if (EmitOnEnable)
            {
                Emit();
            }
        }

        Simulate(EngineRuntime.Require.Clock.DeltaTime);
    }

    private void EnsureStorage()
    {
        var capacity = Math.Max(Math.Max(1, Capacity), Count);
        if (_particles.Length != capacity)
        {
            var resized = new Particle[capacity];
            _alive = Math.Min(_alive, capacity);
            Array.Copy(_particles, resized, _alive);
            _particles = resized;
        }
    }

    private float Range(float min, float max) => min + ((max - min) * (float)_random.NextDouble());

    private Vector3 RandomInCone(Vector3 axis, float cosCone)
    {
        // Uniform over the spherical cap: cos θ uniform in [cos cone, 1].
        var cosTheta = Range(cosCone, 1f);
        var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - (cosTheta * cosTheta)));
        var phi = Range(0, MathF.Tau);
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return (axis * cosTheta) + (u * (sinTheta * MathF.Cos(phi))) + (v * (sinTheta * MathF.Sin(phi)));
    }
}
