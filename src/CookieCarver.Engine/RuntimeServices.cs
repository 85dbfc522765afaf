namespace CookieCarver.Engine;

/// <summary>
/// The services a runtime owns, one of each type: the game's setup puts its own in place, and one asked
/// for before that is made on first use. Every runtime has its own, so a test that swaps one in for its
/// runtime leaves every other runtime's alone.
/// </summary>
public sealed class RuntimeServices
{
    private readonly Dictionary<Type, object> _services = new();
    private readonly Lock _gate = new();

    /// <summary>This runtime's <typeparamref name="T"/>; a fresh one when none was put in place yet.</summary>
    public T Get<T>()
        where T : class, new()
    {
        lock (_gate)
        {
            if (!_services.TryGetValue(typeof(T), out var service))
            {
                service = new T();
                _services.Add(typeof(T), service);
            }

            return (T)service;
        }
    }

    /// <summary>Makes <paramref name="service"/> this runtime's <typeparamref name="T"/> in place of any before it.</summary>
    public void Set<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (_gate)
        {
            _services[typeof(T)] = service;
        }
    }
}
