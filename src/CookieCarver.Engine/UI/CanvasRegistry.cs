using System.Runtime.CompilerServices;

namespace CookieCarver.Engine.UI;

/// <summary>
/// The enabled canvases, so drawing and pointer routing never walk the 3-D world to find them.
/// Each runtime has its own list and sees only its own canvases.
/// </summary>
internal static class CanvasRegistry
{
    private static readonly ConditionalWeakTable<EngineRuntime, List<Canvas>> Enabled = new();

    public static void Add(Canvas canvas)
    {
        canvas.Runtime = EngineRuntime.Current;
        if (canvas.Runtime is null)
        {
            return;
        }

        var enabled = Enabled.GetValue(canvas.Runtime, static _ => new List<Canvas>());
        if (!enabled.Contains(canvas))
        {
            enabled.Add(canvas);
        }
    }

    public static void Remove(Canvas canvas)
    {
        if (canvas.Runtime is { } runtime && Enabled.TryGetValue(runtime, out var enabled))
        {
            enabled.Remove(canvas);
        }
    }

    /// <summary>Fills <paramref name="into"/> with the runtime's live root canvases, lowest sort order first (stable).</summary>
    public static void Collect(EngineRuntime runtime, List<Canvas> into)
    {
        into.Clear();
        if (!Enabled.TryGetValue(runtime, out var enabled))
        {
            return;
        }

        for (var i = enabled.Count - 1; i >= 0; i--)
        {
            if (!enabled[i].IsAlive)
            {
                enabled.RemoveAt(i);
            }
        }

        for (var i = 0; i < enabled.Count; i++)
        {
            var canvas = enabled[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            // Insertion keeps equal sort orders in enable order and allocates nothing once the list has grown.
            var at = into.Count;
            while (at > 0 && into[at - 1].SortOrder > canvas.SortOrder)
            {
                at--;
            }

            into.Insert(at, canvas);
        }
    }
}
