using CookieCarver.Engine;

namespace CookieCarver.Game.Localization;

public sealed partial class KelLocalizeMe
{
    /// <summary>One placeholder of a template and what replaces it: a computed result or a localized text.</summary>
    [Serializable]
    public sealed class Substitute
    {
        private static readonly RuntimeLocal<Dictionary<string, Func<string>>> Specials = new(static () => new(StringComparer.Ordinal));

        public string code = string.Empty;

        public string result = string.Empty;

        public Substitute()
        {
        }

        /// <summary>The design's own registry, the current runtime's: code anywhere adds its computed replacements.</summary>
        public static Dictionary<string, Func<string>> SpecialResults => Specials.Value;

        public Substitute(string code, string result)
        {
            this.code = code;
            this.result = result;
        }

        /// <summary>Adds, replaces or (with no function) removes a computed result under <paramref name="match"/>.</summary>
        public static void RegisterSpecial(string match, Func<string>? funcReplace)
        {
            if (funcReplace is null)
            {
                SpecialResults.Remove(match);
            }
            else
            {
                SpecialResults[match] = funcReplace;
            }
        }

        public string Apply(KelTextSource? textSource, string input)
        {
            if (string.IsNullOrWhiteSpace(code))
            {
                return input;
            }

            string replacement;
            if (result is not null && SpecialResults.TryGetValue(result, out var special))
            {
                replacement = special() ?? string.Empty;
            }
            else
            {
                replacement = (textSource ?? KelLocalizationManager.Instance).GetLocalText(result ?? string.Empty);
            }

            return input.Replace(code, replacement, StringComparison.Ordinal);
        }
    }
}
