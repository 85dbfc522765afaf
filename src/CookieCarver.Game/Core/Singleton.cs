using CookieCarver.Engine;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Game.Util;

namespace CookieCarver.Game.Core;

/// <summary>
/// Base of the manager components: one instance per class, found in the loaded scenes or created on
/// first use. An instance whose object has been destroyed counts as none.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>, new()
{
    // Each runtime has its own instance: a fresh runtime (the next test, or one beside it) never sees another's.
    private static readonly RuntimeLocal<T?> Instances = new(static () => null);

    public delegate void OnActivatedDelegate(bool enable, Type type);

    public static event OnActivatedDelegate? onActivated;

    public static event Action<bool>? OnActivated;

    /// <summary>The one instance, found or created.</summary>
    public static T Instance
    {
        get
        {
            if (Stored is { } stored)
            {
                return stored;
            }

            var runtime = EngineRuntime.Require;
            var found = runtime.FindFirst<T>();
            Instances.Value = found;
            if (found is not null)
            {
                var count = runtime.CountActive<T>();
                if (count > 1)
                {
                    throw new InvalidOperationException("Too many (" + count + ") prefab singletons of type: " + typeof(T).Name);
                }

                return found;
            }

            var name = typeof(T).FullName ?? typeof(T).Name;
            var holder = runtime.FindObject(name) ?? runtime.FindObject(name + "(Clone)") ?? FromTemplate(name);
            holder ??= new GameObject(name);
            var component = holder.GetComponent<T>() ?? holder.AddComponent<T>();
            Instances.Value = component;
            return component;
        }

        set => Instances.Value = value;
    }

    /// <summary>True when the instance exists; never searches nor creates.</summary>
    public static bool IsAwake => Stored is not null;

    private static T? Stored => Instances.Value is { IsAlive: true } instance ? instance : null;

    /// <summary>Resolves the instance, activates its object and, when a parent is given, moves it there keeping its world placement.</summary>
    public static T Activate(GameObject? parent)
    {
        var instance = Instance;
        instance.GameObject.SetActive(true);
        if (parent is not null)
        {
            instance.Transform.SetParent(parent.Transform, worldPositionStays: true);
        }

        return instance;
    }

    /// <summary>Moves this object under the active object of that name, made at the scene root when missing.</summary>
    public void SetParent(string? parentGOName)
    {
        if (string.IsNullOrEmpty(parentGOName))
        {
            return;
        }

        var parent = EngineRuntime.Require.FindObject(parentGOName) ?? new GameObject(parentGOName);
        Transform.SetParent(parent.Transform, worldPositionStays: false);
    }

    public void CloseWindowAndDestroy() => GameObject.Destroy(GameObject);

    protected override void OnEnable()
    {
        onActivated?.Invoke(true, typeof(T));
        OnActivated?.Invoke(true);
    }

    protected override void OnDisable()
    {
        onActivated?.Invoke(false, typeof(T));
        OnActivated?.Invoke(false);
    }

    protected override void OnApplicationQuit() => Instances.Value = null;

    private static GameObject? FromTemplate(string name)
    {
        var attribute = (PrefabAttribute?)Attribute.GetCustomAttribute(typeof(T), typeof(PrefabAttribute));
        if (attribute is null)
        {
            return null;
        }

        try
        {
            var template = Prefabs.Load(string.IsNullOrEmpty(attribute.Name) ? name : attribute.Name);
            return template is null ? null : GameObject.Instantiate(template);
        }
        catch (Exception e)
        {
            Log.Warning($"The template of {typeof(T).Name} could not be made: {e.Message}");
            return null;
        }
    }
}
