using CookieCarver.Engine.Storage;
using CookieCarver.Engine.Tests.Storage;

namespace CookieCarver.Engine.Tests.Reliability;

/// <summary>
/// The reliability suite over the engine's readers, the settings file and the text assets: every odd file,
/// every cut up to 64 bytes and damaged copies, under a time bound; no crash, no hang, one clear line.
/// </summary>
public sealed class ReaderSuiteTests(ITestOutputHelper output)
{
    /// <summary>Settings read as empty say so once; the damaged file is kept aside before the next write replaces it.</summary>
    [Fact]
    public void The_settings_file()
    {
        var good = "{\"FirstSession\":1,\"PrivacyPolicyAccepted\":1}"u8.ToArray();

        var ran = OddFiles.Sweep(
            "prefs.json",
            folder => Path.Combine(folder, "prefs.json"),
            good,
            folder =>
            {
                var store = new KeyValueStore(Path.Combine(folder, "prefs.json"));
                // A copy with one name damaged still holds the other: it was read (names are the store's to keep, any name).
                var read = store.HasKey("FirstSession") || store.HasKey("PrivacyPolicyAccepted");
                store.SetInt("FirstSession", 1);
                store.Flush();
                return (Read: read, Folder: folder);
            },
            (what, result, lines) =>
            {
                if (result.Read)
                {
                    Assert.Empty(lines);
                    return;
                }

                if (what == "a folder")
                {
                    // It stays (it is someone's), and every write fails: told when reading and when writing.
                    Assert.InRange(lines.Count, 1, 2);
                    return;
                }

                OddFiles.OneClearLine(what, lines, "prefs.json");
                // An empty file has nothing to keep.
                if (what != "cut to 0 bytes" && (what.StartsWith("cut", StringComparison.Ordinal) || what.StartsWith("damaged", StringComparison.Ordinal)))
                {
                    Assert.True(Directory.GetFiles(result.Folder, "prefs.json" + AtomicFile.KeptAsideSuffix + "*").Length > 0, $"{what}: the damaged file was not kept aside ({lines[0].Message})");
                }
            });
        output.WriteLine($"{ran} cases");
    }

    [Fact]
    public void A_text_asset()
    {
        var good = "{\"Store\":\"https://example.org/cookie-carver\"}"u8.ToArray();

        var ran = OddFiles.Sweep(
            "an asset",
            folder =>
            {
                Assets.Current.Root = folder;
                return Path.Combine(folder, "Links.json");
            },
            good,
            _ => Assets.ReadText("Links.json"),
            (what, text, lines) =>
            {
                if (text is not null)
                {
                    Assert.Empty(lines);
                    return;
                }

                OddFiles.OneClearLine(what, lines, "Links.json");
            });
        output.WriteLine($"{ran} cases");
    }
}
