namespace CookieCarver.Desktop;

/// <summary>
/// Gives memory back once a scene has settled: loading a scene (and building the level's cookie the frame
/// after) leaves a heap grown for the work. A few frames after a scene loads, the same give-back a finished
/// level gets (one compacting collection, then the native heap's free pages) returns that space to the
/// system. Never per frame: only once per scene load.
/// </summary>
internal sealed class MemorySettler
{
    /// <summary>Frames between a scene load and the clean-up: the scene's first frames build what it shows.</summary>
    public const int SettleFrames = 10;

    private readonly Action _settle;
    private int _framesLeft = -1;

    public MemorySettler()
        : this(Rendering.FinishedLevelRelease.GiveMemoryBack)
    {
    }

    internal MemorySettler(Action settle)
    {
        _settle = settle;
    }

    /// <summary>How many times memory was given back.</summary>
    public int Settled { get; private set; }

    /// <summary>A scene was loaded: the clean-up comes <see cref="SettleFrames"/> frames later (a later load moves it on).</summary>
    public void SceneLoaded() => _framesLeft = SettleFrames;

    /// <summary>Once a frame, after it is shown.</summary>
    public void EndFrame()
    {
        if (_framesLeft < 0 || --_framesLeft > 0)
        {
            return;
        }

        _framesLeft = -1;
        Settled++;
        _settle();
    }
}
