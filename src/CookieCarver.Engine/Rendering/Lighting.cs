/*
 * Holds one directional light and an ambient colour, and is registered with the current runtime's
 * RenderWorld from OnEnable until OnDisable.
 */
using System.Numerics;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.Rendering;

/// <summary>The scene's light. Without one, <see cref="LightSettings.Default"/> lights the scene.</summary>
public sealed class Lighting : Component
{
    [EditorField]
    private Vector3 _direction = LightSettings.Default.Direction;

    [EditorField]
    private Color _lightColor = LightSettings.Default.LightColor;

    [EditorField]
    private Color _ambient = LightSettings.Default.Ambient;

    /// <summary>The way the light travels; normalised when set.</summary>
    public Vector3 Direction
    {
        get => _direction;
        // A vector no longer than about 1e-6 has no usable direction and normalising zero would
        // give NaN, so the default replaces it; (0, -2, 0) is stored as (0, -1, 0).
        set => _direction = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : LightSettings.Default.Direction;
    }

    public Color LightColor
    {
        get => _lightColor;
        set => _lightColor = value;
    }

    public Color Ambient
    {
        get => _ambient;
        set => _ambient = value;
    }

    /// <summary>
    /// Built anew from the fields on each read, so a copy taken earlier does not follow later
    /// changes.
    /// </summary>
    public LightSettings Settings => new(_direction, _lightColor, _ambient);

    protected override void OnEnable() => RenderWorld.Of(EngineRuntime.Require).Add(this);

    protected override void OnDisable() => RenderWorld.Of(EngineRuntime.Require).Remove(this);
}
