/*
 * Steps the engine by hand to check when scene loads, waits, delays and routines take effect. Most
 * tests make an EngineRuntime, drive it through a HeadlessHost, add scenes and call LoadFirst
 * before stepping. GameObjects are made without naming a runtime, so the order matters: the
 * runtime has to exist first. Recorder components write their lifecycle events to _journal, and
 * the tests judge order and timing from it.
 */
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Routines;

namespace CookieCarver.Engine.Tests.Scenes;

public sealed class ScenesAndTimeTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the journal starts empty and
    /// an index such as _journal[3] counts only that case's entries.
    /// </summary>
    private readonly List<string> _journal = new();

    [Fact]
    public void A_scene_load_takes_effect_at_the_end_of_the_frame_and_kept_objects_survive()
    {
        var runtime = new EngineRuntime();
        var host = new HeadlessHost(runtime);
        runtime.Scenes.AddScene("first", scene => _ = new GameObject("from first"));
        runtime.Scenes.AddScene("second", _ =>
        {
            // Set before AddComponent, so that the create and enable entries, expected ahead of
            // "loaded:second", land in this journal.
            Recorder.NextJournal = _journal;
            new GameObject("from second").AddComponent<Recorder>();
        });
        runtime.Scenes.LoadFirst();
        var kept = new GameObject("kept");
        kept.KeepAcrossScenes();
        var local = runtime.FindObject("from first")!;
        // Subscribed after LoadFirst, so the journal gets no "loaded:first" entry.
        runtime.Scenes.SceneLoaded += scene => _journal.Add("loaded:" + scene.Name);

        // Load only asks for the change: the old scene's object is still alive until Step finishes
        // the frame.
        runtime.Scenes.Load("second");
        Assert.True(local.IsAlive);
        host.Step();

        Assert.False(local.IsAlive);
        Assert.True(kept.IsAlive);
        Assert.Equal("second", runtime.Scenes.ActiveScene.Name);
        Assert.Equal(1, runtime.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(new[] { "r:create", "r:enable", "loaded:second" }, _journal);
        // The new scene arrived at the end of the previous frame, so its components start only in
        // this one.
        host.Step();
        Assert.Equal("r:start", _journal[3]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_that_cannot_be_built_stops_the_game_with_a_reason_instead_of_leaving_it_blank(bool first)
    {
        var runtime = new EngineRuntime();
        var host = new HeadlessHost(runtime);
        var logs = new Logging.MemoryLogSink();
        Logging.Log.AddSink(logs);
        try
        {
            // Makes an object before throwing, so the failure leaves a scene half built rather
            // than empty.
            void Broken(Engine.Scenes.Scene scene)
            {
                _ = new GameObject("half");
                throw new InvalidDataException("the level list is damaged");
            }

            // Either the very first scene fails, or one loaded later in the game.
            if (first)
            {
                // Added ahead of "menu", the broken scene is the one LoadFirst builds; otherwise
                // "menu" comes first and runs a frame before "broken" is asked for.
                runtime.Scenes.AddScene("broken", Broken);
            }

            runtime.Scenes.AddScene("menu", _ => { });
            runtime.Scenes.AddScene("broken", Broken);
            var loaded = new List<string>();
            runtime.Scenes.SceneLoaded += scene => loaded.Add(scene.Name);
            Recorder.NextJournal = _journal;
            var kept = new GameObject("profile");
            kept.AddComponent<Recorder>();
            // Kept across scenes so that its Recorder is still there to journal "r:quit" when the
            // later load fails.
            kept.KeepAcrossScenes();
            runtime.Scenes.LoadFirst();
            if (!first)
            {
                host.Step();
                runtime.Scenes.Load("broken");
            }

            var ran = host.Run(frames: 100);

            // A broken first scene allows no frame at all. A later one allows a single frame,
            // because the load is carried out at that frame's end; the rest of the 100 must not
            // run.
            Assert.True(ran <= (first ? 0 : 1), $"the game ran {ran} frames on a scene that was never built");
            Assert.True(runtime.Application.QuitRequested);
            Assert.Equal(1, runtime.Application.ExitCode);
            Assert.Contains("'broken'", runtime.Application.FailureMessage);
            Assert.Contains("the level list is damaged", runtime.Application.FailureMessage);
            Assert.DoesNotContain("broken", loaded);
            Assert.Equal(1, logs.Count("Building scene 'broken' failed"));
            Assert.Contains("r:quit", _journal);
        }
        finally
        {
            Logging.Log.RemoveSink(logs);
        }
    }

    [Fact]
    public void A_background_load_reports_rising_progress_before_it_replaces_the_scene()
    {
        var runtime = new EngineRuntime();
        var host = new HeadlessHost(runtime);
        runtime.Scenes.AddScene("a", _ => { });
        runtime.Scenes.AddScene("b", _ => { });
        runtime.Scenes.LoadFirst();
        var load = runtime.Scenes.LoadInBackground("b", frames: 4)!;
        var seen = new List<float>();
        while (!load.IsDone)
        {
            host.Step();
            seen.Add(load.Progress);
        }

        Assert.Equal("b", runtime.Scenes.ActiveScene.Name);
        Assert.True(seen.Count >= 4);
        // Comparing with a sorted copy proves that progress never falls; equal neighbours would
        // pass.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal(1f, seen[^1]);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void While_time_stands_still_only_real_time_waits_finish(bool realTime, bool expectedDone)
    {
        var runtime = new EngineRuntime();
        var host = new HeadlessHost(runtime, fixedStep: 0.1f);
        runtime.Scenes.AddScene("a", _ => { });
        runtime.Scenes.LoadFirst();
        var owner = new GameObject("o").AddComponent<Recorder>();
        owner.Journal = _journal;
        runtime.Clock.TimeScale = 0;
        owner.StartRoutine(owner.Steps(realTime ? Wait.RealSeconds(0.5f) : Wait.Seconds(0.5f), "w"));
        var called = false;
        runtime.Delays.Schedule(0.5f, () => called = true, realTime: realTime);

        // Ten steps of 0.1 s give about 1 s of real time, twice the 0.5 s wait, while a TimeScale
        // of 0 keeps game time where it was. Only the real-time routine and delay can therefore
        // finish.
        for (var i = 0; i < 10; i++)
        {
            host.Step();
        }

        Assert.Equal(expectedDone, _journal.Contains("r:w:resumed"));
        Assert.Equal(expectedDone, called);
    }

    [Fact]
    public void The_game_step_is_capped_at_a_third_of_a_second_and_scaled()
    {
        var runtime = new EngineRuntime();
        runtime.Clock.TimeScale = 0.5f;
        runtime.Frame(2f);
        // The cap comes before the scale: 2 s is cut to 1/3 s, then halved to 1/6 s. Scaling first
        // would give 1 s, capped to 1/3 s. The real step stays at 2 s.
        Assert.Equal(1f / 6f, runtime.Clock.DeltaTime, 5);
        Assert.Equal(2f, runtime.Clock.RealDeltaTime);
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_routines_for_good()
    {
        var runtime = new EngineRuntime();
        var host = new HeadlessHost(runtime);
        runtime.Scenes.AddScene("a", _ => { });
        runtime.Scenes.LoadFirst();
        var owner = new GameObject("o").AddComponent<Recorder>();
        owner.Journal = _journal;
        var routine = owner.StartRoutine(owner.Steps(null, "w"));

        // Both calls come before any step, so the routine has to be stopped by the deactivation
        // itself; a check made only during a frame would find the owner active again.
        owner.GameObject.SetActive(false);
        owner.GameObject.SetActive(true);
        host.Step();
        host.Step();

        Assert.False(routine.IsRunning);
        Assert.DoesNotContain("r:w:resumed", _journal);
    }
}
