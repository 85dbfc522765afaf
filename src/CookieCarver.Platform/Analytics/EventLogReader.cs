using System.Globalization;
using System.Text.Json;
using CookieCarver.Engine.Storage;

namespace CookieCarver.Platform.Analytics;

/// <summary>
/// Reads the event log back: the old file first, then the current one. A line that is not a whole
/// event (torn by a crash, edited by hand) is skipped and counted; blank lines are ignored. A file that
/// is no event log the game wrote (a folder, a pipe, a device, or far larger than the log grows) is left
/// out and said so in <see cref="EventLogContents.LeftOut"/>.
/// </summary>
public static class EventLogReader
{
    /// <summary>The log moves to its old file at about 1 MB; a file many times that size is none of the game's.</summary>
    public const int MAX_FILE_BYTES = 8 * (int)EventLog.MAX_BYTES;

    public static EventLogContents Read(string folder)
    {
        var current = Path.Combine(Path.GetFullPath(folder), EventLog.FILE_NAME);
        var events = new List<LoggedEvent>();
        var files = new List<string>();
        var leftOut = new List<string>();
        var damaged = 0;
        foreach (var path in new[] { current + EventLog.OLD_SUFFIX, current })
        {
            if (!Path.Exists(path) && new FileInfo(path).LinkTarget is null)
            {
                continue;
            }

            if (!AtomicFile.TryReadAllBytes(path, MAX_FILE_BYTES, out var bytes, out var error))
            {
                // An empty file is a log with nothing in it yet.
                if (!AtomicFile.IsEmptyFile(path))
                {
                    leftOut.Add($"{Path.GetFileName(path)} is left out: {error}");
                }

                continue;
            }

            files.Add(path);
            var rest = bytes.AsSpan();
            while (rest.Length > 0)
            {
                var end = rest.IndexOf((byte)'\n');
                var line = end < 0 ? rest : rest[..end];
                rest = end < 0 ? [] : rest[(end + 1)..];
                if (line.Trim(" \t\r"u8).IsEmpty)
                {
                    continue;
                }

                if (TryParse(line, out var logged))
                {
                    events.Add(logged);
                }
                else
                {
                    damaged++;
                }
            }
        }

        return new EventLogContents(events, damaged, files) { LeftOut = leftOut };
    }

    /// <summary>One line of the log; false when it is not a whole event.</summary>
    public static bool TryParse(string line, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out LoggedEvent? logged) =>
        TryParse(System.Text.Encoding.UTF8.GetBytes(line), out logged);

    /// <summary>One line of the log as UTF-8; false when it is not a whole event.</summary>
    public static bool TryParse(ReadOnlySpan<byte> line, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out LoggedEvent? logged)
    {
        logged = null;
        try
        {
            var reader = new Utf8JsonReader(line);
            using var document = JsonDocument.ParseValue(ref reader);
            if (reader.Read())
            {
                // More after the event, as when two lines lost the break between them.
                return false;
            }

            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("event", out var name) || name.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("session", out var session) || session.ValueKind != JsonValueKind.String
                || !DateTime.TryParse(time.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when)
                || string.IsNullOrEmpty(name.GetString()))
            {
                return false;
            }

            int? level = null;
            if (root.TryGetProperty("level", out var levelValue) && levelValue.ValueKind != JsonValueKind.Null)
            {
                if (levelValue.ValueKind != JsonValueKind.Number || !levelValue.TryGetInt32(out var number))
                {
                    return false;
                }

                level = number;
            }

            // Lines written before own cookies were named have no cookie: they count as the level they name.
            var cookie = root.TryGetProperty("cookie", out var cookieValue) && cookieValue.ValueKind == JsonValueKind.String && cookieValue.GetString() is { Length: > 0 } named
                ? named
                : null;
            logged = new LoggedEvent(when, name.GetString()!, level, session.GetString()!, cookie);
            return true;
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            // Besides what is no JSON: JSON the reader refuses once a value is asked for, such as a string
            // escaping half of a surrogate pair ("\ud800"), which no .NET string can hold.
            return false;
        }
    }
}

/// <summary>What the event log holds: the events in order, how many lines were damaged, and the files read.</summary>
public sealed record EventLogContents(IReadOnlyList<LoggedEvent> Events, int DamagedLines, IReadOnlyList<string> Files)
{
    /// <summary>One sentence for each file of the log that could not be read, saying why.</summary>
    public IReadOnlyList<string> LeftOut { get; init; } = [];
}
