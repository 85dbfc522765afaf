using System.Numerics;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI.Text;

namespace CookieCarver.Engine.UI;

/// <summary>
/// Text in its rectangle: a font from assets/fonts by name, a size in canvas units, alignment, wrapping,
/// optional shrinking down to <see cref="MinFontSize"/> until it fits, and rich-text colour, bold and link tags.
/// The layout is computed here from the font file's metrics (the window only draws it) and kept until the
/// text, the settings or the rectangle change.
/// </summary>
public sealed class Label : Graphic
{
    [EditorField]
    private string _text = "";

    [EditorField]
    private string _font = FontLibrary.DefaultFont;

    [EditorField]
    private float _fontSize = 36f;

    [EditorField]
    private HorizontalAlignment _horizontal = HorizontalAlignment.Center;

    [EditorField]
    private VerticalAlignment _vertical = VerticalAlignment.Middle;

    [EditorField]
    private bool _wrap = true;

    [EditorField]
    private bool _autoSize;

    [EditorField]
    private float _minFontSize = 14f;

    [EditorField]
    private bool _richText = true;

    [EditorField]
    private float _lineSpacing = 1f;

    private readonly List<StyledChar> _chars = new();
    private readonly List<string> _linkIds = new();
    private readonly TextLayout _layout = new();
    private bool _parsed;
    private LayoutKey _laidOutFor;
    private bool _laidOut;

    public Label()
        : base(raycastTarget: false)
    {
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (!string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value;
                _parsed = false;
            }
        }
    }

    /// <summary>Font name in assets/fonts ("Title", "Text", "TextBold").</summary>
    public string Font
    {
        get => _font;
        set => _font = string.IsNullOrWhiteSpace(value) ? FontLibrary.DefaultFont : value;
    }

    /// <summary>Size in canvas units: the height from the font's ascender to its descender.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = MathF.Max(1f, value);
    }

    public HorizontalAlignment HorizontalAlignment
    {
        get => _horizontal;
        set => _horizontal = value;
    }

    public VerticalAlignment VerticalAlignment
    {
        get => _vertical;
        set => _vertical = value;
    }

    public bool Wrap
    {
        get => _wrap;
        set => _wrap = value;
    }

    /// <summary>Shrink the text, down to <see cref="MinFontSize"/>, until it fits the rectangle.</summary>
    public bool AutoSize
    {
        get => _autoSize;
        set => _autoSize = value;
    }

    public float MinFontSize
    {
        get => _minFontSize;
        set => _minFontSize = MathF.Max(1f, value);
    }

    /// <summary>Read the colour, bold and link tags (on by default); off shows them as written.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText != value)
            {
                _richText = value;
                _parsed = false;
            }
        }
    }

    /// <summary>Multiplies the font's own line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => _lineSpacing = MathF.Max(0.1f, value);
    }

    /// <summary>The link ids of the text, in order of appearance.</summary>
    public IReadOnlyList<string> LinkIds
    {
        get
        {
            EnsureParsed();
            return _linkIds;
        }
    }

    /// <summary>The text laid out in its rectangle as it is now.</summary>
    public TextLayout Layout
    {
        get
        {
            Rect.ResolvePlacement(out var rect, out _, out var scaleFactor);
            return LayoutFor(rect, scaleFactor);
        }
    }

    /// <summary>The text laid out in a rectangle of <paramref name="rect"/>'s size (pixels) at <paramref name="scaleFactor"/> pixels per unit.</summary>
    public TextLayout LayoutFor(UiRect rect, float scaleFactor)
    {
        EnsureParsed();
        var key = new LayoutKey(_text, _font, _fontSize, _horizontal, _vertical, _wrap, _autoSize, _minFontSize, _lineSpacing, rect.Width, rect.Height, scaleFactor);
        if (_laidOut && key == _laidOutFor)
        {
            return _layout;
        }

        var face = FontLibrary.Get(_font);
        var settings = new TextSettings(face, FontLibrary.BoldOf(face), PixelSizeOf(_fontSize, scaleFactor), rect.Width, rect.Height, _horizontal, _vertical, _wrap, _lineSpacing);
        _layout.Build(_chars, _linkIds, settings);
        if (_autoSize && !Fits(rect))
        {
            Shrink(settings, rect, PixelSizeOf(_minFontSize, scaleFactor));
        }

        _laidOutFor = key;
        _laidOut = true;
        return _layout;
    }

    /// <summary>The id of the link under a screen point; none when the point is on no link.</summary>
    public string? FindLink(Vector2 screenPoint)
    {
        Rect.ResolvePlacement(out var rect, out var mapping, out var scaleFactor);
        if (!mapping.TryInvert(screenPoint, out var local))
        {
            return null;
        }

        var layout = LayoutFor(rect, scaleFactor);
        return layout.LinkAt(local.X - rect.X, rect.Top - local.Y);
    }

    private static int PixelSizeOf(float units, float scaleFactor) => Math.Max(1, (int)MathF.Round(units * scaleFactor));

    private bool Fits(UiRect rect) =>
        _layout.ContentHeight <= rect.Height + 0.5f && (_wrap || _layout.ContentWidth <= rect.Width + 0.5f) && !_layout.CutWords;

    private void Shrink(TextSettings settings, UiRect rect, int minPixels)
    {
        // Largest size that fits, by bisection between the minimum and the size that did not fit.
        var low = Math.Min(minPixels, settings.PixelSize);
        var high = settings.PixelSize - 1;
        var best = low;
        while (low <= high)
        {
            var mid = (low + high) / 2;
            _layout.Build(_chars, _linkIds, settings with { PixelSize = mid });
            if (Fits(rect))
            {
                best = mid;
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }

        _layout.Build(_chars, _linkIds, settings with { PixelSize = best });
    }

    private void EnsureParsed()
    {
        if (_parsed)
        {
            return;
        }

        CookieCarver.Engine.UI.Text.RichText.Parse(_text, _richText, _chars, _linkIds);
        _parsed = true;
        _laidOut = false;
    }

    private readonly record struct LayoutKey(
        string Text,
        string Font,
        float FontSize,
        HorizontalAlignment Horizontal,
        VerticalAlignment Vertical,
        bool Wrap,
        bool AutoSize,
        float MinFontSize,
        float LineSpacing,
        float Width,
        float Height,
        float ScaleFactor);
}
