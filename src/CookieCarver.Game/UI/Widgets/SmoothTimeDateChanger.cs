/*
 * Moves a shown time towards a target by one step per UpdateValue call, which returns false once
 * both are equal.
 */
using CookieCarver.Engine;

namespace CookieCarver.Game.UI;

/// <summary>A clock that runs towards a target time, faster the further it is, landing exactly.</summary>
[Serializable]
public sealed class SmoothTimeDateChanger
{
    private DateTime curValue;
    private DateTime newValue;

    public DateTime CurValue => curValue;

    public DateTime NewValue => newValue;

    public void Init(DateTime value)
    {
        curValue = value;
        newValue = value;
    }

    public void SetNewValue(DateTime value) => newValue = value;

    public bool UpdateValue()
    {
        if (curValue == newValue)
        {
            return false;
        }

        var seconds = (newValue - curValue).TotalSeconds;
        // At a 0.02 s frame, 600 s away gives a 12 s step, while 30 s away gives 0.6, raised to 1.
        var step = Math.Sign(seconds) * Math.Max(Math.Abs(seconds) * Time.DeltaTime, 1d);
        curValue = curValue.AddSeconds(step);
        // Without this snap, one-second steps could swing around a fractional gap forever.
        if (Math.Abs((newValue - curValue).TotalSeconds) < 2d)
        {
            curValue = newValue;
        }

        return true;
    }
}
