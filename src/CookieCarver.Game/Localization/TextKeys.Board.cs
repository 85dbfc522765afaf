namespace CookieCarver.Game.Localization;

/// <summary>Texts of the drawing board.</summary>
public static partial class TextKeys
{
    /// <summary>The menu's button that opens the drawing board.</summary>
    public const string BUTTON_BOARD = "button_board";

    /// <summary>Title ribbon of the drawing board.</summary>
    public const string BOARD_TITLE = "board_title";

    /// <summary>The pen tool.</summary>
    public const string BOARD_PEN = "board_pen";

    /// <summary>The lasso tool: fills what it encloses.</summary>
    public const string BOARD_LASSO = "board_lasso";

    /// <summary>The eraser tool.</summary>
    public const string BOARD_ERASER = "board_eraser";

    /// <summary>Undo the last change.</summary>
    public const string BOARD_UNDO = "board_undo";

    /// <summary>Redo what was undone.</summary>
    public const string BOARD_REDO = "board_redo";

    /// <summary>Wipe the board.</summary>
    public const string BOARD_CLEAR = "board_clear";

    /// <summary>Caption of the pen's width slider.</summary>
    public const string BOARD_WIDTH = "board_width";

    /// <summary>Symmetry button: none.</summary>
    public const string BOARD_MIRROR_NONE = "board_mirror_none";

    /// <summary>Symmetry button: left and right mirrored.</summary>
    public const string BOARD_MIRROR_LEFT_RIGHT = "board_mirror_left_right";

    /// <summary>Symmetry button: four-way.</summary>
    public const string BOARD_MIRROR_FOUR = "board_mirror_four";

    /// <summary>Symmetry button: six turns about the middle.</summary>
    public const string BOARD_MIRROR_SIX = "board_mirror_six";

    /// <summary>Symmetry button: eight turns about the middle.</summary>
    public const string BOARD_MIRROR_EIGHT = "board_mirror_eight";

    /// <summary>Caption before the starting shapes.</summary>
    public const string BOARD_START = "board_start";

    /// <summary>Starting shape: a circle.</summary>
    public const string BOARD_CIRCLE = "board_circle";

    /// <summary>Starting shape: a star.</summary>
    public const string BOARD_STAR = "board_star";

    /// <summary>Starting shape: a heart.</summary>
    public const string BOARD_HEART = "board_heart";

    /// <summary>Opens the next drawing saved in cookies/.</summary>
    public const string BOARD_MINE = "board_mine";

    /// <summary>Format: toast when a saved drawing is opened on the board, {0} = its file name.</summary>
    public const string BOARD_OPENED = "board_opened";

    /// <summary>Toast: there is no saved drawing to open.</summary>
    public const string BOARD_NONE_SAVED = "board_none_saved";

    /// <summary>Save the drawing.</summary>
    public const string BOARD_SAVE = "board_save";

    /// <summary>Format: the drawing can be carved, {0} = pieces across.</summary>
    public const string BOARD_READY = "board_ready";

    /// <summary>Format: the drawing was too thin and is carved thickened where it is red, {0} = pieces across.</summary>
    public const string BOARD_THICKENED = "board_thickened";

    /// <summary>Status of an empty board.</summary>
    public const string BOARD_EMPTY = "board_empty";

    /// <summary>Format: the drawing is too thin, {0} = the thin share in percent.</summary>
    public const string BOARD_TOO_THIN = "board_too_thin";

    /// <summary>Format: another reason the drawing cannot be a cookie, {0} = the reason.</summary>
    public const string BOARD_REFUSED = "board_refused";

    /// <summary>Status while the preview is worked out.</summary>
    public const string BOARD_BAKING = "board_baking";

    /// <summary>Title of the name field.</summary>
    public const string BOARD_NAME_TITLE = "board_name_title";

    /// <summary>The name field is empty.</summary>
    public const string BOARD_NAME_EMPTY = "board_name_empty";

    /// <summary>A character a file name cannot hold was typed.</summary>
    public const string BOARD_NAME_BAD_CHARACTER = "board_name_bad_character";

    /// <summary>The name begins or ends with a dot or a space.</summary>
    public const string BOARD_NAME_BAD_ENDS = "board_name_bad_ends";

    /// <summary>A name a desktop keeps for a device.</summary>
    public const string BOARD_NAME_RESERVED = "board_name_reserved";

    /// <summary>The name is too long.</summary>
    public const string BOARD_NAME_TOO_LONG = "board_name_too_long";

    /// <summary>Format: another cookie has that name, {0} = the name.</summary>
    public const string BOARD_NAME_TAKEN = "board_name_taken";

    /// <summary>Format: toast after saving, {0} = the file name.</summary>
    public const string BOARD_SAVED = "board_saved";

    /// <summary>Format: the drawing could not be written, {0} = why.</summary>
    public const string BOARD_SAVE_FAILED = "board_save_failed";

    /// <summary>Title of the question before leaving with an unsaved drawing.</summary>
    public const string BOARD_LEAVE_TITLE = "board_leave_title";

    /// <summary>Text of the question before leaving.</summary>
    public const string BOARD_LEAVE_TEXT = "board_leave_text";

    /// <summary>Leave without saving.</summary>
    public const string BOARD_LEAVE_YES = "board_leave_yes";

    /// <summary>Stay on the board.</summary>
    public const string BOARD_LEAVE_NO = "board_leave_no";

    /// <summary>Cancel a popup.</summary>
    public const string BUTTON_CANCEL = "button_cancel";

    /// <summary>Hint for keyboard players.</summary>
    public const string BOARD_HINT_KEYS = "board_hint_keys";

    /// <summary>Hint for gamepad players.</summary>
    public const string BOARD_HINT_PAD = "board_hint_pad";
}
