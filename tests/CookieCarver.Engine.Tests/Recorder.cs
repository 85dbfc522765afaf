using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Routines;

namespace CookieCarver.Engine.Tests;

/// <summary>A component that writes every lifecycle step it sees into a shared journal.</summary>
internal sealed class Recorder : Component
{
    public List<string>? Journal = TakeNextJournal();

    /// <summary>The journal the next recorder made writes into from its very first step.</summary>
    public static List<string>? NextJournal { get; set; }

    public string Tag = "r";

    protected override void OnCreate() => Note("create");

    protected override void OnEnable() => Note("enable");

    protected override void OnStart() => Note("start");

    protected override void OnUpdate() => Note("update");

    protected override void OnLateUpdate() => Note("late");

    protected override void OnDisable() => Note("disable");

    protected override void OnDestroy() => Note("destroy");

    protected override void OnApplicationQuit() => Note("quit");

    private static List<string>? TakeNextJournal()
    {
        var journal = NextJournal;
        NextJournal = null;
        return journal;
    }

    public void Note(string step) => Journal?.Add($"{Tag}:{step}");

    public IEnumerator<object?> Steps(object? wait, string label)
    {
        Note(label + ":begin");
        yield return wait;
        Note(label + ":resumed");
    }
}
