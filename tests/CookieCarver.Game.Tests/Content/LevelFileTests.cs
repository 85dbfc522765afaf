/*
 * Checks the way from level file text to playable levels. LevelFile.FromText never refuses: it
 * logs one error and falls back to the built-in levels, or corrects a bad `minRandom`, while
 * TryParse returns false with the message. LevelCatalogue.Build then turns the parsed file into a
 * config whose cookies are built on demand, and those tests construct an EngineRuntime first. The
 * texts are put together by FileWith and Level from raw JSON fragments, and LogCapture is opened
 * before the call whose messages are examined.
 */
using System.Numerics;
using CookieCarver.Engine.Logging;
using CookieCarver.Game.Content;
using CookieCarver.Game.Tests.Localization;

namespace CookieCarver.Game.Tests.Content;

/// <summary>Reading the designers' level file: what a good file gives, and what each kind of mistake says.</summary>
public sealed class LevelFileTests
{
    private const string Circle = """{ "kind": "circle", "radius": 0.4 }""";

    /// <summary>
    /// `extra` is pasted in front of `levels` as it stands, so a non-empty value must end with a
    /// comma. Passing an empty one leaves out both `minRandom` and `addMoney`, which is how the
    /// missing coins are tested.
    /// </summary>
    private static string FileWith(string levels, string extra = "\"minRandom\": 1, \"addMoney\": [1, 3],") =>
        "{ " + extra + " \"levels\": [" + levels + "] }";

    private static string Level(string name, string fields) => "{ \"name\": \"" + name + "\", " + fields + " }";

    /// <summary>
    /// The two levels complement each other: the first sets its shares but no seed, the second sets
    /// a seed but no shares, so together they show the defaults for both. Other tests rely on there
    /// being exactly two levels and on the exact text of `"minRandom": 1`.
    /// </summary>
    private static readonly string Good = FileWith(
        Level("circle", "\"cells\": 10, \"winPercent\": 90, \"lossPercent\": 12, \"shape\": " + Circle) + ","
        + Level("star", "\"cells\": 14, \"seed\": 77, \"shape\": { \"kind\": \"star\", \"points\": 5, \"outer\": 0.6, \"inner\": 0.3 }"));

    [Fact]
    public void A_good_file_gives_its_levels_with_the_default_thresholds_where_left_out()
    {
        using var log = new LogCapture();
        var file = LevelFile.FromText(Good);

        Assert.False(file.IsBuiltIn);
        Assert.Equal(0, log.Errors);
        Assert.Equal(1, file.MinRandom);
        Assert.Equal(new Vector2(1, 3), file.AddMoney);
        Assert.Collection(
            file.Levels,
            circle =>
            {
                Assert.Equal(("circle", 10, 90f, 12f), (circle.Name, circle.Cells, circle.WinPercent, circle.LossPercent));
                // A level without a seed gets one worked out from its name, so renaming such a
                // level also changes its seed.
                Assert.Equal(CookieFactory.StableSeed("circle"), circle.Seed);
                // The points lie 0.01 to either side of the 0.4 radius, which pins the size as
                // well as the kind of shape.
                Assert.True(circle.Shape.Contains(new Vector2(0.39f, 0)));
                Assert.False(circle.Shape.Contains(new Vector2(0.41f, 0)));
            },
            star => Assert.Equal(("star", 14, 98f, 5f, 77), (star.Name, star.Cells, star.WinPercent, star.LossPercent, star.Seed)));
    }

    /// <summary>
    /// The first value names the mistake and is also the key to the expected message in the test
    /// below, so a new row needs an entry there under exactly the same words. A null text stands
    /// for a file that could not be read.
    /// </summary>
    public static TheoryData<string, string?> BadFiles => new()
    {
        { "cells missing", FileWith(Level("circle", "\"shape\": " + Circle)) },
        { "cells of the wrong type", FileWith(Level("circle", "\"cells\": \"twelve\", \"shape\": " + Circle)) },
        { "cells not whole", FileWith(Level("circle", "\"cells\": 12.5, \"shape\": " + Circle)) },
        { "cells out of range", FileWith(Level("circle", "\"cells\": 10, \"shape\": " + Circle) + "," + Level("star", "\"cells\": 200, \"shape\": " + Circle)) },
        { "no levels", FileWith(string.Empty) },
        { "levels not a list", "{ \"addMoney\": [1, 3], \"levels\": {} }" },
        { "levels missing", "{ \"addMoney\": [1, 3] }" },
        { "a level without a name", FileWith("{ \"cells\": 10, \"shape\": " + Circle + " }") },
        { "a misspelt field", FileWith(Level("circle", "\"cells\": 10, \"winPercnt\": 90, \"shape\": " + Circle)) },
        { "a share that ends the play at once", FileWith(Level("circle", "\"cells\": 10, \"lossPercent\": 0, \"shape\": " + Circle)) },
        { "coins the wrong way round", FileWith(Level("circle", "\"cells\": 10, \"shape\": " + Circle), "\"addMoney\": [3, 1],") },
        { "coins missing", FileWith(Level("circle", "\"cells\": 10, \"shape\": " + Circle), string.Empty) },
        { "shape missing", FileWith(Level("circle", "\"cells\": 10")) },
        { "a misspelt shape field", FileWith(Level("circle", "\"cells\": 10, \"shape\": { \"kind\": \"circle\", \"radus\": 0.4 }")) },
        { "an unknown kind of shape", FileWith(Level("blob", "\"cells\": 10, \"shape\": { \"kind\": \"blob\" }")) },
        { "a nested shape without its size", FileWith(Level("heart", "\"cells\": 10, \"shape\": { \"kind\": \"union\", \"of\": [" + Circle + ", { \"kind\": \"circle\" }] }")) },
        { "a polygon of two points", FileWith(Level("line", "\"cells\": 10, \"shape\": { \"kind\": \"polygon\", \"points\": [[0, 0], [0.5, 0.5]] }")) },
        { "a shape past the rim", FileWith(Level("big", "\"cells\": 10, \"shape\": { \"kind\": \"circle\", \"radius\": 0.97 }")) },
        { "a shape outside the cookie", FileWith(Level("gone", "\"cells\": 10, \"shape\": { \"kind\": \"circle\", \"center\": [3, 3], \"radius\": 0.2 }")) },
        { "not an object", "[1, 2, 3]" },
        { "not JSON", "{ \"levels\": [ { \"name\": " },
        { "no file", null },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_reported_by_file_level_and_field_and_the_built_in_levels_are_played(string mistake, string? text)
    {
        // The values are only the beginnings of the messages. Levels are counted from 1 but the
        // entries of a shape's list from 0, so the second circle of the union is `shape.of[1]`.
        // The indexer throws for an unknown key, so a row without an entry fails instead of
        // passing unchecked.
        var expected = new Dictionary<string, string>
        {
            ["cells missing"] = "Levels.json: level 1 'circle': 'cells' is missing",
            ["cells of the wrong type"] = "Levels.json: level 1 'circle': 'cells' must be a whole number, not the text \"twelve\"",
            ["cells not whole"] = "Levels.json: level 1 'circle': 'cells' must be a whole number, not 12.5",
            ["cells out of range"] = "Levels.json: level 2 'star': 'cells' must be between 6 and 120, not 200",
            ["no levels"] = "Levels.json: 'levels' must be a list of at least one level, not an empty list",
            ["levels not a list"] = "Levels.json: 'levels' must be a list of at least one level, not an object",
            ["levels missing"] = "Levels.json: 'levels' is missing",
            ["a level without a name"] = "Levels.json: level 1: 'name' is missing",
            ["a misspelt field"] = "Levels.json: level 1 'circle': 'winPercnt' is not a known field",
            ["a share that ends the play at once"] = "Levels.json: level 1 'circle': 'lossPercent' must be above 0 and at most 100, not 0",
            ["coins the wrong way round"] = "Levels.json: 'addMoney' must be [lowest, highest]",
            ["coins missing"] = "Levels.json: 'addMoney' is missing",
            ["shape missing"] = "Levels.json: level 1 'circle': 'shape' is missing",
            ["a misspelt shape field"] = "Levels.json: level 1 'circle': 'shape.radus' is not a known field here; the fields are 'kind', 'center', 'radius', 'note'",
            ["an unknown kind of shape"] = "Levels.json: level 1 'blob': 'shape.kind' is 'blob', which is not a shape",
            ["a nested shape without its size"] = "Levels.json: level 1 'heart': 'shape.of[1].radius' is missing",
            ["a polygon of two points"] = "Levels.json: level 1 'line': 'shape.points' must be a list of at least three points",
            ["a shape past the rim"] = "Levels.json: level 1 'big': 'shape' reaches past the cookie's edge",
            ["a shape outside the cookie"] = "Levels.json: level 1 'gone': 'shape' covers nothing inside the cookie",
            ["not an object"] = "Levels.json: the file must hold one object",
            ["not JSON"] = "Levels.json: the file is not valid JSON at line 1",
            ["no file"] = "Levels.json: the level file could not be read",
        }[mistake];
        using var log = new LogCapture();

        var file = LevelFile.FromText(text);

        Assert.True(file.IsBuiltIn);
        Assert.Equal(3, file.Levels.Count);
        // One mistake must give exactly one error; a second line about the same file would fail
        // here.
        var line = Assert.Single(log.Sink.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.StartsWith(expected, line, StringComparison.Ordinal);
        Assert.EndsWith("the built-in levels are used instead.", line, StringComparison.OrdinalIgnoreCase);
        // The same text goes through TryParse, which has no fallback and must refuse it with a
        // message. The null row is replaced by an empty text first.
        Assert.False(LevelFile.TryParse(text ?? string.Empty, out _, out var error));
        Assert.NotNull(error);
    }

    /// <summary>
    /// With two levels the valid starts are 0 and 1, so the value is clamped to that range: -1
    /// becomes 0, while 2 and 40 both become 1.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 1)]
    [InlineData(40, 1)]
    public void A_cycle_start_outside_the_list_is_reported_and_pulled_inside_it(int minRandom, int used)
    {
        var text = Good.Replace("\"minRandom\": 1", $"\"minRandom\": {minRandom}", StringComparison.Ordinal);
        using var log = new LogCapture();

        var file = LevelFile.FromText(text);

        // Unlike the mistakes above, this one does not cost the designers their file: both levels
        // stay and only the start is changed.
        Assert.False(file.IsBuiltIn);
        Assert.Equal(2, file.Levels.Count);
        Assert.Equal(used, file.MinRandom);
        var line = Assert.Single(log.Sink.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.Equal($"Levels.json: 'minRandom' is {minRandom}, but the levels that repeat after the list must start at a level from 0 to 1; using {used}.", line);
    }

    [Fact]
    public void The_catalogue_builds_a_level_s_cookie_only_when_it_is_asked_for_and_then_keeps_it()
    {
        // Constructed for its effect alone and before the catalogue is built; the instance itself
        // is not used.
        _ = new CookieCarver.Engine.EngineRuntime();
        var file = LevelFile.FromText(Good);

        var config = LevelCatalogue.Build(null, file);

        Assert.Equal(2, config.LevelsData.Count);
        Assert.All(config.LevelsData, level => Assert.False(level.IsBuilt));
        // The first read of CookieModel builds the cookie, and the next line shows that a second
        // read returns the same object.
        var star = config.LevelsData[1].CookieModel;
        Assert.Same(star, config.LevelsData[1].CookieModel);
        // Asking for the second level must not build the first along with it.
        Assert.False(config.LevelsData[0].IsBuilt);
        // The object is named after the shape, not after the level.
        Assert.Equal("Cookie_" + file.Levels[1].Shape.Name, star.GameObject.Name);
        Assert.True(star.GameObject.IsTemplate);
    }

    [Fact]
    public void Building_one_level_s_cookie_lets_the_one_before_go_and_a_level_given_its_cookie_keeps_it()
    {
        _ = new CookieCarver.Engine.EngineRuntime();
        var config = LevelCatalogue.Build(null, LevelFile.FromText(Good));
        var star = config.LevelsData[1].CookieModel;

        // This read builds the first cookie and releases the star, so at most one of the two
        // file-made cookies is held at a time. Code that keeps a reference, as `star` does here,
        // goes on holding the old object while the level makes a new one.
        var first = config.LevelsData[0].CookieModel;

        Assert.False(config.LevelsData[1].IsBuilt);
        Assert.Same(first, config.LevelsData[0].CookieModel);
        var again = config.LevelsData[1].CookieModel;
        Assert.NotSame(star, again);
        // The rebuilt cookie is a different object but has the same number of pieces, so giving
        // one up does not change the level.
        Assert.Equal(star.PartsObject.Length, again.PartsObject.Length);
        Assert.False(config.LevelsData[0].IsBuilt);

        // A cookie handed over ready-made (a test's, or the player's own standing in) cannot be built again.
        var given = new CookieCarver.Game.Gameplay.LevelData(first);
        // Puts a ready-made level and one built from the file side by side. Asking for the second
        // must leave the first with the very object it was given, since letting it go would lose
        // it for good.
        var mixed = new CookieCarver.Game.Gameplay.LevelConfig([given, config.LevelsData[1]]);
        _ = mixed.LevelsData[1].CookieModel;
        Assert.Same(first, given.CookieModel);
    }

    [Fact]
    public void A_level_too_small_to_keep_a_piece_is_left_out_and_the_cycle_start_follows()
    {
        // The speck is 0.03 wide, while six pieces have to span the whole cookie, so the shape is
        // far smaller than a single piece. It still parses, as it does cover something inside the
        // cookie; only building the catalogue finds that no piece belongs to it.
        var text = FileWith(
            Level("circle", "\"cells\": 10, \"shape\": " + Circle) + ","
            + Level("speck", "\"cells\": 6, \"shape\": { \"kind\": \"circle\", \"radius\": 0.015 }"),
            "\"minRandom\": 1, \"addMoney\": [1, 3],");
        _ = new CookieCarver.Engine.EngineRuntime();
        using var log = new LogCapture();

        var config = LevelCatalogue.Build(null, LevelFile.FromText(text));

        var level = Assert.Single(config.LevelsData);
        Assert.Contains(level.CookieModel.PartsObject, p => p.IsEnterPart);
        // `minRandom` was 1, which pointed at the speck. With that level gone the only valid index
        // is 0, and a start left at 1 would lie past the end of the list.
        Assert.Equal(0, config.MinRandom);
        // The number in the message is the level's place in the file, counted from 1, so a
        // designer can find it there.
        Assert.True(log.Sink.Contains("Levels.json: level 2 'speck' has no piece inside the shape at 6 pieces across; it is left out."));
    }
}
