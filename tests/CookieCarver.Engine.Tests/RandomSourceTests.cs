/*
 * Checks that GameRandom draws from the runtime current on the calling thread: two threads, each
 * with its own runtime seeded with 7, must both get the sequence of a lone source with that seed.
 */
namespace CookieCarver.Engine.Tests;

public sealed class RandomSourceTests
{
    [Fact]
    public async Task Two_runtimes_seeded_alike_on_two_threads_draw_the_seed_s_own_sequence_however_their_draws_interleave()
    {
        const int draws = 5000;
        var expected = new RandomSource();
        expected.Seed(7);
        var sequence = Enumerable.Range(0, draws).Select(i => i % 2 == 0 ? expected.Value : expected.Range(0, 1000)).ToArray();
        using var bothMade = new Barrier(2);
        float[] Draw()
        {
            var runtime = new EngineRuntime();
            runtime.Random.Seed(7);
            // Neither thread draws before both runtimes are made and seeded, so a generator shared
            // between them would have its draws split and fail the comparison.
            bothMade.SignalAndWait();
            return Enumerable.Range(0, draws).Select(i => i % 2 == 0 ? GameRandom.Value : GameRandom.Range(0, 1000)).ToArray();
        }

        var both = await Task.WhenAll(
            Task.Factory.StartNew(Draw, TestContext.Current.CancellationToken, TaskCreationOptions.LongRunning, TaskScheduler.Default),
            Task.Factory.StartNew(Draw, TestContext.Current.CancellationToken, TaskCreationOptions.LongRunning, TaskScheduler.Default)).WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);

        Assert.Equal(sequence, both[0]);
        Assert.Equal(sequence, both[1]);
    }
}
