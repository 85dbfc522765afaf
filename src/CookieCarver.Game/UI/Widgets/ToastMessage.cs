using CookieCarver.Engine;

namespace CookieCarver.Game.UI;

/// <summary>Shows a short message on the current scene's toast; with no toast in the scene nothing is shown.</summary>
public static class ToastMessage
{
    // Looked up every time: toasts are rare, and a remembered one could belong to a scene (or an engine) gone by.
    public static void Show(string message) => EngineRuntime.Current?.FindFirst<CustomToast>()?.Show(message);
}
