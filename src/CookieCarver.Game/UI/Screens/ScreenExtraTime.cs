/*
 * Writes the amount of added time into an optional label once, when the screen is created; the
 * offer itself runs in the base class.
 */
using System.Globalization;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Localization;

namespace CookieCarver.Game.UI.Screens;

/// <summary>The extra-time offer: like the extra life, and it tells how much time it adds.</summary>
public sealed class ScreenExtraTime : TimedOfferScreen
{
    [EditorField]
    internal float _addTime = 15f;

    [EditorField]
    internal Label? _addTimeText;

    [EditorField]
    internal string _addTimeKey = TextKeys.EXTRA_TIME_ADD;

    public float AddTime => _addTime;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_addTimeText is null)
        {
            return;
        }

        var format = KelLocalizationManager.Instance.GetLocalText(_addTimeKey);
        try
        {
            // The amount fills {0}, so "+{0}" with 15 gives "+15"; the current culture sets the
            // decimal separator.
            _addTimeText.Text = string.Format(CultureInfo.CurrentCulture, format, _addTime);
        }
        catch (FormatException)
        {
            Log.Error("The text of '" + _addTimeKey + "' is not a valid format: " + format);
            // A malformed translation is shown raw, placeholders included, so creation still
            // completes.
            _addTimeText.Text = format;
        }
    }
}
