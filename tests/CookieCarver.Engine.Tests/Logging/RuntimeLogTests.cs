/*
 * Checks which log a static Log call reaches: that of the runtime current in the calling flow, or
 * the process-wide one where no runtime is current. Making an EngineRuntime makes it current for
 * the flow it is made in, which is why some are built and their references dropped. Memory sinks
 * keep the entries, and the assertions compare their messages.
 */
using CookieCarver.Engine.Logging;

namespace CookieCarver.Engine.Tests;

public sealed class RuntimeLogTests
{
    // A data folder of its own that is never made: a runtime on the user's would log what it found there.
    private static ApplicationInfo Quiet() => new() { DataFolder = Path.Combine(Path.GetTempPath(), "cookie-carver-none-" + Guid.NewGuid().ToString("N")) };

    [Fact]
    public async Task A_line_goes_to_the_log_of_the_runtime_current_where_it_is_said_and_outside_any_to_the_process_s()
    {
        var here = new MemoryLogSink();
        var there = new MemoryLogSink();
        var process = new MemoryLogSink();
        var tag = Guid.NewGuid().ToString("N");
        _ = new EngineRuntime(Quiet(), log: new EngineLog(here));
        // The process log is shared with tests running alongside, so the sink is taken off again
        // in the finally block and its entries are filtered by the tag.
        Log.Process.AddSink(process);
        try
        {
            Log.Info("here " + tag);
            await Task.Factory.StartNew(
                () =>
                {
                    // Made inside the task, this runtime is current in the task's flow only; "here
                    // again" must still reach the first sink afterwards.
                    _ = new EngineRuntime(Quiet(), log: new EngineLog(there));
                    Log.Info("there " + tag);
                },
                TestContext.Current.CancellationToken,
                TaskCreationOptions.LongRunning,
                TaskScheduler.Default);
            // Task.Run carries the caller's execution context to the pool thread, so the first
            // runtime is current there too.
            await Task.Run(() => Log.Warning("pool " + tag), TestContext.Current.CancellationToken);

            // A native library's own thread carries no runtime: suppressing the flow stands in for it.
            Thread outside;
            using (ExecutionContext.SuppressFlow())
            {
                outside = new Thread(() => Log.Error("outside " + tag));
                // Start captures the execution context, so it has to run while the flow is still
                // suppressed.
                outside.Start();
            }

            Assert.True(outside.Join(TimeSpan.FromSeconds(30)), "the thread outside the flow never finished");
            Log.Info("here again " + tag);
        }
        finally
        {
            Log.Process.RemoveSink(process);
        }

        Assert.Equal(["here " + tag, "pool " + tag, "here again " + tag], here.Entries.Select(e => e.Message));
        Assert.Equal(["there " + tag], there.Entries.Select(e => e.Message));
        Assert.Equal(["outside " + tag], process.Entries.Where(e => e.Message.Contains(tag, StringComparison.Ordinal)).Select(e => e.Message));
    }

    [Fact]
    public void A_runtime_s_switch_silences_its_own_log_alone()
    {
        var quiet = new MemoryLogSink();
        var loud = new MemoryLogSink();
        var loudRuntime = new EngineRuntime(Quiet(), log: new EngineLog(loud));
        // Made last, so this is the current runtime that the static switch and the static Info act
        // on; the loud one is reached through its reference.
        var quietRuntime = new EngineRuntime(Quiet(), log: new EngineLog(quiet));

        Log.Enabled = false;
        Log.Info("not said");
        loudRuntime.Log.Info("said");

        Assert.False(quietRuntime.Log.Enabled);
        Assert.True(loudRuntime.Log.Enabled);
        Assert.Empty(quiet.Entries);
        Assert.Equal(["said"], loud.Entries.Select(e => e.Message));
    }
}
