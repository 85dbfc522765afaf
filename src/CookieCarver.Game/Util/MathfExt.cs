namespace CookieCarver.Game.Util;

/// <summary>
/// Rounding to steps. The integer forms work in steps of <c>round</c> units, the float forms in
/// steps of 1/<c>round</c>. Everything is computed in single precision, as the values shown on
/// screen are floats; only the final conversion differs.
/// </summary>
public static class MathfExt
{
    /// <summary><paramref name="value"/> to the nearest multiple of <paramref name="round"/>, halves to the even step.</summary>
    public static int RoundBy(float value, int round)
    {
        float steps = value / round;
        float rounded = RoundHalfToEven(steps);
        return (int)(rounded * round);
    }

    /// <summary><paramref name="value"/> to the nearest multiple of 1/<paramref name="round"/>, halves to the even step.</summary>
    public static float RoundFloatBy(float value, int round)
    {
        float steps = value * round;
        return RoundHalfToEven(steps) / round;
    }

    /// <summary>The smallest multiple of <paramref name="round"/> not below <paramref name="value"/>.</summary>
    public static int CeilBy(float value, int round)
    {
        float steps = value / round;
        return (int)(MathF.Ceiling(steps) * round);
    }

    /// <summary>The smallest multiple of 1/<paramref name="round"/> not below <paramref name="value"/>.</summary>
    public static float CeilFloatBy(float value, int round)
    {
        float steps = value * round;
        return MathF.Ceiling(steps) / round;
    }

    /// <summary>The largest multiple of <paramref name="round"/> not above <paramref name="value"/>.</summary>
    public static int FloorBy(float value, int round)
    {
        float steps = value / round;
        return (int)(MathF.Floor(steps) * round);
    }

    // A float widens to double exactly, so the test for a half is exact.
    private static float RoundHalfToEven(float value) => (float)Math.Round((double)value, MidpointRounding.ToEven);
}
