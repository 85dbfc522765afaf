using System.Numerics;
using CookieCarver.Engine.Geometry;

namespace CookieCarver.Engine.Tests.Geometry;

public sealed class SegmentTests
{
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2> Points => new()
    {
        // Point, segment from a to b, the closest point of it.
        { "beside the middle", new(2, 3), new(0, 0), new(4, 0), new(2, 0) },
        { "on the segment", new(1, 0), new(0, 0), new(4, 0), new(1, 0) },
        { "before the start", new(-3, 1), new(0, 0), new(4, 0), new(0, 0) },
        { "past the end", new(9, -2), new(0, 0), new(4, 0), new(4, 0) },
        { "off a slanted one", new(0, 2), new(0, 0), new(2, 2), new(1, 1) },
        { "beside one of no length", new(5, 5), new(1, 1), new(1, 1), new(1, 1) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void The_closest_point_of_a_segment_is_the_foot_of_the_perpendicular_or_the_nearer_end(string what, Vector2 p, Vector2 a, Vector2 b, Vector2 closest)
    {
        Assert.True(Vector2.Distance(closest, Segment.ClosestPoint(p, a, b)) < 1e-6f, what);

        // The same point, told as a share of the way from a to b.
        var t = Segment.ClosestAlong(p - a, b - a);
        Assert.InRange(t, 0f, 1f);
        Assert.True(Vector2.Distance(closest, a + ((b - a) * t)) < 1e-6f, what);
    }
}
