namespace CookieCarver.Game.UI;

/// <summary>A shown amount together with its short form (<see cref="ShortAmount"/>).</summary>
public sealed class NumberValue
{
    public long Value { get; set; }

    public string ShortText => ShortAmount.Format(Value);

    public override string ToString() => ShortText;
}
