using CookieCarver.Engine.Logging;
using CookieCarver.Game.Shapes;

namespace CookieCarver.Game.Content;

/// <summary>
/// The one way a player's file becomes a cookie, whether named by --cookie or --preview, dropped onto the
/// window or put in cookies/: read by <see cref="CookieFile"/>, with what the player should know about how
/// it was read (thickened, parts left out) written to the log in the same words each time.
/// </summary>
public static class OwnCookieFiles
{
    public static bool TryLoad(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out CookieFile? cookie, out string refusal)
    {
        if (!CookieFile.TryLoad(path, out cookie, out refusal))
        {
            return false;
        }

        foreach (var note in cookie.Notes)
        {
            Log.Info(note);
        }

        return true;
    }
}
