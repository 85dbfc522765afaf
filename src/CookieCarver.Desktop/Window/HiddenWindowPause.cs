namespace CookieCarver.Desktop.Window;

/// <summary>
/// What a minimised or hidden window does: no frames, no drawing, no sound, until it is seen again. The
/// clock's first two steps after it comes back would span the whole absence (Raylib measures from the
/// last picture shown), so those steps are one ordinary frame's instead and the game goes on where it was.
/// </summary>
internal sealed class HiddenWindowPause(float ordinaryStep)
{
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
