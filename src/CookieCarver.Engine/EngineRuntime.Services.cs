namespace CookieCarver.Engine;

/// <summary>The services the layers above put on the runtime.</summary>
public sealed partial class EngineRuntime
{
    /// <summary>This runtime's own services, one of each type (the platform's advert network, store, analytics …).</summary>
    public RuntimeServices Services { get; } = new();
}
