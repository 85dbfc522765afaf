/*
 * Checks which runtime EngineRuntime.Current names as runtimes are made, run frames and start work
 * elsewhere. Making a runtime or running its frame sets it for the current flow of execution, and
 * tasks and pool work started there inherit it. Two threads therefore keep their own runtimes,
 * while a thread started without the flow has none.
 */
using CookieCarver.Engine.Hosting;

namespace CookieCarver.Engine.Tests;

public sealed class CurrentRuntimeTests
{
    [Fact]
    public async Task Two_runtimes_on_two_threads_each_stay_current_on_their_own_thread_while_both_run_frames()
    {
        // Used twice by each thread: first so that both runtimes exist before any frame runs, then
        // so that both have finished their frames before the last look.
        using var bothMade = new Barrier(2);
        EngineRuntime? Play()
        {
            var runtime = new EngineRuntime();
            var host = new HeadlessHost(runtime);
            EngineRuntime? seen = null;
            bothMade.SignalAndWait();
            for (var i = 0; i < 50; i++)
            {
                host.Step();
                if (EngineRuntime.Current != runtime)
                {
                    seen ??= EngineRuntime.Current;
                }
            }

            // Both have run their frames before either looks again.
            bothMade.SignalAndWait();
            return seen ?? (EngineRuntime.Current == runtime ? null : EngineRuntime.Current);
        }

        // Each player blocks at the barrier until the other arrives, so both are asked to run
        // outside the ordinary pool threads.
        var first = Task.Factory.StartNew(Play, TaskCreationOptions.LongRunning);
        var second = Task.Factory.StartNew(Play, TaskCreationOptions.LongRunning);

        var seen = await Task.WhenAll(first, second).WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
        Assert.Equal(new EngineRuntime?[] { null, null }, seen);
    }

    [Fact]
    public async Task Work_the_flow_starts_on_the_pool_sees_its_runtime_and_a_thread_outside_the_flow_sees_none()
    {
        var runtime = new EngineRuntime();

        var fromTask = await Task.Run(() => EngineRuntime.Current);
        var queued = new TaskCompletionSource<EngineRuntime?>(TaskCreationOptions.RunContinuationsAsynchronously);
        ThreadPool.QueueUserWorkItem(_ => queued.SetResult(EngineRuntime.Current));
        var fromQueue = await queued.Task;

        // A thread a native library calls back on carries nothing of the flow: suppressing the flow stands in for it.
        EngineRuntime? fromOutside = runtime;
        Thread outside;
        // The thread captures the flow when it starts, so Start has to be inside this block, and
        // no await may be, since the suppression must be undone on the same thread.
        using (ExecutionContext.SuppressFlow())
        {
            outside = new Thread(() => fromOutside = EngineRuntime.Current);
            outside.Start();
        }

        Assert.True(outside.Join(TimeSpan.FromSeconds(30)), "the thread outside the flow never finished");
        Assert.Same(runtime, fromTask);
        Assert.Same(runtime, fromQueue);
        Assert.Null(fromOutside);
        Assert.Same(runtime, EngineRuntime.Current);
    }

    [Fact]
    public void A_frame_makes_its_runtime_current_again_after_another_was_made()
    {
        var first = new EngineRuntime();
        var second = new EngineRuntime();
        Assert.Same(second, EngineRuntime.Current);

        first.Frame(HostOptions.DefaultFixedStep);

        Assert.Same(first, EngineRuntime.Current);
    }
}
