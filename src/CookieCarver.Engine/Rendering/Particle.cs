using System.Numerics;

namespace CookieCarver.Engine.Rendering;

/// <summary>One crumb, spark or scrap of confetti, in world space. Size and colour are this frame's.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;

    /// <summary>Turn about the particle's own axis, in radians, and its turning speed per second.</summary>
    public float Rotation;
    public float Spin;

    /// <summary>A per-particle random number in 0..1, kept so the window can vary shapes without its own dice.</summary>
    public float Seed;
}
