/*
 * Checks the two steps from a device's culture to a text language code: the engine turns a culture
 * into a language name, and KelTextSource turns that name into a code, with EN for a name it does
 * not map.
 */
using System.Globalization;
using CookieCarver.Engine;
using CookieCarver.Game.Localization;

namespace CookieCarver.Game.Tests.Localization;

public sealed class DeviceLanguageTests
{
    /// <summary>
    /// Names match by exact spelling, so "russian" in lower case gets EN, as do null and an empty
    /// name.
    /// </summary>
    [Theory]
    [InlineData("English", "EN")]
    [InlineData("Russian", "RU")]
    [InlineData("ChineseSimplified", "CN")]
    [InlineData("Chinese (Simplified)", "CN")]
    [InlineData("Chinese (Traditional)", "EN")]
    [InlineData("Japanese", "JP")]
    [InlineData("German", "DE")]
    [InlineData("Portuguese", "PT")]
    [InlineData("Korean", "EN")]
    [InlineData("French", "EN")]
    [InlineData("russian", "EN")]
    [InlineData("", "EN")]
    [InlineData(null, "EN")]
    public void Device_language_maps_to_a_text_language_code(string? systemLanguage, string code)
    {
        Assert.Equal(code, new KelTextSource().LanguageCodeFor(systemLanguage));
    }

    [Theory]
    [InlineData("en-US", "EN")]
    [InlineData("ru-RU", "RU")]
    [InlineData("zh-CN", "CN")]
    [InlineData("zh-TW", "EN")]
    [InlineData("ja-JP", "JP")]
    [InlineData("de-AT", "DE")]
    [InlineData("pt-BR", "PT")]
    [InlineData("fr-FR", "EN")]
    [InlineData("", "EN")]
    public void Culture_as_the_engine_names_it_maps_to_a_text_language_code(string culture, string code)
    {
        // Chains both steps, so a name spelled differently by the engine and the text source would
        // show up as EN.
        var name = ApplicationInfo.LanguageName(CultureInfo.GetCultureInfo(culture));

        Assert.Equal(code, new KelTextSource().LanguageCodeFor(name));
    }
}
