namespace CookieCarver.Platform.Ads;

/// <summary>Devices that receive test adverts; the stand-in only keeps the list.</summary>
public sealed class RequestConfiguration
{
    public IReadOnlyList<string> TestDeviceIds { get; init; } = Array.Empty<string>();
}
