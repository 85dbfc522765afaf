namespace CookieCarver.Game.UI;

/// <summary>A whole amount that counts towards its target: a fifth of the way each step, at least 1, landing exactly.</summary>
[Serializable]
public sealed class SmoothInt64Changer
{
    private long curValue;
    private long newValue;

    public long CurValue => curValue;

    public long NewValue => newValue;

    public void Init(long value)
    {
        curValue = value;
        newValue = value;
    }

    public void SetNewValue(long value) => newValue = value;

    /// <summary>One counting step; false when the shown value was already there.</summary>
    public bool UpdateValue()
    {
        if (curValue == newValue)
        {
            return false;
        }

        var distance = (float)(newValue - curValue);
        var step = MathF.Sign(distance) * MathF.Max(MathF.Abs(distance) / 5f, 1f);
        curValue += (long)step;
        if (Math.Abs(newValue - curValue) < 2)
        {
            curValue = newValue;
        }

        return true;
    }
}
