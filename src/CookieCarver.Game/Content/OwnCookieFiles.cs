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
    public static bool TryLoad(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out CookieFile? cookie, out string refusal) =>
        Told(CookieFile.TryLoad(path, out cookie, out refusal), cookie);

    /// <summary>As <see cref="TryLoad"/>, for bytes already read from a file of that name.</summary>
    public static bool TryFromBytes(string fileName, byte[] bytes, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out CookieFile? cookie, out string refusal)
    {
        try
        {
            cookie = CookieFile.FromBytes(fileName, bytes);
            refusal = string.Empty;
        }
        catch (CookieRefusedException e)
        {
            cookie = null;
            refusal = e.Message;
        }

        return Told(cookie is not null, cookie);
    }

    private static bool Told(bool made, CookieFile? cookie)
    {
        if (made && cookie is not null)
        {
            foreach (var note in cookie.Notes)
            {
                Log.Info(note);
            }
        }

        return made;
    }
}
