/*
 * Assembles object trees in code and hands the pieces that change at run time to the component on
 * each root, such as texts, buttons, sliders and images. Build returns the screen templates in one
 * array, while the loading scene, the toast and the flying coin have public builders of their own.
 * Screens start from NewScreen or Popup, which set up the root, its canvas group and its effects;
 * BuildTop does the same by hand. The order in which children are added matters, because later
 * siblings are drawn over earlier ones. Positions and sizes are in units of the reference canvas.
 */
using System.Numerics;
using CookieCarver.Engine;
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

/// <summary>
/// The look of every screen, built in code on the 720 × 1280 reference canvas: cream panels with soft
/// shadows, caramel and strawberry buttons, chocolate text, a gold coin.
/// </summary>
public static partial class ScreenTemplates
{
    /// <summary>The placeholder in the loading title that the product name replaces.</summary>
    public const string ProductPlaceholder = "{product}";

    /// <summary>
    /// Links the loading title's substitute to the function BuildFakeLoading registers; both sides
    /// must use this same string or the title finds no product name.
    /// </summary>
    public const string ProductNameResult = "product_name";

    /// <summary>Canvas order of the toast: above the screens' canvas.</summary>
    public const int ToastSortOrder = 100;

    /// <summary>Every screen template of the game scene, lowest layer first; the shop draws the given needles (else the shipped ones).</summary>
    public static GameObject[] Build(ToolInformationConfig? tools = null)
    {
        // Loaded once and shared by the builders that take it. It may be null, which the builders'
        // nullable parameter allows for.
        var click = Assets.LoadClip("click");
        // The order counts beyond layers: GUIController sorts stably, so screens with equal sort
        // keys stay in the order in which they were added.
        return new[]
        {
            BuildGame(click),
            BuildMenu(click),
            BuildShopTools(click, tools ?? NeedleFactory.BuildCatalogue()),
            BuildTop(click),
            BuildFakeLoading(),
            BuildWin(click),
            BuildFail(click),
            BuildSetting(click),
            BuildMessageExit(click),
            BuildBoard(click),
            BuildExtraLife(click),
            BuildExtraTime(click),
        };
    }

    /// <summary>Fills the loading scene's root with its canvas, the cookie, the bubbles and the loading display.</summary>
    public static ScreenLoadingScene BuildLoadingScreen(GameObject root)
    {
        // A root that already carries a canvas keeps it with its settings, and no second one is
        // added.
        if (root.GetComponent<Canvas>() is null)
        {
            root.AddComponent<Canvas>();
        }

        // The background goes in first so that the cookie, caption and bubbles, added later, lie
        // over it.
        Background(root.Transform);
        Cookie(root.Transform, new Vector2(0f, 120f), 300f);
        var caption = LocalText(root.Transform, "Caption", TextKeys.LOADING, TitleFont, 52f, Palette.Chocolate);
        Place(caption.GameObject, Center, new Vector2(600f, 80f), new Vector2(0f, -150f));

        const int count = 4;
        var bubbles = new Image[count];
        for (var i = 0; i < count; i++)
        {
            // Centres the row on x = 0 whatever the count is. With 4 bubbles the middle index is
            // 1.5, so x runs -117, -39, 39, 117, one step of 78 apart.
            var x = (i - ((count - 1) * 0.5f)) * 78f;
            var socket = Place(Node(root.Transform, "BubbleSocket" + (i + 1)), Center, new Vector2(46f, 46f), new Vector2(x, -250f));
            Image(socket, Palette.CreamDeep, Sprite.Circle.WithOutline(3f, Palette.CaramelLight));
            var bubble = Fill(Node(socket.Transform, "Bubble" + (i + 1)), -4f);
            // Even indexes are caramel and odd ones strawberry, so neighbours differ. The array
            // keeps left-to-right order, which is the order Configure receives.
            bubbles[i] = Image(bubble, i % 2 == 0 ? Palette.Caramel : Palette.Strawberry, Sprite.Circle.WithOutline(4f, Color.White.WithAlpha((byte)110)).WithShadow(new Vector2(0f, -3f), 8f, Palette.Shadow));
            var shine = Place(Node(bubble.Transform, "Shine"), Center, new Vector2(14f, 14f), new Vector2(-8f, 9f));
            Image(shine, Color.White.WithAlpha((byte)170), Sprite.Circle);
            // Only the bubble starts hidden, and its shine with it as a child. The socket is its
            // parent and stays visible, marking the place still to be filled.
            bubble.SetActive(false);
        }

        var percents = Text(root.Transform, "Percents", BoldFont, 30f, Palette.CaramelDark);
        Place(percents.GameObject, Center, new Vector2(200f, 50f), new Vector2(0f, -320f));
        // The percentage starts hidden but is still handed to the screen below, so the screen can
        // reach it without searching the tree.
        percents.GameObject.SetActive(false);

        var screen = root.AddComponent<ScreenLoadingScene>();
        screen.Configure(bubbles);
        screen._loadingPercentsText = percents;
        return screen;
    }

    /// <summary>The scene's toast: a chocolate pill near the bottom, on its own canvas above the screens.</summary>
    public static CustomToast BuildToast()
    {
        // A plain object rather than one from CreateTemplate, because this is the scene's one
        // toast and not a pattern to be copied.
        var root = new GameObject("Toast");
        root.AddComponent<Canvas>().SortOrder = ToastSortOrder;
        var pill = Place(Node(root.Transform, "Pill"), Bottom, new Vector2(620f, 110f), new Vector2(0f, 260f));
        Image(pill, Palette.ChocolateDark.WithAlpha((byte)235), Soft(Sprite.Pill, 6f, 16f));
        // The group sits on the pill so that the pill and its message fade together. It starts at
        // opacity 0, so nothing shows until the toast raises it, and it lets the pointer through
        // to the screens below.
        var group = pill.AddComponent<CanvasGroup>();
        group.Opacity = 0f;
        group.Interactable = false;
        group.BlocksPointer = false;
        var text = Text(pill.Transform, "Message", BoldFont, 34f, Palette.CreamLight);
        Fill(text.GameObject, 18f);
        var toast = root.AddComponent<CustomToast>();
        toast.canvasGroup = group;
        toast.text = text;
        return toast;
    }

    /// <summary>The flying coin: a small gold disc that fades into the counter, pooled as a coin.</summary>
    public static GameObject BuildCoin()
    {
        // Made as a template, since the pool needs many copies of it. The outer disc is the root
        // itself, so scaling the root scales the inner disc and the shine too.
        var coin = GameObject.CreateTemplate("FlyingCoin");
        Place(coin, Vector2.Zero, new Vector2(58f, 58f));
        Image(coin, Palette.Gold, Sprite.Circle.WithOutline(5f, Palette.GoldRim).WithShadow(new Vector2(0f, -3f), 6f, Palette.Shadow));
        var inner = Place(Node(coin.Transform, "Inner"), Center, new Vector2(32f, 32f));
        Image(inner, Palette.Gold, Sprite.Circle.WithOutline(3f, Palette.GoldRim.WithAlpha((byte)150)));
        var shine = Place(Node(coin.Transform, "Shine"), Center, new Vector2(12f, 12f), new Vector2(-12f, 12f));
        Image(shine, Palette.GoldShine, Sprite.Circle);

        // Dozens fly at once while carving, all alike: the window may draw one and stamp the rest.
        coin.AddComponent<FixedLook>().Look = "FlyingCoin";

        // The whole coin fades as one, its inner disc and shine with it, not its outer disc alone.
        var fade = coin.AddComponent<CanvasGroup>();
        // Coins fly across live buttons, so they must neither take a tap nor stop one on its way.
        fade.Interactable = false;
        fade.BlocksPointer = false;
        var animator = coin.AddComponent<Animator>();

        // Shrinks and fades as it reaches the counter; the pool takes it back afterwards.
        animator.Clips.Add(new AnimatorClip
        {
            Trigger = EffectFly.DestroyMoneyTrigger,
            Duration = 0.6f,
            Ease = Ease.InCubic,
            ScaleFrom = 1f,
            ScaleTo = 0.6f,
            OpacityFrom = 1f,
            OpacityTo = 0f,
            RealTime = false,
        });
        // EffectFly gets the same animator that holds the clip above. The clip is found by
        // DestroyMoneyTrigger, so the trigger in the clip must stay that constant.
        var fly = coin.AddComponent<EffectFly>();
        fly._animator = animator;
        fly._openScreenAudioClip = Assets.LoadClip("coin");
        return coin;
    }

    /// <summary>A screen template: its root, its canvas group and its screen component on the given layer.</summary>
    private static (GameObject Root, T Screen) NewScreen<T>(ScreenLayer layer, GUIScreen.EffectType appear, GUIScreen.EffectType fade)
        where T : GUIScreen, new()
    {
        // T must be the concrete screen class, because GUIController looks screens up by exact
        // type. The type's name also becomes the object's name.
        var root = GameObject.CreateTemplate(typeof(T).Name);
        var group = ScreenRoot(root);
        var screen = root.AddComponent<T>();
        screen.guiLayer = layer;
        screen.appearEffect = appear;
        screen.fadeEffect = fade;
        screen.canvasGroup = group;
        return (root, screen);
    }

    /// <summary>
    /// Builds the play screen: level caption, progress bar with its goal, restart and rotate
    /// buttons, and two tutorial hints. Each piece the screen drives is stored in one of its
    /// fields; a piece left unassigned here would stay null there.
    /// </summary>
    private static GameObject BuildGame(Engine.Audio.AudioClip? click)
    {
        var (root, screen) = NewScreen<ScreenGame>(ScreenLayer.Main, GUIScreen.EffectType.Alpha, GUIScreen.EffectType.None);
        screen._buttonClickAudioClip = click;

        // A transparent sheet over the screen while it comes up, so the restart button is not hit by the tap that started play.
        var block = Fill(Node(root.Transform, "BlockPanel"));
        Image(block, Color.Clear, null, raycast: true);
        screen._blockPanelTransform = block.Transform;

        var caption = Text(root.Transform, "LevelCaption", TitleFont, 60f, Palette.Chocolate);
        Place(caption.GameObject, Top, new Vector2(300f, 90f), new Vector2(0f, -92f));
        screen._levelText = caption;

        // The goal stands beside the track's end, not over it: the bar reads full only when the level is won.
        var track = Place(Node(root.Transform, "ProgressBar"), Top, new Vector2(500f, 46f), new Vector2(-37f, -182f));
        Image(track, Palette.CreamLight, Sprite.Pill.WithOutline(5f, Palette.CaramelDark).WithShadow(new Vector2(0f, -4f), 10f, Palette.Shadow));
        // The fill lives in an inset area rather than directly in the track, which keeps it clear
        // of the track's outline.
        var area = Fill(Node(track.Transform, "FillArea"), 9f);
        var fill = Node(area.Transform, "Fill");
        Rect(fill).Stretch();
        Image(fill, Palette.Strawberry, Sprite.Pill);
        // The gloss is stretched inside the fill, not the track, so it follows the fill's width as
        // progress changes.
        var gloss = Node(fill.Transform, "Gloss");
        Rect(gloss).Stretch(new Vector4(10f, 18f, 10f, 5f));
        Image(gloss, Color.White.WithAlpha((byte)80), Sprite.Pill);
        var slider = track.AddComponent<Slider>();
        slider.FillRect = Rect(fill);
        screen._progressViewer = new ProgressViewer { _progressSlider = slider };
        var star = Place(Node(track.Transform, "Goal"), new Vector2(1f, 0.5f), new Vector2(62f, 62f), new Vector2(12f + 62f, 0f));
        Image(star, Palette.Gold, Sprite.Circle.WithOutline(5f, Palette.GoldRim).WithShadow(new Vector2(0f, -3f), 6f, Palette.Shadow));

        var restart = PillButton(root.Transform, "RestartButton", TextKeys.BUTTON_RESTART, Bottom, new Vector2(260f, 92f), new Vector2(0f, 90f), Palette.Caramel, Palette.CaramelDark, 40f);
        screen._restartButton = restart;

        var tutorOne = Panel(root.Transform, "TutorOne", Bottom, new Vector2(660f, 136f), new Vector2(0f, 222f), Palette.ChocolateDark.WithAlpha((byte)230), 40f);
        // The screen writes this hint itself: it names the device the player used last.
        var tutorOneText = Text(tutorOne.Transform, "Hint", BoldFont, 32f, Palette.CreamLight, HorizontalAlignment.Left);
        // The wide right inset leaves room for the rotate button. The panel is 660 wide and
        // centred, so it ends at x = 330 and the text stops at 80, while the button spans 95 to
        // 305.
        Rect(tutorOneText.GameObject).Stretch(new Vector4(34f, 12f, 250f, 12f));
        screen._tutorOneText = tutorOneText;

        // A pulsing fingertip over the middle of the cookie, where the first drag starts.
        var finger = Place(Node(tutorOne.Transform, "Finger"), Top, new Vector2(84f, 84f), new Vector2(0f, 360f));
        Image(finger, Palette.Strawberry.WithAlpha((byte)200), Sprite.Circle.WithOutline(7f, Color.White).WithShadow(new Vector2(0f, -4f), 10f, Palette.Shadow));
        var fingerAnimator = finger.AddComponent<Animator>();
        fingerAnimator.Clips.Add(new AnimatorClip { Trigger = PulseOnEnable.PULSE_TRIGGER, Duration = 0.9f, Ease = Ease.InOutSine, ScaleFrom = 1f, ScaleTo = 1.3f, PingPong = true, Loop = true });
        // The component goes on the panel, which is the object switched on and off, yet drives the
        // animator of the finger. Its trigger must match the one in the clip above.
        tutorOne.GameObject.AddComponent<PulseOnEnable>().animator = fingerAnimator;
        // The hint starts switched off; the screen keeps its transform so that it can switch it on
        // when the tutorial calls for it.
        tutorOne.GameObject.SetActive(false);
        screen._tutorOneTransform = tutorOne.Transform;

        // A sibling of the first hint and not its child, so hiding the hint leaves the button in
        // place. Being added later, it is also drawn over the panel it overlaps.
        var rotate = PillButton(root.Transform, "RotateButton", TextKeys.BUTTON_ROTATE, Bottom, new Vector2(210f, 84f), new Vector2(200f, 248f), Palette.Strawberry, Palette.StrawberryDark, 32f);
        screen._rotateButton = rotate;

        var tutorTwo = Panel(root.Transform, "TutorTwo", Bottom, new Vector2(640f, 120f), new Vector2(0f, 220f), Palette.Caramel, 40f);
        var tutorTwoText = LocalText(tutorTwo.Transform, "Hint", TextKeys.TUTOR_STEP_TWO, BoldFont, 34f, Color.White);
        Rect(tutorTwoText.GameObject).Stretch(new Vector4(30f, 12f, 30f, 12f));
        tutorTwo.GameObject.SetActive(false);
        screen._tutorTwoTransform = tutorTwo.Transform;
        return root;
    }

    /// <summary>
    /// Builds the bar with the coin counter and the settings button, which stays above the other
    /// screens on the Top layer.
    /// </summary>
    private static GameObject BuildTop(Engine.Audio.AudioClip? click)
    {
        var root = GameObject.CreateTemplate(nameof(ScreenTop));
        var group = ScreenRoot(root);
        group.BlocksPointer = true;
        var screen = root.AddComponent<ScreenTop>();
        screen.guiLayer = ScreenLayer.Top;
        screen.appearEffect = GUIScreen.EffectType.Alpha;
        screen.fadeEffect = GUIScreen.EffectType.None;
        screen.canvasGroup = group;
        // GUIController passes over screens that report IgnoreLastScreen when it looks for one to
        // take the back key. Without this the bar, lying on top, would take the key from the
        // screen below.
        screen.ignoreLastScreen = true;
        screen._buttonClickAudioClip = click;

        var counter = Panel(root.Transform, "CoinCounter", TopLeft, new Vector2(250f, 78f), new Vector2(28f, -32f), Palette.CreamLight, 39f);
        // With the pivot in the same corner as the anchor, the offset of 28 and -32 is the gap
        // between the two corners, independent of the panel's size.
        Rect(counter.GameObject).Pivot = TopLeft;
        var amount = Text(counter.Transform, "Amount", TitleFont, 46f, Palette.Chocolate, HorizontalAlignment.Left);
        // The left inset of 90 clears the icon, which is 70 wide and centred at 42, so it ends at
        // 77.
        Rect(amount.GameObject).Stretch(new Vector4(90f, 4f, 20f, 4f));
        var icon = Coin(counter.Transform, "CoinIcon", 70f);
        Place(icon, new Vector2(0f, 0.5f), new Vector2(70f, 70f), new Vector2(42f, 0f));
        // Set after Place so that the arrival pulse grows the coin about its own middle instead of
        // from one edge, and so that 42 is the position of its centre.
        Rect(icon).Pivot = Center;
        icon.AddComponent<Animator>().Clips.Add(new AnimatorClip { Trigger = ScreenTop.IconArrivalTrigger, Duration = 0.22f, Ease = Ease.OutQuad, ScaleFrom = 1f, ScaleTo = 1.22f, PingPong = true, RealTime = false });
        // Kept by the screen as the coin icon's position on the bar; the clip above sits on this
        // same object.
        screen._iconMoneyTransform = icon.Transform;
        screen._moneyViewer = new MoneyViewer { moneyText = amount };

        var settings = MenuButton(root.Transform, "SettingsButton", TopRight, 84f, new Vector2(-28f, -28f));
        Rect(settings.GameObject).Pivot = TopRight;
        screen._settingButton = settings;
        return root;
    }

    /// <summary>
    /// Builds the cover shown while loading. It has no appear effect, so it hides what is below at
    /// once, and it leaves by fading its opacity.
    /// </summary>
    private static GameObject BuildFakeLoading()
    {
        var (root, screen) = NewScreen<ScreenFakeLoading>(ScreenLayer.Popup, GUIScreen.EffectType.None, GUIScreen.EffectType.Alpha);
        screen.ignoreLastScreen = true;

        var background = Background(root.Transform);
        // Makes the full-size background catch taps, so they do not reach the screens beneath
        // while the cover is up.
        background.RaycastTarget = true;
        Cookie(root.Transform, new Vector2(0f, 160f), 320f);
        var title = Text(root.Transform, "Title", TitleFont, 76f, Palette.Chocolate);
        var localize = title.GameObject.AddComponent<KelLocalizeMe>();
        // The code is the bare placeholder and not an entry of TextKeys, as the title consists of
        // nothing but the product name.
        localize.code = ProductPlaceholder;
        localize.substitutes.Add(new KelLocalizeMe.Substitute(ProductPlaceholder, ProductNameResult));
        // The name is read when the function is called, not when the template is built, so
        // building works before the engine runs. With no current runtime the result is an empty
        // string.
        KelLocalizeMe.Substitute.RegisterSpecial(ProductNameResult, static () => EngineRuntime.Current?.Application.ProductName ?? string.Empty);
        Place(title.GameObject, Center, new Vector2(640f, 110f), new Vector2(0f, -110f));

        var track = Place(Node(root.Transform, "LoadingBar"), Center, new Vector2(520f, 44f), new Vector2(0f, -250f));
        Image(track, Palette.Chocolate.WithAlpha((byte)55), Sprite.Pill.WithOutline(4f, Palette.CreamLight).WithShadow(new Vector2(0f, -4f), 10f, Palette.Shadow));
        var fill = Fill(Node(track.Transform, "Fill"), 6f);
        var image = Image(fill, Palette.Caramel, Sprite.Pill);
        image.FillMethod = FillMethod.Horizontal;
        // Progress here is the image's horizontal fill amount, from 0 for empty, unlike the play
        // screen's bar, which goes through a Slider.
        image.FillAmount = 0f;
        screen._loadImage = image;
        var caption = LocalText(root.Transform, "Caption", TextKeys.LOADING, BoldFont, 34f, Palette.CaramelDark);
        Place(caption.GameObject, Center, new Vector2(520f, 60f), new Vector2(0f, -315f));
        return root;
    }

    /// <summary>A popup: a dim backdrop and a cream card that scales in and out.</summary>
    private static (GameObject Root, Transform Panel, T Screen) Popup<T>(Vector2 size)
        where T : GUIScreen, new()
    {
        var root = GameObject.CreateTemplate(typeof(T).Name);
        var group = ScreenRoot(root);
        var screen = root.AddComponent<T>();
        screen.guiLayer = ScreenLayer.Popup;
        screen.appearEffect = GUIScreen.EffectType.Scale;
        screen.fadeEffect = GUIScreen.EffectType.Scale;
        screen.canvasGroup = group;
        // The backdrop is added before the card, otherwise it would dim the card as well.
        Backdrop(root.Transform);
        // The card catches taps itself, so a tap between its buttons does not fall through to the
        // backdrop.
        var card = Panel(root.Transform, "Panel", Center, size, Vector2.Zero, Palette.Cream, 48f, raycast: true);
        // The sprite calls return the changed sprite, so the result has to be assigned back; the
        // outline and shadow are added to the shape that Panel chose.
        card.Sprite = card.Sprite!.WithOutline(6f, Palette.CaramelLight).WithShadow(new Vector2(0f, -14f), 30f, Palette.Shadow);
        // Points the scale effect at the card and not at the root, so that the backdrop does not
        // grow and shrink with it.
        screen.panelScreenTransform = Rect(card.GameObject);
        return (root, card.Transform, screen);
    }

    /// <summary>
    /// Adds one captioned switch to a popup's card, y units from the card's centre, and returns its
    /// Toggle for the caller to keep. The key selects the translated caption, while the name serves
    /// only to name the row.
    /// </summary>
    private static Toggle ToggleRow(Transform panel, string name, string key, float y)
    {
        var row = Place(Node(panel, name + "Row"), Center, new Vector2(500f, 84f), new Vector2(0f, y));
        var label = LocalText(row.Transform, "Caption", key, BoldFont, 38f, Palette.Chocolate, HorizontalAlignment.Left);
        Rect(label.GameObject).Stretch(new Vector4(10f, 0f, 170f, 0f));
        var switchRoot = Place(Node(row.Transform, "Switch"), new Vector2(1f, 0.5f), new Vector2(130f, 66f), new Vector2(-75f, 0f));
        // The pill is the part that catches taps; the caption beside it is not made a target here.
        var background = Image(switchRoot, Palette.Mint, Sprite.Pill.WithShadow(new Vector2(0f, -3f), 6f, Palette.Shadow), raycast: true);
        var knob = Place(Node(switchRoot.Transform, "Knob"), new Vector2(0.5f, 0.5f), new Vector2(54f, 54f));
        Image(knob, Palette.CreamLight, Sprite.Circle.WithShadow(new Vector2(0f, -2f), 4f, Palette.Shadow));
        var toggle = switchRoot.AddComponent<Toggle>();
        toggle.Background = background;
        toggle.Knob = Rect(knob);
        toggle.OnColor = Palette.Mint;
        toggle.OffColor = Palette.CreamDeep.Shade(0.85f);
        return toggle;
    }

    /// <summary>The warm background with a few big soft crumbs.</summary>
    private static Image Background(Transform parent)
    {
        // The crumbs are children of this object and anchored to its four corners, so they keep to
        // their corners when the canvas has other proportions. The image is returned for callers
        // that need it to catch taps, as BuildFakeLoading does.
        var background = Fill(Node(parent, "Background"));
        var image = Image(background, Palette.Cream);
        Crumb(background.Transform, new Vector2(0f, 1f), 420f, new Vector2(-40f, 60f));
        Crumb(background.Transform, new Vector2(1f, 0f), 520f, new Vector2(80f, -60f));
        Crumb(background.Transform, new Vector2(1f, 1f), 180f, new Vector2(-90f, -260f));
        Crumb(background.Transform, new Vector2(0f, 0f), 200f, new Vector2(110f, 300f));
        return image;
    }

    /// <summary>
    /// The anchor is a fraction of the parent, with (0, 0) at bottom left and (1, 1) at top right;
    /// the position is an offset from there.
    /// </summary>
    private static void Crumb(Transform parent, Vector2 anchor, float size, Vector2 position)
    {
        var crumb = Place(Node(parent, "Crumb"), anchor, new Vector2(size, size), position);
        Image(crumb, Palette.CreamDeep, Sprite.Circle);
    }

    /// <summary>A round cookie with a darker rim and chocolate chips.</summary>
    private static GameObject Cookie(Transform parent, Vector2 position, float size)
    {
        // Every measure is a fraction of size, so the cookie looks alike at any scale. At 300 the
        // rim is 15 wide, the dough is inset by 27 and a chip is 33 by 30.
        var cookie = Place(Node(parent, "Cookie"), Center, new Vector2(size, size), position);
        Image(cookie, Palette.Caramel, Sprite.Circle.WithOutline(size * 0.05f, Palette.CaramelDark).WithShadow(new Vector2(0f, -size * 0.04f), size * 0.08f, Palette.Shadow));
        var top = Fill(Node(cookie.Transform, "Dough"), size * 0.09f);
        Image(top, Palette.CaramelLight, Sprite.Circle);
        // Flat x, y pairs as fractions of size from the centre: 12 values make 6 chips. At size
        // 300 the first pair gives (-60, 54). The farthest centre is about 0.3 of size out, within
        // the dough's radius of 0.41, so keep new pairs inside that.
        ReadOnlySpan<float> chips = [-0.2f, 0.18f, 0.22f, 0.2f, 0.05f, -0.05f, -0.24f, -0.16f, 0.2f, -0.22f, -0.02f, 0.28f];
        // Stepping by two while i + 1 is in range means a lone last value would be skipped instead
        // of read past the end.
        for (var i = 0; i + 1 < chips.Length; i += 2)
        {
            var chip = Place(Node(top.Transform, "Chip"), Center, new Vector2(size * 0.11f, size * 0.1f), new Vector2(chips[i] * size, chips[i + 1] * size));
            Image(chip, Palette.Chocolate, Sprite.Rounded(size * 0.03f));
        }

        return cookie;
    }
}
