/*
 * Feeds generated texts to the profile decoder and checks rules that must hold for all of them,
 * where ProfileCodecTests checks chosen cases. Small generators build up in layers: strings and
 * numbers become scalars, scalars become key and value pairs, and pairs become a player object and
 * then a whole profile, which may be damaged before it is decoded. Three properties use them:
 * damaged text is refused cleanly or gives a playable profile, accepted profiles survive another
 * round trip, and profiles in range come back unchanged.
 */
using System.Globalization;
using System.Text;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;
using CsCheck;

namespace CookieCarver.Game.Tests.Profile;

/// <summary>
/// The profile decoder over generated damaged files: it never throws, and what it accepts is always a
/// profile the game can play on. COOKIE_CARVER_PROPERTY_ITER sets the cases per property (20,000 by default).
/// </summary>
public sealed class ProfileDecoderProperties
{
    /// <summary>
    /// Unset, unreadable, zero or negative settings fall back to the default: "500" gives 500
    /// cases, while "0" and "many" give 20,000.
    /// </summary>
    public static readonly int Iterations =
        int.TryParse(Environment.GetEnvironmentVariable("COOKIE_CARVER_PROPERTY_ITER"), out var n) && n > 0 ? n : 20_000;

    private static readonly string[] GameKeys = ["Version", "SoundValue", "MusicValue", "Vibration", "TimeShowRateUse", "PlayerData", "TypeLanguage"];

    private static readonly string[] PlayerKeys = ["adsDisabled", "Money", "IdLastLevel", "CurrentTypeTool", "UnlockTools"];

    // Escapes and characters that readers of JSON trip over: halves of surrogate pairs, nulls, controls.
    private static readonly string[] Awkward = ["\\ud800", "\\udfff", "\\udbff\\udbff", "\\u0000", "\\\"", "\\\\", "\\n", "\u0001", "\uFEFF", "é", "\\u00", "\\x41", "😀"];

    private static readonly Gen<string> JsonString =
        Gen.OneOf(Gen.String.AlphaNumeric, Gen.Int[0, Awkward.Length - 1].Select(i => Awkward[i]))
            .Array[0, 4]
            .Select(parts => "\"" + string.Concat(parts) + "\"");

    /// <summary>
    /// The fixed strings sit on type limits: 2147483647 is the largest int and 2147483648 the first
    /// value past it, while 1e400 is too large even for a double.
    /// </summary>
    private static readonly Gen<string> JsonNumber = Gen.OneOf(
        Gen.Long.Select(v => v.ToString(CultureInfo.InvariantCulture)),
        Gen.Int[-20, 20].Select(v => v.ToString(CultureInfo.InvariantCulture)),
        Gen.Double.Select(v => v.ToString("R", CultureInfo.InvariantCulture)),
        Gen.Float.Select(v => v.ToString("R", CultureInfo.InvariantCulture)),
        Gen.OneOf<string>("1e400", "-1e400", "99999999999999999999999", "-0", "0.0", "1.0", "2147483647", "2147483648", "-2147483649", "3.4e38", "-1e30", "1e-50"));

    private static readonly Gen<string> Scalar = Gen.OneOf(
        JsonNumber,
        JsonString,
        Gen.OneOf<string>("true", "false", "null", "[]", "{}", "[0]", "[0,0,8]", "[9]", "[-1]", "[\"Tool1\"]"));

    /// <summary>
    /// Static fields are initialised in the order they are written, so the key arrays and Scalar
    /// must stay above this line; moved below it, they would still be null when Member is called.
    /// </summary>
    private static readonly Gen<string> PlayerObject =
        Member(PlayerKeys, Scalar).Array[0, 7].Select(Object);

    /// <summary>
    /// Up to 9 members are drawn from 7 keys, so a key may occur twice and others may be missing.
    /// </summary>
    private static readonly Gen<string> ProfileObject =
        Member(GameKeys, Gen.Frequency((6, Scalar), (3, PlayerObject))).Array[0, 9].Select(Object);

    // A file's text: what a crash, a bad disk or a curious player may leave.
    internal static readonly Gen<string> DamagedText = Gen.Frequency(
        (4, Mutated(ProfileObject).Select(Base64)),
        (2, Gen.Byte.Array[0, 300].Select(Convert.ToBase64String)),
        (1, Mutated(Gen.Const(() => ProfileCodec.Encode(ProfileSamples.Advanced())))),
        (1, Gen.String));

    /// <summary>
    /// About one key in nine is an odd string in place of a known name. The value is drawn without
    /// regard to the key, so Money may well receive a string or an array.
    /// </summary>
    private static Gen<string> Member(string[] keys, Gen<string> value) =>
        Gen.Select(
            Gen.Frequency((8, Gen.Int[0, keys.Length - 1].Select(i => "\"" + keys[i] + "\"")), (1, JsonString)),
            value,
            (key, v) => key + ":" + v);

    private static string Object(string[] members) => "{" + string.Join(",", members) + "}";

    /// <summary>
    /// Encoding.UTF8 replaces a lone surrogate with U+FFFD and does not throw, so a stray half put
    /// in by Mutated still yields valid UTF-8 here.
    /// </summary>
    private static string Base64(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    // Cut short, one character changed, or left whole.
    private static Gen<string> Mutated(Gen<string> text) =>
        Gen.Select(text, Gen.Int[0, 3], Gen.Double.Unit, Gen.Char, (t, kind, at, c) =>
        {
            // The position is a fraction of the length from 0 up to but not including 1, so it
            // points at an existing character unless the text is empty.
            var i = (int)(at * t.Length);
            // With "abcd" and position 2, kind 0 gives "ab" and kind 1 with x gives "abxd". Kinds
            // 2 and 3 leave the text whole, as does kind 1 on empty text, which has no character
            // to replace.
            return kind switch
            {
                0 => t[..i],
                1 when t.Length > 0 => t[..i] + c + t[Math.Min(i + 1, t.Length)..],
                _ => t,
            };
        });

    /// <summary>
    /// Holds the promises the decoder makes about an accepted profile: no nulls, numbers in range,
    /// known enum values and no tool listed twice. An empty tool list is allowed.
    /// </summary>
    private static void AssertPlayable(GameData data)
    {
        Assert.NotNull(data.Version);
        Assert.InRange(data.SoundValue, 0f, 1f);
        Assert.InRange(data.MusicValue, 0f, 1f);
        Assert.True(Enum.IsDefined(data.TypeLanguage));
        var player = data.PlayerData;
        Assert.NotNull(player);
        Assert.InRange(player.Money, 0, DataManager.MONEY_LIMIT);
        Assert.InRange(player.IdLastLevel, 0, ProfileCodec.MAX_LEVEL_INDEX);
        Assert.True(Enum.IsDefined(player.CurrentTypeTool));
        Assert.NotNull(player.UnlockTools);
        Assert.All(player.UnlockTools, t => Assert.True(Enum.IsDefined(t)));
        Assert.Equal(player.UnlockTools.Count, player.UnlockTools.Distinct().Count());
    }

    [Fact]
    public void Damaged_files_never_make_the_decoder_throw_and_what_it_accepts_is_playable()
    {
        DamagedText.Sample(
            text =>
            {
                if (ProfileCodec.TryDecode(text, out var data, out var error, out _))
                {
                    AssertPlayable(data);
                }
                else
                {
                    Assert.False(string.IsNullOrEmpty(error));
                    Assert.Null(data);
                }
            },
            iter: Iterations);
    }

    [Fact]
    public void What_the_decoder_accepts_encodes_again_and_reads_back_the_same()
    {
        // The objects are not mutated here, so that more of them get past the decoder and reach
        // the round trip.
        ProfileObject.Select(Base64).Sample(
            text =>
            {
                if (!ProfileCodec.TryDecode(text, out var data, out _, out _))
                {
                    return;
                }

                Assert.True(ProfileCodec.TryDecode(ProfileCodec.Encode(data), out var again, out var error, out var adjusted), error);
                // The first decode already brought the values into range, so the second has
                // nothing left to change: Money -5 is read as 0, written as 0 and accepted as it
                // is.
                Assert.Null(adjusted);
                ProfileAssert.Same(data, again);
            },
            iter: Iterations);
    }

    [Fact]
    public void Every_profile_in_range_reads_back_unchanged()
    {
        // The tools come from a HashSet because the decoder drops repeats, so a list with
        // duplicates could not come back unchanged.
        var profile = Gen.Select(
            Gen.Select(Gen.String, Gen.Single.Unit, Gen.Single.Unit, Gen.Bool, Gen.Bool, Gen.Int[0, 1]),
            Gen.Select(Gen.Bool, Gen.Long[0, DataManager.MONEY_LIMIT], Gen.Int[0, ProfileCodec.MAX_LEVEL_INDEX], Gen.Int[0, 8], Gen.Int[0, 8].HashSet[0, 9]),
            (g, p) => new GameData
            {
                Version = g.Item1,
                SoundValue = g.Item2,
                MusicValue = g.Item3,
                Vibration = g.Item4,
                TimeShowRateUse = g.Item5,
                TypeLanguage = (TypeLanguageEnum)g.Item6,
                PlayerData = new PlayerData
                {
                    adsDisabled = p.Item1,
                    Money = p.Item2,
                    IdLastLevel = p.Item3,
                    CurrentTypeTool = (TypeToolEnum)p.Item4,
                    UnlockTools = p.Item5.Select(t => (TypeToolEnum)t).ToList(),
                },
            });

        // Strings with lone surrogates cannot be written as UTF-8 at all; the game never makes one.
        profile.Where(d => !HasLoneSurrogate(d.Version))
            .Sample(
                data =>
                {
                    Assert.True(ProfileCodec.TryDecode(ProfileCodec.Encode(data), out var read, out var error, out var adjusted), error);
                    Assert.Null(adjusted);
                    ProfileAssert.Same(data, read);
                },
                iter: Iterations);
    }

    private static bool HasLoneSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                // Steps over the low half of a proper pair; otherwise the next turn would take it
                // for a lone one.
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return true;
            }
        }

        return false;
    }
}
