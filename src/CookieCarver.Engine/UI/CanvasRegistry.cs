namespace CookieCarver.Engine.UI;

/// <summary>
/// The enabled canvases, so drawing and pointer routing never walk the 3-D world to find them.
/// Each runtime sees only its own canvases.
/// </summary>
internal static class CanvasRegistry
{
    private static readonly List<Canvas> Enabled = new();

    public static void Add(Canvas canvas)
    {
        canvas.Runtime = EngineRuntime.Current;
        if (!Enabled.Contains(canvas))
        {
            Enabled.Add(canvas);
        }
    }

    public static void Remove(Canvas canvas) => Enabled.Remove(canvas);

    /// <summary>Fills <paramref name="into"/> with the runtime's live root canvases, lowest sort order first (stable).</summary>
    public static void Collect(EngineRuntime runtime, List<Canvas> into)
    {
        into.Clear();
        for (var i = Enabled.Count - 1; i >= 0; i--)
        {
            // Canvases of an older runtime (a finished test, a restarted host) drop out here.
            if (!Enabled[i].IsAlive || Enabled[i].Runtime != runtime)
            {
                Enabled.RemoveAt(i);
            }
        }

        for (var i = 0; i < Enabled.Count; i++)
        {
            var canvas = Enabled[i];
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
