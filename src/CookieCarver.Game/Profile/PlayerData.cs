using CookieCarver.Game.Gameplay;

namespace CookieCarver.Game.Profile;

/// <summary>
/// The player's progress and possessions. The field names and their order are those of the
/// profile file, so renaming or reordering a field changes the file format.
/// </summary>
[Serializable]
public sealed class PlayerData
{
    /// <summary>The no-ads product has been bought.</summary>
    public bool adsDisabled;

    public long Money;

    /// <summary>Zero-based index of the level to play next; it only grows.</summary>
    public int IdLastLevel;

    /// <summary>The needle in use.</summary>
    public TypeToolEnum CurrentTypeTool = TypeToolEnum.Tool1;

    /// <summary>The needles owned, in the order they were unlocked, each once.</summary>
    public List<TypeToolEnum> UnlockTools = new() { TypeToolEnum.Tool1 };
}
