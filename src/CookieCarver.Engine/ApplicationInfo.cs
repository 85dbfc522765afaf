using System.Globalization;
using System.Reflection;

namespace CookieCarver.Engine;

/// <summary>Facts about the running program and the machine, and the quit request.</summary>
public sealed class ApplicationInfo
{
    public const string DataFolderVariable = "COOKIE_CARVER_DATA";

    public string ProductName { get; init; } = "Cookie Carver";

    public string Version { get; init; } =
        Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "1.0.0";

    /// <summary>Development builds honour extra switches; set by --dev.</summary>
    public bool IsDevelopmentBuild { get; init; }

    /// <summary>The persistent data folder: --data-dir, else the variable COOKIE_CARVER_DATA, else the user's data folder.</summary>
    public string DataFolder { get; init; } = DefaultDataFolder();

    /// <summary>The folder the game's content files are read from: the one next to the program unless a test points it elsewhere.</summary>
    public string AssetsFolder { get; init; } = Storage.Assets.DefaultRoot;

    /// <summary>The system's language as an English name ("English", "Russian", …); --lang overrides it.</summary>
    public string SystemLanguage { get; init; } = LanguageName(CultureInfo.CurrentUICulture);

    /// <summary>Dots per inch of the screen.</summary>
    public float ScreenDpi { get; set; } = 96f;

    public int TargetFrameRate { get; set; } = 60;

    public bool NeverSleep { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>What the program should exit with: 0, or 1 once something the game cannot go on without failed.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The sentence that tells the player why the game stopped; none while all is well.</summary>
    public string? FailureMessage { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Stops the game after this frame because it cannot go on; the first reason given is the one kept.</summary>
    public void Fail(string message)
    {
        QuitRequested = true;
        if (ExitCode == 0)
        {
            ExitCode = 1;
            FailureMessage = message;
        }
    }

    public static string DefaultDataFolder()
    {
        var fromVariable = Environment.GetEnvironmentVariable(DataFolderVariable);
        if (!string.IsNullOrWhiteSpace(fromVariable))
        {
            return Path.GetFullPath(fromVariable);
        }

        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(root, "CookieCarver");
    }

    public static string LanguageName(CultureInfo culture)
    {
        var neutral = culture.IsNeutralCulture || culture.Parent == CultureInfo.InvariantCulture ? culture : culture.Parent;
        return neutral.TwoLetterISOLanguageName switch
        {
            "ru" => "Russian",
            "en" => "English",
            "iv" => "English",
            _ => neutral.EnglishName,
        };
    }

    /// <summary>
    /// Maps a two-letter code given on the command line ("RU", "en") to the language name; any code but the
    /// text table's six names a language by itself ("FR"), which the text table takes as its code.
    /// </summary>
    public static string LanguageFromCode(string code) => code.Trim().ToUpperInvariant() switch
    {
        "RU" => "Russian",
        "EN" => "English",
        "CN" => "ChineseSimplified",
        "JP" => "Japanese",
        "DE" => "German",
        "PT" => "Portuguese",
        var other => other,
    };
}
