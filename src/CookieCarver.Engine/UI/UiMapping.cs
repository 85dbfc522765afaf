using System.Numerics;

namespace CookieCarver.Engine.UI;

/// <summary>
/// Where the scales of an element and its ancestors put a layout point on the screen:
/// screen = layout × <see cref="Scale"/> + <see cref="Offset"/>. Rotation is not part of the interface.
/// </summary>
public readonly record struct UiMapping(Vector2 Scale, Vector2 Offset)
{
    public static UiMapping Identity => new(Vector2.One, Vector2.Zero);

    public Vector2 Apply(Vector2 point) => (point * Scale) + Offset;

    public UiRect Apply(UiRect rect)
    {
        var a = Apply(rect.Min);
        var b = Apply(rect.Max);
        return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>The point in layout space that lands on <paramref name="screen"/>; none when a scale is zero.</summary>
    public bool TryInvert(Vector2 screen, out Vector2 layout)
    {
        if (Scale.X == 0f || Scale.Y == 0f)
        {
            layout = default;
            return false;
        }

        layout = (screen - Offset) / Scale;
        return true;
    }

    /// <summary>This mapping followed by a scale of <paramref name="scale"/> about the layout point <paramref name="pivot"/>.</summary>
    public UiMapping ScaledAbout(Vector2 pivot, Vector2 scale)
    {
        if (scale == Vector2.One)
        {
            return this;
        }

        // local(p) = pivot + (p - pivot) * scale; screen = local * Scale + Offset
        return new UiMapping(Scale * scale, Offset + ((pivot - (pivot * scale)) * Scale));
    }
}
