using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.Scenes;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position in the build list; -1 for the scene that holds objects kept across loads.</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<GameObject> RootObjects => Roots;

    internal List<GameObject> Roots { get; } = new();

    public override string ToString() => Name;
}
