namespace CookieCarver.Desktop;

/// <summary>
/// One copy of the game at a time on a data folder: two would each save their own progress over the other's.
/// The copy that plays holds an exclusive lock on the folder's lock file for as long as it runs. The lock is
/// the system's (a share lock on Windows, flock elsewhere), so it goes with the process, however it ends: a
/// copy that crashed or was killed never leaves the folder locked. It is the program's, taken once per
/// process, so several runtimes of one process (as tests start them) share a folder as before.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    // Linux reports a lock held elsewhere as EWOULDBLOCK; Windows as a sharing violation.
    private const int WouldBlock = 11;
    private const int SharingViolation = 32;

    private readonly FileStream? _stream;

    private DataFolderLock(FileStream? stream) => _stream = stream;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>. False when another copy of the game holds it; a folder that
    /// cannot hold a lock file at all (missing and not creatable, read-only) is no reason to refuse, and the
    /// game then runs unlocked, as its saves will tell the player what is wrong.
    /// </summary>
    public static bool TryTake(string folder, out DataFolderLock taken)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            taken = new DataFolderLock(stream);
            return true;
        }
        catch (IOException e) when (e.GetType() == typeof(IOException) && (e.HResult == WouldBlock || (e.HResult & 0xFFFF) == SharingViolation))
        {
            taken = new DataFolderLock(null);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            taken = new DataFolderLock(null);
            return true;
        }
    }

    /// <summary>What the second copy says, in one sentence.</summary>
    public static string InUseMessage(string folder) =>
        $"Cookie Carver is already running with the data folder \"{folder}\": close that copy first, or give this one another folder with --data-dir.";

    public void Dispose() => _stream?.Dispose();
}
