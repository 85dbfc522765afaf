namespace CookieCarver.Platform.Ads;

/// <summary>An error the simulated network raises from a call, as a real advertising SDK may.</summary>
public sealed class AdNetworkException : Exception
{
    public AdNetworkException()
    {
    }

    public AdNetworkException(string message)
        : base(message)
    {
    }

    public AdNetworkException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
