namespace CookieCarver.Engine.Objects;

/// <summary>Which per-frame steps a component type overrides, so the frame only visits those that have work.</summary>
internal readonly record struct LifecycleHooks(bool HasUpdate, bool HasLateUpdate)
{
    public static LifecycleHooks Of(Type type)
    {
        var steps = ObjectTypes.StepsOf(type);
        return new LifecycleHooks((steps & LifecycleSteps.Update) != 0, (steps & LifecycleSteps.LateUpdate) != 0);
    }
}
