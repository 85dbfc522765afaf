using System.Numerics;
using CookieCarver.Engine.Input;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.UI;

/// <summary>
/// The keyboard's and the gamepad's way through the interface: one focused element at a time, among those a tap
/// could reach now (interactable, shown, not covered by a popup at their middle), so the screen on top and its
/// overlays decide what can be focused. Tab and Shift+Tab go round in reading order; the d-pad, and outside
/// play the arrows and the stick, go to the nearest element in that direction, stepping on while held;
/// Enter, Space or the south button presses. The first of these presses with nothing focused only shows the
/// ring, on the screen's main button. When the focused element goes away (its screen closed), the focus comes
/// back on the next screen's main button; using the pointer drops it.
/// Install it with <c>runtime.FocusRouter = new UiFocusNavigator(runtime)</c>.
/// </summary>
public sealed class UiFocusNavigator : IFocusRouter, IUiVisitor
{
    // Out of line, sideways distance counts this many times the distance straight ahead.
    private const float SidewaysWeight = 2f;

    // A held arrow, d-pad or stick steps again after this long, then at this pace.
    private const double RepeatDelay = 0.45;
    private const double RepeatEvery = 0.12;

    private const GamepadButtons StickDirections = GamepadButtons.StickUp | GamepadButtons.StickDown | GamepadButtons.StickLeft | GamepadButtons.StickRight;

    private static readonly (Command Command, Key Key, GamepadButtons Buttons)[] Directions =
    [
        (Command.Up, Key.Up, GamepadButtons.DPadUp | GamepadButtons.StickUp),
        (Command.Down, Key.Down, GamepadButtons.DPadDown | GamepadButtons.StickDown),
        (Command.Left, Key.Left, GamepadButtons.DPadLeft | GamepadButtons.StickLeft),
        (Command.Right, Key.Right, GamepadButtons.DPadRight | GamepadButtons.StickRight),
    ];

    private readonly EngineRuntime _runtime;
    private readonly List<UiHitCandidate> _candidates = new();
    private readonly List<Target> _found = new();
    private readonly List<Target> _targets = new();
    private IFocusTarget? _focused;
    private bool _restore;
    private Command _heldDirection;
    private double _repeatAt;

    public UiFocusNavigator(EngineRuntime runtime) => _runtime = runtime;

    private enum Command
    {
        None,
        Next,
        Previous,
        Up,
        Down,
        Left,
        Right,
        Confirm,
    }

    /// <summary>The focused element; none until a key or a button asks for the focus.</summary>
    public IFocusTarget? Focused => _focused is Component { IsAlive: false } ? null : _focused;

    /// <summary>The focused element's object, for the window's focus ring.</summary>
    public GameObject? FocusedObject => (Focused as Component)?.GameObject;

    /// <summary>Where the focused element was on screen when the focus last looked.</summary>
    public UiRect FocusedRect { get; private set; }

    /// <summary>
    /// While it answers true the game aims with the stick and the arrow keys, which then leave the focus alone, and
    /// carves with the south button and Space, which press only an element already focused; Tab and the d-pad
    /// still move the focus, and it does not come back by itself.
    /// </summary>
    public Func<bool>? FreeAim { get; set; }

    /// <summary>True from a press of the south button or Space that the interface took until it is released, so the needle leaves it alone.</summary>
    public bool ConfirmTaken { get; private set; }

    /// <summary>The elements the focus can reach, in reading order, as the focus last looked.</summary>
    public int ReachableCount => _targets.Count;

    /// <summary>Puts the focus on an element (none drops it).</summary>
    public void Focus(IFocusTarget? target)
    {
        _focused = target;
        _restore = false;
    }

    public void Route(InputState input)
    {
        var pad = input.Gamepad;
        if (ConfirmTaken && !pad.IsHeld(GamepadButtons.South) && !input.IsKeyHeld(Key.Space))
        {
            ConfirmTaken = false;
        }

        if (input.PointerUsed)
        {
            Focus(null);
            return;
        }

        var freeAim = FreeAim?.Invoke() ?? false;
        var command = ReadCommand(input, freeAim, _focused is null, out var taken);
        if (_focused is null && command == Command.None && (!_restore || freeAim))
        {
            return;
        }

        Collect();
        if (_focused is not null && IndexOf(_focused) < 0)
        {
            _focused = null;
            _restore = true;
        }

        if (_focused is null)
        {
            if (command == Command.None && (!_restore || freeAim))
            {
                return;
            }

            var first = DefaultTarget();
            if (first < 0)
            {
                // Asked for while a screen is still coming up: the ring appears as soon as it can.
                _restore = true;
                return;
            }

            // The press that brings the ring back only shows where it is.
            Place(first);
            _restore = false;
            ConfirmTaken |= command == Command.Confirm && taken;
            return;
        }

        var at = IndexOf(_focused);
        switch (command)
        {
            case Command.Next:
                Place((at + 1) % _targets.Count);
                break;
            case Command.Previous:
                Place((at + _targets.Count - 1) % _targets.Count);
                break;
            case Command.Up:
                Step(at, Vector2.UnitY);
                break;
            case Command.Down:
                Step(at, -Vector2.UnitY);
                break;
            case Command.Left:
                Step(at, -Vector2.UnitX);
                break;
            case Command.Right:
                Step(at, Vector2.UnitX);
                break;
            case Command.Confirm:
                ConfirmTaken |= taken;
                FocusedRect = _targets[at].Rect;
                _focused.PressByFocus();
                break;
            default:
                FocusedRect = _targets[at].Rect;
                break;
        }
    }

    void IUiVisitor.Visit(in UiNode node)
    {
        UiHitTest.Collect(node, _candidates);
        if (!node.Interactable || node.Opacity <= 0.01f)
        {
            return;
        }

        var components = node.Element.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IFocusTarget { CanFocus: true } target && components[i].IsActiveAndEnabled)
            {
                _found.Add(new Target(target, node.ScreenRect, _found.Count));
                return;
            }
        }
    }

    private Command ReadCommand(InputState input, bool freeAim, bool nothingFocused, out bool taken)
    {
        var pad = input.Gamepad;
        taken = false;
        if (input.WasKeyPressed(Key.Tab))
        {
            return input.IsKeyHeld(Key.Shift) ? Command.Previous : Command.Next;
        }

        if (input.WasKeyPressed(Key.Enter))
        {
            return Command.Confirm;
        }

        // The south button and Space also carve: while aiming they press only what is already focused.
        if (pad.WasPressed(GamepadButtons.South) || input.WasKeyPressed(Key.Space))
        {
            taken = true;
            return freeAim && nothingFocused ? Command.None : Command.Confirm;
        }

        var held = HeldDirection(input, freeAim, out var pressed);
        var now = _runtime.Clock.RealTime;
        if (held == Command.None)
        {
            _heldDirection = Command.None;
            return Command.None;
        }

        if (pressed || held != _heldDirection)
        {
            _heldDirection = held;
            _repeatAt = now + RepeatDelay;
            return held;
        }

        if (now >= _repeatAt)
        {
            _repeatAt = now + RepeatEvery;
            return held;
        }

        return Command.None;
    }

    /// <summary>The first way an arrow, the d-pad or the stick is held; the arrows and the stick only while the game is not aiming with them.</summary>
    private static Command HeldDirection(InputState input, bool freeAim, out bool pressed)
    {
        for (var i = 0; i < Directions.Length; i++)
        {
            var (command, key, buttons) = Directions[i];
            if (freeAim)
            {
                buttons &= ~StickDirections;
            }

            var keyHeld = !freeAim && input.IsKeyHeld(key);
            if (keyHeld || input.Gamepad.IsHeld(buttons))
            {
                pressed = (!freeAim && input.WasKeyPressed(key)) || input.Gamepad.WasPressed(buttons);
                return command;
            }
        }

        pressed = false;
        return Command.None;
    }

    /// <summary>Finds what the focus can reach now, in reading order: top row first, each row left to right.</summary>
    private void Collect()
    {
        _candidates.Clear();
        _found.Clear();
        _targets.Clear();
        UiTree.Walk(_runtime, this);
        var screen = new UiRect(0f, 0f, _runtime.ScreenWidth, _runtime.ScreenHeight);
        for (var i = 0; i < _found.Count; i++)
        {
            var target = _found[i];
            var middle = target.Rect.Center;
            if (!screen.Contains(middle)
                || !UiHitTest.Topmost(_candidates, middle, out var hit)
                || !hit.Interactable
                || !ReferenceEquals(UiHitTest.FindHandler(hit.Element), target.Element))
            {
                continue;
            }

            // Insertion keeps the sort free of allocations; there are a dozen elements at most.
            var at = _targets.Count;
            while (at > 0 && ReadsBefore(target.Rect, _targets[at - 1].Rect))
            {
                at--;
            }

            _targets.Insert(at, target);
        }

        _candidates.Clear();
        _found.Clear();
    }

    private static bool ReadsBefore(UiRect a, UiRect b)
    {
        var sameRow = MathF.Abs(a.Center.Y - b.Center.Y) <= MathF.Min(a.Height, b.Height) * 0.5f;
        return sameRow ? a.Center.X < b.Center.X : a.Center.Y > b.Center.Y;
    }

    private int IndexOf(IFocusTarget target)
    {
        for (var i = 0; i < _targets.Count; i++)
        {
            if (ReferenceEquals(_targets[i].Element, target))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// The main button drawn last (several screens may each have one; the one on top wins), or else the first
    /// element in reading order; −1 when nothing is reachable.
    /// </summary>
    private int DefaultTarget()
    {
        var best = -1;
        for (var i = 0; i < _targets.Count; i++)
        {
            if (_targets[i].Element.IsDefaultFocus && (best < 0 || _targets[i].Order > _targets[best].Order))
            {
                best = i;
            }
        }

        return best >= 0 ? best : _targets.Count > 0 ? 0 : -1;
    }

    /// <summary>
    /// The nearest element ahead whose side-to-side extent overlaps the focused one's (a row or column it shares);
    /// failing that, the nearest within 45 degrees of the direction. At the edge the focus stays.
    /// </summary>
    private void Step(int from, Vector2 direction)
    {
        var origin = _targets[from].Rect;
        var best = -1;
        var bestInLine = false;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _targets.Count; i++)
        {
            if (i == from)
            {
                continue;
            }

            var rect = _targets[i].Rect;
            var offset = rect.Center - origin.Center;
            var ahead = Vector2.Dot(offset, direction);
            var sideways = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            if (ahead <= 1f)
            {
                continue;
            }

            var inLine = direction.X == 0f
                ? rect.Left < origin.Right && rect.Right > origin.Left
                : rect.Bottom < origin.Top && rect.Top > origin.Bottom;
            if (!inLine && sideways > ahead)
            {
                continue;
            }

            var score = inLine ? ahead : ahead + (SidewaysWeight * sideways);
            if ((inLine && !bestInLine) || (inLine == bestInLine && score < bestScore))
            {
                best = i;
                bestInLine = inLine;
                bestScore = score;
            }
        }

        Place(best >= 0 ? best : from);
    }

    private void Place(int index)
    {
        _focused = _targets[index].Element;
        FocusedRect = _targets[index].Rect;
    }

    /// <summary>A reachable element: where it is, and its place in drawing order (higher is drawn later, on top).</summary>
    private readonly record struct Target(IFocusTarget Element, UiRect Rect, int Order);
}
