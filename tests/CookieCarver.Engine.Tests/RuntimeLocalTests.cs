/*
 * Checks that one static RuntimeLocal gives each EngineRuntime its own list, even while two
 * threads use it at once. Each thread makes a runtime, adds its mark through Marks.Value, which
 * picks the current runtime's list, then reads back through Marks.Of, which is told the runtime.
 */
namespace CookieCarver.Engine.Tests;

public sealed class RuntimeLocalTests
{
    private static readonly RuntimeLocal<List<int>> Marks = new(static () => new List<int>());

    [Fact]
    public async Task Each_runtime_has_its_own_value_on_its_own_thread_and_a_fresh_runtime_starts_anew()
    {
        using var bothMade = new Barrier(2);
        int[] Mark(int mark)
        {
            var runtime = new EngineRuntime();
            // Neither thread adds before both runtimes exist, so a list shared by mistake would
            // hold both marks.
            bothMade.SignalAndWait();
            for (var i = 0; i < 1000; i++)
            {
                Marks.Value.Add(mark);
            }

            bothMade.SignalAndWait();
            return [.. Marks.Of(runtime)];
        }

        // LongRunning suits bodies that block on the barrier; the 30 s bound ends the wait if one
        // thread fails before reaching it.
        var both = await Task.WhenAll(
            Task.Factory.StartNew(() => Mark(1), TestContext.Current.CancellationToken, TaskCreationOptions.LongRunning, TaskScheduler.Default),
            Task.Factory.StartNew(() => Mark(2), TestContext.Current.CancellationToken, TaskCreationOptions.LongRunning, TaskScheduler.Default)).WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);

        Assert.Equal(Enumerable.Repeat(1, 1000), both[0]);
        Assert.Equal(Enumerable.Repeat(2, 1000), both[1]);

        // A fresh runtime starts from the first value again.
        _ = new EngineRuntime();
        Assert.Empty(Marks.Value);
    }
}
