using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Storage;

namespace CookieCarver.Game.Profile;

/// <summary>
/// The profile a new player starts with, kept in the asset "DefaultProfile.json": plain JSON with the
/// keys of the profile file (the file itself is Base64 over the same JSON).
/// </summary>
public sealed class DefaultProfile
{
    public const string ASSET_NAME = "DefaultProfile.json";

    public GameData profileData = new();

    /// <summary>The shipped asset, or none (logged) when it is missing or not a profile.</summary>
    public static DefaultProfile? Load() => Load(ASSET_NAME);

    /// <summary>The asset of that name, or none (logged) when it is missing or not a profile.</summary>
    public static DefaultProfile? Load(string assetName)
    {
        var text = Assets.ReadText(assetName);
        if (text is null)
        {
            return null;
        }

        if (!ProfileCodec.TryParseJson(text, progressRequired: false, out var data, out var error, out var adjusted))
        {
            Log.Error($"The asset '{assetName}' is not a profile and is ignored: {error}");
            return null;
        }

        if (adjusted is not null)
        {
            Log.Error($"The asset '{assetName}' holds values out of their range, brought into it: {adjusted}");
        }

        return new DefaultProfile { profileData = data };
    }
}
