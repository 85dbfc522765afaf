using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Input;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Board;
using CookieCarver.Game.Content;
using CookieCarver.Game.Core;
using CookieCarver.Game.Localization;
using CookieCarver.Game.Shapes;

namespace CookieCarver.Game.UI.Screens;

/// <summary>
/// The drawing board: the player draws the shape to keep on the cookie's top (mouse, pen or touch directly;
/// the arrows and Space, or the stick and a trigger, through a drawing cursor), sees the cookie it makes
/// beside it, saves it into cookies/ under a name, and plays it at once. The preview is worked out off the
/// main thread and handed back through the engine's main-thread queue, so the drawing never waits for it.
/// </summary>
public sealed class ScreenBoard : GUIScreen
{
    /// <summary>How fast the drawing cursor crosses the cookie under the arrows or a full stick (cookie units a second).</summary>
    public const float CursorSpeed = 0.9f;

    // The steps of the width buttons across the pen's range.
    private const float WidthSteps = 8f;

    // While a stroke is being drawn the preview is worked out again at most this often (real seconds).
    private const double PreviewEvery = 0.25;

    [EditorField]
    internal BoardCanvas? _canvas;

    [EditorField]
    internal PixelImage? _drawingImage;

    [EditorField]
    internal PixelImage? _previewImage;

    [EditorField]
    internal RectTransform? _cursor;

    [EditorField]
    internal Label? _statusText;

    [EditorField]
    internal Label? _hintText;

    [EditorField]
    internal Button? _closeButton;

    [EditorField]
    internal Button? _penButton;

    [EditorField]
    internal Button? _lassoButton;

    [EditorField]
    internal Button? _eraserButton;

    [EditorField]
    internal Button? _undoButton;

    [EditorField]
    internal Button? _redoButton;

    [EditorField]
    internal Button? _clearButton;

    [EditorField]
    internal Button? _symmetryButton;

    [EditorField]
    internal Label? _symmetryText;

    [EditorField]
    internal Slider? _widthSlider;

    [EditorField]
    internal Button? _thinnerButton;

    [EditorField]
    internal Button? _thickerButton;

    [EditorField]
    internal Button? _circleButton;

    [EditorField]
    internal Button? _starButton;

    [EditorField]
    internal Button? _heartButton;

    [EditorField]
    internal Button? _mineButton;

    [EditorField]
    internal Button? _saveButton;

    [EditorField]
    internal Button? _playButton;

    [EditorField]
    internal GameObject? _namePopup;

    [EditorField]
    internal Label? _nameText;

    [EditorField]
    internal Label? _nameProblemText;

    [EditorField]
    internal Button? _nameSaveButton;

    [EditorField]
    internal Button? _nameCancelButton;

    [EditorField]
    internal GameObject? _leavePopup;

    [EditorField]
    internal Button? _leaveYesButton;

    [EditorField]
    internal Button? _leaveNoButton;

    [EditorField]
    internal AudioClip? _buttonClickAudioClip;

    private Drawing _drawing = new();
    private BoardVerdict? _verdict;
    private bool _building;
    private double _buildStartedAt = double.NegativeInfinity;
    private int _paintedVersion = -1;
    private int _paintedStroke = -1;
    private BoardVerdict? _paintedVerdict;
    private Vector2 _cursorAt;
    private bool _keysDrawing;
    private bool _pointerDrawing;
    private bool _pointerOver;
    private Vector2 _pointerAt;
    private bool _playAfterSave;
    private string _name = string.Empty;
    private string? _savedStem;
    private string? _savedPath;
    private GUIScreen? _returnTo;

    // What the status, the hint and the name field were last made for, so each text is made again only when
    // what it says changes, not every frame.
    private (bool Current, BoardVerdict? Verdict, string Language)? _statusShown;
    private (InputDevice Device, string Language)? _hintShown;
    private (string Name, bool Caret)? _nameShown;

    /// <summary>Whether the board is given the keys to draw with: the arrows, the stick and Space leave the focus alone.</summary>
    public static bool IsTakingKeys() =>
        GUIController.IsAwake && GUIController.Instance.FoundScreen<ScreenBoard>() is { IsShowed: true, IsAlive: true };

    private static readonly RuntimeLocal<bool> OpenAtStartIn = new(static () => false);

    /// <summary>Opened straight away once the game scene first comes up (the command line asked for it).</summary>
    public static bool OpenAtStart
    {
        get => OpenAtStartIn.Value;
        set => OpenAtStartIn.Value = value;
    }

    internal Drawing Drawing => _drawing;

    /// <summary>What the board last worked out about the drawing; none before the first preview.</summary>
    internal BoardVerdict? Verdict => _verdict;

    /// <summary>True when the verdict is the drawing's as it is now.</summary>
    public bool IsVerdictCurrent => _verdict is { } verdict && Fits(verdict) && !_drawing.IsDrawing;

    public bool IsNaming => _namePopup is { ActiveSelf: true };

    public bool IsAskingToLeave => _leavePopup is { ActiveSelf: true };

    /// <summary>The name in the name field, as typed.</summary>
    internal string TypedName => _name;

    /// <summary>The file the drawing was last saved to or opened from; none before.</summary>
    internal string? SavedPath => _savedPath;

    /// <summary>Where the drawing cursor stands, in cookie units.</summary>
    internal Vector2 CursorPosition => _cursorAt;

    public string CookiesFolder => BoardFiles.FolderOf(EngineRuntime.Require.Application.DataFolder);

    /// <summary>The file name the drawing is judged and saved under (asked for several times a frame, so made once a name).</summary>
    private string FileName
    {
        get
        {
            var stem = _savedStem ?? DefaultStem;
            if (!ReferenceEquals(stem, _fileNameStem))
            {
                _fileNameStem = stem;
                _fileName = stem + BoardFiles.Extension;
            }

            return _fileName!;
        }
    }

    private string DefaultStem => _defaultStem ??= BoardFiles.DefaultName(CookiesFolder);

    private string? _defaultStem;
    private string? _fileNameStem;
    private string? _fileName;

    /// <summary>Opens the board over <paramref name="from"/> (the menu), which comes back when the board is left.</summary>
    public void Open(GUIScreen? from)
    {
        _returnTo = from;
        Reset();
        GUIController.Instance.ShowScreen(this, hideAll: false);
        if (from is { IsShowed: true })
        {
            GUIController.Instance.HideScreen(from);
        }
    }

    /// <summary>The screen shown again when the board is left.</summary>
    public void ReturnTo(GUIScreen? screen) => _returnTo = screen;

    /// <summary>Leaves the board, asking first when the drawing is not saved.</summary>
    public void Close()
    {
        PlayClip(_buttonClickAudioClip);
        EndStrokes();
        if (_drawing.HasUnsavedChanges)
        {
            ShowPopup(_leavePopup);
            return;
        }

        Leave();
    }

    /// <summary>Leaves at once; an unsaved drawing is let go.</summary>
    public void Leave()
    {
        _leavePopup?.SetActive(false);
        _namePopup?.SetActive(false);
        GUIController.Instance.HideScreen(this);
        if (_returnTo is { IsAlive: true } back)
        {
            GUIController.Instance.ShowScreen(back, hideAll: false);
        }

        _returnTo = null;
    }

    public override void BackButton()
    {
        var input = EngineRuntime.Require.Input;
        if (IsNaming)
        {
            // Backspace is the back key too: in the name field it only rubs out a letter.
            if (!input.IsKeyHeld(Key.Backspace))
            {
                CloseNaming();
            }

            return;
        }

        if (IsAskingToLeave)
        {
            _leavePopup!.SetActive(false);
            return;
        }

        Close();
    }

    /// <summary>Saves the drawing: the name field comes up with the drawing's name or the next free default.</summary>
    public void Save() => OpenNaming(playAfter: false);

    /// <summary>
    /// Plays the drawing as the next level, as a file in cookies/ is played: saved first (the name field
    /// comes up when it is not), then read back from its file.
    /// </summary>
    public void Play()
    {
        EndStrokes();
        if (!CanPlayNow())
        {
            return;
        }

        if (_drawing.HasUnsavedChanges || _savedPath is null)
        {
            OpenNaming(playAfter: true);
            return;
        }

        if (!OwnCookieFiles.TryLoad(_savedPath, out var cookie, out var refusal))
        {
            Log.Error($"The drawing cannot be played: {refusal}");
            ToastMessage.Show(ScreenText.Format(TextKeys.BOARD_REFUSED, refusal));
            return;
        }

        PlayClip(_buttonClickAudioClip);
        GameScenes.StandIn.UseAsOwnLevel(cookie, GameScenes.Content.OwnCookieShares);
        Log.Info($"{cookie.Name} from the drawing board is played next, {cookie.ChosenCells} pieces across.");
        var manager = GameManager.Instance;
        manager.NeedSkipMenu = true;
        manager.LoadSimpleGame();
    }

    /// <summary>Opens a picture or outline on the board to be changed (a saved drawing, or one dropped onto the window).</summary>
    public bool OpenFile(string path)
    {
        try
        {
            var shape = BoardFiles.Open(path);
            EndStrokes();
            _drawing.Replace(shape.Contains);
            _drawing.MarkSaved();
            var stem = BoardFiles.StemOf(Path.GetFileName(path));
            var inFolder = string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), Path.GetFullPath(CookiesFolder).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal)
                && path.EndsWith(BoardFiles.Extension, StringComparison.OrdinalIgnoreCase) && BoardFiles.Check(stem) is null;

            // A drawing of cookies/ is saved back in its place; anything else is saved as a new drawing.
            _savedStem = inFolder ? stem : null;
            _savedPath = inFolder ? Path.GetFullPath(path) : null;
            Log.Info($"{Path.GetFileName(path)} is open on the drawing board.");
            return true;
        }
        catch (CookieRefusedException e)
        {
            Log.Error($"The file cannot be opened on the drawing board: {e.Message}");
            ToastMessage.Show(ScreenText.Format(TextKeys.COOKIE_REFUSED, CookieFile.Summary(e.Message)));
            return false;
        }
    }

    /// <summary>
    /// Opens the next of the player's cookies in cookies/ (in the order they join the levels), after the one
    /// open now, round again after the last; the drawing it replaces is one undo away.
    /// </summary>
    public void OpenNextSaved()
    {
        PlayClip(_buttonClickAudioClip);
        string[] files;
        try
        {
            files = Directory.Exists(CookiesFolder) ? Directory.GetFiles(CookiesFolder).Where(f => CookieFile.IsCookieFileName(f) && !Path.GetFileName(f).StartsWith('.')).ToArray() : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{PlayerCookies.FolderName}/: the saved drawings cannot be listed ({e.Message.TrimEnd('.')}).");
            files = [];
        }

        if (files.Length == 0)
        {
            ToastMessage.Show(KelLocalizationManager.Instance.GetLocalText(TextKeys.BOARD_NONE_SAVED));
            return;
        }

        Array.Sort(files, PlayerCookies.InLevelOrder);
        var at = _savedPath is null ? -1 : Array.FindIndex(files, f => string.Equals(Path.GetFullPath(f), _savedPath, StringComparison.Ordinal));
        var next = files[(at + 1) % files.Length];
        if (OpenFile(next))
        {
            ToastMessage.Show(ScreenText.Format(TextKeys.BOARD_OPENED, Path.GetFileName(next)));
        }
    }

    /// <summary>The name field's answer: saves under the typed name, or says what is wrong with it.</summary>
    public void AcceptName()
    {
        if (!IsNaming)
        {
            return;
        }

        var stem = BoardFiles.StemOf(_name);
        var problem = BoardFiles.Check(stem);
        if (problem is not null)
        {
            ShowNameProblem(ProblemText(problem.Value, stem));
            return;
        }

        var folder = CookiesFolder;
        if (!string.Equals(stem, _savedStem, StringComparison.Ordinal) && File.Exists(Path.Combine(folder, stem + BoardFiles.Extension)))
        {
            ShowNameProblem(ScreenText.Format(TextKeys.BOARD_NAME_TAKEN, stem));
            return;
        }

        string path;
        try
        {
            path = BoardFiles.Save(folder, stem, OutlineTracer.ToSvg(OutlineTracer.Trace(_drawing.Grid)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The drawing could not be saved as {stem}{BoardFiles.Extension}: {e.Message}");
            ShowNameProblem(ScreenText.Format(TextKeys.BOARD_SAVE_FAILED, e.Message.TrimEnd('.')));
            return;
        }

        PlayClip(_buttonClickAudioClip);
        _savedStem = stem;
        _savedPath = path;
        _drawing.MarkSaved();
        Log.Info($"The drawing is saved as {PlayerCookies.FolderName}/{stem}{BoardFiles.Extension}.");
        ToastMessage.Show(ScreenText.Format(TextKeys.BOARD_SAVED, stem + BoardFiles.Extension));
        var play = _playAfterSave;
        CloseNaming();
        if (play)
        {
            Play();
        }
    }

    public void CloseNaming()
    {
        _namePopup?.SetActive(false);
        _playAfterSave = false;
    }

    /// <summary>The next symmetry: none, left-right, four-way, 6 turns, 8 turns, and round again.</summary>
    public void NextSymmetry()
    {
        EndStrokes();
        _drawing.Symmetry = (Symmetry)(((int)_drawing.Symmetry + 1) % 5);
        ShowSymmetry();
    }

    /// <summary>The pen's width a step (an eighth of its range) finer or bolder, as the slider shows it.</summary>
    public void StepWidth(int steps)
    {
        PlayClip(_buttonClickAudioClip);
        EndStrokes();
        var share = (_drawing.Width - Drawing.MinWidth) / (Drawing.MaxWidth - Drawing.MinWidth);
        var next = Math.Clamp(MathF.Round((share * WidthSteps) + steps) / WidthSteps, 0f, 1f);
        _drawing.Width = Drawing.MinWidth + (next * (Drawing.MaxWidth - Drawing.MinWidth));
        _widthSlider?.SetValueWithoutNotify(next);
    }

    public void ChooseTool(BoardTool tool)
    {
        EndStrokes();
        _drawing.Tool = tool;
        ShowTools();
    }

    /// <summary>A press on the canvas, in screen pixels: the tool in hand goes down there.</summary>
    public void PointerDown(Vector2 screen)
    {
        if (IsNaming || IsAskingToLeave)
        {
            return;
        }

        EndStrokes();
        _pointerDrawing = true;
        _drawing.Begin(ToCookie(screen));
    }

    public void PointerDrag(Vector2 screen)
    {
        if (_pointerDrawing)
        {
            _drawing.MoveTo(ToCookie(screen));
            Repaint();
        }
    }

    public void PointerUp(Vector2 screen)
    {
        if (_pointerDrawing)
        {
            _drawing.MoveTo(ToCookie(screen));
            _drawing.End();
            _pointerDrawing = false;
            Repaint();
        }
    }

    /// <summary>A screen point as a point on the cookie (its rim at distance 1 from the middle).</summary>
    public Vector2 ToCookie(Vector2 screen)
    {
        var rect = RectTransform.Of(_canvas!.GameObject).ScreenRect;
        var radius = MathF.Max(1f, rect.Width * 0.5f);
        return (screen - rect.Center) / radius;
    }

    /// <summary>A point on the cookie as a screen point.</summary>
    public Vector2 ToScreen(Vector2 cookie)
    {
        var rect = RectTransform.Of(_canvas!.GameObject).ScreenRect;
        return rect.Center + (cookie * rect.Width * 0.5f);
    }

    protected override void OnCreate()
    {
        // Pictures are painted here, each made to its size (a copied template starts without pixels).
        _drawingImage?.Resize(CoverageGrid.Size, CoverageGrid.Size);
        _previewImage?.Resize(BoardPreview.PictureSize, BoardPreview.PictureSize);
        WireButton(_closeButton, Close);
        WireButton(_penButton, () => ChooseTool(BoardTool.Pen));
        WireButton(_lassoButton, () => ChooseTool(BoardTool.Lasso));
        WireButton(_eraserButton, () => ChooseTool(BoardTool.Eraser));
        WireButton(_undoButton, () => Change(_drawing.Undo));
        WireButton(_redoButton, () => Change(_drawing.Redo));
        WireButton(_clearButton, () => Change(_drawing.Clear));
        WireButton(_symmetryButton, NextSymmetry);
        WireButton(_circleButton, () => Change(() => _drawing.Start(StartShape.Circle)));
        WireButton(_starButton, () => Change(() => _drawing.Start(StartShape.Star)));
        WireButton(_heartButton, () => Change(() => _drawing.Start(StartShape.Heart)));
        WireButton(_mineButton, OpenNextSaved);
        WireButton(_thinnerButton, () => StepWidth(-1));
        WireButton(_thickerButton, () => StepWidth(1));
        WireButton(_saveButton, Save);
        WireButton(_playButton, Play);
        WireButton(_nameSaveButton, AcceptName);
        WireButton(_nameCancelButton, CloseNaming);
        WireButton(_leaveYesButton, Leave);
        WireButton(_leaveNoButton, () => _leavePopup?.SetActive(false));
        _widthSlider?.OnValueChanged.AddListener(value => _drawing.Width = Drawing.MinWidth + (value * (Drawing.MaxWidth - Drawing.MinWidth)));
    }

    protected override void OnShow()
    {
        base.OnShow();
        ShowTools();
        ShowSymmetry();
    }

    protected override void OnHide()
    {
        base.OnHide();
        EndStrokes();
    }

    protected override void OnUpdate()
    {
        if (!showed)
        {
            return;
        }

        var runtime = EngineRuntime.Require;
        var input = runtime.Input;
        if (IsNaming)
        {
            TypeName(input, runtime.Clock.RealTime);
        }
        else if (!IsAskingToLeave)
        {
            Shortcuts(input);
            DrawWithKeys(input, runtime);
        }

        FollowPointer(input);
        Repaint();
        AskForPreview(runtime);
        ShowState(input);
    }

    private void Reset()
    {
        EndStrokes();
        _drawing = new Drawing { Width = _drawing.Width, Tool = _drawing.Tool, Symmetry = _drawing.Symmetry };
        _drawing.Start(StartShape.Heart);

        // A starting shape is nothing the player would lose by leaving.
        _drawing.MarkSaved();
        _savedStem = null;
        _savedPath = null;
        _defaultStem = null;
        _verdict = null;
        _paintedVersion = -1;
        _cursorAt = Vector2.Zero;
        _namePopup?.SetActive(false);
        _leavePopup?.SetActive(false);
        _widthSlider?.SetValueWithoutNotify((_drawing.Width - Drawing.MinWidth) / (Drawing.MaxWidth - Drawing.MinWidth));
    }

    private void Change(Action change)
    {
        EndStrokes();
        PlayClip(_buttonClickAudioClip);
        change();
        Repaint();
    }

    private void EndStrokes()
    {
        if (_drawing.IsDrawing)
        {
            _drawing.End();
        }

        _pointerDrawing = false;
        _keysDrawing = false;
    }

    private void Shortcuts(InputState input)
    {
        if (!input.IsKeyHeld(Key.Control))
        {
            return;
        }

        if (input.WasKeyPressed(Key.Z))
        {
            Change(input.IsKeyHeld(Key.Shift) ? _drawing.Redo : _drawing.Undo);
        }
        else if (input.WasKeyPressed(Key.Y))
        {
            Change(_drawing.Redo);
        }
        else if (input.WasKeyPressed(Key.S))
        {
            Save();
        }
    }

    /// <summary>The arrows or the stick move the drawing cursor; Space or a trigger held keeps the tool down.</summary>
    private void DrawWithKeys(InputState input, EngineRuntime runtime)
    {
        var move = Vector2.Zero;
        move.X += (input.IsKeyHeld(Key.Right) ? 1f : 0f) - (input.IsKeyHeld(Key.Left) ? 1f : 0f);
        move.Y += (input.IsKeyHeld(Key.Up) ? 1f : 0f) - (input.IsKeyHeld(Key.Down) ? 1f : 0f);
        if (move != Vector2.Zero)
        {
            move = Vector2.Normalize(move);
        }

        move += input.Gamepad.LeftStick;
        var navigator = runtime.FocusRouter as UiFocusNavigator;
        if (input.WasKeyPressed(Key.Left) || input.WasKeyPressed(Key.Right) || input.WasKeyPressed(Key.Up) || input.WasKeyPressed(Key.Down))
        {
            // Back to drawing: Space is the pen's again, not the focused button's.
            navigator?.Focus(null);
        }

        if (move != Vector2.Zero)
        {
            var next = _cursorAt + (move * CursorSpeed * runtime.Clock.RealDeltaTime);
            _cursorAt = next.Length() > 0.98f ? Vector2.Normalize(next) * 0.98f : next;
        }

        var pad = input.Gamepad;
        var down = !_pointerDrawing
            && ((input.IsKeyHeld(Key.Space) && navigator is not { ConfirmTaken: true } && navigator?.Focused is null)
                || pad.IsHeld(GamepadButtons.RightTrigger) || pad.IsHeld(GamepadButtons.LeftTrigger));
        if (down && !_keysDrawing)
        {
            _keysDrawing = true;
            _drawing.Begin(_cursorAt);
        }
        else if (down)
        {
            _drawing.MoveTo(_cursorAt);
        }
        else if (_keysDrawing)
        {
            _keysDrawing = false;
            _drawing.MoveTo(_cursorAt);
            _drawing.End();
        }
    }

    private void FollowPointer(InputState input)
    {
        if (_canvas is null)
        {
            return;
        }

        var rect = RectTransform.Of(_canvas.GameObject).ScreenRect;
        var over = input.LastDevice == InputDevice.Pointer && Vector2.Distance(input.PointerPosition, rect.Center) <= rect.Width * 0.5f;
        _pointerOver = over;
        if (over)
        {
            _pointerAt = ToCookie(input.PointerPosition);
        }

        if (_cursor is null)
        {
            return;
        }

        var keys = input.LastDevice != InputDevice.Pointer && !IsNaming && !IsAskingToLeave;
        var show = keys || (_pointerOver && !IsNaming && !IsAskingToLeave);
        _cursor.GameObject.SetActive(show);
        if (show)
        {
            var at = keys ? _cursorAt : _pointerAt;
            var half = CanvasHalf;
            _cursor.AnchoredPosition = at * half;
            var size = MathF.Max(16f, _drawing.Width * half);
            _cursor.SizeDelta = new Vector2(size, size);
        }
    }

    /// <summary>Half the canvas across, in canvas units: one cookie unit.</summary>
    private float CanvasHalf => _canvas is null ? 1f : RectTransform.Of(_canvas.GameObject).Size.X * 0.5f;

    private void TypeName(InputState input, double now)
    {
        var changed = false;
        NameProblem? refused = null;
        foreach (var c in input.TypedText)
        {
            if (!BoardFiles.IsNameCharacter(c))
            {
                refused = NameProblem.BadCharacter;
            }
            else if (_name.Length < BoardFiles.MaxNameLength)
            {
                _name += c;
                changed = true;
            }
            else
            {
                refused = NameProblem.TooLong;
            }
        }

        if (input.WasKeyPressed(Key.Backspace) && _name.Length > 0)
        {
            _name = _name[..^1];
            changed = true;
        }

        if (refused is { } problem)
        {
            ShowNameProblem(ProblemText(problem, _name));
        }
        else if (changed)
        {
            ShowNameProblem(string.Empty);
        }

        // A caret that blinks twice a second.
        var caret = (now * 2.0) % 2.0 < 1.2;
        if (_nameText is not null && _nameShown != (_name, caret))
        {
            _nameShown = (_name, caret);
            _nameText.Text = _name + (caret ? "|" : " ");
        }

        if (input.WasKeyPressed(Key.Enter))
        {
            AcceptName();
        }
    }

    private void OpenNaming(bool playAfter)
    {
        EndStrokes();
        if (_drawing.Grid.IsEmpty)
        {
            return;
        }

        _name = _savedStem ?? DefaultStem;
        _playAfterSave = playAfter;
        ShowNameProblem(string.Empty);
        ShowPopup(_namePopup);
    }

    private static void ShowPopup(GameObject? popup)
    {
        popup?.SetActive(true);
        if (EngineRuntime.Require.FocusRouter is UiFocusNavigator navigator)
        {
            navigator.Focus(null);
        }
    }

    private void ShowNameProblem(string text)
    {
        if (_nameProblemText is not null)
        {
            _nameProblemText.Text = text;
        }
    }

    private static string ProblemText(NameProblem problem, string stem) => problem switch
    {
        NameProblem.Empty => KelLocalizationManager.Instance.GetLocalText(TextKeys.BOARD_NAME_EMPTY),
        NameProblem.TooLong => KelLocalizationManager.Instance.GetLocalText(TextKeys.BOARD_NAME_TOO_LONG),
        NameProblem.BadCharacter => KelLocalizationManager.Instance.GetLocalText(TextKeys.BOARD_NAME_BAD_CHARACTER),
        NameProblem.BadEnds => KelLocalizationManager.Instance.GetLocalText(TextKeys.BOARD_NAME_BAD_ENDS),
        NameProblem.Reserved => KelLocalizationManager.Instance.GetLocalText(TextKeys.BOARD_NAME_RESERVED),
        _ => stem,
    };

    /// <summary>Whether a verdict is about the drawing as it is now, under the name it would be saved as (the name picks the cracks).</summary>
    private bool Fits(BoardVerdict verdict) => verdict.Version == _drawing.Grid.Version && (verdict.Cookie is null || verdict.Cookie.Name == FileName);

    // Whether a drawing can be carved does not hang on its name (the name only picks where the cracks run), so a
    // drawing just saved under a new name plays while its preview is worked out again.
    private bool CanPlayNow() => _verdict is { CanPlay: true } verdict && verdict.Version == _drawing.Grid.Version && !_drawing.IsDrawing;

    /// <summary>Starts working out the preview of the drawing as it is, off the main thread, when it changed.</summary>
    private void AskForPreview(EngineRuntime runtime)
    {
        if (_building || (_verdict is { } verdict && Fits(verdict)))
        {
            return;
        }

        var now = runtime.Clock.RealTime;
        if (_drawing.IsDrawing && now - _buildStartedAt < PreviewEvery)
        {
            return;
        }

        _building = true;
        _buildStartedAt = now;
        StartPreview(runtime, _drawing.Grid.Copy(), FileName);
    }

    // On its own, so the frames that start no preview make nothing for the work's closures to hold.
    private void StartPreview(EngineRuntime runtime, CoverageGrid copy, string name) =>
        Task.Run(() => BoardPreview.Build(copy, name)).ContinueWith(
            done => runtime.MainThread.Post(() => Finished(done)),
            TaskScheduler.Default);

    private void Finished(Task<BoardVerdict> done)
    {
        if (!IsAlive)
        {
            return;
        }

        _building = false;
        if (done.IsFaulted)
        {
            // The last good preview stays; the next change tries again.
            Log.Exception(done.Exception!.GetBaseException(), "The drawing board's preview failed");
            _verdict = (_verdict ?? new BoardVerdict(null, CookieRefusal.Unreadable, null, null, 0f, null, 0, -1)) with { Version = _drawing.Grid.Version };
            return;
        }

#pragma warning disable RS0030 // The task has finished: this only reads its answer.
        var verdict = done.Result;
#pragma warning restore RS0030
        _verdict = verdict;
        if (verdict.Picture is { } picture && _previewImage is not null)
        {
            _previewImage.SetPixels(picture);
        }
        else
        {
            _previewImage?.SetPixels(new uint[BoardPreview.PictureSize * BoardPreview.PictureSize]);
        }
    }

    /// <summary>Paints the grid into the canvas's picture when it changed: the drawing, its rim, thin parts red, a lasso's path.</summary>
    private void Repaint()
    {
        if (_drawingImage is null)
        {
            return;
        }

        var grid = _drawing.Grid;
        var lasso = _drawing.Tool == BoardTool.Lasso && _drawing.IsDrawing ? _drawing.Stroke.Count : 0;
        if (grid.Version == _paintedVersion && lasso == _paintedStroke && ReferenceEquals(_verdict, _paintedVerdict))
        {
            return;
        }

        _paintedVersion = grid.Version;
        _paintedStroke = lasso;
        _paintedVerdict = _verdict;
        BoardPainter.Paint(grid, _verdict?.ThinCells, lasso > 0 ? _drawing.Stroke : null, _drawingImage.Pixels);
        _drawingImage.Changed();
    }

    private void ShowState(InputState input)
    {
        var current = IsVerdictCurrent;
        var language = KelLocalizationManager.Instance.language;
        var status = (current, current ? _verdict : null, language);
        if (_statusText is not null && _statusShown != status)
        {
            _statusShown = status;
            _statusText.Text = !current ? KelLocalizationManager.Instance.GetLocalText(TextKeys.BOARD_BAKING) : StatusOf(_verdict!);
        }

        if (_playButton is not null)
        {
            _playButton.Interactable = CanPlayNow();
        }

        if (_saveButton is not null)
        {
            _saveButton.Interactable = !_drawing.Grid.IsEmpty;
        }

        if (_undoButton is not null)
        {
            _undoButton.Interactable = _drawing.CanUndo;
        }

        if (_redoButton is not null)
        {
            _redoButton.Interactable = _drawing.CanRedo;
        }

        if (_hintText is not null)
        {
            var device = input.LastDevice;
            _hintText.GameObject.SetActive(device != InputDevice.Pointer && !IsNaming && !IsAskingToLeave);
            if (_hintShown != (device, language))
            {
                _hintShown = (device, language);
                _hintText.Text = KelLocalizationManager.Instance.GetLocalText(device == InputDevice.Gamepad ? TextKeys.BOARD_HINT_PAD : TextKeys.BOARD_HINT_KEYS);
            }
        }
    }

    private static string StatusOf(BoardVerdict verdict)
    {
        if (verdict.CanPlay)
        {
            // A drawing thickened to be carved says so; its thin cells are red on the canvas.
            return ScreenText.Format(verdict.ThinCells is null ? TextKeys.BOARD_READY : TextKeys.BOARD_THICKENED, verdict.Cells);
        }

        return verdict.Refusal switch
        {
            CookieRefusal.Empty when verdict.Svg is null => KelLocalizationManager.Instance.GetLocalText(TextKeys.BOARD_EMPTY),
            CookieRefusal.TooThin => ScreenText.Format(TextKeys.BOARD_TOO_THIN, (int)MathF.Round(verdict.ThinShare * 100f)),
            _ => ScreenText.Format(TextKeys.BOARD_REFUSED, ReasonOf(verdict.Message)),
        };
    }

    /// <summary>A refusal without the file name it starts with.</summary>
    private static string ReasonOf(string? message)
    {
        if (message is null)
        {
            return string.Empty;
        }

        var cut = message.IndexOf(": ", StringComparison.Ordinal);
        return cut >= 0 ? message[(cut + 2)..] : message;
    }

    private void ShowTools()
    {
        Highlight(_penButton, _drawing.Tool == BoardTool.Pen);
        Highlight(_lassoButton, _drawing.Tool == BoardTool.Lasso);
        Highlight(_eraserButton, _drawing.Tool == BoardTool.Eraser);
    }

    private static void Highlight(Button? button, bool chosen)
    {
        if (button is null)
        {
            return;
        }

        var face = button.Transform.GetChild(0).GameObject.GetComponent<Image>();
        var lip = button.GameObject.GetComponent<Image>();
        if (face is not null && lip is not null)
        {
            face.Color = chosen ? Palette.Strawberry : Palette.Caramel;
            lip.Color = chosen ? Palette.StrawberryDark : Palette.CaramelDark;
        }
    }

    private void ShowSymmetry()
    {
        if (_symmetryText is null)
        {
            return;
        }

        var key = _drawing.Symmetry switch
        {
            Symmetry.LeftRight => TextKeys.BOARD_MIRROR_LEFT_RIGHT,
            Symmetry.FourWay => TextKeys.BOARD_MIRROR_FOUR,
            Symmetry.Radial6 => TextKeys.BOARD_MIRROR_SIX,
            Symmetry.Radial8 => TextKeys.BOARD_MIRROR_EIGHT,
            _ => TextKeys.BOARD_MIRROR_NONE,
        };
        _symmetryText.Text = KelLocalizationManager.Instance.GetLocalText(key);
    }
}

/// <summary>The board's canvas: hands the pointer's press, drag and release over it to the board.</summary>
public sealed class BoardCanvas : Component, IPointerHandler
{
    [EditorField]
    internal ScreenBoard? _screen;

    void IPointerHandler.OnPointerDown(in UiPointerEvent pointer) => _screen?.PointerDown(pointer.Position);

    void IPointerHandler.OnPointerDrag(in UiPointerEvent pointer) => _screen?.PointerDrag(pointer.Position);

    void IPointerHandler.OnPointerUp(in UiPointerEvent pointer) => _screen?.PointerUp(pointer.Position);

    protected override void OnCreate() => RectTransform.Of(GameObject);
}
