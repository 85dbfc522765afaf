using System.Globalization;
using CookieCarver.Engine;

namespace CookieCarver.Game.Localization;

/// <summary>The language the device speaks, as every text source sees it.</summary>
public static class DeviceLanguage
{
    /// <summary>
    /// The running engine's system language, which a "--lang" switch on the command line overrides;
    /// without an engine, the language of the process's user-interface culture.
    /// </summary>
    public static string Current =>
        EngineRuntime.Current?.Application.SystemLanguage
        ?? ApplicationInfo.LanguageName(CultureInfo.CurrentUICulture);
}
