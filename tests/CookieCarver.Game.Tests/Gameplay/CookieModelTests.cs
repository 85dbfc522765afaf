/*
 * Plays small cookies with known piece counts inside a running GameSession and checks thresholds,
 * progress reports, coins, sounds and haptic pulses. MakeModel builds the cookie and connects its
 * progress callback to the shared list, the tests break pieces through GetDamage, and
 * OutcomeAfterTheResultDelay reads the result from the screens. Time moves only when a test steps
 * the session's host, so several hits without a step fall in the same frame. Two tests use the
 * session's own cookie or its analytics record instead of a built one.
 */
using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Objects;
using CookieCarver.Game.Content;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Tests.Scenarios;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;
using CookieCarver.Platform;
using CookieCarver.Platform.Haptics;

namespace CookieCarver.Game.Tests.Gameplay;

/// <summary>A hand-made cookie of ten outer and ten inner pieces, played inside the real game.</summary>
public sealed class CookieModelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the session and the
    /// progress list start fresh every time.
    /// </summary>
    private readonly GameSession _session = new();
    /// <summary>
    /// Filled by the callback MakeModel passes to Init; the last entry is the newest report.
    /// </summary>
    private readonly List<(float Remaining, float Total)> _progress = new();

    public CookieModelTests() => _session.RunUntilPlaying();

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// Read from the result screens, not from the model: GoesOn means neither the win nor the fail
    /// screen is showing.
    /// </summary>
    public enum Outcome
    {
        GoesOn,
        Won,
        Lost,
    }

    /// <summary>
    /// The win limit is a percentage of the outer pieces: 9 of 10 is 90, short of 98, while 5 of 10
    /// meets a limit of 50 exactly and wins. One inner piece is enough for a loss limit of 5. The
    /// last two rows make no hit at all, so a limit of 0 must end the play by itself.
    /// </summary>
    [Theory]
    [InlineData(98f, 5f, 9, 0, Outcome.GoesOn)]
    [InlineData(98f, 5f, 10, 0, Outcome.Won)]
    [InlineData(98f, 5f, 0, 1, Outcome.Lost)]
    [InlineData(50f, 5f, 5, 0, Outcome.Won)]
    [InlineData(98f, 0f, 0, 0, Outcome.Lost)]
    [InlineData(0f, 5f, 0, 0, Outcome.Won)]
    public void The_thresholds_end_the_play_as_the_counts_say(float win, float loss, int outerHits, int innerHits, Outcome expected)
    {
        var model = MakeModel(win, loss);
        var outer = model.PartsObject.Where(p => !p.IsEnterPart).ToArray();
        var inner = model.PartsObject.Where(p => p.IsEnterPart).ToArray();
        // Both loops stop once the play has ended, so no hit is sent to a cookie whose result is
        // already decided.
        for (var i = 0; i < outerHits && !_session.Game.IsEndGame; i++)
        {
            model.GetDamage(outer[i].Transform, outer[i].Transform.Position);
        }

        for (var i = 0; i < innerHits && !_session.Game.IsEndGame; i++)
        {
            model.GetDamage(inner[i].Transform, inner[i].Transform.Position);
        }

        Assert.Equal(expected, OutcomeAfterTheResultDelay());
    }

    [Fact]
    public void Progress_starts_with_every_outer_piece_and_follows_each_hit()
    {
        var model = MakeModel(98f, 5f);
        // Init reports once on its own, before any hit, so the list already holds exactly one
        // entry here.
        Assert.Equal(new[] { (10f, 10f) }, _progress);

        var piece = model.PartsObject.First(p => !p.IsEnterPart);
        model.GetDamage(piece.Transform, Vector3.Zero);

        Assert.Equal((9f, 10f), _progress[^1]);
    }

    [Fact]
    public void The_counts_follow_pieces_broken_by_hits_on_their_own_or_through_another_list_and_pieces_mended()
    {
        // The loss limit of 50 leaves room for the one inner piece broken below; with 5 the play
        // would end halfway through the test.
        var model = MakeModel(98f, 50f);
        var outer = model.PartsObject.Where(p => !p.IsEnterPart).ToArray();
        var inner = model.PartsObject.Where(p => p.IsEnterPart).ToArray();

        model.GetDamage(outer[0].Transform, Vector3.Zero);
        Assert.Equal((9f, 10f), _progress[^1]);

        // Broken without a hit on the model, then reported by the next hit.
        outer[1].Damage();
        // Breaks one outer and one inner piece in a single call. With outer pieces 0 and 1 already
        // gone, this leaves 7 outer ones, and the next hit brings that to 6; the inner piece does
        // not enter the progress count.
        model.Damage([outer[2], inner[0]], outer[2].Transform, Vector3.Zero);
        model.GetDamage(outer[3].Transform, Vector3.Zero);
        Assert.Equal((6f, 10f), _progress[^1]);

        // Mended the way the bench and tests mend pieces; a second hit on a broken piece changes nothing.
        outer[0].Init(model, outer[0].OnBrokenAction);
        // Init alone is not the whole repair: the piece's object is also switched on again, as
        // breaking goes along with switching it off.
        outer[0].GameObject.SetActive(true);
        // Piece 1 is already broken, so this hit only triggers a new report. Pieces 1, 2 and 3 are
        // broken and piece 0 is whole again, hence 10 - 3 = 7.
        model.GetDamage(outer[1].Transform, Vector3.Zero);
        Assert.Equal((7f, 10f), _progress[^1]);

        // A transform that is no piece of this cookie breaks nothing.
        model.GetDamage(model.Transform, Vector3.Zero);
        Assert.Equal((7f, 10f), _progress[^1]);
        // The first inner piece is skipped because the list call above broke it on purpose.
        Assert.All(inner.Skip(1), p => Assert.False(p.IsBroken));
    }

    [Fact]
    public void A_list_that_holds_a_piece_twice_counts_it_twice_as_before()
    {
        // The first outer piece is listed twice, so there are 11 outer entries for 10 pieces.
        // Breaking that one piece takes out both entries, and the count drops from 11 to 9.
        var model = MakeModel(98f, 50f, duplicateFirst: true);
        Assert.Equal((11f, 11f), _progress[^1]);

        model.GetDamage(model.PartsObject[0].Transform, Vector3.Zero);

        Assert.Equal((9f, 11f), _progress[^1]);
    }

    [Fact]
    public void An_outer_piece_pays_once_an_inner_piece_never_and_a_second_hit_only_repeats_the_report()
    {
        var model = MakeModel(98f, 50f);
        var money = DataManager.Instance.Money;
        var outer = model.PartsObject.First(p => !p.IsEnterPart);
        var inner = model.PartsObject.First(p => p.IsEnterPart);
        var pool = _session.Game.PoolManager!;

        // The inner piece goes first, while the balance is still untouched, so any coin paid for
        // it would show at once.
        model.GetDamage(inner.Transform, Vector3.Zero);
        Assert.Equal(money, DataManager.Instance.Money);

        model.GetDamage(outer.Transform, Vector3.Zero);
        var paid = DataManager.Instance.Money - money;
        // The reward is drawn at random, so only its range is checked here; the exact amount is
        // kept to prove that the second hit adds nothing to it.
        Assert.InRange(paid, 1, 2);
        var reports = _progress.Count;
        var effects = pool.poolObjects.Count(e => e.isUsed);

        model.GetDamage(outer.Transform, Vector3.Zero);

        Assert.Equal(money + paid, DataManager.Instance.Money);
        Assert.Equal(reports + 1, _progress.Count);
        // A hit on a broken piece still takes one more effect from the pool. No frame runs between
        // the two counts, so no effect can expire and blur the difference.
        Assert.Equal(effects + 1, pool.poolObjects.Count(e => e.isUsed));
    }

    [Fact]
    public void A_hit_that_makes_both_true_counts_as_won_and_later_ends_change_nothing()
    {
        var model = MakeModel(98f, 5f);
        // Nine of ten outer pieces is 90 percent, one hit short of the 98 needed, so the play is
        // still open when the inner piece is broken.
        foreach (var part in model.PartsObject.Where(p => !p.IsEnterPart).Take(9))
        {
            model.GetDamage(part.Transform, Vector3.Zero);
        }

        // An inner piece gone without a check, then the winning hit: both thresholds hold at once.
        model.PartsObject.First(p => p.IsEnterPart).Damage();
        var last = model.PartsObject.Last(p => !p.IsEnterPart);
        model.GetDamage(last.Transform, Vector3.Zero);
        // A late call with the opposite result must be ignored: the first end of the play decides
        // which screen appears.
        _session.Game.EndGame(false);

        Assert.Equal(Outcome.Won, OutcomeAfterTheResultDelay());
    }

    [Fact]
    public void A_loss_stays_a_loss_and_plays_no_win_effects()
    {
        _session.Game.EndGame(false);
        // The same rule the other way round: a win reported after a loss must change neither the
        // screen nor the sounds.
        _session.Game.EndGame(true);

        Assert.Equal(Outcome.Lost, OutcomeAfterTheResultDelay());
        Assert.DoesNotContain("fireworks", _session.Runtime.Sound.History);
    }

    [Fact]
    public void One_breaking_sound_plays_at_a_time_while_the_hits_go_on_and_a_pause_ends_it()
    {
        var crack = new AudioClip("crack", "crack.wav", 0.5f);
        var model = MakeModel(98f, 5f, [crack]);
        var piece = model.PartsObject.First(p => !p.IsEnterPart);
        var sounds = _session.Runtime.Sound.History;
        int Cracks() => sounds.Count(name => name == "crack");
        // Hits the same piece once per frame. It breaks on the first hit, so the later ones show
        // that sound follows continued hitting and not fresh breaks, and the cookie stays far from
        // its win limit.
        void HitFor(float seconds)
        {
            for (var t = 0f; t < seconds; t += HostOptions.DefaultFixedStep)
            {
                model.GetDamage(piece.Transform, piece.Transform.Position);
                _session.Host.Step();
            }
        }

        HitFor(0.45f);
        Assert.Equal(1, Cracks());

        // The clip has played out: the next hit starts another.
        HitFor(0.15f);
        // 0.45 + 0.15 = 0.6 seconds of hitting outlasts the 0.5 second clip once, which gives two
        // starts in total.
        Assert.Equal(2, Cracks());

        // A pause longer than the check time stops the sound, and the next hit starts one at once.
        _session.Host.RunSeconds(0.3f);
        HitFor(HostOptions.DefaultFixedStep);
        Assert.Equal(3, Cracks());
    }

    [Fact]
    public void A_hit_on_the_real_cookie_allocates_nothing_once_its_coins_and_crumbs_come_from_the_pools()
    {
        var cookie = _session.Cookie;
        var outer = cookie.PartsObject.Where(p => !p.IsEnterPart).Take(12).ToArray();
        var sounds = _session.Runtime.Sound.History;
        var measured = new List<long>();
        // Round 0 fills the pools and grows the lists; only round 1 is measured, on the same
        // pieces.
        foreach (var round in new[] { 0, 1 })
        {
            foreach (var part in outer)
            {
                var soundsBefore = sounds.Count;
                // The counter covers the current thread only, and nothing but the hit stands
                // between the two readings, so the assertions and the list of results do not add
                // to the figure.
                var before = GC.GetAllocatedBytesForCurrentThread();
                cookie.GetDamage(part.Transform, part.Transform.Position);
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.True(part.IsBroken);

                // The headless sound stand-in keeps a record of every sound it was asked to play, so a
                // hit that starts a breaking sound is left out; the others start none.
                if (round == 1 && sounds.Count == soundsBefore)
                {
                    measured.Add(allocated);
                }

                _session.Host.RunSeconds(0.1f);
            }

            // The coins land and the crumbs settle; the same pieces are mended and broken again at the
            // same pace, so the pools and the engine's lists have grown as far as this play needs.
            _session.Host.RunSeconds(1.5f);
            foreach (var part in outer)
            {
                part.Init(cookie, part.OnBrokenAction);
                part.GameObject.SetActive(true);
            }
        }

        // Had the play ended, the later hits might do less work and the zero would prove little.
        Assert.False(_session.Game.IsEndGame);
        // Assert.All passes on an empty list, so a minimum number of measured hits has to be
        // demanded first.
        Assert.True(measured.Count >= 6, $"only {measured.Count} hits started no sound");
        Assert.All(measured, bytes => Assert.Equal(0, bytes));
    }

    [Fact]
    public void The_first_level_is_reported_to_analytics_as_level_one()
    {
        Assert.Contains("StartLevel_1", EngineRuntime.Require.Analytics.Events);
    }

    /// <summary>
    /// Pairs of the vibration time and the length of the run, both in seconds.
    /// </summary>
    public static TheoryData<float, float> PulseGaps => new()
    {
        { 0.5f, 2f },
        { 0.25f, 1.5f },
        { 1f, 3f },
    };

    [Theory]
    [MemberData(nameof(PulseGaps))]
    public void Hits_every_frame_pulse_at_most_once_a_vibration_time_and_after_a_pause_the_next_hit_pulses_at_once(float timeVibration, float seconds)
    {
        // A new service starts its count at zero, so impacts from the session's start-up cannot
        // mix with those counted here.
        _session.Runtime.Haptics = new HapticsService();
        var model = MakeModel(98f, 5f, timeVibration: timeVibration);
        var piece = model.PartsObject.First(p => !p.IsEnterPart);
        var clock = _session.Runtime.Clock;
        var pulsedAt = new List<double>();
        var started = clock.Time;
        while (clock.Time - started < seconds)
        {
            // Comparing the count before and after one hit tells which hit pulsed and at what
            // clock time.
            var before = EngineRuntime.Require.Haptics.MediumImpacts;
            model.GetDamage(piece.Transform, piece.Transform.Position);
            if (EngineRuntime.Require.Haptics.MediumImpacts > before)
            {
                pulsedAt.Add(clock.Time);
            }

            _session.Host.Step();
        }

        // The first hit pulses; then one pulse per vibration time (and a frame or two for the re-arming).
        var step = HostOptions.DefaultFixedStep;
        Assert.Equal(pulsedAt.Count, EngineRuntime.Require.Haptics.MediumImpacts);
        Assert.Equal(started, pulsedAt[0], 6);
        // With a vibration time of 0.5 over 2 seconds, pulses at about 0, 0.5, 1 and 1.5 give the
        // upper bound of 4. The lower bound allows each gap to grow by two frames.
        Assert.InRange(pulsedAt.Count, (int)(seconds / (timeVibration + (2 * step))), (int)Math.Ceiling(seconds / timeVibration));
        for (var i = 1; i < pulsedAt.Count; i++)
        {
            // The 1e-4 on both sides absorbs rounding in the summed clock time.
            Assert.InRange(pulsedAt[i] - pulsedAt[i - 1], timeVibration - 1e-4, timeVibration + (2 * step) + 1e-4);
        }

        // A pause longer than the check time re-arms the pulse: the next hit pulses straight away.
        _session.Host.RunSeconds(0.25f);
        var pulses = EngineRuntime.Require.Haptics.MediumImpacts;
        model.GetDamage(piece.Transform, piece.Transform.Position);
        Assert.Equal(pulses + 1, EngineRuntime.Require.Haptics.MediumImpacts);
    }

    [Theory]
    [InlineData("a pause")]
    [InlineData("a win")]
    [InlineData("a loss")]
    public void A_breaking_sound_still_playing_is_cut_by_a_pause_and_when_the_level_ends(string cut)
    {
        // Five seconds is far longer than the test runs, so a silent channel can only mean the
        // sound was cut.
        var crack = new AudioClip("long crack", "crack.wav", 5f);
        var model = MakeModel(98f, 5f, [crack]);
        var outer = model.PartsObject.Where(p => !p.IsEnterPart).ToArray();
        var inner = model.PartsObject.First(p => p.IsEnterPart);
        var sound = _session.Runtime.Sound;
        model.GetDamage(outer[0].Transform, outer[0].Transform.Position);
        // Kept aside because the model's own property goes back to -1 once the sound is cut, and
        // the old channel must still be asked about.
        var channel = model.BreakingSoundChannel;
        _session.Host.Step();
        Assert.True(sound.IsPlaying(channel));

        switch (cut)
        {
            case "a pause":
                // Under the check time the sound plays on; past it, it is cut within a frame.
                _session.Host.RunSeconds(0.15f);
                Assert.True(sound.IsPlaying(channel));
                _session.Host.RunSeconds(0.1f);
                break;
            case "a win":
                // Piece 0 is already broken, so the other nine complete all ten outer pieces and
                // reach the win limit.
                foreach (var part in outer[1..])
                {
                    model.GetDamage(part.Transform, part.Transform.Position);
                }

                Assert.True(_session.Game.IsEndGame);
                break;
            default:
                // A single inner piece reaches the loss limit of 5. As with the win, no frame is
                // stepped afterwards, so the cut must happen within the hit itself.
                model.GetDamage(inner.Transform, inner.Transform.Position);
                Assert.True(_session.Game.IsEndGame);
                break;
        }

        Assert.False(sound.IsPlaying(channel));
        Assert.Equal(-1, model.BreakingSoundChannel);
    }

    [Fact]
    public void A_breaking_sound_plays_once_to_its_end_and_is_not_looped()
    {
        // The clip is shorter than the pause that would cut it, so its natural end can be told
        // apart from a cut.
        var crack = new AudioClip("short crack", "crack.wav", 0.1f);
        var model = MakeModel(98f, 5f, [crack]);
        var outer = model.PartsObject.Where(p => !p.IsEnterPart).ToArray();
        var sound = _session.Runtime.Sound;
        model.GetDamage(outer[0].Transform, outer[0].Transform.Position);
        var channel = model.BreakingSoundChannel;
        _session.Host.Step();
        Assert.True(sound.IsPlaying(channel));

        // A hit while it plays starts no second sound; well under the check time nothing cuts it, so it ends by itself.
        model.GetDamage(outer[1].Transform, outer[1].Transform.Position);
        _session.Host.RunSeconds(0.12f);

        Assert.Single(sound.History, name => name == "short crack");
        // A looped clip would still be playing at this point, as the wait of 0.12 seconds is
        // longer than the clip.
        Assert.False(sound.IsPlaying(channel));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cookie_without_breaking_sounds_breaks_in_silence(bool emptyList)
    {
        // Covers both ways of having no sounds, a null array and an empty one; choosing a clip
        // from either must not fail.
        var model = MakeModel(98f, 5f, emptyList ? [] : null);
        var outer = model.PartsObject.First(p => !p.IsEnterPart);
        var sound = _session.Runtime.Sound;
        // The session may have played sounds on its way here, so silence is measured against this
        // count and not against zero.
        var played = sound.History.Count;

        model.GetDamage(outer.Transform, outer.Transform.Position);
        _session.Host.Step();

        Assert.True(outer.IsBroken);
        Assert.Equal(-1, model.BreakingSoundChannel);
        Assert.Equal(played, sound.History.Count);
    }

    /// <summary>
    /// Builds a template, configures it and returns an initialised copy. Pieces must be taken from
    /// the returned model's PartsObject, since the template's pieces are not the ones in play.
    /// </summary>
    private CookieModel MakeModel(float win, float loss, AudioClip[]? breakSounds = null, float timeVibration = 0.5f, bool duplicateFirst = false)
    {
        var template = GameObject.CreateTemplate("Test cookie");
        var model = template.AddComponent<CookieModel>();
        var parts = new List<CookiePart>();
        for (var i = 0; i < 20; i++)
        {
            var piece = GameObject.CreateChild(i < 10 ? "Outer" : "Inner", template.Transform);
            piece.Transform.LocalPosition = new Vector3(i * 0.3f, 0, 20f);
            var part = piece.AddComponent<CookiePart>();
            // Pieces 0 to 9 are outer and 10 to 19 inner, the counts on which the percentages in
            // these tests rest.
            part.SetEnterPart(i >= 10);
            parts.Add(part);
        }

        if (duplicateFirst)
        {
            parts.Add(parts[0]);
        }

        // Configure has to come before Instantiate, so that the copy is made from a template that
        // already has its pieces and sounds.
        model.Configure(parts.ToArray(), GameScenes.Content.Crumbs, breakSounds, timeVibration);
        var copy = GameObject.Instantiate(model);
        // Init may report progress and end the play at once, so the limits and the callback are
        // handed over together.
        copy.Init((remaining, total) => _progress.Add((remaining, total)), null, win, loss);
        return copy;
    }

    private Outcome OutcomeAfterTheResultDelay()
    {
        // The result screen appears some time after the play ends, so reading it earlier would
        // report GoesOn for a finished game.
        _session.Host.RunSeconds(1.6f);
        var gui = GUIController.Instance;
        var won = gui.FoundScreen<ScreenWin>()!.IsShowed;
        var lost = gui.FoundScreen<ScreenFail>()!.IsShowed;
        Assert.False(won && lost, "both result screens are showing");
        return won ? Outcome.Won : lost ? Outcome.Lost : Outcome.GoesOn;
    }
}
