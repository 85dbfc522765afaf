namespace CookieCarver.Platform.Analytics;

/// <summary>One line of the event log: when (UTC), what, for which level (none for events without one), in which run.</summary>
public sealed record LoggedEvent(DateTime Time, string Name, int? Level, string Session);
