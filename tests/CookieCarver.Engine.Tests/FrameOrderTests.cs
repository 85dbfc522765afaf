/*
 * Pins the order in which one frame does its work, by having each participant write a line to a
 * shared journal and comparing the whole list. Recorder components, draw callbacks and the routers
 * all write to it. Most tests take a first step to get the start out of the way, clear the
 * journal, then step once more and read what that frame wrote. The others cover creation,
 * destruction and a component that throws.
 */
using CookieCarver.Engine.Input;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Routines;

namespace CookieCarver.Engine.Tests;

public sealed class FrameOrderTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each begins with an empty journal.
    /// </summary>
    private readonly List<string> _journal = new();

    [Fact]
    public void One_frame_runs_its_steps_in_the_documented_order()
    {
        var runtime = new EngineRuntime();
        var host = new HeadlessHost(runtime);
        runtime.Scenes.AddScene("s", _ => { });
        runtime.Scenes.LoadFirst();
        var recorder = new GameObject("a").AddComponent<Recorder>();
        recorder.Journal = _journal;
        runtime.Draw = () => _journal.Add("draw");
        host.Step();
        recorder.StartRoutine(recorder.Steps(Wait.EndOfFrame, "eof"));
        recorder.StartRoutine(recorder.Steps(null, "next"));
        runtime.Delays.Schedule(0f, () => _journal.Add("delayed"));
        runtime.MainThread.Post(() => _journal.Add("posted"));
        runtime.Tweens.To(() => 0f, _ => _journal.Add("tween"), 1f, 10f);
        // Drops what the first frame and the setup wrote, so that only the next frame is compared.
        _journal.Clear();

        host.Step();

        // Work queued between frames runs after the updates: resumed routines, then due delays,
        // posted work and tweens, before the late updates. Only the routine waiting for the end of
        // the frame comes after drawing.
        Assert.Equal(
            new[] { "r:update", "r:next:resumed", "delayed", "posted", "tween", "r:late", "draw", "r:eof:resumed" },
            _journal);
    }

    [Fact]
    public void The_pointer_then_the_focus_see_the_frame_s_input_before_any_start_or_per_frame_step()
    {
        var runtime = new EngineRuntime();
        var host = new HeadlessHost(runtime);
        runtime.Scenes.AddScene("s", _ => { });
        runtime.Scenes.LoadFirst();
        runtime.PointerRouter = new JournalRouter(_journal, "pointer");
        runtime.FocusRouter = new JournalRouter(_journal, "focus");
        // Handed over before AddComponent, because creating and enabling happen inside that call,
        // before a caller could set Journal on the result.
        Recorder.NextJournal = _journal;
        new GameObject("a").AddComponent<Recorder>();
        host.Input.HoldKey(Key.Tab);
        _journal.Clear();

        host.Step();

        // The Tab suffix shows that each router already sees this frame's key press, and both come
        // before the new component's start.
        Assert.Equal(new[] { "pointer:Tab", "focus:Tab", "r:start", "r:update", "r:late" }, _journal);
    }

    [Fact]
    public void End_of_frame_routines_resume_after_drawing_of_the_frame_they_waited_in()
    {
        var runtime = new EngineRuntime();
        var host = new HeadlessHost(runtime);
        runtime.Scenes.AddScene("s", _ => { });
        runtime.Scenes.LoadFirst();
        var recorder = new GameObject("a").AddComponent<Recorder>();
        runtime.Draw = () => _journal.Add("draw");
        host.Step();
        recorder.StartRoutine(recorder.Steps(Wait.EndOfFrame, "eof"));
        // Attached only after the routine has been started, and cleared next, so the list holds
        // just the coming frame.
        recorder.Journal = _journal;
        _journal.Clear();

        host.Step();

        Assert.Equal(new[] { "r:update", "r:late", "draw", "r:eof:resumed" }, _journal);
    }

    [Fact]
    public void Lifecycle_creation_is_immediate_start_waits_for_the_frame_and_destruction_for_its_end()
    {
        var runtime = new EngineRuntime();
        var host = new HeadlessHost(runtime);
        runtime.Scenes.AddScene("s", _ => { });
        runtime.Scenes.LoadFirst();
        var holder = new GameObject("a");
        Recorder.NextJournal = _journal;
        var recorder = holder.AddComponent<Recorder>();
        Assert.Equal(new[] { "r:create", "r:enable" }, _journal);

        host.Step();
        GameObject.Destroy(holder);
        // Destroy ends IsAlive at once for the object and its components, while the disable and
        // destroy callbacks wait until after the next drawing.
        Assert.False(holder.IsAlive);
        Assert.False(recorder.IsAlive);
        Assert.Contains("r:start", _journal);
        Assert.DoesNotContain("r:destroy", _journal);

        runtime.Draw = () => _journal.Add("draw");
        host.Step();
        Assert.Equal(new[] { "draw", "r:disable", "r:destroy" }, _journal.Skip(_journal.IndexOf("draw")));
        // Skips the start, update and late entries of the first frame; an update after those would
        // mean that a destroyed component still ran.
        Assert.DoesNotContain("r:update", _journal.Skip(_journal.IndexOf("r:start") + 3));
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_frame_goes_on()
    {
        var runtime = new EngineRuntime();
        var sink = new Logging.MemoryLogSink();
        // The sink joins a static log, so it is taken out again in the finally block, or it would
        // go on collecting from other tests.
        Logging.Log.AddSink(sink);
        try
        {
            var host = new HeadlessHost(runtime);
            runtime.Scenes.AddScene("s", _ => { });
            runtime.Scenes.LoadFirst();
            new GameObject("bad").AddComponent<Throwing>();
            var recorder = new GameObject("good").AddComponent<Recorder>();
            recorder.Journal = _journal;

            host.Step();
            host.Step();

            // One update in each of the two frames proves that the exception from the other
            // component, which was added first, did not cut the frame short.
            Assert.Equal(2, _journal.Count(s => s == "r:update"));
            Assert.True(sink.Count("boom") >= 2);
            Assert.Contains(sink.Entries, e => e.Message.Contains("Throwing.OnUpdate", StringComparison.Ordinal));
        }
        finally
        {
            Logging.Log.RemoveSink(sink);
        }
    }

    /// <summary>
    /// Serves as either router, since one Route method satisfies both interfaces.
    /// </summary>
    private sealed class JournalRouter(List<string> journal, string name) : IPointerRouter, IFocusRouter
    {
        public void Route(InputState input) => journal.Add(name + (input.WasKeyPressed(Key.Tab) ? ":Tab" : ":-"));
    }

    internal sealed class Throwing : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}
