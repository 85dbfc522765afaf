/*
 * Feeds hand-written event logs to the play report and compares the resulting table, HTML page,
 * exit code and messages. Most tests write log files into a temporary folder with Line and then
 * call Report, which runs the real command with in-memory writers. The level cap is tested
 * directly on PlayReport.From, without files. The sample log and its expected table are shared by
 * several tests, so a change to one needs a matching change to the other.
 */
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Tests.Storage;
using CookieCarver.Game.Services;
using CookieCarver.Game.Tests.Scenarios;
using CookieCarver.Platform.Analytics;

namespace CookieCarver.Game.Tests.Services;

public sealed class PlayReportTests : IDisposable
{
    // Two runs: level 1 failed once and won after a restart, level 2 won, level 3 left half-way in the first
    // run and, in the second, failed and won; level 10 failed. One line was torn by a crash.
    private static readonly string[] SmallLog =
    [
        Line("10:00:00.000", "INIT_FIREBASE", "a"),
        Line("10:00:05.000", "StartLevel_1", "a"),
        Line("10:00:45.000", "FailLevel_1", "a"),
        Line("10:00:50.000", "RestartLevel_1", "a"),
        Line("10:00:51.000", "StartLevel_1", "a"),
        Line("10:01:21.000", "CompleteLevel_1", "a"),
        Line("10:01:30.000", "StartLevel_2", "a"),
        Line("10:02:30.000", "CompleteLevel_2", "a"),
        Line("10:02:40.000", "StartLevel_3", "a"),
        Line("11:00:00.000", "INIT_FIREBASE", "b"),
        Line("11:00:04.000", "StartLevel_3", "b"),
        """{"time":"2026-12-24T11:00:20.000Z","event":"FailLev""",
        Line("11:00:24.000", "FailLevel_3", "b"),
        Line("11:00:30.000", "RestartLevel_3", "b"),
        Line("11:00:31.000", "StartLevel_3", "b"),
        Line("11:01:41.000", "CompleteLevel_3", "b"),
        Line("11:01:50.000", "StartLevel_10", "b"),
        Line("11:02:00.500", "FailLevel_10", "b"),
    ];

    /// <summary>
    /// Derived by hand from SmallLog: 18 lines less the torn one give 17 events. Level 1 took 40 s
    /// to fail and 30 s to win, so its median is 35.0. Level 3 has three starts but two results, of
    /// 20 s and 70 s: the start left half-way counts as an attempt, giving 1 win in 3, but adds no
    /// time, so the median is 45.0.
    /// </summary>
    private const string SmallReport =
        "Play report: 17 events from 2 sessions (analytics.jsonl)\n"
        + "level  attempts  wins  fails  restarts  win rate  median time\n"
        + "    1         2     1      1         1     50.0%       35.0 s\n"
        + "    2         1     1      0         0    100.0%       60.0 s\n"
        + "    3         3     1      1         1     33.3%       45.0 s\n"
        + "   10         1     0      1         0      0.0%       10.5 s\n"
        + "Damaged lines skipped: 1\n";

    /// <summary>
    /// The GUID gives each test instance its own folder, so logs of tests running in parallel do
    /// not mix.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cookie-carver-report-" + Guid.NewGuid().ToString("N"));

    public PlayReportTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => GameSession.TryDelete(_folder);

    /// <summary>
    /// Builds one log line as JSON. The level is taken from the event name by EventLog.LevelOf and
    /// written as null when the name has none, as for INIT_FIREBASE. Values are inserted without
    /// escaping, so names and sessions must not contain quotes or backslashes.
    /// </summary>
    private static string Line(string time, string name, string session)
    {
        var level = EventLog.LevelOf(name)?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "null";
        // With two dollar signs, single braces are literal JSON and only double braces insert a
        // value.
        return $$"""{"time":"2026-12-24T{{time}}Z","event":"{{name}}","level":{{level}},"session":"{{session}}"}""";
    }

    /// <summary>
    /// Runs the command on the test folder and returns its exit code and both texts. Line endings
    /// in the output are turned into "\n" so that it can be compared with the constants on any
    /// system; the error text is left as written.
    /// </summary>
    private (int ExitCode, string Output, string Errors) Report(string? htmlPage = null)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var exitCode = PlayReportCommand.Run(Path.GetFullPath(_folder), htmlPage, output, errors);
        return (exitCode, output.ToString().ReplaceLineEndings("\n"), errors.ToString());
    }

    [Fact]
    public void The_report_of_a_small_log_is_exactly_the_table()
    {
        File.WriteAllLines(Path.Combine(_folder, EventLog.FILE_NAME), SmallLog);

        var (exitCode, output, errors) = Report();

        Assert.Equal(0, exitCode);
        Assert.Equal(SmallReport, output);
        Assert.Empty(errors);
    }

    [Fact]
    public void Attempts_on_own_cookies_have_their_own_rows_by_file_name_whatever_level_they_stood_in_for()
    {
        // Adds a cookie field by replacing text just before the session field. This depends on the
        // exact layout produced by Line: if that changed, nothing would be replaced and the event
        // would count for its level instead.
        static string Own(string time, string name, string cookie) =>
            Line(time, name, "a").Replace(",\"session\"", $",\"cookie\":\"{cookie}\",\"session\"", StringComparison.Ordinal);

        // cat.svg is started three times, standing in for levels 5, 5 and 9, and ends twice, after
        // 40 s and 30 s. That makes one row with 3 attempts, 33.3% wins and a median of 35.0 s.
        // The drawing is started once without a result, so its median is a dash.
        File.WriteAllLines(
            Path.Combine(_folder, EventLog.FILE_NAME),
            [
                Line("10:00:00.000", "StartLevel_4", "a"),
                Line("10:00:20.000", "CompleteLevel_4", "a"),
                Own("10:01:00.000", "StartLevel_5", "cat.svg"),
                Own("10:01:40.000", "FailLevel_5", "cat.svg"),
                Own("10:02:00.000", "StartLevel_5", "cat.svg"),
                Own("10:02:30.000", "CompleteLevel_5", "cat.svg"),
                Own("10:03:00.000", "StartLevel_9", "cat.svg"),
                Own("10:04:00.000", "StartLevel_13", "a drawing.png"),
            ]);

        var (_, output, _) = Report();

        Assert.Equal(
            "Play report: 8 events from 1 session (analytics.jsonl)\n"
            + "level  attempts  wins  fails  restarts  win rate  median time\n"
            + "    4         1     1      0         0    100.0%       20.0 s\n"
            + "own cookie     attempts  wins  fails  restarts  win rate  median time\n"
            + "a drawing.png         1     0      0         0      0.0%            -\n"
            + "cat.svg               3     1      1         0     33.3%       35.0 s\n"
            + "Damaged lines skipped: 0\n",
            output);

        var page = Path.Combine(_folder, "report.html");
        Assert.Equal(0, Report(page).ExitCode);
        var html = File.ReadAllText(page);
        Assert.Contains("<tr><td>own cookie cat.svg</td><td>3</td><td>1</td><td>1</td>", html, StringComparison.Ordinal);
        // Level 5 was only stood in for by a cookie, so the chart must not show it as a level.
        Assert.DoesNotContain("<title>Level 5:", html, StringComparison.Ordinal);
    }

    [Fact]
    public void The_median_is_the_middle_of_the_times_in_order_and_other_numbered_events_count_for_nothing()
    {
        // The attempts last 50, 10 and 30 s. In order of play the middle one is 10, but sorted it
        // is 30, which is the expected median. The ShowVideo_4 and Tutorial_4 lines carry the
        // level number too, yet must change neither the counts nor the times.
        File.WriteAllLines(
            Path.Combine(_folder, EventLog.FILE_NAME),
            [
                Line("10:00:00.000", "StartLevel_4", "a"),
                Line("10:00:50.000", "FailLevel_4", "a"),
                Line("10:00:55.000", "ShowVideo_4", "a"),
                Line("10:01:00.000", "StartLevel_4", "a"),
                Line("10:01:10.000", "FailLevel_4", "a"),
                Line("10:01:15.000", "Tutorial_4", "a"),
                Line("10:02:00.000", "StartLevel_4", "a"),
                Line("10:02:30.000", "CompleteLevel_4", "a"),
            ]);

        var (_, output, _) = Report();

        // The newlines on both sides pin the whole row, not just a part of it.
        Assert.Contains("\n    4         3     1      2         0     33.3%       30.0 s\n", output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_old_file_counts_too_and_a_start_in_it_pairs_with_its_result_in_the_new_one()
    {
        // The cut falls between StartLevel_2, the seventh line, and its CompleteLevel_2. The 60.0
        // s of level 2 therefore only come out if the old file is read before the new one and
        // pairing carries across.
        File.WriteAllLines(Path.Combine(_folder, EventLog.FILE_NAME + EventLog.OLD_SUFFIX), SmallLog[..7]);
        File.WriteAllLines(Path.Combine(_folder, EventLog.FILE_NAME), SmallLog[7..]);

        var (_, output, _) = Report();

        // Apart from the file names in the heading, the split log must give the same report as the
        // whole one.
        Assert.Equal(SmallReport.Replace("(analytics.jsonl)", "(analytics.jsonl.1, analytics.jsonl)", StringComparison.Ordinal), output);
    }

    [Fact]
    public void The_page_holds_the_same_figures_and_a_chart_drawn_in_inline_svg()
    {
        File.WriteAllLines(Path.Combine(_folder, EventLog.FILE_NAME), SmallLog);
        // The spaces and the ampersand show that such a path is accepted and printed unchanged in
        // the console text.
        var page = Path.Combine(_folder, "report & notes.html");

        var (exitCode, output, _) = Report(page);

        Assert.Equal(0, exitCode);
        // Only the start is compared, because the path of the page follows the table.
        Assert.StartsWith(SmallReport, output, StringComparison.Ordinal);
        Assert.Contains(page, output, StringComparison.Ordinal);
        var html = File.ReadAllText(page);
        Assert.StartsWith("<!DOCTYPE html>", html, StringComparison.Ordinal);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(html, "<svg "));
        // One bar for each level in the log: 1, 2, 3 and 10.
        Assert.Equal(4, System.Text.RegularExpressions.Regex.Count(html, "<rect "));
        Assert.Contains("<title>Level 3: 33.3% of 3 attempts</title>", html, StringComparison.Ordinal);
        Assert.Contains("<tr><td>10</td><td>1</td><td>0</td><td>1</td><td>0</td><td>0.0%</td><td>10.5 s</td></tr>", html, StringComparison.Ordinal);
        Assert.Contains("damaged lines skipped: 1", html, StringComparison.Ordinal);
        // The page has to work on its own, so it may hold no script, link, import or other
        // reference to outside content.
        foreach (var outside in new[] { "<script", "src=", "href=", "@import", "url(" })
        {
            Assert.DoesNotContain(outside, html, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void Without_a_log_the_report_says_so_and_a_page_that_cannot_be_written_fails()
    {
        var (exitCode, output, _) = Report();
        // A missing log is a normal state, not a failure, so the exit code stays 0.
        Assert.Equal(0, exitCode);
        Assert.StartsWith($"No level events are recorded in \"{Path.GetFullPath(_folder)}\" yet", output, StringComparison.Ordinal);
        Assert.Contains("(no level events yet)", output, StringComparison.Ordinal);

        // A plain file stands where the page's folder would have to be, so writing below it fails.
        var blocked = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocked, "not a folder");
        var (failed, _, errors) = Report(Path.Combine(blocked, "page.html"));
        Assert.Equal(1, failed);
        Assert.StartsWith("Could not write the report page", errors, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(OddFiles.KindNames), MemberType = typeof(OddFiles))]
    public void A_log_that_is_no_file_is_left_out_in_one_line_and_the_report_still_comes(string kind)
    {
        var log = Path.Combine(_folder, EventLog.FILE_NAME);
        // The good log goes under the old file's name, leaving the current name free for the odd
        // entry made next. The report then has usable events to show despite it.
        File.WriteAllLines(log + EventLog.OLD_SUFFIX, SmallLog);
        // Some kinds cannot be created on every system; the test is then skipped rather than
        // failed.
        Assert.SkipUnless(OddFiles.Make(kind, log, 64L * 1024 * 1024), $"{kind}: this system cannot make it.");

        var (exitCode, output, errors) = OddFiles.Bounded(kind, _folder, () => Report());

        Assert.Equal(0, exitCode);
        // Leaving the entry out is reported in the normal output, not as an error.
        Assert.Empty(errors);
        // The heading names only the old file, since nothing was read from the other.
        Assert.StartsWith("Play report: 17 events from 2 sessions (analytics.jsonl.1)\n", output, StringComparison.Ordinal);
        Assert.Single(output.Split('\n'), line => line.StartsWith("analytics.jsonl is left out: it ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_log_of_endless_distinct_levels_keeps_a_bounded_table_and_counts_the_rest()
    {
        var when = new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);
        // One start per level, so each level beyond the cap accounts for exactly one event left
        // out, 25 in all.
        var events = Enumerable.Range(1, PlayReport.MAX_LEVELS + 25).Select(level => new LoggedEvent(when, "StartLevel_" + level, level, "a")).ToArray();

        // The contents are built in memory, with 0 damaged lines, which avoids writing thousands
        // of lines to disk.
        var report = PlayReport.From(new EventLogContents(events, 0, ["analytics.jsonl"]));

        Assert.Equal(PlayReport.MAX_LEVELS, report.Levels.Count);
        Assert.Equal(25, report.EventsLeftOut);
        // The cap is spelled out here as 10,000, so changing MAX_LEVELS means changing this text
        // too.
        Assert.Contains("\n25 events of further levels left out: the table keeps 10,000 levels\n", report.ToText(), StringComparison.Ordinal);
    }
}
