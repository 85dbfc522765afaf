using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.Scenes;

/// <summary>
/// The build list of named scenes, each a builder that fills a fresh scene. A load replaces the
/// active scene at the end of the frame; objects kept across loads stay in the persistent scene.
/// </summary>
public sealed class SceneManager
{
    private readonly List<(string Name, Action<Scene> Build)> _buildList = new();
    private readonly EngineRuntime _runtime;
    private int _pendingIndex = -1;
    private SceneLoadOperation? _background;

    internal SceneManager(EngineRuntime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene("(empty)", -1);
        PersistentScene = new Scene("KeptAcrossLoads", -1);
    }

    /// <summary>Raised after the new scene's objects have run their creation and enable steps, before their start steps.</summary>
    public event Action<Scene>? SceneLoaded;

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    public int SceneCount => _buildList.Count;

    public bool IsLoadPending => _pendingIndex >= 0;

    public void AddScene(string name, Action<Scene> build) => _buildList.Add((name, build));

    public int IndexOf(string name) => _buildList.FindIndex(s => s.Name == name);

    public string NameOf(int buildIndex) => _buildList[buildIndex].Name;

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public void Load(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' is not in the build list.");
            return;
        }

        Load(index);
    }

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            Log.Error($"Scene index {buildIndex} is not in the build list.");
            return;
        }

        _pendingIndex = buildIndex;
    }

    /// <summary>Loads a scene over several frames, reporting progress, then replaces the active scene.</summary>
    public SceneLoadOperation? LoadInBackground(string name, int frames = 12)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' is not in the build list.");
            return null;
        }

        _background = new SceneLoadOperation(index, frames);
        return _background;
    }

    /// <summary>Loads the first scene of the build list at once (used by hosts at start).</summary>
    public void LoadFirst()
    {
        if (_buildList.Count == 0)
        {
            throw new InvalidOperationException("The build list is empty.");
        }

        Switch(0);
    }

    /// <summary>The end-of-frame step: a requested scene change takes effect.</summary>
    internal void ApplyPending()
    {
        if (_background is { } operation)
        {
            operation.FramesDone++;
            operation.Progress = Math.Min(0.9f, operation.FramesDone / (float)operation.FramesNeeded * 0.9f);
            if (operation.FramesDone >= operation.FramesNeeded && _pendingIndex < 0)
            {
                _background = null;
                Switch(operation.BuildIndex);
                operation.Complete();
                return;
            }
        }

        if (_pendingIndex >= 0)
        {
            var index = _pendingIndex;
            _pendingIndex = -1;
            _background = null;
            Switch(index);
        }
    }

    private void Switch(int buildIndex)
    {
        var old = ActiveScene;
        _runtime.UnloadScene(old);

        var scene = new Scene(_buildList[buildIndex].Name, buildIndex);
        ActiveScene = scene;
        try
        {
            _buildList[buildIndex].Build(scene);
        }
        catch (Exception e)
        {
            // A half-built scene would leave a window with nothing to press in it for ever: stop instead,
            // saying why. Objects kept across loads still hear the quit step, so nothing saved is lost.
            Log.Exception(e, $"Building scene '{scene.Name}' failed");
            _runtime.Application.Fail($"Cookie Carver cannot go on: the scene '{scene.Name}' could not be built ({e.GetType().Name}: {e.Message}). The log above says more.");
            return;
        }

        var handlers = SceneLoaded;
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Scene>)handler)(scene);
            }
            catch (Exception e)
            {
                Log.Exception(e, "A scene-loaded handler failed");
            }
        }
    }
}
