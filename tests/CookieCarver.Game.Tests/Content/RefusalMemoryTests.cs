using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Tests.Storage;
using CookieCarver.Game.Content;
using CookieCarver.Game.Tests.Localization;
using CookieCarver.Game.Tests.Profile;
using CookieCarver.Game.Tests.Shapes;

namespace CookieCarver.Game.Tests.Content;

/// <summary>Refused own cookies are read once: a start skips them while they stay as they were, and reads them again once they change.</summary>
public sealed class RefusalMemoryTests : IDisposable
{
    // Nothing drawn, as long as the square that may take its place.
    private const string Hairline = "<!-- nothing drawn here at a -->";
    private const string Square = "<path d=\"M0 0 h90 v90 h-90 z\" />";

    private readonly TempFolder _data = new();
    private readonly LogCapture _log = new();

    private string Cookies => Path.Combine(_data.Path, PlayerCookies.FolderName);

    public RefusalMemoryTests() => Directory.CreateDirectory(Cookies);

    public void Dispose()
    {
        _log.Dispose();
        _data.Dispose();
    }

    private IReadOnlyList<LevelDefinition> Scan(string? build = null) =>
        PlayerCookies.FromFolder(Cookies, PlayerCookieShares.Default, memory: RefusalMemory.Open(_data.Path, build));

    private string[] Errors() => _log.Sink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();

    /// <summary>
    /// The second start is told the same refusal without reading the file: the file's bytes were swapped for
    /// a good drawing of the same length and time, and it is still refused, until its time changes.
    /// </summary>
    [Fact]
    public void A_refused_file_is_not_read_again_until_it_changes()
    {
        Assert.Equal(Hairline.Length, Square.Length);
        var thin = Pictures.Svg(Cookies, "thin.svg", Hairline);
        Assert.Empty(Scan());
        var refusal = Assert.Single(Errors());
        Assert.StartsWith("cookies/thin.svg: ", refusal, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(_data.Path, RefusalMemory.FILE_NAME)));

        var time = File.GetLastWriteTimeUtc(thin);
        Pictures.Svg(Cookies, "thin.svg", Square);
        File.SetLastWriteTimeUtc(thin, time);
        _log.Sink.Clear();
        Assert.Empty(Scan());
        Assert.Equal([refusal], Errors());

        File.SetLastWriteTimeUtc(thin, time.AddSeconds(5));
        _log.Sink.Clear();
        Assert.Single(Scan());
        Assert.Empty(Errors());
        Assert.False(File.Exists(Path.Combine(_data.Path, RefusalMemory.FILE_NAME)), "nothing is refused, so nothing is kept");
    }

    [Fact]
    public void Another_build_of_the_game_reads_every_file_again()
    {
        var thin = Pictures.Svg(Cookies, "thin.svg", Hairline);
        Scan(build: "earlier");
        var time = File.GetLastWriteTimeUtc(thin);
        Pictures.Svg(Cookies, "thin.svg", Square);
        File.SetLastWriteTimeUtc(thin, time);

        Assert.Single(Scan(build: "later"));
    }

    [Fact]
    public void A_file_gone_or_made_good_leaves_the_memory_and_others_stay()
    {
        Pictures.Svg(Cookies, "a.svg", Hairline);
        Pictures.Svg(Cookies, "b.svg", Hairline);
        Pictures.Svg(Cookies, "c.svg", Hairline);
        Scan();
        File.Delete(Path.Combine(Cookies, "a.svg"));
        Pictures.Svg(Cookies, "b.svg", Square);

        Assert.Single(Scan());

        var kept = File.ReadAllText(Path.Combine(_data.Path, RefusalMemory.FILE_NAME));
        Assert.DoesNotContain("a.svg", kept, StringComparison.Ordinal);
        Assert.DoesNotContain("b.svg", kept, StringComparison.Ordinal);
        Assert.Contains("c.svg", kept, StringComparison.Ordinal);
    }

    /// <summary>What could not be read at all is no judgement of the file: it is tried again at every start.</summary>
    [Fact]
    public void A_file_that_could_not_be_read_is_not_remembered()
    {
        if (!OddFiles.MakeFifo(Path.Combine(Cookies, "pipe.png")))
        {
            return;
        }

        OddFiles.Bounded("a pipe in cookies/", _data.Path, () => Scan());

        Assert.Single(Errors());
        Assert.False(File.Exists(Path.Combine(_data.Path, RefusalMemory.FILE_NAME)));
    }

    /// <summary>The memory is a cache: whatever stands in its place costs one warning, and the files are read as if it were not there.</summary>
    [Theory]
    [MemberData(nameof(OddFiles.KindNames), MemberType = typeof(OddFiles))]
    public void Something_that_is_no_memory_costs_a_warning_and_nothing_else(string kind)
    {
        Pictures.Svg(Cookies, "square.svg", Square);
        Pictures.Svg(Cookies, "thin.svg", Hairline);
        if (!OddFiles.Make(kind, Path.Combine(_data.Path, RefusalMemory.FILE_NAME), 64L * 1024 * 1024))
        {
            return;
        }

        var levels = OddFiles.Bounded(kind, _data.Path, () => Scan());

        Assert.Single(levels);
        Assert.Single(Errors());
        Assert.True(_log.Sink.Entries.Count(e => e.Level == LogLevel.Warning) <= 2, "more than the memory's own warnings");
    }

    [Fact]
    public void Every_cut_and_damage_of_the_memory_is_read_in_good_time_and_the_files_are_judged_alike()
    {
        Pictures.Svg(Cookies, "square.svg", Square);
        Pictures.Svg(Cookies, "thin.svg", Hairline);
        Scan();
        var memory = Path.Combine(_data.Path, RefusalMemory.FILE_NAME);
        var whole = File.ReadAllBytes(memory);
        foreach (var bytes in OddFiles.Cuts(whole).Concat(OddFiles.Damaged(whole, 60, seed: 7)))
        {
            File.WriteAllBytes(memory, bytes);
            _log.Sink.Clear();

            var levels = OddFiles.Bounded($"the memory as {bytes.Length} bytes", _data.Path, () => Scan());

            Assert.Equal("square.svg", Assert.Single(levels).Name);
            Assert.Single(Errors());
        }
    }
}
