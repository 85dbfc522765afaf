/*
 * Checks that a runtime makes a service on the first Get, returns the same object afterwards, and
 * shares neither made nor swapped-in services with another runtime.
 */
namespace CookieCarver.Engine.Tests;

public sealed class RuntimeServicesTests
{
    private sealed class Counter
    {
        public int Count { get; set; }
    }

    [Fact]
    public void A_service_is_made_once_per_runtime_and_one_swapped_in_stays_with_its_runtime()
    {
        var first = new EngineRuntime();
        var second = new EngineRuntime();

        var made = first.Services.Get<Counter>();
        made.Count = 3;
        Assert.Same(made, first.Services.Get<Counter>());
        Assert.NotSame(made, second.Services.Get<Counter>());
        Assert.Equal(0, second.Services.Get<Counter>().Count);

        // The second runtime has already made its own Counter, so Set must replace a service in
        // use, not just fill an empty place.
        var swapped = new Counter { Count = 7 };
        second.Services.Set(swapped);
        Assert.Same(swapped, second.Services.Get<Counter>());
        Assert.Same(made, first.Services.Get<Counter>());
    }

    [Fact]
    public void No_service_is_set_to_none()
    {
        Assert.Throws<ArgumentNullException>(() => new EngineRuntime().Services.Set<Counter>(null!));
    }
}
