namespace CookieCarver.Platform.Haptics;

/// <summary>Stand-in for the device's haptic engine: a desktop has none, so pulses are only counted.</summary>
public sealed class HapticsService
{
    public int MediumImpacts { get; private set; }

    public void MediumImpact() => MediumImpacts++;
}
