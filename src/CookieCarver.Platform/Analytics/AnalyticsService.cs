namespace CookieCarver.Platform.Analytics;

/// <summary>
/// Stand-in for the analytics service: takes named events without parameters and keeps them in
/// memory (newest last), so the game and its tests can see what was reported.
/// </summary>
public sealed class AnalyticsService
{
    private readonly List<string> _events = new();
    private readonly object _gate = new();

    public static AnalyticsService Shared { get; set; } = new();

    /// <summary>The status the readiness check reports; tests set it to see the failure path.</summary>
    public DependencyStatus Status { get; set; } = DependencyStatus.Available;

    public string AppHandle => "CookieCarver.Analytics[default]";

    public IReadOnlyList<string> Events
    {
        get
        {
            lock (_gate)
            {
                return _events.ToArray();
            }
        }
    }

    /// <summary>Completes on a pool thread, as a real service's check would.</summary>
    public Task<DependencyStatus> CheckDependenciesAsync() => Task.Run(() => Status);

    public void LogEvent(string name)
    {
        lock (_gate)
        {
            _events.Add(name);
        }
    }
}
