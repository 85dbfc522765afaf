namespace CookieCarver.Game.Localization;

/// <summary>Texts of the simulated adverts and the store's confirm dialog.</summary>
public static partial class TextKeys
{
    /// <summary>Badge of an interstitial advert card.</summary>
    public const string ADS_BADGE = "ads_badge";

    /// <summary>Badge of a rewarded video card.</summary>
    public const string ADS_BADGE_REWARDED = "ads_badge_rewarded";

    /// <summary>Badge at the start of the banner strip.</summary>
    public const string ADS_BADGE_BANNER = "ads_badge_banner";

    /// <summary>Title of the house advert.</summary>
    public const string ADS_HOUSE_TITLE = "ads_house_title";

    /// <summary>Body of the house advert.</summary>
    public const string ADS_HOUSE_TEXT = "ads_house_text";

    /// <summary>Text of the banner strip.</summary>
    public const string ADS_BANNER_TEXT = "ads_banner_text";

    /// <summary>Countdown of a rewarded video; the seconds left follow it.</summary>
    public const string ADS_REWARD_IN = "ads_reward_in";

    /// <summary>Countdown of an interstitial; the seconds left follow it.</summary>
    public const string ADS_CLOSE_IN = "ads_close_in";

    /// <summary>A rewarded video has granted its reward.</summary>
    public const string ADS_REWARD_READY = "ads_reward_ready";

    /// <summary>An interstitial may be closed.</summary>
    public const string ADS_CAN_CLOSE = "ads_can_close";

    /// <summary>Title of the store's confirm dialog.</summary>
    public const string STORE_CONFIRM_TITLE = "store_confirm_title";

    /// <summary>Buy button of the store's confirm dialog.</summary>
    public const string STORE_BUY = "store_buy";

    /// <summary>Cancel button of the store's confirm dialog.</summary>
    public const string STORE_CANCEL = "store_cancel";

    /// <summary>Line under the product in the store's confirm dialog.</summary>
    public const string STORE_NOTE = "store_note";
}
