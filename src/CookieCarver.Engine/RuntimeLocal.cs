using System.Runtime.CompilerServices;

namespace CookieCarver.Engine;

/// <summary>
/// A value each runtime holds for itself, in place of a static that every runtime in the process would
/// share: <see cref="Value"/> is the current runtime's (made on first use), or, where no runtime is
/// current, one the process keeps. Reading allocates nothing once the runtime's value is made.
/// </summary>
public sealed class RuntimeLocal<T>
{
    private readonly ConditionalWeakTable<EngineRuntime, StrongBox<T>> _values = new();
    private readonly ConditionalWeakTable<EngineRuntime, StrongBox<T>>.CreateValueCallback _make;
    private readonly StrongBox<T> _unowned;

    /// <param name="initial">The value a runtime starts with.</param>
    public RuntimeLocal(Func<T> initial)
    {
        _make = _ => new StrongBox<T>(initial());
        _unowned = new StrongBox<T>(initial());
    }

    /// <summary>The current runtime's value, or the process's where no runtime is current.</summary>
    public T Value
    {
        get => Box(EngineRuntime.Current).Value!;
        set => Box(EngineRuntime.Current).Value = value;
    }

    /// <summary>That runtime's value.</summary>
    public T Of(EngineRuntime runtime) => Box(runtime).Value!;

    private StrongBox<T> Box(EngineRuntime? runtime) => runtime is null ? _unowned : _values.GetValue(runtime, _make);
}
