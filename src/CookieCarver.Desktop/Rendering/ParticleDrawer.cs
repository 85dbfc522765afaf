using System.Numerics;
using CookieCarver.Engine.Rendering;
using Raylib_cs;

namespace CookieCarver.Desktop.Rendering;

/// <summary>
/// Draws the engine's particles as small tumbling cubes, each face shaded on the CPU by the scene's
/// light so crumbs look solid without a second shader. Everything goes through Raylib's immediate
/// batch, so a few hundred particles cost a draw call or two.
/// </summary>
internal static class ParticleDrawer
{
    private static readonly Vector3[] Corners =
    [
        new(-1, -1, -1), new(1, -1, -1), new(1, 1, -1), new(-1, 1, -1),
        new(-1, -1, 1), new(1, -1, 1), new(1, 1, 1), new(-1, 1, 1),
    ];

    // Corner indices of each face, counter-clockwise seen from outside, with the face's normal.
    private static readonly int[] Faces = [0, 3, 2, 1, 4, 5, 6, 7, 0, 4, 7, 3, 1, 2, 6, 5, 0, 1, 5, 4, 3, 7, 6, 2];

    private static readonly Vector3[] FaceNormals =
    [
        -Vector3.UnitZ, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX, -Vector3.UnitY, Vector3.UnitY,
    ];

    /// <param name="viewPosition">Where the camera stands: faces turned away from it are left out.</param>
    public static void Draw(IReadOnlyList<ParticleBurst> bursts, LightSettings light, Vector3 viewPosition)
    {
        var toLight = -light.Direction;
        var ambient = light.Ambient.ToVector4();
        var lightColor = light.LightColor.ToVector4();
        Span<Vector3> corners = stackalloc Vector3[8];
        Span<float> shade = stackalloc float[6];
        Span<bool> facing = stackalloc bool[6];
        for (var b = 0; b < bursts.Count; b++)
        {
            var particles = bursts[b].Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Size <= 0 || p.Color.A == 0)
                {
                    continue;
                }

                // Each particle tumbles about its own axis, picked from its seed; thin slabs read as crumbs and confetti.
                var axis = Vector3.Normalize(new Vector3(MathF.Cos(p.Seed * 40f), 0.6f, MathF.Sin(p.Seed * 40f)));
                var rotation = Quaternion.CreateFromAxisAngle(axis, p.Rotation);
                var half = new Vector3(p.Size * 0.5f, p.Size * (0.22f + (p.Seed * 0.25f)), p.Size * (0.35f + (p.Seed * 0.2f)));
                for (var c = 0; c < 8; c++)
                {
                    corners[c] = p.Position + Vector3.Transform(Corners[c] * half, rotation);
                }

                // A box shows the camera at most three faces; the others are not sent at all.
                var shown = 0;
                for (var f = 0; f < 6; f++)
                {
                    var n = Vector3.Transform(FaceNormals[f], rotation);
                    shade[f] = MathF.Max(0f, Vector3.Dot(n, toLight));
                    var centre = p.Position + Vector3.Transform(FaceNormals[f] * half, rotation);
                    facing[f] = Vector3.Dot(n, viewPosition - centre) > 0f;
                    shown += facing[f] ? 1 : 0;
                }

                if (shown == 0)
                {
                    continue;
                }

                Rlgl.CheckRenderBatchLimit(4 * shown);
                Rlgl.Begin(DrawMode.Quads);
                for (var f = 0; f < 6; f++)
                {
                    if (!facing[f])
                    {
                        continue;
                    }

                    var s = shade[f];
                    Rlgl.Color4ub(
                        Channel(p.Color.R, ambient.X + (lightColor.X * s)),
                        Channel(p.Color.G, ambient.Y + (lightColor.Y * s)),
                        Channel(p.Color.B, ambient.Z + (lightColor.Z * s)),
                        p.Color.A);
                    for (var k = 0; k < 4; k++)
                    {
                        var v = corners[Faces[(f * 4) + k]];
                        Rlgl.Vertex3f(v.X, v.Y, v.Z);
                    }
                }

                Rlgl.End();
            }
        }
    }

    private static byte Channel(byte value, float light) => (byte)Math.Clamp(value * light, 0f, 255f);
}
