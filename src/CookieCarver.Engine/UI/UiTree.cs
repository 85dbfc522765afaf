using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.UI;

/// <summary>
/// Lays out and walks the interface: every active root canvas in sort order, each tree in sibling order.
/// Inactive objects, and objects without a rectangle, are skipped with everything below them.
/// </summary>
public static class UiTree
{
    /// <summary>
    /// One list per thread, created on first use; the next call on that thread refills it, so
    /// callers should not hold on to the result.
    /// </summary>
    [ThreadStatic]
    private static List<Canvas>? _canvases;

    /// <summary>The runtime's root canvases in drawing order, in a list reused between calls.</summary>
    public static List<Canvas> Canvases(EngineRuntime runtime)
    {
        var list = _canvases ??= new List<Canvas>();
        CanvasRegistry.Collect(runtime, list);
        return list;
    }

    /// <summary>Visits every element of every canvas of the runtime, in drawing order.</summary>
    public static void Walk(EngineRuntime runtime, IUiVisitor visitor)
    {
        var canvases = Canvases(runtime);
        for (var i = 0; i < canvases.Count; i++)
        {
            Walk(canvases[i], visitor);
        }
    }

    /// <summary>Visits every element of one canvas, in drawing order.</summary>
    public static void Walk(Canvas canvas, IUiVisitor visitor)
    {
        var root = canvas.GameObject.GetComponent<RectTransform>();
        if (root is null || !canvas.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var scaleFactor = canvas.ScaleFactor;
        var rect = canvas.PixelRect;
        var state = new Inherited(1f, 1f, true, true);
        state = ApplyGroup(root.GameObject, state);
        state = state with { Shade = state.Shade * root.FeedbackShade };
        var node = new UiNode(root, rect, UiMapping.Identity, state.Opacity, state.Shade, state.Interactable, state.BlocksPointer, scaleFactor, canvas.SortOrder);
        visitor.Visit(node);
        if (visitor.EntersChildrenOf(node))
        {
            VisitChildren(root, rect, UiMapping.Identity, state, scaleFactor, canvas.SortOrder, visitor);
        }
    }

    /// <summary>
    /// Visits <paramref name="element"/> laid out in <paramref name="rect"/> and everything under it, as if it
    /// stood alone: no scale of its own or above, no shade, and the group opacity given (full unless said). A
    /// renderer draws a look this way once.
    /// </summary>
    public static void WalkAlone(RectTransform element, UiRect rect, float scaleFactor, IUiVisitor visitor, float opacity = 1f)
    {
        var state = new Inherited(opacity, 1f, true, true);
        var node = new UiNode(element, rect, UiMapping.Identity, state.Opacity, state.Shade, state.Interactable, state.BlocksPointer, scaleFactor, 0);
        visitor.Visit(node);
        VisitChildren(element, rect, UiMapping.Identity, state, scaleFactor, 0, visitor);
    }

    private static void VisitChildren(RectTransform parent, UiRect parentRect, UiMapping parentMapping, Inherited state, float scaleFactor, int sortOrder, IUiVisitor visitor)
    {
        parent.GameObject.GetComponent<GridLayout>()?.Arrange();
        var transform = parent.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            if (!child.ActiveSelf || !child.IsAlive)
            {
                continue;
            }

            var element = child.GetComponent<RectTransform>();
            if (element is null)
            {
                continue;
            }

            var rect = element.Compute(parentRect, scaleFactor, out var pivotPoint);
            var mapping = element.MappingFrom(parentMapping, pivotPoint);
            var own = ApplyGroup(child, state);
            own = own with { Shade = own.Shade * element.FeedbackShade };
            var node = new UiNode(element, rect, mapping, own.Opacity, own.Shade, own.Interactable, own.BlocksPointer, scaleFactor, sortOrder);
            visitor.Visit(node);
            if (visitor.EntersChildrenOf(node))
            {
                VisitChildren(element, rect, mapping, own, scaleFactor, sortOrder, visitor);
            }
        }
    }

    private static Inherited ApplyGroup(GameObject gameObject, Inherited state)
    {
        var group = gameObject.GetComponent<CanvasGroup>();
        if (group is null || !group.Enabled)
        {
            return state;
        }

        // Opacities multiply and flags must all agree: 0.5 inside 0.5 gives 0.25, and a blocked
        // parent cannot be re-enabled below. A group that ignores its parents starts afresh with
        // 0.5, yet still keeps the inherited shade.
        return group.IgnoreParentGroups
            ? new Inherited(group.Opacity, state.Shade, group.Interactable, group.BlocksPointer)
            : new Inherited(state.Opacity * group.Opacity, state.Shade, state.Interactable && group.Interactable, state.BlocksPointer && group.BlocksPointer);
    }

    private readonly record struct Inherited(float Opacity, float Shade, bool Interactable, bool BlocksPointer);
}
