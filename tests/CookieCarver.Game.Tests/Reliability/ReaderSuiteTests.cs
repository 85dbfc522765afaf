using System.Text;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Storage;
using CookieCarver.Engine.Tests.Storage;
using CookieCarver.Game.Content;
using CookieCarver.Game.Localization;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Shapes;
using CookieCarver.Game.Tests.Profile;
using CookieCarver.Game.Tests.Shapes;

namespace CookieCarver.Game.Tests.Reliability;

/// <summary>
/// The reliability suite over the game's own readers: the profile, the player's own cookies, the level file,
/// the text file and the starting profile, each given every odd file, every cut up to 64 bytes and damaged
/// copies, under a time bound. No crash, no hang, nothing lost (a profile read as a new player while its
/// backup is good counts as lost), and one clear line for what was turned away.
/// </summary>
public sealed class ReaderSuiteTests(ITestOutputHelper output)
{
    [Fact]
    public void The_profile()
    {
        var backup = ProfileSamples.Advanced();
        var newer = ProfileSamples.Advanced();
        newer.PlayerData.Money += 40;
        var good = Encoding.ASCII.GetBytes(ProfileCodec.Encode(newer));

        var ran = OddFiles.Sweep(
            "the profile",
            folder =>
            {
                File.WriteAllText(Path.Combine(folder, "MainProfile.json.bak"), ProfileCodec.Encode(backup));
                return Path.Combine(folder, "MainProfile.json");
            },
            good,
            folder => new ProfileFileStore(folder, "MainProfile").Load(),
            (what, result, lines) =>
            {
                // Never a new player over a good backup: the file's own progress, or the backup's.
                Assert.True(result.HasData, $"{what}: read as a new player while the backup is good");
                if (result.Source == ProfileSource.File)
                {
                    Assert.InRange(lines.Count, 0, 1);
                    return;
                }

                Assert.Equal(ProfileSource.Backup, result.Source);
                ProfileAssert.Same(backup, result.Data);
                OddFiles.OneClearLine(what, lines, "MainProfile.json");
            },
            damagedCount: 200);
        output.WriteLine($"{ran} cases");
    }

    [Fact]
    public void The_own_cookies_folder()
    {
        var good = File.ReadAllBytes(Path.Combine(Pictures.Examples, "gingerbread.png"));

        var ran = OddFiles.Sweep(
            "cookies/",
            folder =>
            {
                var cookies = Directory.CreateDirectory(Path.Combine(folder, PlayerCookies.FolderName)).FullName;
                Pictures.Svg(cookies, "good.svg", "<path d=\"M10 10 h80 v80 h-80 z\"/>");
                return Path.Combine(cookies, "odd.png");
            },
            good,
            folder => PlayerCookies.FromFolder(Path.Combine(folder, PlayerCookies.FolderName), PlayerCookieShares.Default, memory: RefusalMemory.Open(folder)),
            (what, levels, lines) =>
            {
                Assert.Contains(levels, level => level.Name == "good.svg");
                if (levels.Any(level => level.Name == "odd.png"))
                {
                    return;
                }

                // A folder named like a picture is no file, and is passed over without a word.
                if (what != "a folder")
                {
                    OddFiles.OneClearLine(what, lines, "odd.png");
                }
            });
        output.WriteLine($"{ran} cases");
    }

    [Fact]
    public void The_level_file()
    {
        var good = File.ReadAllBytes(Path.Combine(Assets.DefaultRoot, LevelFile.FileName));

        var ran = OddFiles.Sweep(
            "the level file",
            folder =>
            {
                Assets.Current.Root = folder;
                return Path.Combine(folder, LevelFile.FileName);
            },
            good,
            _ => LevelFile.Load(),
            (what, file, lines) =>
            {
                Assert.NotEmpty(file.Levels);
                Assert.DoesNotContain(lines, line => line.Message.Contains("   at ", StringComparison.Ordinal));
                if (!what.StartsWith("damaged", StringComparison.Ordinal))
                {
                    // A damaged copy may be read with a line for each level it had to mend.
                    OddFiles.OneClearLine(what, lines, LevelFile.FileName);
                }
            },
            damagedCount: 60);
        output.WriteLine($"{ran} cases");
    }

    [Fact]
    public void The_text_file()
    {
        var good = File.ReadAllBytes(Path.Combine(Assets.DefaultRoot, "Localization" + TextAssets.EXTENSION));

        var ran = OddFiles.Sweep(
            "the text file",
            folder => Path.Combine(folder, "Localization" + TextAssets.EXTENSION),
            good,
            folder =>
            {
                var texts = new KelTextSource("Localization", name => TextAssets.Read(folder, name));
                texts.Init(forced: true);
                return texts;
            },
            (what, texts, lines) =>
            {
                if (texts.KeysTotal > 0)
                {
                    return;
                }

                OddFiles.OneClearLine(what, lines, "Localization");
            },
            damagedCount: 60);
        output.WriteLine($"{ran} cases");
    }

    [Fact]
    public void The_starting_profile()
    {
        var good = File.ReadAllBytes(Path.Combine(Assets.DefaultRoot, DefaultProfile.ASSET_NAME));

        var ran = OddFiles.Sweep(
            "the starting profile",
            folder =>
            {
                Assets.Current.Root = folder;
                return Path.Combine(folder, DefaultProfile.ASSET_NAME);
            },
            good,
            _ => DefaultProfile.Load(),
            (what, profile, lines) =>
            {
                if (profile is not null)
                {
                    Assert.InRange(lines.Count, 0, 1);
                    return;
                }

                OddFiles.OneClearLine(what, lines, DefaultProfile.ASSET_NAME);
            },
            damagedCount: 60);
        output.WriteLine($"{ran} cases");
    }
}
