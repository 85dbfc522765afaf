namespace CookieCarver.Engine.UI;

/// <summary>
/// An interface component that takes the pointer. The router gives each press to the first handler on the
/// hit object or above it; the release and a click (press and release on the same handler) go to that handler.
/// </summary>
public interface IPointerHandler
{
    /// <summary>Whether the handler takes the pointer now (a disabled button does not; its press is still swallowed).</summary>
    bool IsInteractable => true;

    void OnPointerDown(in UiPointerEvent pointer)
    {
    }

    /// <summary>Every frame while the pointer is held after a press on this handler, wherever it is.</summary>
    void OnPointerDrag(in UiPointerEvent pointer)
    {
    }

    void OnPointerUp(in UiPointerEvent pointer)
    {
    }

    void OnPointerClick(in UiPointerEvent pointer)
    {
    }
}
