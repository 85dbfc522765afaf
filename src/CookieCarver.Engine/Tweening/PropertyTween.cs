namespace CookieCarver.Engine.Tweening;

/// <summary>A tween of one value from a start taken when it begins to a fixed end value.</summary>
internal abstract class PropertyTween : Tween
{
    protected PropertyTween(float duration, object? target, object? alsoTarget)
        : base(duration, target, alsoTarget)
    {
        SetEase(DefaultEase);
    }

    /// <summary>A fresh start for a kept tween, with the default ease like a new one.</summary>
    private protected void ResetProperty(float duration, object? target, object? alsoTarget)
    {
        ResetForReplay(duration, target, alsoTarget);
        SetEase(DefaultEase);
    }

    /// <summary>Writes the value at eased progress <paramref name="progress"/> (0 the start, 1 the end).</summary>
    protected abstract void Apply(float progress);

    private protected override void Render(double previousPlay, double play, bool first, bool atEnd)
    {
        Locate(play, atEnd, out var loop, out var local);
        var t = Duration > 0f ? (float)(local / Duration) : 1f;
        if (LoopType == LoopType.Yoyo && (loop & 1L) == 1L)
        {
            t = 1f - t;
        }

        Apply(EaseFunctions.Evaluate(Ease, t));
    }

    // Weighted sums rather than from + (to - from) * t, so a tween ends exactly on its target.
    internal static float Lerp(float from, float to, float t) => (from * (1f - t)) + (to * t);

    internal static System.Numerics.Vector2 Lerp(System.Numerics.Vector2 from, System.Numerics.Vector2 to, float t) => (from * (1f - t)) + (to * t);

    internal static System.Numerics.Vector3 Lerp(System.Numerics.Vector3 from, System.Numerics.Vector3 to, float t) => (from * (1f - t)) + (to * t);
}
