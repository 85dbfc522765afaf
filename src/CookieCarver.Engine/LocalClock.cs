namespace CookieCarver.Engine;

/// <summary>The device's local date and time; tests set <see cref="Now"/> to a clock of their own.</summary>
public static class LocalClock
{
    private static readonly Func<DateTime> SystemNow = () => DateTime.Now;

    public static Func<DateTime> Now { get; set; } = SystemNow;

    public static void UseSystemClock() => Now = SystemNow;
}
