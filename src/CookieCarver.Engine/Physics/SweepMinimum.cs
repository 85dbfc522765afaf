using System.Numerics;

namespace CookieCarver.Engine.Physics;

/// <summary>A squared distance as a function of the moment t (0 … 1) of a straight sweep.</summary>
internal interface ISweepDistance
{
    float At(float t);
}

/// <summary>
/// Finds whether a sweep comes within reach. The distance between a convex shape moving in a straight line
/// and a resting convex shape is convex in time, so a golden-section search finds its minimum.
/// </summary>
internal static class SweepMinimum
{
    private const int Iterations = 32;
    private static readonly float InverseGolden = (MathF.Sqrt(5f) - 1f) * 0.5f;

    public static bool Reaches<T>(ref T distance, float reachSq)
        where T : struct, ISweepDistance
    {
        if (distance.At(1f) <= reachSq || distance.At(0f) <= reachSq)
        {
            return true;
        }

        float low = 0f;
        float high = 1f;
        var x1 = high - (InverseGolden * (high - low));
        var x2 = low + (InverseGolden * (high - low));
        var f1 = distance.At(x1);
        var f2 = distance.At(x2);
        for (var i = 0; i < Iterations; i++)
        {
            if (f1 <= reachSq || f2 <= reachSq)
            {
                return true;
            }

            if (f1 < f2)
            {
                high = x2;
                x2 = x1;
                f2 = f1;
                x1 = high - (InverseGolden * (high - low));
                f1 = distance.At(x1);
            }
            else
            {
                low = x1;
                x1 = x2;
                f1 = f2;
                x2 = low + (InverseGolden * (high - low));
                f2 = distance.At(x2);
            }
        }

        return f1 <= reachSq || f2 <= reachSq;
    }
}

internal readonly struct SegmentBoxSweep(Vector3 start0, Vector3 start1, Vector3 motion, ColliderShape box) : ISweepDistance
{
    public float At(float t)
    {
        var shift = motion * t;
        return ShapeMath.SegmentBoxDistanceSq(start0 + shift, start1 + shift, box);
    }
}

internal readonly struct SegmentSegmentSweep(Vector3 start0, Vector3 start1, Vector3 motion, Vector3 other0, Vector3 other1) : ISweepDistance
{
    public float At(float t)
    {
        var shift = motion * t;
        return ShapeMath.SegmentSegmentDistanceSq(start0 + shift, start1 + shift, other0, other1);
    }
}
