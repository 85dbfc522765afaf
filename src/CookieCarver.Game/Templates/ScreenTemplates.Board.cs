/*
 * Builds the drawing board screen as a tree of nodes made in code, plus the round button that
 * opens it from the menu. BuildBoard creates the screen, lays out the column from top to bottom
 * and stores each control the screen needs in a field of ScreenBoard, so the layout and the
 * screen's logic meet only through those fields. The two popups come last and are handed over the
 * same way, already hidden. ToolPill, StartPill, RoundMark and WidthSlider are the shared pieces,
 * each returning the component that the caller wires up. No click handlers are attached here.
 */
using System.Numerics;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using CookieCarver.Engine.UI;
using CookieCarver.Engine.UI.Text;
using CookieCarver.Game.Board;
using CookieCarver.Game.Content;
using CookieCarver.Game.Localization;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;
using static CookieCarver.Game.UI.UiBuilder;

namespace CookieCarver.Game.Templates;

/// <summary>The drawing board: the cookie's top to draw on, the tools under it, and the cookie the drawing makes.</summary>
public static partial class ScreenTemplates
{
    /// <summary>The board's column, top to bottom: header, canvas, three rows of tools, the preview card.</summary>
    public const float BoardColumnHeight = 1170f;

    /// <summary>The canvas (the whole cookie's top) across, in canvas units.</summary>
    public const float BoardCanvasSize = 560f;

    /// <summary>
    /// Offsets are measured from the top of the column, so a more negative y lies lower. The canvas
    /// takes 112 to 672, the tool rows begin at 712, 806 and 898, and the card ends at 968 + 200 =
    /// 1168, just inside BoardColumnHeight. Moving or resizing one row means shifting those below
    /// it, and raising that constant if the card goes past it. The click clip may be null and is
    /// passed on to the screen as it is.
    /// </summary>
    private static GameObject BuildBoard(AudioClip? click)
    {
        var (root, screen) = NewScreen<ScreenBoard>(ScreenLayer.Popup, GUIScreen.EffectType.Alpha, GUIScreen.EffectType.Alpha);
        screen._buttonClickAudioClip = click;
        var background = Background(root.Transform);
        // The background takes the pointer, so a press beside the column stops here and does not
        // reach whatever lies behind the board.
        background.RaycastTarget = true;

        // Everything of fixed size hangs from this column and moves and scales with it. The
        // background, the hint and the popups hang from the root instead, so they stay outside its
        // fitting.
        var column = Place(Node(root.Transform, "Column"), Top, new Vector2(720f, BoardColumnHeight), Vector2.Zero);
        column.AddComponent<FitToHeight>();

        // The corner radius of 39 is half the height of 78, which gives the ribbon fully round
        // ends; change the two together.
        var ribbon = Panel(column.Transform, "TitleRibbon", Top, new Vector2(380f, 78f), new Vector2(0f, -20f), Palette.Strawberry, 39f);
        ribbon.Sprite = ribbon.Sprite!.WithOutline(4f, Palette.StrawberryDark);
        var title = LocalText(ribbon.Transform, "Title", TextKeys.BOARD_TITLE, TitleFont, 44f, Color.White);
        Fill(title.GameObject, 8f);
        screen._closeButton = CloseCross(column.Transform, new Vector2(-22f, -16f));

        // The cookie's round top, the shape area marked on it, the drawing over it and the drawing cursor.
        var canvas = Place(Node(column.Transform, "Canvas"), Top, new Vector2(BoardCanvasSize, BoardCanvasSize), new Vector2(0f, -112f));
        // The canvas disc asks for raycasts because the BoardCanvas added to this same node below
        // needs the pointer. The nodes laid over it do not ask for them.
        Image(canvas, PieceStyle.Dough, Sprite.Circle.WithOutline(14f, PieceStyle.DoughRim).WithShadow(new Vector2(0f, -10f), 22f, Palette.Shadow), raycast: true);
        // The area is sized by CoverageGrid.Extent, the fraction of the canvas that the grid
        // covers, and the drawing fills the area. The marked disc and the picture therefore keep
        // matching the grid if Extent changes.
        var area = Place(Node(canvas.Transform, "ShapeArea"), Center, new Vector2(BoardCanvasSize * CoverageGrid.Extent, BoardCanvasSize * CoverageGrid.Extent));
        Image(area, PieceStyle.Toasted.WithAlpha((byte)60), Sprite.Circle.WithOutline(3f, Palette.CreamLight.WithAlpha((byte)200)));
        var drawing = Fill(Node(area.Transform, "Drawing"));
        screen._drawingImage = drawing.AddComponent<PixelImage>();
        // The cursor is a child of the canvas, not of the shape area, so its position is counted
        // from the canvas centre. It is added after the area to be drawn over the drawing.
        var cursor = Place(Node(canvas.Transform, "Cursor"), Center, new Vector2(40f, 40f));
        Image(cursor, Color.Clear, Sprite.Circle.WithOutline(4f, Palette.ChocolateDark.WithAlpha((byte)210)));
        var dot = Place(Node(cursor.Transform, "Dot"), Center, new Vector2(8f, 8f));
        Image(dot, Palette.Strawberry, Sprite.Circle);
        // The cursor starts hidden, and the screen holds its rectangle to place it later.
        cursor.SetActive(false);
        screen._cursor = Rect(cursor);
        // The screen and the canvas component refer to each other, so both links must be set: the
        // component reaches the screen through _screen, and the screen reaches the component
        // through _canvas.
        var board = canvas.AddComponent<BoardCanvas>();
        board._screen = screen;
        screen._canvas = board;

        // Tools: pen, lasso and eraser; undo and redo.
        const float rowOne = -712f;
        // The x values are pill centres. Pen spans -335 to -205 and lasso -197 to -67, a gap of 8,
        // which the eraser keeps. Undo starts at 92, 21 past the eraser's end at 71, so the
        // history pair reads as its own group. The pen alone is strawberry among the three tools.
        screen._penButton = ToolPill(column.Transform, "PenButton", TextKeys.BOARD_PEN, new Vector2(130f, 76f), new Vector2(-270f, rowOne), Palette.Strawberry, Palette.StrawberryDark);
        screen._lassoButton = ToolPill(column.Transform, "LassoButton", TextKeys.BOARD_LASSO, new Vector2(130f, 76f), new Vector2(-132f, rowOne), Palette.Caramel, Palette.CaramelDark);
        screen._eraserButton = ToolPill(column.Transform, "EraserButton", TextKeys.BOARD_ERASER, new Vector2(130f, 76f), new Vector2(6f, rowOne), Palette.Caramel, Palette.CaramelDark);
        screen._undoButton = ToolPill(column.Transform, "UndoButton", TextKeys.BOARD_UNDO, new Vector2(116f, 76f), new Vector2(150f, rowOne), Palette.Mint, Palette.MintDark);
        screen._redoButton = ToolPill(column.Transform, "RedoButton", TextKeys.BOARD_REDO, new Vector2(116f, 76f), new Vector2(274f, rowOne), Palette.Mint, Palette.MintDark);

        // The pen's width, the symmetry, and clear.
        const float rowTwo = -806f;
        // This caption is left-aligned in a box of its own, 120 wide around -277, so a longer
        // translation has only the space up to -217 before the controls begin.
        var widthCaption = LocalText(column.Transform, "WidthCaption", TextKeys.BOARD_WIDTH, BoldFont, 30f, Palette.Chocolate, HorizontalAlignment.Left);
        Place(widthCaption.GameObject, Top, new Vector2(120f, 60f), new Vector2(-277f, rowTwo));

        // The slider for the mouse, and a button either side of it for the keys and the pad.
        screen._thinnerButton = RoundMark(column.Transform, "ThinnerButton", Top, 56f, new Vector2(-196f, rowTwo - 8f), "-", 44f, Palette.Caramel, Palette.CaramelDark);
        screen._widthSlider = WidthSlider(column.Transform, new Vector2(150f, 40f), new Vector2(-88f, rowTwo - 16f));
        screen._thickerButton = RoundMark(column.Transform, "ThickerButton", Top, 56f, new Vector2(20f, rowTwo - 8f), "+", 44f, Palette.Caramel, Palette.CaramelDark);
        screen._symmetryButton = ToolPill(column.Transform, "SymmetryButton", TextKeys.BOARD_MIRROR_NONE, new Vector2(180f, 76f), new Vector2(148f, rowTwo), Palette.Caramel, Palette.CaramelDark);
        // The label is looked up inside the finished pill because the screen changes this caption
        // with the symmetry chosen.
        screen._symmetryText = screen._symmetryButton.GameObject.GetComponentInChildren<Label>();
        // Its localizer is switched off, or it could write the BOARD_MIRROR_NONE text back over
        // the caption the screen has set. The lookups assume the pill's caption has both
        // components; without them this line throws.
        screen._symmetryText!.GameObject.GetComponent<KelLocalizeMe>()!.Enabled = false;
        screen._clearButton = ToolPill(column.Transform, "ClearButton", TextKeys.BOARD_CLEAR, new Vector2(104f, 76f), new Vector2(294f, rowTwo), Palette.StrawberryDark, Palette.ChocolateDark);

        // Shapes to start from, and the drawings saved before.
        const float rowThree = -898f;
        var startCaption = LocalText(column.Transform, "StartCaption", TextKeys.BOARD_START, BoldFont, 30f, Palette.Chocolate, HorizontalAlignment.Left);
        Place(startCaption.GameObject, Top, new Vector2(130f, 60f), new Vector2(-285f, rowThree));
        // The start pills and the saved drawings' pill are all 136 wide and stand 144 apart, from
        // -152 to 280, which leaves 8 between neighbours.
        screen._circleButton = StartPill(column.Transform, "CircleButton", TextKeys.BOARD_CIRCLE, new Vector2(-152f, rowThree), StartShape.Circle);
        screen._starButton = StartPill(column.Transform, "StarButton", TextKeys.BOARD_STAR, new Vector2(-8f, rowThree), StartShape.Star);
        screen._heartButton = StartPill(column.Transform, "HeartButton", TextKeys.BOARD_HEART, new Vector2(136f, rowThree), StartShape.Heart);
        screen._mineButton = ToolPill(column.Transform, "MineButton", TextKeys.BOARD_MINE, new Vector2(136f, 76f), new Vector2(280f, rowThree), Palette.Mint, Palette.MintDark);

        // The cookie the drawing makes, what the board says of it, save and play.
        var card = Panel(column.Transform, "PreviewCard", Top, new Vector2(680f, 200f), new Vector2(0f, -968f), Palette.CreamLight, 36f);
        card.Sprite = card.Sprite!.WithOutline(5f, Palette.CaramelLight);
        var preview = Place(Node(card.Transform, "Preview"), new Vector2(0f, 0.5f), new Vector2(176f, 176f), new Vector2(100f, 0f));
        // With the pivot in the middle, x = 100 is the centre of the preview: 176 across puts its
        // left edge at 12, the same margin that the card's height of 200 leaves above and below.
        Rect(preview).Pivot = Center;
        Image(preview, Palette.ChocolateDark.WithAlpha((byte)30), Sprite.Circle.WithShadow(new Vector2(0f, -4f), 10f, Palette.Shadow));
        var previewPicture = Fill(Node(preview.Transform, "Picture"), 4f);
        screen._previewImage = previewPicture.AddComponent<PixelImage>();
        var status = Text(card.Transform, "Status", BoldFont, 28f, Palette.Chocolate, HorizontalAlignment.Left);
        // The insets run left, bottom, right, top. The left 200 clears the preview, which ends at
        // 188, and the bottom 104 clears the buttons, which reach up to 16 + 84 = 100. That leaves
        // 82 units of height for the wrapped status.
        Rect(status.GameObject).Stretch(new Vector4(200f, 104f, 24f, 14f));
        status.Wrap = true;
        screen._statusText = status;
        // Save and play are shifted right of the card's centre to leave the left side to the
        // preview: save spans -80 to 120 and play 132 to 332, within the card's half width of 340.
        screen._saveButton = PillButton(card.Transform, "SaveButton", TextKeys.BOARD_SAVE, Bottom, new Vector2(200f, 84f), new Vector2(20f, 16f), Palette.Caramel, Palette.CaramelDark, 36f);
        screen._playButton = PillButton(card.Transform, "PlayButton", TextKeys.BUTTON_PLAY, Bottom, new Vector2(200f, 84f), new Vector2(232f, 16f), Palette.Strawberry, Palette.StrawberryDark, 40f);
        screen._playButton.DefaultFocus = true;

        // The hint is made without wording and hidden, so the screen has to both fill it and show
        // it.
        var hint = Text(root.Transform, "Hint", BoldFont, 26f, Palette.CaramelDark);
        Place(hint.GameObject, Bottom, new Vector2(680f, 40f), new Vector2(0f, 4f));
        hint.GameObject.SetActive(false);
        screen._hintText = hint;

        // The popups are added to the root after everything else, so their backdrops lie over the
        // column and the hint.
        BuildNamePopup(root.Transform, screen);
        BuildLeavePopup(root.Transform, screen);
        return root;
    }

    /// <summary>The name field over the board: a card with the typed name, what is wrong with it, save and cancel.</summary>
    private static void BuildNamePopup(Transform parent, ScreenBoard screen)
    {
        // The card is raised by 120 from the middle of the screen. It has to be filled before the
        // popup is switched off at the end, and the screen is given the whole popup, so showing it
        // brings backdrop and card together.
        var (popup, card) = BoardPopup(parent, "NamePopup", new Vector2(620f, 420f), new Vector2(0f, 120f), TextKeys.BOARD_NAME_TITLE, -30f);
        var field = Place(Node(card, "Field"), Top, new Vector2(540f, 86f), new Vector2(0f, -130f));
        Image(field, Palette.CreamLight, Sprite.Rounded(22f).WithOutline(4f, Palette.Caramel));
        var name = Text(field.Transform, "Name", BoldFont, 40f, Palette.ChocolateDark, HorizontalAlignment.Left);
        Rect(name.GameObject).Stretch(new Vector4(24f, 8f, 24f, 8f));
        // The typed name stays on one line, since the field is only 86 high.
        name.Wrap = false;
        screen._nameText = name;
        // The problem text is created empty and has room of its own between the field, which ends
        // at 216, and the buttons, so a message appearing does not move anything.
        var problem = Text(card, "Problem", BoldFont, 26f, Palette.StrawberryDark);
        Place(problem.GameObject, Top, new Vector2(560f, 60f), new Vector2(0f, -226f));
        problem.Wrap = true;
        screen._nameProblemText = problem;
        screen._nameCancelButton = PillButton(card, "CancelButton", TextKeys.BUTTON_CANCEL, Bottom, new Vector2(230f, 96f), new Vector2(-130f, 36f), Palette.Caramel, Palette.CaramelDark, 40f);
        screen._nameSaveButton = PillButton(card, "SaveButton", TextKeys.BOARD_SAVE, Bottom, new Vector2(230f, 96f), new Vector2(130f, 36f), Palette.Mint, Palette.MintDark, 40f);
        screen._nameSaveButton.DefaultFocus = true;
        popup.SetActive(false);
        screen._namePopup = popup;
    }

    /// <summary>The question before an unsaved drawing is left behind; staying is the default.</summary>
    private static void BuildLeavePopup(Transform parent, ScreenBoard screen)
    {
        // Unlike the name popup, this one has fixed wording, so the screen keeps only its two
        // buttons and the popup itself.
        var (popup, card) = BoardPopup(parent, "LeavePopup", new Vector2(600f, 440f), Vector2.Zero, TextKeys.BOARD_LEAVE_TITLE, -40f);
        var message = LocalText(card, "Message", TextKeys.BOARD_LEAVE_TEXT, BoldFont, 34f, Palette.CaramelDark);
        Place(message.GameObject, Center, new Vector2(520f, 120f), new Vector2(0f, 20f));
        message.Wrap = true;
        screen._leaveYesButton = PillButton(card, "LeaveButton", TextKeys.BOARD_LEAVE_YES, Bottom, new Vector2(230f, 104f), new Vector2(-135f, 50f), Palette.Strawberry, Palette.StrawberryDark, 42f);
        screen._leaveNoButton = PillButton(card, "StayButton", TextKeys.BOARD_LEAVE_NO, Bottom, new Vector2(250f, 104f), new Vector2(130f, 50f), Palette.Mint, Palette.MintDark, 36f);
        // Default focus on the staying button means that a confirm pressed without looking keeps
        // the drawing.
        screen._leaveNoButton.DefaultFocus = true;
        popup.SetActive(false);
        screen._leavePopup = popup;
    }

    /// <summary>A card over the board, hidden until asked for: a dim backdrop, the cream card and its title.</summary>
    private static (GameObject Popup, Transform Card) BoardPopup(Transform parent, string name, Vector2 size, Vector2 position, string titleKey, float titleY)
    {
        // The popup is returned still active: each caller adds its content and then hides it. The
        // backdrop goes in before the card so that the card is drawn on top of it.
        var popup = Fill(Node(parent, name));
        Backdrop(popup.Transform);
        var card = Panel(popup.Transform, "Card", Center, size, position, Palette.Cream, 48f, raycast: true);
        card.Sprite = card.Sprite!.WithOutline(6f, Palette.CaramelLight).WithShadow(new Vector2(0f, -14f), 30f, Palette.Shadow);
        var title = LocalText(card.Transform, "Title", titleKey, TitleFont, 52f, Palette.Chocolate);
        Place(title.GameObject, Top, new Vector2(size.X - 60f, 96f), new Vector2(0f, titleY));
        return (popup, card.Transform);
    }

    /// <summary>A small pill with a one-line caption, for the board's tools.</summary>
    private static Button ToolPill(Transform parent, string name, string key, Vector2 size, Vector2 position, Color face, Color lip)
    {
        // Starts from the ordinary PillButton and then tightens its caption for the small size:
        // wrapping is turned off and the insets shrink to 8 at the sides. A caption too long for
        // that width will not break onto a second line.
        var button = PillButton(parent, name, key, Top, size, position, face, lip, 30f);
        var caption = button.GameObject.GetComponentInChildren<Label>()!;
        caption.Wrap = false;
        Rect(caption.GameObject).Stretch(new Vector4(8f, 6f, 8f, 6f));
        return button;
    }

    /// <summary>
    /// A ToolPill recoloured for a pale face, with its caption moved right to make room for the
    /// shape's mark. The size is fixed at 136 by 76, which the spacing of the third row counts on.
    /// </summary>
    private static Button StartPill(Transform parent, string name, string key, Vector2 position, StartShape shape)
    {
        var button = ToolPill(parent, name, key, new Vector2(136f, 76f), position, Palette.CreamDeep, Palette.CaramelLight);
        var caption = button.GameObject.GetComponentInChildren<Label>()!;
        caption.Color = Palette.Chocolate;
        // The icon is 34 wide around x = 28, so it ends at 45; the caption's left inset of 46
        // starts just past it.
        Rect(caption.GameObject).Stretch(new Vector4(46f, 6f, 8f, 6f));
        // The icon hangs from the button's first child, so this depends on the order in which
        // PillButton adds its children.
        var face = button.Transform.GetChild(0);
        var icon = Place(Node(face, "Icon"), new Vector2(0f, 0.5f), new Vector2(34f, 34f), new Vector2(28f, 0f));
        Rect(icon).Pivot = Center;
        ShapeMark(icon.Transform, shape);
        return button;
    }

    /// <summary>A starting shape's little mark, drawn from discs and bars.</summary>
    private static void ShapeMark(Transform parent, StartShape shape)
    {
        // The marks are composed for an icon box of 34 by 34, with offsets counted from its
        // centre, and later pieces cover earlier ones.
        switch (shape)
        {
            case StartShape.Heart:
                // Two discs of 20 at x = -7 and 7 make the lobes, 34 across in total. The rounded
                // square fills the middle and the small disc at -11 draws the heart down to y =
                // -16.
                var left = Place(Node(parent, "Left"), Center, new Vector2(20f, 20f), new Vector2(-7f, 5f));
                Image(left, Palette.Strawberry, Sprite.Circle);
                var right = Place(Node(parent, "Right"), Center, new Vector2(20f, 20f), new Vector2(7f, 5f));
                Image(right, Palette.Strawberry, Sprite.Circle);
                var tip = Place(Node(parent, "Tip"), Center, new Vector2(18f, 18f), new Vector2(0f, -4f));
                Image(tip, Palette.Strawberry, Sprite.Rounded(3f));
                var point = Place(Node(parent, "Point"), Center, new Vector2(10f, 10f), new Vector2(0f, -11f));
                Image(point, Palette.Strawberry, Sprite.Circle);
                break;
            case StartShape.Star:
                // Two crossed pills make the star's arms. The middle disc must come last, because
                // it covers the outlines where the bars cross.
                var across = Place(Node(parent, "Across"), Center, new Vector2(34f, 10f));
                Image(across, Palette.Gold, Sprite.Pill.WithOutline(2f, Palette.GoldRim));
                var down = Place(Node(parent, "Down"), Center, new Vector2(10f, 34f));
                Image(down, Palette.Gold, Sprite.Pill.WithOutline(2f, Palette.GoldRim));
                var middle = Place(Node(parent, "Middle"), Center, new Vector2(18f, 18f));
                Image(middle, Palette.Gold, Sprite.Circle.WithOutline(2f, Palette.GoldRim));
                break;
            // Circle is drawn here, and so is any value without a case of its own.
            default:
                var disc = Fill(Node(parent, "Disc"), 2f);
                Image(disc, Palette.Caramel, Sprite.Circle.WithOutline(3f, Palette.CaramelDark));
                break;
        }
    }

    /// <summary>The pen's width: a caramel track, its fill and a round handle to drag.</summary>
    private static Slider WidthSlider(Transform parent, Vector2 size, Vector2 position)
    {
        // The track carries the Slider and takes the pointer over its whole length. Fill and
        // handle are only pictures handed to the component, and no range or starting value is set
        // here.
        var track = Place(Node(parent, "WidthSlider"), Top, size, position);
        Image(track, Palette.CreamDeep, Sprite.Pill.WithOutline(3f, Palette.CaramelLight), raycast: true);
        var fill = Node(track.Transform, "Fill");
        Rect(fill).Stretch(new Vector4(0f, 6f, 0f, 6f));
        Image(fill, Palette.Caramel, Sprite.Pill);
        // The handle is 46 high on a track of 40, so it stands out by 3 above and below. Its
        // centred pivot puts the middle of the handle, not its edge, at the position it is given.
        var handle = Place(Node(track.Transform, "Handle"), new Vector2(0f, 0.5f), new Vector2(46f, 46f));
        Rect(handle).Pivot = Center;
        Image(handle, Palette.CreamLight, Sprite.Circle.WithOutline(5f, Palette.CaramelDark).WithShadow(new Vector2(0f, -3f), 6f, Palette.Shadow));
        var slider = track.AddComponent<Slider>();
        slider.FillRect = Rect(fill);
        slider.HandleRect = Rect(handle);
        slider.Interactable = true;
        return slider;
    }

    /// <summary>The round strawberry close button with its cross, at the top right.</summary>
    private static Button CloseCross(Transform parent, Vector2 position) =>
        RoundMark(parent, "CloseButton", TopRight, 84f, position, "X", 54f, Palette.Strawberry, Palette.StrawberryDark);

    /// <summary>A round button with a sign on it (a cross, a minus, a plus).</summary>
    private static Button RoundMark(Transform parent, string name, Vector2 anchor, float size, Vector2 position, string sign, float fontSize, Color face, Color lip)
    {
        // The lower disc in the lip colour is the button's body and its raycast target; the face
        // above leaves 6 units uncovered at the bottom, which show as a rim. The sign is set as
        // plain text and is not localized.
        var root = Place(Node(parent, name), anchor, new Vector2(size, size), position);
        Image(root, lip, Sprite.Circle.WithShadow(new Vector2(0f, -6f), 12f, Palette.Shadow), raycast: true);
        var top = Node(root.Transform, "Face");
        Rect(top).Stretch(new Vector4(0f, 6f, 0f, 0f));
        Image(top, face, Sprite.Circle.WithOutline(3f, Color.White.WithAlpha((byte)70)));
        var mark = Text(top.Transform, "Sign", TitleFont, fontSize, Color.White);
        mark.Text = sign;
        Fill(mark.GameObject);
        return root.AddComponent<Button>();
    }

    /// <summary>The menu's way to the board: a round mint button under the settings, its caption on a cream tag below.</summary>
    private static Button BoardButton(Transform parent)
    {
        // The tag hangs 34 below the button, so the whole takes up 128 + 112 + 34 = 274 units down
        // from the parent's top edge. The tag is also 20 wider than the button, 10 on each side,
        // which the right margin of 14 still holds.
        var root = Place(Node(parent, "BoardButton"), TopRight, new Vector2(112f, 112f), new Vector2(-14f, -128f));
        Image(root, Palette.MintDark, Sprite.Circle.WithShadow(new Vector2(0f, -8f), 14f, Palette.Shadow), raycast: true);
        var face = Node(root.Transform, "Face");
        Rect(face).Stretch(new Vector4(0f, 8f, 0f, 0f));
        Image(face, Palette.Mint, Sprite.Circle.WithOutline(3f, Color.White.WithAlpha((byte)80)));
        var mark = Fill(Node(face.Transform, "Mark"), 18f);
        BoardMark(mark.Transform);
        var tag = Place(Node(root.Transform, "Tag"), Bottom, new Vector2(132f, 46f), new Vector2(0f, -34f));
        Image(tag, Palette.CreamLight, Sprite.Pill.WithOutline(3f, Palette.MintDark).WithShadow(new Vector2(0f, -3f), 6f, Palette.Shadow));
        var caption = LocalText(tag.Transform, "Caption", TextKeys.BUTTON_BOARD, TitleFont, 30f, Palette.MintDark);
        Fill(caption.GameObject, 4f);
        caption.Wrap = false;
        return root.AddComponent<Button>();
    }

    /// <summary>The menu button's mark: a little cookie with a strawberry stroke across it and the pen's tip.</summary>
    private static void BoardMark(Transform parent)
    {
        var disc = Fill(Node(parent, "Cookie"));
        Image(disc, PieceStyle.Dough, Sprite.Circle.WithOutline(4f, PieceStyle.DoughRim));
        for (var i = 0; i < 4; i++)
        {
            // The stroke is four dabs of 16 set 10 apart, the sine bending them into a wave: y is
            // about -6, 2, -6.5 and -14 for x = -16, -6, 4 and 14. Neighbouring centres are about
            // 13 apart, less than a dab's width, so they join into one line.
            var dab = Place(Node(disc.Transform, "Stroke" + (i + 1)), Center, new Vector2(16f, 16f), new Vector2(-16f + (i * 10f), -6f + (MathF.Sin(i * 1.6f) * 8f)));
            Image(dab, Palette.Strawberry, Sprite.Circle);
        }

        var tip = Place(Node(disc.Transform, "Tip"), Center, new Vector2(22f, 22f), new Vector2(16f, 12f));
        Image(tip, Palette.CreamLight, Sprite.Circle.WithOutline(4f, Palette.ChocolateDark));
    }
}
