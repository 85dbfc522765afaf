using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Storage;

namespace CookieCarver.Game.Profile;

/// <summary>
/// The profile file on disk, with a backup of the last good copy. Saves are atomic, a bad file is
/// moved aside (never deleted) and the backup takes its place, and no failure escapes as an exception.
/// </summary>
public sealed class ProfileFileStore
{
    public const string FILE_EXTENSION = ".json";
    public const string BACKUP_SUFFIX = ".bak";
    public const string KEPT_ASIDE_SUFFIX = ".corrupt-";

    // Saves reuse these: the encoded profile, the temporary files' names, and the bytes this store
    // last wrote to the profile file, which spare reading and decoding that file again when it still
    // holds them (it then is known to be a good profile, and becomes the backup as it stands).
    private readonly ProfileTextBuffer _text = new();
    private readonly string _fileTempPath;
    private readonly string _backupTempPath;
    private byte[] _written = [];
    private int _writtenLength = -1;
    private byte[] _onDisk = [];

    /// <param name="folder">The folder of the profile, normally the persistent data folder.</param>
    /// <param name="profileName">The stem of the file's name, such as "MainProfile"; a plain name, no folders.</param>
    public ProfileFileStore(string folder, string profileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentException.ThrowIfNullOrWhiteSpace(profileName);
        if (!IsPlainFileName(profileName))
        {
            throw new ArgumentException(
                $"The profile name \"{profileName}\" must be a plain file name, without folders.",
                nameof(profileName));
        }

        Folder = Path.GetFullPath(folder);
        ProfileName = profileName;
        FilePath = Path.Combine(Folder, profileName + FILE_EXTENSION);
        BackupPath = FilePath + BACKUP_SUFFIX;
        _fileTempPath = TempPathFor(FilePath);
        _backupTempPath = TempPathFor(BackupPath);
    }

    public string Folder { get; }

    public string ProfileName { get; }

    /// <summary>Full path of the profile file.</summary>
    public string FilePath { get; }

    /// <summary>Full path of the copy of the last good profile file.</summary>
    public string BackupPath { get; }

    public bool Exists => File.Exists(FilePath);

    /// <summary>The local time used to stamp a bad file that is moved aside.</summary>
    internal Func<DateTime> Clock { get; init; } = () => DateTime.Now;

    /// <summary>
    /// Reads the profile. No file gives <see cref="ProfileSource.None"/> (a first start). A file that
    /// cannot be read or decoded is logged once, moved aside, and replaced by the backup when that is
    /// good; otherwise the result is <see cref="ProfileSource.None"/> as well.
    /// </summary>
    public ProfileLoadResult Load()
    {
        if (!File.Exists(FilePath))
        {
            return new ProfileLoadResult(ProfileSource.None, null, null, null);
        }

        if (TryRead(FilePath, out var data, out var text, out var error))
        {
            RememberWritten(Encoding.UTF8.GetBytes(text), readsBack: true);
            return new ProfileLoadResult(ProfileSource.File, data, null, null);
        }

        var message = new StringBuilder();
        message.Append(CultureInfo.InvariantCulture, $"Profile file \"{FilePath}\" cannot be used: {error}. ");

        var keptAside = TryKeepAside(out var keepError);
        if (keptAside is not null)
        {
            message.Append(CultureInfo.InvariantCulture, $"Kept it as \"{keptAside}\". ");
        }
        else
        {
            message.Append(CultureInfo.InvariantCulture, $"Could not move it aside ({keepError}). ");
        }

        if (!File.Exists(BackupPath))
        {
            message.Append("There is no backup to restore.");
            Log.Error(message.ToString());
            return new ProfileLoadResult(ProfileSource.None, null, error, keptAside);
        }

        if (!TryRead(BackupPath, out var backupData, out var backupText, out var backupError))
        {
            message.Append(CultureInfo.InvariantCulture, $"The backup \"{BackupPath}\" cannot be used either: {backupError}.");
            Log.Error(message.ToString());
            return new ProfileLoadResult(ProfileSource.None, null, error, keptAside);
        }

        message.Append(CultureInfo.InvariantCulture, $"Restored the profile from the backup \"{BackupPath}\"");

        // Put the backup back in place at once, so that a run that ends before its next save
        // does not start over from the default profile.
        if (TryWrite(FilePath, backupText, out var restoreError))
        {
            RememberWritten(Encoding.UTF8.GetBytes(backupText), readsBack: true);
            message.Append('.');
        }
        else
        {
            message.Append(CultureInfo.InvariantCulture, $", but could not write it back to the profile file ({restoreError}).");
        }

        Log.Error(message.ToString());
        return new ProfileLoadResult(ProfileSource.Backup, backupData, error, keptAside);
    }

    /// <summary>
    /// Writes <paramref name="data"/> atomically: a crash leaves the old or the new file, never a torn one.
    /// The file being replaced becomes the backup when it is itself a good profile, so a bad file never
    /// displaces a good backup. Returns false and logs why when the profile could not be written.
    /// </summary>
    public bool TrySave(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);

        ReadOnlySpan<byte> text;
        try
        {
            text = _text.Encode(data);
        }
        catch (ArgumentException exception)
        {
            Log.Error($"Could not save the profile to \"{FilePath}\": {exception.Message}");
            return false;
        }

        var backupError = UpdateBackup();

        if (!TryWrite(FilePath, _fileTempPath, text, out var error))
        {
            _writtenLength = -1;

            // A folder that refuses the backup usually refuses the profile too; one line tells both.
            Log.Error($"Could not save the profile to \"{FilePath}\": {error}");
            return false;
        }

        RememberWritten(text, ProfileCodec.ReadsBack(data));
        if (backupError is not null)
        {
            Log.Error($"Saved the profile, but could not update its backup \"{BackupPath}\": {backupError}");
        }

        return true;
    }

    /// <summary>Removes the profile file if there is one; the backup stays. False (and logged) when it could not be removed.</summary>
    public bool Delete()
    {
        try
        {
            _writtenLength = -1;
            if (File.Exists(FilePath))
            {
                File.Delete(FilePath);
            }

            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not delete the profile file \"{FilePath}\": {exception.Message}");
            return false;
        }
    }

    // Copies the current file to the backup when it is a good profile, and says why when the copy
    // failed. A backup that cannot be written does not stop the save itself.
    private string? UpdateBackup()
    {
        if (HoldsWhatWasWritten())
        {
            return TryWrite(BackupPath, _backupTempPath, _written.AsSpan(0, _writtenLength), out var writeError) ? null : writeError;
        }

        if (!File.Exists(FilePath) || !TryRead(FilePath, out _, out var currentText, out _))
        {
            return null;
        }

        return TryWrite(BackupPath, currentText, out var error) ? null : error;
    }

    private void RememberWritten(ReadOnlySpan<byte> text, bool readsBack)
    {
        if (!readsBack)
        {
            _writtenLength = -1;
            return;
        }

        if (_written.Length < text.Length)
        {
            _written = new byte[Math.Max(text.Length, _written.Length * 2)];
        }

        text.CopyTo(_written);
        _writtenLength = text.Length;
    }

    // The profile file holds exactly the good bytes this store wrote last (nothing else changed it since).
    private bool HoldsWhatWasWritten()
    {
        if (_writtenLength < 0)
        {
            return false;
        }

        try
        {
            using var handle = File.OpenHandle(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (RandomAccess.GetLength(handle) != _writtenLength)
            {
                return false;
            }

            if (_onDisk.Length < _writtenLength)
            {
                _onDisk = new byte[_written.Length];
            }

            var onDisk = _onDisk.AsSpan(0, _writtenLength);
            var read = 0;
            while (read < onDisk.Length)
            {
                var got = RandomAccess.Read(handle, onDisk[read..], read);
                if (got == 0)
                {
                    return false;
                }

                read += got;
            }

            return onDisk.SequenceEqual(_written.AsSpan(0, _writtenLength));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool TryRead(
        string path,
        [NotNullWhen(true)] out GameData? data,
        [NotNullWhen(true)] out string? text,
        [NotNullWhen(false)] out string? error)
    {
        data = null;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            text = null;
            error = "it cannot be read (" + exception.Message + ")";
            return false;
        }

        if (ProfileCodec.TryDecode(text, out data, out error))
        {
            return true;
        }

        text = null;
        return false;
    }

    private static bool TryWrite(string path, string text, [NotNullWhen(false)] out string? error)
    {
        try
        {
            AtomicFile.WriteAllText(path, text);
            error = null;
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = exception.Message;
            return false;
        }
    }

    // As the engine's atomic write, without its allocations: a temporary file in the same folder, flushed
    // to disk, then moved over the target, so a crash leaves the old or the new file, never a torn one.
    private bool TryWrite(string path, string tempPath, ReadOnlySpan<byte> bytes, [NotNullWhen(false)] out string? error)
    {
        try
        {
            if (!Directory.Exists(Folder))
            {
                Directory.CreateDirectory(Folder);
            }

            try
            {
                using (var handle = File.OpenHandle(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    RandomAccess.Write(handle, bytes, 0);
                    RandomAccess.FlushToDisk(handle);
                }

                File.Move(tempPath, path, overwrite: true);
            }
            catch
            {
                TryDelete(tempPath);
                throw;
            }

            error = null;
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = exception.Message;
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
        }
    }

    // The temporary name the engine's atomic write uses for the same target.
    private static string TempPathFor(string path) =>
        Path.Combine(Path.GetDirectoryName(path)!, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");

    // Moves the bad profile file to a stamped name next to it; an earlier kept file is never overwritten.
    private string? TryKeepAside(out string? error)
    {
        var stem = FilePath + KEPT_ASIDE_SUFFIX + Clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = stem;
        for (int attempt = 1; Path.Exists(target); attempt++)
        {
            target = stem + "-" + attempt.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(FilePath, target, overwrite: false);
            error = null;
            return target;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            error = exception.Message;
            return null;
        }
    }

    private static bool IsPlainFileName(string name) =>
        name is not "." and not ".."
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && name.IndexOfAny(['/', '\\']) < 0;
}
