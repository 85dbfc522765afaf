using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.UI;

/// <summary>A coloured shape or picture filling its rectangle, optionally only partly (<see cref="FillAmount"/>).</summary>
public sealed class Image : Graphic
{
    [EditorField]
    private Sprite? _sprite;

    [EditorField]
    private FillMethod _fillMethod;

    [EditorField]
    private float _fillAmount = 1f;

    [EditorField]
    private bool _fillFromEnd;

    [EditorField]
    private bool _preserveAspect;

    public Image()
        : base(raycastTarget: true)
    {
    }

    /// <summary>The shape or picture; none draws a plain rectangle.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => _fillMethod = value;
    }

    /// <summary>The shown share, 0 to 1 (clamped; not a number counts as 0).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fill from the right, the top, or anticlockwise, instead of from the left, the bottom, or clockwise.</summary>
    public bool FillFromEnd
    {
        get => _fillFromEnd;
        set => _fillFromEnd = value;
    }

    /// <summary>Keep a picture's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => _preserveAspect = value;
    }

    /// <summary>Where the picture is drawn inside <paramref name="rect"/>: all of it, or the centred part that keeps its proportions.</summary>
    public UiRect DrawRect(UiRect rect)
    {
        if (!_preserveAspect || _sprite is null || _sprite.Shape != SpriteShape.Picture || _sprite.PixelWidth <= 0 || _sprite.PixelHeight <= 0 || rect.Height <= 0f)
        {
            return rect;
        }

        var aspect = _sprite.Aspect;
        if (rect.Width / rect.Height > aspect)
        {
            var width = rect.Height * aspect;
            return new UiRect(rect.X + ((rect.Width - width) * 0.5f), rect.Y, width, rect.Height);
        }

        var height = rect.Width / aspect;
        return new UiRect(rect.X, rect.Y + ((rect.Height - height) * 0.5f), rect.Width, height);
    }

    /// <summary>Whether a screen point is on the image (a circle's corners are not).</summary>
    public bool Hits(UiRect screenRect, System.Numerics.Vector2 point)
    {
        if (!screenRect.Contains(point))
        {
            return false;
        }

        if (_sprite?.Shape != SpriteShape.Circle || screenRect.Width <= 0f || screenRect.Height <= 0f)
        {
            return true;
        }

        var c = screenRect.Center;
        var dx = (point.X - c.X) / (screenRect.Width * 0.5f);
        var dy = (point.Y - c.Y) / (screenRect.Height * 0.5f);
        return (dx * dx) + (dy * dy) <= 1f;
    }
}
