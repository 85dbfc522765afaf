/*
 * Assembles the main menu and the needle shop, and draws their icons, padlocks and fireworks out
 * of plain shapes. BuildMenu and BuildShopTools each take a root and a typed screen from
 * NewScreen, hang the parts on the root, store those the screen needs in its fields and return the
 * root. The shop's layout follows from the window's top, the window's size and the column height:
 * the sheets, frame, title and column are all placed from them. Some helpers find captions by
 * child index, so the order in which a button's children are created matters.
 */
using System.Numerics;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using CookieCarver.Engine.Storage;
using CookieCarver.Engine.Tweening;
using CookieCarver.Engine.UI;
using CookieCarver.Engine.UI.Text;
using CookieCarver.Game.Content;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Localization;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;
using static CookieCarver.Game.UI.UiBuilder;

namespace CookieCarver.Game.Templates;

/// <summary>The menu and the needle shop: cards with drawn needles, a window on the 3-D preview, the roulette's fireworks.</summary>
public static partial class ScreenTemplates
{
    /// <summary>Where the shop's window on the needle preview sits: its top below the canvas top, and its size.</summary>
    public const float ShopWindowTop = 128f;
    /// <summary>
    /// The width decides how far the side sheets reach in, and the height plus ShopWindowTop, 300 +
    /// 128 = 428, is where the bottom sheet and the column of cards begin.
    /// </summary>
    public static readonly Vector2 ShopWindowSize = new(640f, 300f);

    /// <summary>The column under the shop's window: a gap, the grid, the note, the buttons and a gap.</summary>
    public const float ShopColumnHeight = 24f + 520f + 62f + 150f + 24f;

    /// <summary>Cells of the shop's grid: three across, three down.</summary>
    public const int ShopCells = 9;

    /// <summary>
    /// Lays out the menu: the level ribbon at the top, the play button, and a lower pair for the
    /// shop and for removing ads. The level caption gets no text here; its label goes to the
    /// screen.
    /// </summary>
    private static GameObject BuildMenu(AudioClip? click)
    {
        var (root, screen) = NewScreen<ScreenMenu>(ScreenLayer.Main, GUIScreen.EffectType.Alpha, GUIScreen.EffectType.None);
        screen._buttonClickAudioClip = click;

        var ribbon = Panel(root.Transform, "LevelRibbon", Top, new Vector2(420f, 120f), new Vector2(0f, -210f), Palette.CreamLight, 60f);
        // Keeps the shape Panel chose and only adds a rim. WithOutline hands back a sprite, so the
        // result must be assigned again to have an effect.
        ribbon.Sprite = ribbon.Sprite!.WithOutline(5f, Palette.CaramelLight);
        var caption = Text(ribbon.Transform, "LevelCaption", TitleFont, 64f, Palette.Chocolate);
        Fill(caption.GameObject, 12f);
        screen._levelText = caption;

        var play = PillButton(root.Transform, "PlayButton", TextKeys.BUTTON_PLAY, Bottom, new Vector2(460f, 150f), new Vector2(0f, 300f), Palette.Strawberry, Palette.StrawberryDark, 68f);
        // The same kind of clip that Pulse makes, but slower: 1.2 seconds instead of the 0.9 fixed
        // in that helper.
        play.GameObject.AddComponent<Animator>().Clips.Add(new AnimatorClip { Trigger = PulseOnEnable.PULSE_TRIGGER, Duration = 1.2f, Ease = Ease.InOutSine, ScaleFrom = 1f, ScaleTo = 1.06f, PingPong = true, Loop = true });
        // Must follow the line above, since GetComponent has to find the Animator just added.
        // PulseOnEnable sits on the root, so the pulse starts when the menu is enabled.
        root.AddComponent<PulseOnEnable>().animator = play.GetComponent<Animator>();
        play.DefaultFocus = true;
        screen._playButton = play;

        // The two lower buttons are 290 wide and centred at -160 and 160, so they cover -305 to
        // -15 and 15 to 305, with 30 between them. Their tops are at 252, below the play button,
        // which begins at 300.
        var shop = PillButton(root.Transform, "ShopToolButton", TextKeys.BUTTON_TOOLS, Bottom, new Vector2(290f, 112f), new Vector2(-160f, 140f), Palette.Caramel, Palette.CaramelDark, 42f);
        // The argument called face is the icon's own holder, which IconBeside creates, not the
        // face of the button. The catalogue needs at least one entry, as the icon shows its first
        // needle at half scale.
        IconBeside(shop, 70f, face => NeedleIcon(face, NeedleFactory.Catalogue[0], 0.5f));
        screen._shopToolButton = shop;

        var noAds = PillButton(root.Transform, "BuyNoAdsButton", TextKeys.BUTTON_NO_ADS, Bottom, new Vector2(290f, 112f), new Vector2(160f, 140f), Palette.Mint, Palette.MintDark, 42f);
        IconBeside(noAds, 60f, NoAdsMark);
        screen._buyNoAdsButton = noAds;

        screen._boardButton = BoardButton(root.Transform);
        return root;
    }

    /// <summary>
    /// Lays out the shop around an opening through which the needle preview is seen. The number of
    /// tools decides how many cards get a drawn needle, not how many cards there are.
    /// </summary>
    private static GameObject BuildShopTools(AudioClip? click, ToolInformationConfig tools)
    {
        var (root, screen) = NewScreen<ScreenShopTools>(ScreenLayer.Main, GUIScreen.EffectType.Alpha, GUIScreen.EffectType.None);
        screen.buttonClickAudioClip = click;
        screen._rouleteAudioClip = Assets.LoadClip("roulette");
        screen._buyAudioClip = Assets.LoadClip("unlock");
        screen._fireworksAudioClip = Assets.LoadClip("fireworks");

        // The sheet, with a window left open on the needle preview that floats above the cookie.
        var windowBottom = ShopWindowTop + ShopWindowSize.Y;
        // One full sheet would hide the preview, so four pieces surround the opening: a strip
        // above, one on each side, and the rest below. All four take the pointer, so presses on
        // the sheet don't reach what lies behind it.
        var halfWindow = ShopWindowSize.X * 0.5f;
        var top = Node(root.Transform, "SheetTop");
        SetRect(top, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, ShopWindowTop), Vector2.Zero);
        Image(top, Palette.Cream, null, raycast: true);
        var left = Node(root.Transform, "SheetLeft");
        // The anchors span the left half of the screen and the negative width takes half the
        // window off that. On a canvas 720 wide this gives 360 - 320 = 40. The pivot on the outer
        // edge keeps the strip flush with the screen's side on any width.
        SetRect(left, new Vector2(0f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 1f), new Vector2(-halfWindow, ShopWindowSize.Y), new Vector2(0f, -ShopWindowTop));
        Image(left, Palette.Cream, null, raycast: true);
        var right = Node(root.Transform, "SheetRight");
        // The mirror image of the left strip, with its pivot on the right edge.
        SetRect(right, new Vector2(0.5f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-halfWindow, ShopWindowSize.Y), new Vector2(0f, -ShopWindowTop));
        Image(right, Palette.Cream, null, raycast: true);
        var sheet = Node(root.Transform, "SheetBottom");
        // The top inset is the window's lower edge, 428, so this piece starts exactly where the
        // side strips end.
        Rect(sheet).Stretch(new Vector4(0f, 0f, 0f, windowBottom));
        Image(sheet, Palette.Cream, null, raycast: true);
        Crumb(sheet.Transform, new Vector2(0f, 0f), 260f, new Vector2(40f, 200f));
        Crumb(sheet.Transform, new Vector2(1f, 0f), 320f, new Vector2(-20f, 420f));
        Crumb(sheet.Transform, new Vector2(1f, 1f), 150f, new Vector2(-60f, -40f));

        // A window open on the preview (the rectangle's own inside stays see-through).
        var window = Place(Node(root.Transform, "PreviewWindow"), Top, ShopWindowSize, new Vector2(0f, -ShopWindowTop));
        // The frame comes after the sheets, so its outline lies over their edges. The clear fill
        // keeps the preview visible.
        Image(window, Color.Clear, Sprite.Rectangle.WithOutline(10f, Palette.CaramelDark));
        var inner = Fill(Node(window.Transform, "Inner"), 10f);
        Image(inner, Color.Clear, Sprite.Rectangle.WithOutline(3f, Palette.CreamLight.WithAlpha((byte)200)));
        // Centres the ribbon on the window's upper edge: it is 78 high and starts at 128 - 39 =
        // 89, so its middle falls on 128. If the height changes, the 39 must stay half of it.
        var ribbon = Panel(root.Transform, "TitleRibbon", Top, new Vector2(300f, 78f), new Vector2(0f, -(ShopWindowTop - 39f)), Palette.Strawberry, 39f);
        ribbon.Sprite = ribbon.Sprite!.WithOutline(4f, Palette.StrawberryDark);
        var title = LocalText(ribbon.Transform, "Title", TextKeys.SHOP_TITLE, TitleFont, 46f, Color.White);
        Fill(title.GameObject, 8f);

        screen._winObjects = new[]
        {
            Burst(window.Transform, new Vector2(-200f, 40f), Palette.Gold, 0f),
            Burst(window.Transform, new Vector2(210f, -30f), Palette.Strawberry, 0.25f),
            Burst(window.Transform, new Vector2(0f, 70f), Palette.Mint, 0.5f),
        };
        // The fireworks start switched off. Each carries its own PulseOnEnable, so activating the
        // object is enough to set it going.
        foreach (var burst in screen._winObjects)
        {
            burst.GameObject.SetActive(false);
        }

        // Anchored to the screen's corner, not to the window. It covers 24 to 108 from the top and
        // so fits in the strip of 128 above the window.
        var close = Place(Node(root.Transform, "CloseButton"), TopRight, new Vector2(84f, 84f), new Vector2(-24f, -24f));
        Image(close, Palette.StrawberryDark, Sprite.Circle.WithShadow(new Vector2(0f, -6f), 12f, Palette.Shadow), raycast: true);
        var closeFace = Node(close.Transform, "Face");
        // Inset by 6 at the bottom, so the darker disc behind shows as a lip, as on the larger
        // buttons.
        Rect(closeFace).Stretch(new Vector4(0f, 6f, 0f, 0f));
        Image(closeFace, Palette.Strawberry, Sprite.Circle.WithOutline(3f, Color.White.WithAlpha((byte)70)));
        var cross = Text(closeFace.Transform, "Cross", TitleFont, 54f, Color.White);
        cross.Text = "X";
        Fill(cross.GameObject);
        screen._closeButton = close.AddComponent<Button>();

        // The cards, the note and the two buttons stand in one column under the window, shrunk together
        // when the window leaves them too little height above the banner.
        var column = Place(Node(root.Transform, "Column"), Top, new Vector2(720f, ShopColumnHeight), new Vector2(0f, -windowBottom));
        // FitToHeight is told the same top edge that the column was placed at; change both
        // together, or the height is measured from the wrong place. Grid, note and buttons are
        // children of the column and so shrink as one.
        column.AddComponent<FitToHeight>().top = windowBottom;
        // Counted from the column's top the grid covers 24 to 544. The column is 780 high, so 236
        // remain for the note, the buttons and the last gap.
        var grid = Place(Node(column.Transform, "Grid"), Top, new Vector2(600f, 520f), new Vector2(0f, -24f));
        var layout = grid.AddComponent<GridLayout>();
        layout.Columns = 3;
        layout.Spacing = new Vector2(18f, 18f);
        layout.CenterRows = true;
        screen._gridLayoutGroup = layout;
        // Repeats the grid's size from above; keep the two equal.
        screen._defautlSize = new Vector2(600f, 520f);
        var items = new ShopItem[ShopCells];
        for (var i = 0; i < items.Length; i++)
        {
            // There are always nine cards. With six tools, cards 0 to 5 get the look of the tool
            // at the same index and 6 to 8 get null, which leaves them without a needle. Tools
            // beyond the ninth get no card.
            var look = i < tools.ToolInfos.Length ? NeedleFactory.LookOf(tools.ToolInfos[i].ToolType) : null;
            items[i] = ShopCard(grid.Transform, i, look);
        }

        screen._shopItems = items;

        // The bar fills the whole column, but its children stand on the bottom edge: buttons from
        // 24 to 174, note from 178 to 222, and the grid ends at 236.
        var bottom = Fill(Node(column.Transform, "BottomBar"));
        var allOpen = LocalText(bottom.Transform, "AllOpen", TextKeys.SHOP_ALL_UNLOCKED, BoldFont, 34f, Palette.CaramelDark);
        Place(allOpen.GameObject, Bottom, new Vector2(640f, 44f), new Vector2(0f, 178f));
        // Hidden from the start; the screen holds the label so that it can bring it up.
        allOpen.GameObject.SetActive(false);
        screen._allOpenText = allOpen;

        // Coins or a video.
        var buy = PillButton(bottom.Transform, "BuyButton", TextKeys.BUTTON_UNLOCK_RANDOM, Bottom, new Vector2(310f, 150f), new Vector2(-168f, 24f), Palette.Caramel, Palette.CaramelDark, 36f);
        // Child 0 is the face that PillButton creates, and child 0 of the face is its caption.
        // OneLineCaption counts on that, so anything added to the face must come after the
        // caption.
        var buyFace = buy.Transform.GetChild(0);
        OneLineCaption(buyFace);
        // The price strip takes the lower half of the face, from 12 to 68 above its bottom, in the
        // room that OneLineCaption clears under the words.
        var price = Place(Node(buyFace, "Price"), Bottom, new Vector2(200f, 56f), new Vector2(0f, 12f));
        Image(price, Palette.ChocolateDark.WithAlpha((byte)70), Sprite.Pill);
        var coin = Coin(price.Transform, "Coin", 46f);
        Place(coin, new Vector2(0f, 0.5f), new Vector2(46f, 46f), new Vector2(30f, 0f));
        // With the pivot moved to the centre the coin covers 7 to 53 from the strip's left end,
        // and the cost text starts at 62.
        Rect(coin).Pivot = Center;
        var cost = Text(price.Transform, "Cost", TitleFont, 40f, Color.White, HorizontalAlignment.Left);
        Rect(cost.GameObject).Stretch(new Vector4(62f, 2f, 12f, 2f));
        screen._costText = cost;
        buy.DefaultFocus = true;
        screen._buyButton = buy;

        var video = PillButton(bottom.Transform, "BuyAdsButton", TextKeys.BUTTON_UNLOCK_VIDEO, Bottom, new Vector2(310f, 150f), new Vector2(168f, 24f), Palette.Strawberry, Palette.StrawberryDark, 36f);
        var videoFace = video.Transform.GetChild(0);
        OneLineCaption(videoFace);
        // VideoMark paints the node it is given, so the size is chosen here. From 16 to 66 above
        // the face's bottom, it ends exactly where the caption's area begins.
        VideoMark(Place(Node(videoFace, "VideoMark"), Bottom, new Vector2(76f, 50f), new Vector2(0f, 16f)).Transform);
        screen._buyAdsButton = video;
        return root;
    }

    /// <summary>One card: the highlight, the drawn needle, and the lock with its veil on top.</summary>
    private static ShopItem ShopCard(Transform grid, int index, NeedleLook? look)
    {
        var card = Node(grid, "ShopItem" + (index + 1));
        // The card itself takes the pointer and carries the Button, so a press anywhere on it
        // selects, not just one on the needle.
        Image(card, Palette.CreamLight, Sprite.Rounded(30f).WithOutline(3f, Palette.CaramelLight).WithShadow(new Vector2(0f, -6f), 12f, Palette.Shadow), raycast: true);
        var item = card.AddComponent<ShopItem>();
        item._selectButton = card.AddComponent<Button>();

        // A negative margin grows the highlight 8 units beyond the card on each side, so its rim
        // shows around the edge. It stays off until a card is chosen.
        var selected = Fill(Node(card.Transform, "Selected"), -8f);
        item._selectedBackImage = Image(selected, Palette.Strawberry.WithAlpha((byte)40), Sprite.Rounded(36f).WithOutline(8f, Palette.Strawberry));
        selected.SetActive(false);

        var icon = Fill(Node(card.Transform, "Needle"), 10f);
        // This image is transparent and only serves as the holder; the visible needle consists of
        // the child nodes added below. With a null look the holder stays empty.
        item._iconImage = Image(icon, Color.Clear);
        if (look is not null)
        {
            NeedleIcon(icon.Transform, look, 1f);
        }

        // Added last so that it covers the needle. Unlike the highlight it is left active, so a
        // new card looks locked until its lock image is hidden.
        var veil = Fill(Node(card.Transform, "Lock"));
        item._lockImage = Image(veil, Palette.ChocolateDark.WithAlpha((byte)110), Sprite.Rounded(30f));
        // Pivoted at the card's lower right corner, so the scale of 0.8 shrinks the padlock
        // towards that corner and its offset from the edges stays the same.
        var badge = Place(Node(veil.Transform, "Badge"), new Vector2(1f, 0f), new Vector2(66f, 76f), new Vector2(-10f, 8f));
        badge.Transform.LocalScale = new Vector3(0.8f);
        LockMark(badge.Transform);
        return item;
    }

    /// <summary>A needle lying across its rectangle, drawn from its own look: tip, shaft, eye and round head.</summary>
    private static void NeedleIcon(Transform parent, NeedleLook look, float scale)
    {
        var length = 46f * look.Length * scale;
        // The minimum of 8 applies before the scale. A thickness of 0.03 gives 6.9, is raised to
        // 8, and becomes 4 at half scale, so thin needles stay visible and keep their proportions
        // in small icons.
        var thickness = MathF.Max(8f, look.Thickness * 230f) * scale;
        var head = thickness * 2.4f;
        var tip = 30f * scale;
        // Only half the head counts, because its centre sits on the shaft's end. With Length 2,
        // Thickness 0.05 and scale 1: the length is 92, the thickness 11.5, the head 27.6 and the
        // total 30 + 92 + 13.8 = 135.8. Drawing then starts at -67.9 and the head ends at 67.9, so
        // the needle is centred.
        var total = tip + length + (head * 0.5f);
        var x0 = -total * 0.5f;

        // Created first so that it lies under all the other pieces.
        var shadow = Place(Node(parent, "Shadow"), Center, new Vector2(total, thickness), new Vector2(4f * scale, -9f * scale));
        Image(shadow, Palette.ChocolateDark.WithAlpha((byte)40), Sprite.Pill);

        const int tipSteps = 4;
        var metalDark = look.Metal.Shade(0.8f);
        for (var i = 0; i < tipSteps; i++)
        {
            // The point is built from four pills whose heights climb through 22, 42, 62 and 82
            // percent of the shaft's thickness, which reads as a taper.
            var height = thickness * (0.22f + (0.2f * i));
            // Each step is 3 units wider than its share, 10.5 instead of 7.5 at full scale, so the
            // rounded ends overlap and leave no gaps.
            var width = (tip / tipSteps) + (3f * scale);
            var step = Place(Node(parent, "Tip" + (i + 1)), Center, new Vector2(width, height), new Vector2(x0 + ((i + 0.5f) * (tip / tipSteps)), 0f));
            Image(step, metalDark, Sprite.Pill);
        }

        var shaftCentre = x0 + tip + (length * 0.5f);
        // Moved 2 units left so that the shaft's round end overlaps the last step of the tip.
        var shaft = Place(Node(parent, "Shaft"), Center, new Vector2(length, thickness), new Vector2(shaftCentre - (2f * scale), 0f));
        Image(shaft, look.Metal, Sprite.Pill.WithOutline(MathF.Max(1f, 1.5f * scale), look.Metal.Shade(0.65f)));
        var shine = Place(Node(shaft.Transform, "Shine"), Center, new Vector2(length * 0.78f, MathF.Max(2f, thickness * 0.28f)), new Vector2(-length * 0.06f, thickness * 0.18f));
        Image(shine, Color.White.WithAlpha((byte)150), Sprite.Pill);
        // Set back from the shaft's right end by half the head and a further 1.6 thicknesses, so
        // the head never covers the eye. In the example above it is centred at 46 - 13.8 - 18.4 =
        // 13.8 and ends at 23, while the head begins beyond 32.
        var eye = Place(Node(shaft.Transform, "Eye"), Center, new Vector2(thickness * 1.6f, MathF.Max(2f, thickness * 0.36f)), new Vector2((length * 0.5f) - (head * 0.5f) - (thickness * 1.6f), 0f));
        Image(eye, Palette.CreamLight, Sprite.Pill);

        var headNode = Place(Node(parent, "Head"), Center, new Vector2(head, head), new Vector2(x0 + tip + length, 0f));
        Image(headNode, look.Head, Sprite.Circle.WithOutline(MathF.Max(1.5f, 2.5f * scale), look.Head.Shade(0.7f)).WithShadow(new Vector2(0f, -3f * scale), 5f * scale, Palette.Shadow));
        var spark = Place(Node(headNode.Transform, "Shine"), Center, new Vector2(head * 0.32f, head * 0.32f), new Vector2(-head * 0.18f, head * 0.18f));
        Image(spark, Color.White.WithAlpha((byte)190), Sprite.Circle);
    }

    /// <summary>A padlock: a cream shackle over a gold body with a keyhole.</summary>
    private static void LockMark(Transform parent)
    {
        // Only the outline is drawn. The shackle covers -12 to 44 and the body, added after it,
        // -35 to 15, so the lower end is hidden and 29 units stand out as the bow.
        var shackle = Place(Node(parent, "Shackle"), Center, new Vector2(44f, 56f), new Vector2(0f, 16f));
        Image(shackle, Color.Clear, Sprite.Pill.WithOutline(8f, Palette.CreamLight));
        var body = Place(Node(parent, "Body"), Center, new Vector2(66f, 50f), new Vector2(0f, -10f));
        Image(body, Palette.Gold, Sprite.Rounded(10f).WithOutline(3f, Palette.GoldRim).WithShadow(new Vector2(0f, -4f), 8f, Palette.Shadow));
        var hole = Place(Node(body.Transform, "Keyhole"), Center, new Vector2(14f, 14f), new Vector2(0f, 5f));
        Image(hole, Palette.ChocolateDark, Sprite.Circle);
        // The slot covers -13 to 3 and the round hole -2 to 12, so they overlap by 5 and read as
        // one keyhole.
        var slot = Place(Node(body.Transform, "Slot"), Center, new Vector2(6f, 16f), new Vector2(0f, -5f));
        Image(slot, Palette.ChocolateDark, Sprite.Pill);
    }

    /// <summary>A little screen with a round play mark: the video button's sign.</summary>
    private static void VideoMark(Transform parent)
    {
        // Paints the parent itself instead of adding a node, so the caller must pass a node made
        // for this mark and already sized.
        Image(parent.GameObject, Color.White, Sprite.Rounded(10f).WithShadow(new Vector2(0f, -3f), 5f, Palette.Shadow));
        var screen = Fill(Node(parent, "Screen"), 5f);
        Image(screen, Palette.StrawberryDark, Sprite.Rounded(6f));
        var play = Place(Node(screen.Transform, "Play"), Center, new Vector2(24f, 24f));
        Image(play, Color.White, Sprite.Circle);
        var dot = Place(Node(play.Transform, "Dot"), Center, new Vector2(9f, 9f), new Vector2(1.5f, 0f));
        Image(dot, Palette.StrawberryDark, Sprite.Circle);
    }

    /// <summary>The no-ads sign: a cream disc with a red bar across.</summary>
    private static void NoAdsMark(Transform parent)
    {
        var disc = Fill(Node(parent, "Disc"));
        Image(disc, Palette.CreamLight, Sprite.Circle.WithOutline(5f, Palette.StrawberryDark));
        var label = Text(disc.Transform, "Ad", TitleFont, 24f, Palette.MintDark);
        label.Text = "AD";
        Fill(label.GameObject, 6f);
        // Added after the letters so that it crosses over them. Its 50 by 7 size is fixed and
        // suits the 60 wide holder the menu gives it; it does not grow with a larger one.
        var bar = Place(Node(disc.Transform, "Bar"), Center, new Vector2(50f, 7f));
        Image(bar, Palette.StrawberryDark, Sprite.Pill);
    }

    /// <summary>Shifts a pill button's caption right and puts a drawn icon at its left end.</summary>
    private static void IconBeside(Button button, float size, Action<Transform> draw)
    {
        var face = button.Transform.GetChild(0);
        // The caption gives way by the icon's size plus 16, for instance 86 for an icon of 70. The
        // caption is found by index, so this must run on a button whose face still has it as child
        // 0.
        Rect(face.GetChild(0).GameObject).Stretch(new Vector4(size + 16f, 10f, 14f, 10f));
        // The centre is placed at 18 plus half the size and the pivot is moved to the middle
        // below, so the icon's left edge stays 18 from the button's end whatever its size.
        var icon = Place(Node(face, "Icon"), new Vector2(0f, 0.5f), new Vector2(size, size), new Vector2(18f + (size * 0.5f), 0f));
        Rect(icon).Pivot = Center;
        draw(icon.Transform);
    }

    /// <summary>A ring of sparkles that bursts again and again while shown.</summary>
    private static Transform Burst(Transform parent, Vector2 position, Color colour, float delay)
    {
        var burst = Place(Node(parent, "Firework"), Center, new Vector2(150f, 150f), position);
        var group = burst.AddComponent<CanvasGroup>();
        // Neither blocks the pointer nor takes part in input, so a burst over the window cannot
        // swallow a press.
        group.BlocksPointer = false;
        group.Interactable = false;
        var ring = Fill(Node(burst.Transform, "Ring"));
        Image(ring, Color.Clear, Sprite.Circle.WithOutline(9f, colour));
        const int sparks = 8;
        for (var i = 0; i < sparks; i++)
        {
            // Eight sparks 45 degrees apart on a circle of radius 92, which lies outside the
            // ring's own radius of 75. Even ones take the burst's colour, odd ones the gold shine.
            var angle = i * MathF.Tau / sparks;
            var spark = Place(Node(burst.Transform, "Spark" + (i + 1)), Center, new Vector2(24f, 24f), new Vector2(MathF.Cos(angle) * 92f, MathF.Sin(angle) * 92f));
            Image(spark, i % 2 == 0 ? colour : Palette.GoldShine, Sprite.Circle);
        }

        var animator = burst.AddComponent<Animator>();
        // The delay doesn't postpone the start; it lengthens the cycle. With 0, 0.25 and 0.5 the
        // three bursts last 0.9, 1.15 and 1.4 seconds and so drift out of step. There is no
        // PingPong: each one grows while fading to nothing, then starts small again.
        animator.Clips.Add(new AnimatorClip { Trigger = PulseOnEnable.PULSE_TRIGGER, Duration = 0.9f + delay, Ease = Ease.OutQuad, ScaleFrom = 0.2f, ScaleTo = 1.3f, OpacityFrom = 1f, OpacityTo = 0f, Loop = true });
        burst.AddComponent<PulseOnEnable>().animator = animator;
        return burst.Transform;
    }

    /// <summary>A button's caption on one line in the face's upper half, shrinking to fit a long language.</summary>
    private static void OneLineCaption(Transform face)
    {
        var caption = face.GetChild(0).GameObject;
        // The insets are left, bottom, right, top. The 66 at the bottom is the space reserved for
        // the price strip or the video mark, so their heights depend on it.
        Rect(caption).Stretch(new Vector4(14f, 66f, 14f, 10f));
        caption.GetComponent<Label>()!.Wrap = false;
    }

    /// <summary>
    /// Sets the rectangle directly for nodes whose two anchors differ. Along such an axis sizeDelta
    /// is added to the span between the anchors, so 0 means the full span and a negative value
    /// makes it smaller; where the anchors coincide it is the plain size.
    /// </summary>
    private static void SetRect(GameObject node, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position)
    {
        var rect = Rect(node);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = position;
    }
}
