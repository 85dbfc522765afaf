namespace CookieCarver.Platform.Analytics;

/// <summary>One line of the event log: when (UTC), what, for which level (none for events without one), in which run.</summary>
/// <param name="Cookie">The file name of the player's own cookie the level played, or none for a shipped level.</param>
public sealed record LoggedEvent(DateTime Time, string Name, int? Level, string Session, string? Cookie = null);
