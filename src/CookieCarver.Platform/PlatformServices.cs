using CookieCarver.Engine;
using CookieCarver.Platform.Ads;
using CookieCarver.Platform.Analytics;
using CookieCarver.Platform.Haptics;
using CookieCarver.Platform.Notifications;
using CookieCarver.Platform.Store;
using CookieCarver.Platform.Web;

namespace CookieCarver.Platform;

/// <summary>
/// The phone's services as a runtime holds them: <c>runtime.Ads</c>, <c>runtime.Store</c> and the rest.
/// Each runtime has its own (see <see cref="EngineRuntime.Services"/>): the game's setup puts the run's
/// ones in place, and one read before that is a fresh stand-in.
/// </summary>
public static class PlatformServices
{
    extension(EngineRuntime runtime)
    {
        /// <summary>The advert network.</summary>
        public AdsService Ads
        {
            get => runtime.Services.Get<AdsService>();
            set => runtime.Services.Set(value);
        }

        /// <summary>The in-app store.</summary>
        public StoreService Store
        {
            get => runtime.Services.Get<StoreService>();
            set => runtime.Services.Set(value);
        }

        /// <summary>The analytics service.</summary>
        public AnalyticsService Analytics
        {
            get => runtime.Services.Get<AnalyticsService>();
            set => runtime.Services.Set(value);
        }

        /// <summary>The local notifications: the reminders' channel, schedule and shade.</summary>
        public LocalNotificationService Notifications
        {
            get => runtime.Services.Get<LocalNotificationService>();
            set => runtime.Services.Set(value);
        }

        /// <summary>The haptic engine.</summary>
        public HapticsService Haptics
        {
            get => runtime.Services.Get<HapticsService>();
            set => runtime.Services.Set(value);
        }

        /// <summary>The opener of web addresses outside the game.</summary>
        public WebAddressOpener WebAddresses
        {
            get => runtime.Services.Get<WebAddressOpener>();
            set => runtime.Services.Set(value);
        }
    }
}
