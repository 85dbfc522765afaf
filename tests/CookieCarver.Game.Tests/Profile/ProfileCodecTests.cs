/*
 * Fixes the text form of a saved profile: one line of Base64 around compact UTF-8 JSON. Encode is
 * compared with exact texts and then read back through TryDecode. The decoding cases fall into
 * three groups: JSON that is accepted with gaps filled from a new GameData, text that is refused
 * with a reason and null data, and values that are accepted after being moved into their range.
 * Tests build their input from plain JSON with ProfileSamples.Base64 and compare profiles with
 * ProfileAssert.Same.
 */
using System.Globalization;
using System.Text;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;

namespace CookieCarver.Game.Tests.Profile;

public class ProfileCodecTests
{
    /// <summary>
    /// The comparison is exact, so key order, number format and the lack of spaces all count.
    /// Renaming or moving a field of the profile breaks it.
    /// </summary>
    private const string NEW_PROFILE_JSON =
        "{\"Version\":\"1.0\",\"SoundValue\":1,\"MusicValue\":1,\"Vibration\":true,\"TimeShowRateUse\":false,"
        + "\"PlayerData\":{\"adsDisabled\":false,\"Money\":0,\"IdLastLevel\":0,\"CurrentTypeTool\":0,\"UnlockTools\":[0]},"
        + "\"TypeLanguage\":0}";

    /// <summary>
    /// Apart from Version, each value differs from the new profile's, so a field that was left out
    /// or written with its default would show. The tools are stored as numbers: 0, 2 and 8 are
    /// Tool1, Tool3 and Tool9.
    /// </summary>
    private const string ADVANCED_PROFILE_JSON =
        "{\"Version\":\"1.0\",\"SoundValue\":0.5,\"MusicValue\":0,\"Vibration\":false,\"TimeShowRateUse\":true,"
        + "\"PlayerData\":{\"adsDisabled\":true,\"Money\":2147483600,\"IdLastLevel\":41,\"CurrentTypeTool\":2,\"UnlockTools\":[0,2,8]},"
        + "\"TypeLanguage\":1}";

    public static TheoryData<string, string> GoldenCases => new()
    {
        { "new", NEW_PROFILE_JSON },
        { "advanced", ADVANCED_PROFILE_JSON },
    };

    [Theory]
    [MemberData(nameof(GoldenCases))]
    public void Encode_writes_one_base64_line_of_compact_json_in_declaration_order(string sample, string expectedJson)
    {
        var data = sample == "new" ? new GameData() : ProfileSamples.Advanced();

        // A culture with a decimal comma must not leak into the file.
        var saved = CultureInfo.CurrentCulture;
        string text;
        try
        {
            // The "advanced" row is the one that can show a leak, for its 0.5 would turn into 0,5.
            // The new profile has whole numbers alone.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            text = ProfileCodec.Encode(data);
        }
        finally
        {
            // Put back even when Encode throws, because the culture belongs to the thread and
            // would carry over into tests that run on it later.
            CultureInfo.CurrentCulture = saved;
        }

        Assert.DoesNotContain('\n', text);
        Assert.DoesNotContain('\r', text);
        Assert.Equal(ProfileSamples.Base64(expectedJson), text);
        Assert.Equal(expectedJson, Encoding.UTF8.GetString(Convert.FromBase64String(text)));
    }

    /// <summary>
    /// The "extremes" row puts quotes, angle brackets and a non-ASCII letter into a string, uses
    /// floats without an exact decimal form, and sets money and level to their limits, which count
    /// as in range. The reversed tools show that list order is kept. In the last row, an empty tool
    /// list must stay empty and not become the default with Tool1.
    /// </summary>
    public static TheoryData<string, GameData> RoundTripCases => new()
    {
        { "new", new GameData() },
        { "advanced", ProfileSamples.Advanced() },
        {
            "extremes",
            new GameData
            {
                Version = "2.0 \"beta\" <ü>",
                SoundValue = 0.1f,
                MusicValue = 1f / 3f,
                PlayerData = new PlayerData
                {
                    Money = DataManager.MONEY_LIMIT,
                    IdLastLevel = ProfileCodec.MAX_LEVEL_INDEX,
                    CurrentTypeTool = TypeToolEnum.Tool9,
                    UnlockTools = Enum.GetValues<TypeToolEnum>().Reverse().ToList(),
                },
            }
        },
        { "no needles", new GameData { SoundValue = 1e-7f, PlayerData = new PlayerData { UnlockTools = new() } } },
    };

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void Decode_reads_back_what_Encode_wrote(string name, GameData data)
    {
        Assert.True(ProfileCodec.TryDecode(ProfileCodec.Encode(data), out var read, out var error), name + ": " + error);

        ProfileAssert.Same(data, read);
    }

    /// <summary>
    /// A key that is left out takes the value of a new GameData, but each row carries Money and
    /// IdLastLevel, since a profile without them is refused. A repeated tool keeps its first place,
    /// so [0,2,0,2,3] gives Tool1, Tool3, Tool4. An empty tool list stays empty, while null gives
    /// the default with Tool1.
    /// </summary>
    public static TheoryData<string, string, GameData> TolerantCases => new()
    {
        {
            "floats written with a decimal point",
            "{\"SoundValue\":1.0,\"MusicValue\":0.50,\"PlayerData\":{\"Money\":0,\"IdLastLevel\":0}}",
            new GameData { SoundValue = 1f, MusicValue = 0.5f }
        },
        { "floats written as integers", "{\"SoundValue\":0,\"MusicValue\":1,\"PlayerData\":{\"Money\":0,\"IdLastLevel\":0}}", new GameData { SoundValue = 0f } },
        { "floats with an exponent", "{\"SoundValue\":5E-1,\"MusicValue\":1e0,\"PlayerData\":{\"Money\":0,\"IdLastLevel\":0}}", new GameData { SoundValue = 0.5f } },
        {
            "only the progress",
            "{\"PlayerData\":{\"Money\":5,\"IdLastLevel\":2}}",
            new GameData { PlayerData = new PlayerData { Money = 5, IdLastLevel = 2 } }
        },
        {
            "unknown keys at both levels",
            "{\"Extra\":{\"a\":[1,2]},\"PlayerData\":{\"Gems\":3,\"Money\":7,\"IdLastLevel\":0,\"Skins\":[\"x\"]},\"Later\":null}",
            new GameData { PlayerData = new PlayerData { Money = 7 } }
        },
        {
            "a needle listed twice",
            "{\"PlayerData\":{\"Money\":0,\"IdLastLevel\":0,\"UnlockTools\":[0,2,0,2,3]}}",
            new GameData { PlayerData = new PlayerData { UnlockTools = new() { TypeToolEnum.Tool1, TypeToolEnum.Tool3, TypeToolEnum.Tool4 } } }
        },
        {
            "no needles owned",
            "{\"PlayerData\":{\"Money\":0,\"IdLastLevel\":0,\"UnlockTools\":[]}}",
            new GameData { PlayerData = new PlayerData { UnlockTools = new() } }
        },
        {
            "keys in another order, with whitespace",
            "{ \"TypeLanguage\" : 1,\n  \"PlayerData\" : { \"IdLastLevel\" : 3, \"adsDisabled\" : true, \"Money\" : 0 },\n  \"Version\" : \"0.9\" }",
            new GameData { Version = "0.9", TypeLanguage = TypeLanguageEnum.Russian, PlayerData = new PlayerData { IdLastLevel = 3, adsDisabled = true } }
        },
        { "Version null", "{\"Version\":null,\"PlayerData\":{\"Money\":0,\"IdLastLevel\":0}}", new GameData() },
        { "needles null: the first needle only", "{\"PlayerData\":{\"Money\":0,\"IdLastLevel\":0,\"UnlockTools\":null}}", new GameData() },
    };

    [Theory]
    [MemberData(nameof(TolerantCases))]
    public void Decode_accepts_what_earlier_files_hold(string name, string json, GameData expected)
    {
        Assert.True(ProfileCodec.TryDecode(ProfileSamples.Base64(json), out var data, out var error), name + ": " + error);

        ProfileAssert.Same(expected, data);
    }

    /// <summary>
    /// Every saved profile holds the player's progress; a text without it (often one flipped bit that renamed a
    /// key) is damaged, so the game restores the backup instead of starting a new player over it.
    /// </summary>
    [Theory]
    [InlineData("no keys at all", "{}", "\"PlayerData\" is missing")]
    [InlineData("PlayerData missing", "{\"Version\":\"1.0\",\"Vibration\":false,\"TypeLanguage\":1}", "\"PlayerData\" is missing")]
    [InlineData("PlayerData renamed by one bit", "{\"Version\":\"1.0\",\"PlayerDat`\":{\"Money\":5,\"IdLastLevel\":2}}", "\"PlayerData\" is missing")]
    [InlineData("PlayerData null", "{\"PlayerData\":null}", "\"PlayerData\" should be an object but is null")]
    [InlineData("Money missing", "{\"PlayerData\":{\"IdLastLevel\":2}}", "\"PlayerData.Money\" is missing")]
    [InlineData("Money renamed by one bit", "{\"PlayerData\":{\"Mondy\":5,\"IdLastLevel\":2}}", "\"PlayerData.Money\" is missing")]
    [InlineData("IdLastLevel missing", "{\"PlayerData\":{\"Money\":5}}", "\"PlayerData.IdLastLevel\" is missing")]
    public void Decode_refuses_a_profile_without_the_players_progress(string name, string json, string error)
    {
        Assert.False(ProfileCodec.TryDecode(ProfileSamples.Base64(json), out var data, out var why), name);

        Assert.Null(data);
        // The whole message is compared, since missing and null are told apart. A renamed key is
        // skipped as unknown, so "Mondy" itself raises no complaint and the error is that Money is
        // missing.
        Assert.Equal(error, why);
    }

    [Fact]
    public void Decode_ignores_a_line_break_after_the_text()
    {
        // Encode ends without a line break, so one is added here to stand for a file that gained
        // it elsewhere.
        var text = ProfileCodec.Encode(ProfileSamples.Advanced()) + "\r\n";

        Assert.True(ProfileCodec.TryDecode(text, out var data, out _));
        ProfileAssert.Same(ProfileSamples.Advanced(), data);
    }

    /// <summary>
    /// The third value is a word the error must contain, and it tells which step refused the text:
    /// empty input, Base64, UTF-8, JSON, or a root that is no object.
    /// </summary>
    public static TheoryData<string, string, string> BadTextCases
    {
        get
        {
            // Two rows cut this text. Without its last three characters the length is no multiple
            // of four, so Base64 refuses it. Length / 8 * 4 gives about half, rounded down to
            // whole blocks: 300 characters become 37 * 4 = 148. That is still valid Base64, and
            // the break shows up in the JSON.
            var good = ProfileCodec.Encode(ProfileSamples.Advanced());
            return new()
            {
                { "empty", "", "empty" },
                { "blank", "  \n", "empty" },
                { "not Base64", "this is not a profile!", "Base64" },
                { "Base64 cut short", good[..^3], "Base64" },
                { "Base64 cut at a block", good[..(good.Length / 8 * 4)], "JSON" },
                { "not UTF-8", ProfileSamples.Base64(new byte[] { 0x7B, 0xFF, 0xFE, 0x7D }), "UTF-8" },
                { "not JSON", ProfileSamples.Base64("Money=100"), "JSON" },
                { "JSON followed by more", ProfileSamples.Base64("{} {}"), "JSON" },
                { "JSON with a trailing comma", ProfileSamples.Base64("{\"PlayerData\":{\"Money\":5,\"IdLastLevel\":2},}"), "JSON" },
                { "a JSON array", ProfileSamples.Base64("[1,2,3]"), "object" },
                { "a JSON string", ProfileSamples.Base64("\"profile\""), "object" },
                { "JSON null", ProfileSamples.Base64("null"), "object" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(BadTextCases))]
    public void Decode_refuses_text_that_is_no_profile(string name, string text, string errorMentions)
    {
        Assert.False(ProfileCodec.TryDecode(text, out var data, out var error), name);

        Assert.Null(data);
        Assert.Contains(errorMentions, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// These values do not fit the type at all, so they are refused and not moved into range:
    /// 3000000000 is above an int's 2147483647, 1e39 is above a float's largest value of about
    /// 3.4e38, and tool 9 is past the last number, 8. A bad list entry is named with its index,
    /// counted from zero.
    /// </summary>
    [Theory]
    [InlineData("{\"PlayerData\":{\"Money\":\"100\"}}", "PlayerData.Money")]
    [InlineData("{\"PlayerData\":{\"Money\":1.5}}", "PlayerData.Money")]
    [InlineData("{\"PlayerData\":{\"IdLastLevel\":3000000000}}", "PlayerData.IdLastLevel")]
    [InlineData("{\"PlayerData\":{\"adsDisabled\":1}}", "PlayerData.adsDisabled")]
    [InlineData("{\"PlayerData\":{\"CurrentTypeTool\":42}}", "PlayerData.CurrentTypeTool")]
    [InlineData("{\"PlayerData\":{\"UnlockTools\":{\"0\":0}}}", "PlayerData.UnlockTools")]
    [InlineData("{\"PlayerData\":{\"UnlockTools\":[0,\"Tool2\"]}}", "PlayerData.UnlockTools[1]")]
    [InlineData("{\"PlayerData\":{\"UnlockTools\":[0,9]}}", "PlayerData.UnlockTools[1]")]
    [InlineData("{\"PlayerData\":[]}", "PlayerData")]
    [InlineData("{\"SoundValue\":\"1\"}", "SoundValue")]
    [InlineData("{\"MusicValue\":1e39}", "MusicValue")]
    [InlineData("{\"Vibration\":\"true\"}", "Vibration")]
    [InlineData("{\"TypeLanguage\":2}", "TypeLanguage")]
    [InlineData("{\"Version\":1.0}", "Version")]
    public void Decode_refuses_json_of_another_shape_and_names_the_key(string json, string key)
    {
        Assert.False(ProfileCodec.TryDecode(ProfileSamples.Base64(json), out _, out var error));

        // The quotes are part of the match, so the full path of the key must appear. Many rows
        // lack the progress keys as well, and still the wrong shape has to be the error that is
        // reported.
        Assert.Contains("\"" + key + "\"", error, StringComparison.Ordinal);
    }

    // Valid Base64 and valid JSON, but strings the reader refuses once they are asked for.
    [Theory]
    [InlineData("lone high surrogate in Version", "{\"Version\":\"\\ud800\"}")]
    [InlineData("lone low surrogate in Version", "{\"Version\":\"1.0\\udc00\"}")]
    [InlineData("lone surrogate in a key", "{\"\\ud800\":1,\"Version\":\"1.0\"}")]
    [InlineData("lone surrogate in a nested key", "{\"PlayerData\":{\"\\udbff\":true}}")]
    public void Decode_refuses_strings_the_json_reader_cannot_give_without_throwing(string name, string json)
    {
        // The surrogate is written as an escape in plain ASCII, so the Base64 and UTF-8 steps pass
        // and the trouble starts when the string is read.
        var text = ProfileSamples.Base64(json);

        // An exception here would fail the test: the decoder has to turn the reader's refusal into
        // false with a reason.
        var decoded = ProfileCodec.TryDecode(text, out var data, out var error);

        Assert.False(decoded, name);
        Assert.Null(data);
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// These values fit their types and are moved to the nearest limit. 3.4e38 is still a float and
    /// becomes 1, whereas 1e39 in the cases above is refused. The level 2147483647 fits an int, but
    /// adding one would overflow it, hence the lower MAX_LEVEL_INDEX.
    /// </summary>
    public static TheoryData<string, string, Func<GameData, bool>, string> OutOfRangeCases => new()
    {
        { "money far below zero", "{\"PlayerData\":{\"Money\":-9200000000000000000,\"IdLastLevel\":0}}", d => d.PlayerData.Money == 0, "PlayerData.Money" },
        { "money far above the limit", "{\"PlayerData\":{\"Money\":9200000000000000000,\"IdLastLevel\":0}}", d => d.PlayerData.Money == DataManager.MONEY_LIMIT, "PlayerData.Money" },
        { "a level index that overflows the next level", "{\"PlayerData\":{\"Money\":0,\"IdLastLevel\":2147483647}}", d => d.PlayerData.IdLastLevel == ProfileCodec.MAX_LEVEL_INDEX, "PlayerData.IdLastLevel" },
        { "a negative level index", "{\"PlayerData\":{\"Money\":0,\"IdLastLevel\":-3}}", d => d.PlayerData.IdLastLevel == 0, "PlayerData.IdLastLevel" },
        { "sound far below silence", "{\"SoundValue\":-1e30,\"PlayerData\":{\"Money\":0,\"IdLastLevel\":0}}", d => d.SoundValue == 0f, "SoundValue" },
        { "music at the float's top", "{\"MusicValue\":3.4e38,\"PlayerData\":{\"Money\":0,\"IdLastLevel\":0}}", d => d.MusicValue == 1f, "MusicValue" },
    };

    [Theory]
    [MemberData(nameof(OutOfRangeCases))]
    public void Decode_brings_values_out_of_their_range_back_into_it_and_says_which(string name, string json, Func<GameData, bool> inRange, string key)
    {
        Assert.True(ProfileCodec.TryDecode(ProfileSamples.Base64(json), out var data, out var error, out var adjusted), name + ": " + error);

        Assert.True(inRange(data), name);
        // The decode succeeds, so the adjustment is reported through its own out value, which
        // names the changed key.
        Assert.NotNull(adjusted);
        Assert.Contains(key, adjusted, StringComparison.Ordinal);
    }

    [Fact]
    public void Decode_of_values_in_range_adjusts_nothing()
    {
        Assert.True(ProfileCodec.TryDecode(ProfileCodec.Encode(ProfileSamples.Advanced()), out _, out _, out var adjusted));

        // Null means that nothing was moved, and this is how a caller tells the two outcomes
        // apart. The sample's music volume of 0 lies on the edge of its range and must not count
        // as adjusted.
        Assert.Null(adjusted);
    }

    /// <summary>
    /// JSON has no number for NaN or infinity. Encode throws where TryDecode would return false, so
    /// a caller has to pass finite volumes. Assert.Throws accepts ArgumentException itself and no
    /// derived type.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Encode_refuses_a_volume_that_json_cannot_hold(float volume) =>
        Assert.Throws<ArgumentException>(() => ProfileCodec.Encode(new GameData { MusicValue = volume }));
}
