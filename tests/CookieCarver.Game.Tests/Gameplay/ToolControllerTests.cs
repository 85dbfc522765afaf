/*
 * Covers which needles are open, how the next one is drawn by weight, and which one the player
 * holds. Tests of the needle in hand run a full GameSession, some over an AssetsCopy whose JSON
 * was replaced before the session started. Tests of the draw use the small ToolRig catalogue, with
 * a seeded or scripted random source. Both kinds check the profile through the shared
 * DataManager.Instance, so a rig or session has to be running before it is read.
 */
using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Physics;
using CookieCarver.Engine.Storage;
using CookieCarver.Game.Content;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Tests.Profile;
using CookieCarver.Game.Tests.Scenarios;
using CookieCarver.Game.Tests.Util;

namespace CookieCarver.Game.Tests.Gameplay;

/// <summary>A private copy of the assets folder for a runtime to read (its <see cref="ApplicationInfo.AssetsFolder"/>); files in it may be replaced.</summary>
internal sealed class AssetsCopy : IDisposable
{
    /// <summary>
    /// GameScenes holds shared state, so it is reset here and again on disposal to keep scenes from
    /// one assets folder from being used with another.
    /// </summary>
    public AssetsCopy()
    {
        Root = Path.Combine(Path.GetTempPath(), "cookie-carver-assets-" + Guid.NewGuid().ToString("N"));
        Copy(Assets.DefaultRoot, Root);
        GameScenes.Reset();
    }

    public string Root { get; }

    /// <summary>
    /// Replaces the whole text of the named asset. Call it before the session is created, so that
    /// the session reads the new content.
    /// </summary>
    public void Write(string name, string text) => File.WriteAllText(Path.Combine(Root, name), text);

    /// <summary>
    /// Tests declare the copy before the session, and using declarations are disposed in reverse
    /// order, so the session has ended by the time its assets are deleted.
    /// </summary>
    public void Dispose()
    {
        GameScenes.Reset();
        GameSession.TryDelete(Root);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var folder in Directory.GetDirectories(from))
        {
            Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}

public sealed class ToolControllerTests
{
    /// <summary>
    /// Each row gives the current needle, the unlocked list and the expected list. Current needle 2
    /// with [0] becomes [0, 2], an empty list with current needle 4 becomes [4], and a needle
    /// already listed is not added again.
    /// </summary>
    public static TheoryData<int, int[], int[]> StartingProfiles => new()
    {
        { 2, new[] { 0 }, new[] { 0, 2 } },
        { 4, Array.Empty<int>(), new[] { 4 } },
        { 0, new[] { 0 }, new[] { 0 } },
    };

    [Theory]
    [MemberData(nameof(StartingProfiles))]
    public void A_new_profile_gets_its_current_needle_unlocked_and_in_hand_when_the_attempt_is_prepared(int current, int[] unlocked, int[] expected)
    {
        using var assets = new AssetsCopy();
        assets.Write(
            DefaultProfile.ASSET_NAME,
            "{\"Version\":\"1.0\",\"PlayerData\":{\"Money\":0,\"IdLastLevel\":0,\"CurrentTypeTool\":" + current
            + ",\"UnlockTools\":[" + string.Join(",", unlocked) + "]}}");
        using var session = new GameSession(assets: assets.Root);
        session.RunUntilPrepared();

        // The comparison is ordered, so a needle that had to be added must come after those
        // already unlocked.
        Assert.Equal(expected.Select(t => (TypeToolEnum)t), DataManager.Instance.PlayerData.UnlockTools);
        Assert.Equal((TypeToolEnum)current, DataManager.Instance.PlayerData.CurrentTypeTool);
        AssertNeedleInHand(session, (TypeToolEnum)current);
    }

    [Fact]
    public void The_runtime_switch_to_unlock_everything_opens_the_whole_catalogue_in_shop_order()
    {
        using var assets = new AssetsCopy();
        assets.Write("RuntimeConsoleConfig.json", "{\"UnlockAll\":true,\"DisableLogs\":false,\"DisableAds\":false}");
        using var session = new GameSession(assets: assets.Root);
        session.RunUntilPrepared();

        var tools = session.Game.ToolController!;
        Assert.True(tools.IsAllToolOpen());
        Assert.Empty(tools.GetLockTools());
        Assert.Equal(Enumerable.Range(0, 9).Select(t => (TypeToolEnum)t), DataManager.Instance.PlayerData.UnlockTools);
        AssertNeedleInHand(session, TypeToolEnum.Tool1);
    }

    [Fact]
    public void Without_the_runtime_switch_only_the_current_needle_is_open()
    {
        using var session = new GameSession();
        session.RunUntilPrepared();

        var tools = session.Game.ToolController!;
        Assert.False(tools.IsAllToolOpen());
        // Nine needles are in the catalogue and one is open, which leaves eight.
        Assert.Equal(8, tools.GetLockTools().Count);
    }

    /// <summary>
    /// The locked weights add up to 4, so 8000 draws should give about 2000, 2000 and 4000. The
    /// limits allow 1760 to 2240 for the lighter needles and 3680 to 4320 for the heavy one. The
    /// fixed seed makes the counts repeatable. Tool1 has the largest weight but is already open, so
    /// it must not appear.
    /// </summary>
    [Fact]
    public void Locked_needles_weighted_one_one_two_come_up_a_quarter_a_quarter_and_half_the_time()
    {
        using var rig = new ToolRig();
        rig.Rig.Runtime.Random.Seed(20240611);
        const int draws = 8000;
        var counts = new Dictionary<TypeToolEnum, int>();
        for (var i = 0; i < draws; i++)
        {
            var tool = rig.Tools.GenerateIdUnlockTool();
            counts[tool] = counts.GetValueOrDefault(tool) + 1;
        }

        Assert.Equal(new[] { TypeToolEnum.Tool2, TypeToolEnum.Tool3, TypeToolEnum.Tool4 }, counts.Keys.Order());
        Assert.InRange(counts[TypeToolEnum.Tool2] / (double)draws, 0.22, 0.28);
        Assert.InRange(counts[TypeToolEnum.Tool3] / (double)draws, 0.22, 0.28);
        Assert.InRange(counts[TypeToolEnum.Tool4] / (double)draws, 0.46, 0.54);
    }

    /// <summary>
    /// The value is the position of the draw within its range, from 0 for the lowest result to 1
    /// for the highest. Weights 1, 1 and 2 put the cumulative limits at 0.25, 0.5 and 1, and a draw
    /// exactly on a limit belongs to the earlier needle. The range must be fine enough for 0.2501
    /// to land past the first limit.
    /// </summary>
    [Theory]
    [InlineData(0.0, TypeToolEnum.Tool2)]
    [InlineData(0.25, TypeToolEnum.Tool2)]
    [InlineData(0.2501, TypeToolEnum.Tool3)]
    [InlineData(0.5, TypeToolEnum.Tool3)]
    [InlineData(0.75, TypeToolEnum.Tool4)]
    [InlineData(1.0, TypeToolEnum.Tool4)]
    public void The_unlock_draw_walks_the_locked_needles_in_shop_order(double value, TypeToolEnum expected)
    {
        using var rig = new ToolRig();
        rig.Rig.Runtime.Random.Use(new ScriptedRandom((_, max) => (int)Math.Round(value * (max - 1))));

        Assert.Equal(expected, rig.Tools.GenerateIdUnlockTool());
    }

    [Fact]
    public void An_unlocked_needle_no_longer_takes_part_in_the_draw()
    {
        using var rig = new ToolRig();
        rig.Tools.UnlockTool(TypeToolEnum.Tool4);
        // The highest possible draw picks the last locked needle, which would be Tool4 if it still
        // took part.
        rig.Rig.Runtime.Random.Use(new ScriptedRandom((_, max) => max - 1));

        Assert.Equal(TypeToolEnum.Tool3, rig.Tools.GenerateIdUnlockTool());
        Assert.Equal(new[] { TypeToolEnum.Tool2, TypeToolEnum.Tool3 }, rig.Tools.GetLockTools().Select(t => t.ToolType));
    }

    [Fact]
    public void Unlocking_an_open_needle_keeps_the_list_and_puts_that_needle_in_hand()
    {
        using var session = new GameSession();
        session.RunUntilPrepared();
        var tools = session.Game.ToolController!;
        tools.UnlockTool(TypeToolEnum.Tool6);
        // Switching back to the first needle makes the second unlock show an effect, since
        // otherwise Tool6 would already be in hand.
        tools.SetTool(TypeToolEnum.Tool1);
        session.Host.Step();
        var before = DataManager.Instance.PlayerData.UnlockTools.ToList();

        tools.UnlockTool(TypeToolEnum.Tool6);
        session.Host.Step();

        Assert.Equal(before, DataManager.Instance.PlayerData.UnlockTools);
        Assert.Equal(TypeToolEnum.Tool6, DataManager.Instance.PlayerData.CurrentTypeTool);
        AssertNeedleInHand(session, TypeToolEnum.Tool6);
    }

    [Fact]
    public void Choosing_a_needle_while_one_is_held_down_swaps_it_and_leaves_exactly_one()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        var inputs = session.Game.InputController!;
        session.Host.Input.Press(session.PointerFor(new System.Numerics.Vector3(0, 0, -2.6f)));
        session.Host.RunSeconds(0.6f);
        Assert.True(inputs.IsNeedleDown);
        // Kept so that the test can check, after the swap, that the needle pressed down was
        // destroyed and not merely replaced in the property.
        var held = inputs.CurrentNeedle;

        // Two choices fall between host steps, so the needle from the first must also be gone by
        // the time the single step has run.
        session.Game.ToolController!.SetTool(TypeToolEnum.Tool2);
        session.Game.ToolController!.SetTool(TypeToolEnum.Tool3);
        session.Host.Step();

        Assert.NotSame(held, inputs.CurrentNeedle);
        Assert.False(held!.IsAlive);
        AssertNeedleInHand(session, TypeToolEnum.Tool3);
        session.Host.Input.Release();
        session.Host.RunSeconds(0.6f);
        Assert.False(inputs.IsNeedleDown);
    }

    [Fact]
    public void The_catalogue_holds_nine_distinct_needles_in_order_each_with_a_trigger_and_a_chance()
    {
        var catalogue = NeedleFactory.BuildCatalogue();

        Assert.Equal(9, catalogue.ToolInfos.Length);
        Assert.Equal(Enum.GetValues<TypeToolEnum>(), catalogue.ToolInfos.Select(i => i.ToolType));
        Assert.Equal(Enumerable.Range(1, 9).Select(i => "Tool" + i), NeedleFactory.Catalogue.Select(l => l.Name));
        // Compares the five measures together, so two needles may share some of them but not the
        // full set.
        Assert.Equal(9, NeedleFactory.Catalogue.Select(l => (l.Length, l.Thickness, l.TipRadius, l.Metal, l.Head)).Distinct().Count());
        Assert.All(catalogue.ToolInfos, info =>
        {
            Assert.True(info.Chance > 0, $"{info.ToolType} can never be drawn.");
            // Takes the part after the first underscore, so "Needle_Tool1" gives "Tool1", which
            // must equal the enum name.
            Assert.Equal(info.ToolType.ToString(), info.ToolsConfig.NeedleTool.Name[(info.ToolsConfig.NeedleTool.Name.IndexOf('_') + 1)..]);
            Assert.True(info.ToolsConfig.NeedleTool.GetComponent<Collider>() is { IsTrigger: true }, $"{info.ToolType} breaks nothing without a trigger.");
            Assert.False(string.IsNullOrEmpty(info.ToolSprite));
            Assert.False(string.IsNullOrEmpty(info.ToolLockSprite));
        });
        Assert.True(catalogue.CostUnlock > 0);
    }

    [Fact]
    public void The_test_purchase_with_everything_open_only_says_so()
    {
        using var rig = new ToolRig();
        foreach (var info in rig.Tools.ToolConfig!.ToolInfos)
        {
            // Unlocks through the profile store because ToolController.UnlockTool would also
            // change the current needle, and the test needs Tool1 to stay current.
            DataManager.Instance.UnlockTool(info.ToolType);
        }

        rig.Tools.TestBuyTool();

        Assert.True(rig.Rig.Log.Contains("Все оружие открыто"));
        Assert.Equal(TypeToolEnum.Tool1, DataManager.Instance.PlayerData.CurrentTypeTool);
        Assert.Equal(4, DataManager.Instance.PlayerData.UnlockTools.Count);
    }

    [Fact]
    public void The_test_purchase_unlocks_the_drawn_needle_and_makes_it_current()
    {
        using var rig = new ToolRig();
        // Draws the middle of the range. That falls at or just below the 0.5 limit, so the needle
        // chosen is Tool3.
        rig.Rig.Runtime.Random.Use(new ScriptedRandom((_, max) => (max - 1) / 2));

        rig.Tools.TestBuyTool();

        Assert.Equal(new[] { TypeToolEnum.Tool1, TypeToolEnum.Tool3 }, DataManager.Instance.PlayerData.UnlockTools);
        Assert.Equal(TypeToolEnum.Tool3, DataManager.Instance.PlayerData.CurrentTypeTool);
        Assert.False(rig.Rig.Log.Contains("Все оружие открыто"));
    }

    /// <summary>
    /// Checks that the holder has one child, that it is the needle the input controller refers to,
    /// and that it was made from the expected template. The count over the runtime also catches an
    /// active needle left outside the holder. After a change of needle, step the host first so that
    /// the old one is gone.
    /// </summary>
    private static void AssertNeedleInHand(GameSession session, TypeToolEnum tool)
    {
        var inputs = session.Game.InputController!;
        var holder = inputs.Holder!;
        Assert.Equal(1, holder.ChildCount);
        Assert.Same(inputs.CurrentNeedle!.GameObject, holder.GetChild(0).GameObject);
        Assert.StartsWith("Needle_" + tool + "(", inputs.CurrentNeedle.Name, StringComparison.Ordinal);
        Assert.Equal(1, session.Runtime.CountActive<NeedleTool>());
    }

    /// <summary>
    /// The profile store over a fresh profile (only the first needle open) and a tool controller over a
    /// small catalogue: the first needle, then three locked ones weighted 1, 1 and 2.
    /// </summary>
    private sealed class ToolRig : IDisposable
    {
        /// <summary>
        /// The profile store starts before the tool controller is initialised, because the
        /// controller's unlock state lives in that profile. Tool1 gets weight 5 so that counting an
        /// open needle in the draw by mistake would clearly skew the results.
        /// </summary>
        public ToolRig()
        {
            Rig = new DataManagerRig();
            Rig.Start();
            Tools = new GameObject("Tools").AddComponent<ToolController>();
            Tools.Init(new ToolInformationConfig(
                new[] { Info(TypeToolEnum.Tool1, 5f), Info(TypeToolEnum.Tool2, 1f), Info(TypeToolEnum.Tool3, 1f), Info(TypeToolEnum.Tool4, 2f) },
                100));
            Rig.Host.Step();
        }

        public DataManagerRig Rig { get; }

        public ToolController Tools { get; }

        /// <summary>
        /// The runtime shuts down before the rig that owns it is disposed.
        /// </summary>
        public void Dispose()
        {
            Rig.Runtime.Shutdown();
            Rig.Dispose();
        }

        /// <summary>
        /// The enum value is used as an index into the catalogue, so both must keep the same order.
        /// </summary>
        private static ToolInfo Info(TypeToolEnum tool, float chance) =>
            new(new ToolsConfig(tool, NeedleFactory.Build(NeedleFactory.Catalogue[(int)tool])), "icon", "locked", chance);
    }
}
