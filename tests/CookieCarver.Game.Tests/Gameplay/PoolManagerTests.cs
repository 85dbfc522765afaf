/*
 * Pins down how PoolManager makes, hands out, takes back and clears copies of templates. Most
 * tests build a PoolRig, configure it, take copies through InstantiateFromPool and then inspect
 * the entries in poolObjects, where isUsed marks a copy as handed out. CountingPoolObject records
 * the template each copy was activated with, which shows where a borrowed copy came from. Tests
 * that expect an object to be destroyed step the host before checking IsAlive. The last two tests
 * use a full GameSession instead, because they time real effects against the game clock.
 */
using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Objects;
using CookieCarver.Game.Content;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Tests.Localization;
using CookieCarver.Game.Tests.Scenarios;
using CookieCarver.Game.Tests.Util;

namespace CookieCarver.Game.Tests.Gameplay;

/// <summary>A pooled component that only counts what the pool tells it.</summary>
internal sealed class CountingPoolObject : Component, IPoolObject
{
    public bool IsPooledObject { get; set; }

    public int Activations { get; private set; }

    public int Deactivations { get; private set; }

    /// <summary>
    /// Holds the template from the latest Activate call, so a test can tell which template a copy
    /// belongs to even when another one was asked for.
    /// </summary>
    public GameObject? ActivatedWith { get; private set; }

    public void Activate(GameObject templatePrefab)
    {
        Activations++;
        ActivatedWith = templatePrefab;
    }

    public void Deactivate() => Deactivations++;
}

/// <summary>An empty scene holding only a pool manager, with templates made on demand.</summary>
internal sealed class PoolRig : IDisposable
{
    /// <summary>
    /// The random suffix keeps rigs that exist at the same time from sharing a data folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cookie-carver-pool-" + Guid.NewGuid().ToString("N"));

    public PoolRig()
    {
        Directory.CreateDirectory(_folder);
        Runtime = new EngineRuntime(new ApplicationInfo { DataFolder = _folder });
        Host = new HeadlessHost(Runtime, HostOptions.DefaultFixedStep);
        Pool = new GameObject("Pool").AddComponent<PoolManager>();
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public PoolManager Pool { get; }

    public LogCapture Log { get; } = new();

    /// <summary>
    /// With pooled set to false the template carries no IPoolObject component, which is the case
    /// where the pool hands out copies without tracking them.
    /// </summary>
    public static GameObject Template(string name, bool pooled = true)
    {
        var template = GameObject.CreateTemplate(name);
        if (pooled)
        {
            template.AddComponent<CountingPoolObject>();
        }

        return template;
    }

    /// <summary>
    /// Only assigns the settings and makes no copies. Call it before the first Take or
    /// AddObjectToPoolByType, since that is when the tests expect the configured copies to appear.
    /// </summary>
    public void Configure(bool disabledRealInstantiate, params PoolTypeObjects[] types)
    {
        Pool.disabledRealInstantiate = disabledRealInstantiate;
        Pool.poolTypes = types;
    }

    /// <summary>
    /// Matches entries by template reference, not by name. The list is a snapshot: its entries
    /// still show later changes to isUsed, but copies added afterwards are not in it.
    /// </summary>
    public List<WaitPoolObject> CopiesOf(GameObject template) => Pool.poolObjects.Where(e => e.prefab == template).ToList();

    /// <summary>
    /// Uses one fixed pose for each request, so tests can compare a copy's position with (1, 2, 3).
    /// The result is null when the pool has nothing to give.
    /// </summary>
    public GameObject? Take(GameObject template, PoolType type) =>
        Pool.InstantiateFromPool(template, new Vector3(1, 2, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), type);

    /// <summary>
    /// The runtime shuts down before the folder is deleted, because that folder is its data folder.
    /// </summary>
    public void Dispose()
    {
        Log.Dispose();
        Runtime.Shutdown();
        GameSession.TryDelete(_folder);
    }
}

public sealed class PoolManagerTests
{
    [Fact]
    public void The_first_request_makes_every_configured_copy_and_hands_out_one()
    {
        using var rig = new PoolRig();
        var crumb = PoolRig.Template("Crumb");
        var coin = PoolRig.Template("Coin");
        rig.Configure(false, Types(PoolType.Part, 3, crumb), Types(PoolType.Coin, 2, coin));

        var taken = rig.Take(crumb, PoolType.Part);

        // Three crumbs plus two coins: asking for a crumb also fills the coin type, not just the
        // type requested.
        Assert.Equal(5, rig.Pool.poolObjects.Count);
        var crumbs = rig.CopiesOf(crumb);
        Assert.Equal(3, crumbs.Count);
        var handedOut = Assert.Single(crumbs, e => e.isUsed);
        Assert.Same(handedOut.lifeObject, taken);
        Assert.True(taken!.ActiveSelf);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), taken.Transform.Position) < 1e-4f);
        Assert.Same(crumb, taken.GetComponent<CountingPoolObject>()!.ActivatedWith);
        Assert.All(rig.Pool.poolObjects.Where(e => e != handedOut), e =>
        {
            Assert.False(e.isUsed);
            Assert.False(e.lifeObject.ActiveSelf);
        });
        // This covers the copy in use as well, so being handed out must not move a copy away from
        // the pool's transform.
        Assert.All(rig.Pool.poolObjects, e =>
        {
            Assert.Same(rig.Pool.Transform, e.lifeObject.Transform.Parent);
            Assert.True(e.poolObject.IsPooledObject);
        });
        Assert.Equal(2, rig.CopiesOf(coin).Count);
    }

    /// <summary>
    /// The expected outcome of a fourth crumb request once the three pregenerated crumbs are in
    /// use.
    /// </summary>
    public enum FourthRequest
    {
        NewCopy,
        OtherTemplateOfTheType,
        Nothing,
    }

    /// <summary>
    /// While new copies are allowed, a new crumb is preferred even if a free shard of the same type
    /// exists. Only when they are disabled does the pool fall back to another template of that
    /// type, and with no such template the result is null. Free coins are present in each row to
    /// show that the pool does not borrow across types.
    /// </summary>
    [Theory]
    [InlineData(false, true, FourthRequest.NewCopy)]
    [InlineData(false, false, FourthRequest.NewCopy)]
    [InlineData(true, true, FourthRequest.OtherTemplateOfTheType)]
    [InlineData(true, false, FourthRequest.Nothing)]
    public void A_request_beyond_the_free_copies_makes_one_borrows_one_of_its_type_or_gets_none(bool disabledRealInstantiate, bool spareOfTheSameType, FourthRequest expected)
    {
        using var rig = new PoolRig();
        var crumb = PoolRig.Template("Crumb");
        var shard = PoolRig.Template("Shard");
        var coin = PoolRig.Template("Coin");
        rig.Configure(
            disabledRealInstantiate,
            spareOfTheSameType ? Types(PoolType.Part, 3, crumb, shard) : Types(PoolType.Part, 3, crumb),
            Types(PoolType.Coin, 3, coin));
        var first = Enumerable.Range(0, 3).Select(_ => rig.Take(crumb, PoolType.Part)).ToList();
        Assert.Equal(3, first.Distinct().Count());
        var countBefore = rig.Pool.poolObjects.Count;
        // Picks the highest index on offer. It is installed after the first three requests, so
        // Draws records only what the fourth one asks for. With three free shards the draw is (0,
        // 3), the result is 2, and the last shard is handed out.
        var scripted = new ScriptedRandom((_, max) => max - 1);
        rig.Runtime.Random.Use(scripted);

        var fourth = rig.Take(crumb, PoolType.Part);

        switch (expected)
        {
            case FourthRequest.NewCopy:
                Assert.NotNull(fourth);
                Assert.DoesNotContain(fourth, first);
                Assert.Equal(countBefore + 1, rig.Pool.poolObjects.Count);
                Assert.Equal(4, rig.CopiesOf(crumb).Count(e => e.isUsed));
                break;
            case FourthRequest.OtherTemplateOfTheType:
                Assert.Equal(countBefore, rig.Pool.poolObjects.Count);
                var shards = rig.CopiesOf(shard);
                Assert.Same(shards[^1].lifeObject, fourth);
                Assert.True(shards[^1].isUsed);
                Assert.True(fourth!.ActiveSelf);

                // The borrowed copy is told which template it really is.
                Assert.Same(shard, fourth.GetComponent<CountingPoolObject>()!.ActivatedWith);
                Assert.Equal((0, 3), Assert.Single(scripted.Draws));
                break;
            case FourthRequest.Nothing:
                Assert.Null(fourth);
                Assert.Equal(countBefore, rig.Pool.poolObjects.Count);
                // The coins were free the whole time, so an entry in use here would mean the pool
                // had crossed from one type to another.
                Assert.All(rig.CopiesOf(coin), e => Assert.False(e.isUsed));
                break;
        }
    }

    /// <summary>
    /// The second return must change nothing: no error, no destroyed object and no extra entry. The
    /// host step gives a queued destruction the chance to take effect before IsAlive is read.
    /// </summary>
    [Fact]
    public void A_copy_returned_twice_stays_free_and_is_handed_out_again()
    {
        using var rig = new PoolRig();
        var crumb = PoolRig.Template("Crumb");
        rig.Configure(true, Types(PoolType.Part, 2, crumb));
        var taken = rig.Take(crumb, PoolType.Part)!;

        rig.Pool.DestroyFromPool(taken);
        rig.Pool.DestroyFromPool(taken);
        rig.Host.Step();

        Assert.True(taken.IsAlive);
        Assert.False(taken.ActiveSelf);
        Assert.All(rig.Pool.poolObjects, e => Assert.False(e.isUsed));
        Assert.Equal(2, rig.Pool.poolObjects.Count);
        Assert.Equal(0, rig.Log.Errors);
        // Both copies are free at this point, yet the same one must come back, so the choice among
        // free copies of the requested template has to be repeatable.
        Assert.Same(taken, rig.Take(crumb, PoolType.Part));
        Assert.Single(rig.Pool.poolObjects, e => e.isUsed);
    }

    [Fact]
    public void An_object_the_pool_never_made_is_destroyed_when_returned()
    {
        using var rig = new PoolRig();
        var crumb = PoolRig.Template("Crumb");
        rig.Configure(false, Types(PoolType.Part, 2, crumb));
        rig.Take(crumb, PoolType.Part);
        // The stranger carries a pooled component on purpose. What marks it as foreign is that no
        // entry in poolObjects refers to it, not the lack of the component.
        var stranger = new GameObject("Stranger");
        stranger.AddComponent<CountingPoolObject>();

        rig.Pool.DestroyFromPool(stranger);
        rig.Host.Step();

        Assert.False(stranger.IsAlive);
        Assert.Equal(2, rig.Pool.poolObjects.Count);
        Assert.All(rig.Pool.poolObjects, e => Assert.True(e.lifeObject.IsAlive));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_template_without_a_pooled_component_gives_plain_untracked_copies(bool disabledRealInstantiate)
    {
        using var rig = new PoolRig();
        var plain = PoolRig.Template("Plain", pooled: false);
        // The type is configured with no templates and a count of zero, so there is nothing to
        // pregenerate or to borrow.
        rig.Configure(disabledRealInstantiate, Types(PoolType.Part, 0));

        var one = rig.Take(plain, PoolType.Part);
        var two = rig.Take(plain, PoolType.Part);

        if (disabledRealInstantiate)
        {
            // Nothing free of the type and no new copies allowed.
            Assert.Null(one);
            return;
        }

        Assert.NotNull(one);
        Assert.NotSame(one, two);
        Assert.Empty(rig.Pool.poolObjects);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), one!.Transform.Position) < 1e-4f);
        // An untracked copy cannot go back to a free list, so returning it destroys it. The second
        // copy must survive, which shows that only the object passed in is affected.
        rig.Pool.DestroyFromPool(one);
        rig.Host.Step();
        Assert.False(one.IsAlive);
        Assert.True(two!.IsAlive);
    }

    /// <summary>
    /// Part is configured with a count of 3, so the late template gets three copies. Coin has no
    /// configuration, so the call adds nothing and logs no error.
    /// </summary>
    [Theory]
    [InlineData(PoolType.Part, 3)]
    [InlineData(PoolType.Coin, 0)]
    public void A_template_added_at_run_time_is_pregenerated_only_for_a_configured_type(PoolType type, int expectedCopies)
    {
        using var rig = new PoolRig();
        var crumb = PoolRig.Template("Crumb");
        var late = PoolRig.Template("Late");
        rig.Configure(true, Types(PoolType.Part, 3, crumb));
        rig.Take(crumb, PoolType.Part);

        rig.Pool.AddObjectToPoolByType(late, type);

        Assert.Equal(expectedCopies, rig.CopiesOf(late).Count);
        Assert.All(rig.CopiesOf(late), e =>
        {
            Assert.False(e.isUsed);
            Assert.False(e.lifeObject.ActiveSelf);
        });
        // Pregeneration made copies although disabledRealInstantiate is on. The setting limits
        // requests beyond the free copies, and it must still be on afterwards.
        Assert.True(rig.Pool.disabledRealInstantiate);
        Assert.Equal(expectedCopies > 0, rig.Pool.poolTypes[0].prefabsForPool.Contains(late));
        Assert.Equal(0, rig.Log.Errors);
    }

    /// <summary>
    /// Adding a template to a pool that has served no request also brings in the configured crumbs.
    /// The late template must end with three copies, not six, so it may not be generated once by
    /// the call and again as part of its type.
    /// </summary>
    [Fact]
    public void A_template_added_before_the_first_request_is_not_made_twice()
    {
        using var rig = new PoolRig();
        var crumb = PoolRig.Template("Crumb");
        var late = PoolRig.Template("Late");
        rig.Configure(false, Types(PoolType.Part, 3, crumb));

        rig.Pool.AddObjectToPoolByType(late, PoolType.Part);

        Assert.Equal(3, rig.CopiesOf(crumb).Count);
        Assert.Equal(3, rig.CopiesOf(late).Count);
        Assert.All(rig.Pool.poolObjects, e => Assert.False(e.isUsed));
    }

    [Fact]
    public void Clearing_the_pool_destroys_every_copy_and_never_pregenerates_again()
    {
        using var rig = new PoolRig();
        var crumb = PoolRig.Template("Crumb");
        rig.Configure(false, Types(PoolType.Part, 3, crumb));
        var taken = rig.Take(crumb, PoolType.Part)!;
        // The objects are collected first because ClearPool empties poolObjects, and afterwards
        // there would be no way to reach them.
        var copies = rig.Pool.poolObjects.Select(e => e.lifeObject).ToList();

        rig.Pool.ClearPool();
        rig.Host.Step();

        Assert.Empty(rig.Pool.poolObjects);
        Assert.All(copies, c => Assert.False(c.IsAlive));

        var again = rig.Take(crumb, PoolType.Part);
        Assert.NotNull(again);
        // The type is still configured for three copies, so a single entry shows that the request
        // made just the one it needed.
        Assert.Single(rig.Pool.poolObjects);
    }

    /// <summary>
    /// Rows name the effect instead of holding its template, since the test looks the template up
    /// only once its session has been prepared.
    /// </summary>
    public static TheoryData<string, float> PooledEffects => new()
    {
        { "break effect", EffectObject.LifeTime },
        { "flying coin", EffectFly.LifeTime },
    };

    [Theory]
    [MemberData(nameof(PooledEffects))]
    public void An_effect_goes_back_to_the_pool_after_its_lifetime_of_game_time(string effect, float lifeTime)
    {
        using var session = new GameSession();
        session.RunUntilPrepared();
        var pool = session.Game.PoolManager!;
        var template = effect == "break effect" ? GameScenes.Content.Crumbs.GameObject : GameScenes.Content.CoinTemplate!;
        var type = effect == "break effect" ? PoolType.Part : PoolType.Coin;
        var clock = session.Runtime.Clock;

        var copy = pool.InstantiateFromPool(template, Vector3.Zero, Quaternion.Identity, type)!;
        var entry = pool.poolObjects.Single(e => e.lifeObject == copy);
        try
        {
            // With the time scale at zero, more than a full lifetime of host time passes and the
            // copy must stay in use. This shows that the lifetime is counted in scaled game time.
            clock.TimeScale = 0f;
            session.Host.RunSeconds(lifeTime + 1f);
            Assert.True(entry.isUsed, "Paused game time must keep the effect on screen.");
            Assert.True(copy.ActiveSelf);
        }
        finally
        {
            clock.TimeScale = 1f;
        }

        // The two runs bracket the return: the copy is still in use 0.05 seconds before its
        // lifetime ends, and free 0.05 seconds after it.
        session.Host.RunSeconds(lifeTime - 0.05f);
        Assert.True(entry.isUsed, $"The {effect} went back too early.");
        session.Host.RunSeconds(0.1f);
        Assert.False(entry.isUsed, $"The {effect} never went back.");
        Assert.False(copy.ActiveSelf);
        Assert.True(copy.IsAlive);
    }

    [Fact]
    public void A_flying_coin_is_told_to_vanish_at_nine_tenths_of_a_second()
    {
        using var session = new GameSession();
        session.RunUntilPrepared();
        var pool = session.Game.PoolManager!;
        var copy = pool.InstantiateFromPool(GameScenes.Content.CoinTemplate!, Vector3.Zero, Quaternion.Identity, PoolType.Coin)!;
        var animator = copy.GetComponent<EffectFly>()!._animator;
        Assert.NotNull(animator);
        // The listener is attached before any further time runs, and it stamps each trigger with
        // the game clock. The run then goes past the full lifetime, so a second trigger would be
        // recorded as well and fail the Assert.Single below.
        var triggered = new List<(string Trigger, double At)>();
        animator!.OnTrigger.AddListener(t => triggered.Add((t, session.Runtime.Clock.Time)));
        var start = session.Runtime.Clock.Time;

        session.Host.RunSeconds(EffectFly.LifeTime + 0.1f);

        var (trigger, at) = Assert.Single(triggered);
        Assert.Equal(EffectFly.DestroyMoneyTrigger, trigger);
        Assert.InRange(at - start, EffectFly.DestroyMoneyTime - 0.02, EffectFly.DestroyMoneyTime + 0.02);
        Assert.False(copy.ActiveSelf);
    }

    /// <summary>
    /// The count applies to each template, so a count of 3 with two templates means six copies.
    /// ToList gives the pool a list that can grow, which adding a template at run time depends on.
    /// </summary>
    private static PoolTypeObjects Types(PoolType type, int count, params GameObject[] templates) =>
        new() { poolType = type, countPregenerateByPrefab = count, prefabsForPool = templates.ToList() };
}
