/*
 * Calls Localize on the listed labels once, at start, localizedTexts before localizedTextMPs;
 * nothing here repeats it after a language change.
 */
using CookieCarver.Engine.Objects;

namespace CookieCarver.Game.Localization;

/// <summary>Localizes a whole list of labels at once, when its object starts.</summary>
public sealed class GUILocalizationTool : Component
{
    [EditorField]
    public LocalizedText[] localizedTexts = Array.Empty<LocalizedText>();

    [EditorField]
    public LocalizedTextMP[] localizedTextMPs = Array.Empty<LocalizedTextMP>();

    protected override void OnStart() => Localize();

    private void Localize()
    {
        for (var i = 0; i < localizedTexts.Length; i++)
        {
            // A null slot in the list is skipped and does not stop the rest.
            localizedTexts[i]?.Localize();
        }

        for (var i = 0; i < localizedTextMPs.Length; i++)
        {
            localizedTextMPs[i]?.Localize();
        }
    }
}
