/*
 * Finds objects and components in the loaded scenes, and takes components through their lifecycle
 * from registration to teardown. Lookups search the active scene before the persistent one.
 * Register puts a component on the runtime's shared lists; destroying only queues it, until
 * DestroyPending tears down what is queued and Compact takes the destroyed components off those
 * lists. The lifecycle steps of components are run through Guard.
 */
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Scenes;

namespace CookieCarver.Engine;

public sealed partial class EngineRuntime
{
    /// <summary>The first active component of the type (or interface) in the loaded scenes, depth first.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        return FindFirstIn<T>(Scenes.ActiveScene.Roots) ?? FindFirstIn<T>(Scenes.PersistentScene.Roots);
    }

    /// <summary>Every active component of the type in the loaded scenes, in scene order.</summary>
    public void FindAll<T>(List<T> results)
        where T : class
    {
        // Plain loops over both lists: this runs every frame (the main camera is looked up), so no enumerators.
        var active = Scenes.ActiveScene.Roots;
        for (var i = 0; i < active.Count; i++)
        {
            // Results of each root are gathered into the caller's list, which is not cleared here.
            active[i].GetComponentsInChildren(results);
        }

        var kept = Scenes.PersistentScene.Roots;
        for (var i = 0; i < kept.Count; i++)
        {
            kept[i].GetComponentsInChildren(results);
        }
    }

    /// <summary>
    /// Fills a new list on each call, so it costs more than FindAll with a reused list.
    /// </summary>
    public int CountActive<T>()
        where T : class
    {
        var list = new List<T>();
        FindAll(list);
        return list.Count;
    }

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public GameObject? FindObject(string name)
    {
        return FindByNameIn(Scenes.ActiveScene.Roots, name) ?? FindByNameIn(Scenes.PersistentScene.Roots, name);
    }

    private static T? FindFirstIn<T>(List<GameObject> roots)
        where T : class
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? FindByNameIn(List<GameObject> roots, string name)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindActiveByName(roots[i], name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Depth first, the object itself before its children, with an exact, case-sensitive match. An
    /// inactive object ends the search of its branch, so nothing below it is found.
    /// </summary>
    private static GameObject? FindActiveByName(GameObject gameObject, string name)
    {
        if (!gameObject.ActiveInHierarchy)
        {
            return null;
        }

        if (gameObject.Name == name)
        {
            return gameObject;
        }

        for (var i = 0; i < gameObject.Transform.ChildCount; i++)
        {
            var found = FindActiveByName(gameObject.Transform.GetChild(i).GameObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Each component waits in the start queue, but only those whose type has the hook join the
    /// per-frame lists. A list added here needs its line in Compact, or destroyed components stay
    /// on it.
    /// </summary>
    internal void Register(Component component)
    {
        _everyComponent.Add(component);
        _startQueue.Add(component);
        var hooks = LifecycleHooks.Of(component.GetType());
        if (hooks.HasUpdate)
        {
            _updaters.Add(component);
        }

        if (hooks.HasLateUpdate)
        {
            _lateUpdaters.Add(component);
        }
    }

    internal void RunCreate(Component component)
    {
        // Set before the step runs, so a component whose create step fails still gets its destroy
        // step in TearDown.
        component.IsCreated = true;
        Guard(component, static c => c.RunCreateStep());
    }

    internal void RunEnable(Component component) => Guard(component, static c => c.RunEnableStep());

    internal void RunDisable(Component component) => Guard(component, static c => c.RunDisableStep());

    internal void QueueDestroy(GameObject gameObject) => _destroyObjects.Add(gameObject);

    internal void QueueDestroy(Component component) => _destroyComponents.Add(component);

    /// <summary>Frame step: objects and components destroyed during the frame go now.</summary>
    private void DestroyPending()
    {
        if (_destroyObjects.Count == 0 && _destroyComponents.Count == 0)
        {
            return;
        }

        // Teardown can destroy more; loop until nothing is left.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            // The queues are copied and emptied before any teardown, so whatever a destroy step
            // queues lands in the empty lists and is handled by the next round instead of changing
            // a list being walked.
            var objects = _destroyObjects.ToArray();
            var components = _destroyComponents.ToArray();
            _destroyObjects.Clear();
            _destroyComponents.Clear();
            foreach (var component in components)
            {
                TearDown(component);
                // Taken off its object before the objects are torn down, so a component queued
                // along with its object is not met again there.
                component.GameObject.RemoveComponentEntry(component);
            }

            foreach (var gameObject in objects)
            {
                // The tree is torn down while still attached; only then does the object leave its
                // parent and the scene's roots.
                TearDownTree(gameObject);
                gameObject.Transform.SetParent(null, worldPositionStays: false);
                gameObject.DetachFromRoots();
            }
        }

        // Once after all rounds, so the lists are swept a single time however many components
        // went.
        Compact();
    }

    /// <summary>
    /// Tears the scene down at once rather than at the frame step. DestroyPending empties the whole
    /// queue, so objects of other scenes already waiting there go too.
    /// </summary>
    internal void UnloadScene(Scene scene)
    {
        // Walks a copy, as destroying roots may change the scene's own list.
        var roots = scene.Roots.ToArray();
        foreach (var root in roots)
        {
            if (root.IsAlive)
            {
                GameObject.Destroy(root);
            }
        }

        DestroyPending();
        scene.Roots.Clear();
    }

    /// <summary>
    /// Children go before their parent, so a parent's destroy step runs after those of the objects
    /// below it.
    /// </summary>
    private void TearDownTree(GameObject gameObject)
    {
        for (var i = 0; i < gameObject.Transform.ChildCount; i++)
        {
            TearDownTree(gameObject.Transform.GetChild(i).GameObject);
        }

        foreach (var component in gameObject.Components)
        {
            TearDown(component);
        }
    }

    /// <summary>
    /// Marks the component destroyed and stops its routines before its steps run, disable first and
    /// then destroy. Each flag is cleared before its step, so a second teardown repeats neither. A
    /// component created but not enabled gets only the destroy step.
    /// </summary>
    private void TearDown(Component component)
    {
        component.IsDestroyed = true;
        Routines.StopAllOwnedBy(component);
        if (component.EnableCalled)
        {
            component.EnableCalled = false;
            Guard(component, static c => c.RunDisableStep());
        }

        if (component.IsCreated)
        {
            component.IsCreated = false;
            Guard(component, static c => c.RunDestroyStep());
        }
    }

    /// <summary>
    /// Relies on TearDown having set IsDestroyed; a component still waiting to start is dropped
    /// from the start queue as well.
    /// </summary>
    private void Compact()
    {
        _everyComponent.RemoveAll(static c => c.IsDestroyed);
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        _startQueue.RemoveAll(static c => c.IsDestroyed);
    }
}
