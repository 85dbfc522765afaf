namespace CookieCarver.Platform.Store;

/// <summary>How the simulated store answers, so a tester can watch each path of the game's purchases.</summary>
public enum StoreBehaviour
{
    /// <summary>The store starts, and its confirm dialog waits for the player.</summary>
    Normal = 0,

    /// <summary>"decline": every payment is declined.</summary>
    Decline = 1,

    /// <summary>"fail-start": the store fails to start, so nothing can be bought.</summary>
    FailStart = 2,
}

/// <summary>The names testers give the behaviours (on the command line and in the advert settings).</summary>
public static class StoreBehaviours
{
    /// <summary>Reads a name; an empty one, or "normal", is the normal store. False for anything else.</summary>
    public static bool TryParse(string? name, out StoreBehaviour behaviour)
    {
        behaviour = name?.Trim().ToLowerInvariant() switch
        {
            null or "" or "normal" => StoreBehaviour.Normal,
            "decline" => StoreBehaviour.Decline,
            "fail-start" => StoreBehaviour.FailStart,
            _ => (StoreBehaviour)(-1),
        };
        return Enum.IsDefined(behaviour);
    }
}
