namespace CookieCarver.Platform.Analytics;

/// <summary>The readiness of the analytics service; the first value means available.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableMissing = 2,
    UnavailableOther = 3,
}
