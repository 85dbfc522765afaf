/*
 * Builds the advert interface node by node in code. BuildOverlay makes a root with its own canvas,
 * has BuildBanner and BuildFullScreen hang their branches under it, and then hands the parts that
 * change at run time to an AdOverlay component on that same root. The class keeps no state beyond
 * two fixed colours, so a second call makes a second, separate overlay. Showing or hiding a
 * branch, moving the countdown and answering the close button are left to the holder of the parts.
 * Siblings are added from back to front, so the order of creation is part of the look.
 */
using System.Numerics;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using CookieCarver.Engine.UI;
using CookieCarver.Engine.UI.Text;
using CookieCarver.Game.Localization;
using CookieCarver.Game.UI;
using static CookieCarver.Game.UI.UiBuilder;

namespace CookieCarver.Game.Ads;

/// <summary>
/// The look of the simulated adverts: a chocolate banner strip along the bottom, and a house advert for
/// the game's own needles on a cream card over a dark backdrop, with a countdown bar and a close button.
/// </summary>
public static class AdTemplates
{
    /// <summary>Canvas order of the adverts: above every screen and the toast.</summary>
    public const int SortOrder = 500;

    private static readonly Color Steel = Color.FromHex("#d9dfe6");
    private static readonly Color SteelDark = Color.FromHex("#8d99a6");

    /// <summary>Makes the live overlay object, kept across scene loads.</summary>
    public static AdOverlay BuildOverlay()
    {
        var root = new GameObject("AdOverlay");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = SortOrder;

        var banner = BuildBanner(root.Transform);
        var (fullScreen, countdown, badge, close, ring) = BuildFullScreen(root.Transform);
        // Added last, because the callback only stores references and both branches must already
        // exist.
        return root.AddComponent<AdOverlay>(overlay =>
        {
            overlay.banner = banner;
            overlay.fullScreen = fullScreen;
            overlay.countdownText = countdown;
            overlay.badgeText = badge;
            overlay.closeButton = close;
            overlay.countdownRing = ring;
        });
    }

    private static RectTransform BuildBanner(Transform parent)
    {
        var node = Node(parent, "Banner");
        var rect = Rect(node);
        // The anchors span the parent's whole bottom edge, so the SizeDelta width of 0 means full
        // width, while 90 is the actual height. With the pivot on the bottom edge, a taller strip
        // grows upwards.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(0f, 90f);
        rect.AnchoredPosition = Vector2.Zero;
        Image(node, Palette.ChocolateDark, null, raycast: true);
        var badge = Node(node.Transform, "Badge");
        var badgeRect = Rect(badge);
        badgeRect.AnchorMin = new Vector2(0f, 0.5f);
        badgeRect.AnchorMax = new Vector2(0f, 0.5f);
        badgeRect.Pivot = new Vector2(0f, 0.5f);
        badgeRect.SizeDelta = new Vector2(100f, 34f);
        badgeRect.AnchoredPosition = new Vector2(18f, 0f);
        Image(badge, Palette.Gold, Sprite.Rounded(8f));
        var badgeText = LocalText(badge.Transform, "Text", TextKeys.ADS_BADGE_BANNER, BoldFont, 22f, Palette.ChocolateDark);
        Fill(badgeText.GameObject, 3f);

        var text = LocalText(node.Transform, "Text", TextKeys.ADS_BANNER_TEXT, BoldFont, 30f, Palette.CreamLight);
        // The side margins keep the text clear of its neighbours: the badge ends at 18 + 100 =
        // 118, so the text starts at 130, and the cookie takes 20 + 54 = 74 from the right, so it
        // stops at 96. Change them together with those sizes.
        Rect(text.GameObject).Stretch(new Vector4(130f, 8f, 96f, 8f));

        var cookie = Node(node.Transform, "Cookie");
        var cookieRect = Rect(cookie);
        cookieRect.AnchorMin = new Vector2(1f, 0.5f);
        cookieRect.AnchorMax = new Vector2(1f, 0.5f);
        cookieRect.Pivot = new Vector2(1f, 0.5f);
        cookieRect.SizeDelta = new Vector2(54f, 54f);
        cookieRect.AnchoredPosition = new Vector2(-20f, 0f);
        Image(cookie, Palette.Caramel, Sprite.Circle.WithOutline(4f, Palette.CaramelLight));
        var chip = Place(Node(cookie.Transform, "Chip"), Center, new Vector2(12f, 11f), new Vector2(-6f, 6f));
        Image(chip, Palette.Chocolate, Sprite.Rounded(3f));
        return rect;
    }

    /// <summary>
    /// Countdown and Badge have the same type, so swapping them here, in the return or in
    /// BuildOverlay still compiles and puts each text in the wrong place.
    /// </summary>
    private static (GameObject Root, Label Countdown, Label Badge, Button Close, Image Ring) BuildFullScreen(Transform parent)
    {
        var root = Fill(Node(parent, "FullScreen"));
        var backdrop = Fill(Node(root.Transform, "Backdrop"));
        // Alpha 225 of 255 lets about 12% of the game show through. The backdrop takes raycasts so
        // that a tap beside the card does not reach the screen below.
        Image(backdrop, Palette.ChocolateDark.WithAlpha((byte)225), null, raycast: true);

        var card = Panel(root.Transform, "Card", Center, new Vector2(620f, 900f), Vector2.Zero, Palette.Cream, 48f, raycast: true);
        // The outline and shadow are derived from the sprite Panel gave the card, which keeps its
        // shape; the null-forgiving mark relies on Panel having set one.
        card.Sprite = card.Sprite!.WithOutline(6f, Palette.CaramelLight).WithShadow(new Vector2(0f, -14f), 30f, Palette.Shadow);
        var panel = card.Transform;

        var badge = Place(Node(panel, "Badge"), TopLeft, new Vector2(250f, 56f), new Vector2(34f, -34f));
        // Place is given an anchor but no pivot. Moving the pivot to the same corner makes the
        // offset (34, -34) the gap between the card's corner and the badge's corner.
        Rect(badge).Pivot = TopLeft;
        Image(badge, Palette.Gold, Sprite.Pill.WithShadow(new Vector2(0f, -3f), 6f, Palette.Shadow));
        // Made without a text key, unlike the banner's badge: the wording comes from whoever holds
        // the label.
        var badgeText = Text(badge.Transform, "Text", BoldFont, 28f, Palette.ChocolateDark);
        Fill(badgeText.GameObject, 8f);

        // The stage: a warm disc with a cookie and a gleaming needle standing over it.
        var stage = Place(Node(panel, "Stage"), Center, new Vector2(380f, 380f), new Vector2(0f, 120f));
        Image(stage, Palette.CreamDeep, Sprite.Circle.WithOutline(6f, Palette.CaramelLight));
        var cookie = Place(Node(stage.Transform, "Cookie"), Center, new Vector2(250f, 250f), new Vector2(0f, -30f));
        Image(cookie, Palette.Caramel, Sprite.Circle.WithOutline(12f, Palette.CaramelDark).WithShadow(new Vector2(0f, -8f), 16f, Palette.Shadow));
        var dough = Fill(Node(cookie.Transform, "Dough"), 22f);
        Image(dough, Palette.CaramelLight, Sprite.Circle);
        var heart = Place(Node(dough.Transform, "Shape"), Center, new Vector2(96f, 96f));
        Image(heart, Palette.Caramel, Sprite.Rounded(28f).WithOutline(4f, Palette.CaramelDark.WithAlpha((byte)140)));
        // The shaft reaches from 60 - 125 = -65 to 185 on the stage, and the cookie from -155 to
        // 95, so the lower end lies over the cookie.
        var shaft = Place(Node(stage.Transform, "NeedleShaft"), Center, new Vector2(22f, 250f), new Vector2(70f, 60f));
        Image(shaft, Steel, Sprite.Pill.WithOutline(3f, SteelDark).WithShadow(new Vector2(-6f, -6f), 10f, Palette.Shadow));
        var shine = Place(Node(shaft.Transform, "Shine"), Center, new Vector2(6f, 200f), new Vector2(-4f, 10f));
        Image(shine, Color.White.WithAlpha((byte)200), Sprite.Pill);
        // Centred at 190, the head covers the shaft's upper end at 185, so it has to be added
        // after the shaft.
        var head = Place(Node(stage.Transform, "NeedleHead"), Center, new Vector2(64f, 64f), new Vector2(70f, 190f));
        Image(head, Palette.Strawberry, Sprite.Circle.WithOutline(5f, Palette.StrawberryDark).WithShadow(new Vector2(0f, -4f), 8f, Palette.Shadow));
        var gleam = Place(Node(head.Transform, "Gleam"), Center, new Vector2(18f, 18f), new Vector2(-10f, 10f));
        Image(gleam, Color.White.WithAlpha((byte)190), Sprite.Circle);

        var title = LocalText(panel, "Title", TextKeys.ADS_HOUSE_TITLE, TitleFont, 64f, Palette.Chocolate);
        Place(title.GameObject, Center, new Vector2(560f, 90f), new Vector2(0f, -140f));
        var body = LocalText(panel, "Body", TextKeys.ADS_HOUSE_TEXT, BoldFont, 32f, Palette.CaramelDark);
        body.Wrap = true;
        Place(body.GameObject, Center, new Vector2(540f, 120f), new Vector2(0f, -240f));

        var track = Place(Node(panel, "CountdownBar"), Bottom, new Vector2(520f, 30f), new Vector2(0f, 60f));
        Image(track, Palette.Chocolate.WithAlpha((byte)55), Sprite.Pill.WithOutline(3f, Palette.CreamLight));
        // The inset of 5 leaves a rim of the track visible: 520 by 30 becomes a fill of 510 by 20.
        var fill = Fill(Node(track.Transform, "Fill"), 5f);
        var ring = Image(fill, Palette.Mint, Sprite.Pill);
        // Despite its name, ring is a straight bar. It starts empty and shows the share given by
        // FillAmount, so 0.5 covers 255 of its 510 pixels.
        ring.FillMethod = FillMethod.Horizontal;
        ring.FillAmount = 0f;
        var countdown = Text(panel, "Countdown", BoldFont, 32f, Palette.Chocolate);
        Place(countdown.GameObject, Bottom, new Vector2(560f, 56f), new Vector2(0f, 118f));

        var close = Place(Node(panel, "CloseButton"), TopRight, new Vector2(84f, 84f), new Vector2(-26f, -26f));
        Rect(close).Pivot = TopRight;
        // This disc takes the raycasts for the button added to the same node below; the face and
        // the cross are decoration on top of it.
        Image(close, Palette.ChocolateDark, Sprite.Circle.WithShadow(new Vector2(0f, -5f), 10f, Palette.Shadow), raycast: true);
        var face = Fill(Node(close.Transform, "Face"), 5f);
        Image(face, Palette.Chocolate, Sprite.Circle.WithOutline(3f, Color.White.WithAlpha((byte)60)));
        var cross = Text(face.Transform, "Cross", TitleFont, 44f, Palette.CreamLight);
        cross.Text = "X";
        Fill(cross.GameObject, 4f);
        var button = close.AddComponent<Button>();
        return (root, countdown, badgeText, button, ring);
    }
}
