using System.Globalization;
using System.Text;
using System.Text.Json;
using CookieCarver.Engine.Storage;
using CsCheck;

namespace CookieCarver.Engine.Tests.Storage;

/// <summary>
/// The prefs reader over generated files: it never throws, and it takes a file whole or not at all, so no
/// value outside a 32-bit integer is ever clipped into one. COOKIE_CARVER_PROPERTY_ITER sets the cases per
/// property (2,000 by default: each case writes and reads a real file).
/// </summary>
public sealed class PrefsReaderProperties : IDisposable
{
    private static readonly int Iterations =
        int.TryParse(Environment.GetEnvironmentVariable("COOKIE_CARVER_PROPERTY_ITER"), out var n) && n > 0 ? Math.Max(1, n / 10) : 2_000;

    private static readonly string[] Awkward = ["\\ud800", "\\udfff", "\\u0000", "\\\"", "é", "\\u00", "😀", ""];

    private static readonly Gen<string> Key = Gen.Frequency(
        (6, Gen.String.AlphaNumeric),
        (2, Gen.OneOf<string>("FirstSession", "language", "PrivacyPolicyAccepted", "IS_FIRST_MENU")),
        (1, Gen.Int[0, Awkward.Length - 1].Select(i => "k" + Awkward[i])));

    // Values as a long, so that some lie outside what an int holds.
    private static readonly Gen<long> Value = Gen.Frequency(
        (6, Gen.Int.Select(v => (long)v)),
        (1, Gen.Long),
        (1, Gen.OneOf<long>(int.MaxValue + 1L, int.MinValue - 1L, long.MaxValue, long.MinValue)));

    private readonly StorageFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File("prefs.json");

    private static string Quote(string key) => "\"" + key + "\"";

    private KeyValueStore Read(string text)
    {
        // A damaged case leaves its file kept aside; each case starts from a folder without them.
        foreach (var kept in Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "prefs.json" + AtomicFile.KeptAsideSuffix + "*"))
        {
            File.Delete(kept);
        }

        File.WriteAllText(PrefsPath, text, new UTF8Encoding(false));
        _folder.Logs.Clear();
        var store = new KeyValueStore(PrefsPath);
        store.HasKey(string.Empty);
        return store;
    }

    [Fact]
    public void A_prefs_file_is_taken_whole_when_every_value_fits_and_else_not_at_all()
    {
        Gen.Select(Key, Value).Array[0, 8].Sample(
            pairs =>
            {
                var text = "{" + string.Join(",", pairs.Select(p => Quote(p.Item1) + ":" + p.Item2.ToString(CultureInfo.InvariantCulture))) + "}";

                var store = Read(text);

                // What JSON itself makes of the keys (escapes, a repeated key's last value), as whole numbers.
                Dictionary<string, long>? expected = null;
                try
                {
                    expected = JsonSerializer.Deserialize<Dictionary<string, long>>(text);
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException)
                {
                }

                // Every value written counts, also one that a later repeat of its key would replace.
                if (expected is not null && pairs.All(p => p.Item2 is >= int.MinValue and <= int.MaxValue))
                {
                    foreach (var (key, value) in expected)
                    {
                        Assert.Equal(value, store.GetInt(key, defaultValue: 12345));
                    }

                    Assert.Empty(_folder.Errors);
                }
                else
                {
                    foreach (var (key, _) in pairs)
                    {
                        Assert.False(store.HasKey(key), text);
                    }

                    Assert.Single(_folder.Errors);
                }
            },
            iter: Iterations,
            threads: 1);
    }

    [Fact]
    public void Damaged_prefs_files_never_make_the_reader_throw_and_say_so_in_at_most_one_line()
    {
        var good = "{\"FirstSession\":1,\"language\":0,\"PrivacyPolicyAccepted\":1}";
        var damaged = Gen.Frequency(
            (3, Gen.Select(Gen.Int[0, good.Length], Gen.Char, Gen.Int[0, 2], (at, c, kind) => kind switch
            {
                0 => good[..at],
                1 => good[..at] + c + good[Math.Min(at + 1, good.Length)..],
                _ => good.Insert(at, c.ToString()),
            })),
            (1, Gen.String),
            (1, Gen.Byte.Array[0, 200].Select(b => Encoding.Latin1.GetString(b))));

        damaged.Sample(
            text =>
            {
                var store = Read(text);

                Assert.InRange(_folder.Errors.Count(), 0, 1);
                store.SetInt("after", 7);
                store.Flush();
                Assert.Equal(7, new KeyValueStore(PrefsPath).GetInt("after"));
            },
            iter: Iterations,
            threads: 1);
    }
}
