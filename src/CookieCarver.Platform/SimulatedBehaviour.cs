namespace CookieCarver.Platform;

/// <summary>
/// The names testers give the simulated services' behaviours, on the command line and in the advert
/// settings: the enumeration's name in lower case with a dash between its words ("no-fill" for NoFill).
/// </summary>
public static class SimulatedBehaviour
{
    /// <summary>Reads a name; an empty one, or "normal", is the normal behaviour (0). False for anything else.</summary>
    public static bool TryParse<T>(string? name, out T behaviour)
        where T : struct, Enum
    {
        behaviour = default;
        var wanted = name?.Trim() ?? string.Empty;
        if (wanted.Length == 0)
        {
            return true;
        }

        foreach (var value in Enum.GetValues<T>())
        {
            if (string.Equals(NameOf(value), wanted, StringComparison.OrdinalIgnoreCase))
            {
                behaviour = value;
                return true;
            }
        }

        return false;
    }

    /// <summary>"NoFill" gives "no-fill".</summary>
    public static string NameOf<T>(T behaviour)
        where T : struct, Enum
    {
        var name = behaviour.ToString();
        var text = new System.Text.StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (char.IsUpper(name[i]) && i > 0)
            {
                text.Append('-');
            }

            text.Append(char.ToLowerInvariant(name[i]));
        }

        return text.ToString();
    }
}
