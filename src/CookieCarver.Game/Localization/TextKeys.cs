namespace CookieCarver.Game.Localization;

/// <summary>
/// Every text key of the game-wide table (<see cref="TextResources.LOCALIZATION"/>). Game code and screen
/// defaults name keys through these constants; keys marked "format" take the arguments they list.
/// </summary>
public static partial class TextKeys
{
    // Daily reminder.

    /// <summary>Body of the daily reminder.</summary>
    public const string PUSH_1 = "push_1";

    /// <summary>Toast: a damaged profile was replaced by its last good copy.</summary>
    public const string PROFILE_RESTORED = "profile_restored";

    /// <summary>Toast: a damaged profile could not be recovered and the game starts over.</summary>
    public const string PROFILE_RESET = "profile_reset";

    /// <summary>Toast: the profile cannot be written (read-only or full disk, something in its place).</summary>
    public const string PROFILE_SAVE_FAILED = "profile_save_failed";

    // Loading.

    /// <summary>Caption of the loading screens.</summary>
    public const string LOADING = "loading";

    // Menu.

    /// <summary>Format: the menu's level caption, {0} = one-based level number.</summary>
    public const string MENU_LEVEL = "menu_level";

    public const string BUTTON_PLAY = "button_play";

    /// <summary>Opens the needle shop.</summary>
    public const string BUTTON_TOOLS = "button_tools";

    /// <summary>Buys the no-ads product.</summary>
    public const string BUTTON_NO_ADS = "button_no_ads";

    // Game screen and tutorial.

    /// <summary>Format: the game screen's level caption, {0} = one-based level number.</summary>
    public const string GAME_LEVEL = "game_level";

    public const string BUTTON_RESTART = "button_restart";

    /// <summary>The tutorial's rotate button, which closes the first hint.</summary>
    public const string BUTTON_ROTATE = "button_rotate";

    /// <summary>First tutorial hint: how to move the needle with the mouse.</summary>
    public const string TUTOR_STEP_ONE = "tutor_step_one";

    /// <summary>First tutorial hint for a player who used a gamepad last: the stick and the button.</summary>
    public const string TUTOR_STEP_ONE_GAMEPAD = "tutor_step_one_gamepad";

    /// <summary>First tutorial hint for a player who used the keyboard last: the arrows and Space.</summary>
    public const string TUTOR_STEP_ONE_KEYS = "tutor_step_one_keys";

    /// <summary>Second tutorial hint: chip the edge, keep the shape.</summary>
    public const string TUTOR_STEP_TWO = "tutor_step_two";

    // Win and fail.

    /// <summary>Format: the win title, {0} = one-based number of the level just won.</summary>
    public const string TITLE_WIN = "title_win";

    /// <summary>Format: the fail title, {0} = one-based number of the level just lost.</summary>
    public const string TITLE_LOSE = "title_lose";

    /// <summary>Caption above the level's coin reward.</summary>
    public const string WIN_REWARD = "win_reward";

    /// <summary>Takes the plain reward and moves on.</summary>
    public const string BUTTON_CLAIM = "button_claim";

    /// <summary>Stops the pointer and watches a video for the multiplied reward.</summary>
    public const string BUTTON_CLAIM_BONUS = "button_claim_bonus";

    /// <summary>Toast: the bonus video could not be shown.</summary>
    public const string VIDEO_FAILED = "video_failed";

    /// <summary>Toast: the bonus video was closed before the reward.</summary>
    public const string VIDEO_SKIPPED = "video_skipped";

    /// <summary>Replays the lost level.</summary>
    public const string BUTTON_TRY_AGAIN = "button_try_again";

    /// <summary>Skips the lost level for a video.</summary>
    public const string BUTTON_SKIP_LEVEL = "button_skip_level";

    // Extra life and extra time offers.

    public const string EXTRA_LIFE_TITLE = "extra_life_title";

    public const string EXTRA_LIFE_MESSAGE = "extra_life_message";

    public const string EXTRA_TIME_TITLE = "extra_time_title";

    /// <summary>Format: the time an extra-time offer adds, {0} = seconds.</summary>
    public const string EXTRA_TIME_ADD = "extra_time_add";

    public const string BUTTON_CONTINUE = "button_continue";

    public const string BUTTON_NO_THANKS = "button_no_thanks";

    // Needle shop.

    public const string SHOP_TITLE = "shop_title";

    /// <summary>Unlocks a random needle for coins.</summary>
    public const string BUTTON_UNLOCK_RANDOM = "button_unlock_random";

    /// <summary>Unlocks a random needle for a video.</summary>
    public const string BUTTON_UNLOCK_VIDEO = "button_unlock_video";

    /// <summary>Toast: the coins do not cover the unlock.</summary>
    public const string MESSAGE_NOT_ENOUGH_MONEY = "message_not_enough_money";

    /// <summary>Stands under the cards once every needle is unlocked.</summary>
    public const string SHOP_ALL_UNLOCKED = "shop_all_unlocked";

    // Settings and exit prompt.

    public const string SETTINGS_TITLE = "settings_title";

    public const string SETTINGS_SOUND = "settings_sound";

    public const string SETTINGS_MUSIC = "settings_music";

    public const string SETTINGS_VIBRATION = "settings_vibration";

    public const string SETTINGS_PRIVACY = "settings_privacy";

    public const string SETTINGS_RESTORE = "settings_restore";

    public const string BUTTON_CLOSE = "button_close";

    public const string EXIT_TITLE = "exit_title";

    public const string EXIT_MESSAGE = "exit_message";

    public const string BUTTON_YES = "button_yes";

    public const string BUTTON_NO = "button_no";

    // Rewarded videos (the ad manager's own notices).

    /// <summary>Toast of the rewarded-video manager when no video could be shown.</summary>
    public const string ADS_VIDEO_FAILED = "ads_video_failed";

    /// <summary>Toast of the rewarded-video manager when a video was closed before the reward.</summary>
    public const string ADS_VIDEO_SKIPPED = "ads_video_skipped";

    // Result screens and offers: calm words under the fail title, and what the extra-time offer is for.

    /// <summary>Under the fail title: the shape cracked, try again.</summary>
    public const string FAIL_MESSAGE = "fail_message";

    /// <summary>The extra-time offer's question.</summary>
    public const string EXTRA_TIME_MESSAGE = "extra_time_message";

    // Purchases.

    /// <summary>Toast: a purchase could not start or failed.</summary>
    public const string CANNOT_PURCHASE = "cannot_purchase";

    /// <summary>Price text of a product button when the store gives none.</summary>
    public const string BUY = "Buy";
}
