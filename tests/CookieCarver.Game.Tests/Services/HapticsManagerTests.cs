/*
 * Checks that medium haptic pulses reach the platform only while the player's vibration setting is
 * on.
 */
using CookieCarver.Engine;
using CookieCarver.Game.Services;
using CookieCarver.Game.Tests.Profile;
using CookieCarver.Platform;

namespace CookieCarver.Game.Tests.Services;

public sealed class HapticsManagerTests : IDisposable
{
    private readonly DataManagerRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Pulses_follow_the_vibration_switch(bool vibration, int pulses)
    {
        var data = _rig.Start();
        data.SetVibrationValue(vibration);

        HapticsManager.Instance.MediumImpact();
        HapticsManager.Instance.MediumImpact();

        // The counter holds the total of both calls: 2 with vibration on, 0 with it off.
        Assert.Equal(pulses, EngineRuntime.Require.Haptics.MediumImpacts);
    }
}
