/*
 * Checks which pairs of spheres, boxes and capsules count as overlapping when one of the two is a
 * trigger. Pairs supplies named cases, each with two Body descriptions and the expected answer.
 * The theory turns both into live colliders with Build, runs a fresh test bed and compares the
 * contact journal with that answer. Every case runs twice with the trigger role swapped, so the
 * answer must not depend on which side is the trigger. Many cases come in twos, one just touching
 * and one just apart, so a small change to a size or position can flip the expected result.
 */
using System.Numerics;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Physics;

namespace CookieCarver.Engine.Tests.Physics;

public sealed class ShapeOverlapTests
{
    /// <summary>One body of a case: a shape kind, where it sits, a turn about an axis in degrees, and its sizes.</summary>
    public sealed record Body(string Kind, Vector3 At, Vector3 TurnAxis = default, float TurnDegrees = 0, Vector3 Size = default, float Radius = 0.5f, float Height = 2f, int Direction = 1, Vector3? Scale = null, Quaternion? Orientation = null)
    {
        /// <summary>
        /// Keeps a case's text down to its kind and position, where a record would otherwise print
        /// all its properties.
        /// </summary>
        public override string ToString() => Kind + At;

        /// <summary>
        /// Makes a new game object on each call, so the same Body can be built again with the other
        /// trigger role. Turn and scale go on the transform while sizes go on the collider, which
        /// lets a case test scaling apart from plain size.
        /// </summary>
        public Collider Build(string name, bool trigger)
        {
            var gameObject = new GameObject(name);
            gameObject.Transform.Position = At;
            // A full orientation wins; the axis and angle are then ignored.
            if (Orientation is { } orientation)
            {
                gameObject.Transform.Rotation = orientation;
            }
            else if (TurnDegrees != 0)
            {
                // The axis is normalized only when there is an angle, because its default is the
                // zero vector and normalizing that gives NaN. A case with a non-zero angle must
                // therefore name an axis.
                gameObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(TurnAxis), TurnDegrees * MathF.PI / 180f);
            }

            if (Scale is { } scale)
            {
                gameObject.Transform.LocalScale = scale;
            }

            Collider collider;
            switch (Kind)
            {
                case "sphere":
                    var sphere = gameObject.AddComponent<SphereCollider>();
                    sphere.Radius = Radius;
                    collider = sphere;
                    break;
                case "box":
                    var box = gameObject.AddComponent<BoxCollider>();
                    // An omitted size arrives as the zero vector and becomes a unit cube, so a
                    // case cannot ask for a box of size zero.
                    box.Size = Size == default ? Vector3.One : Size;
                    collider = box;
                    break;
                // Capsule is the fallback for any kind other than sphere or box. The cases use
                // Direction 0 for a capsule lying along X, 1 for Y and 2 for Z.
                default:
                    var capsule = gameObject.AddComponent<CapsuleCollider>();
                    capsule.Radius = Radius;
                    capsule.Height = Height;
                    capsule.Direction = Direction;
                    collider = capsule;
                    break;
            }

            collider.IsTrigger = trigger;
            return collider;
        }
    }

    private static readonly Vector3 Y = Vector3.UnitY;
    private static readonly Vector3 X = Vector3.UnitX;

    /// <summary>
    /// Expected answers follow from the default sizes. A unit cube turned 45 degrees reaches 0.707
    /// along X, so a sphere of radius 0.5 touches it at 1.1 (near side at 0.6) but not at 1.25
    /// (0.75). The sphere at (0.8, 0.8) is 0.424 from the box corner, more than its radius of 0.4,
    /// although the bounds overlap. A scale of 3 on one axis gives a sphere of radius 1.5, which
    /// with 0.5 reaches past 1.9.
    /// </summary>
    public static TheoryData<string, Body, Body, bool> Pairs => new()
    {
        { "spheres just touching", new Body("sphere", Vector3.Zero), new Body("sphere", new Vector3(0.99f, 0, 0)), true },
        { "spheres apart", new Body("sphere", Vector3.Zero), new Body("sphere", new Vector3(1.01f, 0, 0)), false },
        { "sphere against a box face", new Body("sphere", new Vector3(0.95f, 0, 0)), new Body("box", Vector3.Zero), true },
        { "sphere off a box corner, inside its bounds", new Body("sphere", new Vector3(0.8f, 0.8f, 0), Radius: 0.4f), new Body("box", Vector3.Zero), false },
        { "sphere at a turned box's corner", new Body("sphere", new Vector3(1.1f, 0, 0)), new Body("box", Vector3.Zero, Y, 45), true },
        { "sphere past a turned box's corner", new Body("sphere", new Vector3(1.25f, 0, 0)), new Body("box", Vector3.Zero, Y, 45), false },
        { "sphere inside a large box", new Body("sphere", Vector3.Zero, Radius: 0.1f), new Body("box", Vector3.Zero, Size: new Vector3(5)), true },
        { "boxes overlapping", new Body("box", Vector3.Zero), new Body("box", new Vector3(0.99f, 0.5f, 0)), true },
        { "boxes apart", new Body("box", Vector3.Zero), new Body("box", new Vector3(1.01f, 0, 0)), false },
        { "box against a turned box's corner", new Body("box", Vector3.Zero), new Body("box", new Vector3(1.15f, 0, 0), Y, 45), true },
        { "box short of a turned box's corner", new Body("box", Vector3.Zero), new Body("box", new Vector3(1.25f, 0, 0), Y, 45), false },
        { "boxes edge to edge, both turned", new Body("box", Vector3.Zero, X, 45), new Body("box", new Vector3(0, 0, 1.2f), Y, 45), true },
        { "turned boxes apart though their bounds overlap", new Body("box", Vector3.Zero, X, 45), new Body("box", new Vector3(0, 1.05f, 1.05f), Y, 45), false },
        { "turned boxes edge across edge, crossing", EdgeBelow(), EdgeAbove(1.364f), true },
        { "turned boxes edge across edge, a hair apart", EdgeBelow(), EdgeAbove(1.464f), false },
        { "upright capsule resting into a box", new Body("capsule", new Vector3(0, 0.95f, 0), Radius: 0.1f, Height: 1f), new Body("box", Vector3.Zero), true },
        { "upright capsule hovering over a box", new Body("capsule", new Vector3(0, 1.05f, 0), Radius: 0.1f, Height: 1f), new Body("box", Vector3.Zero), false },
        { "lying capsule along a box's edge", new Body("capsule", new Vector3(0, 0.6f, 0.6f), Radius: 0.15f, Height: 4f, Direction: 0), new Body("box", Vector3.Zero), true },
        { "lying capsule clear of a box's edge", new Body("capsule", new Vector3(0, 0.65f, 0.65f), Radius: 0.2f, Height: 4f, Direction: 0), new Body("box", Vector3.Zero), false },
        { "capsule body against a sphere", new Body("capsule", Vector3.Zero, Direction: 0), new Body("sphere", new Vector3(0, 0.75f, 0), Radius: 0.3f), true },
        { "sphere beyond a capsule's cap", new Body("capsule", Vector3.Zero, Direction: 0), new Body("sphere", new Vector3(1.0f, 0.7f, 0), Radius: 0.3f), false },
        { "crossed capsules touching", new Body("capsule", Vector3.Zero, Radius: 0.2f, Direction: 0), new Body("capsule", new Vector3(0, 0.35f, 0), Radius: 0.2f, Direction: 2), true },
        { "crossed capsules apart", new Body("capsule", Vector3.Zero, Radius: 0.2f, Direction: 0), new Body("capsule", new Vector3(0, 0.45f, 0), Radius: 0.2f, Direction: 2), false },
        { "sphere radius grows with the largest scale axis", new Body("sphere", Vector3.Zero, Scale: new Vector3(1, 3, 1)), new Body("sphere", new Vector3(1.9f, 0, 0)), true },
        { "capsule height follows its axis scale", new Body("capsule", Vector3.Zero, Radius: 0.1f, Height: 1f, Scale: new Vector3(1, 2, 1)), new Body("sphere", new Vector3(0, 1.05f, 0), Radius: 0.1f), true },
    };

    // Two cubes meeting edge across edge, the pair tilted so that their bounds overlap and only the cross
    // product of the two edges separates them.
    private static readonly Quaternion Tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 6);

    /// <summary>
    /// The 45 degree turn about X puts one edge on top, 0.707 above the centre and running along X.
    /// Concatenate applies its first argument first, so the cube is turned before the pair's tilt.
    /// </summary>
    private static Body EdgeBelow() =>
        new("box", Vector3.Zero, Orientation: Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4), Tilt));

    /// <summary>
    /// Turning about Z instead leaves an edge along Z at the bottom, 0.707 below the centre. The
    /// edges meet at a height of 1.414, so 1.364 crosses by 0.05 and 1.464 leaves a gap of 0.05.
    /// The position takes the same tilt as the orientations, which keeps that gap unchanged.
    /// </summary>
    private static Body EdgeAbove(float height) =>
        new("box", Vector3.Transform(new Vector3(0, height, 0), Tilt), Orientation: Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4), Tilt));

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_trigger_reports_exactly_the_shapes_it_overlaps_whichever_side_is_the_trigger(string name, Body first, Body second, bool overlaps)
    {
        _ = name;
        // Each pass has its own bed, disposed before the next pass starts, so colliders and
        // contacts do not carry over.
        foreach (var firstIsTrigger in new[] { true, false })
        {
            using var bed = new PhysicsTestBed();
            var journal = new List<string>();
            var a = first.Build("a", trigger: firstIsTrigger);
            var b = second.Build("b", trigger: !firstIsTrigger);
            ContactLog.On(a, journal);

            bed.Frames();

            // Only a is logged, yet it must hear the contact even in the pass where b is the
            // trigger. Comparing the whole journal also rejects a duplicate report.
            Assert.Equal(overlaps ? new[] { "a>b" } : Array.Empty<string>(), journal);
        }
    }
}
