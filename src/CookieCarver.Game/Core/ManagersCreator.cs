/*
 * Runs the boot sequence from OnCreate, taking its inputs from the editor fields. The profile is
 * opened first, then the optional console switches are read and passed to the game manager, and
 * the shop, frame rate, logging and analytics follow. The whole sequence hangs on GameManager not
 * being awake yet, so that check has to stay ahead of every other step.
 */
using CookieCarver.Engine;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Game.Localization;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Purchases;
using CookieCarver.Game.Services;

namespace CookieCarver.Game.Core;

/// <summary>
/// The boot object of the game scene. The first copy in a run brings up the managers; every later copy
/// (one per reload of the scene) does nothing.
/// </summary>
public sealed class ManagersCreator : Component
{
    [EditorField]
    public bool isDebug = true;

    [EditorField]
    public StateGameEnum curStateGame = StateGameEnum.Menu;

    [EditorField]
    public AudioClip? musicAudioClip;

    [EditorField]
    public float musicValue;

    [EditorField]
    public string profileName = "MainProfile";

    [EditorField]
    public bool clearProfile;

    [EditorField]
    public DefaultProfile? defaultProfile;

    [EditorField]
    public bool isFakeShop = true;

    [EditorField]
    public PurchaseConfig? purchaseConfig;

    public string ProfileName => profileName;

    protected override void OnCreate()
    {
        if (GameManager.IsAwake)
        {
            return;
        }

        var runtime = EngineRuntime.Require;
        DataManager.Instance.Init(profileName, clearProfile, defaultProfile, KelLocalizationManager.Instance.language);
        // May be null, and boot carries on without switches; the same object also decides logging
        // below.
        var config = RuntimeConsoleConfig.Load();
        GameManager.Instance.Init(isDebug, isFakeShop, curStateGame, musicAudioClip, musicValue, config);
        ShopManager.Instance.purchaseConfig = purchaseConfig;
        runtime.Application.NeverSleep = true;
        runtime.Application.TargetFrameRate = 60;
        // No usable asset leaves logging on, whereas an asset that omits DisableLogs turns it off,
        // because that property defaults to true.
        Log.Enabled = config is null || !config.DisableLogs;
        FirebaseAnalytics.Instance.InitGame();
        GameManager.ScheduleReminder();
    }
}
