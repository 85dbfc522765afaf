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
    public const string KEPT_ASIDE_SUFFIX = AtomicFile.KeptAsideSuffix;

    /// <summary>A profile is a few hundred bytes; a file far larger is none.</summary>
    public const int READ_LIMIT = 64 * 1024;

    private readonly RepeatedFailureLog _saveFailures = new();
    private readonly RepeatedFailureLog _backupFailures = new();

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
        _fileTempPath = AtomicFile.TemporaryPathFor(FilePath);
        _backupTempPath = AtomicFile.TemporaryPathFor(BackupPath);
    }

    public string Folder { get; }

    public string ProfileName { get; }

    /// <summary>Full path of the profile file.</summary>
    public string FilePath { get; }

    /// <summary>Full path of the copy of the last good profile file.</summary>
    public string BackupPath { get; }

    public bool Exists => File.Exists(FilePath);

    /// <summary>The clock that names a damaged profile kept aside.</summary>
    internal TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>
    /// Reads the profile. No file and no backup gives <see cref="ProfileSource.None"/> (a first start); no
    /// file beside a good backup restores the backup. A file that cannot be read or decoded is logged once,
    /// moved aside, and replaced by the backup when that is good; otherwise the result is
    /// <see cref="ProfileSource.None"/> as well. A folder in place of the file is left as it is: the backup is
    /// read, and <see cref="ProfileLoadResult.CannotSave"/> says that saves will fail while it stands. Values
    /// out of their range are brought into it, and the file as it was is copied aside.
    /// </summary>
    public ProfileLoadResult Load()
    {
        if (Directory.Exists(FilePath))
        {
            return LoadBesideFolder();
        }

        if (!File.Exists(FilePath))
        {
            return LoadWithoutFile();
        }

        if (TryRead(FilePath, out var data, out var text, out var adjusted, out var error))
        {
            RememberWritten(Encoding.UTF8.GetBytes(text), readsBack: true);
            if (adjusted is null)
            {
                return new ProfileLoadResult(ProfileSource.File, data, null, null);
            }

            // Kept as it was, in case the values were meant; the next save writes them in range.
            var copy = TryKeepAside(FilePath, move: false, out var copyError);
            Log.Error($"Profile file \"{FilePath}\" held values out of their range: {adjusted}. "
                + (copy is not null ? $"Kept the file as it was as \"{copy}\"." : $"Could not keep a copy of it ({copyError})."));
            _writtenLength = -1;
            return new ProfileLoadResult(ProfileSource.File, data, null, copy) { Adjusted = adjusted };
        }

        var message = new StringBuilder();
        message.Append(CultureInfo.InvariantCulture, $"Profile file \"{FilePath}\" cannot be used: {error}. ");

        var keptAside = TryKeepAside(FilePath, move: true, out var keepError);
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

        if (!TryRead(BackupPath, out var backupData, out var backupText, out _, out var backupError))
        {
            message.Append(CultureInfo.InvariantCulture, $"The backup \"{BackupPath}\" cannot be used either: {backupError}.");
            Log.Error(message.ToString());
            return new ProfileLoadResult(ProfileSource.None, null, error, keptAside);
        }

        message.Append(CultureInfo.InvariantCulture, $"Restored the profile from the backup \"{BackupPath}\"");
        message.Append(PutBackupInPlace(backupText));
        Log.Error(message.ToString());
        return new ProfileLoadResult(ProfileSource.Backup, backupData, error, keptAside);
    }

    // No profile file: a first start, unless a good backup says the player was here before (the file was
    // lost, or a run died between removing it and writing it).
    private ProfileLoadResult LoadWithoutFile()
    {
        if (!File.Exists(BackupPath) && !Directory.Exists(BackupPath))
        {
            return new ProfileLoadResult(ProfileSource.None, null, null, null);
        }

        if (!TryRead(BackupPath, out var data, out var text, out _, out var error))
        {
            var keptAside = TryKeepAside(BackupPath, move: true, out _);
            Log.Error($"There is no profile file \"{FilePath}\", and its backup \"{BackupPath}\" cannot be used: {error}. "
                + (keptAside is not null ? $"Kept the backup as \"{keptAside}\"; " : string.Empty)
                + "starting afresh.");
            return new ProfileLoadResult(ProfileSource.None, null, null, keptAside);
        }

        Log.Warning($"There is no profile file \"{FilePath}\"; restored it from the backup \"{BackupPath}\"{PutBackupInPlace(text)}");
        return new ProfileLoadResult(ProfileSource.Backup, data, null, null);
    }

    // A folder stands where the profile file belongs: it is someone's, so it stays, and so does the backup,
    // which the player plays on. Saves fail until the folder is gone.
    private ProfileLoadResult LoadBesideFolder()
    {
        var message = $"The profile \"{FilePath}\" is a folder, not a file; it is left as it is, and progress cannot be saved until it is gone. ";
        if (TryRead(BackupPath, out var data, out _, out _, out var error))
        {
            Log.Error(message + $"Playing on the backup \"{BackupPath}\".");
            return new ProfileLoadResult(ProfileSource.Backup, data, null, null) { CannotSave = true };
        }

        Log.Error(message + (File.Exists(BackupPath) ? $"The backup \"{BackupPath}\" cannot be used either: {error}." : "There is no backup."));
        return new ProfileLoadResult(ProfileSource.None, null, null, null) { CannotSave = true };
    }

    // Writes the backup's text back as the profile file at once, so that a run that ends before its next save
    // does not start over from the default profile. Says how it went, as the end of a log sentence.
    private string PutBackupInPlace(string backupText)
    {
        if (TryWrite(FilePath, backupText, out var restoreError))
        {
            RememberWritten(Encoding.UTF8.GetBytes(backupText), readsBack: true);
            return ".";
        }

        return $", but could not write it back to the profile file ({restoreError}).";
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

        // When the file holds the good bytes written last, it becomes the backup as the new one takes its
        // place (a link, not a second write and flush): the same files as copying it first.
        var keepAsBackup = HoldsWhatWasWritten();
        var backupError = keepAsBackup ? null : UpdateBackup();

        if (!TryWrite(FilePath, _fileTempPath, text, keepAsBackup ? BackupPath : null, ref backupError, out var error))
        {
            _writtenLength = -1;

            // A folder that refuses the backup usually refuses the profile too; one line tells both, and a
            // failure that repeats is told again only when its reason changes.
            _saveFailures.Failed(error, $"Could not save the profile to \"{FilePath}\": {error}");
            return false;
        }

        RememberWritten(text, ProfileCodec.ReadsBack(data));
        if (_saveFailures.IsFailing)
        {
            _saveFailures.Succeeded($"The profile is saved to \"{FilePath}\" again");
        }
        // A backup that keeps failing (a folder in its place) is told when it starts, when its reason changes and
        // when it ends, as failed saves are.
        if (backupError is not null)
        {
            _backupFailures.Failed(backupError, $"Saved the profile, but could not update its backup \"{BackupPath}\": {backupError}");
        }
        else if (_backupFailures.IsFailing)
        {
            _backupFailures.Succeeded($"The profile's backup \"{BackupPath}\" is updated again");
        }

        return true;
    }

    /// <summary>
    /// Removes the profile file and its backup, so that the next start is a first start. False (and logged)
    /// when they could not be removed.
    /// </summary>
    public bool Delete()
    {
        try
        {
            _writtenLength = -1;
            if (File.Exists(FilePath))
            {
                File.Delete(FilePath);
            }

            if (File.Exists(BackupPath))
            {
                File.Delete(BackupPath);
            }

            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not delete the profile file \"{FilePath}\": {exception.Message}");
            return false;
        }
    }

    // Copies the current file to the backup when it is a good profile (read from the file, as this store did
    // not write it), and says why when the copy failed. A backup that cannot be written does not stop the
    // save itself.
    private string? UpdateBackup()
    {
        if (!File.Exists(FilePath) || !TryRead(FilePath, out _, out var currentText, out _, out _))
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
        out string? adjusted,
        [NotNullWhen(false)] out string? error)
    {
        data = null;
        adjusted = null;
        if (!AtomicFile.TryReadAllText(path, READ_LIMIT, out text, out error))
        {
            return false;
        }

        if (ProfileCodec.TryDecode(text, out data, out error, out adjusted))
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
    // With keepOldAs, the old file also becomes that backup as the new one takes its place (a hard link moved
    // over the backup where the file system has them, else File.Replace), so the profile's own name holds a
    // whole profile at every moment, and so does the backup's. A failure to keep the backup alone is told in moveError and does not stop
    // the write.
    private bool TryWrite(string path, string tempPath, ReadOnlySpan<byte> bytes, string? keepOldAs, ref string? moveError, [NotNullWhen(false)] out string? error)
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

                if (keepOldAs is not null && File.Exists(path))
                {
                    try
                    {
                        // The old file takes the backup's name in one step, so a backup stands at every moment too.
                        if (AtomicFile.TryLinkOver(path, keepOldAs, _backupTempPath))
                        {
                            File.Move(tempPath, path, overwrite: true);
                            error = null;
                            return true;
                        }

                        File.Replace(tempPath, path, keepOldAs, ignoreMetadataErrors: true);
                        error = null;
                        return true;
                    }
                    catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
                    {
                        moveError = exception.Message;
                    }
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

    private string? TryKeepAside(string path, bool move, out string? error) => AtomicFile.TryKeepAside(path, Time.GetLocalNow().DateTime, move, out error);

    private static bool IsPlainFileName(string name) =>
        name is not "." and not ".."
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && name.IndexOfAny(['/', '\\']) < 0;
}
