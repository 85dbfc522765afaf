/*
 * Assembles the object trees of the win, fail, extra-life, extra-time, settings and exit popups.
 * Each build method takes a root, a panel and a typed screen component from Popup, hangs captions,
 * pictures and buttons on the panel, stores the parts the screen must reach later in its fields,
 * and returns the root. The two timed offers go through OfferPopup first and add only what
 * differs. The drawing helpers at the end create nodes under a given parent and share no mutable
 * state, so what matters is the order of siblings, since later ones are laid over earlier ones,
 * and the child names that callers look up.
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
using CookieCarver.Game.Localization;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;
using static CookieCarver.Game.UI.UiBuilder;

namespace CookieCarver.Game.Templates;

/// <summary>The result screens, the timed offers, the settings popup and the exit prompt.</summary>
public static partial class ScreenTemplates
{
    /// <summary>The bonus row of the win screen, left to right: bounds of the pointer value and multiplier.</summary>
    public static readonly (float From, float To, int Multiplier)[] BonusPanels =
    [
        (0f, 0.2f, 2),
        (0.2f, 0.4f, 3),
        (0.4f, 0.6f, 5),
        (0.6f, 0.8f, 3),
        (0.8f, 1f, 2),
    ];

    /// <summary>Seconds the extra-time offer adds.</summary>
    public const float ExtraTimeSeconds = 15f;

    /// <summary>
    /// Lays out the win popup from top to bottom: ribbon, plain reward, bonus group and the quiet
    /// way out. The title and both amounts get no text here; their labels are handed to the screen
    /// through its fields.
    /// </summary>
    private static GameObject BuildWin(AudioClip? click)
    {
        var (root, panel, screen) = Popup<ScreenWin>(new Vector2(640f, 900f));
        screen._buttonClickAudioClip = click;
        screen._showAudioClip = Assets.LoadClip("win");

        // The positive y offset lifts the ribbon 34 units above the panel's top edge, so it looks
        // pinned over the popup instead of lying inside it.
        var ribbon = Panel(panel, "Ribbon", Top, new Vector2(580f, 120f), new Vector2(0f, 34f), Palette.Strawberry, 60f);
        ribbon.Sprite = Sprite.Pill.WithOutline(6f, Palette.StrawberryDark).WithShadow(new Vector2(0f, -8f), 16f, Palette.Shadow);
        var title = Text(ribbon.Transform, "Title", TitleFont, 54f, Color.White);
        Fill(title.GameObject, 18f);
        title.Wrap = false;
        screen._titleText = title;

        var caption = LocalText(panel, "RewardCaption", TextKeys.WIN_REWARD, BoldFont, 34f, Palette.CaramelDark);
        Place(caption.GameObject, Top, new Vector2(520f, 50f), new Vector2(0f, -130f));
        var row = Panel(panel, "RewardRow", Top, new Vector2(320f, 110f), new Vector2(0f, -220f), Palette.CreamDeep, 55f);
        var coin = Coin(row.Transform, "Coin", 84f);
        Place(coin, new Vector2(0f, 0.5f), new Vector2(84f, 84f), new Vector2(62f, 0f));
        // Place takes the anchor as the pivot too, so the pivot is moved to the middle afterwards.
        // The 62 offset then runs to the coin's centre: the coin covers 20 to 104 from the row's
        // left end, and the amount's left inset of 110 just clears it.
        Rect(coin).Pivot = Center;
        var amount = Text(row.Transform, "Amount", TitleFont, 64f, Palette.Chocolate);
        Rect(amount.GameObject).Stretch(new Vector4(110f, 6f, 20f, 6f));
        screen._addMoneyText = amount;

        // The bonus: the multiplier row with its sweeping needle, and the big button that stops it.
        var bonus = Fill(Node(panel, "BonusGroup"));
        // The bar and the bonus button share this CanvasGroup while the plain button gets its own
        // below, so the screen can treat the two choices separately.
        screen._doublRewardCanvasGroup = bonus.AddComponent<CanvasGroup>();
        // Slider and panels belong together: the bounds in the list are in the slider's own 0 to 1
        // units, so a slider value can be compared with them directly.
        var (slider, panels) = BonusBar(bonus.Transform, new Vector2(0f, -30f));
        screen._bonusSlider = slider;
        screen._bonusPanelInfos = panels;

        var doubleButton = BigButton(bonus.Transform, "BonusButton", new Vector2(480f, 160f), new Vector2(0f, 170f), Palette.Mint, Palette.MintDark);
        // Relies on BigButton naming its upper layer "Face"; renaming it there makes this lookup
        // return null and the next lines fail. Content goes on the face, not on the button's root,
        // so that the lip below stays uncovered.
        var face = doubleButton.Transform.Find("Face")!;
        var bonusCaption = LocalText(face, "Caption", TextKeys.BUTTON_CLAIM_BONUS, BoldFont, 30f, Color.White);
        Rect(bonusCaption.GameObject).SetAnchor(new Vector2(0.5f, 1f), new Vector2(300f, 44f), new Vector2(24f, -14f));
        var bonusAmount = Text(face, "Amount", TitleFont, 58f, Color.White);
        Rect(bonusAmount.GameObject).SetAnchor(new Vector2(0.5f, 0f), new Vector2(240f, 76f), new Vector2(4f, 12f));
        screen._addMoneyBonusText = bonusAmount;
        var bonusCoin = Coin(face, "Coin", 54f);
        Place(bonusCoin, new Vector2(1f, 0f), new Vector2(54f, 54f), new Vector2(-72f, 24f));
        VideoBadge(face, new Vector2(0f, 0.5f), new Vector2(40f, 0f));
        // The bonus group is the starter, so the pulse begins when that group is enabled, which
        // may be later than the popup itself.
        Pulse(doubleButton.GameObject, bonus, 1.04f);
        doubleButton.DefaultFocus = true;
        screen._doubleRewardMoneyButton = doubleButton;

        // Last, and smaller: the plain reward.
        var plain = Fill(Node(panel, "PlainGroup"));
        // A second group, apart from the bonus one, lets the refusal be shown or blocked without
        // touching the bonus button.
        screen._buttonCanvasGroup = plain.AddComponent<CanvasGroup>();
        screen._nextLevelButton = QuietButton(plain.Transform, "NoThanksButton", TextKeys.BUTTON_NO_THANKS, new Vector2(300f, 80f), new Vector2(0f, 56f));
        return root;
    }

    /// <summary>
    /// Lays out the fail popup: title, bitten cookie, message, then retry above skip. Retry takes
    /// the default focus, so a plain confirm replays the level instead of choosing the video.
    /// </summary>
    private static GameObject BuildFail(AudioClip? click)
    {
        var (root, panel, screen) = Popup<ScreenFail>(new Vector2(620f, 820f));
        screen.buttonClickAudioClip = click;
        screen._showAudioClip = Assets.LoadClip("fail");

        var title = Text(panel, "Title", TitleFont, 58f, Palette.Chocolate);
        Place(title.GameObject, Top, new Vector2(560f, 110f), new Vector2(0f, -70f));
        title.Wrap = false;
        screen._titleText = title;
        // Offsets run from the panel's centre. The cookie covers 115 ± 105, that is 10 to 220, and
        // the message below covers -40 ± 45, that is -85 to 5, which leaves 5 units between them.
        BittenCookie(panel, new Vector2(0f, 115f), 210f);
        var message = LocalText(panel, "Message", TextKeys.FAIL_MESSAGE, BoldFont, 34f, Palette.CaramelDark);
        Place(message.GameObject, Center, new Vector2(540f, 90f), new Vector2(0f, -40f));
        message.Wrap = true;

        var buttons = Fill(Node(panel, "Buttons"));
        // Retry and skip sit under one group, so the screen can show or block both at once.
        screen._buttonCanvasGroup = buttons.AddComponent<CanvasGroup>();
        screen._restartButton = PillButton(buttons.Transform, "RetryButton", TextKeys.BUTTON_TRY_AGAIN, Bottom, new Vector2(440f, 130f), new Vector2(0f, 190f), Palette.Caramel, Palette.CaramelDark, 54f);
        screen._restartButton.DefaultFocus = true;
        var skip = PillButton(buttons.Transform, "SkipButton", TextKeys.BUTTON_SKIP_LEVEL, Bottom, new Vector2(380f, 96f), new Vector2(0f, 60f), Palette.CreamDeep, Palette.CaramelLight, 36f);
        var skipFace = skip.Transform.Find("Face")!;
        // Reaches into the button that PillButton built, so it depends on the child names "Face"
        // and "Caption" and on a Label sitting on the caption. The colour is changed to chocolate
        // because this face is pale cream.
        var skipCaption = skipFace.Find("Caption")!.GameObject.GetComponent<Label>()!;
        skipCaption.Color = Palette.Chocolate;
        skipCaption.Wrap = false;
        // Stretch takes its insets as left, bottom, right, top. The badge starts 26 from the left
        // and is 64 wide, so it ends at 90, and the caption may begin at 100.
        Rect(skipCaption.GameObject).Stretch(new Vector4(100f, 8f, 24f, 8f));
        VideoBadge(skipFace, new Vector2(0f, 0.5f), new Vector2(26f, 0f));
        screen._skipButton = skip;
        return root;
    }

    /// <summary>
    /// OfferPopup does nearly all the work here; this adds the message in the space between the
    /// countdown ring and the yes button.
    /// </summary>
    private static GameObject BuildExtraLife(AudioClip? click)
    {
        var (root, panel, screen) = OfferPopup<ScreenExtraLife>(click, TextKeys.EXTRA_LIFE_TITLE);
        var message = LocalText(panel, "Message", TextKeys.EXTRA_LIFE_MESSAGE, BoldFont, 34f, Palette.CaramelDark);
        Place(message.GameObject, Center, new Vector2(520f, 100f), new Vector2(0f, -30f));
        message.Wrap = true;
        // OfferPopup has already filled the fields this offer needs, so nothing is assigned to the
        // screen here.
        _ = screen;
        return root;
    }

    /// <summary>
    /// The same offer frame as the extra life, with a gold badge for the added seconds squeezed in
    /// between ring and message.
    /// </summary>
    private static GameObject BuildExtraTime(AudioClip? click)
    {
        var (root, panel, screen) = OfferPopup<ScreenExtraTime>(click, TextKeys.EXTRA_TIME_TITLE);
        // The screen gets the number of seconds as a value and the label as a field; no text is
        // written here, so the amount is stated in one place, ExtraTimeSeconds.
        screen._addTime = ExtraTimeSeconds;
        // Measured from the panel's centre, the ring ends at 95, this badge covers -25 to 45 and
        // the message -125 to -35. Making any of them taller means moving its neighbours.
        var badge = Panel(panel, "AddTime", Center, new Vector2(240f, 70f), new Vector2(0f, 10f), Palette.Gold, 35f);
        badge.Sprite = Sprite.Pill.WithOutline(4f, Palette.GoldRim).WithShadow(new Vector2(0f, -4f), 8f, Palette.Shadow);
        var added = Text(badge.Transform, "Amount", TitleFont, 42f, Palette.Chocolate);
        Fill(added.GameObject, 8f);
        screen._addTimeText = added;
        var message = LocalText(panel, "Message", TextKeys.EXTRA_TIME_MESSAGE, BoldFont, 32f, Palette.CaramelDark);
        Place(message.GameObject, Center, new Vector2(520f, 90f), new Vector2(0f, -80f));
        message.Wrap = true;
        return root;
    }

    /// <summary>A timed offer: its title, the countdown in a ring, a big yes and (after a moment) a quiet no.</summary>
    private static (GameObject Root, Transform Panel, T Screen) OfferPopup<T>(AudioClip? click, string titleKey)
        where T : TimedOfferScreen, new()
    {
        // The constraint to TimedOfferScreen is what lets one method fill the clips, timer label
        // and buttons for both offers. The typed screen is returned so that the caller can set
        // fields of its own subclass.
        var (root, panel, screen) = Popup<T>(new Vector2(600f, 880f));
        screen._buttonClickAudioClip = click;
        screen._endTimerClickAudioClip = Assets.LoadClip("countdown");
        screen._rebornClickAudioClip = Assets.LoadClip("unlock");
        var title = LocalText(panel, "Title", titleKey, TitleFont, 58f, Palette.Chocolate);
        Place(title.GameObject, Top, new Vector2(540f, 100f), new Vector2(0f, -50f));
        title.Wrap = false;

        // The ring is two stacked discs, not an outline: a 190 strawberry circle with a cream one
        // inset by 22, which is 146 across and leaves a band 22 wide.
        var ring = Place(Node(panel, "Countdown"), Center, new Vector2(190f, 190f), new Vector2(0f, 190f));
        Image(ring, Palette.Strawberry, Sprite.Circle.WithOutline(10f, Palette.StrawberryDark).WithShadow(new Vector2(0f, -6f), 14f, Palette.Shadow));
        var inner = Fill(Node(ring.Transform, "Inner"), 22f);
        Image(inner, Palette.CreamLight, Sprite.Circle);
        // The digits hang on the ring after the inner disc, so the disc doesn't cover them.
        var digits = Text(ring.Transform, "Timer", TitleFont, 104f, Palette.StrawberryDark);
        Fill(digits.GameObject, 26f);
        screen._timerText = digits;

        var yes = PillButton(panel, "YesButton", TextKeys.BUTTON_CONTINUE, Bottom, new Vector2(440f, 130f), new Vector2(0f, 170f), Palette.Mint, Palette.MintDark, 50f);
        var yesFace = yes.Transform.Find("Face")!;
        // The same rule as on the skip button, with a wider margin: the badge covers 34 to 98 from
        // the left, so the caption starts at 110.
        Rect(yesFace.Find("Caption")!.GameObject).Stretch(new Vector4(110f, 10f, 30f, 10f));
        VideoBadge(yesFace, new Vector2(0f, 0.5f), new Vector2(34f, 0f));
        // The popup's root is the starter here, so the yes button pulses from the moment the offer
        // appears.
        Pulse(yes.GameObject, root, 1.05f);
        yes.DefaultFocus = true;
        screen._yesButton = yes;
        // Built like any other button, with nothing here to delay it; a late appearance has to
        // come from the screen through this field. It ends 136 above the panel's bottom, 34 below
        // the yes button.
        screen._noButton = QuietButton(panel, "NoButton", TextKeys.BUTTON_NO_THANKS, new Vector2(300f, 80f), new Vector2(0f, 56f));
        return (root, panel, screen);
    }

    /// <summary>
    /// Lays out the settings popup as one column: three toggles, two links and the close button.
    /// The toggles come back from ToggleRow with no stored setting applied here; the screen
    /// receives them through its fields.
    /// </summary>
    private static GameObject BuildSetting(AudioClip? click)
    {
        var (root, panel, screen) = Popup<ScreenSetting>(new Vector2(600f, 780f));
        screen._buttonClickAudioClip = click;
        screen._privacyUrl = GameScenes.Links.PrivacyPolicyUrl;
        var title = LocalText(panel, "Title", TextKeys.SETTINGS_TITLE, TitleFont, 60f, Palette.Chocolate);
        Place(title.GameObject, Top, new Vector2(540f, 100f), new Vector2(0f, -50f));
        title.Wrap = false;
        // The rows step down by 100, from 190 to -10, and the links follow at -110 and -180. A
        // link is 64 high, so the last one ends at -212, while the close button's top is at -220
        // in this 780 high panel. A further row needs a taller panel.
        screen._soundToggle = ToggleRow(panel, "Sound", TextKeys.SETTINGS_SOUND, 190f);
        screen._musicToggle = ToggleRow(panel, "Music", TextKeys.SETTINGS_MUSIC, 90f);
        screen._vibrationToggle = ToggleRow(panel, "Vibration", TextKeys.SETTINGS_VIBRATION, -10f);
        screen._privacyButton = LinkButton(panel, "PrivacyButton", TextKeys.SETTINGS_PRIVACY, new Vector2(0f, -110f));
        screen._restoreButton = LinkButton(panel, "RestoreButton", TextKeys.SETTINGS_RESTORE, new Vector2(0f, -180f));
        screen._closeButton = PillButton(panel, "CloseButton", TextKeys.BUTTON_CLOSE, Bottom, new Vector2(320f, 110f), new Vector2(0f, 60f), Palette.Caramel, Palette.CaramelDark, 46f);
        screen._closeButton.DefaultFocus = true;
        return root;
    }

    /// <summary>
    /// Lays out the exit question with its two answers side by side, and gives the default focus to
    /// the one that stays.
    /// </summary>
    private static GameObject BuildMessageExit(AudioClip? click)
    {
        var (root, panel, screen) = Popup<ScreenMessageExit>(new Vector2(600f, 500f));
        // Sets the Message layer explicitly; the other popups built here keep the layer that Popup
        // gives them.
        screen.guiLayer = ScreenLayer.Message;
        screen.buttonClickAudioClip = click;
        var title = LocalText(panel, "Title", TextKeys.EXIT_TITLE, TitleFont, 58f, Palette.Chocolate);
        Place(title.GameObject, Top, new Vector2(540f, 100f), new Vector2(0f, -85f));
        var message = LocalText(panel, "Message", TextKeys.EXIT_MESSAGE, BoldFont, 36f, Palette.CaramelDark);
        Place(message.GameObject, Center, new Vector2(520f, 130f), new Vector2(0f, 30f));
        message.Wrap = true;
        // Both buttons are 240 wide and centred 135 either side of the middle, so they cover -255
        // to -15 and 15 to 255: a gap of 30 between them and 45 to each edge of the panel.
        screen.yesButton = PillButton(panel, "YesButton", TextKeys.BUTTON_YES, Bottom, new Vector2(240f, 110f), new Vector2(-135f, 60f), Palette.Caramel, Palette.CaramelDark, 46f);
        screen.noButton = PillButton(panel, "NoButton", TextKeys.BUTTON_NO, Bottom, new Vector2(240f, 110f), new Vector2(135f, 60f), Palette.Mint, Palette.MintDark, 46f);

        // Staying is the safe answer for a stray press.
        screen.noButton.DefaultFocus = true;
        return root;
    }

    /// <summary>
    /// The multiplier row: one coloured box per panel with its caption, on a track whose slider carries the
    /// needle-shaped pointer from the left end (0) to the right end (1).
    /// </summary>
    private static (Slider Slider, List<ScreenWin.BonusPanelInfo> Panels) BonusBar(Transform parent, Vector2 position)
    {
        // The width of the row, not of the track. The track is 16 larger each way, which gives a
        // rim of 8 around the boxes.
        const float width = 560f;
        const float height = 96f;
        var track = Place(Node(parent, "BonusBar"), Center, new Vector2(width + 16f, height + 16f), position);
        Image(track, Palette.ChocolateDark.WithAlpha((byte)40), Sprite.Rounded(30f).WithShadow(new Vector2(0f, -4f), 10f, Palette.Shadow));
        var row = Place(Node(track.Transform, "Panels"), Center, new Vector2(width, height));
        var panels = new List<ScreenWin.BonusPanelInfo>();
        // Caption size steps by position, growing towards the middle: 40, 44, 48, 44, 40. The
        // modulo below keeps the index in range if BonusPanels ever holds more than five entries.
        ReadOnlySpan<int> rank = [0, 1, 2, 1, 0];
        for (var i = 0; i < BonusPanels.Length; i++)
        {
            var (from, to, multiplier) = BonusPanels[i];
            // The tests run from the highest down, so 5 and above is gold, 3 and 4 strawberry, and
            // the rest caramel.
            var colour = multiplier >= 5 ? Palette.Gold : multiplier >= 3 ? Palette.Strawberry : Palette.Caramel;
            var box = Node(row.Transform, "Panel" + (i + 1));
            // Turns the bounds into a box on the row. For 0.2 to 0.4 the width is 0.2 × 560 - 6 =
            // 106 and the centre 0.3 × 560 = 168, so it covers 115 to 221. The first box ends at
            // 109, which shows the 6 taken off as the gap. The centre pivot is passed so that the
            // offset means the middle of the box.
            Rect(box).SetAnchor(new Vector2(0f, 0.5f), new Vector2(((to - from) * width) - 6f, height), new Vector2((from + to) * 0.5f * width, 0f), Center);
            Image(box, colour, Sprite.Rounded(22f).WithOutline(4f, Color.White.WithAlpha((byte)90)));
            var caption = Text(box.Transform, "Caption", TitleFont, 40f + (rank[i % rank.Length] * 4f), multiplier >= 5 ? Palette.Chocolate : Color.White);
            caption.Text = "x" + multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Fill(caption.GameObject, 6f);
            // The bounds stored are the same fractions that placed the box, so the box under the
            // needle and the multiplier for its value agree. Neighbours share a bound: 0.2 ends
            // the first panel and begins the second, and the list itself does not say which one
            // wins.
            panels.Add(new ScreenWin.BonusPanelInfo { TitleText = caption, BoundVector2 = new Vector2(from, to), multy = multiplier });
        }

        // The pointer is a needle standing over the row: a long shaft, a round head on top, a point below.
        var needle = Node(row.Transform, "Needle");
        // Anchored at the row's left end with a centre pivot, so at zero its middle stands exactly
        // on that end. It is 96 + 84 = 180 high and reaches 42 beyond the row above and below.
        Rect(needle).SetAnchor(new Vector2(0f, 0.5f), new Vector2(40f, height + 84f), Vector2.Zero, Center);
        // Seen from the needle's centre the shaft covers -73 to 73. The head, from 50 to 90, hides
        // its upper end, and the tip, from -86 to -60, carries on below, so the three parts join
        // without a gap.
        var shaft = Place(Node(needle.Transform, "Shaft"), Center, new Vector2(12f, height + 50f));
        Image(shaft, Palette.ChocolateDark, Sprite.Pill.WithOutline(2f, Color.White.WithAlpha((byte)160)).WithShadow(new Vector2(3f, -3f), 6f, Palette.Shadow));
        var tip = Place(Node(needle.Transform, "Tip"), Bottom, new Vector2(6f, 26f), new Vector2(0f, 4f));
        Image(tip, Palette.ChocolateDark, Sprite.Pill);
        var head = Place(Node(needle.Transform, "Head"), Top, new Vector2(40f, 40f));
        Image(head, Palette.Strawberry, Sprite.Circle.WithOutline(4f, Color.White).WithShadow(new Vector2(0f, -3f), 6f, Palette.Shadow));
        var shine = Place(Node(head.Transform, "Shine"), Center, new Vector2(12f, 12f), new Vector2(-6f, 6f));
        Image(shine, Color.White.WithAlpha((byte)200), Sprite.Circle);

        // The slider sits on the 560 wide row instead of the wider track, so its 0 to 1 range
        // spans just the boxes. Interactable is off because the player stops the needle with the
        // bonus button and must not drag it.
        var slider = row.AddComponent<Slider>();
        slider.HandleRect = Rect(needle);
        slider.Interactable = false;
        return (slider, panels);
    }

    /// <summary>A gentle endless pulse of <paramref name="target"/>, started whenever <paramref name="starter"/> comes on screen.</summary>
    private static void Pulse(GameObject target, GameObject starter, float scale)
    {
        // The Animator goes on the target and PulseOnEnable on the starter, which may be different
        // objects. Every call adds new components, so call it once per target.
        var animator = target.AddComponent<Animator>();
        // The clip has to carry PULSE_TRIGGER, the trigger that belongs to PulseOnEnable. PingPong
        // brings the scale back down to 1 before the loop repeats, so there is no jump.
        animator.Clips.Add(new AnimatorClip { Trigger = PulseOnEnable.PULSE_TRIGGER, Duration = 0.9f, Ease = Ease.InOutSine, ScaleFrom = 1f, ScaleTo = scale, PingPong = true, Loop = true });
        starter.AddComponent<PulseOnEnable>().animator = animator;
    }

    /// <summary>A big two-tone button with an empty face for the caller to fill.</summary>
    private static Button BigButton(Transform parent, string name, Vector2 size, Vector2 position, Color face, Color lip)
    {
        var root = Place(Node(parent, name), Bottom, size, position);
        // The lip colour fills the whole root, and the root takes the pointer because the Button
        // component is added to it.
        Image(root, lip, Sprite.Pill.WithShadow(new Vector2(0f, -10f), 16f, Palette.Shadow), raycast: true);
        var top = Node(root.Transform, "Face");
        // Inset by 10 at the bottom only, so a strip of the lip stays visible under the face and
        // gives the button its depth.
        Rect(top).Stretch(new Vector4(0f, 10f, 0f, 0f));
        Image(top, face, Sprite.Pill.WithOutline(3f, Color.White.WithAlpha((byte)70)));
        return root.AddComponent<Button>();
    }

    /// <summary>A small, plain way out: chocolate text on a faint pill.</summary>
    private static Button QuietButton(Transform parent, string name, string key, Vector2 size, Vector2 position)
    {
        // One layer with the caption directly on it; unlike BigButton there is no "Face" child to
        // look up.
        var root = Place(Node(parent, name), Bottom, size, position);
        Image(root, Palette.CreamDeep.WithAlpha((byte)150), Sprite.Pill, raycast: true);
        var caption = LocalText(root.Transform, "Caption", key, BoldFont, 32f, Palette.CaramelDark);
        Fill(caption.GameObject, 8f);
        return root.AddComponent<Button>();
    }

    /// <summary>A text link: caramel words over a thin underline.</summary>
    private static Button LinkButton(Transform panel, string name, string key, Vector2 position)
    {
        var root = Place(Node(panel, name), Center, new Vector2(460f, 64f), position);
        // Draws nothing, but gives the link a press area of 460 by 64, so a tap beside the words
        // or between them and the line still counts.
        Image(root, Color.Clear, null, raycast: true);
        var caption = LocalText(root.Transform, "Caption", key, BoldFont, 32f, Palette.CaramelDark);
        Fill(caption.GameObject, 4f);
        // The underline has a fixed width of 300 and does not follow the length of the translated
        // caption.
        var line = Place(Node(root.Transform, "Underline"), Bottom, new Vector2(300f, 3f), new Vector2(0f, 6f));
        Image(line, Palette.CaramelLight, Sprite.Pill);
        return root.AddComponent<Button>();
    }

    /// <summary>The "watch a video" mark: a little screen with a red record dot.</summary>
    private static void VideoBadge(Transform parent, Vector2 anchor, Vector2 position)
    {
        // The anchor is the pivot too. With (0, 0.5), as the callers pass, the x offset is the
        // distance from the face's left edge to the badge's left edge, and the badge ends 64
        // further on; captions beside it are inset by that sum plus a margin.
        var badge = Place(Node(parent, "VideoBadge"), anchor, new Vector2(64f, 46f), position);
        Image(badge, Color.White, Sprite.Rounded(12f).WithShadow(new Vector2(0f, -2f), 4f, Palette.Shadow));
        var screen = Fill(Node(badge.Transform, "Screen"), 6f);
        Image(screen, Palette.ChocolateDark, Sprite.Rounded(8f));
        var dot = Place(Node(screen.Transform, "Dot"), Center, new Vector2(18f, 18f));
        Image(dot, Palette.Strawberry, Sprite.Circle);
    }

    /// <summary>A cookie with a bite out of its edge, for the calm fail screen.</summary>
    private static void BittenCookie(Transform parent, Vector2 position, float size)
    {
        var cookie = Cookie(parent, position, size);
        // The bite covers the cookie instead of cutting it, so its cream must match the surface
        // behind. At size 210 it is 88 across and its centre lies 84 right and 71 up, about 110
        // from the middle, which is just past the rim at 105, so roughly half of it eats into the
        // edge.
        var bite = Place(Node(cookie.Transform, "Bite"), Center, new Vector2(size * 0.42f, size * 0.42f), new Vector2(size * 0.4f, size * 0.34f));
        Image(bite, Palette.Cream, Sprite.Circle);
        // The crumb belongs to the parent, not to the cookie, which is why the position is added
        // again. At size 210 it is centred 130 to the right, clear of the rim.
        var crumb = Place(Node(parent, "Crumb"), Center, new Vector2(size * 0.12f, size * 0.1f), position + new Vector2(size * 0.62f, size * 0.05f));
        Image(crumb, Palette.CaramelLight, Sprite.Rounded(size * 0.03f));
    }
}
