/*
 * Writes the text looked up under the inherited key into the label whenever Localize is called.
 */
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;

namespace CookieCarver.Game.Localization;

/// <summary>A rich-text label and its key.</summary>
[Serializable]
public sealed class LocalizedTextMP : Localized
{
    [EditorField]
    public Label? text;

    public override void Localize()
    {
        // An entry without a label is skipped before any lookup.
        if (text is not null)
        {
            text.Text = KelLocalizationManager.Instance.GetLocalText(key);
        }
    }
}
