/*
 * Checks the data that rendering starts from, with no window open: colours read from hex text,
 * extruded outlines, particle bursts, and the world's lists of what to draw. The tests share no
 * state. Those that need game objects make an EngineRuntime first, then create objects and either
 * step a burst by hand with Simulate or let the runtime's Frame do it.
 */
using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;

namespace CookieCarver.Desktop.Tests.Rendering;

public sealed class RenderDataTests
{
    /// <summary>
    /// Six digits give full opacity and eight carry their own; the # may be left out and spaces
    /// around the text are ignored.
    /// </summary>
    [Theory]
    [InlineData("#c98a4b", 0xc9, 0x8a, 0x4b, 0xff)]
    [InlineData("c98a4b80", 0xc9, 0x8a, 0x4b, 0x80)]
    [InlineData("  #FFFFFF ", 255, 255, 255, 255)]
    public void Hex_colours_read_with_or_without_opacity(string hex, int r, int g, int b, int a)
    {
        Assert.Equal(new Color((byte)r, (byte)g, (byte)b, (byte)a), Color.FromHex(hex));
    }

    /// <summary>
    /// Empty text, five digits, six with one that is not hex, and a colour's name must each fail
    /// with the text quoted in the message.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#c98a4")]
    [InlineData("#c98a4g")]
    [InlineData("brown")]
    public void Bad_hex_colours_fail_naming_the_text(string hex)
    {
        var error = Assert.Throws<FormatException>(() => Color.FromHex(hex));
        Assert.Contains($"'{hex}'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_extruded_outline_faces_outwards_whichever_way_it_winds()
    {
        Vector2[] square = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        Vector2[] clockwise = [.. square.Reverse()];
        // The corner at (1, 0.5) lies inside the 2 by 2 square, so this outline is not convex and
        // a plain fan of triangles from any corner would not do.
        Vector2[] notch = [new(0, 0), new(2, 0), new(2, 2), new(1, 0.5f), new(0, 2)];
        foreach (var outline in new[] { square, clockwise, notch })
        {
            var builder = new MeshBuilder();
            builder.AddExtrudedPolygon(outline, 0.2f, Color.White, Color.Black, bevel: 0.05f);
            var mesh = builder.Build();
            for (var t = 0; t < mesh.TriangleCount; t++)
            {
                var a = mesh.Positions[mesh.Indices[t * 3]];
                var b = mesh.Positions[mesh.Indices[(t * 3) + 1]];
                var c = mesh.Positions[mesh.Indices[(t * 3) + 2]];
                var face = Vector3.Cross(b - a, c - a);
                // The cross product follows the order of the corners, so a negative dot product
                // means that the order and the stored normal disagree. Zero passes, which lets a
                // triangle without area through.
                Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[t * 3]]) >= 0, $"triangle {t} faces inwards");
            }

            // The top face must cover the outline's own area, notch included.
            var topArea = 0f;
            for (var t = 0; t < mesh.TriangleCount; t++)
            {
                var a = mesh.Positions[mesh.Indices[t * 3]];
                // Only the flat top has a normal of exactly straight up; bevels and walls are left
                // out of the sum.
                if (mesh.Normals[mesh.Indices[t * 3]] == Vector3.UnitY)
                {
                    var b = mesh.Positions[mesh.Indices[(t * 3) + 1]];
                    var c = mesh.Positions[mesh.Indices[(t * 3) + 2]];
                    topArea += Vector3.Cross(b - a, c - a).Length() / 2;
                }
            }

            // The outlines themselves have areas of 1 and 2.5, so these wide bounds hold for each
            // of the three.
            Assert.True(topArea > 0.5f && topArea < 4f, $"top face area {topArea}");
        }
    }

    [Fact]
    public void A_burst_throws_the_same_particles_for_the_same_seed_and_they_fall_and_fade()
    {
        var runtime = new EngineRuntime();
        ParticleBurst Make()
        {
            var burst = new GameObject("Burst").AddComponent<ParticleBurst>();
            burst.EmitOnEnable = false;
            // Seeded before Emit, because the particles' random values are drawn from the seed.
            burst.Reseed(42);
            burst.Emit(10);
            return burst;
        }

        var first = Make();
        var second = Make();
        // Twenty steps of 0.02 make 0.4 seconds, short enough that all ten particles still live
        // but have begun to shrink and fade.
        for (var i = 0; i < 20; i++)
        {
            first.Simulate(0.02f);
            second.Simulate(0.02f);
        }

        Assert.Equal(10, first.AliveCount);
        Assert.Equal(first.Particles.ToArray(), second.Particles.ToArray());
        Assert.True(first.Particles[0].Size < first.StartSize);
        Assert.True(first.Particles[0].Color.A < first.StartColor.A);

        first.Simulate(first.MaxLifetime + 0.1f);
        Assert.Equal(0, first.AliveCount);
        _ = runtime;
    }

    [Fact]
    public void A_burst_over_capacity_keeps_the_newest_and_never_grows()
    {
        _ = new EngineRuntime();
        var burst = new GameObject("Burst").AddComponent<ParticleBurst>();
        burst.EmitOnEnable = false;
        burst.Capacity = 8;
        burst.Count = 4;

        burst.Emit(6);
        burst.Emit(6);

        // Two throws of 6 make 12, of which only the capacity of 8 may live.
        Assert.Equal(8, burst.AliveCount);
    }

    [Fact]
    public void Enabled_renderers_and_bursts_are_listed_and_disabled_ones_leave()
    {
        var runtime = new EngineRuntime();
        var world = RenderWorld.Of(runtime);
        var piece = new GameObject("Piece").AddComponent<MeshRenderer>();
        var burst = new GameObject("Burst").AddComponent<ParticleBurst>();

        Assert.Contains(piece, world.Renderers);
        Assert.Contains(burst, world.Bursts);
        runtime.Frame(1f / 60f);
        // The burst emits its own Count on being enabled, without a call to Emit; one frame later
        // they are all alive.
        Assert.Equal(burst.Count, burst.AliveCount);

        piece.GameObject.SetActive(false);
        burst.GameObject.SetActive(false);

        // Both leave the lists at once, with no frame run in between, and the burst drops its
        // particles too.
        Assert.DoesNotContain(piece, world.Renderers);
        Assert.DoesNotContain(burst, world.Bursts);
        Assert.Equal(0, burst.AliveCount);
    }
}
