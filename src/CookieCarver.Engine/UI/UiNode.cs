namespace CookieCarver.Engine.UI;

/// <summary>One element as a walk of its canvas finds it: where it is and what its ancestors make of it.</summary>
public readonly struct UiNode
{
    public UiNode(RectTransform element, UiRect rect, UiMapping mapping, float opacity, float shade, bool interactable, bool blocksPointer, float scaleFactor, int sortOrder)
    {
        Element = element;
        Rect = rect;
        Mapping = mapping;
        Opacity = opacity;
        Shade = shade;
        Interactable = interactable;
        BlocksPointer = blocksPointer;
        ScaleFactor = scaleFactor;
        SortOrder = sortOrder;
    }

    public RectTransform Element { get; }

    /// <summary>The laid-out rectangle in pixels, before scales.</summary>
    public UiRect Rect { get; }

    /// <summary>From layout pixels to screen pixels (the scales of the element and its ancestors).</summary>
    public UiMapping Mapping { get; }

    public UiRect ScreenRect => Mapping.Apply(Rect);

    /// <summary>The product of every group opacity above and on the element (the element's own graphic not included).</summary>
    public float Opacity { get; }

    /// <summary>Darkening from pressed and disabled buttons above and on the element (1 is none).</summary>
    public float Shade { get; }

    public bool Interactable { get; }

    public bool BlocksPointer { get; }

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor { get; }

    public int SortOrder { get; }
}
