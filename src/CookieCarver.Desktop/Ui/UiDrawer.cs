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
    private static readonly Sprite RingCircle = new() { Shape = SpriteShape.Circle };
    private static readonly Sprite RingPill = new() { Shape = SpriteShape.Pill };
    private static readonly Sprite RingRounded = new() { Shape = SpriteShape.RoundedRectangle };

    private readonly UiFontCache _fonts = new();
    private readonly UiTextureCache _textures = new();
    private readonly UiShapes _shapes = new();
    private readonly PixelTextureCache _painted = new();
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

    /// <summary>An element at most this opaque is not drawn.</summary>
    public const float Invisible = 0.002f;

    private readonly UiLook _look = new();

    // Which element the walk is at, and which ones this pass draws: all of them, those of a set, or all but those.
    private int _element;
    private bool[]? _only;
    private bool[]? _skip;
    private PixelRect? _part;

    /// <summary>
    /// Writes the interface down and compares it with the last time this was asked, once a frame before it is drawn
    /// (see <see cref="UiLook"/>): which elements changed, which to draw over a picture of the rest.
    /// </summary>
    internal UiLook Look(EngineRuntime runtime)
    {
        _look.Take(runtime);
        return _look;
    }

    /// <summary>
    /// Marks in <paramref name="damage"/> where the last look over the interface (<see cref="Look"/>)
    /// found it changed since the one before, the focus ring included.
    /// </summary>
    internal void AddDamage(EngineRuntime runtime, ScreenDamage damage)
    {
        // The ring breathes, so while it is up (or was, or is about to be) the whole screen is counted as changed.
        if (_focusSeen || (runtime.FocusRouter as UiFocusNavigator)?.FocusedObject is not null)
        {
            damage.AddWhole();
            return;
        }

        _look.Damage(damage);
    }

    /// <summary>Forgets the last look over the interface, so the next one counts every element as changed.</summary>
    public void ForgetLook() => _look.Forget();

    /// <summary>Whether the last frame drew the focus ring (which breathes, so the screen keeps changing).</summary>
    public bool ShowsFocus => _focusSeen;

    /// <summary>Draws the whole interface.</summary>
    public void Draw(EngineRuntime runtime) => Draw(runtime, null, null, null);

    /// <summary>
    /// Draws the interface's elements in <paramref name="drawn"/> (all of them when none), the others being on the
    /// screen already (from a picture of them). With <paramref name="takePicture"/>, the elements of
    /// <paramref name="drawn"/> not in <paramref name="over"/> are drawn first, then it is called, then those in
    /// <paramref name="over"/> (and the focus ring) are drawn over them.
    /// </summary>
    internal void Draw(EngineRuntime runtime, bool[]? drawn, bool[]? over, Action? takePicture) => Draw(runtime, drawn, over, takePicture, null, true);

    /// <summary>
    /// Draws the interface's elements that reach <paramref name="part"/> of the screen, as the last look found them
    /// (see <see cref="Look"/>), for a frame drawn part by part with the drawing held to each in turn; the others
    /// put no pixel there. <paramref name="last"/> is the frame's last part.
    /// </summary>
    internal void DrawPart(EngineRuntime runtime, PixelRect part, bool last) => Draw(runtime, null, null, null, part, last);

    private void Draw(EngineRuntime runtime, bool[]? drawn, bool[]? over, Action? takePicture, PixelRect? part, bool endFrame)
    {
        try
        {
            _part = part;
            _screenHeight = runtime.ScreenHeight;
            if (_pictures.Count > MostPictures)
            {
                ForgetPictures();
            }

            _focusObject = (runtime.FocusRouter as UiFocusNavigator)?.FocusedObject;
            _focusSeen = false;
            if (takePicture is not null && over is not null)
            {
                DrawPass(runtime, drawn, over);
                UseTextured();
                Blend(true);
                Rlgl.DrawRenderBatchActive();
                takePicture();
                DrawPass(runtime, over, null);
            }
            else
            {
                DrawPass(runtime, drawn, null);
            }

            if (_focusSeen)
            {
                DrawFocusRing(runtime.Clock.RealTime);
            }

            UseTextured();
            Blend(true);

            // Hand the batch to the GPU now, so a screenshot read before the frame ends already shows the interface.
            Rlgl.DrawRenderBatchActive();
            if (endFrame)
            {
                _fonts.EndFrame();
                _painted.EndFrame();
            }
        }
        finally
        {
            _only = null;
            _skip = null;
            _part = null;
        }
    }

    /// <summary>One walk over the interface, drawing the elements in <paramref name="only"/> (all when none) but those in <paramref name="skip"/>.</summary>
    private void DrawPass(EngineRuntime runtime, bool[]? only, bool[]? skip)
    {
        _element = 0;
        _only = only;
        _skip = skip;
        UiTree.Walk(runtime, this);
    }

    public void Dispose()
    {
        ForgetPictures();
        _fonts.Dispose();
        _textures.Dispose();
        _painted.Dispose();
    }

    void IUiVisitor.Visit(in UiNode node)
    {
        if (!_baking)
        {
            var element = _element++;
            if ((_only is { } only && (element >= only.Length || !only[element])) || (_skip is { } skip && element < skip.Length && skip[element])
                || (_part is { } part && !_look.Reaches(element, part)))
            {
                // On the screen already: only where the focus ring goes is needed, and the walk goes on as drawn.
                if (node.Opacity > Invisible && ReferenceEquals(node.Element.GameObject, _focusObject))
                {
                    NoteFocus(node);
                }

                _stamped = UiLook.Stamps(node);
                return;
            }
        }

        if (node.Opacity <= Invisible)
        {
            return;
        }

        if (ReferenceEquals(node.Element.GameObject, _focusObject))
        {
            NoteFocus(node);
        }

        if (!_baking && UiLook.Stamps(node) && node.Element.GameObject.GetComponent<FixedLook>() is { } look)
        {
            if (Stamp(look, node))
            {
                _stamped = true;
                return;
            }

            // Its parts are drawn one by one after all, so the walk reaches elements the look did not count, and
            // what the look found of the elements after it no longer says which they are.
            _look.Forget();
            _part = null;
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
                case PixelImage painted when painted.IsActiveAndEnabled:
                    DrawPainted(painted, node);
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
        DamageScissor.Suspend();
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
            DamageScissor.Resume();
        }

        return new FixedPicture(target, margin, pixelsWide, pixelsHigh);
    }

    /// <summary>How far, in canvas units, the shadows under an element and its children reach beyond it.</summary>
    internal static float ShadowReach(Engine.Objects.Transform transform)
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
            DrawShadow(sprite, rect, unitPixels, opacity, opaque ? UiShapes.HiddenCore(sprite, rect, unitPixels) : null);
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

            DamageScissor.Clip((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        }

        DrawShape(sprite, rect, unitPixels, colour);
        if (sprite.OutlineWidth > 0f && sprite.Shape != SpriteShape.Picture)
        {
            DrawOutline(sprite, rect, sprite.OutlineWidth * unitPixels, sprite.CornerRadius * unitPixels, Tint(sprite.OutlineColor, opacity, node.Shade));
        }

        if (clipped)
        {
            DamageScissor.EndClip();
        }
    }

    /// <summary>A picture the game paints itself, stretched over the element.</summary>
    private void DrawPainted(PixelImage painted, in UiNode node)
    {
        var opacity = painted.Opacity * node.Opacity;
        var screen = node.Mapping.Apply(node.Rect);
        if (opacity <= 0.002f || screen.Width <= 0f || screen.Height <= 0f || _painted.Get(painted) is not { } texture)
        {
            return;
        }

        UseTextured();
        Blend(true);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), ToRaylib(screen), Vector2.Zero, 0f, Tint(painted.Color, opacity, node.Shade));
    }

    private void DrawShape(Sprite sprite, Rectangle rect, float unitPixels, RayColor colour)
    {
        if (sprite.Shape != SpriteShape.Picture)
        {
            Cover(colour, rect.Width * rect.Height);
            _shapes.Fill(sprite, rect, unitPixels, colour);
            return;
        }

        Blend(true);
        if (sprite.Path is not null && _textures.Get(sprite.Path) is { } texture)
        {
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, Vector2.Zero, 0f, colour);
        }
    }

    private void DrawOutline(Sprite sprite, Rectangle rect, float thickness, float cornerRadius, RayColor colour)
    {
        Cover(colour, rect.Width * rect.Height);
        _shapes.Outline(sprite, rect, thickness, cornerRadius, colour);
    }

    private void DrawShadow(Sprite sprite, Rectangle rect, float unitPixels, float opacity, Rectangle? hidden)
    {
        Blend(true);
        _shapes.Shadow(sprite, rect, unitPixels, opacity, hidden);
    }

    private void DrawRadial(Sprite sprite, Rectangle rect, float fill, bool anticlockwise, RayColor colour)
    {
        Cover(colour, rect.Width * rect.Height * fill);
        _shapes.Radial(sprite, rect, fill, anticlockwise, colour);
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
