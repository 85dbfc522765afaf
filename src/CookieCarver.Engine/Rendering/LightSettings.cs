using System.Numerics;

namespace CookieCarver.Engine.Rendering;

/// <summary>One directional light and an ambient fill.</summary>
/// <param name="Direction">The way the light travels (from the light towards the scene), world axes.</param>
public readonly record struct LightSettings(Vector3 Direction, Color LightColor, Color Ambient)
{
    /// <summary>A warm afternoon light from the upper left, with a soft cool fill.</summary>
    public static LightSettings Default { get; } = new(
        Vector3.Normalize(new Vector3(0.45f, -1f, 0.35f)),
        new Color(255, 246, 228),
        new Color(112, 104, 118));
}
