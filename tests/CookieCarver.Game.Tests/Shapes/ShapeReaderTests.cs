/*
 * Checks ShapeReader by asking whether chosen points lie in shapes described as JSON. Coordinates
 * have their origin in the cookie's middle with y pointing up, and a circle, rect or star given no
 * centre sits at the origin. Each description is paired with points inside it and points just
 * where a misread sign, angle or operation would show.
 */
using System.Numerics;
using System.Text.Json;
using CookieCarver.Game.Shapes;

namespace CookieCarver.Game.Tests.Shapes;

/// <summary>Shape descriptions mean what a designer drawing them on the unit disc would expect.</summary>
public sealed class ShapeReaderTests
{
    /// <summary>
    /// The two lobes leave a notch between them: (0, 0.45) is about 0.37 from either centre, beyond
    /// the radius of 0.33.
    /// </summary>
    private const string Heart = """
        { "kind": "union", "of": [
            { "kind": "circle", "center": [-0.27, 0.2], "radius": 0.33 },
            { "kind": "circle", "center": [0.27, 0.2], "radius": 0.33 },
            { "kind": "polygon", "points": [[-0.58, 0.1], [0.58, 0.1], [0, -0.68]] } ] }
        """;

    /// <summary>
    /// The rect spans y from 0 to 0.8, so the intersection keeps the upper half of the disc, and
    /// the capsule hangs below it as a handle.
    /// </summary>
    private const string Umbrella = """
        { "kind": "union", "of": [
            { "kind": "intersection", "of": [
                { "kind": "circle", "radius": 0.7 },
                { "kind": "rect", "center": [0, 0.4], "size": [1.6, 0.8] } ] },
            { "kind": "capsule", "from": [0, 0], "to": [0, -0.5], "radius": 0.06 } ] }
        """;

    /// <summary>
    /// The first shape is kept and the second taken out of it: (0.2, 0.1) lies in both circles, so
    /// it is outside the crescent.
    /// </summary>
    private const string Crescent = """
        { "kind": "difference", "of": [
            { "kind": "circle", "radius": 0.64 },
            { "kind": "circle", "center": [0.3, 0.14], "radius": 0.5 } ] }
        """;

    // Turned a quarter anticlockwise, a wide bar stands upright.
    private const string TurnedBar = """{ "kind": "rect", "size": [0.8, 0.1], "angle": 90 }""";

    /// <summary>
    /// The long axis rises to the right: (0.45, 0.25) is about 0.35 along it, within 0.4. Its
    /// reflection (0.45, -0.25) is as far along the short axis, beyond 0.1, so a turn the wrong way
    /// fails.
    /// </summary>
    private const string TurnedEllipse = """{ "kind": "ellipse", "center": [0.2, 0], "radii": [0.4, 0.1], "angle": 45 }""";

    // Four copies of an arm pointing up make a plus sign.
    private const string Plus = """{ "kind": "repeat", "count": 4, "shape": { "kind": "capsule", "from": [0, 0], "to": [0, 0.5], "radius": 0.05 } }""";

    /// <summary>
    /// The mirror keeps the drawn ear and adds its copy across the vertical axis, without filling
    /// the space between.
    /// </summary>
    private const string MirroredEar = """{ "kind": "mirror", "shape": { "kind": "circle", "center": [-0.4, 0.3], "radius": 0.1 } }""";

    /// <summary>
    /// One tip points straight up. With five tips, a notch at 0.3 lies straight below, so (0,
    /// -0.65) is outside.
    /// </summary>
    private const string UpStar = """{ "kind": "star", "points": 5, "outer": 0.7, "inner": 0.3 }""";

    public static TheoryData<string, string, float, float, bool> Points => new()
    {
        { "heart", Heart, 0f, 0f, true },
        { "heart", Heart, 0.27f, 0.45f, true },
        { "heart", Heart, 0f, -0.6f, true },
        { "heart", Heart, 0f, 0.45f, false },
        { "heart", Heart, 0.55f, -0.3f, false },
        { "umbrella", Umbrella, 0f, 0.5f, true },
        { "umbrella", Umbrella, -0.6f, 0.05f, true },
        { "umbrella", Umbrella, 0f, -0.45f, true },
        { "umbrella", Umbrella, -0.3f, -0.1f, false },
        { "umbrella", Umbrella, 0.1f, -0.3f, false },
        { "crescent", Crescent, -0.45f, 0f, true },
        { "crescent", Crescent, 0f, -0.55f, true },
        { "crescent", Crescent, 0.2f, 0.1f, false },
        { "crescent", Crescent, 0f, 0.7f, false },
        { "turned bar", TurnedBar, 0f, 0.35f, true },
        { "turned bar", TurnedBar, 0.35f, 0f, false },
        { "turned ellipse", TurnedEllipse, 0.45f, 0.25f, true },
        { "turned ellipse", TurnedEllipse, 0.45f, -0.25f, false },
        { "plus", Plus, 0.45f, 0f, true },
        { "plus", Plus, 0f, -0.45f, true },
        { "plus", Plus, 0.3f, 0.3f, false },
        { "mirrored ear", MirroredEar, 0.4f, 0.3f, true },
        { "mirrored ear", MirroredEar, -0.4f, 0.3f, true },
        { "mirrored ear", MirroredEar, 0f, 0.3f, false },
        { "star", UpStar, 0f, 0.65f, true },
        { "star", UpStar, 0f, -0.65f, false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_point_is_in_the_shape_where_the_drawing_puts_it(string name, string description, float x, float y, bool inside)
    {
        // The root element reads from the document's memory, so the document has to stay open
        // while the shape is read.
        using var document = JsonDocument.Parse(description);
        var shape = ShapeReader.Read(document.RootElement, "Levels.json: level 1 '" + name + "'", "shape");

        Assert.Equal(inside, shape.Contains(new Vector2(x, y)));
    }
}
