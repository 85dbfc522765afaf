using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Physics;
using CookieCarver.Engine.Tweening;

namespace CookieCarver.Game.Gameplay;

/// <summary>The needle: lowered onto the cookie while pressed, raised otherwise; its trigger breaks pieces.</summary>
public sealed class NeedleTool : Component
{
    public const float LoweredHeight = 0f;
    public const float RaisedHeight = 0.4f;
    public const float MoveTime = 0.5f;

    // Every press and release moves the needle: one tween, played again each time.
    private Tween? _move;

    public void OnTool() => MoveTo(LoweredHeight);

    public void OffTool() => MoveTo(RaisedHeight);

    protected override void OnStart() => OffTool();

    protected override void OnTriggerBegin(Collider other)
    {
        var part = other.GetComponent<CookiePart>();
        if (part?.CookieModel is not { } model)
        {
            return;
        }

        model.GetDamage(other.Transform, other.ClosestPoint(other.Transform.Position));
    }

    private void MoveTo(float height)
    {
        var tweens = EngineRuntime.Require.Tweens;
        tweens.Kill(Transform, complete: false);
        tweens.MoveLocalY(Transform, height, MoveTime, ref _move);
    }
}
