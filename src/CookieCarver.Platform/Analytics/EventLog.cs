using System.Buffers;
using System.Globalization;
using System.Text.Json;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Storage;

namespace CookieCarver.Platform.Analytics;

/// <summary>
/// The level events of every run, kept on this machine in analytics.jsonl: one JSON object a line with
/// the time (UTC), the event's name, its level number (null when the name has none) and the run's
/// session id. Past about 1 MB the file becomes analytics.jsonl.1 (one old file is kept) and a new one
/// begins. Lines are appended whole; one torn by a crash is skipped by the reader. Safe from any thread.
/// </summary>
public sealed class EventLog
{
    public const string FILE_NAME = "analytics.jsonl";
    public const string OLD_SUFFIX = ".1";
    public const long MAX_BYTES = 1024 * 1024;

    private readonly Lock _gate = new();
    private readonly Func<DateTime> _utcNow;
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private bool _failing;

    /// <param name="folder">The data folder.</param>
    /// <param name="sessionId">Tells this run's lines from others'.</param>
    /// <param name="utcNow">The clock; the system's UTC time when none is given.</param>
    public EventLog(string folder, string sessionId, Func<DateTime>? utcNow = null)
    {
        FilePath = Path.Combine(Path.GetFullPath(folder), FILE_NAME);
        OldFilePath = FilePath + OLD_SUFFIX;
        SessionId = sessionId;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string FilePath { get; }

    public string OldFilePath { get; }

    public string SessionId { get; }

    /// <summary>The largest the file grows before it is moved to <see cref="OldFilePath"/>.</summary>
    public long MaxBytes { get; init; } = MAX_BYTES;

    /// <summary>A fresh session id: 16 hexadecimal digits.</summary>
    public static string NewSessionId() => Guid.NewGuid().ToString("N")[..16];

    /// <summary>The level number an event's name ends in ("StartLevel_12" is 12); none for other names.</summary>
    public static int? LevelOf(string eventName)
    {
        var underscore = eventName.LastIndexOf('_');
        if (underscore < 0 || underscore == eventName.Length - 1)
        {
            return null;
        }

        var digits = eventName.AsSpan(underscore + 1);
        foreach (var c in digits)
        {
            if (c is < '0' or > '9')
            {
                return null;
            }
        }

        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var level) ? level : null;
    }

    /// <summary>Appends one line for <paramref name="eventName"/>. A failure is logged once, until writing works again.</summary>
    /// <param name="cookie">The file name of the player's own cookie the level plays, recorded beside the level; none for a shipped level.</param>
    public void Append(string eventName, string? cookie = null)
    {
        lock (_gate)
        {
            _line.ResetWrittenCount();
            using (var json = new Utf8JsonWriter(_line))
            {
                json.WriteStartObject();
                json.WriteString("time", _utcNow().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                json.WriteString("event", eventName);
                if (LevelOf(eventName) is { } level)
                {
                    json.WriteNumber("level", level);
                }
                else
                {
                    json.WriteNull("level");
                }

                if (cookie is not null)
                {
                    json.WriteString("cookie", cookie);
                }

                json.WriteString("session", SessionId);
                json.WriteEndObject();
            }

            _line.Write("\n"u8);
            try
            {
                RotateIfFull(_line.WrittenCount);
                using (var stream = AtomicFile.OpenToAppend(FilePath))
                {
                    AtomicFile.Append(stream, _line.WrittenSpan);
                }

                _failing = false;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                if (!_failing)
                {
                    _failing = true;
                    Log.Error($"Could not record the event \"{eventName}\" in \"{FilePath}\": {exception.Message}");
                }
            }
        }
    }

    private void RotateIfFull(int adding)
    {
        // A link is measured by the file it leads to.
        var file = new FileInfo(FilePath);
        if (file.LinkTarget is not null)
        {
            file = File.ResolveLinkTarget(FilePath, returnFinalTarget: true) as FileInfo ?? file;
        }

        if (!file.Exists)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            return;
        }

        if (file.Length + adding > MaxBytes)
        {
            File.Move(FilePath, OldFilePath, overwrite: true);
        }
    }
}
