using System.Collections.Concurrent;
using System.Reflection;

namespace CookieCarver.Engine.Objects;

/// <summary>Which per-frame steps a component type overrides, so the frame only visits those that have work.</summary>
internal readonly record struct LifecycleHooks(bool HasUpdate, bool HasLateUpdate)
{
    private static readonly ConcurrentDictionary<Type, LifecycleHooks> Cache = new();

    public static LifecycleHooks Of(Type type) => Cache.GetOrAdd(type, static t => new LifecycleHooks(
        Overrides(t, "OnUpdate"),
        Overrides(t, "OnLateUpdate")));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
