using System.Numerics;

namespace CookieCarver.Engine.UI;

/// <summary>
/// What the pointer would land on: the elements that catch it, gathered in drawing order, and the search for
/// the topmost one under a point and for the handler that would take its press. The pointer router and the
/// focus navigator ask the same questions, so a focused button is always one a tap could reach.
/// </summary>
internal static class UiHitTest
{
    /// <summary>Adds the node when a raycast-target graphic on it catches the pointer.</summary>
    public static void Collect(in UiNode node, List<UiHitCandidate> into)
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
                into.Add(new UiHitCandidate(node.Element, graphic, node.ScreenRect, node.Interactable));
                return;
            }
        }
    }

    /// <summary>The last drawn candidate under the point; false when the point is over none.</summary>
    public static bool Topmost(List<UiHitCandidate> candidates, Vector2 point, out UiHitCandidate hit)
    {
        for (var i = candidates.Count - 1; i >= 0; i--)
        {
            var candidate = candidates[i];
            if (candidate.Graphic is Image image ? image.Hits(candidate.ScreenRect, point) : candidate.ScreenRect.Contains(point))
            {
                hit = candidate;
                return true;
            }
        }

        hit = default;
        return false;
    }

    /// <summary>The first enabled handler on the element or above it; none when that one does not take the pointer now.</summary>
    public static IPointerHandler? FindHandler(RectTransform element)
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
}

/// <summary>An element that catches the pointer, with where it is on screen and whether its groups let it react.</summary>
internal readonly record struct UiHitCandidate(RectTransform Element, Graphic Graphic, UiRect ScreenRect, bool Interactable);
