using System.Diagnostics.CodeAnalysis;
using CookieCarver.Engine.Scenes;

namespace CookieCarver.Engine.Objects;

/// <summary>
/// A scene object: a name, a layer, an active flag, a transform and an ordered list of components.
/// Objects made with <see cref="CreateTemplate"/> belong to no scene and never run; instantiating one
/// clones it into the scene.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Makes a live object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, EngineRuntime.Require.Scenes.ActiveScene, isTemplate: false)
    {
    }

    private GameObject(string name, Scene? scene, bool isTemplate)
    {
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
        if (!isTemplate)
        {
            AttachToRoots(scene);
            _activeInHierarchy = true;
        }
    }

    public string Name { get; set; }

    private int _layer;

    /// <summary>Physics and ray layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value)
            {
                return;
            }

            _layer = value;
            for (var i = 0; i < _components.Count; i++)
            {
                if (_components[i] is Physics.Collider collider)
                {
                    collider.ParametersMayHaveChanged();
                }
            }
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene that owns the object; none for templates.</summary>
    public Scene? Scene { get; private set; }

    public bool IsTemplate { get; private set; }

    /// <summary>False once destroyed (at once, though the teardown waits for the end of the frame).</summary>
    public bool IsAlive { get; private set; } = true;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && IsAlive;

    public IReadOnlyList<Component> Components => _components;

    internal int RootIndex => Scene?.Roots.IndexOf(this) ?? -1;

    /// <summary>Makes an object for building templates: it belongs to no scene and none of its components run.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, isTemplate: true);

    /// <summary>Makes a child object under <paramref name="parent"/>, live or template as the parent is.</summary>
    public static GameObject CreateChild(string name, Transform parent)
    {
        var child = parent.GameObject.IsTemplate ? CreateTemplate(name) : new GameObject(name);
        child.Transform.SetParent(parent, worldPositionStays: false);
        return child;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component, runLifecycle: true);
        return component;
    }

    /// <summary>Adds a component set up by <paramref name="configure"/> before its creation step runs, as content is.</summary>
    public T AddComponent<T>(Action<T> configure)
        where T : Component, new()
    {
        var component = new T();
        configure(component);
        Attach(component, runLifecycle: true);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.IsDestroyed && c is T match)
            {
                return match;
            }
        }

        return null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (!_components[i].IsDestroyed && _components[i] is T match)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first component of the type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return;
        }

        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>Keeps the object when the scene changes.</summary>
    public void KeepAcrossScenes()
    {
        var root = this;
        while (root.Transform.Parent is not null)
        {
            root = root.Transform.Parent.GameObject;
        }

        var persistent = EngineRuntime.Require.Scenes.PersistentScene;
        root.DetachFromRoots();
        root.AttachToRoots(persistent);
    }

    /// <summary>Destroys the object and its children at the end of the frame; they count as gone from now on.</summary>
    public static void Destroy(GameObject? gameObject)
    {
        if (gameObject is null || !gameObject.IsAlive)
        {
            return;
        }

        gameObject.MarkDead();
        if (gameObject.IsTemplate)
        {
            return;
        }

        EngineRuntime.Require.QueueDestroy(gameObject);
    }

    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }

        component.IsDestroyed = true;
        if (component.GameObject.IsTemplate)
        {
            component.GameObject._components.Remove(component);
            return;
        }

        EngineRuntime.Require.QueueDestroy(component);
    }

    public static GameObject Instantiate(GameObject template, Transform? parent = null) =>
        ObjectCloner.Instantiate(template, parent);

    /// <summary>Instantiates the object that carries <paramref name="component"/> and returns the copy's counterpart.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null)
        where T : Component
    {
        var copy = ObjectCloner.Instantiate(component.GameObject, parent, out var map);
        return (T)map[component];
    }

    public override string ToString() => Name;

    internal void Attach(Component component, bool runLifecycle)
    {
        component.GameObject = this;
        _components.Add(component);
        if (runLifecycle && !IsTemplate)
        {
            var runtime = EngineRuntime.Require;
            runtime.Register(component);
            runtime.RunCreate(component);
            RefreshComponent(component);
        }
    }

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    /// <summary>Turns a freshly cloned template tree into live scene objects (no lifecycle yet).</summary>
    internal void MakeLive(Scene? scene)
    {
        IsTemplate = false;
        Scene = scene;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.MakeLive(scene);
        }
    }

    internal static GameObject CreateDetached(string name) => new(name, null, isTemplate: true);

    internal void SetActiveSelfSilently(bool active) => _activeSelf = active;

    internal void DetachFromRoots()
    {
        if (Transform.Parent is null)
        {
            Scene?.Roots.Remove(this);
        }
    }

    internal void AttachToRoots(Scene? scene)
    {
        AdoptScene(scene, IsTemplate);
        if (!IsTemplate && scene is not null && !scene.Roots.Contains(this))
        {
            scene.Roots.Add(this);
        }
    }

    internal void AdoptScene(Scene? scene, bool isTemplate)
    {
        if (isTemplate != IsTemplate)
        {
            throw new InvalidOperationException($"'{Name}' cannot mix template and live objects in one tree.");
        }

        Scene = scene;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.AdoptScene(scene, isTemplate);
        }
    }

    internal void SetRootIndex(int index)
    {
        if (Scene is null)
        {
            return;
        }

        Scene.Roots.Remove(this);
        Scene.Roots.Insert(Math.Clamp(index, 0, Scene.Roots.Count), this);
    }

    /// <summary>Computes the active state of a freshly made live tree and runs the enable steps.</summary>
    internal void RefreshActiveInHierarchyFromScratch()
    {
        // Parenting may already have settled the active flags before the components were created,
        // so walk the whole tree and run the enable steps that are due.
        var parent = Transform.Parent;
        _activeInHierarchy = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        for (var i = 0; i < _components.Count; i++)
        {
            RefreshComponent(_components[i]);
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.RefreshActiveInHierarchyFromScratch();
        }
    }

    internal void RefreshActiveInHierarchy()
    {
        if (IsTemplate)
        {
            return;
        }

        var parent = Transform.Parent;
        var active = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (active == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = active;
        var runtime = EngineRuntime.Current;
        for (var i = 0; i < _components.Count; i++)
        {
            var component = _components[i];
            if (!active)
            {
                runtime?.Routines.StopAllOwnedBy(component);
            }

            RefreshComponent(component);
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.RefreshActiveInHierarchy();
        }
    }

    /// <summary>Calls the enable or disable step when the component's effective state has changed.</summary>
    internal void RefreshComponent(Component component)
    {
        if (IsTemplate || !component.IsCreated)
        {
            return;
        }

        var shouldBeEnabled = component.IsActiveAndEnabled;
        if (shouldBeEnabled && !component.EnableCalled)
        {
            component.EnableCalled = true;
            EngineRuntime.Require.RunEnable(component);
        }
        else if (!shouldBeEnabled && component.EnableCalled)
        {
            component.EnableCalled = false;
            EngineRuntime.Require.RunDisable(component);
        }
    }

    private void MarkDead()
    {
        IsAlive = false;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.MarkDead();
        }
    }
}
