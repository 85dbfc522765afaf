/*
 * Sets up two particle bursts in code: the crumbs are a template made with the shared content and
 * handed to both the levels and the pool, while the fireworks are scene objects built anew at each
 * load of the game scene.
 */
using System.Numerics;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using CookieCarver.Game.Gameplay;

namespace CookieCarver.Game.Content;

/// <summary>Templates of the short-lived effects: crumbs of a broken piece, fireworks of a win.</summary>
public static class EffectFactory
{
    public static EffectObject BuildCrumbs()
    {
        var root = GameObject.CreateTemplate("Crumbs");
        var effect = root.AddComponent<EffectObject>();
        var burst = root.AddComponent<ParticleBurst>();
        burst.Count = 14;
        burst.Capacity = 24;
        burst.ConeAngle = 55f;
        burst.MinSpeed = 1.2f;
        burst.MaxSpeed = 2.8f;
        burst.MinLifetime = 0.35f;
        burst.MaxLifetime = 0.6f;
        burst.StartSize = 0.09f;
        burst.EndSize = 0.03f;
        burst.FloorY = 0f;
        burst.Palette = new[] { PieceStyle.Dough, PieceStyle.DoughRim, Color.FromHex("#f3d19c") };
        // The pool reaches the whole template, burst included, through this component's
        // GameObject.
        return effect;
    }

    public static GameObject BuildFirework(Vector3 position, Color color)
    {
        var root = new GameObject("Firework");
        root.Transform.Position = position;
        var burst = root.AddComponent<ParticleBurst>();
        burst.Count = 60;
        burst.Capacity = 64;
        burst.ConeAngle = 180f;
        burst.MinSpeed = 2.5f;
        burst.MaxSpeed = 5f;
        burst.Gravity = new Vector3(0, -3f, 0);
        burst.MinLifetime = 0.9f;
        burst.MaxLifetime = 1.6f;
        burst.StartSize = 0.12f;
        burst.EndSize = 0.02f;
        burst.StartColor = color;
        // The end colour keeps the start's hue and drops only its alpha to 0, so the two differ in
        // opacity alone.
        burst.EndColor = color.WithAlpha((byte)0);
        burst.Palette = new[] { color, Color.FromHex("#fff3c4"), color.Shade(1.2f) };
        // Inactive from the start, so it stays hidden until something activates it; BuildGame
        // passes its transform to the LevelController.
        root.SetActive(false);
        return root;
    }
}
