using System.Globalization;
using System.Text;
using CookieCarver.Platform.Analytics;

namespace CookieCarver.Game.Services;

/// <summary>
/// What the event log says about each level, for tuning the level file: attempts (level starts), wins,
/// fails, restarts, the win rate (wins per attempt) and the median time from a start to its result
/// (a win or a fail later in the same run).
/// </summary>
public sealed class PlayReport
{
    public const string START_PREFIX = FirebaseAnalytics.START_LEVEL;
    public const string COMPLETE_PREFIX = FirebaseAnalytics.COMPLETE_LEVEL;
    public const string FAIL_PREFIX = FirebaseAnalytics.FAIL_LEVEL;
    public const string RESTART_PREFIX = FirebaseAnalytics.RESTART_LEVEL;

    /// <summary>
    /// The most levels the report keeps a line for, so a log of endless distinct levels (written by hand)
    /// costs little memory: the first levels met are kept, and the events of others counted.
    /// </summary>
    public const int MAX_LEVELS = 10_000;

    private PlayReport(IReadOnlyList<LevelSummary> levels, int events, int sessions, int damagedLines, IReadOnlyList<string> files)
    {
        Levels = levels;
        Events = events;
        Sessions = sessions;
        DamagedLines = damagedLines;
        Files = files;
    }

    /// <summary>
    /// One line per level that has any event: the shipped levels by number, then the player's own cookies by
    /// file name (attempts on an own cookie are its own, whatever level it was played on).
    /// </summary>
    public IReadOnlyList<LevelSummary> Levels { get; }

    /// <summary>Every event read, level events or not.</summary>
    public int Events { get; }

    /// <summary>How many runs of the game the events come from.</summary>
    public int Sessions { get; }

    /// <summary>Lines of the log that were not whole events and were skipped.</summary>
    public int DamagedLines { get; }

    /// <summary>The files read, oldest first.</summary>
    public IReadOnlyList<string> Files { get; }

    /// <summary>One sentence for each file of the log that could not be read.</summary>
    public IReadOnlyList<string> LeftOut { get; private init; } = [];

    /// <summary>How many level events belong to levels beyond the first <see cref="MAX_LEVELS"/>, which have no line.</summary>
    public int EventsLeftOut { get; private init; }

    public static PlayReport From(EventLogContents log)
    {
        var levels = new Dictionary<(int Level, string? Cookie), Tally>();
        var openStarts = new Dictionary<(string Session, int Level, string? Cookie), DateTime>();
        var sessions = new HashSet<string>(StringComparer.Ordinal);
        var eventsLeftOut = 0;
        foreach (var logged in log.Events)
        {
            sessions.Add(logged.Session);
            if (Kind(logged.Name) is not { } kind || (logged.Level ?? EventLog.LevelOf(logged.Name)) is not { } level)
            {
                continue;
            }

            // An own cookie has one line whatever level it stood in for.
            var line = (logged.Cookie is null ? level : 0, logged.Cookie);
            if (!levels.TryGetValue(line, out var tally))
            {
                if (levels.Count == MAX_LEVELS)
                {
                    eventsLeftOut++;
                    continue;
                }

                levels[line] = tally = new Tally();
            }

            var key = (logged.Session, level, logged.Cookie);
            switch (kind)
            {
                case EventKind.Start:
                    tally.Attempts++;
                    openStarts[key] = logged.Time;
                    break;
                case EventKind.Restart:
                    tally.Restarts++;
                    break;
                case EventKind.Win or EventKind.Fail:
                    if (kind == EventKind.Win)
                    {
                        tally.Wins++;
                    }
                    else
                    {
                        tally.Fails++;
                    }

                    if (openStarts.Remove(key, out var started) && logged.Time >= started)
                    {
                        tally.Times.Add(logged.Time - started);
                    }

                    break;
            }
        }

        var summaries = levels
            .OrderBy(pair => pair.Key.Cookie is not null)
            .ThenBy(pair => pair.Key.Level)
            .ThenBy(pair => pair.Key.Cookie, StringComparer.Ordinal)
            .Select(pair => new LevelSummary(
                pair.Key.Level,
                pair.Value.Attempts,
                pair.Value.Wins,
                pair.Value.Fails,
                pair.Value.Restarts,
                pair.Value.Attempts > 0 ? (double)pair.Value.Wins / pair.Value.Attempts : null,
                Median(pair.Value.Times))
            {
                Cookie = pair.Key.Cookie,
            }).ToArray();
        return new PlayReport(summaries, log.Events.Count, sessions.Count, log.DamagedLines, log.Files)
        {
            LeftOut = log.LeftOut,
            EventsLeftOut = eventsLeftOut,
        };
    }

    /// <summary>The report as a table for the terminal.</summary>
    public string ToText()
    {
        var text = new StringBuilder();
        var from = Files.Count == 0 ? "no event log" : string.Join(", ", Files.Select(Path.GetFileName));
        text.Append(CultureInfo.InvariantCulture, $"Play report: {Count(Events, "event")} from {Count(Sessions, "session")} ({from})\n");
        text.Append("level  attempts  wins  fails  restarts  win rate  median time\n");
        foreach (var level in Levels.Where(l => l.Cookie is null))
        {
            text.Append(CultureInfo.InvariantCulture, $"{level.Level,5}  {level.Attempts,8}  {level.Wins,4}  {level.Fails,5}  {level.Restarts,8}  {FormatRate(level.WinRate),8}  {FormatTime(level.MedianTime),11}\n");
        }

        var own = Levels.Where(l => l.Cookie is not null).ToList();
        if (own.Count > 0)
        {
            var width = Math.Max("own cookie".Length, own.Max(l => l.Cookie!.Length));
            text.Append(CultureInfo.InvariantCulture, $"{"own cookie".PadRight(width)}  attempts  wins  fails  restarts  win rate  median time\n");
            foreach (var level in own)
            {
                text.Append(CultureInfo.InvariantCulture, $"{level.Cookie!.PadRight(width)}  {level.Attempts,8}  {level.Wins,4}  {level.Fails,5}  {level.Restarts,8}  {FormatRate(level.WinRate),8}  {FormatTime(level.MedianTime),11}\n");
            }
        }

        if (Levels.Count == 0)
        {
            text.Append("(no level events yet)\n");
        }

        if (EventsLeftOut > 0)
        {
            text.Append(CultureInfo.InvariantCulture, $"{Count(EventsLeftOut, "event")} of further levels left out: the table keeps {MAX_LEVELS:N0} levels\n");
        }

        foreach (var file in LeftOut)
        {
            text.Append(file).Append(".\n");
        }

        text.Append(CultureInfo.InvariantCulture, $"Damaged lines skipped: {DamagedLines}\n");
        return text.ToString();
    }

    public static string FormatRate(double? rate) => rate is { } value ? (value * 100).ToString("0.0", CultureInfo.InvariantCulture) + "%" : "-";

    public static string FormatTime(TimeSpan? time) => time is { } value ? value.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s" : "-";

    private static string Count(int count, string what) => count == 1 ? $"1 {what}" : $"{count} {what}s";

    private static EventKind? Kind(string name) =>
        name.StartsWith(START_PREFIX, StringComparison.Ordinal) ? EventKind.Start
        : name.StartsWith(COMPLETE_PREFIX, StringComparison.Ordinal) ? EventKind.Win
        : name.StartsWith(FAIL_PREFIX, StringComparison.Ordinal) ? EventKind.Fail
        : name.StartsWith(RESTART_PREFIX, StringComparison.Ordinal) ? EventKind.Restart
        : null;

    private static TimeSpan? Median(List<TimeSpan> times)
    {
        if (times.Count == 0)
        {
            return null;
        }

        times.Sort();
        var middle = times.Count / 2;
        return times.Count % 2 == 1 ? times[middle] : (times[middle - 1] + times[middle]) / 2;
    }

    private enum EventKind
    {
        Start,
        Win,
        Fail,
        Restart,
    }

    private sealed class Tally
    {
        public int Attempts;
        public int Wins;
        public int Fails;
        public int Restarts;
        public readonly List<TimeSpan> Times = new();
    }
}

/// <summary>One level's line of the play report; the rate and the time are none when nothing was there to measure.</summary>
public sealed record LevelSummary(int Level, int Attempts, int Wins, int Fails, int Restarts, double? WinRate, TimeSpan? MedianTime)
{
    /// <summary>The file name of the player's own cookie this line is for; none for a shipped level.</summary>
    public string? Cookie { get; init; }
}
