using System.Numerics;
using CookieCarver.Engine.Rendering;

namespace CookieCarver.Desktop.Rendering;

/// <summary>
/// The world shader's lighting worked out on the CPU, once per vertex of a batch when it is baked. Batched
/// pieces stand still under a fixed light and camera, so their lit colours only change when a piece moves,
/// is tinted, or the light or the camera moves; the window's vertex work per frame is then a matrix and a
/// colour, which matters on software renderers, where vertices are processed on one thread.
/// The formula is the one in <see cref="LitShader"/>.
/// </summary>
internal readonly record struct BatchLighting(LightSettings Light, Vector3 ViewPosition, float Gloss)
{
    /// <summary>Gloss of batches whose pieces set none.</summary>
    public const float DefaultGloss = 0.08f;

    /// <summary>How far the camera may move before lit colours are worked out again (highlights barely move).</summary>
    public const float ViewTolerance = 0.05f;

    public static BatchLighting Default { get; } = new(LightSettings.Default, new Vector3(0, 12, -4), DefaultGloss);

    /// <summary>Whether colours lit under <paramref name="other"/> would look the same under this.</summary>
    public bool IsCloseTo(in BatchLighting other) =>
        Light == other.Light && Gloss == other.Gloss
        && Vector3.DistanceSquared(ViewPosition, other.ViewPosition) <= ViewTolerance * ViewTolerance;

    /// <summary>Per-lighting constants of the formula, worked out once per bake.</summary>
    public Terms Prepare() => new(this);

    internal readonly struct Terms
    {
        private readonly Vector3 _toLight;
        private readonly Vector3 _light;
        private readonly Vector3 _sky;
        private readonly Vector3 _ground;
        private readonly Vector3 _view;
        private readonly float _shininess;
        private readonly float _strength;
        private readonly float _rim;

        public Terms(in BatchLighting lighting)
        {
            var light = lighting.Light;
            _toLight = Vector3.Normalize(-light.Direction);
            var colour = light.LightColor.ToVector4();
            var ambient = light.Ambient.ToVector4();
            _light = new Vector3(colour.X, colour.Y, colour.Z);
            var fill = new Vector3(ambient.X, ambient.Y, ambient.Z);
            _sky = fill * 1.15f;
            _ground = fill * new Vector3(0.75f, 0.62f, 0.55f);
            _view = lighting.ViewPosition;
            var gloss = lighting.Gloss;
            _shininess = 12f + ((110f - 12f) * gloss);
            _strength = 0.05f + ((1.1f - 0.05f) * gloss);
            _rim = gloss * 0.35f;
        }

        /// <summary>The lit colour of a vertex of colour <paramref name="albedo"/> at a world position with a unit world normal.</summary>
        public Color Shade(Vector3 position, Vector3 normal, Color albedo)
        {
            var wrapped = Math.Clamp((Vector3.Dot(normal, _toLight) + 0.3f) / 1.3f, 0f, 1f);
            var ambient = Vector3.Lerp(_ground, _sky, (normal.Y * 0.5f) + 0.5f);
            var toEye = _view - position;
            var distance = toEye.Length();
            toEye = distance > 1e-6f ? toEye / distance : Vector3.UnitY;
            var halfway = _toLight + toEye;
            var halfLength = halfway.Length();
            halfway = halfLength > 1e-6f ? halfway / halfLength : normal;
            var specular = MathF.Pow(MathF.Max(Vector3.Dot(normal, halfway), 0f), _shininess) * _strength;
            var facing = 1f - MathF.Max(Vector3.Dot(normal, toEye), 0f);
            var rim = facing * facing * facing * _rim;
            var a = albedo.ToVector4();
            var lit = (new Vector3(a.X, a.Y, a.Z) * (ambient + (_light * (wrapped * 0.9f)))) + (_light * (specular + rim));
            return new Color(Channel(lit.X), Channel(lit.Y), Channel(lit.Z), albedo.A);
        }

        private static byte Channel(float value) => (byte)Math.Clamp((value * 255f) + 0.5f, 0f, 255f);
    }
}
