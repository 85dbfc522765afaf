using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using CookieCarver.Engine.Tweening;

namespace CookieCarver.Engine.UI;

/// <summary>
/// Something drawn on a canvas: a colour, an opacity of its own (multiplied with the colour's and the groups'),
/// and whether it catches the pointer.
/// </summary>
public abstract class Graphic : Component, IFadeable
{
    [EditorField]
    private Color _color = Color.White;

    [EditorField]
    private float _opacity = 1f;

    [EditorField]
    private bool _raycastTarget;

    protected Graphic(bool raycastTarget) => _raycastTarget = raycastTarget;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>0 is invisible, 1 as opaque as <see cref="Color"/> says.</summary>
    public float Opacity
    {
        get => _opacity;
        set => _opacity = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the pointer stops here (and reaches the buttons on this object or above it).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    public RectTransform Rect => RectTransform.Of(GameObject);

    protected override void OnCreate() => RectTransform.Of(GameObject);
}
