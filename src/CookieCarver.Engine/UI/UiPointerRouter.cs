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
    private readonly List<Candidate> _candidates = new();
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
        Candidate? hit = null;
        for (var i = _candidates.Count - 1; i >= 0; i--)
        {
            var candidate = _candidates[i];
            if (candidate.Graphic is Image image ? image.Hits(candidate.ScreenRect, point) : candidate.ScreenRect.Contains(point))
            {
                hit = candidate;
                break;
            }
        }

        _candidates.Clear();
        IsPointerOverUi = hit is not null;
        HitObject = hit?.Element.GameObject;
        var handler = hit is { Interactable: true } found ? FindHandler(found.Element) : null;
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

    void IUiVisitor.Visit(in UiNode node)
    {
        if (!node.BlocksPointer)
        {
            return;
        }

        var components = node.Element.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { RaycastTarget: true } graphic && graphic.IsActiveAndEnabled)
            {
                _candidates.Add(new Candidate(node.Element, graphic, node.ScreenRect, node.Interactable));
                return;
            }
        }
    }

    /// <summary>The first enabled handler on the element or above it; none when that one does not take the pointer now.</summary>
    private static IPointerHandler? FindHandler(RectTransform element)
    {
        for (var t = element.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerHandler handler && components[i].IsActiveAndEnabled)
                {
                    return handler.IsInteractable ? handler : null;
                }
            }

            if (t.GameObject.GetComponent<Canvas>() is { IsRootCanvas: true })
            {
                break;
            }
        }

        return null;
    }

    private readonly record struct Candidate(RectTransform Element, Graphic Graphic, UiRect ScreenRect, bool Interactable);
}
