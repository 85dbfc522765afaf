namespace CookieCarver.Desktop.Window;

/// <summary>The desktop would not give the game a window (no display, no OpenGL); the message says what to try.</summary>
internal sealed class WindowUnavailableException(string message) : Exception(message);
