using BenchmarkDotNet.Attributes;
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Game.Content;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Shapes;

namespace CookieCarver.Bench;

/// <summary>
/// What a level's start pays to put its cookie in the scene: instantiating the template of the finest
/// cracking (120 pieces across, about 11,000 pieces, each with its part, collider and renderer), which
/// makes every component anew and copies its editor fields. The copy is torn down outside the clock.
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MedianColumn]
[MaxColumn]
[InvocationCount(1)]
public class CloneBench
{
    private EngineRuntime _runtime = null!;
    private HeadlessHost _host = null!;
    private CookieModel _template = null!;
    private CookieModel? _copy;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime();
        _runtime.Log.Enabled = false;
        _runtime.Scenes.AddScene("bench", _ => { });
        _runtime.Scenes.LoadFirst();
        _host = new HeadlessHost(_runtime);
        _template = CookieFactory.Build(CookieShape.Circle(0.8f), LevelFile.MaxCells, null);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Shutdown();

    [IterationCleanup]
    public void TearDown()
    {
        GameObject.Destroy(_copy?.GameObject);
        _copy = null;
        _host.Step();
    }

    /// <summary>One copy of the finest cookie, from the template to live components that have run their creation step.</summary>
    [Benchmark]
    public int InstantiateFinestCookie()
    {
        _copy = GameObject.Instantiate(_template);
        return _copy.PartsObject.Length;
    }
}
