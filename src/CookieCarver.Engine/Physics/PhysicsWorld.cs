namespace CookieCarver.Engine.Physics;

/// <summary>Colliders, contacts and ray casts.</summary>
public sealed class PhysicsWorld
{
    /// <summary>Frame step: begin-contact events of triggers, from this frame's final positions.</summary>
    internal void Step()
    {
    }
}
