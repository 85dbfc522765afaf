using System.Numerics;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;

namespace CookieCarver.Engine.UI;

/// <summary>
/// An on/off switch. A tap flips <see cref="IsOn"/> and raises <see cref="OnValueChanged"/>. It shows its state
/// through whatever the content gives it: an object shown only when on (<see cref="OnGraphic"/>) and one only when
/// off, a background whose colour follows the state, and a knob that slides from the left end to the right end.
/// </summary>
public sealed class Toggle : Component, IPointerHandler, IFocusTarget
{
    private const float KnobSpeed = 18f;

    [EditorField]
    private bool _isOn;

    [EditorField]
    private bool _interactable = true;

    [EditorField]
    private GameObject? _onGraphic;

    [EditorField]
    private GameObject? _offGraphic;

    [EditorField]
    private Image? _background;

    [EditorField]
    private Color _onColor = new(120, 200, 90);

    [EditorField]
    private Color _offColor = new(190, 180, 170);

    [EditorField]
    private RectTransform? _knob;

    [EditorField]
    private AudioClip? _clickClip;

    private float _knobPosition = -1f;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            _isOn = value;
            ShowState(snapKnob: false);
            OnValueChanged.Invoke(value);
        }
    }

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public GameObject? OnGraphic
    {
        get => _onGraphic;
        set => _onGraphic = value;
    }

    public GameObject? OffGraphic
    {
        get => _offGraphic;
        set => _offGraphic = value;
    }

    public Image? Background
    {
        get => _background;
        set => _background = value;
    }

    public Color OnColor
    {
        get => _onColor;
        set => _onColor = value;
    }

    public Color OffColor
    {
        get => _offColor;
        set => _offColor = value;
    }

    /// <summary>Slides between the left (off) and right (on) ends of the toggle's rectangle.</summary>
    public RectTransform? Knob
    {
        get => _knob;
        set => _knob = value;
    }

    public AudioClip? ClickClip
    {
        get => _clickClip;
        set => _clickClip = value;
    }

    bool IPointerHandler.IsInteractable => _interactable;

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/> (loading settings), and shows it at once.</summary>
    public void SetIsOnWithoutNotify(bool isOn)
    {
        _isOn = isOn;
        ShowState(snapKnob: true);
    }

    bool IFocusTarget.CanFocus => _interactable;

    void IFocusTarget.PressByFocus() => Flip();

    void IPointerHandler.OnPointerClick(in UiPointerEvent pointer) => Flip();

    private void Flip()
    {
        if (_clickClip is not null)
        {
            EngineRuntime.Current?.Sound.PlaySound(_clickClip);
        }

        IsOn = !_isOn;
    }

    protected override void OnCreate() => RectTransform.Of(GameObject);

    protected override void OnEnable() => ShowState(snapKnob: true);

    protected override void OnLateUpdate()
    {
        if (_knob is null)
        {
            return;
        }

        var target = _isOn ? 1f : 0f;
        if (_knobPosition == target)
        {
            return;
        }

        var step = EngineRuntime.Current?.Clock.RealDeltaTime ?? 0f;
        _knobPosition += (target - _knobPosition) * (1f - MathF.Exp(-KnobSpeed * step));
        if (MathF.Abs(_knobPosition - target) < 0.003f)
        {
            _knobPosition = target;
        }

        PlaceKnob();
    }

    private void ShowState(bool snapKnob)
    {
        _onGraphic?.SetActive(_isOn);
        _offGraphic?.SetActive(!_isOn);
        if (_background is not null)
        {
            _background.Color = _isOn ? _onColor : _offColor;
        }

        if (snapKnob || _knobPosition < 0f)
        {
            _knobPosition = _isOn ? 1f : 0f;
            PlaceKnob();
        }
    }

    private void PlaceKnob()
    {
        if (_knob is null)
        {
            return;
        }

        var anchor = new Vector2(_knobPosition, 0.5f);
        _knob.AnchorMin = anchor;
        _knob.AnchorMax = anchor;
        _knob.Pivot = anchor;
    }
}
