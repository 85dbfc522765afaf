using System.Runtime.CompilerServices;

namespace CookieCarver.Engine.Rendering;

/// <summary>
/// What there is to draw in one runtime: the enabled renderers, particle bursts and lights. Components
/// register themselves when enabled, so the window never searches the scene.
/// </summary>
public sealed class RenderWorld
{
    private static readonly ConditionalWeakTable<EngineRuntime, RenderWorld> Worlds = new();

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<ParticleBurst> _bursts = new();
    private readonly List<Lighting> _lights = new();

    /// <summary>Enabled renderers, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Enabled particle bursts, in the order they were enabled.</summary>
    public IReadOnlyList<ParticleBurst> Bursts => _bursts;

    /// <summary>Grows whenever a renderer is enabled, so the window knows when to look for new ones.</summary>
    public long RenderersAdded { get; private set; }

    /// <summary>The scene's light: the first enabled <see cref="Lighting"/>, else the defaults.</summary>
    public LightSettings Light => _lights.Count > 0 ? _lights[0].Settings : LightSettings.Default;

    public static RenderWorld Of(EngineRuntime runtime) => Worlds.GetValue(runtime, static _ => new RenderWorld());

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.WorldIndex >= 0)
        {
            return;
        }

        renderer.WorldIndex = _renderers.Count;
        _renderers.Add(renderer);
        RenderersAdded++;
    }

    internal void Remove(MeshRenderer renderer)
    {
        var index = renderer.WorldIndex;
        if (index < 0 || index >= _renderers.Count || _renderers[index] != renderer)
        {
            return;
        }

        var last = _renderers.Count - 1;
        if (index != last)
        {
            var moved = _renderers[last];
            _renderers[index] = moved;
            moved.WorldIndex = index;
        }

        _renderers.RemoveAt(last);
        renderer.WorldIndex = -1;
    }

    internal void Add(ParticleBurst burst)
    {
        if (!_bursts.Contains(burst))
        {
            _bursts.Add(burst);
        }
    }

    internal void Remove(ParticleBurst burst) => _bursts.Remove(burst);

    internal void Add(Lighting light)
    {
        if (!_lights.Contains(light))
        {
            _lights.Add(light);
        }
    }

    internal void Remove(Lighting light) => _lights.Remove(light);
}
