namespace CookieCarver.Engine;

/// <summary>Files the player drops onto the window.</summary>
public sealed partial class EngineRuntime
{
    /// <summary>
    /// Told of the paths of files dropped onto the window, on the main thread with the frame's other
    /// main-thread work (step 5), in the frame the host reported them.
    /// </summary>
    public event Action<IReadOnlyList<string>>? FilesDropped;

    /// <summary>The host reports dropped files here (before running the frame); the game hears them in the frame.</summary>
    public void DropFiles(IReadOnlyList<string> paths)
    {
        if (paths.Count == 0)
        {
            return;
        }

        var copy = paths.ToArray();
        MainThread.Post(() => FilesDropped?.Invoke(copy));
    }
}
