using CookieCarver.Engine;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Game.Core;

/// <summary>Templates that code can load by name, as the content registers them.</summary>
public static class Prefabs
{
    // Each runtime registers and makes its own templates.
    private static readonly RuntimeLocal<Dictionary<string, Func<GameObject>>> MakersIn = new(static () => new(StringComparer.Ordinal));
    private static readonly RuntimeLocal<Dictionary<string, GameObject>> MadeIn = new(static () => new(StringComparer.Ordinal));

    public static void Register(string name, Func<GameObject> make)
    {
        MakersIn.Value[name] = make;
        MadeIn.Value.Remove(name);
    }

    /// <summary>The template of that name, made once; none when nobody registered it.</summary>
    public static GameObject? Load(string name)
    {
        var made = MadeIn.Value;
        if (made.TryGetValue(name, out var template))
        {
            return template;
        }

        if (!MakersIn.Value.TryGetValue(name, out var make))
        {
            return null;
        }

        template = make();
        made[name] = template;
        return template;
    }
}
