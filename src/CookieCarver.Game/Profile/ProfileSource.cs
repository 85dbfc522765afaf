namespace CookieCarver.Game.Profile;

/// <summary>Where a loaded profile came from.</summary>
public enum ProfileSource
{
    /// <summary>Nothing usable: no profile file, or a bad one without a good backup.</summary>
    None = 0,

    /// <summary>The profile file itself.</summary>
    File = 1,

    /// <summary>The backup of the last good profile, after the profile file turned out bad.</summary>
    Backup = 2,
}
