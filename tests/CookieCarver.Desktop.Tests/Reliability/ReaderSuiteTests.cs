using System.Text;
using CookieCarver.Desktop.Window;
using CookieCarver.Engine.Tests.Storage;

namespace CookieCarver.Desktop.Tests.Reliability;

/// <summary>The reliability suite over the window's own reader, its remembered place: every odd file, every cut up to 64 bytes and damaged copies, under a time bound.</summary>
public sealed class ReaderSuiteTests(ITestOutputHelper output)
{
    [Fact]
    public void The_window_state()
    {
        var good = Encoding.UTF8.GetBytes("{\n  \"X\": 40,\n  \"Y\": 60,\n  \"Width\": 540,\n  \"Height\": 960,\n  \"Monitor\": 0,\n  \"Fullscreen\": false\n}");

        var ran = OddFiles.Sweep(
            WindowStateFile.FileName,
            folder => WindowStateFile.PathIn(folder),
            good,
            WindowStateFile.Load,
            (what, state, lines) =>
            {
                if (state is not null)
                {
                    Assert.Empty(lines);
                    return;
                }

                OddFiles.OneClearLine(what, lines, WindowStateFile.FileName);
            });
        output.WriteLine($"{ran} cases");
    }
}
