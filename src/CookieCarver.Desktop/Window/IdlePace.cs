namespace CookieCarver.Desktop.Window;

/// <summary>
/// How often an untouched window draws. While nobody touches the game, its world stands still and no focus ring
/// breathes, the screen changes only by the interface's own slow animations (a pulsing button): after a second of
/// that the window draws <see cref="IdleRate"/> frames a second instead of its full rate, and between them only reads
/// the input, at the full rate, so the first touch brings the next frame at once and the full rate back with it.
/// </summary>
internal sealed class IdlePace
{
    /// <summary>How long nothing is touched before the window slows down.</summary>
    public const double QuietSeconds = 1.0;

    /// <summary>Frames a second while idle: the menu's pulsing button moves its edge by under a pixel a frame (two at twice the size).</summary>
    public const int IdleRate = 10;

    private double _lastTouch = double.NegativeInfinity;
    private double _lastFrame = double.NegativeInfinity;

    /// <summary>Whether the window draws at the idle rate now.</summary>
    public bool Idle { get; private set; }

    /// <summary>
    /// Told once a loop turn, at <paramref name="now"/> seconds: whether anything was touched since the last turn,
    /// and whether the last frame drawn was quiet (its world stood still, no focus ring). True when a frame is due.
    /// </summary>
    public bool FrameDue(double now, bool touched, bool lastFrameQuiet)
    {
        if (touched || double.IsNegativeInfinity(_lastTouch))
        {
            _lastTouch = now;
        }

        Idle = lastFrameQuiet && now - _lastTouch >= QuietSeconds;
        return !Idle || now - _lastFrame >= (1.0 / IdleRate) - 0.002;
    }

    /// <summary>A frame starts at <paramref name="now"/> seconds.</summary>
    public void FrameStarted(double now) => _lastFrame = now;
}
