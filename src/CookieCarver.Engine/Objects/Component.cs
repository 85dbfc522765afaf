using CookieCarver.Engine.Physics;
using CookieCarver.Engine.Routines;

namespace CookieCarver.Engine.Objects;

/// <summary>
/// A piece of behaviour on a scene object. Lifecycle, in order:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, at once when the component is added or its object instantiated;</item>
/// <item><see cref="OnEnable"/> each time it becomes active and enabled;</item>
/// <item><see cref="OnStart"/> once, before its first <see cref="OnUpdate"/>;</item>
/// <item><see cref="OnUpdate"/> and <see cref="OnLateUpdate"/> every frame while active and enabled;</item>
/// <item><see cref="OnTriggerBegin"/> when a trigger contact begins;</item>
/// <item><see cref="OnDisable"/> when it stops being active and enabled;</item>
/// <item><see cref="OnDestroy"/> once, when its object goes (destruction is deferred to the end of the frame);</item>
/// <item><see cref="OnApplicationQuit"/> when the program quits.</item>
/// </list>
/// A destroyed component reports <see cref="IsAlive"/> false at once.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !IsDestroyed && GameObject.IsAlive;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            GameObject.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsAlive && GameObject.ActiveInHierarchy;

    internal bool IsDestroyed { get; set; }

    internal bool IsCreated { get; set; }

    internal bool IsStarted { get; set; }

    internal bool EnableCalled { get; set; }

    // Lifecycle steps; the runtime calls them, game code overrides them.
    protected virtual void OnCreate()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnLateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    protected virtual void OnTriggerBegin(Collider other)
    {
    }

    // The runtime's way in; game code overrides the protected steps above.
    internal void RunCreateStep() => OnCreate();

    internal void RunEnableStep() => OnEnable();

    internal void RunStartStep() => OnStart();

    internal void RunUpdateStep() => OnUpdate();

    internal void RunLateUpdateStep() => OnLateUpdate();

    internal void RunDisableStep() => OnDisable();

    internal void RunDestroyStep() => OnDestroy();

    internal void RunQuitStep() => OnApplicationQuit();

    internal void RunTriggerBeginStep(Collider other) => OnTriggerBegin(other);

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T AddComponent<T>()
        where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Runs a timed routine owned by this component; it stops when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator<object?> routine) => EngineRuntime.Require.Routines.Start(routine, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, unless this component goes first.</summary>
    public DelayedCall Invoke(Action action, float seconds) =>
        EngineRuntime.Require.Delays.Schedule(seconds, action, realTime: false, owner: this);

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}
