using CookieCarver.Engine.Storage;
using CookieCarver.Engine.Tests.Storage;
using CookieCarver.Platform.Analytics;
using CookieCarver.Platform.Notifications;

namespace CookieCarver.Platform.Tests.Reliability;

/// <summary>
/// The reliability suite over the platform's readers, the reminder schedule and the event log: every odd
/// file, every cut up to 64 bytes and damaged copies, under a time bound; no crash, no hang, a damaged
/// schedule kept aside, one clear line.
/// </summary>
public sealed class ReaderSuiteTests(ITestOutputHelper output)
{
    [Fact]
    public void The_reminder_schedule()
    {
        var good = System.Text.Encoding.UTF8.GetBytes("""
            {"format":1,"channels":[{"id":"DEFAULT_CANNEL","name":"Default Channel","description":"Generic notifications","importance":4}],
             "scheduled":[{"channelId":"DEFAULT_CANNEL","title":"Cookie Carver","body":"Come back!","smallIcon":"icon_small","largeIcon":"icon_big","fireTime":"2026-12-24T19:00:00","repeatSeconds":86400}],
             "shown":[]}
            """);

        var ran = OddFiles.Sweep(
            LocalNotificationService.FILE_NAME,
            folder => Path.Combine(folder, LocalNotificationService.FILE_NAME),
            good,
            folder => (Service: LocalNotificationService.Open(Path.Combine(folder, LocalNotificationService.FILE_NAME), null), Folder: folder),
            (what, opened, lines) =>
            {
                if (opened.Service.Scheduled.Count > 0)
                {
                    Assert.Empty(lines);
                    return;
                }

                // A folder is no schedule to read; it is told by the first write.
                if (what == "a folder")
                {
                    Assert.Empty(lines);
                    return;
                }

                OddFiles.OneClearLine(what, lines, LocalNotificationService.FILE_NAME);
                Assert.NotEmpty(Directory.GetFileSystemEntries(opened.Folder, LocalNotificationService.FILE_NAME + LocalNotificationService.KEPT_ASIDE_SUFFIX + "*"));
            });
        output.WriteLine($"{ran} cases");
    }

    [Fact]
    public void The_event_log()
    {
        var good = System.Text.Encoding.UTF8.GetBytes(
            """{"time":"2026-12-24T12:00:00.000Z","event":"StartLevel_1","level":1,"session":"s"}""" + "\n"
            + """{"time":"2026-12-24T12:00:30.000Z","event":"CompleteLevel_1","level":1,"session":"s"}""" + "\n");

        var ran = OddFiles.Sweep(
            EventLog.FILE_NAME,
            folder => Path.Combine(folder, EventLog.FILE_NAME),
            good,
            folder =>
            {
                var read = EventLogReader.Read(folder);
                new EventLog(folder, "t").Append("StartLevel_2");
                return read;
            },
            (what, read, lines) =>
            {
                Assert.InRange(read.Events.Count + read.DamagedLines, 0, 2);
                // An empty log is a log with nothing in it yet.
                if (read.Files.Count == 1 || what == "cut to 0 bytes")
                {
                    Assert.Empty(lines);
                    return;
                }

                // Told by the report in one line; and by the run that could not add to it, unless it moved a file
                // too large aside or followed a link to where the log can begin.
                Assert.Single(read.LeftOut);
                if (what is not ("a link to nothing" or "a link to a large file"))
                {
                    OddFiles.OneClearLine(what, lines, EventLog.FILE_NAME);
                }
            });
        output.WriteLine($"{ran} cases");
    }
}
