/*
 * Builds interface parts by stacking small steps: Node makes a child with a rectangle, Place or
 * Fill lays it out, and Image or Text gives it something to draw. The larger helpers, such as
 * Panel, Coin and PillButton, combine these and return the piece the caller goes on with. No state
 * is kept between calls; the colours come from Palette, and behaviour such as click listeners is
 * left to the caller.
 */
using System.Numerics;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using CookieCarver.Engine.UI;
using CookieCarver.Engine.UI.Text;
using CookieCarver.Game.Localization;

namespace CookieCarver.Game.UI;

/// <summary>Small helpers that build interface trees (templates or live objects) in canvas units.</summary>
public static class UiBuilder
{
    /// <summary>
    /// Font names as Label.Font takes them; they are keys, not text to display.
    /// </summary>
    public const string TitleFont = "Title";
    public const string TextFont = "Text";
    public const string BoldFont = "TextBold";

    /// <summary>
    /// Anchors as fractions of the parent's rectangle, with x running from left to right and y from
    /// bottom to top, so (0.5, 1) is the middle of the top edge.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>A child with a rectangle; live or template as the parent is.</summary>
    public static GameObject Node(Transform parent, string name)
    {
        var child = GameObject.CreateChild(name, parent);
        child.AddComponent<RectTransform>();
        return child;
    }

    /// <summary>
    /// Reuses the rectangle if there is one, so Place and Fill work on objects from Node as well as
    /// on bare ones, and can be called again on the same object.
    /// </summary>
    public static RectTransform Rect(GameObject gameObject) =>
        gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>
    /// Returns the object it was given, so that calls can be nested around Node. The position is an
    /// offset in canvas units, and a negative y moves down from the anchor.
    /// </summary>
    public static GameObject Place(GameObject gameObject, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        Rect(gameObject).SetAnchor(anchor, size, position);
        return gameObject;
    }

    public static GameObject Fill(GameObject gameObject, float inset = 0f)
    {
        Rect(gameObject).Stretch(inset);
        return gameObject;
    }

    /// <summary>
    /// Raycast is off unless asked for, so decoration does not catch taps; a control has to turn it
    /// on for the image that should receive them.
    /// </summary>
    public static Image Image(GameObject gameObject, Color color, Sprite? sprite = null, bool raycast = false)
    {
        var image = gameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A rounded panel with a soft shadow below it.</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color, float radius = 36f, bool raycast = false)
    {
        var node = Place(Node(parent, name), anchor, size, position);
        return Image(node, color, Soft(Sprite.Rounded(radius)), raycast);
    }

    /// <summary>
    /// Depth is given as a positive distance and negated here, because y grows upwards and the
    /// shadow should fall below.
    /// </summary>
    public static Sprite Soft(Sprite sprite, float depth = 8f, float softness = 18f) =>
        sprite.WithShadow(new Vector2(0f, -depth), softness, Palette.Shadow);

    /// <summary>A coin: a gold disc with a darker rim and a shine.</summary>
    public static GameObject Coin(Transform parent, string name, float size)
    {
        // The size only scales the rim and the inner parts. The coin's own rectangle is not sized
        // here, so the caller has to place it, normally with the same size.
        var coin = Node(parent, name);
        Image(coin, Palette.Gold, Sprite.Circle.WithOutline(size * 0.09f, Palette.GoldRim).WithShadow(new Vector2(0f, -3f), 6f, Palette.Shadow));
        var inner = Place(Node(coin.Transform, "Inner"), Center, new Vector2(size * 0.56f, size * 0.56f));
        Image(inner, Palette.Gold, Sprite.Circle.WithOutline(size * 0.05f, Palette.GoldRim.WithAlpha((byte)150)));
        // Sits up and to the left of the centre: for a size of 100 the shine is 20 across, at
        // (-20, 20).
        var shine = Place(Node(coin.Transform, "Shine"), Center, new Vector2(size * 0.2f, size * 0.2f), new Vector2(-size * 0.2f, size * 0.2f));
        Image(shine, Palette.GoldShine.WithAlpha((byte)210), Sprite.Circle);
        return coin;
    }

    /// <summary>A label, its text written by the screen's code.</summary>
    public static Label Text(Transform parent, string name, string font, float size, Color color, HorizontalAlignment alignment = HorizontalAlignment.Center)
    {
        var node = Node(parent, name);
        var label = node.AddComponent<Label>();
        label.Font = font;
        label.FontSize = size;
        label.Color = color;
        label.HorizontalAlignment = alignment;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.AutoSize = true;
        // Auto-sizing may shrink a long text, but not below 55% of the requested size: a 40 unit
        // label stops at 22.
        label.MinFontSize = size * 0.55f;
        return label;
    }

    /// <summary>A label that writes the text of <paramref name="key"/> when it starts.</summary>
    public static Label LocalText(Transform parent, string name, string key, string font, float size, Color color, HorizontalAlignment alignment = HorizontalAlignment.Center)
    {
        var label = Text(parent, name, font, size, color, alignment);
        // The component writes the label's text from the key, so text set by hand on this label
        // may be overwritten; use Text for content that code supplies.
        label.GameObject.AddComponent<KelLocalizeMe>().code = key;
        return label;
    }

    /// <summary>A big friendly pill button: a darker lip under a bright face and a localized caption.</summary>
    public static Button PillButton(Transform parent, string name, string key, Vector2 anchor, Vector2 size, Vector2 position, Color face, Color lip, float fontSize = 44f)
    {
        var root = Place(Node(parent, name), anchor, size, position);
        // The root carries both the Button and the image that takes taps, so the whole pill
        // reacts, lip included. The face on top is left without raycast.
        Image(root, lip, Sprite.Pill.WithShadow(new Vector2(0f, -10f), 16f, Palette.Shadow), raycast: true);
        var top = Node(root.Transform, "Face");
        // The inset of 9 keeps the face short of the root's lower edge, where the lip colour shows
        // through.
        Rect(top).Stretch(new Vector4(0f, 9f, 0f, 0f));
        Image(top, face, Sprite.Pill.WithOutline(3f, Color.White.WithAlpha((byte)70)));
        var caption = LocalText(top.Transform, "Caption", key, TitleFont, fontSize, Color.White);
        // Keeps the caption 10 units inside the face; within that space the label's auto-sizing
        // deals with longer translations.
        Fill(caption.GameObject, 10f);
        return root.AddComponent<Button>();
    }

    /// <summary>A round button with a drawn "menu" mark: three cream bars.</summary>
    public static Button MenuButton(Transform parent, string name, Vector2 anchor, float size, Vector2 position)
    {
        var root = Place(Node(parent, name), anchor, new Vector2(size, size), position);
        Image(root, Palette.CaramelDark, Sprite.Circle.WithShadow(new Vector2(0f, -6f), 12f, Palette.Shadow), raycast: true);
        var face = Node(root.Transform, "Face");
        Rect(face).Stretch(new Vector4(0f, 6f, 0f, 0f));
        Image(face, Palette.Caramel, Sprite.Circle.WithOutline(3f, Color.White.WithAlpha((byte)70)));
        for (var i = 0; i < 3; i++)
        {
            // The factor 1 - i runs 1, 0, -1, so the bars go from top to bottom around the centre.
            // For a size of 100 they lie at 16, 0 and -16 and are 9 high, which leaves gaps of 7.
            var bar = Place(Node(face.Transform, "Bar" + (i + 1)), Center, new Vector2(size * 0.46f, size * 0.09f), new Vector2(0f, (1 - i) * size * 0.16f));
            Image(bar, Palette.CreamLight, Sprite.Pill);
        }

        return root.AddComponent<Button>();
    }

    /// <summary>A full-screen root for a screen, with its group opacity control.</summary>
    public static CanvasGroup ScreenRoot(GameObject root)
    {
        // Changes the given object itself instead of adding a child, and adds a new CanvasGroup on
        // each call, so call it once per screen.
        Fill(root);
        return root.AddComponent<CanvasGroup>();
    }

    /// <summary>A dim full-screen backdrop that swallows taps meant for what lies below.</summary>
    public static Image Backdrop(Transform parent)
    {
        var node = Fill(Node(parent, "Backdrop"));
        // Needs raycast switched on explicitly, since Image leaves it off; without it the backdrop
        // would dim the screen but let taps through.
        return Image(node, Palette.Backdrop, null, raycast: true);
    }
}
