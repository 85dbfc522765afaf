using CookieCarver.Engine;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Localization;
using CookieCarver.Game.Shapes;
using CookieCarver.Game.UI;

namespace CookieCarver.Game.Content;

/// <summary>
/// The player's own cookies: every picture and outline in the data folder's cookies/ joins the level list
/// after the shipped levels, in name order, each cracked as finely as its detail asks. A file that cannot
/// become a cookie is skipped with one line saying why, and remembered (see <see cref="RefusalMemory"/>) so
/// that the next start does not read it again while it stays as it is.
/// </summary>
public static class PlayerCookies
{
    public const string FolderName = "cookies";

    /// <summary>Each file is read when the game starts; a folder of thousands would keep the player waiting.</summary>
    public const int MaxCookies = 60;

    /// <summary>
    /// The level file with the running game's own cookies after its levels. A file that cannot join them is
    /// told on screen too, once as the game starts: the player who put it there would not read the log.
    /// </summary>
    public static LevelFile Append(LevelFile file)
    {
        if (EngineRuntime.Current is not { } runtime)
        {
            return file;
        }

        var refused = new List<string>();
        var levels = FromFolder(Path.Combine(runtime.Application.DataFolder, FolderName), file.PlayerCookies, refused, RefusalMemory.Open(runtime.Application.DataFolder));
        if (refused.Count > 0)
        {
            var text = refused.Count == 1
                ? ScreenText.Format(TextKeys.COOKIE_REFUSED, refused[0])
                : ScreenText.Format(TextKeys.COOKIES_REFUSED, refused[0], refused.Count - 1);
            ToastLayer.Show(text, CookieDrops.ToastSeconds);
        }

        return file.WithLevels(levels);
    }

    /// <summary>The order the folder's files join the levels in: by file name whatever its case, then exactly.</summary>
    public static int InLevelOrder(string a, string b)
    {
        var order = StringComparer.OrdinalIgnoreCase.Compare(Path.GetFileName(a), Path.GetFileName(b));
        return order != 0 ? order : StringComparer.Ordinal.Compare(a, b);
    }

    /// <param name="refused">Gets, for each file that cannot become a cookie, its name and why in a few words.</param>
    /// <param name="memory">The refusals remembered from earlier starts; each start then reads only the files new or changed since.</param>
    public static IReadOnlyList<LevelDefinition> FromFolder(string folder, PlayerCookieShares shares, List<string>? refused = null, RefusalMemory? memory = null)
    {
        string[] files;
        try
        {
            files = Directory.Exists(folder) ? Directory.GetFiles(folder) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{FolderName}/: the folder of your own cookies cannot be read ({e.Message.TrimEnd('.')}); they are left out.");
            return [];
        }

        Array.Sort(files, InLevelOrder);
        var levels = new List<LevelDefinition>();
        foreach (var path in files)
        {
            var fileName = Path.GetFileName(path);
            if (fileName.StartsWith('.'))
            {
                continue;
            }

            if (!CookieFile.IsCookieFileName(path))
            {
                Log.Error($"{FolderName}/{fileName}: skipped: only pictures (PNG, JPEG, BMP, GIF, TGA) and SVG files become cookies.");
                refused?.Add($"{fileName}: only pictures and SVG files become cookies");
                continue;
            }

            if (levels.Count == MaxCookies)
            {
                Log.Error($"{FolderName}/: only the first {MaxCookies} of your own cookies join the levels; {fileName} and the files after it are left out.");
                break;
            }

            if (!TryLoad(path, memory, out var cookie, out var refusal))
            {
                Log.Error($"{FolderName}/{refusal.TrimEnd('.')}; skipped.");
                refused?.Add(CookieFile.Summary(refusal));
                continue;
            }

            levels.Add(new LevelDefinition(cookie.Name, cookie.ChosenCells, shares.WinPercent, shares.LossPercent, CookieFactory.StableSeed(cookie.Name), cookie.Shape) { IsOwnCookie = true });
        }

        if (levels.Count > 0)
        {
            Log.Info($"{FolderName}/: {levels.Count} of your own cookies join the levels.");
        }

        memory?.Save();
        return levels;
    }

    // A file refused before and unchanged since is refused again without being read; a file whose bytes were
    // read and refused is remembered, one that could not be read at all is not.
    private static bool TryLoad(string path, RefusalMemory? memory, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out CookieFile? cookie, out string refusal)
    {
        var stamp = memory is null ? null : RefusalMemory.StampOf(path);
        if (stamp is { } before && memory!.Recall(Path.GetFileName(path), before) is { } remembered)
        {
            cookie = null;
            refusal = remembered;
            return false;
        }

        byte[] bytes;
        try
        {
            bytes = CookieFile.Read(path);
        }
        catch (CookieRefusedException e)
        {
            cookie = null;
            refusal = $"{Path.GetFileName(path)}: {e.Message}";
            return false;
        }

        if (OwnCookieFiles.TryFromBytes(Path.GetFileName(path), bytes, out cookie, out refusal))
        {
            return true;
        }

        if (stamp is { } read)
        {
            memory!.Remember(Path.GetFileName(path), read, refusal);
        }

        return false;
    }
}
