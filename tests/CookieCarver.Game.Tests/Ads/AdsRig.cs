/*
 * Assembles the fixture for the advert tests, in an order that matters. The network is attached to
 * the runtime first, then the optional profile and runtime switches are set, and the two advert
 * components come last, so they start in a world where those choices already hold. Nothing is
 * requested until frames are stepped, which lets a test script load failures between the
 * constructor and Started.
 */
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Core;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Tests.Localization;
using CookieCarver.Game.Tests.Profile;
using CookieCarver.Platform;
using CookieCarver.Platform.Ads;

namespace CookieCarver.Game.Tests.Ads;

/// <summary>
/// The ad controller and the rewarded-ads manager on one object in a bare engine, over a fresh simulated
/// network whose loads finish in the next frame. Optionally with the profile store (adverts bought away)
/// and the runtime switches (adverts off).
/// </summary>
internal sealed class AdsRig : IDisposable
{
    private readonly LogCapture _log = new();

    public AdsRig(float timeBetweenAds = 30f, bool profile = false, bool adsOffBySwitch = false, bool adsBoughtAway = false)
    {
        Folder = new TempFolder();
        // These listeners are static and would outlive a rig, so they are cleared here and again
        // in Dispose to keep one test's handlers from hearing another's events.
        AdmobStaticData.RemoveAllListeners();
        Network = new AdsService { LoadDelay = 0f };
        Runtime = new EngineRuntime(new ApplicationInfo { DataFolder = Folder.Path }, log: _log.Log);
        Runtime.Ads = Network;
        Host = new HeadlessHost(Runtime, HostOptions.DefaultFixedStep);
        // adsBoughtAway implies the profile, since the purchase is recorded through DataManager.
        if (profile || adsBoughtAway)
        {
            DataManager.Instance.Init("MainProfile", false, null, "EN");
            Host.Step();
            if (adsBoughtAway)
            {
                // Done after the profile has had a frame and before the controller is created, so
                // the controller meets the purchase as an existing fact.
                DataManager.Instance.DisableAds();
            }
        }

        if (adsOffBySwitch)
        {
            GameManager.Instance.Init(false, false, StateGameEnum.Menu, null, 0f, new RuntimeConsoleConfig { DisableAds = true, DisableLogs = false });
        }

        var settings = new AdSettings
        {
            TimeBetweenAds = timeBetweenAds,
            Android = new AdmobIdsProperty { _bannerId = "banner-unit", _interId = "inter-unit", _startId = "start-unit", _rewardId = "reward-unit" },
            MediationUnitId = "0123456789abcdef0123456789abcdef",
            TestDeviceIds = { "A", "b" },
            MsgSkipped = "ads_video_skipped",
            MsgError = "ads_video_failed",
        };
        var holder = new GameObject("AdmobController");
        Controller = holder.AddComponent<AdmobController>(c => c.Configure(settings));
        Rewarded = holder.AddComponent<AdmobRewardedAds>(r => r.Configure(settings.MsgSkipped, settings.MsgError));
    }

    public TempFolder Folder { get; }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public AdsService Network { get; }

    public AdmobController Controller { get; }

    public AdmobRewardedAds Rewarded { get; }

    public MemoryLogSink Log => _log.Sink;

    /// <summary>
    /// Evaluated anew on each enumeration, so a test that reads it again sees messages logged
    /// since.
    /// </summary>
    public IEnumerable<string> Lines => Log.Entries.Select(e => e.Message);

    /// <summary>Runs the start-up: the network starts, the adverts are requested and their loads finish.</summary>
    public AdsRig Started()
    {
        // Returns the rig so that creation and start-up fit in one using declaration. A test that
        // must script the network first calls it separately.
        Steps(5);
        return this;
    }

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
        }
    }

    public void Dispose()
    {
        // The runtime shuts down first, while its log and data folder still exist; the folder goes
        // last.
        Runtime.Shutdown();
        _log.Dispose();
        AdmobStaticData.RemoveAllListeners();
        Folder.Dispose();
    }
}
