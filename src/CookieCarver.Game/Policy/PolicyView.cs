using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Localization;

namespace CookieCarver.Game.Policy;

/// <summary>
/// The privacy popup: a header, the explanation with the policy's name as a link, and OK. It fades in
/// over <see cref="transitionsDuration"/> seconds of game time.
/// </summary>
public sealed class PolicyView : Component
{
    public const string DEFAULT_LANGUAGE_CODE = "EN";

    /// <summary>Colour of the policy's name inside the text.</summary>
    public const string LINK_COLOUR = "#0099ff";

    private readonly Dictionary<string, string> _SystemLanguagesToCodes = new(StringComparer.Ordinal)
    {
        [SystemLanguage.English] = "EN",
        [SystemLanguage.Russian] = "RU",
        [SystemLanguage.Japanese] = "JP",
        [SystemLanguage.German] = "DE",
        [SystemLanguage.Portuguese] = "PT",
        [SystemLanguage.Korean] = "KO",
    };

    /// <summary>The layout language chosen at <see cref="Init"/>; it decides only the order of the main text.</summary>
    public string language = string.Empty;

    [EditorField]
    public PolicyWindow? windowLandscape;

    [EditorField]
    public PolicyWindow? windowPortrait;

    public Action? OnUserAcceptsPolicy;

    [EditorField]
    public PolicyWindow? window;

    // Whether Init has put the popup up, which then fades in.
    private bool _shown;

    [EditorField]
    public CanvasGroup? transitionCanvas;

    [EditorField]
    public float transitionsDuration = 0.4f;

    /// <summary>The device's language by name, asked at <see cref="Init"/>.</summary>
    public Func<string> SystemLanguageProvider { get; set; } = static () => DeviceLanguage.Current;

    /// <summary>
    /// The main text: the explanation, then a blank and the policy's name as a link; in Korean the link, a
    /// blank and the explanation; in Japanese the link straight before it.
    /// </summary>
    public static string BuildMainText(string languageCode, string main, string policy, string url)
    {
        var link = "<link=" + url + "><" + LINK_COLOUR + ">" + policy + "</color></link>";
        return languageCode switch
        {
            "KO" => link + " " + main,
            "JP" => link + main,
            _ => main + " " + link,
        };
    }

    public void Init(PolicyViewOrientation orientation, PolicyViewStyle? viewStyle, string urlLink, KelTextSource textSource)
    {
        window = orientation switch
        {
            PolicyViewOrientation.Landscape => windowLandscape,
            PolicyViewOrientation.Portrait => windowPortrait,
            _ => window,
        };
        if (window is null)
        {
            Engine.Logging.Log.Error("The privacy popup has no layout for " + orientation + ".");
            return;
        }

        window.Style = viewStyle;
        language = _SystemLanguagesToCodes.TryGetValue(SystemLanguage.Normalize(SystemLanguageProvider()), out var code) && !string.IsNullOrEmpty(code)
            ? code
            : DEFAULT_LANGUAGE_CODE;

        if (window.headerText is not null)
        {
            window.headerText.Text = textSource.GetLocalText(PolicyTextKeys.HEADER_TEXT);
        }

        if (window.mainText is not null)
        {
            window.mainText.Text = BuildMainText(
                language,
                textSource.GetLocalText(PolicyTextKeys.MAIN_TEXT),
                textSource.GetLocalText(PolicyTextKeys.MAIN_TEXT_POLICY),
                urlLink);
            if (window.mainText.GetComponent<PolicyLink>() is { } link)
            {
                link.url = urlLink;
                link.language = textSource.language;
            }
        }

        if (window.okText is not null)
        {
            window.okText.Text = textSource.GetLocalText(PolicyTextKeys.BUTTON_OK);
        }

        if (window.okButton is not null)
        {
            window.okButton.OnClick.RemoveAllListeners();
            window.okButton.OnClick.AddListener(() => OnUserAcceptsPolicy?.Invoke());
        }

        if (transitionCanvas is not null)
        {
            transitionCanvas.Opacity = 0f;
        }

        window.GameObject.SetActive(true);
        _shown = true;
    }

    protected override void OnUpdate()
    {
        // A gate passed straight through never shows its popup, however many frames it stays.
        if (!_shown || transitionCanvas is null || transitionCanvas.Opacity >= 1f)
        {
            return;
        }

        if (transitionsDuration <= 0f)
        {
            transitionCanvas.Opacity = 1f;
            return;
        }

        transitionCanvas.Opacity = Math.Clamp(transitionCanvas.Opacity + (Time.DeltaTime / transitionsDuration), 0f, 1f);
    }
}
