using CookieCarver.Engine.Objects;

namespace CookieCarver.Game.Core;

/// <summary>Templates that code can load by name, as the content registers them.</summary>
public static class Prefabs
{
    private static readonly Dictionary<string, Func<GameObject>> Makers = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, GameObject> Made = new(StringComparer.Ordinal);

    public static void Register(string name, Func<GameObject> make)
    {
        Makers[name] = make;
        Made.Remove(name);
    }

    /// <summary>The template of that name, made once; none when nobody registered it.</summary>
    public static GameObject? Load(string name)
    {
        if (Made.TryGetValue(name, out var template))
        {
            return template;
        }

        if (!Makers.TryGetValue(name, out var make))
        {
            return null;
        }

        template = make();
        Made[name] = template;
        return template;
    }
}
