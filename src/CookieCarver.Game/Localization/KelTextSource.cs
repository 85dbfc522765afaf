using System.Xml;
using CookieCarver.Engine.Logging;

namespace CookieCarver.Game.Localization;

/// <summary>
/// A table of texts loaded from one XML text asset: one entry per text key, one attribute per language
/// ("EN", "RU", "CN", "JP", "DE", "PT"). The language follows the device unless
/// <see cref="runtimeLanguageDefinition"/> is cleared; "EN" is the fallback.
/// </summary>
public partial class KelTextSource
{
    public const string DEFAULT_LANGUAGE_CODE = "EN";

    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        // The format has no use for a document type: refusing it keeps entities from pulling in files or
        // blowing up the text.
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    private readonly Dictionary<string, string> _SystemLanguagesToCodes;

    protected Dictionary<Key, string>? dictionary;

    /// <summary>Name of the text asset to load.</summary>
    public string resource = string.Empty;

    protected readonly List<string> extraKeys = new();

    protected readonly List<string> languageCodes = new();

    /// <summary>Take the language from the device at every load.</summary>
    public bool runtimeLanguageDefinition = true;

    protected bool inited;

    private readonly List<string> _textsInLoadOrder = new();

    public KelTextSource()
        : this(string.Empty, TextAssets.Read)
    {
    }

    public KelTextSource(string resource)
        : this(resource, TextAssets.Read)
    {
    }

    /// <param name="resource">Name of the text asset.</param>
    /// <param name="textLoader">Gives the whole text of a named asset; may throw an I/O error.</param>
    public KelTextSource(string resource, Func<string, string> textLoader)
    {
        ArgumentNullException.ThrowIfNull(textLoader);
        _SystemLanguagesToCodes = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [SystemLanguage.English] = "EN",
            [SystemLanguage.Russian] = "RU",
            [SystemLanguage.ChineseSimplified] = "CN",
            [SystemLanguage.Japanese] = "JP",
            [SystemLanguage.German] = "DE",
            [SystemLanguage.Portuguese] = "PT",
        };
        this.resource = resource ?? string.Empty;
        TextLoader = textLoader;
    }

    /// <summary>A source over the given XML text instead of a text asset.</summary>
    public static KelTextSource FromXml(string xml, string resourceName = "inline")
    {
        ArgumentNullException.ThrowIfNull(xml);
        return new KelTextSource(resourceName, _ => xml);
    }

    /// <summary>Gives the whole text of a named asset.</summary>
    public Func<string, string> TextLoader { get; set; }

    /// <summary>The device's language by name (<see cref="SystemLanguage"/>), asked at every load.</summary>
    public Func<string> SystemLanguageProvider { get; set; } = static () => DeviceLanguage.Current;

    /// <summary>The current language code.</summary>
    public string language { get; protected set; } = string.Empty;

    /// <summary>The table is loaded for the current language.</summary>
    public bool IsInited => inited;

    /// <summary>The languages the file offers, in the order of its first entry.</summary>
    public IReadOnlyList<string> LanguageCodes => languageCodes;

    /// <summary>Names of the extra key attributes, in the order of the file's first entry.</summary>
    public IReadOnlyList<string> ExtraKeys => extraKeys;

    /// <summary>The number of entries; 0 before the first load.</summary>
    public int KeysTotal => dictionary?.Count ?? 0;

    /// <summary>
    /// The language code for a device language: the code of one of the six named ones, or a language given by
    /// its code in capitals (as --lang gives one the six do not name, "FR"); "EN" for any other. A code the
    /// file does not offer becomes "EN" when the file is loaded.
    /// </summary>
    public string LanguageCodeFor(string? systemLanguage)
    {
        if (_SystemLanguagesToCodes.TryGetValue(SystemLanguage.Normalize(systemLanguage), out var code))
        {
            return code;
        }

        return systemLanguage is { } name && IsLanguageCode(name) ? name : DEFAULT_LANGUAGE_CODE;
    }

    /// <summary>
    /// Whether an attribute names a language: one of the six codes, or any other two capital letters, so a
    /// translator adds a language by adding its attribute. Any other attribute is an extra key part.
    /// </summary>
    public bool IsLanguageAttribute(string name) => _SystemLanguagesToCodes.ContainsValue(name) || IsLanguageCode(name);

    private static bool IsLanguageCode(string name) => name.Length == 2 && char.IsAsciiLetterUpper(name[0]) && char.IsAsciiLetterUpper(name[1]);

    /// <summary>Loads the table; does nothing when it is loaded already, unless <paramref name="forced"/>.</summary>
    public void Init(bool forced)
    {
        if (inited && !forced)
        {
            return;
        }

        if (runtimeLanguageDefinition)
        {
            language = LanguageCodeFor(SystemLanguageProvider());
        }

        Load();
        inited = true;
    }

    /// <summary>Switches to another language and reloads; a language the file lacks gives "EN".</summary>
    public void ChangeLanguage(string? other)
    {
        if (other is null || !languageCodes.Contains(other))
        {
            Log.Info("Язык сменён на неизвестый, будет использован язык по умолчанию.");
        }

        language = other ?? string.Empty;
        inited = false;
        Init(false);
    }

    /// <summary>
    /// The text of <paramref name="key"/>, followed by <paramref name="moreKeys"/> as further key parts when
    /// there are any; "" (and an error in the log) when the table has no such entry.
    /// </summary>
    public string GetLocalText(string key, params string[]? moreKeys)
    {
        Init(false);
        Key lookup = moreKeys is null || moreKeys.Length == 0
            ? new Key(key)
            : new Key(Enumerable.Repeat(key, 1).Concat(moreKeys));
        if (dictionary is not null && dictionary.TryGetValue(lookup, out var text))
        {
            return text;
        }

        Log.Error("Не найден ключ локализации: " + lookup);
        return string.Empty;
    }

    /// <summary>The text of the entry at <paramref name="index"/> in load order; "" outside the table.</summary>
    public string GetLocalText(int index)
    {
        Init(false);
        return index >= 0 && index < _textsInLoadOrder.Count ? _textsInLoadOrder[index] : string.Empty;
    }

    private void Load()
    {
        extraKeys.Clear();
        languageCodes.Clear();
        _textsInLoadOrder.Clear();
        dictionary = new Dictionary<Key, string>(Key.EqualityComparer.Instance);

        var root = ReadDocument()?.DocumentElement;
        var first = root is null ? null : FirstEntry(root);
        if (root is not null && first is null)
        {
            Log.Error("В файле локализации «" + resource + "» нет ни одной записи.");
        }

        if (first is not null)
        {
            foreach (XmlAttribute attribute in first.Attributes)
            {
                (IsLanguageAttribute(attribute.Name) ? languageCodes : extraKeys).Add(attribute.Name);
            }
        }

        if (string.IsNullOrEmpty(language) || !languageCodes.Contains(language))
        {
            language = DEFAULT_LANGUAGE_CODE;
        }

        if (root is null || first is null)
        {
            return;
        }

        // An entry the language lacks shows its English text rather than nothing: a half-translated language
        // must never leave a button blank. Each such entry is named once in the log.
        var selected = new List<XmlElement>();
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement entry)
            {
                continue;
            }

            if (!entry.HasAttribute(language))
            {
                if (!entry.HasAttribute(DEFAULT_LANGUAGE_CODE))
                {
                    continue;
                }

                Log.Warning($"The text [{entry.Name}] in \"{resource}\" has no {language}; its English text is shown.");
            }

            selected.Add(entry);
        }

        dictionary = new Dictionary<Key, string>(selected.Count, Key.EqualityComparer.Instance);
        foreach (var entry in selected)
        {
            AddEntry(entry);
        }
    }

    private void AddEntry(XmlElement entry)
    {
        var parts = new List<string>(1 + extraKeys.Count) { entry.Name };
        foreach (var extra in extraKeys)
        {
            var part = entry.GetAttributeNode(extra);
            if (part is null)
            {
                Log.Error("В записи локализации [" + entry.Name + "] нет атрибута «" + extra + "», запись пропущена.");
                return;
            }

            parts.Add(part.InnerXml);
        }

        var text = MarkupOf(entry, language);
        if (text.Length == 0)
        {
            text = MarkupOf(entry, DEFAULT_LANGUAGE_CODE);
        }

        var key = new Key(parts);
        if (!dictionary!.TryAdd(key, text))
        {
            Log.Info(string.Format(
                System.Globalization.CultureInfo.InvariantCulture,
                "В словаре локализации есть дубликаты! ({0}) Они будут пропущены.",
                key));
            return;
        }

        _textsInLoadOrder.Add(text);
    }

    /// <summary>The parsed text asset, or null (with one error in the log) when it cannot be had.</summary>
    private XmlDocument? ReadDocument()
    {
        if (string.IsNullOrWhiteSpace(resource))
        {
            Log.Error("Не задано имя файла локализации.");
            return null;
        }

        string xml;
        try
        {
            xml = TextLoader(resource);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException
                                              or ArgumentException or NotSupportedException
                                              or System.Security.SecurityException)
        {
            Log.Error("Не удалось прочитать файл локализации «" + resource + "»: " + exception.Message);
            return null;
        }

        try
        {
            var document = new XmlDocument { XmlResolver = null };
            using var text = new StringReader(xml ?? string.Empty);
            using var reader = XmlReader.Create(text, ReaderSettings);
            document.Load(reader);
            return document;
        }
        catch (XmlException exception)
        {
            Log.Error("Файл локализации «" + resource + "» повреждён: " + exception.Message);
            return null;
        }
    }

    private static XmlElement? FirstEntry(XmlElement root)
    {
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is XmlElement element)
            {
                return element;
            }
        }

        return null;
    }

    /// <summary>The attribute's value as it stands in the markup (entity references kept); "" when absent.</summary>
    private static string MarkupOf(XmlElement entry, string name) => entry.GetAttributeNode(name)?.InnerXml ?? string.Empty;
}
