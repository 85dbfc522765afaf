using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.UI;

/// <summary>
/// A tap target: <see cref="OnClick"/> runs when a press and a release both land on it. While held under the
/// finger it shrinks a little and darkens (the whole subtree, label included); when not interactable it is
/// dimmed and swallows taps. <see cref="ClickClip"/>, when set, plays on every click. The keyboard and the
/// gamepad reach it through the focus; a press from there gives the same little squeeze a tap does.
/// </summary>
public sealed class Button : Component, IPointerHandler, IFocusTarget
{
    public const float PressedScale = 0.95f;
    public const float PressedShade = 0.85f;
    public const float DisabledShade = 0.7f;

    // Reaches about 95 % of the pressed look in a tenth of a second.
    private const float FeedbackSpeed = 30f;

    [EditorField]
    private bool _interactable = true;

    [EditorField]
    private AudioClip? _clickClip;

    [EditorField]
    private bool _defaultFocus;

    private bool _held;
    private bool _over;

    public UiEvent OnClick { get; } = new();

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>Played through the sound service on each click; none plays nothing.</summary>
    public AudioClip? ClickClip
    {
        get => _clickClip;
        set => _clickClip = value;
    }

    /// <summary>The screen's main button: the focus lands here first when the screen comes up.</summary>
    public bool DefaultFocus
    {
        get => _defaultFocus;
        set => _defaultFocus = value;
    }

    /// <summary>True while a press that began on the button is held over it.</summary>
    public bool IsPressed => _held && _over && _interactable;

    bool IPointerHandler.IsInteractable => _interactable;

    bool IFocusTarget.CanFocus => _interactable;

    bool IFocusTarget.IsDefaultFocus => _defaultFocus;

    /// <summary>Clicks the button as a tap would (tests, keyboard shortcuts); nothing when not interactable.</summary>
    public void Click()
    {
        if (!_interactable || !IsActiveAndEnabled)
        {
            return;
        }

        if (_clickClip is not null)
        {
            EngineRuntime.Current?.Sound.PlaySound(_clickClip);
        }

        OnClick.Invoke();
    }

    void IFocusTarget.PressByFocus()
    {
        if (!_interactable || !IsActiveAndEnabled)
        {
            return;
        }

        // Squeezed at once; the late step eases it back out as after a tap.
        var rect = RectTransform.Of(GameObject);
        rect.FeedbackScale = PressedScale;
        rect.FeedbackShade = PressedShade;
        Click();
    }

    void IPointerHandler.OnPointerDown(in UiPointerEvent pointer)
    {
        _held = true;
        _over = true;
    }

    void IPointerHandler.OnPointerDrag(in UiPointerEvent pointer) =>
        _over = RectTransform.Of(GameObject).ScreenRectUnpressed().Contains(pointer.Position);

    void IPointerHandler.OnPointerUp(in UiPointerEvent pointer)
    {
        _held = false;
        _over = false;
    }

    void IPointerHandler.OnPointerClick(in UiPointerEvent pointer) => Click();

    protected override void OnCreate() => RectTransform.Of(GameObject);

    protected override void OnDisable()
    {
        _held = false;
        _over = false;
        var rect = GameObject.GetComponent<RectTransform>();
        if (rect is not null)
        {
            rect.FeedbackScale = 1f;
            rect.FeedbackShade = 1f;
        }
    }

    protected override void OnLateUpdate()
    {
        var rect = RectTransform.Of(GameObject);
        var targetScale = IsPressed ? PressedScale : 1f;
        var targetShade = !_interactable ? DisabledShade : IsPressed ? PressedShade : 1f;
        var step = EngineRuntime.Current?.Clock.RealDeltaTime ?? 0f;
        var blend = 1f - MathF.Exp(-FeedbackSpeed * step);
        rect.FeedbackScale = Approach(rect.FeedbackScale, targetScale, blend);
        rect.FeedbackShade = Approach(rect.FeedbackShade, targetShade, blend);
    }

    private static float Approach(float from, float to, float blend)
    {
        var value = from + ((to - from) * blend);
        return MathF.Abs(value - to) < 0.002f ? to : value;
    }
}
