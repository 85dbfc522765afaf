namespace CookieCarver.Engine.Scenes;

/// <summary>A scene loading in the background. Progress rises over several frames, then the scene replaces the current one.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex, int frames)
    {
        BuildIndex = buildIndex;
        FramesNeeded = Math.Max(1, frames);
    }

    public int BuildIndex { get; }

    /// <summary>0 to 1; 1 once the new scene is in place.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Called once the new scene is in place.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal int FramesNeeded { get; }

    internal int FramesDone { get; set; }

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
