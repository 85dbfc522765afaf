using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;
using CookieCarver.Platform;

namespace CookieCarver.Game.Policy;

/// <summary>
/// Makes the policy's name in the popup's text tappable. A tap on a link opens the configured policy
/// address and nothing else: a link whose target is any other text is ignored. The keyboard and the gamepad
/// reach it through the focus too, and a press there opens the policy.
/// </summary>
public sealed class PolicyLink : Component, IPointerHandler, IFocusTarget
{
    [EditorField]
    public Label? text;

    /// <summary>The one address the link may open (set by the popup from the gate's setting).</summary>
    [EditorField]
    public string url = string.Empty;

    /// <summary>Opens the policy when <paramref name="linkId"/> is its link; true when it was handed to the opener.</summary>
    public bool OpenLink(string? linkId)
    {
        if (string.IsNullOrWhiteSpace(url) || !string.Equals(linkId, url, StringComparison.Ordinal))
        {
            return false;
        }

        return EngineRuntime.Require.WebAddresses.Open(Content.GameLinks.ForLanguage(url, language));
    }

    /// <summary>The popup's language: the game's own policy page opens at its text in that language.</summary>
    public string? language;

    bool IFocusTarget.CanFocus => text is not null && !string.IsNullOrWhiteSpace(url);

    void IFocusTarget.PressByFocus() => OpenLink(url);

    void IPointerHandler.OnPointerClick(in UiPointerEvent pointer)
    {
        if (text is not null)
        {
            OpenLink(text.FindLink(pointer.Position));
        }
    }
}
