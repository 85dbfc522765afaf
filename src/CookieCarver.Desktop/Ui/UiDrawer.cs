using System.Numerics;
using CookieCarver.Desktop.Rendering;
using CookieCarver.Engine;
using CookieCarver.Engine.UI;
using CookieCarver.Engine.UI.Text;
using Raylib_cs;
using EngineColor = CookieCarver.Engine.Rendering.Color;
using Image = CookieCarver.Engine.UI.Image;
using RayColor = Raylib_cs.Color;

namespace CookieCarver.Desktop.Ui;

/// <summary>
/// Draws the interface over the 3-D frame: every active canvas in sort order, every element in sibling order,
/// with group opacity and button feedback. Shapes come from Raylib's primitives, pictures from textures loaded
/// once, and text from fonts baked at the engine's pixel size and placed glyph by glyph where the engine's layout
/// put them, so wrapping is exactly what the headless game computed. The engine's screen has y up; Raylib's
/// has y down, so every y is flipped here and nowhere else. The keyboard's and the gamepad's focus is a
/// softly pulsing ring around the focused element, drawn over everything else.
/// </summary>
public sealed class UiDrawer : IUiVisitor, IDisposable
{
    private const int ShadowLayers = 3;

    // Round edges get as many segments as keep them within this many pixels of the true curve: a small
    // coin needs far fewer than a large disc, and dozens of coins fly while carving. Soft shadow layers
    // blur their edges anyway and may stray further.
    private const float EdgeError = 0.3f;
    private const float ShadowError = 0.9f;

    private static readonly Sprite RingCircle = new() { Shape = SpriteShape.Circle };
    private static readonly Sprite RingPill = new() { Shape = SpriteShape.Pill };
    private static readonly Sprite RingRounded = new() { Shape = SpriteShape.RoundedRectangle };

    private readonly UiFontCache _fonts = new();
    private readonly UiTextureCache _textures = new();
    private readonly Vector2[] _fan = new Vector2[64];
    private float _screenHeight;
    private Engine.Objects.GameObject? _focusObject;
    private bool _focusSeen;
    private UiRect _focusRect;
    private float _focusUnit;
    private SpriteShape _focusShape;
    private float _focusCorner;

    // Shapes are drawn with a shader that only passes the vertex colour on: Raylib's own samples its white
    // shape texture at every pixel, which a software renderer pays for. Text and pictures keep Raylib's.

    private bool _plainOn;

    // Raylib blends everything it draws. A shape of a solid colour covers what is under it either way, and
    // blending it only makes a software renderer read every pixel back first; most of the interface's cost
    // was that. Large solid shapes are drawn with blending off; shadows, text and pictures blend.
    private bool _blendOff;

    // Turning blending on or off hands the batch so far to the renderer, which costs something of its own. A
    // solid shape this large (in pixels) is worth it; a smaller one looks the same either way and is drawn in
    // whatever state is current, so a flight of coins does not cut the batch at every one of its parts.
    private const float LargeShapePixels = 10_000f;

    // A fixed look (a flying coin: a shadow and five discs, some three hundred triangles) is drawn once into a
    // picture and stamped after that, two triangles a copy. The picture holds its colours premultiplied by their
    // coverage, so a stamp blends onto the screen exactly as the parts drawn one by one would have. A fading look
    // is drawn at its opacity, a picture for each of a few dozen steps: the parts overlap, and fading each part
    // is not the same as fading the finished picture (its shadow would show through the discs as a dark ring).
    private const int OpacitySteps = 32;
    private const int MostPictures = 96;
    private readonly Dictionary<(string Look, int Width, int Height, int Opacity, int OwnOpacity), FixedPicture> _pictures = new();
    private bool _baking;
    private bool _premultiplied;
    private bool _stamped;

    public void Draw(EngineRuntime runtime)
    {
        _screenHeight = runtime.ScreenHeight;
        if (_pictures.Count > MostPictures)
        {
            ForgetPictures();
        }

        _focusObject = (runtime.FocusRouter as UiFocusNavigator)?.FocusedObject;
        _focusSeen = false;
        UiTree.Walk(runtime, this);
        if (_focusSeen)
        {
            DrawFocusRing(runtime.Clock.RealTime);
        }

        UseTextured();
        Blend(true);

        // Hand the batch to the GPU now, so a screenshot read before the frame ends already shows the interface.
        Rlgl.DrawRenderBatchActive();
        _fonts.EndFrame();
    }

    public void Dispose()
    {
        ForgetPictures();
        _fonts.Dispose();
        _textures.Dispose();
    }

    void IUiVisitor.Visit(in UiNode node)
    {
        if (node.Opacity <= 0.002f)
        {
            return;
        }

        if (ReferenceEquals(node.Element.GameObject, _focusObject))
        {
            NoteFocus(node);
        }

        if (!_baking && node.Element.GameObject.GetComponent<FixedLook>() is { Enabled: true } look && Stamp(look, node))
        {
            _stamped = true;
            return;
        }

        var components = node.Element.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image image when image.IsActiveAndEnabled:
                    DrawImage(image, node);
                    break;
                case Label label when label.IsActiveAndEnabled:
                    DrawLabel(label, node);
                    break;
            }
        }
    }

    /// <summary>A stamped look stands for everything under it.</summary>
    bool IUiVisitor.EntersChildrenOf(in UiNode node)
    {
        var stamped = _stamped;
        _stamped = false;
        return !stamped;
    }

    /// <summary>Stamps the picture of a fixed look where the element is (drawing it the first time); false when it cannot be.</summary>
    private bool Stamp(FixedLook look, in UiNode node)
    {
        var rect = node.Rect;
        if (rect.Width < 1f || rect.Height < 1f)
        {
            return false;
        }

        // Its own picture's opacity is what a fade animates when the look has no group of its own.
        var opacity = Math.Clamp(node.Opacity, 0f, 1f);
        var ownOpacity = node.Element.GameObject.GetComponent<Graphic>() is { } graphic ? Math.Clamp(graphic.Opacity, 0f, 1f) : 1f;
        var key = (look.Look, (int)MathF.Round(rect.Width * 16f), (int)MathF.Round(rect.Height * 16f),
            (int)MathF.Round(opacity * OpacitySteps), (int)MathF.Round(ownOpacity * OpacitySteps));
        if (!_pictures.TryGetValue(key, out var picture))
        {
            picture = DrawPicture(node.Element, rect.Width, rect.Height, node.ScaleFactor, opacity);
            _pictures[key] = picture;
        }

        if (picture.Target.Id == 0)
        {
            return false;
        }

        var margin = picture.Margin;
        var covered = node.Mapping.Apply(UiRect.FromMinMax(rect.Min - new Vector2(margin), rect.Min - new Vector2(margin) + new Vector2(picture.Width, picture.Height)));
        var shade = (byte)(255f * Math.Clamp(node.Shade, 0f, 1f));
        var tint = new RayColor(shade, shade, shade, (byte)255);
        UseTextured();
        Premultiplied();
        var texture = picture.Target.Texture;

        // A picture drawn into is upside down to the screen: read it bottom row first.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), ToRaylib(covered), Vector2.Zero, 0f, tint);
        return true;
    }

    /// <summary>Draws an element and everything under it once, alone and at the given opacity, into a picture with room for its shadows.</summary>
    private FixedPicture DrawPicture(RectTransform element, float width, float height, float scaleFactor, float opacity)
    {
        var margin = MathF.Ceiling(ShadowReach(element.Transform) * scaleFactor) + 2f;
        var pixelsWide = (int)MathF.Ceiling(width + (2f * margin));
        var pixelsHigh = (int)MathF.Ceiling(height + (2f * margin));
        var target = Raylib.LoadRenderTexture(pixelsWide, pixelsHigh);
        if (target.Id == 0)
        {
            return new FixedPicture(target, margin, pixelsWide, pixelsHigh);
        }

        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Blend(true);
        var screenHeight = _screenHeight;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RayColor(0, 0, 0, 0));

        // Colours blend as on the screen; coverage adds up, so the picture ends premultiplied.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _screenHeight = pixelsHigh;
        _baking = true;
        try
        {
            UiTree.WalkAlone(element, new UiRect(margin, margin, width, height), scaleFactor, this, opacity);
            UseTextured();
            Blend(true);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            _baking = false;
            _screenHeight = screenHeight;
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }

        return new FixedPicture(target, margin, pixelsWide, pixelsHigh);
    }

    /// <summary>How far, in canvas units, the shadows under an element and its children reach beyond it.</summary>
    private static float ShadowReach(Engine.Objects.Transform transform)
    {
        var reach = 0f;
        if (transform.GameObject.GetComponent<Image>()?.Sprite is { HasShadow: true } sprite)
        {
            reach = sprite.ShadowOffset.Length() + sprite.ShadowSoftness;
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            reach = MathF.Max(reach, ShadowReach(transform.GetChild(i)));
        }

        return reach;
    }

    /// <summary>Stamps blend premultiplied colours: each pixel keeps what the picture's coverage leaves of what is under it.</summary>
    private void Premultiplied()
    {
        if (_premultiplied)
        {
            return;
        }

        Blend(true);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _premultiplied = true;
    }

    private void ForgetPictures()
    {
        foreach (var picture in _pictures.Values)
        {
            if (picture.Target.Id != 0)
            {
                Raylib.UnloadRenderTexture(picture.Target);
            }
        }

        _pictures.Clear();
    }

    private readonly record struct FixedPicture(RenderTexture2D Target, float Margin, int Width, int Height);

    private void NoteFocus(in UiNode node)
    {
        _focusSeen = true;
        _focusRect = node.ScreenRect;
        _focusUnit = node.ScaleFactor;
        var sprite = node.Element.GameObject.GetComponent<Image>()?.Sprite;
        _focusShape = sprite?.Shape ?? SpriteShape.RoundedRectangle;
        _focusCorner = (sprite?.CornerRadius ?? 0f) * node.ScaleFactor * MathF.Abs(node.Mapping.Scale.Y);
    }

    /// <summary>
    /// A white band between two dark edges, a little outside the element, breathing once a second: the dark
    /// edges read on the cream panels, the white one on the chocolate ones.
    /// </summary>
    private void DrawFocusRing(double realTime)
    {
        UsePlain();
        Blend(true);
        var gap = 7f * _focusUnit;
        var band = MathF.Max(2f, 6f * _focusUnit);
        var edge = MathF.Max(1.5f, 3f * _focusUnit);
        var breath = 0.5f + (0.5f * MathF.Sin((float)(realTime * Math.PI * 2.0)));
        var sprite = _focusShape switch
        {
            SpriteShape.Circle => RingCircle,
            SpriteShape.Pill => RingPill,
            _ => RingRounded,
        };
        var reach = gap + band + (2f * edge);
        var rect = ToRaylib(_focusRect);
        var outer = new Rectangle(rect.X - reach, rect.Y - reach, rect.Width + (2f * reach), rect.Height + (2f * reach));
        var corner = _focusCorner + reach;
        DrawOutline(sprite, outer, band + (2f * edge), corner, new RayColor((byte)92, (byte)52, (byte)30, (byte)(200 + (55 * breath))));
        var inner = new Rectangle(outer.X + edge, outer.Y + edge, outer.Width - (2f * edge), outer.Height - (2f * edge));
        DrawOutline(sprite, inner, band, corner - edge, new RayColor((byte)255, (byte)255, (byte)255, (byte)(215 + (40 * breath))));
    }

    private void DrawImage(Image image, in UiNode node)
    {
        var opacity = image.Opacity * node.Opacity;
        if (opacity <= 0.002f)
        {
            return;
        }

        var screen = node.Mapping.Apply(image.DrawRect(node.Rect));
        if (screen.Width <= 0f || screen.Height <= 0f)
        {
            return;
        }

        var unitPixels = node.ScaleFactor * MathF.Abs(node.Mapping.Scale.Y);
        var sprite = image.Sprite ?? Sprite.Rectangle;
        var colour = Tint(image.Color, opacity, node.Shade);
        var fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        if (fill <= 0f)
        {
            return;
        }

        var rect = ToRaylib(screen);
        if (sprite.Shape == SpriteShape.Picture)
        {
            UseTextured();
        }
        else
        {
            UsePlain();
        }

        if (sprite.HasShadow && sprite.Shape != SpriteShape.Picture)
        {
            // Under a shape drawn whole and opaque, the middle of its shadow never shows.
            var opaque = colour.A == 255 && fill >= 1f;
            DrawShadow(sprite, rect, unitPixels, opacity, opaque ? HiddenCore(sprite, rect, unitPixels) : null);
        }

        if (image.FillMethod == FillMethod.Radial && fill < 1f)
        {
            DrawRadial(sprite, rect, fill, image.FillFromEnd, colour);
            return;
        }

        var clipped = fill < 1f && image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical;
        if (clipped)
        {
            var clip = rect;
            if (image.FillMethod == FillMethod.Horizontal)
            {
                clip.Width = rect.Width * fill;
                clip.X = image.FillFromEnd ? rect.X + rect.Width - clip.Width : rect.X;
            }
            else
            {
                clip.Height = rect.Height * fill;
                clip.Y = image.FillFromEnd ? rect.Y : rect.Y + rect.Height - clip.Height;
            }

            Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        }

        DrawShape(sprite, rect, unitPixels, colour);
        if (sprite.OutlineWidth > 0f && sprite.Shape != SpriteShape.Picture)
        {
            DrawOutline(sprite, rect, sprite.OutlineWidth * unitPixels, sprite.CornerRadius * unitPixels, Tint(sprite.OutlineColor, opacity, node.Shade));
        }

        if (clipped)
        {
            Raylib.EndScissorMode();
        }
    }

    private void DrawShape(Sprite sprite, Rectangle rect, float unitPixels, RayColor colour)
    {
        if (sprite.Shape == SpriteShape.Picture)
        {
            Blend(true);
        }
        else
        {
            Cover(colour, rect.Width * rect.Height);
        }

        switch (sprite.Shape)
        {
            case SpriteShape.Picture when sprite.Path is not null && _textures.Get(sprite.Path) is { } texture:
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, Vector2.Zero, 0f, colour);
                break;
            case SpriteShape.Picture:
                break;
            case SpriteShape.Circle:
                DrawEllipse(rect, colour, EdgeError);
                break;
            case SpriteShape.Pill:
                DrawRounded(rect, 1f, colour, EdgeError);
                break;
            case SpriteShape.RoundedRectangle when sprite.CornerRadius > 0f:
                DrawRounded(rect, Roundness(rect, sprite.CornerRadius * unitPixels), colour, EdgeError);
                break;
            default:
                Raylib.DrawRectangleRec(rect, colour);
                break;
        }
    }

    private void DrawOutline(Sprite sprite, Rectangle rect, float thickness, float cornerRadius, RayColor colour)
    {
        Cover(colour, rect.Width * rect.Height);
        thickness = MathF.Max(1f, thickness);
        if (sprite.Shape == SpriteShape.Circle)
        {
            var centre = new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
            var radius = MathF.Min(rect.Width, rect.Height) / 2f;
            Raylib.DrawRing(centre, MathF.Max(0f, radius - thickness), radius, 0f, 360f, ArcSegments(radius, 360f, EdgeError), colour);
            return;
        }

        // Raylib strokes outside the edge; inset by the thickness so the outline sits inside the shape.
        var inner = new Rectangle(rect.X + thickness, rect.Y + thickness, MathF.Max(0f, rect.Width - (2f * thickness)), MathF.Max(0f, rect.Height - (2f * thickness)));
        var roundness = sprite.Shape switch
        {
            SpriteShape.Pill => 1f,
            SpriteShape.RoundedRectangle => Roundness(inner, MathF.Max(0f, cornerRadius - thickness)),
            _ => 0f,
        };
        Raylib.DrawRectangleRoundedLinesEx(inner, roundness, CornerSegmentsFor(inner, roundness, EdgeError), thickness, colour);
    }

    /// <summary>
    /// A soft shadow in one pass: as dark as three faint layers stacked, out to a third of its spread beyond the
    /// shape, then fading to nothing at its full spread. Each pixel is blended once, not once a layer; under an
    /// opaque shape only the ring around what the shape covers is drawn.
    /// </summary>
    private void DrawShadow(Sprite sprite, Rectangle rect, float unitPixels, float opacity, Rectangle? hidden)
    {
        Blend(true);
        var offset = sprite.ShadowOffset * unitPixels;
        var spread = MathF.Max(0f, sprite.ShadowSoftness * unitPixels);
        var layer = Math.Clamp(sprite.ShadowColor.A * opacity / ShadowLayers * 1.4f, 0f, 255f) / 255f;
        var darkest = 1f - MathF.Pow(1f - layer, ShadowLayers);
        var colour = new RayColor(sprite.ShadowColor.R, sprite.ShadowColor.G, sprite.ShadowColor.B, (byte)MathF.Round(darkest * 255f));
        if (colour.A == 0)
        {
            return;
        }

        var shape = new Rectangle(rect.X + offset.X, rect.Y - offset.Y, rect.Width, rect.Height);
        var solid = Grow(shape, spread / ShadowLayers);
        var faded = Grow(shape, spread);
        var radius = sprite.Shape switch
        {
            SpriteShape.Circle or SpriteShape.Pill => MathF.Min(rect.Width, rect.Height) / 2f,
            SpriteShape.RoundedRectangle => Math.Clamp(sprite.CornerRadius * unitPixels, 0f, MathF.Min(rect.Width, rect.Height) / 2f),
            _ => 0f,
        };
        if (sprite.Shape == SpriteShape.Circle && !IsRound(rect))
        {
            // An oval: its solid middle, and the fade as one fainter oval around it.
            DrawEllipse(faded, colour with { A = (byte)(colour.A / 2) }, ShadowError);
            DrawEllipse(solid, colour with { A = (byte)(colour.A / 2) }, ShadowError);
            return;
        }

        var solidRadius = radius + (spread / ShadowLayers);
        var segments = CornerSegmentsFor(faded, Roundness(faded, radius + spread), ShadowError);
        if (hidden is { } covered && Intersect(covered, Inset(solid, CoreInset * solidRadius)) is { } core)
        {
            DrawRoundedRing(solid, solidRadius, segments, core, colour);
        }
        else
        {
            DrawRounded(solid, Roundness(solid, solidRadius), colour, ShadowError);
        }

        DrawFade(solid, solidRadius, spread - (spread / ShadowLayers), segments, colour);
    }

    /// <summary>
    /// The band from the edge of a rounded rectangle out by <paramref name="width"/>, going from
    /// <paramref name="colour"/> at the edge to clear at the outside: quads between the two outlines, which share
    /// their corners' centres.
    /// </summary>
    private void DrawFade(Rectangle edge, float radius, float width, int segments, RayColor colour)
    {
        if (width < 0.5f)
        {
            return;
        }

        segments = Math.Clamp(segments, 1, _fan.Length - 1);
        Span<Vector2> centres = stackalloc Vector2[4];
        centres[0] = new Vector2(edge.X + radius, edge.Y + radius);
        centres[1] = new Vector2(edge.X + edge.Width - radius, edge.Y + radius);
        centres[2] = new Vector2(edge.X + edge.Width - radius, edge.Y + edge.Height - radius);
        centres[3] = new Vector2(edge.X + radius, edge.Y + edge.Height - radius);
        Rlgl.CheckRenderBatchLimit(4 * (segments + 1) * 6);
        Rlgl.Begin(DrawMode.Triangles);
        var clear = colour with { A = 0 };
        var first = true;
        Vector2 lastInner = default, lastOuter = default, firstInner = default, firstOuter = default;
        for (var k = 0; k < 4; k++)
        {
            // Screen angles (y down): the top-left corner runs from nine o'clock to twelve, and so on clockwise.
            var from = MathF.PI * (1f + (k * 0.5f));
            for (var i = 0; i <= segments; i++)
            {
                var (sin, cos) = MathF.SinCos(from + (MathF.PI * 0.5f * i / segments));
                var direction = new Vector2(cos, sin);
                var inner = centres[k] + (radius * direction);
                var outer = centres[k] + ((radius + width) * direction);
                if (first)
                {
                    firstInner = inner;
                    firstOuter = outer;
                    first = false;
                }
                else
                {
                    FadeQuad(lastInner, lastOuter, outer, inner, colour, clear);
                }

                lastInner = inner;
                lastOuter = outer;
            }
        }

        FadeQuad(lastInner, lastOuter, firstOuter, firstInner, colour, clear);
        Rlgl.End();
    }

    private static void FadeQuad(Vector2 innerA, Vector2 outerA, Vector2 outerB, Vector2 innerB, RayColor solid, RayColor clear)
    {
        FadeTriangle(innerA, solid, outerA, clear, outerB, clear);
        FadeTriangle(innerA, solid, outerB, clear, innerB, solid);
    }

    /// <summary>A triangle with a colour at each corner, in whichever turn Raylib draws (as <see cref="Triangle"/>).</summary>
    private static void FadeTriangle(Vector2 a, RayColor colourA, Vector2 b, RayColor colourB, Vector2 c, RayColor colourC)
    {
        var turn = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (turn == 0f)
        {
            return;
        }

        FadeVertex(a, colourA);
        if (turn > 0f)
        {
            FadeVertex(c, colourC);
            FadeVertex(b, colourB);
        }
        else
        {
            FadeVertex(b, colourB);
            FadeVertex(c, colourC);
        }
    }

    private static void FadeVertex(Vector2 at, RayColor colour)
    {
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    private static Rectangle Grow(Rectangle rect, float by) =>
        new(rect.X - by, rect.Y - by, rect.Width + (2f * by), rect.Height + (2f * by));

    // A plain rectangle inset by this share of a rounded corner's radius from the rounded rectangle's box lies
    // wholly inside it (its corner is 0.92 r from the corner's centre, and chords of four or more segments a
    // corner stay beyond 0.98 r).
    private const float CoreInset = 0.35f;

    /// <summary>A plain rectangle the shape will cover wholly, or none for shapes without one.</summary>
    private static Rectangle? HiddenCore(Sprite sprite, Rectangle rect, float unitPixels)
    {
        var shorter = MathF.Min(rect.Width, rect.Height);
        var radius = sprite.Shape switch
        {
            SpriteShape.Pill => shorter / 2f,
            SpriteShape.RoundedRectangle => Math.Clamp(sprite.CornerRadius * unitPixels, 0f, shorter / 2f),
            SpriteShape.Rectangle => 0f,
            SpriteShape.Circle when IsRound(rect) => shorter / 2f,
            _ => float.NaN,
        };
        return float.IsNaN(radius) ? null : Inset(rect, (CoreInset * radius) + 1f);
    }

    /// <summary>
    /// The ring between a rounded rectangle and a plain rectangle inside it: each rounded corner fanned from the
    /// inner rectangle's corner, each side a quad between the two.
    /// </summary>
    private void DrawRoundedRing(Rectangle outer, float radius, int segments, Rectangle inner, RayColor colour)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new Vector2(inner.X, inner.Y);
        corners[1] = new Vector2(inner.X + inner.Width, inner.Y);
        corners[2] = new Vector2(inner.X + inner.Width, inner.Y + inner.Height);
        corners[3] = new Vector2(inner.X, inner.Y + inner.Height);
        Span<Vector2> centres = stackalloc Vector2[4];
        centres[0] = new Vector2(outer.X + radius, outer.Y + radius);
        centres[1] = new Vector2(outer.X + outer.Width - radius, outer.Y + radius);
        centres[2] = new Vector2(outer.X + outer.Width - radius, outer.Y + outer.Height - radius);
        centres[3] = new Vector2(outer.X + radius, outer.Y + outer.Height - radius);
        segments = Math.Clamp(segments, 1, _fan.Length - 1);
        for (var k = 0; k < 4; k++)
        {
            // Screen angles (y down): the top-left corner runs from nine o'clock to twelve, and so on clockwise.
            var from = MathF.PI * (1f + (k * 0.5f));
            for (var i = 0; i <= segments; i++)
            {
                var (sin, cos) = MathF.SinCos(from + (MathF.PI * 0.5f * i / segments));
                _fan[i] = centres[k] + (radius * new Vector2(cos, sin));
            }

            for (var i = 0; i < segments; i++)
            {
                Triangle(corners[k], _fan[i], _fan[i + 1], colour);
            }

            var next = (k + 1) % 4;
            var (nextSin, nextCos) = MathF.SinCos(from + (MathF.PI * 0.5f));
            var nextStart = centres[next] + (radius * new Vector2(nextCos, nextSin));
            Triangle(corners[k], _fan[segments], nextStart, colour);
            Triangle(corners[k], nextStart, corners[next], colour);
        }
    }

    /// <summary>A triangle in whichever turn Raylib draws (counter-clockwise as seen on screen).</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RayColor colour)
    {
        var turn = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (turn > 0f)
        {
            Raylib.DrawTriangle(a, c, b, colour);
        }
        else if (turn < 0f)
        {
            Raylib.DrawTriangle(a, b, c, colour);
        }
    }

    private void UsePlain()
    {
        if (!_plainOn && PlainColourShader.Program is { Id: > 0 } shader)
        {
            Raylib.BeginShaderMode(shader);
            _plainOn = true;
        }
    }

    private void UseTextured()
    {
        if (_plainOn)
        {
            Raylib.EndShaderMode();
            _plainOn = false;
        }
    }

    /// <summary>
    /// The blending a shape of <paramref name="colour"/> over <paramref name="pixels"/> needs: on when it lets
    /// something through, off when it is solid and large, and whatever is current when it is solid and small.
    /// </summary>
    private void Cover(RayColor colour, float pixels)
    {
        if (colour.A < 255)
        {
            Blend(true);
        }
        else if (pixels >= LargeShapePixels)
        {
            Blend(false);
        }
    }

    /// <summary>Blending on or off for what comes next; the batch drawn so far keeps the state it was made in.</summary>
    private void Blend(bool on)
    {
        if (_premultiplied)
        {
            // Back to plain blending (still on) from the stamps' premultiplied kind.
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            _premultiplied = false;
        }

        if (on == !_blendOff)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (on)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }

        _blendOff = !on;
    }

    private static bool IsRound(Rectangle rect) => MathF.Abs(rect.Width - rect.Height) < 0.5f;

    private static Rectangle Inset(Rectangle rect, float by) =>
        new(rect.X + by, rect.Y + by, rect.Width - (2f * by), rect.Height - (2f * by));

    /// <summary>The overlap of two rectangles, or none when it is too thin to be worth leaving out.</summary>
    private static Rectangle? Intersect(Rectangle a, Rectangle b)
    {
        var left = MathF.Max(a.X, b.X);
        var top = MathF.Max(a.Y, b.Y);
        var right = MathF.Min(a.X + a.Width, b.X + b.Width);
        var bottom = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return right - left >= 4f && bottom - top >= 4f ? new Rectangle(left, top, right - left, bottom - top) : null;
    }

    /// <summary>A sweep from twelve o'clock, clockwise unless filling from the end: a pie over the rectangle.</summary>
    private void DrawRadial(Sprite sprite, Rectangle rect, float fill, bool anticlockwise, RayColor colour)
    {
        Cover(colour, rect.Width * rect.Height * fill);
        var centre = new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
        var sweep = 360f * fill * (anticlockwise ? -1f : 1f);
        if (sprite.Shape == SpriteShape.Circle && MathF.Abs(rect.Width - rect.Height) < 1f)
        {
            // Raylib's angles grow clockwise on screen (y down) from three o'clock.
            var start = -90f;
            Raylib.DrawCircleSector(centre, rect.Width / 2f, MathF.Min(start, start + sweep), MathF.Max(start, start + sweep), ArcSegments(rect.Width / 2f, MathF.Abs(sweep), EdgeError), colour);
            return;
        }

        var steps = Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweep) / 6f), 1, _fan.Length - 2);
        var count = 0;
        _fan[count++] = centre;
        for (var s = 0; s <= steps; s++)
        {
            var angle = (-90f + (sweep * s / steps)) * MathF.PI / 180f;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var reach = MathF.Min(
                direction.X == 0f ? float.MaxValue : rect.Width / 2f / MathF.Abs(direction.X),
                direction.Y == 0f ? float.MaxValue : rect.Height / 2f / MathF.Abs(direction.Y));
            _fan[count++] = centre + (direction * reach);
        }

        for (var i = 1; i + 1 < count; i++)
        {
            // Raylib wants counter-clockwise triangles as seen on screen.
            if (anticlockwise)
            {
                Raylib.DrawTriangle(_fan[0], _fan[i], _fan[i + 1], colour);
            }
            else
            {
                Raylib.DrawTriangle(_fan[0], _fan[i + 1], _fan[i], colour);
            }
        }
    }

    private void DrawLabel(Label label, in UiNode node)
    {
        var opacity = label.Opacity * node.Opacity;
        if (opacity <= 0.002f || string.IsNullOrEmpty(label.Text))
        {
            return;
        }

        UseTextured();
        Blend(true);
        var layout = label.LayoutFor(node.Rect, node.ScaleFactor);
        var glyphs = layout.Glyphs;
        if (glyphs.Count == 0)
        {
            return;
        }

        var scale = node.Mapping.Scale;
        var size = layout.PixelSize * MathF.Abs(scale.Y);
        if (size < 1f)
        {
            return;
        }

        var unscaled = scale == Vector2.One;
        var rect = node.Rect;
        FontFace? face = null;
        Font font = default;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var glyph = glyphs[i];
            if (!glyph.IsVisible)
            {
                continue;
            }

            if (!ReferenceEquals(face, glyph.Face))
            {
                face = glyph.Face;
                font = _fonts.Get(face, layout.PixelSize);
            }

            var screen = node.Mapping.Apply(new Vector2(rect.X + glyph.X, rect.Top - glyph.Y));
            var position = new Vector2(screen.X, _screenHeight - screen.Y);
            if (unscaled)
            {
                // Whole pixels keep glyphs baked at this size crisp.
                position = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
            }

            Raylib.DrawTextCodepoint(font, glyph.Codepoint, position, size, Tint(glyph.Color ?? label.Color, opacity, node.Shade));
        }
    }

    /// <summary>
    /// Segments for an arc of <paramref name="degrees"/> whose chords stay within <paramref name="error"/> pixels
    /// of a circle of <paramref name="radius"/> pixels: a handful for a dot, a few dozen for a large disc.
    /// </summary>
    internal static int ArcSegments(float radius, float degrees, float error)
    {
        var minimum = Math.Max(1, (int)MathF.Ceiling(degrees / 90f) * 2);
        if (!(radius > error) || !(degrees > 0f))
        {
            return minimum;
        }

        // A chord spanning angle a lies r (1 − cos(a/2)) inside the arc at its middle.
        var step = 2f * MathF.Acos(1f - (error / radius));
        var segments = (int)MathF.Ceiling(degrees * MathF.PI / 180f / step);
        return Math.Clamp(segments, minimum, Math.Max(minimum, (int)MathF.Ceiling(degrees / 5f)));
    }

    /// <summary>
    /// Segments per corner for Raylib's rounded rectangles, whose corner radius is roundness × half the shorter
    /// side (below four Raylib would pick its own count).
    /// </summary>
    private static int CornerSegmentsFor(Rectangle rect, float roundness, float error) =>
        Math.Max(4, ArcSegments(roundness * MathF.Min(rect.Width, rect.Height) / 2f, 90f, error));

    private static void DrawRounded(Rectangle rect, float roundness, RayColor colour, float error)
    {
        if (roundness <= 0f)
        {
            Raylib.DrawRectangleRec(rect, colour);
            return;
        }

        Raylib.DrawRectangleRounded(rect, roundness, CornerSegmentsFor(rect, roundness, error), colour);
    }

    private static void DrawEllipse(Rectangle rect, RayColor colour, float error)
    {
        var centre = new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
        if (MathF.Abs(rect.Width - rect.Height) < 0.5f)
        {
            var radius = rect.Width / 2f;
            Raylib.DrawCircleSector(centre, radius, 0f, 360f, ArcSegments(radius, 360f, error), colour);
        }
        else
        {
            Raylib.DrawEllipse((int)MathF.Round(centre.X), (int)MathF.Round(centre.Y), rect.Width / 2f, rect.Height / 2f, colour);
        }
    }

    private static float Roundness(Rectangle rect, float radius)
    {
        var shorter = MathF.Min(rect.Width, rect.Height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    private Rectangle ToRaylib(UiRect rect) => new(rect.X, _screenHeight - rect.Top, rect.Width, rect.Height);

    private static RayColor Tint(EngineColor colour, float opacity, float shade)
    {
        var alpha = Math.Clamp(colour.A * opacity, 0f, 255f);
        if (shade >= 0.999f)
        {
            return new RayColor(colour.R, colour.G, colour.B, (byte)alpha);
        }

        return new RayColor((byte)(colour.R * shade), (byte)(colour.G * shade), (byte)(colour.B * shade), (byte)alpha);
    }
}
