namespace CookieCarver.Game.UI;

/// <summary>
/// A shown amount together with its short form (<see cref="ShortAmount"/>). A counter shows the same few
/// texts again and again while it counts, so each text is made once and kept: counting allocates nothing
/// once the amounts have been seen.
/// </summary>
public sealed class NumberValue
{
    /// <summary>Texts kept at most; past that a new text is made each time (a counter never gets near it).</summary>
    public const int MaxKeptTexts = 4096;

    // Every amount under 1,000 is its own text: made once for the whole game, so a counter that counts
    // through amounts it has never shown makes no text either.
    private static readonly string[] SmallAmounts = MakeSmallAmounts();

    private readonly Dictionary<long, string> _texts = new();

    public long Value { get; set; }

    public string ShortText
    {
        get
        {
            var shown = ShortAmount.ShownPart(Value);
            if (shown is >= 0 and < 1000)
            {
                return SmallAmounts[shown];
            }

            if (_texts.TryGetValue(shown, out var text))
            {
                return text;
            }

            text = ShortAmount.Format(shown);
            if (_texts.Count < MaxKeptTexts)
            {
                _texts.Add(shown, text);
            }

            return text;
        }
    }

    public override string ToString() => ShortText;

    private static string[] MakeSmallAmounts()
    {
        var texts = new string[1000];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = ShortAmount.Format(i);
        }

        return texts;
    }
}
