namespace CookieCarver.Game.Profile;

/// <summary>What the store did with a profile file it could not read.</summary>
public enum ProfileRecoveryKind
{
    None = 0,
    FromBackup = 1,
    StartedOver = 2,
}
