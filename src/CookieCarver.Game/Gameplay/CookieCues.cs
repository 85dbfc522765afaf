using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;

namespace CookieCarver.Game.Gameplay;

/// <summary>
/// What the cookie in play tells the player by itself. Close to the goal, after a few seconds without a piece
/// broken, the outer pieces still standing bob and glow so the stray ones are found. A broken piece of the
/// shape stays where it was as a flashing red ghost (it no longer collides), so the time before the result
/// shows what cracked. It hears the level's progress as the progress bar does.
/// </summary>
public sealed class CookieCues : Component, IProgressListener
{
    /// <summary>From this much of the goal on, a stall brings the hint.</summary>
    public const float NearGoal = 0.8f;

    /// <summary>Seconds of play without progress before the hint.</summary>
    public const float StallSeconds = 3f;

    /// <summary>The red a broken piece of the shape flashes and keeps.</summary>
    public static readonly Color BrokenTint = new(255, 70, 60, 255);

    private static readonly Color BrokenFlash = new(255, 175, 165, 255);
    private static readonly Color HintTint = new(255, 214, 150, 255);

    private const float HintLift = 0.08f;
    private const float FlashSeconds = 1.5f;

    private readonly List<(MeshRenderer Renderer, float Age)> _ghosts = new();
    private readonly List<(CookiePart Part, MeshRenderer Renderer, Vector3 Resting)> _hinted = new();
    private CookieModel? _model;
    private LevelController? _level;

    // The ghosts before this one have flashed their last and keep their red: they are left alone.
    private int _settled;
    private float _best = -1f;
    private float _stalled;
    private float _hintClock;

    /// <summary>True while the stray outer pieces are being pointed out.</summary>
    public bool IsHinting => _hinted.Count > 0;

    /// <summary>The red ghosts of broken pieces of the shape.</summary>
    public int BrokenShown => _ghosts.Count;

    /// <summary>Watches <paramref name="model"/>, hearing the progress <paramref name="level"/> makes of it until this is destroyed.</summary>
    public void Watch(CookieModel model, LevelController level)
    {
        _model = model;
        _level = level;
        level.AddProgressListener(this);
    }

    /// <summary>The level's progress (1 at the goal): any gain ends a stall and its hint.</summary>
    public void OnProgressChange(float progress)
    {
        if (progress > _best)
        {
            _best = progress;
            _stalled = 0f;
            EndHint();
        }
    }

    /// <summary>A piece of the shape broke: a red ghost takes its place.</summary>
    public void OnInnerBroken(CookiePart part)
    {
        if (part.GameObject.GetComponent<MeshRenderer>() is not { Mesh: { } mesh } source || part.Transform.Parent is not { } parent)
        {
            return;
        }

        var ghost = GameObject.CreateChild("BrokenPiece", parent);
        ghost.Transform.LocalPosition = part.Transform.LocalPosition;
        ghost.Transform.LocalRotation = part.Transform.LocalRotation;
        ghost.Transform.LocalScale = part.Transform.LocalScale;
        var renderer = ghost.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Gloss = source.Gloss;
        renderer.Tint = BrokenTint;
        _ghosts.Add((renderer, 0f));
    }

    protected override void OnUpdate()
    {
        var delta = Time.DeltaTime;

        // The ghosts are in the order they came, so the oldest settle first.
        for (var i = _settled; i < _ghosts.Count; i++)
        {
            var (renderer, age) = _ghosts[i];
            age += Time.RealDeltaTime;
            _ghosts[i] = (renderer, age);

            // Four flashes, then the red stays under the result.
            var flash = age < FlashSeconds ? 0.5f + (0.5f * MathF.Cos(age * MathF.PI * 2f * 4f / FlashSeconds)) : 1f;
            renderer.Tint = Color.Lerp(BrokenFlash, BrokenTint, flash);
            if (age >= FlashSeconds && i == _settled)
            {
                _settled++;
            }
        }

        var game = CookieGame.IsAwake ? CookieGame.Instance : null;
        var playing = game is { IsEndGame: false } && game.InputController is { IsInputEnabled: true };
        if (!playing || _model is null || _best < NearGoal)
        {
            EndHint();
            _stalled = 0f;
            return;
        }

        _stalled += delta;
        if (_stalled < StallSeconds)
        {
            return;
        }

        if (_hinted.Count == 0)
        {
            BeginHint(_model);
        }

        _hintClock += delta;
        for (var i = 0; i < _hinted.Count; i++)
        {
            var (part, renderer, rest) = _hinted[i];
            if (part.IsBroken)
            {
                continue;
            }

            // A wave across the pieces, once a second.
            var wave = 0.5f + (0.5f * MathF.Sin((_hintClock * MathF.PI * 2f) - (i * 0.7f)));
            part.Transform.LocalPosition = rest + new Vector3(0f, HintLift * wave, 0f);
            renderer.Tint = Color.Lerp(Color.White, HintTint, wave);
        }
    }

    protected override void OnDestroy()
    {
        _level?.RemoveProgressListener(this);
        EndHint();
    }

    private void BeginHint(CookieModel model)
    {
        _hintClock = 0f;
        foreach (var part in model.PartsObject)
        {
            if (!part.IsBroken && !part.IsEnterPart && part.GameObject.GetComponent<MeshRenderer>() is { } renderer)
            {
                _hinted.Add((part, renderer, part.Transform.LocalPosition));
            }
        }
    }

    private void EndHint()
    {
        foreach (var (part, renderer, rest) in _hinted)
        {
            if (part.GameObject.IsAlive)
            {
                part.Transform.LocalPosition = rest;
                renderer.Tint = Color.White;
            }
        }

        _hinted.Clear();
    }
}
