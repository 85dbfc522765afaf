using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.UI;

/// <summary>
/// A tap target: <see cref="OnClick"/> runs when a press and a release both land on it. While held under the
/// finger it shrinks a little and darkens (the whole subtree, label included); when not interactable it is
/// dimmed and swallows taps. <see cref="ClickClip"/>, when set, plays on every click.
/// </summary>
public sealed class Button : Component, IPointerHandler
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

    /// <summary>True while a press that began on the button is held over it.</summary>
    public bool IsPressed => _held && _over && _interactable;

    bool IPointerHandler.IsInteractable => _interactable;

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
