using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.Physics;

/// <summary>Base of the collider shapes.</summary>
public abstract class Collider : Component
{
    [EditorField]
    public bool IsTrigger;
}
