namespace CookieCarver.Game.Profile;

/// <summary>
/// The saved profile. The field names and their order are those of the profile file,
/// so renaming or reordering a field changes the file format.
/// </summary>
[Serializable]
public sealed class GameData
{
    /// <summary>Format version; written, never examined when reading.</summary>
    public string Version = "1.0";

    /// <summary>Volume of sound effects, 0 to 1.</summary>
    public float SoundValue = 1f;

    /// <summary>Volume of music, 0 to 1.</summary>
    public float MusicValue = 1f;

    public bool Vibration = true;

    public bool TimeShowRateUse;

    public PlayerData PlayerData = new();

    public TypeLanguageEnum TypeLanguage = TypeLanguageEnum.English;
}
