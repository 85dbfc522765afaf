/*
 * Checks how LevelFile.TryParse reads `image` and `path` shapes, from files or inline path data,
 * and how PlayerCookies.Append adds a player's own pictures to a level file. xUnit makes a new
 * instance of the class for each test case, so the constructor fills the two temporary folders
 * before the test body runs and Dispose releases them afterwards. The shape tests wrap one shape
 * in a minimal level file with Level and parse it with Sources, which points at those folders. The
 * player-cookie test also sets up an EngineRuntime carrying the data folder and a sink on the
 * static Log, which it has to take off again.
 */
using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Logging;
using CookieCarver.Game.Content;
using CookieCarver.Game.Shapes;
using CookieCarver.Game.Tests.Profile;
using CookieCarver.Game.Tests.Shapes;

namespace CookieCarver.Game.Tests.Content;

/// <summary>The image and path kinds in a level file, and the player's own cookies from the data folder.</summary>
public sealed class LevelFileShapesTests : IDisposable
{
    /// <summary>
    /// Plays the part of the level file's own folder. No Levels.json is written to it: the tests
    /// pass the text straight to the parser, and only the pictures are real files.
    /// </summary>
    private readonly TempFolder _levels = new();
    private readonly TempFolder _data = new();

    public LevelFileShapesTests()
    {
        Pictures.Disc(_levels.Path, "disc.png");
        // A white disc on opaque black, the case that needs `invert`. A pixel is white when its
        // squared distance from (32, 32) is under 600, which is a radius of about 24.5 pixels in a
        // 64-pixel picture.
        Pictures.Png(_levels.Path, "light-disc.png", 64, 64, (x, y) => (x - 32) * (x - 32) + ((y - 32) * (y - 32)) < 600 ? ((byte)255, (byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)255));
        Directory.CreateDirectory(Path.Combine(_levels.Path, "pictures"));
        Pictures.Svg(Path.Combine(_levels.Path, "pictures"), "square.svg", "<path d=\"M0 0 h50 v50 h-50 z\"/>");
        // Written only to the data folder, so a shape naming `mine.svg` can be accepted only if
        // the lookup goes on from the level folder to the data folder.
        Pictures.Svg(_data.Path, "mine.svg", "<path d=\"M0 0 h50 v20 h-50 z\"/>");
        // Thickness is 3% of the length, so at 20 pieces across the bar is well under one piece
        // thick. The refusals for thin outlines rely on this.
        Pictures.Svg(_levels.Path, "bar.svg", "<path d=\"M0 0 h100 v3 h-100 z\"/>");
    }

    public void Dispose()
    {
        _levels.Dispose();
        _data.Dispose();
    }

    private ShapeSources Sources => new(_levels.Path, _data.Path);

    /// <summary>
    /// The shape goes in as raw JSON, so a caller can pass a malformed field unchanged. The single
    /// level is called `drawn`, and the refusal test expects that name in its messages.
    /// </summary>
    private static string Level(string shape, int cells = 20) =>
        "{ \"addMoney\": [1, 2], \"levels\": [ { \"name\": \"drawn\", \"cells\": " + cells + ", \"shape\": " + shape + " } ] }";

    /// <summary>
    /// Rows hold the shape, a point it must contain and a point it must not. With centre 0.3 and
    /// radius 0.4 the disc spans x from -0.1 to 0.7, so 0.6 is in and -0.2 is out. The two rows
    /// with nested squares differ only in the fill rule: both squares are drawn in the same
    /// direction, so the middle has winding number 2, which is a hole under `evenodd` and solid
    /// under the default.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2> Accepted => new()
    {
        { "{ \"kind\": \"image\", \"file\": \"disc.png\" }", new(0f, 0.7f), new(0f, 0.85f) },
        { "{ \"kind\": \"image\", \"file\": \"disc.png\", \"center\": [0.3, 0], \"radius\": 0.4 }", new(0.6f, 0f), new(-0.2f, 0f) },
        { "{ \"kind\": \"image\", \"file\": \"disc.png\", \"threshold\": 0.9, \"invert\": false }", new(0f, 0f), new(0.9f, 0f) },
        { "{ \"kind\": \"image\", \"file\": \"light-disc.png\", \"invert\": true }", new(0f, 0.7f), new(0f, 0.85f) },
        { "{ \"kind\": \"path\", \"file\": \"pictures/square.svg\" }", new(0.5f, 0.5f), new(0.6f, 0.6f) },
        { "{ \"kind\": \"path\", \"file\": \"mine.svg\" }", new(0.7f, 0f), new(0f, 0.4f) },
        { "{ \"kind\": \"path\", \"d\": \"M0 0 h30 v30 h-30 z M10 10 h10 v10 h-10 z\", \"rule\": \"evenodd\" }", new(0.45f, 0.45f), new(0f, 0f) },
        { "{ \"kind\": \"path\", \"d\": \"M0 0 h30 v30 h-30 z M10 10 h10 v10 h-10 z\" }", new(0f, 0f), new(0.7f, 0.7f) },
        { "{ \"kind\": \"difference\", \"of\": [ { \"kind\": \"circle\", \"radius\": 0.7 }, { \"kind\": \"path\", \"d\": \"M0 0 h1 v1 h-1 z\", \"radius\": 0.3 } ] }", new(0.5f, 0f), new(0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Pictures_and_outlines_are_found_beside_the_level_file_or_in_the_data_folder(string shape, Vector2 inside, Vector2 outside)
    {
        Assert.True(LevelFile.TryParse(Level(shape), out var file, out var error, "Levels.json", Sources), error);

        var level = file.Levels[0];
        Assert.True(level.Shape.Contains(inside), $"{inside} should be inside");
        Assert.False(level.Shape.Contains(outside), $"{outside} should be outside");
    }

    /// <summary>
    /// The second value is a fragment of the message, not the whole of it. Character positions in
    /// path data count from 1: in `M0 0 Y1` the `Y` is the sixth character. `pictures/../../x.png`
    /// starts in a real subfolder but climbs one level above the root, so checking only the start
    /// of the name would not catch it.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "{ \"kind\": \"image\", \"file\": \"../disc.png\" }", "'shape.file' is '../disc.png', which leads outside the level file's folder and the data folder" },
        { "{ \"kind\": \"image\", \"file\": \"pictures/../../x.png\" }", "which leads outside" },
        { "{ \"kind\": \"image\", \"file\": \"/etc/hostname\" }", "which leads outside" },
        { "{ \"kind\": \"image\", \"file\": \"C:\\\\x.png\" }", "which leads outside" },
        { "{ \"kind\": \"image\", \"file\": \"nowhere.png\" }", "'shape.file' is 'nowhere.png', which is not there (looked in" },
        { "{ \"kind\": \"image\", \"file\": \"pictures/square.svg\" }", "'shape.file' ('pictures/square.svg') cannot be a cookie: it is not a picture that can be read" },
        { "{ \"kind\": \"image\", \"file\": \"disc.png\", \"threshold\": 0 }", "'shape.threshold' must be above 0 and at most 1, not 0" },
        { "{ \"kind\": \"image\", \"file\": \"disc.png\", \"invert\": 1 }", "'shape.invert' must be true or false" },
        { "{ \"kind\": \"image\", \"file\": \"disc.png\", \"radius\": -1 }", "'shape.radius' must be above 0" },
        { "{ \"kind\": \"image\" }", "'shape.file' is missing" },
        { "{ \"kind\": \"path\" }", "needs either 'd' (SVG path data) or 'file' (a .svg file), and not both" },
        { "{ \"kind\": \"path\", \"d\": \"M0 0 h1 v1 z\", \"file\": \"mine.svg\" }", "and not both" },
        { "{ \"kind\": \"path\", \"file\": \"mine.svg\", \"rule\": \"evenodd\" }", "'shape.rule' belongs with 'd'" },
        { "{ \"kind\": \"path\", \"d\": \"M0 0 h1 v1 z\", \"rule\": \"odd\" }", "'shape.rule' is 'odd'; use \"nonzero\" or \"evenodd\"" },
        { "{ \"kind\": \"path\", \"d\": \"M0 0 Y1\" }", "'shape.d' has 'Y' at character 6" },
        { "{ \"kind\": \"path\", \"d\": \"M0 0 L1 1\" }", "'shape.d' cannot be a cookie: the outline is empty" },
        { "{ \"kind\": \"path\", \"file\": \"bar.svg\" }", "'shape.file' is too thin to carve at 20 pieces across: 100% of it is narrower than two pieces" },
        { "{ \"kind\": \"path\", \"d\": \"M0 0 h1 v1 z\", \"sharpness\": 2 }", "'shape.sharpness' is not a known field here" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_picture_or_outline_a_level_cannot_use_refuses_the_file_naming_the_level_and_the_field(string shape, string expected)
    {
        Assert.False(LevelFile.TryParse(Level(shape), out _, out var error, "Levels.json", Sources));

        // Levels are numbered from 1 in messages, and the file name is the one passed to TryParse.
        Assert.StartsWith("Levels.json: level 1 'drawn': ", error, StringComparison.Ordinal);
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_thin_outline_says_how_fine_its_level_would_have_to_be()
    {
        Assert.False(LevelFile.TryParse(Level("{ \"kind\": \"path\", \"file\": \"bar.svg\" }", cells: 10), out _, out var error, "Levels.json", Sources));
        Assert.Matches(@"give the level at least \d+ cells", error);

        // Feeds the advised number back into the parser, so the advice has to be truly enough and
        // also within the permitted range of cells. The bar is 100 by 3, so it becomes two pieces
        // thick only when its length spans roughly 67 pieces.
        var needed = int.Parse(System.Text.RegularExpressions.Regex.Match(error, @"at least (\d+) cells").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(LevelFile.TryParse(Level("{ \"kind\": \"path\", \"file\": \"bar.svg\" }", cells: needed), out _, out var again, "Levels.json", Sources), again);
    }

    [Fact]
    public void The_players_own_cookies_join_in_name_order_and_a_bad_file_is_skipped_with_one_line()
    {
        var folder = Directory.CreateDirectory(Path.Combine(_data.Path, PlayerCookies.FolderName)).FullName;
        // Created before `A-disc.png`, so the expected order cannot come from the order of
        // creation.
        Pictures.Svg(folder, "b-square.svg", "<path d=\"M0 0 h50 v50 h-50 z\"/>");
        Pictures.Disc(folder, "A-disc.png");
        File.Copy(Path.Combine(Pictures.Examples, "cat.svg"), Path.Combine(folder, "c-cat.svg"));
        Pictures.Svg(folder, "broken.svg", "<path d=\"M0 0 X\"/>");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "my cookies");
        File.WriteAllText(Path.Combine(folder, ".hidden.svg"), "ignored");
        // Append takes no folder argument, so the runtime has to be given the data folder before
        // the call.
        _ = new EngineRuntime(new ApplicationInfo { DataFolder = _data.Path });
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var file = PlayerCookies.Append(LevelFile.BuiltIn());

            // The three built-in levels keep their places at the front, and the player's levels
            // are named after their files, extension included.
            Assert.Equal(["circle", "triangle", "star", "A-disc.png", "b-square.svg", "c-cat.svg"], file.Levels.Select(l => l.Name));
            var own = file.Levels.Skip(3).ToArray();
            Assert.All(own, l => Assert.Equal(PlayerCookieShares.Default.WinPercent, l.WinPercent));
            Assert.All(own, l => Assert.InRange(l.Cells, 32, LevelFile.MaxCells));

            var errors = sink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
            // Only `broken.svg` and `notes.txt` are reported. The dot file is passed over without
            // an error, although its content is no drawing either.
            Assert.Equal(2, errors.Length);
            Assert.Contains(errors, e => e.StartsWith("cookies/broken.svg: path 1's data", StringComparison.Ordinal) && e.EndsWith("; skipped.", StringComparison.Ordinal));
            Assert.Contains(errors, e => e.StartsWith("cookies/notes.txt: skipped", StringComparison.Ordinal));

            // They become levels like any other: pieces inside the shape and pieces outside it.
            var config = LevelCatalogue.Build(null, file);
            Assert.Equal(6, config.LevelsData.Count);
            // Reading CookieModel is what builds a cookie, so this also proves that the pictures
            // can be turned into pieces.
            Assert.All(config.LevelsData, l => Assert.Contains(l.CookieModel.PartsObject, p => p.IsEnterPart));
        }
        finally
        {
            // Log is static, so a sink left behind by a failed assertion would go on collecting
            // entries from later tests.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void The_shares_of_the_players_own_cookies_come_from_the_level_file()
    {
        var text = "{ \"addMoney\": [1, 2], \"playerCookies\": { \"winPercent\": 80, \"lossPercent\": 25 }, \"levels\": [ { \"name\": \"c\", \"cells\": 10, \"shape\": { \"kind\": \"circle\", \"radius\": 0.5 } } ] }";

        Assert.True(LevelFile.TryParse(text, out var file, out var error), error);
        Assert.Equal(new PlayerCookieShares(80, 25), file.PlayerCookies);
        // `80` occurs once in the text, so the replacement changes only `winPercent`, to 0. A bad
        // share for the player's cookies refuses the whole file, even though its level is good.
        Assert.False(LevelFile.TryParse(text.Replace("80", "0", StringComparison.Ordinal), out _, out var bad));
        Assert.Contains("'playerCookies.winPercent' must be above 0", bad, StringComparison.Ordinal);
    }
}
