using CookieCarver.Engine;

namespace CookieCarver.Game.UI;

/// <summary>Shows a short message on the current scene's toast; with no toast in the scene nothing is shown.</summary>
public static class ToastMessage
{
    private static CustomToast? _toast;

    public static void Show(string message)
    {
        if (_toast is null || !_toast.IsAlive)
        {
            _toast = EngineRuntime.Current?.FindFirst<CustomToast>();
        }

        _toast?.Show(message);
    }
}
