using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.UI;

/// <summary>
/// A bar with a value from 0 to 1: the fill's rectangle spans that share of the slider from the left, and the
/// handle (if any) sits at that point. Display only unless <see cref="Interactable"/> is set, when dragging
/// along it sets the value.
/// </summary>
public sealed class Slider : Component, IPointerHandler
{
    [EditorField]
    private float _value;

    [EditorField]
    private RectTransform? _fillRect;

    [EditorField]
    private RectTransform? _handleRect;

    [EditorField]
    private bool _interactable;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>0 to 1 (clamped; not a number counts as 0).</summary>
    public float Value
    {
        get => _value;
        set
        {
            var clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (clamped == _value)
            {
                Show();
                return;
            }

            _value = clamped;
            Show();
            OnValueChanged.Invoke(clamped);
        }
    }

    /// <summary>Stretched from the left end to the value.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            Show();
        }
    }

    /// <summary>Centred on the value.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            Show();
        }
    }

    /// <summary>Whether dragging sets the value (off: a progress bar or a sweeping pointer).</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    bool IPointerHandler.IsInteractable => _interactable;

    public void SetValueWithoutNotify(float value)
    {
        _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        Show();
    }

    void IPointerHandler.OnPointerDown(in UiPointerEvent pointer) => DragTo(pointer.Position.X);

    void IPointerHandler.OnPointerDrag(in UiPointerEvent pointer) => DragTo(pointer.Position.X);

    protected override void OnCreate() => RectTransform.Of(GameObject);

    protected override void OnEnable() => Show();

    private void DragTo(float screenX)
    {
        var rect = RectTransform.Of(GameObject).ScreenRect;
        if (rect.Width > 0f)
        {
            Value = (screenX - rect.X) / rect.Width;
        }
    }

    private void Show()
    {
        if (_fillRect is not null)
        {
            _fillRect.AnchorMin = new System.Numerics.Vector2(0f, _fillRect.AnchorMin.Y);
            _fillRect.AnchorMax = new System.Numerics.Vector2(_value, _fillRect.AnchorMax.Y);
        }

        if (_handleRect is not null)
        {
            _handleRect.AnchorMin = new System.Numerics.Vector2(_value, _handleRect.AnchorMin.Y);
            _handleRect.AnchorMax = new System.Numerics.Vector2(_value, _handleRect.AnchorMax.Y);
        }
    }
}
