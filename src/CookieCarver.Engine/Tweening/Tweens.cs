using System.Numerics;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.Tweening;

/// <summary>The current runtime's tweens, for game code (see <see cref="TweenEngine"/>).</summary>
public static class Tweens
{
    private static TweenEngine Engine => EngineRuntime.Require.Tweens;

    /// <inheritdoc cref="TweenEngine.Count"/>
    public static int Count => Engine.Count;

    /// <inheritdoc cref="TweenEngine.Move"/>
    public static Tween Move(Transform transform, Vector3 to, float duration) => Engine.Move(transform, to, duration);

    /// <inheritdoc cref="TweenEngine.MoveLocal(Transform, Vector3, float)"/>
    public static Tween MoveLocal(Transform transform, Vector3 to, float duration) => Engine.MoveLocal(transform, to, duration);

    /// <inheritdoc cref="TweenEngine.MoveLocal(Transform, Vector3, float, ref Tween)"/>
    public static Tween MoveLocal(Transform transform, Vector3 to, float duration, ref Tween? kept) => Engine.MoveLocal(transform, to, duration, ref kept);

    /// <inheritdoc cref="TweenEngine.MoveLocalY(Transform, float, float)"/>
    public static Tween MoveLocalY(Transform transform, float y, float duration) => Engine.MoveLocalY(transform, y, duration);

    /// <inheritdoc cref="TweenEngine.MoveLocalY(Transform, float, float, ref Tween)"/>
    public static Tween MoveLocalY(Transform transform, float y, float duration, ref Tween? kept) => Engine.MoveLocalY(transform, y, duration, ref kept);

    /// <inheritdoc cref="TweenEngine.Scale(Transform, Vector3, float)"/>
    public static Tween Scale(Transform transform, Vector3 to, float duration) => Engine.Scale(transform, to, duration);

    /// <inheritdoc cref="TweenEngine.Scale(Transform, float, float)"/>
    public static Tween Scale(Transform transform, float to, float duration) => Engine.Scale(transform, to, duration);

    /// <inheritdoc cref="TweenEngine.Fade"/>
    public static Tween Fade(IFadeable target, float to, float duration) => Engine.Fade(target, to, duration);

    /// <inheritdoc cref="TweenEngine.To(Func{float}, Action{float}, float, float)"/>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Engine.To(getter, setter, to, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Engine.To(getter, setter, to, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Engine.To(getter, setter, to, duration);

    /// <inheritdoc cref="TweenEngine.Sequence"/>
    public static TweenSequence Sequence() => Engine.Sequence();

    /// <inheritdoc cref="TweenEngine.Kill"/>
    public static int Kill(object target, bool complete = false) => Engine.Kill(target, complete);

    /// <inheritdoc cref="TweenEngine.KillAll"/>
    public static void KillAll() => Engine.KillAll();

    /// <inheritdoc cref="TweenEngine.Pause"/>
    public static int Pause(object target) => Engine.Pause(target);

    /// <inheritdoc cref="TweenEngine.Resume"/>
    public static int Resume(object target) => Engine.Resume(target);

    /// <inheritdoc cref="TweenEngine.IsTweening"/>
    public static bool IsTweening(object target) => Engine.IsTweening(target);
}
