using System.Numerics;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.UI;

/// <summary>
/// The rectangle of an interface object, relative to its parent's rectangle. Anchors are fractions of the
/// parent (0,0 bottom left, 1,1 top right); the pivot is a fraction of this rectangle; the anchored position
/// (the pivot's offset from the anchor point) and the size delta (size beyond the anchors' span) are in
/// canvas units. The anchored position lives in the transform's local x and y, so position tweens on the
/// transform move interface objects too; the transform's local scale scales the element about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    [EditorField]
    private Vector2 _anchorMin = new(0.5f, 0.5f);

    [EditorField]
    private Vector2 _anchorMax = new(0.5f, 0.5f);

    [EditorField]
    private Vector2 _pivot = new(0.5f, 0.5f);

    [EditorField]
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    /// <summary>The pivot's offset from the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>Size beyond the span of the anchors, in canvas units (the size itself for point anchors).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>Extra scale that widgets apply for feedback (a held button shrinks) without touching the transform.</summary>
    internal float FeedbackScale { get; set; } = 1f;

    /// <summary>Extra darkening that widgets apply for feedback; multiplies down the tree.</summary>
    internal float FeedbackShade { get; set; } = 1f;

    /// <summary>Both anchors at one point (fractions of the parent), with a size in canvas units.</summary>
    public RectTransform SetAnchor(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _sizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public RectTransform Stretch(float inset = 0f) => Stretch(new Vector4(inset));

    /// <summary>Fills the parent, inset by left, bottom, right and top (x, y, z, w) canvas units.</summary>
    public RectTransform Stretch(Vector4 insets)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(insets.X + insets.Z), -(insets.Y + insets.W));
        AnchoredPosition = new Vector2((insets.X - insets.Z) * 0.5f, (insets.Y - insets.W) * 0.5f);
        return this;
    }

    /// <summary>The canvas this element is drawn on; none when it is not under one.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var canvas = t.GameObject.GetComponent<Canvas>();
                if (canvas is not null && canvas.IsRootCanvas)
                {
                    return canvas;
                }
            }

            return null;
        }
    }

    /// <summary>The laid-out rectangle in pixels, before any scale of this element or its ancestors.</summary>
    public UiRect Rect
    {
        get
        {
            ResolvePlacement(out var rect, out _, out _);
            return rect;
        }
    }

    /// <summary>Where the element is on the screen, in pixels (origin bottom left), with every scale applied.</summary>
    public UiRect ScreenRect
    {
        get
        {
            ResolvePlacement(out var rect, out var mapping, out _);
            return mapping.Apply(rect);
        }
    }

    /// <summary>The screen rectangle without this element's own feedback shrink (a held button keeps its full hit area).</summary>
    internal UiRect ScreenRectUnpressed()
    {
        var feedback = FeedbackScale;
        FeedbackScale = 1f;
        var rect = ScreenRect;
        FeedbackScale = feedback;
        return rect;
    }

    /// <summary>The rectangle's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            ResolvePlacement(out var rect, out _, out var scaleFactor);
            return rect.Size / scaleFactor;
        }
    }

    /// <summary>Lays this element out inside its parent's rectangle and returns where its pivot is.</summary>
    internal UiRect Compute(UiRect parent, float scaleFactor, out Vector2 pivotPoint)
    {
        var anchorLow = parent.Min + (parent.Size * _anchorMin);
        var anchorHigh = parent.Min + (parent.Size * _anchorMax);
        var span = anchorHigh - anchorLow;
        var size = span + (_sizeDelta * scaleFactor);
        pivotPoint = anchorLow + (span * _pivot) + (AnchoredPosition * scaleFactor);
        var min = pivotPoint - (size * _pivot);
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    internal Vector2 VisualScale
    {
        get
        {
            var s = Transform.LocalScale;
            return new Vector2(s.X, s.Y) * FeedbackScale;
        }
    }

    /// <summary>This element's mapping: its parent's, scaled about this element's pivot.</summary>
    internal UiMapping MappingFrom(UiMapping parentMapping, Vector2 pivotPoint) =>
        parentMapping.ScaledAbout(pivotPoint, VisualScale);

    /// <summary>Walks up to the canvas (O(depth)) for an answer that is right even in the middle of a frame.</summary>
    internal void ResolvePlacement(out UiRect rect, out UiMapping mapping, out float scaleFactor)
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas)
        {
            rect = canvas.PixelRect;
            mapping = UiMapping.Identity;
            scaleFactor = canvas.ScaleFactor;
            return;
        }

        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        UiRect parentRect;
        UiMapping parentMapping;
        if (parent is null)
        {
            var runtime = EngineRuntime.Current;
            parentRect = new UiRect(0f, 0f, runtime?.ScreenWidth ?? 720, runtime?.ScreenHeight ?? 1280);
            parentMapping = UiMapping.Identity;
            scaleFactor = 1f;
        }
        else
        {
            parent.ResolvePlacement(out parentRect, out parentMapping, out scaleFactor);
            parent.GameObject.GetComponent<GridLayout>()?.Arrange();
        }

        rect = Compute(parentRect, scaleFactor, out var pivotPoint);
        mapping = MappingFrom(parentMapping, pivotPoint);
    }

    /// <summary>Adds a rectangle to <paramref name="gameObject"/> unless it has one.</summary>
    public static RectTransform Of(GameObject gameObject) =>
        gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
}
