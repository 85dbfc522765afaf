/*
 * Checks that DropFiles holds paths until the next frame and then raises FilesDropped once.
 * Clearing the caller's list after the call must not lose them, an empty drop must raise nothing,
 * and the second step must not repeat the event.
 */
using CookieCarver.Engine.Hosting;

namespace CookieCarver.Engine.Tests;

public sealed class DroppedFilesTests
{
    [Fact]
    public void Dropped_files_are_told_once_in_the_frame_they_arrive_with_the_main_thread_work()
    {
        var runtime = new EngineRuntime();
        var host = new HeadlessHost(runtime);
        runtime.Scenes.AddScene("s", _ => { });
        runtime.Scenes.LoadFirst();
        host.Step();
        var heard = new List<(long Frame, string[] Paths)>();
        runtime.FilesDropped += paths => heard.Add((runtime.Clock.FrameCount, paths.ToArray()));
        var dropped = new List<string> { "/home/me/cat.svg", "/home/me/notes.txt" };

        runtime.DropFiles(dropped);
        dropped.Clear();
        runtime.DropFiles([]);
        var frame = runtime.Clock.FrameCount + 1;
        host.Step();
        host.Step();

        var only = Assert.Single(heard);
        Assert.Equal(frame, only.Frame);
        Assert.Equal(["/home/me/cat.svg", "/home/me/notes.txt"], only.Paths);
    }
}
