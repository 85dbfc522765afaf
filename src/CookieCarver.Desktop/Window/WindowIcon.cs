/*
 * Loads the icon pictures that exist, brings them to one pixel format, hands them to Raylib in a
 * single call and then frees them.
 */
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Storage;
using Raylib_cs;

namespace CookieCarver.Desktop.Window;

/// <summary>Gives the window the game's icon in the sizes a title bar, a task bar and a switcher pick from.</summary>
internal static class WindowIcon
{
    private static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    public static unsafe void Apply()
    {
        var images = new List<Image>(Sizes.Length);
        foreach (var size in Sizes)
        {
            // A missing size is passed over silently; only when no picture at all is left does the
            // log mention it.
            if (Assets.PathOf($"icon/cookie-carver-{size}.png") is not { } path || !File.Exists(path))
            {
                continue;
            }

            var image = Raylib.LoadImage(path);
            if (Raylib.IsImageValid(image))
            {
                // SetWindowIcons accepts only this pixel format.
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images.Add(image);
            }
            else
            {
                Log.Warning($"The icon picture '{path}' could not be read as a PNG; the window does without it.");
            }
        }

        if (images.Count == 0)
        {
            Log.Warning("The window has no icon: assets/icon holds none of its pictures.");
            return;
        }

        var array = images.ToArray();
        // Raylib reads the images through a raw pointer, so the array is pinned for the call.
        fixed (Image* first = array)
        {
            Raylib.SetWindowIcons(first, array.Length);
        }

        // The pixels are native memory the garbage collector does not free, and must outlive the
        // call above.
        foreach (var image in array)
        {
            Raylib.UnloadImage(image);
        }
    }
}
