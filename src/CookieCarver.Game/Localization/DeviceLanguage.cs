using System.Globalization;
using CookieCarver.Engine.Logging;

namespace CookieCarver.Game.Localization;

/// <summary>
/// The language the device speaks, as every text source sees it. A "--lang" switch on the command line
/// ("--lang RU" or "--lang=ru") stands in for the device's language for the whole run.
/// </summary>
public static class DeviceLanguage
{
    public const string COMMAND_LINE_SWITCH = "--lang";

    private static string? _overrideLanguage;

    /// <summary>The device's language by name (<see cref="SystemLanguage"/>), the command-line choice first.</summary>
    public static string Current => _overrideLanguage ?? FromEnvironment();

    /// <summary>The language chosen on the command line, or null when the device decides.</summary>
    public static string? Override => _overrideLanguage;

    /// <summary>
    /// Makes the language of <paramref name="code"/> ("EN", "RU", "CN", "JP", "DE", "PT", "KO", any case)
    /// stand in for the device's. An unknown code is logged and changes nothing; null or blank clears the choice.
    /// </summary>
    public static bool SetOverride(string? code)
    {
        if (string.IsNullOrWhiteSpace(code))
        {
            _overrideLanguage = null;
            return true;
        }

        var language = SystemLanguage.FromCode(code);
        if (language is null)
        {
            Log.Warning("Неизвестный код языка «" + code + "» в " + COMMAND_LINE_SWITCH + ", будет использован язык устройства.");
            return false;
        }

        _overrideLanguage = language;
        return true;
    }

    public static void ClearOverride() => _overrideLanguage = null;

    /// <summary>The value of the last "--lang" switch among the arguments, or null when there is none.</summary>
    public static string? FindLanguageArgument(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? value = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (string.Equals(arg, COMMAND_LINE_SWITCH, StringComparison.OrdinalIgnoreCase))
            {
                if (i + 1 < args.Count)
                {
                    value = args[i + 1];
                    i++;
                }
            }
            else if (arg.StartsWith(COMMAND_LINE_SWITCH + "=", StringComparison.OrdinalIgnoreCase))
            {
                value = arg[(COMMAND_LINE_SWITCH.Length + 1)..];
            }
        }

        return value;
    }

    /// <summary>Applies a "--lang" switch from the program's arguments, if there is one.</summary>
    public static void ApplyCommandLine(IReadOnlyList<string> args)
    {
        var value = FindLanguageArgument(args);
        if (value is not null)
        {
            SetOverride(value);
        }
    }

    /// <summary>
    /// The user-interface culture of the process; where that is the invariant culture (no locale, or a runtime
    /// without culture data), the locale variables of the environment.
    /// </summary>
    private static string FromEnvironment()
    {
        var culture = CultureInfo.CurrentUICulture;
        if (!string.IsNullOrEmpty(culture.Name))
        {
            return SystemLanguage.FromCulture(culture);
        }

        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrWhiteSpace(value))
            {
                return SystemLanguage.FromCultureName(value);
            }
        }

        return SystemLanguage.Unknown;
    }
}
