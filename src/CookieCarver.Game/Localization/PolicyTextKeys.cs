namespace CookieCarver.Game.Localization;

/// <summary>Text keys of the privacy-policy popup, found in its own table (<see cref="TextResources.POLICY"/>).</summary>
public static class PolicyTextKeys
{
    /// <summary>The popup's header.</summary>
    public const string HEADER_TEXT = "header_text";

    /// <summary>The explanation that stands next to the policy link.</summary>
    public const string MAIN_TEXT = "main_text";

    /// <summary>The policy's name, shown as the link.</summary>
    public const string MAIN_TEXT_POLICY = "main_text_policy";

    /// <summary>The accept button.</summary>
    public const string BUTTON_OK = "button_ok";
}
