using CookieCarver.Engine.Logging;

namespace CookieCarver.Engine.Storage;

/// <summary>
/// The log of something tried again and again that may keep failing, such as a save into a full disk:
/// one line when the failure starts or its reason changes, one when it ends, nothing for the attempts between.
/// </summary>
public sealed class RepeatedFailureLog
{
    private string? _reason;
    private int _attempts;

    /// <summary>The last attempt failed.</summary>
    public bool IsFailing => _reason is not null;

    /// <summary>An attempt failed for <paramref name="reason"/>; logs <paramref name="message"/> unless the same reason was logged last. True when logged.</summary>
    public bool Failed(string reason, string message)
    {
        _attempts++;
        if (string.Equals(reason, _reason, StringComparison.Ordinal))
        {
            return false;
        }

        _reason = reason;
        Log.Error(message);
        return true;
    }

    /// <summary>An attempt went through; after failures, logs <paramref name="message"/> with how many there were. True when logged.</summary>
    public bool Succeeded(string message)
    {
        if (_reason is null)
        {
            return false;
        }

        Log.Info($"{message} (after {_attempts} failed attempt{(_attempts == 1 ? string.Empty : "s")})");
        _reason = null;
        _attempts = 0;
        return true;
    }
}
