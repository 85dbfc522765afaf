/*
 * Tests the analytics event log from both ends: EventLog appends JSON lines to a file in a
 * temporary folder, and EventLogReader reads that file and its older companion back. Some tests
 * write through the log and then read, others put damaged lines or odd files in place by hand and
 * check what the reader counts or leaves out. The time comes from the _now field, which a test can
 * move between appends. Failures to write are checked through a LogCapture, which has to be open
 * before the first append.
 */
using CookieCarver.Engine.Tests.Storage;
using CookieCarver.Game.Tests.Localization;
using CookieCarver.Desktop.Tests;
using CookieCarver.Engine.Logging;
using CookieCarver.Platform.Analytics;

namespace CookieCarver.Platform.Tests;

public sealed class EventLogTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);

    private readonly TempFolder _folder = new();
    /// <summary>
    /// NewLog hands the log a function that reads this field, so setting it after the log is made
    /// still changes the time of later events.
    /// </summary>
    private DateTime _now = Noon;

    public void Dispose() => _folder.Dispose();

    private EventLog NewLog(string session = "a1b2c3d4e5f60718", long maxBytes = EventLog.MAX_BYTES) =>
        new(_folder.Path, session, () => _now) { MaxBytes = maxBytes };

    [Fact]
    public void The_first_event_makes_the_data_folder_it_goes_in()
    {
        // Three folder levels are missing, so making only the last one would not be enough.
        var folder = Path.Combine(_folder.Path, "not", "made", "yet");
        var log = new EventLog(folder, "a1b2c3d4e5f60718", () => _now);

        log.Append("StartLevel_1");

        Assert.Equal(["StartLevel_1"], EventLogReader.Read(folder).Events.Select(e => e.Name));
    }

    [Fact]
    public void Each_event_is_one_line_with_its_utc_time_name_level_and_session()
    {
        var log = NewLog();

        log.Append("INIT_FIREBASE");
        _now = Noon.AddSeconds(42.5);
        log.Append("StartLevel_12");

        // Compares the raw text, which fixes the key order, the three decimals of the seconds, the
        // Z, and a written null where the name has no level.
        Assert.Equal(
            [
                """{"time":"2026-12-24T12:00:00.000Z","event":"INIT_FIREBASE","level":null,"session":"a1b2c3d4e5f60718"}""",
                """{"time":"2026-12-24T12:00:42.500Z","event":"StartLevel_12","level":12,"session":"a1b2c3d4e5f60718"}""",
            ],
            File.ReadAllLines(log.FilePath));
        var read = EventLogReader.Read(_folder.Path);
        Assert.Equal(new LoggedEvent(Noon.AddSeconds(42.5), "StartLevel_12", 12, "a1b2c3d4e5f60718"), read.Events[1]);
        // DateTime equality compares ticks and ignores Kind, so the record comparison above would
        // also pass for a local or unspecified time.
        Assert.Equal(DateTimeKind.Utc, read.Events[1].Time.Kind);
    }

    /// <summary>
    /// The number must be plain digits after the underscore and run to the end of the name: nothing
    /// after it, a minus sign or a trailing letter gives null, and so does 99999999999, which does
    /// not fit an int.
    /// </summary>
    [Theory]
    [InlineData("StartLevel_1", 1)]
    [InlineData("CompleteLevel_250", 250)]
    [InlineData("INIT_FIREBASE", null)]
    [InlineData("Level_", null)]
    [InlineData("Level_-3", null)]
    [InlineData("Level_99999999999", null)]
    [InlineData("Odd_3x", null)]
    public void The_level_is_the_number_an_event_name_ends_in(string name, int? level) =>
        Assert.Equal(level, EventLog.LevelOf(name));

    [Fact]
    public void A_full_file_becomes_the_one_old_file_and_nothing_else_is_lost_but_the_oldest()
    {
        // A line here takes about 100 bytes, so some ten fit in a file and 40 events pass the
        // limit several times.
        var log = NewLog(maxBytes: 1000);

        for (var i = 1; i <= 40; i++)
        {
            log.Append("StartLevel_" + i);
        }

        Assert.True(new FileInfo(log.FilePath).Length <= 1000);
        Assert.True(new FileInfo(log.OldFilePath).Length <= 1000);
        Assert.Equal(2, Directory.GetFiles(_folder.Path).Length);
        var read = EventLogReader.Read(_folder.Path);
        Assert.Equal(0, read.DamagedLines);
        // The old file comes first, which keeps the events of both files in time order.
        Assert.Equal([log.OldFilePath, log.FilePath], read.Files);
        var levels = read.Events.Select(e => e.Level!.Value).ToArray();
        Assert.Equal(40, levels[^1]);
        // The first level kept depends on where the file last turned over, so the test does not
        // fix it. An unbroken run from there up to 40 shows that no event between was lost,
        // doubled or read out of order.
        Assert.Equal(Enumerable.Range(levels[0], levels.Length), levels);
    }

    [Fact]
    public void Damaged_lines_are_skipped_and_counted_in_both_files()
    {
        var good = """{"time":"2026-12-24T12:00:00.000Z","event":"StartLevel_1","level":1,"session":"s"}""";
        File.WriteAllLines(_folder.File(EventLog.FILE_NAME + EventLog.OLD_SUFFIX),
        [
            good,
            "not json at all",
            """{"time":"2026-12-24T12:00:01.000Z","event":"FailLevel_1","level":1,"sess""",
        ]);
        // Each line breaks one rule: not an object, no time, an unreadable time, an empty event
        // name, a level that is text, no session. Only the last line is whole.
        File.WriteAllLines(_folder.File(EventLog.FILE_NAME),
        [
            "",
            """["an","array"]""",
            """{"event":"StartLevel_2","level":2,"session":"s"}""",
            """{"time":"yesterday","event":"StartLevel_2","level":2,"session":"s"}""",
            """{"time":"2026-12-24T12:00:02.000Z","event":"","level":2,"session":"s"}""",
            """{"time":"2026-12-24T12:00:02.000Z","event":"StartLevel_2","level":"two","session":"s"}""",
            """{"time":"2026-12-24T12:00:02.000Z","event":"StartLevel_2","level":2}""",
            """{"time":"2026-12-24T12:00:03.000Z","event":"INIT_FIREBASE","level":null,"session":"s"}""",
        ]);

        var read = EventLogReader.Read(_folder.Path);

        // Two from the old file and six from the current one; the empty line counts neither as an
        // event nor as damage.
        Assert.Equal(8, read.DamagedLines);
        Assert.Equal(["StartLevel_1", "INIT_FIREBASE"], read.Events.Select(e => e.Name));
    }

    [Fact]
    public void Recording_off_writes_nothing_and_the_service_still_hears_every_event()
    {
        // Both services use the same folder, so anything the first one wrote would turn up in the
        // read below.
        var off = AnalyticsService.Open(_folder.Path, record: false);
        off.LogEvent("StartLevel_1");
        var on = AnalyticsService.Open(_folder.Path, record: true);
        on.LogEvent("INIT_FIREBASE");

        Assert.Equal(["StartLevel_1"], off.Events);
        Assert.Equal(["INIT_FIREBASE"], EventLogReader.Read(_folder.Path).Events.Select(e => e.Name));
        Assert.Equal(on.Recorder!.SessionId, EventLogReader.Read(_folder.Path).Events[0].Session);
    }

    [Fact]
    public void A_folder_that_cannot_take_the_log_is_logged_once_and_the_game_goes_on()
    {
        using var logged = new LogCapture();
        var blocked = _folder.File("blocked");
        // A plain file stands at the path the log needs as its folder, so both appends fail.
        File.WriteAllText(blocked, "a file where the folder should be");
        var log = new EventLog(blocked, "s");

        log.Append("StartLevel_1");
        log.Append("CompleteLevel_1");

        // One entry for two failed appends: the first failure is reported with its event's name
        // and the second is silent.
        var line = Assert.Single(logged.Sink.Entries);
        Assert.Contains("StartLevel_1", line.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Whatever stands where the log belongs, a run that records an event and a report that reads the log
    /// both finish, say in one line what is wrong, and never grow on an endless device.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddFiles.KindNames), MemberType = typeof(OddFiles))]
    public void Something_that_is_no_log_file_neither_holds_nor_floods_the_game_or_the_report(string kind)
    {
        var log = NewLog();
        // Some kinds cannot be made on every system; there the case is skipped and not failed.
        Assert.SkipUnless(OddFiles.Make(kind, log.FilePath, 64L * 1024 * 1024), $"{kind}: this system cannot make it.");

        using var logged = new LogCapture();
        OddFiles.Bounded(kind + ", recording", _folder.Path, () =>
        {
            log.Append("StartLevel_1");
            log.Append("CompleteLevel_1");
        });
        var read = OddFiles.Bounded(kind + ", reading", _folder.Path, () => EventLogReader.Read(_folder.Path));
        // Only error entries are collected, so a lower-level message would not upset the counts
        // below.
        var errors = logged.Sink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();

        switch (kind)
        {
            case "a link to a large file":
            case "a link to nothing":
                // The link is moved aside as the old file, or followed to a new file: both events are kept.
                Assert.Empty(errors);
                Assert.Equal(["StartLevel_1", "CompleteLevel_1"], read.Events.Select(e => e.Name));
                break;
            default:
                // Two appends were tried, so a single error naming the first event shows that the
                // second failure stays quiet.
                var error = Assert.Single(errors);
                Assert.Contains("Could not record the event \"StartLevel_1\"", error, StringComparison.Ordinal);
                // Any kind other than the device link and the folder is expected to be called a
                // pipe, so a new kind in OddFiles needs its own word here.
                Assert.Contains(kind == "a link to /dev/zero" ? "a device" : kind == "a folder" ? "a folder" : "a pipe", error, StringComparison.Ordinal);
                Assert.Empty(read.Events);
                // The reader does not throw on such a file; it returns no events and says in
                // LeftOut why the file was passed over.
                Assert.Contains(read.LeftOut, line => line.StartsWith("analytics.jsonl is left out: ", StringComparison.Ordinal));
                break;
        }

        // WorkingSet is the memory of the whole test process, so the 1 GiB bound leaves room for
        // much more than the 64 MiB asked for above.
        Assert.True(Environment.WorkingSet < 1024L * 1024 * 1024, "the report grew on the file");
    }

    [Fact]
    public void Lines_the_json_reader_refuses_once_a_value_is_asked_for_are_damaged_lines()
    {
        File.WriteAllLines(_folder.File(EventLog.FILE_NAME),
        [
            """{"time":"2026-12-24T12:00:00.000Z","event":"StartLevel_\ud800","level":1,"session":"s"}""",
            """{"time":"2026-12-24T12:00:00.000Z","event":"StartLevel_1","level":1,"session":"\udc00"}""",
            """{"time":"2026-12-24T12:00:00.000Z","event":"StartLevel_1","level":1,"session":"s"}{"time":"x"}""",
            """{"time":"2026-12-24T12:00:00.000Z","event":"StartLevel_1","level":1,"session":"s"}""",
        ]);

        var read = EventLogReader.Read(_folder.Path);

        Assert.Equal(3, read.DamagedLines);
        Assert.Equal(["StartLevel_1"], read.Events.Select(e => e.Name));
    }

    [Fact]
    public void Every_cut_and_damage_of_a_log_is_read_in_good_time_without_an_exception()
    {
        // A real two-line log is the starting point, so the cuts and damage fall on the format as
        // the log writes it.
        var log = NewLog();
        log.Append("StartLevel_1");
        log.Append("CompleteLevel_1");
        var whole = File.ReadAllBytes(log.FilePath);
        foreach (var bytes in OddFiles.Cuts(whole, whole.Length).Concat(OddFiles.Damaged(whole, 200, seed: 20)))
        {
            File.WriteAllBytes(log.FilePath, bytes);

            var read = OddFiles.Bounded($"the log as {bytes.Length} bytes", _folder.Path, () => EventLogReader.Read(_folder.Path));

            // Two lines were written, so events and damaged lines together may not pass two. Zero
            // is allowed for an input with nothing left to count.
            Assert.InRange(read.Events.Count + read.DamagedLines, 0, 2);
        }
    }
}
