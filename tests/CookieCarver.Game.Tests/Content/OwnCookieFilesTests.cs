using CookieCarver.Game.Content;
using CookieCarver.Game.Tests.Localization;
using CookieCarver.Game.Tests.Profile;
using CookieCarver.Game.Tests.Shapes;

namespace CookieCarver.Game.Tests.Content;

/// <summary>A player's file reads the same and says the same whichever way it comes in.</summary>
public sealed class OwnCookieFilesTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void A_thin_drawing_is_thickened_and_says_so_in_the_same_words_however_it_comes_in()
    {
        var cookies = Directory.CreateDirectory(Path.Combine(_data.Path, PlayerCookies.FolderName)).FullName;
        var path = Pictures.Svg(cookies, "squiggle.svg", "<path d=\"M10 50 C30 10 70 90 90 50\" fill=\"none\" stroke=\"black\" stroke-width=\"0.8\" stroke-linecap=\"round\"/>");

        // Named on the command line (--cookie and --preview read it so), dropped onto the window, and found in cookies/.
        Assert.True(OwnCookieFiles.TryLoad(path, out var named, out var refusal), refusal);
        Assert.True(CookieDrops.TryTake([path], out var dropped));
        var level = Assert.Single(PlayerCookies.FromFolder(cookies, PlayerCookieShares.Default));

        var notes = _log.Sink.Entries.Select(e => e.Message).Where(m => m.Contains("thickened", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, notes.Length);
        Assert.Single(notes.Distinct(StringComparer.Ordinal));
        Assert.StartsWith("squiggle.svg: 100% of the drawing was thinner than two pieces, so it was thickened by ", notes[0], StringComparison.Ordinal);
        Assert.Equal(named.ThickenedBy, dropped.ThickenedBy);
        Assert.Equal(named.ChosenCells, level.Cells);
    }
}
