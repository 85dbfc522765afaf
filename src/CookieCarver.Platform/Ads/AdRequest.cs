namespace CookieCarver.Platform.Ads;

/// <summary>What an advert load asks for. The game sends no keywords and no extras.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = Array.Empty<string>();
}
