using CookieCarver.Engine;
using CookieCarver.Game.Core;
using CookieCarver.Game.Profile;
using CookieCarver.Platform;

namespace CookieCarver.Game.Services;

/// <summary>The game's way to the haptic engine; it keeps quiet while the player has vibration off.</summary>
public sealed class HapticsManager : Singleton<HapticsManager>
{
    public void MediumImpact()
    {
        if (!DataManager.Instance.Vibration)
        {
            return;
        }

        EngineRuntime.Require.Haptics.MediumImpact();
    }
}
