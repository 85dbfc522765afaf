namespace CookieCarver.Platform.Ads;

/// <summary>
/// A rewarded video: it grants its reward when its countdown ends. It can be closed at any time; closed
/// before the end, it grants nothing.
/// </summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdsService service, string unitId)
        : base(service, AdFormat.Rewarded, unitId)
    {
    }

    public event Action<AdReward>? OnUserEarnedReward;

    public bool RewardEarned { get; private set; }

    internal override void OnCountdownDone()
    {
        if (RewardEarned)
        {
            return;
        }

        RewardEarned = true;
        OnUserEarnedReward?.Invoke(new AdReward("reward", 1));
    }
}

/// <summary>What a rewarded video pays, as the ad network describes it.</summary>
public readonly record struct AdReward(string Type, int Amount);
