namespace CookieCarver.Platform.Analytics;

/// <summary>
/// The analytics service: takes named events without parameters and keeps them in memory (newest
/// last), so the game and its tests can see what was reported; opened on the data folder it also
/// records each in the event log there. Nothing leaves the machine.
/// </summary>
public sealed class AnalyticsService
{
    private readonly List<string> _events = new();
    private readonly object _gate = new();

    /// <summary>Where events are recorded; none keeps them in memory only.</summary>
    public EventLog? Recorder { get; init; }

    /// <summary>The service for a run of the game: recording into the folder's event log unless told not to.</summary>
    public static AnalyticsService Open(string dataFolder, bool record) =>
        new() { Recorder = record ? new EventLog(dataFolder, EventLog.NewSessionId()) : null };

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

    /// <summary>The managed thread the latest readiness check ran on; none before the first.</summary>
    internal int? CheckedOnThread { get; private set; }

    /// <summary>Completes on a pool thread, as a real service's check would.</summary>
    public Task<DependencyStatus> CheckDependenciesAsync() => Task.Run(() =>
    {
        CheckedOnThread = Environment.CurrentManagedThreadId;
        return Status;
    });

    /// <param name="cookie">For a level event, the file name of the player's own cookie the level plays; kept only in the local event log.</param>
    public void LogEvent(string name, string? cookie = null)
    {
        lock (_gate)
        {
            _events.Add(name);
            Recorder?.Append(name, cookie);
        }
    }
}
