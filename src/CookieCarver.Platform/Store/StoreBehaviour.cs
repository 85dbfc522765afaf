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
