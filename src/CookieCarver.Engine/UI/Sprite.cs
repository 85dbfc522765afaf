using System.Numerics;
using CookieCarver.Engine.Rendering;

namespace CookieCarver.Engine.UI;

/// <summary>
/// What an image shows: a picture file from assets/images, or a shape (rounded rectangle, circle, pill) with an
/// optional outline and a soft drop shadow, so panels look finished without picture files. Sprites are shared
/// assets and never change once made; make a changed copy with <c>with</c>.
/// </summary>
public sealed record Sprite
{
    public SpriteShape Shape { get; init; } = SpriteShape.Rectangle;

    /// <summary>Corner radius in canvas units (rounded rectangles).</summary>
    public float CornerRadius { get; init; }

    /// <summary>Outline thickness in canvas units, drawn inside the edge; 0 for none.</summary>
    public float OutlineWidth { get; init; }

    public Color OutlineColor { get; init; } = new(0, 0, 0, 90);

    /// <summary>Offset of the drop shadow in canvas units (y up, so a shadow below has a negative y).</summary>
    public Vector2 ShadowOffset { get; init; }

    /// <summary>How far the shadow's soft edge spreads, in canvas units; 0 for no shadow.</summary>
    public float ShadowSoftness { get; init; }

    public Color ShadowColor { get; init; } = new(0, 0, 0, 70);

    /// <summary>Full path of the picture file (pictures only).</summary>
    public string? Path { get; init; }

    /// <summary>The picture's own size in pixels (pictures only; 0 when unknown).</summary>
    public int PixelWidth { get; init; }

    public int PixelHeight { get; init; }

    public string Name { get; init; } = "";

    public bool HasShadow => ShadowSoftness > 0f || ShadowOffset != Vector2.Zero;

    /// <summary>Width over height of the picture; 1 for shapes and unknown sizes.</summary>
    public float Aspect => PixelWidth > 0 && PixelHeight > 0 ? PixelWidth / (float)PixelHeight : 1f;

    public static Sprite Rectangle { get; } = new() { Name = "rectangle" };

    public static Sprite Circle { get; } = new() { Shape = SpriteShape.Circle, Name = "circle" };

    public static Sprite Pill { get; } = new() { Shape = SpriteShape.Pill, Name = "pill" };

    public static Sprite Rounded(float cornerRadius) =>
        new() { Shape = SpriteShape.RoundedRectangle, CornerRadius = MathF.Max(0f, cornerRadius), Name = "rounded" };

    public Sprite WithOutline(float width, Color color) => this with { OutlineWidth = MathF.Max(0f, width), OutlineColor = color };

    public Sprite WithShadow(Vector2 offset, float softness, Color? color = null) =>
        this with { ShadowOffset = offset, ShadowSoftness = MathF.Max(0f, softness), ShadowColor = color ?? ShadowColor };
}
