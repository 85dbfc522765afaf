namespace CookieCarver.Game.Util;

/// <summary>
/// Names the resource template from which a missing manager is made.
/// An empty name means the template carries the class's own name.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class PrefabAttribute : Attribute
{
    private readonly string _name;

    public PrefabAttribute()
        : this(string.Empty)
    {
    }

    public PrefabAttribute(string name)
    {
        _name = name ?? string.Empty;
    }

    public string Name => _name;
}
