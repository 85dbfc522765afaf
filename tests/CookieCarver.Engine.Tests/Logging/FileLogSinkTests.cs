/*
 * Checks the log file sink against real files: the line format, the setting aside of earlier runs,
 * the size limit and a folder that cannot be made. xUnit builds a new instance for each test, so
 * each gets its own path under the temp folder, and Dispose removes a folder left there. No test
 * makes that folder beforehand, because opening the sink is meant to do it. The written text is
 * read back only after the sink's using scope has closed the file.
 */
using CookieCarver.Engine.Logging;

namespace CookieCarver.Engine.Tests;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cookie-carver-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing path, and the test with the blocked folder leaves
        // no directory here.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Every_level_goes_to_the_file_with_its_time_and_tag()
    {
        using (var sink = FileLogSink.Open(Path.Combine(_folder, "deeper"), "game.log"))
        {
            Assert.True(sink.IsOpen);
            sink.Write(LogLevel.Info, "started");
            sink.Write(LogLevel.Warning, "no sound");
            sink.Write(LogLevel.Error, "Не найден ключ локализации: [x]");
        }

        var lines = File.ReadAllLines(Path.Combine(_folder, "deeper", "game.log"));
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[info\] started$", lines[0]);
        Assert.EndsWith("[warn] no sound", lines[1], StringComparison.Ordinal);
        Assert.EndsWith("[error] Не найден ключ локализации: [x]", lines[2], StringComparison.Ordinal);
    }

    [Fact]
    public void Each_start_keeps_the_last_runs_aside_newest_first_and_drops_older_ones()
    {
        // Two runs more than are kept. If KeptRuns were 3, runs 1 to 5 would leave run 5 in
        // game.log, runs 4, 3 and 2 in game.log.1 to game.log.3, and run 1 nowhere.
        for (var run = 1; run <= FileLogSink.KeptRuns + 2; run++)
        {
            using var sink = FileLogSink.Open(_folder, "game.log");
            sink.Write(LogLevel.Info, $"run {run}");
        }

        var last = FileLogSink.KeptRuns + 2;
        Assert.EndsWith($"run {last}", File.ReadAllText(Path.Combine(_folder, "game.log")).TrimEnd(), StringComparison.Ordinal);
        for (var i = 1; i <= FileLogSink.KeptRuns; i++)
        {
            Assert.EndsWith($"run {last - i}", File.ReadAllText(Path.Combine(_folder, $"game.log.{i}")).TrimEnd(), StringComparison.Ordinal);
        }

        Assert.Equal(FileLogSink.KeptRuns + 1, Directory.GetFiles(_folder).Length);
    }

    [Fact]
    public void A_run_that_fills_its_file_says_so_once_and_writes_no_more()
    {
        var line = new string('x', 1000);
        using (var sink = FileLogSink.Open(_folder, "game.log"))
        {
            // The x characters alone come to more than MostBytes, before any time or tag is
            // counted.
            for (var i = 0; i < (FileLogSink.MostBytes / 1000) + 100; i++)
            {
                sink.Write(LogLevel.Info, line);
            }
        }

        var file = new FileInfo(Path.Combine(_folder, "game.log"));
        // The lower bound allows for a last line of over 1000 bytes that no longer fitted, the
        // upper one for the closing notice.
        Assert.InRange(file.Length, FileLogSink.MostBytes - 2000, FileLogSink.MostBytes + 200);
        Assert.Equal("The log is full for this run; later lines are left out.", File.ReadLines(file.FullName).Last());
    }

    [Fact]
    public void A_folder_that_cannot_be_made_costs_the_file_not_the_game()
    {
        File.WriteAllText(_folder, "a file where the folder should be");
        try
        {
            using var sink = FileLogSink.Open(_folder, "game.log");
            Assert.False(sink.IsOpen);
            sink.Write(LogLevel.Error, "goes nowhere");
        }
        finally
        {
            // Dispose removes only a directory, so this plain file has to go here.
            File.Delete(_folder);
        }
    }
}
