using CookieCarver.Engine;

namespace CookieCarver.Game.UI;

/// <summary>A value that glides towards its target; it never snaps, so it may rest a hair short of it.</summary>
[Serializable]
public sealed class SmoothFloatChanger
{
    private float curValue;
    private float newValue;

    public float CurValue => curValue;

    public float NewValue => newValue;

    public void Init(float value)
    {
        curValue = value;
        newValue = value;
    }

    public void SetNewValue(float value) => newValue = value;

    /// <summary>A fifteenth of the remaining distance.</summary>
    public bool UpdateValue()
    {
        if (curValue == newValue)
        {
            return false;
        }

        curValue += (newValue - curValue) / 15f;
        return true;
    }

    /// <summary>A step proportional to the distance, the frame's game time and <paramref name="speed"/>.</summary>
    public bool UpdateValue(float speed)
    {
        if (curValue == newValue)
        {
            return false;
        }

        var distance = newValue - curValue;
        curValue += MathF.Sign(distance) * MathF.Abs(distance) * Time.DeltaTime * speed;
        return true;
    }
}
