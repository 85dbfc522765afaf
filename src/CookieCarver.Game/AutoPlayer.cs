using System.Numerics;
using System.Runtime.InteropServices;
using CookieCarver.Engine;
using CookieCarver.Engine.Geometry;
using CookieCarver.Engine.Input;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Physics;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Policy;
using CookieCarver.Game.Purchases;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;
using CookieCarver.Platform;

namespace CookieCarver.Game;

/// <summary>
/// A built-in player for demos, smoke tests and benchmarks: it carves the outer pieces nearest first,
/// lifts the needle before any stroke that would cross the shape, and moves on from the result screens.
/// It plays through the engine's input like a person, so it works headless and in the window alike.
/// </summary>
public sealed class AutoPlayer : Component, IInputSource
{
    private const float StepPerFrame = 0.3f;
    private const float NeedleSettleTime = 0.55f;
    private const float ResultPause = 1.5f;

    private IInputSource? _inner;
    private Vector2 _pointer;
    private bool _held;
    private float _waitUntil;
    private float _clock;
    private Vector3 _aimWorld;
    private bool _hasAim;
    private float _resultSeenAt = -1;
    private readonly Dictionary<CookiePart, (bool Safe, Vector3 Aim)> _safeTargets = new();
    private readonly Dictionary<CookiePart, (int Cost, Vector3 Aim)> _riskyTargets = new();

    // How many of a piece's aim spots turned out to lie under the interface (a button over the cookie's edge).
    private readonly Dictionary<CookiePart, int> _spotsUnderInterface = new();

    // How far each outer piece left lies from the needle, by its place in the model (the rest lie at infinity).
    private float[] _distances = [];
    private CookieModel? _safetyModel;
    private int _safetyBrokenInner = -1;
    private CookiePart? _aimTarget;
    private CookieModel? _shapesModel;
    private (BoxCollider? Box, float HalfExtent)[] _shapes = [];
    private Matrix4x4 _shapesPlace;
    private readonly List<(float X, int Index)> _innerAcross = new();
    private float _innerMargin;
    private bool _slidingOff;

    public static AutoPlayer Attach(EngineRuntime runtime)
    {
        var holder = new GameObject("AutoPlayer");
        holder.KeepAcrossScenes();
        var player = holder.AddComponent<AutoPlayer>();
        player._inner = runtime.InputSource;
        runtime.InputSource = player;
        return player;
    }

    public PointerSample SamplePointer(long frame) => new(_pointer, _held);

    public bool IsKeyHeld(Key key, long frame) => _inner?.IsKeyHeld(key, frame) ?? false;

    public string TypedText(long frame) => _inner?.TypedText(frame) ?? string.Empty;

    protected override void OnUpdate()
    {
        _clock += Time.RealDeltaTime;
        if (HandleAdvertsAndPurchases())
        {
            return;
        }

        if (_clock < _waitUntil)
        {
            return;
        }

        if (!CookieGame.IsAwake)
        {
            AcceptPolicy();
            return;
        }

        var game = CookieGame.Instance;
        if (MoveOnFromPopups())
        {
            return;
        }

        if (GUIController.IsAwake && GUIController.Instance.FoundScreen<ScreenMenu>() is { IsShowed: true } menu && !game.IsEndGame)
        {
            _waitUntil = _clock + ResultPause;
            menu.PlayGame();
            return;
        }

        if (game.IsEndGame)
        {
            _held = false;
            _hasAim = false;
            ForgetCookie();
            MoveOnFromResult();
            return;
        }

        // A press that landed on the interface (the loading bar fading out, a hint) does not carve: lift and try again.
        if (EngineRuntime.Require.PointerRouter is UiPointerRouter { PressStartedOnUi: true })
        {
            LetGoOfInterface();
            return;
        }

        var inputs = game.InputController;
        var model = game.LevelController?.CurrentCookieModel;
        if (inputs is null || !inputs.IsInit || !inputs.IsInputEnabled || model is null || inputs.Camera is null || inputs.Holder is null)
        {
            return;
        }

        var reach = NeedleReach(inputs);
        var here = _hasAim ? _aimWorld : inputs.Holder.Position;
        var target = NearestOuter(model, here, reach) ?? CheapestRiskyOuter(game, model, here, reach);
        if (target is null)
        {
            return;
        }

        _aimTarget = target;
        var goal = _safeTargets.TryGetValue(target, out var known) && known.Safe ? known.Aim
            : _riskyTargets.TryGetValue(target, out var risky) ? risky.Aim
            : target.Transform.Position;
        var from = _hasAim ? _aimWorld : goal;
        var clear = IsClear(model, from, goal, reach);
        if (!clear && _held)
        {
            _held = false;
            _waitUntil = _clock + NeedleSettleTime;
            return;
        }

        var delta = goal - from;
        delta.Y = 0;
        var next = delta.Length() <= StepPerFrame || !_held ? goal : from + (Vector3.Normalize(delta) * StepPerFrame);
        _aimWorld = next;
        _hasAim = true;
        var screen = inputs.Camera.WorldToScreenPoint(next with { Y = Content.CookieFactory.Thickness });
        var aimOffset = inputs.AimPoint(Vector2.Zero);
        _pointer = new Vector2(screen.X - aimOffset.X, screen.Y - aimOffset.Y);
        if (!_held)
        {
            _held = true;
            _waitUntil = _clock + NeedleSettleTime;
        }
    }

    /// <summary>
    /// An attempt is over: what was worked out about its cookie goes, so that the player, kept across
    /// scenes, does not hold the cookie's pieces (and through them the scene they lay in) once the next
    /// level is in place.
    /// </summary>
    private void ForgetCookie()
    {
        if (_safetyModel is null && _shapesModel is null && _aimTarget is null)
        {
            return;
        }

        _safeTargets.Clear();
        _riskyTargets.Clear();
        _spotsUnderInterface.Clear();
        _safetyModel = null;
        _safetyBrokenInner = -1;
        _aimTarget = null;
        _shapesModel = null;
        _shapes = [];
        _innerAcross.Clear();
    }

    /// <summary>
    /// A press that landed on the interface must not turn into a click (a button above the banner may lie
    /// over the cookie's edge): the finger slides off to the middle of the screen, lifts in the next frame,
    /// and the piece it aimed at is not pressed straight on again.
    /// </summary>
    private void LetGoOfInterface()
    {
        if (_held && !_slidingOff)
        {
            _slidingOff = true;
            var runtime = EngineRuntime.Require;
            _pointer = new Vector2(runtime.ScreenWidth * 0.5f, runtime.ScreenHeight * 0.5f);
            if (_aimTarget is not null)
            {
                _spotsUnderInterface[_aimTarget] = _spotsUnderInterface.GetValueOrDefault(_aimTarget) + 1;
                _safeTargets.Remove(_aimTarget);
                _riskyTargets.Remove(_aimTarget);
            }

            return;
        }

        _slidingOff = false;
        _held = false;
        _hasAim = false;
        _waitUntil = _clock + 0.3f;
    }

    /// <summary>
    /// The privacy popup of a first run: accepted as soon as it can be, so a first run keeps the pace of a
    /// later one (smoke tests take their pictures at fixed frames).
    /// </summary>
    private static void AcceptPolicy()
    {
        if (EngineRuntime.Require.FindFirst<PolicyManager>() is { IsLeaving: false, view.window.okButton: { IsActiveAndEnabled: true } ok })
        {
            ok.Click();
        }
    }

    /// <summary>
    /// Closes a full-screen advert as soon as it may be closed (a rewarded video once it has paid), and
    /// cancels a store dialog: the built-in player never buys. True while either is on screen.
    /// </summary>
    private bool HandleAdvertsAndPurchases()
    {
        if (EngineRuntime.Require.Store.Pending is not null)
        {
            _held = false;
            if (StoreDialog.Current is { } dialog)
            {
                dialog.OnCancelButton();
            }
            else
            {
                EngineRuntime.Require.Store.Cancel();
            }

            return true;
        }

        if (EngineRuntime.Require.Ads.Showing is not { } ad)
        {
            return false;
        }

        _held = false;
        if (ad.CountdownDone)
        {
            if (AdOverlay.Current is { } overlay)
            {
                overlay.OnCloseButton();
            }
            else
            {
                EngineRuntime.Require.Ads.Close();
            }
        }

        return true;
    }

    private void MoveOnFromResult()
    {
        if (!GUIController.IsAwake)
        {
            return;
        }

        // Let the result be seen, as a player would, before moving on.
        var gui = GUIController.Instance;
        var win = gui.FoundScreen<ScreenWin>();
        var fail = gui.FoundScreen<ScreenFail>();
        if (win is not { IsShowed: true } && fail is not { IsShowed: true })
        {
            _resultSeenAt = -1;
            return;
        }

        if (_resultSeenAt < 0)
        {
            _resultSeenAt = _clock;
            return;
        }

        if (_clock - _resultSeenAt < ResultPause)
        {
            return;
        }

        if (PressResultButton(win, fail))
        {
            _resultSeenAt = -1;
            _waitUntil = _clock + ResultPause;
        }
    }

    /// <summary>Takes the plain reward once its button is up, or tries a lost level again.</summary>
    private static bool PressResultButton(ScreenWin? win, ScreenFail? fail)
    {
        if (win is { IsShowed: true })
        {
            if (win._nextLevelButton is { GameObject.ActiveInHierarchy: false })
            {
                return false;
            }

            win.NextLevel();
            return true;
        }

        fail?.Restart();
        return true;
    }

    /// <summary>Says no to the exit prompt and to timed offers (once their no is offered), and closes the settings.</summary>
    private bool MoveOnFromPopups()
    {
        if (!GUIController.IsAwake)
        {
            return false;
        }

        var gui = GUIController.Instance;
        if (gui.FoundScreen<ScreenMessageExit>() is { IsShowed: true } prompt)
        {
            prompt.ClosePopup();
        }
        else if (gui.FoundScreen<ScreenSetting>() is { IsShowed: true } settings)
        {
            settings.Close();
        }
        else if (FindShownOffer(gui) is { } offer)
        {
            if (offer.IsNoButtonShown)
            {
                offer.Skip();
            }
        }
        else
        {
            return false;
        }

        _waitUntil = _clock + 0.3f;
        return true;
    }

    private static TimedOfferScreen? FindShownOffer(GUIController gui) =>
        gui.FoundScreen<ScreenExtraLife>() is { IsShowed: true } life ? life
        : gui.FoundScreen<ScreenExtraTime>() is { IsShowed: true } time ? time
        : null;

    /// <summary>How far from its aim point the lowered needle can break a piece.</summary>
    private static float NeedleReach(InputsController inputs) =>
        (inputs.CurrentNeedle?.GetComponent<CapsuleCollider>()?.Radius ?? 0.1f) + 0.015f;

    private CookiePart? NearestOuter(CookieModel model, Vector3 from, float reach)
    {
        // Whether a piece can be pressed without touching the shape changes only when an inner piece
        // breaks, so the answers are kept until then.
        var brokenInner = 0;
        foreach (var part in model.PartsObject)
        {
            if (part.IsEnterPart && part.IsBroken)
            {
                brokenInner++;
            }
        }

        if (model != _safetyModel || brokenInner != _safetyBrokenInner)
        {
            _safeTargets.Clear();
            _riskyTargets.Clear();
            if (model != _safetyModel)
            {
                _spotsUnderInterface.Clear();
            }

            _safetyModel = model;
            _safetyBrokenInner = brokenInner;
        }

        // Nearest first, so only the pieces nearer than the first safe one are ever looked at: finding a
        // piece safe walks the inner pieces around it, and after an inner piece breaks all are asked afresh.
        var parts = model.PartsObject;
        if (_distances.Length < parts.Length)
        {
            _distances = new float[parts.Length];
        }

        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            _distances[i] = part.IsBroken || part.IsEnterPart ? float.PositiveInfinity : Vector3.DistanceSquared(part.Transform.Position, from);
        }

        while (true)
        {
            // The first of the nearest, as ties were always settled.
            var nearest = -1;
            var nearestDistance = float.PositiveInfinity;
            for (var i = 0; i < parts.Length; i++)
            {
                if (_distances[i] < nearestDistance)
                {
                    nearest = i;
                    nearestDistance = _distances[i];
                }
            }

            if (nearest < 0 || IsSafeTarget(model, parts[nearest], reach))
            {
                return nearest < 0 ? null : parts[nearest];
            }

            _distances[nearest] = float.PositiveInfinity;
        }
    }

    /// <summary>
    /// When every outer piece left lies against the shape, a player gives up a few inner pieces to finish
    /// the level: the outer piece whose press breaks the fewest of them, while the level's loss allowance
    /// keeps a good margin; none when even that would risk the level.
    /// </summary>
    private CookiePart? CheapestRiskyOuter(CookieGame game, CookieModel model, Vector3 from, float reach)
    {
        if (game.LevelController?.LevelData is not { } level)
        {
            return null;
        }

        var inner = 0;
        var brokenInner = 0;
        foreach (var part in model.PartsObject)
        {
            if (part.IsEnterPart)
            {
                inner++;
                if (part.IsBroken)
                {
                    brokenInner++;
                }
            }
        }

        // The level is lost once the broken share reaches the allowance: keep two pieces short of it, for a
        // press that breaks more than it was meant to. The cheapest pieces go first, so little is spent.
        var mostThatKeepsTheLevel = (int)MathF.Ceiling(inner * level.LossPercent / 100f) - 1;
        var budget = mostThatKeepsTheLevel - 2 - brokenInner;
        if (budget <= 0)
        {
            return null;
        }

        CookiePart? best = null;
        var bestCost = int.MaxValue;
        var bestDistance = float.MaxValue;
        foreach (var part in model.PartsObject)
        {
            if (part.IsBroken || part.IsEnterPart || _spotsUnderInterface.ContainsKey(part))
            {
                continue;
            }

            if (!_riskyTargets.TryGetValue(part, out var risky))
            {
                risky = CheapestAim(model, part, reach);
                _riskyTargets[part] = risky;
            }

            var cost = risky.Cost;

            var d = Vector3.DistanceSquared(part.Transform.Position, from);
            if (cost <= budget && (cost < bestCost || (cost == bestCost && d < bestDistance)))
            {
                best = part;
                bestCost = cost;
                bestDistance = d;
            }
        }

        return best;
    }

    private (int Cost, Vector3 Aim) CheapestAim(CookieModel model, CookiePart part, float reach)
    {
        var box = part.GetComponent<BoxCollider>();
        var best = (Cost: InnerTouchedAt(model, part.Transform.Position, reach), Aim: part.Transform.Position);
        if (box is null)
        {
            return best;
        }

        foreach (var spot in AimSpots)
        {
            var aim = part.Transform.TransformPoint(box.Center + new Vector3(spot.X * box.Size.X, 0, spot.Y * box.Size.Z));
            var cost = InnerTouchedAt(model, aim, reach);
            if (cost < best.Cost)
            {
                best = (cost, aim);
            }
        }

        return best;
    }

    private int InnerTouchedAt(CookieModel model, Vector3 point, float reach)
    {
        var parts = model.PartsObject;
        var shapes = ShapesOf(model);
        var (start, end) = InnerStrip(point.X, point.X, reach);
        var count = 0;
        for (var k = start; k < end; k++)
        {
            var i = _innerAcross[k].Index;
            if (!parts[i].IsBroken && TouchesAlong(shapes[i].Box, point, point, reach))
            {
                count++;
            }
        }

        return count;
    }

    private bool IsSafeTarget(CookieModel model, CookiePart part, float reach)
    {
        if (!_safeTargets.TryGetValue(part, out var known))
        {
            known = FindSafeAim(model, part, reach, _spotsUnderInterface.GetValueOrDefault(part));
            _safeTargets[part] = known;
        }

        return known.Safe;
    }

    // Where on a piece a press may land: its middle first, then towards its sides and corners, always
    // well inside it, so a piece against the shape can be pressed on its far side.
    private static readonly Vector2[] AimSpots =
    [
        new(0, 0), new(0.3f, 0), new(-0.3f, 0), new(0, 0.3f), new(0, -0.3f),
        new(0.3f, 0.3f), new(-0.3f, 0.3f), new(0.3f, -0.3f), new(-0.3f, -0.3f),
    ];

    /// <summary>The first clear spot on the piece after the <paramref name="skip"/> clear ones found under the interface.</summary>
    private (bool Safe, Vector3 Aim) FindSafeAim(CookieModel model, CookiePart part, float reach, int skip)
    {
        var box = part.GetComponent<BoxCollider>();
        if (box is null)
        {
            var middle = part.Transform.Position;
            return (skip == 0 && IsClear(model, middle, middle, reach), middle);
        }

        foreach (var spot in AimSpots)
        {
            var aim = part.Transform.TransformPoint(box.Center + new Vector3(spot.X * box.Size.X, 0, spot.Y * box.Size.Z));
            if (IsClear(model, aim, aim, reach) && skip-- <= 0)
            {
                return (true, aim);
            }
        }

        return (false, default);
    }

    /// <summary>Walks the stroke in small steps and asks the piece's collider how near each step comes.</summary>
    private static bool TouchesAlong(BoxCollider? box, Vector3 a, Vector3 b, float reach)
    {
        if (box is null)
        {
            return true;
        }

        var height = Content.CookieFactory.Thickness * 0.5f;
        var steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / 0.04f));
        for (var i = 0; i <= steps; i++)
        {
            var point = Vector3.Lerp(a, b, i / (float)steps) with { Y = height };
            var nearest = box.ClosestPoint(point);
            var dx = nearest.X - point.X;
            var dz = nearest.Z - point.Z;
            if ((dx * dx) + (dz * dz) < reach * reach)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Each piece's collider and how far it reaches from its middle, by its place in the model, and the inner
    /// pieces sorted across the cookie, so a check looks only at the strip a stroke can touch. They are worked
    /// out once per cookie: a standing piece keeps its collider, its size and its place (one that breaks is
    /// skipped as broken), and the checks below ask for them thousands of times a plan.
    /// </summary>
    private (BoxCollider? Box, float HalfExtent)[] ShapesOf(CookieModel model)
    {
        var parts = model.PartsObject;
        if (model == _shapesModel && _shapes.Length == parts.Length && model.Transform.LocalToWorld == _shapesPlace)
        {
            return _shapes;
        }

        _shapesModel = model;
        _shapesPlace = model.Transform.LocalToWorld;
        _shapes = new (BoxCollider?, float)[parts.Length];
        _innerAcross.Clear();
        _innerMargin = 0f;
        for (var i = 0; i < parts.Length; i++)
        {
            var box = parts[i].GetComponent<BoxCollider>();
            var scale = parts[i].Transform.LossyScale;
            var size = box is null ? Vector3.Zero : box.Size * scale;
            var half = box is null ? 0.3f : 0.5f * MathF.Sqrt((size.X * size.X) + (size.Z * size.Z));
            _shapes[i] = (box, half);
            if (parts[i].IsEnterPart)
            {
                // How far from the piece's middle its collider can reach, the box's own offset included.
                var offset = box is null ? 0f : new Vector2(box.Center.X, box.Center.Z).Length() * MathF.Max(scale.X, scale.Z);
                _innerMargin = MathF.Max(_innerMargin, half + offset);
                _innerAcross.Add((parts[i].Transform.Position.X, i));
            }
        }

        CollectionsMarshal.AsSpan(_innerAcross).Sort();
        return _shapes;
    }

    /// <summary>Where the inner pieces that may lie within <paramref name="reach"/> of x from <paramref name="minX"/> to <paramref name="maxX"/> begin and end in <see cref="_innerAcross"/>.</summary>
    private (int Start, int End) InnerStrip(float minX, float maxX, float reach)
    {
        var low = minX - reach - _innerMargin;
        var high = maxX + reach + _innerMargin;
        var across = CollectionsMarshal.AsSpan(_innerAcross);
        int start = 0, end = across.Length;
        while (start < end)
        {
            var middle = (start + end) >>> 1;
            if (across[middle].X < low)
            {
                start = middle + 1;
            }
            else
            {
                end = middle;
            }
        }

        end = start;
        while (end < across.Length && across[end].X <= high)
        {
            end++;
        }

        return (start, end);
    }

    /// <summary>Whether a stroke from <paramref name="a"/> to <paramref name="b"/> keeps clear of every intact inner piece.</summary>
    private bool IsClear(CookieModel model, Vector3 a, Vector3 b, float reach)
    {
        var segment = new Vector2(b.X - a.X, b.Z - a.Z);
        var parts = model.PartsObject;
        var shapes = ShapesOf(model);
        var (start, end) = InnerStrip(MathF.Min(a.X, b.X), MathF.Max(a.X, b.X), reach);
        for (var k = start; k < end; k++)
        {
            var i = _innerAcross[k].Index;
            var part = parts[i];
            if (part.IsBroken)
            {
                continue;
            }

            var p = part.Transform.Position;
            var toPoint = new Vector2(p.X - a.X, p.Z - a.Z);
            var t = Segment.ClosestAlong(toPoint, segment);
            var closest = (segment * t) - toPoint;
            if (closest.Length() < reach + shapes[i].HalfExtent && TouchesAlong(shapes[i].Box, a, b, reach))
            {
                return false;
            }
        }

        return true;
    }
}
