using System.Globalization;
using System.Text.Json;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Storage;
using CookieCarver.Game.Shapes;

namespace CookieCarver.Game.Content;

/// <summary>
/// The own cookies this build of the game turned away, by file name, size and time of the last change, so
/// a start does not read and measure them again while they stay as they were (a folder of thousands of
/// refused drawings would otherwise cost every start seconds). Kept in the data folder as
/// cookie-refusals.json; a file changed, replaced or touched since is read afresh, and so is every file
/// after the game itself changed. Only what the file holds is remembered: a file that could not be read
/// (a pipe, a permission) is tried again at every start.
/// </summary>
public sealed class RefusalMemory
{
    public const string FILE_NAME = "cookie-refusals.json";

    /// <summary>The most refusals kept, which keeps the file well within what its reader takes.</summary>
    public const int MAX_ENTRIES = 4_000;

    private const int READ_LIMIT = 4 * 1024 * 1024;

    private readonly string _path;
    private readonly string _build;
    private readonly Dictionary<string, Entry> _remembered;
    private readonly Dictionary<string, Entry> _seen = new(StringComparer.Ordinal);
    private bool _changed;

    private RefusalMemory(string path, string build, Dictionary<string, Entry> remembered, bool changed)
    {
        _path = path;
        _build = build;
        _remembered = remembered;
        _changed = changed;
    }

    /// <summary>What this build is called in the file: the game's own code, so a new build reads every file again.</summary>
    public static string ThisBuild { get; } = typeof(CookieFile).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>The memory kept in <paramref name="dataFolder"/>; an empty one when there is none or it is damaged (it is then written anew).</summary>
    public static RefusalMemory Open(string dataFolder, string? build = null)
    {
        build ??= ThisBuild;
        var path = Path.Combine(dataFolder, FILE_NAME);
        var remembered = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (!Path.Exists(path))
        {
            return new RefusalMemory(path, build, remembered, changed: false);
        }

        if (!AtomicFile.TryReadAllBytes(path, READ_LIMIT, out var bytes, out var error) || !TryRead(bytes, build, remembered, out error))
        {
            // Only a cache: what it held is measured again.
            Log.Warning($"{FILE_NAME}: the memory of refused cookies cannot be used ({error}); every file in {PlayerCookies.FolderName}/ is read again.");
            remembered.Clear();
            return new RefusalMemory(path, build, remembered, changed: true);
        }

        return new RefusalMemory(path, build, remembered, changed: false);
    }

    /// <summary>The size and the time of the last change of the file a path leads to; none for anything but a regular file.</summary>
    public static (long Length, long Ticks)? StampOf(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                info = File.ResolveLinkTarget(path, returnFinalTarget: true) as FileInfo ?? info;
            }

            return info.Exists && info.Length > 0 ? (info.Length, info.LastWriteTimeUtc.Ticks) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The refusal remembered for the file as it is now, or none.</summary>
    public string? Recall(string fileName, (long Length, long Ticks) stamp)
    {
        if (!_remembered.TryGetValue(fileName, out var entry) || entry.Length != stamp.Length || entry.Ticks != stamp.Ticks)
        {
            return null;
        }

        _seen[fileName] = entry;
        return entry.Refusal;
    }

    public void Remember(string fileName, (long Length, long Ticks) stamp, string refusal)
    {
        _seen[fileName] = new Entry(stamp.Length, stamp.Ticks, refusal);
        _changed = true;
    }

    /// <summary>
    /// Writes what was refused in this scan, and nothing of files gone or changed since; no file at all when
    /// nothing was refused. A failure is one log line: the next start reads the files again, nothing else.
    /// </summary>
    public void Save()
    {
        if (!_changed && _seen.Count == _remembered.Count)
        {
            return;
        }

        try
        {
            if (_seen.Count == 0)
            {
                if (File.Exists(_path))
                {
                    File.Delete(_path);
                }

                return;
            }

            AtomicFile.WriteAllBytes(_path, Write());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"{FILE_NAME}: the memory of refused cookies could not be written ({e.Message.TrimEnd('.')}); the next start reads them again.");
        }
    }

    private byte[] Write()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", 1);
            json.WriteString("build", _build);
            json.WriteStartArray("refused");
            foreach (var (name, entry) in _seen.OrderBy(pair => pair.Key, StringComparer.Ordinal).Take(MAX_ENTRIES))
            {
                json.WriteStartObject();
                json.WriteString("name", name);
                json.WriteNumber("length", entry.Length);
                json.WriteString("modified", new DateTime(entry.Ticks, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture));
                json.WriteString("refusal", entry.Refusal);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static bool TryRead(byte[] bytes, string build, Dictionary<string, Entry> into, out string? error)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version) || version != 1
                || !root.TryGetProperty("build", out var madeBy) || madeBy.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("refused", out var refused) || refused.ValueKind != JsonValueKind.Array)
            {
                error = "it is not a memory of refused cookies";
                return false;
            }

            if (madeBy.GetString() != build)
            {
                // Another build's judgement: this one reads every file again.
                error = null;
                return true;
            }

            foreach (var item in refused.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object
                    || !item.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String
                    || !item.TryGetProperty("length", out var length) || length.ValueKind != JsonValueKind.Number || !length.TryGetInt64(out var bytesLong)
                    || !item.TryGetProperty("modified", out var modified) || modified.ValueKind != JsonValueKind.String
                    || !DateTime.TryParseExact(modified.GetString(), "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when)
                    || !item.TryGetProperty("refusal", out var refusal) || refusal.ValueKind != JsonValueKind.String)
                {
                    error = "an entry is not a refused cookie";
                    return false;
                }

                into[name.GetString()!] = new Entry(bytesLong, when.ToUniversalTime().Ticks, refusal.GetString()!);
            }

            error = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            error = "it is not valid JSON (" + e.Message.TrimEnd('.') + ")";
            return false;
        }
    }

    private sealed record Entry(long Length, long Ticks, string Refusal);
}
