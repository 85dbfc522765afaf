/*
 * Checks how KelTextSource turns an XML text table into lookups by key, by index and by language.
 * The Source helper builds one from inline XML and fixes the device language. The table is read on
 * the first lookup or on Init, so a test that reads counts, languages or key parts first has to
 * load it. Where log lines matter, a LogCapture is opened before the step that should write them,
 * and the tests compare returned text and log entries together. Files that cannot be used must end
 * in an empty but initialised table, not in an exception.
 */
using CookieCarver.Engine.Logging;
using CookieCarver.Game.Localization;

namespace CookieCarver.Game.Tests.Localization;

public sealed class KelTextSourceTests
{
    /// <summary>
    /// Only the part of the error before the key names, so counting it finds misses whatever key
    /// was asked for.
    /// </summary>
    private const string MissingKeyLine = "Не найден ключ локализации: ";

    // The first entry names the languages and one extra key part, "variant".
    private const string VariantFile = """
        <texts>
          <!-- a comment between entries is ignored -->
          <x EN="x one" RU="икс один" variant="1" />
          <x EN="x two" RU="икс два" variant="2" />
          <y EN="y english" RU="" variant="1" />
          <z EN="z english" variant="1" />
        </texts>
        """;

    /// <summary>
    /// The first entry has no RU, so Russian is not a language of this table at all, unlike a
    /// single entry that lacks its RU text.
    /// </summary>
    private const string EnglishOnlyFile = """<t><a EN="only english" /></t>""";

    private const string TwoLanguageFile = """<t><a EN="hello" RU="привет" /><b EN="bye" RU="пока" /></t>""";

    /// <summary>
    /// The lookup is expected to give back the entity references as written, not the characters
    /// they stand for.
    /// </summary>
    private const string EscapedFile = """<t><a EN="Salt &amp; sugar &lt;3" /></t>""";

    /// <summary>
    /// Setting the provider after FromXml is early enough because nothing is read until the first
    /// lookup or Init. The English default keeps the result independent of the machine the tests
    /// run on.
    /// </summary>
    private static KelTextSource Source(string xml, string systemLanguage = SystemLanguage.English)
    {
        var source = KelTextSource.FromXml(xml);
        source.SystemLanguageProvider = () => systemLanguage;
        return source;
    }

    /// <summary>
    /// An empty expected text marks a miss. Since "variant" is part of the key in VariantFile, "x"
    /// alone misses just as "x" with "3" does, and keys are case-sensitive, so "A" does not find
    /// "a". An empty RU (y) and an absent RU (z) both give the English text, as does a device
    /// language the table does not carry.
    /// </summary>
    public static TheoryData<string, string, string, string[], string> Lookups => new()
    {
        // file, device language, key, further key parts, expected text
        { VariantFile, SystemLanguage.English, "x", ["1"], "x one" },
        { VariantFile, SystemLanguage.English, "x", ["2"], "x two" },
        { VariantFile, SystemLanguage.Russian, "x", ["2"], "икс два" },
        { VariantFile, SystemLanguage.English, "x", [], "" },
        { VariantFile, SystemLanguage.English, "x", ["3"], "" },
        { VariantFile, "French", "x", ["1"], "x one" },
        { VariantFile, SystemLanguage.Russian, "y", ["1"], "y english" },
        { VariantFile, SystemLanguage.Russian, "z", ["1"], "z english" },
        { VariantFile, SystemLanguage.English, "z", ["1"], "z english" },
        { EnglishOnlyFile, SystemLanguage.Russian, "a", [], "only english" },
        { TwoLanguageFile, SystemLanguage.Russian, "a", [], "привет" },
        { TwoLanguageFile, SystemLanguage.ChineseSimplified, "a", [], "hello" },
        { TwoLanguageFile, SystemLanguage.English, "A", [], "" },
        { EscapedFile, SystemLanguage.English, "a", [], "Salt &amp; sugar &lt;3" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Lookup_finds_the_text_of_the_device_language_or_logs_the_missing_key(
        string xml, string device, string key, string[] moreKeys, string expected)
    {
        using var log = new LogCapture();
        var source = Source(xml, device);

        var text = source.GetLocalText(key, moreKeys);

        Assert.Equal(expected, text);
        // A hit must log no missing-key line and a miss exactly one, so a fallback to English does
        // not count as a miss.
        Assert.Equal(expected.Length == 0 ? 1 : 0, log.Sink.Count(MissingKeyLine));
    }

    [Fact]
    public void A_text_the_language_lacks_falls_back_to_english_with_one_line_naming_it()
    {
        using var log = new LogCapture();
        // Entry a sets the languages to EN and RU; b and c lack RU. Entry d has no English but is
        // never looked up, and it must cause no warning either.
        var source = Source("""<t><a EN="hello" RU="привет" /><b EN="bye" /><c EN="again" /><d RU="только" /></t>""", SystemLanguage.Russian);

        // Asking for b and c twice makes five lookups, which must still leave two warnings, one
        // for each text.
        Assert.Equal(["привет", "bye", "again", "bye", "again"], new[] { "a", "b", "c", "b", "c" }.Select(k => source.GetLocalText(k)));

        var lines = log.Sink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(
            ["The text [b] in \"inline\" has no RU; its English text is shown.", "The text [c] in \"inline\" has no RU; its English text is shown."],
            lines);
    }

    [Fact]
    public void Any_language_of_two_capitals_the_file_carries_can_be_played_and_other_attributes_stay_key_parts()
    {
        // FR is taken as a language because its name is two capital letters; "variant" does not
        // fit that form and becomes a key part. Entry c has no FR, so it shows English even while
        // FR is the language.
        const string file = """<t><a EN="hello" FR="bonjour" variant="1" /><b EN="bye" FR="salut" variant="1" /><c EN="again" variant="1" /></t>""";
        var source = Source(file, "FR");
        // The language and key-part lists are filled by loading, and they are read below before
        // any lookup has happened.
        source.Init(false);

        Assert.Equal(["EN", "FR"], source.LanguageCodes);
        Assert.Equal(["variant"], source.ExtraKeys);
        Assert.Equal("FR", source.language);
        Assert.Equal(["bonjour", "salut", "again"], new[] { "a", "b", "c" }.Select(k => source.GetLocalText(k, "1")));

        // A code the file lacks, or one written in small letters, is English as before.
        Assert.Equal("hello", Source(file, "IT").GetLocalText("a", "1"));
        Assert.Equal("hello", Source(file, "fr").GetLocalText("a", "1"));
    }

    /// <summary>
    /// The key stands in brackets and each further part follows after a comma, so "w" with "1" and
    /// "b" gives "[w], 1, b".
    /// </summary>
    [Theory]
    [InlineData("x", new string[0], "Не найден ключ локализации: [x]")]
    [InlineData("x", new[] { "3" }, "Не найден ключ локализации: [x], 3")]
    [InlineData("w", new[] { "1", "b" }, "Не найден ключ локализации: [w], 1, b")]
    public void Missing_key_logs_one_error_naming_every_part(string key, string[] moreKeys, string expectedLine)
    {
        using var log = new LogCapture();
        var source = Source(VariantFile);

        Assert.Equal(string.Empty, source.GetLocalText(key, moreKeys));

        // Single also proves that loading VariantFile is silent in English, although y and z have
        // no Russian text.
        var entry = Assert.Single(log.Sink.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Equal(expectedLine, entry.Message);
    }

    [Fact]
    public void First_entry_names_the_languages_and_the_extra_key_parts()
    {
        // Languages and key parts are mixed on purpose here: each list must keep the attribute
        // order of the first entry, and a lookup passes its parts in that order, "v" and then "s".
        var source = Source("""<t><a EN="1" variant="v" RU="2" size="s" /></t>""", SystemLanguage.Russian);

        source.Init(false);

        Assert.Equal(["EN", "RU"], source.LanguageCodes);
        Assert.Equal(["variant", "size"], source.ExtraKeys);
        Assert.Equal("2", source.GetLocalText("a", "v", "s"));
    }

    /// <summary>
    /// Both rows leave two keys. In the second, the entries have parts p, q and p, so the third
    /// repeats ([a], p) and is dropped, while ([a], q) counts as a key of its own.
    /// </summary>
    [Theory]
    [InlineData("""<t><a EN="first" /><b EN="b" /><a EN="second" /></t>""", "a", new string[0], "first", "([a])")]
    [InlineData("""<t><a EN="1" v="p" /><a EN="2" v="q" /><a EN="3" v="p" /></t>""", "a", new[] { "p" }, "1", "([a], p)")]
    public void Duplicate_key_keeps_the_first_text_and_logs_once(
        string xml, string key, string[] moreKeys, string expected, string keyText)
    {
        using var log = new LogCapture();
        var source = Source(xml);

        Assert.Equal(expected, source.GetLocalText(key, moreKeys));

        var entry = Assert.Single(log.Sink.Entries);
        Assert.Equal(LogLevel.Info, entry.Level);
        Assert.Equal("В словаре локализации есть дубликаты! " + keyText + " Они будут пропущены.", entry.Message);
        Assert.Equal(2, source.KeysTotal);
    }

    [Fact]
    public void Index_lookup_follows_load_order_and_is_empty_outside_the_table_without_a_log()
    {
        var source = Source("""<t><a EN="first" /><b EN="b" /><a EN="dup" /><c EN="c" /></t>""");
        // Reading the count does not load the table, so it is still zero here; the index lookup
        // below does load it.
        Assert.Equal(0, source.KeysTotal);

        Assert.Equal("first", source.GetLocalText(0));
        // Opened after the load, so the line about the duplicate "a" is not caught and the log can
        // be expected to stay empty.
        using var log = new LogCapture();

        Assert.Equal(3, source.KeysTotal);
        // The duplicate leaves no gap: four entries give three rows, with "c" at index 2. The
        // first index past the end is therefore 3, which gives an empty text just like -1.
        Assert.Equal(["first", "b", "c"], Enumerable.Range(0, 3).Select(source.GetLocalText));
        Assert.Equal(string.Empty, source.GetLocalText(-1));
        Assert.Equal(string.Empty, source.GetLocalText(source.KeysTotal));
        Assert.Empty(log.Sink.Entries);
    }

    [Fact]
    public void Table_loads_once_on_first_use_and_again_only_when_forced()
    {
        // Counts the calls to the reader passed to the constructor, which shows when the file is
        // really read.
        var loads = 0;
        var source = new KelTextSource("counted", _ =>
        {
            loads++;
            return TwoLanguageFile;
        });

        Assert.Equal(0, source.KeysTotal);
        Assert.Equal(0, loads);

        source.GetLocalText("a");
        source.GetLocalText("b");
        // Without force, Init leaves a loaded table alone, so the two lookups and this call
        // together cost one read.
        source.Init(false);
        Assert.Equal(1, loads);

        source.Init(true);
        Assert.Equal(2, loads);
    }

    [Fact]
    public void Language_change_reloads_and_falls_back_to_english_for_a_language_the_file_lacks()
    {
        using var log = new LogCapture();
        var source = Source(TwoLanguageFile);
        // Stops the device language from deciding. Left on, it would override the language chosen
        // below, as the next test shows.
        source.runtimeLanguageDefinition = false;
        source.Init(false);

        source.ChangeLanguage("RU");
        Assert.Equal("RU", source.language);
        Assert.Equal("привет", source.GetLocalText("a"));
        // An accepted change logs nothing, so the single entry found further down belongs to the
        // change to DE.
        Assert.Empty(log.Sink.Entries);

        source.ChangeLanguage("DE");
        Assert.Equal("EN", source.language);
        Assert.Equal("hello", source.GetLocalText("a"));
        var entry = Assert.Single(log.Sink.Entries);
        Assert.Equal(LogLevel.Info, entry.Level);
        Assert.Equal("Язык сменён на неизвестый, будет использован язык по умолчанию.", entry.Message);
    }

    [Fact]
    public void Language_change_does_not_last_while_the_device_decides()
    {
        var source = Source(TwoLanguageFile, SystemLanguage.English);
        source.Init(false);

        // The device still reports English and runtimeLanguageDefinition is left at its default,
        // so the choice of RU is overruled.
        source.ChangeLanguage("RU");

        Assert.Equal("EN", source.language);
        Assert.Equal("hello", source.GetLocalText("a"));
    }

    [Fact]
    public void Entry_without_an_extra_key_part_is_left_out_with_an_error()
    {
        using var log = new LogCapture();
        // The first entry makes "v" a key part, so b has no complete key. Only b is dropped; c,
        // which comes after it, must still load, leaving two keys.
        var source = Source("""<t><a EN="1" v="p" /><b EN="2" /><c EN="3" v="q" /></t>""");

        source.Init(false);

        Assert.Equal(2, source.KeysTotal);
        Assert.Equal("3", source.GetLocalText("c", "q"));
        Assert.Equal(1, log.Errors);
        Assert.True(log.Sink.Contains("[b]"));
    }

    /// <summary>
    /// The name only labels a failure. In the entity case, a is 10 letters, b is ten a's (100) and
    /// c is ten b's (1000); the document must be refused rather than k stored with the expanded
    /// text.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "not xml", "these are not texts" },
        { "empty", "" },
        { "unclosed element", """<t><a EN="x"></t>""" },
        { "no entries", "<t><!-- nothing here --></t>" },
        {
            "entity bomb",
            """
            <!DOCTYPE t [
              <!ENTITY a "aaaaaaaaaa">
              <!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;">
              <!ENTITY c "&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;">
            ]>
            <t><k EN="&c;" /></t>
            """
        },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_file_logs_one_error_and_leaves_an_empty_table(string name, string xml)
    {
        using var log = new LogCapture();
        var source = Source(xml, SystemLanguage.Russian);

        source.Init(false);

        // Has to come before the lookups below, because a missing key is logged as an error too
        // and would raise the count.
        Assert.True(log.Errors == 1, name + ": " + string.Join(" | ", log.Sink.Entries));
        // A failed load still counts as initialised, with an empty table and English as its
        // language although the device is Russian.
        Assert.True(source.IsInited);
        Assert.Equal(0, source.KeysTotal);
        Assert.Equal("EN", source.language);
        Assert.Equal(string.Empty, source.GetLocalText("k"));
        Assert.Equal(string.Empty, source.GetLocalText(0));
        // Two lookups were made but only the one by key logs a miss; an index outside the table is
        // silent.
        Assert.Equal(1, log.Sink.Count(MissingKeyLine));
    }

    [Fact]
    public void External_entities_are_never_expanded()
    {
        // The document type pulls in a file of its own that turns another file into an entity usable in an
        // attribute: a reader that resolves either would put the secret into the table.
        var folder = Directory.CreateTempSubdirectory("texts-").FullName;
        try
        {
            var secret = Path.Combine(folder, "secret.txt");
            var definitions = Path.Combine(folder, "definitions.dtd");
            File.WriteAllText(secret, "TOP-SECRET");
            // The definitions sit in a file of their own because XML allows a parameter entity
            // inside another declaration only in an external subset. Resolved in full, %file;
            // would read the secret and %wrap; would declare "leak" with that content.
            File.WriteAllText(definitions, $"""
                <!ENTITY % file SYSTEM "{new Uri(secret).AbsoluteUri}">
                <!ENTITY % wrap "<!ENTITY leak '%file;'>">
                %wrap;
                """);
            var xml = $"""
                <!DOCTYPE t SYSTEM "{new Uri(definitions).AbsoluteUri}">
                <t><k EN="&leak;" /></t>
                """;
            using var log = new LogCapture();
            var source = Source(xml);

            var text = source.GetLocalText("k");

            Assert.Equal(string.Empty, text);
            Assert.Equal(0, source.KeysTotal);
            // The content must not get out through an error message either, so the log is checked
            // as well as the table.
            Assert.DoesNotContain(log.Sink.Entries, e => e.Message.Contains("TOP-SECRET", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData("NoSuchTextAsset")]
    [InlineData("../Localization")]
    [InlineData("")]
    public void Missing_or_unusable_text_asset_logs_one_error_and_leaves_an_empty_table(string resource)
    {
        using var log = new LogCapture();
        // No reader is passed, so the source uses its own way of finding the asset. An unknown
        // name, a path that climbs out of the folder and an empty name must each end the same way,
        // with one error and no exception.
        var source = new KelTextSource(resource) { SystemLanguageProvider = () => SystemLanguage.English };

        source.Init(false);

        Assert.Equal(1, log.Errors);
        Assert.Equal(0, source.KeysTotal);
        Assert.True(source.IsInited);
    }

    [Fact]
    public void Text_asset_is_read_by_name_from_its_folder()
    {
        var folder = Directory.CreateTempSubdirectory("texts-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "Menu.xml"), TwoLanguageFile);
            // The source is given the bare name "Menu", and TextAssets.Read has to find Menu.xml
            // in the folder from it.
            var source = new KelTextSource("Menu", name => TextAssets.Read(folder, name))
            {
                SystemLanguageProvider = () => SystemLanguage.Russian,
            };

            Assert.Equal("пока", source.GetLocalText("b"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
