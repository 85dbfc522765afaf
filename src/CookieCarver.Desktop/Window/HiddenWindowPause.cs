namespace CookieCarver.Desktop.Window;

/// <summary>
/// What a minimised or hidden window does: no frames, no drawing, no sound, until it is seen again. The
/// clock's first two steps after it comes back would span the whole absence (Raylib measures from the
/// last picture shown), so those steps are one ordinary frame's instead and the game goes on where it was.
/// </summary>
internal sealed class HiddenWindowPause(float ordinaryStep)
{
    /// <summary>A picture whose showing took longer than this waited for the window to be seen again.</summary>
    public const double LongestShow = 0.5;

    private const int StepsToSmooth = 2;

    private int _stepsSinceBack = StepsToSmooth;

    public bool Paused { get; private set; }

    /// <summary>Told once a loop turn whether the window can be seen; says whether this turn pauses, resumes or neither.</summary>
    public PauseChange Update(bool hidden)
    {
        if (hidden == Paused)
        {
            return PauseChange.None;
        }

        Paused = hidden;
        if (hidden)
        {
            return PauseChange.Paused;
        }

        _stepsSinceBack = 0;
        return PauseChange.Resumed;
    }

    /// <summary>
    /// Some drivers hold the picture of a minimised window until it is seen again instead of telling Raylib;
    /// the game then stood still inside the showing, and goes on where it was.
    /// </summary>
    /// <returns>Whether the showing took so long that it counts as such a wait.</returns>
    public bool Shown(double seconds)
    {
        if (seconds <= LongestShow)
        {
            return false;
        }

        _stepsSinceBack = 0;
        return true;
    }

    /// <summary>The step to give the engine for a frame about to run, from Raylib's measured one.</summary>
    public float Step(float measured)
    {
        if (_stepsSinceBack < StepsToSmooth)
        {
            _stepsSinceBack++;
            return ordinaryStep;
        }

        return measured;
    }
}

internal enum PauseChange
{
    None,
    Paused,
    Resumed,
}
