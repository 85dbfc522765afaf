/*
 * Checks KeyValueStore against real files: what it writes, what it refuses to read, and what it
 * logs. Each test works on prefs.json in its own temporary StorageFolder, which also collects the
 * log lines. Changes reach the disk on Flush, so results are checked through a second store or the
 * file's text.
 */
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Storage;

namespace CookieCarver.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly StorageFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File("prefs.json");

    [Fact]
    public void Values_survive_a_flush_and_a_fresh_store()
    {
        var store = new KeyValueStore(PrefsPath);
        store.SetInt("FirstSession", 1);
        store.SetInt("language", 0);
        store.Flush();

        var next = new KeyValueStore(PrefsPath);

        Assert.Equal(1, next.GetInt("FirstSession"));
        // A stored 0 must still count as a key that is there.
        Assert.True(next.HasKey("language"));
        Assert.Empty(_folder.Errors);
    }

    [Fact]
    public void A_prefs_file_as_the_game_writes_it_is_read_and_written_back_in_the_same_bytes()
    {
        // Compact, in the order the keys came, everything outside plain ASCII and the HTML-sensitive
        // characters escaped: players' files look like this, and a write must not put them in another form.
        const string before = """{"FirstSession":1,"language":-3,"Jos\u00E9 \u003Cbest\u003E \u0022run\u0022 \u0026 co":2147483647}""";
        const string after = """{"FirstSession":1,"language":-3,"Jos\u00E9 \u003Cbest\u003E \u0022run\u0022 \u0026 co":2147483647,"\uD83C\uDF6A":-2147483648}""";
        File.WriteAllText(PrefsPath, before);

        var store = new KeyValueStore(PrefsPath);
        Assert.Equal(-3, store.GetInt("language"));
        Assert.Equal(int.MaxValue, store.GetInt("José <best> \"run\" & co"));
        store.SetInt("🍪", int.MinValue);
        store.Flush();

        Assert.Equal(after, File.ReadAllText(PrefsPath));
        Assert.Empty(_folder.Errors);
    }

    /// <summary>
    /// Each maker puts its thing at the path and returns false where the system cannot, which skips
    /// the case. The large file is valid JSON padded with 4 MiB of spaces, so only its size can be
    /// the reason to refuse it.
    /// </summary>
    public static TheoryData<string, Func<string, bool>> FilesThatAreNoPrefs => new()
    {
        { "a named pipe nobody writes to", StorageFolder.MakeFifo },
        { "a link to an endless device", path => StorageFolder.Link(path, "/dev/zero") },
        { "a regular file far larger than any prefs", path => { File.WriteAllText(path, "{\"a\":1" + new string(' ', 4 * 1024 * 1024) + "}"); return true; } },
        { "a folder", path => Directory.CreateDirectory(path).Exists },
        { "JSON of another shape", path => { File.WriteAllText(path, "{\"a\":\"one\"}"); return true; } },
    };

    [Theory]
    [MemberData(nameof(FilesThatAreNoPrefs))]
    public async Task Prefs_that_are_no_prefs_file_are_read_as_empty_at_once_with_one_line(string name, Func<string, bool> make)
    {
        Assert.SkipUnless(make(PrefsPath), $"{name}: this system cannot make it.");

        var store = new KeyValueStore(PrefsPath);
        var read = Task.Run(() => store.HasKey("a"));
        // Opening a pipe without a writer can block for good, so the read races a 20 s delay and a
        // stuck reader fails the test instead of hanging it.
        var finished = await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken)) == read;
        if (!finished)
        {
            // Lets a stuck reader go before the assertion below fails.
            _folder.UnblockPipes();
        }

        Assert.True(finished, name + ": reading the prefs never finished");
        Assert.False(await read, name);
        Assert.Contains(PrefsPath, Assert.Single(_folder.Errors).Message, StringComparison.Ordinal);
        // Asking again must not log again: the error count stays at one.
        Assert.False(store.HasKey("a"));
        Assert.Single(_folder.Errors);
    }

    [Theory]
    [InlineData("{\"PrivacyPolicyAccepted\": 1, \"FirstSes")]
    [InlineData("not json at all")]
    [InlineData("{\"a\":\"one\"}")]
    public void A_damaged_prefs_file_is_kept_aside_before_a_fresh_one_replaces_it(string damaged)
    {
        File.WriteAllText(PrefsPath, damaged);

        var store = new KeyValueStore(PrefsPath);
        // In the first case this key stands intact before the cut, yet it must be missing: a
        // damaged file is refused whole, not salvaged.
        Assert.False(store.HasKey("PrivacyPolicyAccepted"));
        store.SetInt("FirstSession", 1);
        store.Flush();

        var kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "prefs.json" + AtomicFile.KeptAsideSuffix + "*"));
        Assert.Equal(damaged, File.ReadAllText(kept));
        Assert.Contains(Path.GetFileName(kept), Assert.Single(_folder.Errors).Message, StringComparison.Ordinal);
        Assert.Equal(1, new KeyValueStore(PrefsPath).GetInt("FirstSession"));
    }

    [Fact]
    public void A_flush_that_keeps_failing_is_logged_when_it_starts_and_when_it_ends()
    {
        var store = new KeyValueStore(PrefsPath);
        // Reads the missing file as empty before a folder takes its place, so the one error
        // counted later comes from flushing, not from reading.
        Assert.False(store.HasKey("count"));
        // A folder at the path makes the writes fail; five failed flushes must give one error
        // line, not five.
        Directory.CreateDirectory(PrefsPath);

        for (var i = 0; i < 5; i++)
        {
            store.SetInt("count", i);
            store.Flush();
        }

        Assert.Contains(PrefsPath, Assert.Single(_folder.Errors).Message, StringComparison.Ordinal);

        Directory.Delete(PrefsPath);
        // Nothing is set before this flush, so the 4 from the last failed round must still be
        // waiting to be written.
        store.Flush();

        Assert.Equal(4, new KeyValueStore(PrefsPath).GetInt("count"));
        Assert.Single(_folder.Errors);
        // The recovery is logged below error level and names the path.
        Assert.Contains(_folder.Logs.Entries, e => e.Level != LogLevel.Error && e.Message.Contains(PrefsPath, StringComparison.Ordinal));
    }
}
