using System.Globalization;
using System.Text.Json;

namespace CookieCarver.Platform.Analytics;

/// <summary>
/// Reads the event log back: the old file first, then the current one. A line that is not a whole
/// event (torn by a crash, edited by hand) is skipped and counted; blank lines are ignored.
/// </summary>
public static class EventLogReader
{
    public static EventLogContents Read(string folder)
    {
        var current = Path.Combine(Path.GetFullPath(folder), EventLog.FILE_NAME);
        var events = new List<LoggedEvent>();
        var files = new List<string>();
        var damaged = 0;
        foreach (var path in new[] { current + EventLog.OLD_SUFFIX, current })
        {
            if (!File.Exists(path))
            {
                continue;
            }

            files.Add(path);
            foreach (var line in File.ReadLines(path))
            {
                if (string.IsNullOrWhiteSpace(line))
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

        return new EventLogContents(events, damaged, files);
    }

    /// <summary>One line of the log; false when it is not a whole event.</summary>
    public static bool TryParse(string line, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out LoggedEvent? logged)
    {
        logged = null;
        try
        {
            using var document = JsonDocument.Parse(line);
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

            logged = new LoggedEvent(when, name.GetString()!, level, session.GetString()!);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}

/// <summary>What the event log holds: the events in order, how many lines were damaged, and the files read.</summary>
public sealed record EventLogContents(IReadOnlyList<LoggedEvent> Events, int DamagedLines, IReadOnlyList<string> Files);
