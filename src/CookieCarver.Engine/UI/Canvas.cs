using System.Numerics;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.UI;

/// <summary>
/// The root of a piece of interface. Its rectangle is the whole screen; its children are laid out in
/// canvas units, designed at <see cref="ReferenceResolution"/> (720 × 1280) and scaled to the window by
/// <see cref="ScaleMode"/> (by default so that the whole reference area fits). Canvases are drawn, and hit,
/// in <see cref="SortOrder"/>; equal orders keep the order in which they were enabled.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(720f, 1280f);

    [EditorField]
    private int _sortOrder;

    [EditorField]
    private Vector2 _referenceResolution = DefaultReferenceResolution;

    [EditorField]
    private CanvasScaleMode _scaleMode = CanvasScaleMode.Expand;

    [EditorField]
    private float _match;

    public int SortOrder
    {
        get => _sortOrder;
        set => _sortOrder = value;
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = new Vector2(MathF.Max(1f, value.X), MathF.Max(1f, value.Y));
    }

    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set => _scaleMode = value;
    }

    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 follows the width, 1 the height, 0.5 halfway.</summary>
    public float Match
    {
        get => _match;
        set => _match = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The window in pixels.</summary>
    public Vector2 PixelSize
    {
        get
        {
            var runtime = EngineRuntime.Current;
            return runtime is null ? _referenceResolution : new Vector2(MathF.Max(1, runtime.ScreenWidth), MathF.Max(1, runtime.ScreenHeight));
        }
    }

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor => ComputeScaleFactor(PixelSize, _referenceResolution, _scaleMode, _match);

    /// <summary>The window in canvas units (the reference size along the matched side).</summary>
    public Vector2 UnitSize => PixelSize / ScaleFactor;

    /// <summary>The canvas's rectangle: the whole window, in pixels.</summary>
    public UiRect PixelRect
    {
        get
        {
            var size = PixelSize;
            return new UiRect(0f, 0f, size.X, size.Y);
        }
    }

    public static float ComputeScaleFactor(Vector2 pixels, Vector2 reference, CanvasScaleMode mode, float match)
    {
        var widthRatio = pixels.X / MathF.Max(1f, reference.X);
        var heightRatio = pixels.Y / MathF.Max(1f, reference.Y);
        var factor = mode switch
        {
            CanvasScaleMode.ConstantPixelSize => 1f,
            CanvasScaleMode.MatchWidthOrHeight => MathF.Pow(2f, float.Lerp(MathF.Log2(widthRatio), MathF.Log2(heightRatio), Math.Clamp(match, 0f, 1f))),
            _ => MathF.Min(widthRatio, heightRatio),
        };
        return factor > 0f && float.IsFinite(factor) ? factor : 1f;
    }

    /// <summary>Makes a live canvas object at the scene root, with its rectangle.</summary>
    public static Canvas Create(string name, int sortOrder = 0)
    {
        var gameObject = new GameObject(name);
        gameObject.AddComponent<RectTransform>();
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    protected override void OnCreate()
    {
        if (GameObject.GetComponent<RectTransform>() is null)
        {
            GameObject.AddComponent<RectTransform>();
        }
    }

    protected override void OnEnable() => CanvasRegistry.Add(this);

    protected override void OnDisable() => CanvasRegistry.Remove(this);

    protected override void OnDestroy() => CanvasRegistry.Remove(this);

    internal EngineRuntime? Runtime { get; set; }

    /// <summary>True when this canvas is the top of its tree (a canvas under another canvas is part of it).</summary>
    internal bool IsRootCanvas
    {
        get
        {
            for (var p = Transform.Parent; p is not null; p = p.Parent)
            {
                if (p.GameObject.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }

            return true;
        }
    }
}
