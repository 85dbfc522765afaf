using System.Numerics;
using CookieCarver.Engine.UI;

namespace CookieCarver.Game.UI;

/// <summary>Screen points (pixels, origin bottom left) turned into interface placements.</summary>
public static class UiPlacement
{
    /// <summary>
    /// The anchored position that puts <paramref name="element"/>'s pivot on <paramref name="screenPoint"/>,
    /// for an element with both anchors at one point of its parent.
    /// </summary>
    public static Vector2 AnchoredPositionFor(RectTransform element, Vector2 screenPoint)
    {
        var parent = element.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (parent is null)
        {
            return screenPoint;
        }

        var parentRect = parent.ScreenRect;
        var anchor = parentRect.Min + (parentRect.Size * element.AnchorMin);
        var unitsPerPixel = parent.Size.X > 0f && parentRect.Width > 0f ? parent.Size.X / parentRect.Width : 1f;
        return (screenPoint - anchor) * unitsPerPixel;
    }
}
