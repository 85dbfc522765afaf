/*
 * Checks that WindowStateFile brings a saved window state back unchanged, and that trouble with
 * the file or its folder comes out as null from Load or false from Save instead of an exception.
 */
using CookieCarver.Desktop.Window;

namespace CookieCarver.Desktop.Tests.Window;

public sealed class WindowStateFileTests
{
    [Fact]
    public void A_saved_state_is_read_back_as_it_was_and_no_temporary_file_is_left()
    {
        using var temp = new TempFolder();
        // The negative X is a legitimate position, on a monitor left of the first, and must
        // survive the round trip.
        var state = new WindowState(-1200, 40, 620, 1000, 1, true);

        Assert.True(WindowStateFile.Save(temp.Path, state));
        Assert.Equal(state, WindowStateFile.Load(temp.Path));
        // An exact match on the folder's contents, so any leftover beside the state file fails the
        // test.
        Assert.Equal([WindowStateFile.PathIn(temp.Path)], Directory.GetFiles(temp.Path));
    }

    /// <summary>
    /// Null stands for no file at all. The later rows are well-formed JSON with unusable values:
    /// text for a number, a side of zero or less, and 1e99, which no int can hold.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"X\": \"left\", \"Y\": 0, \"Width\": 540, \"Height\": 960}")]
    [InlineData("{\"X\": 0, \"Y\": 0, \"Width\": 0, \"Height\": 960}")]
    [InlineData("{\"X\": 0, \"Y\": 0, \"Width\": 540, \"Height\": -5}")]
    [InlineData("{\"X\": 1e99, \"Y\": 0, \"Width\": 540, \"Height\": 960}")]
    public void A_missing_or_damaged_file_means_no_state_and_never_throws(string? contents)
    {
        using var temp = new TempFolder();
        if (contents is not null)
        {
            File.WriteAllText(WindowStateFile.PathIn(temp.Path), contents);
        }

        Assert.Null(WindowStateFile.Load(temp.Path));
    }

    [Fact]
    public void A_file_far_too_large_to_be_a_window_state_is_not_read()
    {
        using var temp = new TempFolder();
        // Spaces before the closing brace are legal JSON, so the null cannot be put down to a
        // syntax error.
        File.WriteAllText(WindowStateFile.PathIn(temp.Path), "{\"X\": 0, \"Y\": 0, \"Width\": 540, \"Height\": 960" + new string(' ', 10_000) + "}");

        Assert.Null(WindowStateFile.Load(temp.Path));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_reported_not_thrown()
    {
        using var temp = new TempFolder();
        var blocker = temp.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");

        Assert.False(WindowStateFile.Save(blocker, new WindowState(0, 0, 540, 960, 0, false)));
    }
}
