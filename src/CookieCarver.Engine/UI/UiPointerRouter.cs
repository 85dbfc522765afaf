using CookieCarver.Engine.Input;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.UI;

/// <summary>
/// Gives the frame's pointer to the interface. The topmost element under the pointer wins: the highest canvas
/// sort order, then the last drawn (a later sibling above an earlier one, a child above its parent). Only
/// graphics marked as raycast targets catch the pointer; a group that does not block lets it through, a group
/// that is not interactable swallows it without a reaction; inactive objects never see it. A click is a press
/// and a release on the same handler. Install it with <c>runtime.PointerRouter = new UiPointerRouter(runtime)</c>.
/// </summary>
public sealed class UiPointerRouter : IPointerRouter, IUiVisitor
{
    private readonly EngineRuntime _runtime;
    private readonly List<UiHitCandidate> _candidates = new();
    private IPointerHandler? _pressed;

    public UiPointerRouter(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>True when the pointer is over an element that catches it, so gameplay should leave this touch alone.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>True from a press that landed on the interface until (and including) the frame of its release.</summary>
    public bool PressStartedOnUi { get; private set; }

    /// <summary>The object that caught the pointer this frame; none when the pointer is over no element.</summary>
    public GameObject? HitObject { get; private set; }

    /// <summary>The handler that received the current press, while the pointer is held.</summary>
    public IPointerHandler? PressedHandler => _pressed;

    /// <summary>Whether the runtime's router has the pointer over the interface (false without a router of this kind).</summary>
    public static bool IsOverUi(EngineRuntime runtime) =>
        runtime.PointerRouter is UiPointerRouter router && (router.IsPointerOverUi || router.PressStartedOnUi);

    public void Route(InputState input)
    {
        if (!input.PointerHeld && !input.PointerReleased)
        {
            PressStartedOnUi = false;
        }

        var point = input.PointerPosition;
        _candidates.Clear();
        UiTree.Walk(_runtime, this);
        var over = UiHitTest.Topmost(_candidates, point, out var hit);
        _candidates.Clear();
        IsPointerOverUi = over;
        HitObject = over ? hit.Element.GameObject : null;
        var handler = over && hit.Interactable ? UiHitTest.FindHandler(hit.Element) : null;
        var pointer = new UiPointerEvent(point, HitObject);

        if (_pressed is Component { IsAlive: false } or Component { IsActiveAndEnabled: false })
        {
            _pressed = null;
        }

        if (input.PointerPressed)
        {
            PressStartedOnUi = IsPointerOverUi;
            _pressed = handler;
            _pressed?.OnPointerDown(pointer);
        }
        else if (input.PointerHeld)
        {
            _pressed?.OnPointerDrag(pointer);
        }

        if (input.PointerReleased)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed is not null)
            {
                pressed.OnPointerUp(pointer);
                if (ReferenceEquals(pressed, handler) && pressed.IsInteractable)
                {
                    pressed.OnPointerClick(pointer);
                }
            }
        }
    }

    void IUiVisitor.Visit(in UiNode node) => UiHitTest.Collect(node, _candidates);
}
