/*
 * Checks the shipped text tables against the key constants in the code and against each other's
 * languages. Most tests run once per table from Tables, reading the XML directly through LoadRaw
 * so that what they expect does not come from the loader. KeysOf supplies the keys by reflection,
 * and Placeholders reduces a text to its format items for comparison. One test then loads each
 * table through KelTextSource and compares every text with the raw XML.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using CookieCarver.Game.Localization;

namespace CookieCarver.Game.Tests.Localization;

/// <summary>The text tables that ship with the game hold every key the code asks for, in both languages.</summary>
public sealed partial class ShippedTextsTests
{
    private static readonly string[] Languages = ["EN", "RU"];

    // The files the build copies next to the test program.
    private static readonly string ShippedFolder = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// Pairs each table with the class whose constants are its keys. A table added here is picked
    /// up by each test that uses this data.
    /// </summary>
    public static TheoryData<string, Type> Tables => new()
    {
        { TextResources.LOCALIZATION, typeof(TextKeys) },
        { TextResources.POLICY, typeof(PolicyTextKeys) },
    };

    /// <summary>
    /// Only public string constants count as keys: IsLiteral leaves out static readonly fields, so
    /// a key declared that way would be reported as unknown in the file.
    /// </summary>
    private static List<string> KeysOf(Type keys) => keys
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToList();

    private static XElement LoadRaw(string resource) =>
        XDocument.Load(TextAssets.PathOf(ShippedFolder, resource)).Root!;

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_key_has_a_text_in_both_languages_and_the_file_has_no_other_keys(string resource, Type keysType)
    {
        var keys = KeysOf(keysType);
        var entries = LoadRaw(resource).Elements().ToList();

        // Two constants with the same value would both match one entry below and go unnoticed, so
        // the values are first checked to be distinct.
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
        foreach (var key in keys)
        {
            // Single fails on a missing entry and also on a key that stands in the file twice.
            var entry = Assert.Single(entries, e => e.Name.LocalName == key);
            foreach (var language in Languages)
            {
                var text = entry.Attribute(language)?.Value;
                Assert.False(string.IsNullOrWhiteSpace(text), $"{resource}: {key} has no {language} text");
            }
        }

        // The other direction: an entry no constant names fails too, so removing a key from the
        // code means removing its text.
        var unknown = entries.Select(e => e.Name.LocalName).Except(keys, StringComparer.Ordinal).ToList();
        Assert.True(unknown.Count == 0, $"{resource}: keys missing from {keysType.Name}: {string.Join(", ", unknown)}");
    }

    /// <summary>A language a translator adds must be added to every entry, or the game falls back to English there.</summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_entry_has_every_language_the_first_entry_has(string resource, Type keysType)
    {
        _ = keysType;
        // The device language plays no part here; the source is loaded only to learn which
        // languages the first entry declares.
        var source = new KelTextSource(resource, name => File.ReadAllText(TextAssets.PathOf(ShippedFolder, name))) { runtimeLanguageDefinition = false };
        source.Init(false);
        Assert.Contains("EN", source.LanguageCodes);
        foreach (var entry in LoadRaw(resource).Elements())
        {
            foreach (var language in source.LanguageCodes)
            {
                Assert.False(string.IsNullOrWhiteSpace(entry.Attribute(language)?.Value), $"{resource}: {entry.Name.LocalName} has no {language} text");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Placeholders_agree_between_languages_and_format_cleanly(string resource, Type keysType)
    {
        _ = keysType;
        foreach (var entry in LoadRaw(resource).Elements())
        {
            var english = entry.Attribute("EN")!.Value;
            var russian = entry.Attribute("RU")!.Value;
            var key = entry.Name.LocalName;

            // The lists are sorted, so a translation may reorder its placeholders, but each must
            // occur equally often and with the same format: "{0}" and "{0:N0}" do not agree.
            Assert.Equal(Placeholders(english), Placeholders(russian));

            // Texts come back in their markup form, so a text that needs an entity reference would show it.
            Assert.True(english.IndexOfAny(['&', '<', '>']) < 0, $"{key}: EN holds markup characters");
            Assert.True(russian.IndexOfAny(['&', '<', '>']) < 0, $"{key}: RU holds markup characters");

            // Gives the values 7, 8, 9 and 10 for indexes 0 to 3. A text that uses {4} makes
            // string.Format throw, which fails the test.
            var arguments = Enumerable.Range(0, 4).Select(i => (object)(i + 7)).ToArray();
            var formatted = string.Format(System.Globalization.CultureInfo.InvariantCulture, russian, arguments);
            Assert.DoesNotContain("{", formatted, StringComparison.Ordinal);
            _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, english, arguments);
        }
    }

    [Theory]
    [InlineData(TextKeys.MENU_LEVEL)]
    [InlineData(TextKeys.GAME_LEVEL)]
    [InlineData(TextKeys.TITLE_WIN)]
    [InlineData(TextKeys.TITLE_LOSE)]
    [InlineData(TextKeys.EXTRA_TIME_ADD)]
    public void Format_keys_show_their_argument(string key)
    {
        var entry = LoadRaw(TextResources.LOCALIZATION).Elements().Single(e => e.Name.LocalName == key);

        foreach (var language in Languages)
        {
            // Exactly one plain {0} is allowed, so a repeated placeholder or one with a format
            // fails as well.
            Assert.Equal(["{0}"], Placeholders(entry.Attribute(language)!.Value));
        }
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Table_loads_cleanly_through_the_text_source_in_both_languages(string resource, Type keysType)
    {
        var keys = KeysOf(keysType);
        var raw = LoadRaw(resource).Elements().ToDictionary(e => e.Name.LocalName, StringComparer.Ordinal);

        foreach (var (device, code) in new[] { (SystemLanguage.English, "EN"), (SystemLanguage.Russian, "RU") })
        {
            // A fresh capture for each language, opened before the load, so the empty log below
            // covers that language's load alone.
            using var log = new LogCapture();
            var source = new KelTextSource(resource, name => TextAssets.Read(ShippedFolder, name))
            {
                SystemLanguageProvider = () => device,
            };

            source.Init(false);

            Assert.Empty(log.Sink.Entries);
            Assert.Equal(code, source.language);
            // Equal counts mean that no entry was dropped or merged on the way in.
            Assert.Equal(keys.Count, source.KeysTotal);
            foreach (var key in keys)
            {
                Assert.Equal(raw[key].Attribute(code)!.Value, source.GetLocalText(key));
            }
        }
    }

    private static List<string> Placeholders(string text) => PlaceholderPattern()
        .Matches(text)
        .Select(m => m.Value)
        .Order(StringComparer.Ordinal)
        .ToList();

    /// <summary>
    /// Matches an index with an optional width and format, such as {0}, {1,-5} or {0:N2}. Braces
    /// without a leading number are not matched.
    /// </summary>
    [GeneratedRegex(@"\{\d+(?:,-?\d+)?(?::[^}]*)?\}")]
    private static partial Regex PlaceholderPattern();
}
