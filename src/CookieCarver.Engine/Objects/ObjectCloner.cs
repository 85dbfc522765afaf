namespace CookieCarver.Engine.Objects;

/// <summary>
/// Instantiates templates: clones the object tree, creates each component anew (constructor defaults
/// apply), then copies the fields marked <see cref="EditorFieldAttribute"/>. References to objects,
/// transforms or components inside the cloned tree are remapped to their copies; references outside it
/// (assets, scene objects) are kept; plain [Serializable] records are copied deeply. What to make and
/// which fields to copy comes from <see cref="ObjectTypes"/>, written at build time, not from reflection.
/// </summary>
public static class ObjectCloner
{
    public static GameObject Instantiate(GameObject template, Transform? parent) =>
        Instantiate(template, parent, out _);

    public static GameObject Instantiate(GameObject template, Transform? parent, out Dictionary<object, object> map)
    {
        // Keys compare by reference, so two separate records that are equal by value still get a
        // copy each.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(template, map);
        copy.Name = template.Name + "(Clone)";
        copy.Transform.SetParent(null, worldPositionStays: false);

        // Copying records adds them to the map, so walk a snapshot of the cloned components.
        var pairs = new List<(Component Source, Component Clone)>();
        foreach (var (original, clone) in map)
        {
            if (original is Component source)
            {
                pairs.Add((source, (Component)clone));
            }
        }

        // Runs only after the whole tree is cloned: a field on the root may refer to a component
        // on a child, whose copy must already be in the map.
        foreach (var (source, clone) in pairs)
        {
            CopyEditorFields(source, clone, map);
        }

        var runtime = EngineRuntime.Require;
        var scene = parent?.GameObject.Scene ?? runtime.Scenes.ActiveScene;
        // Must come before attaching, because a template is not added to a scene's root list and a
        // tree may not mix template and live objects.
        copy.MakeLive(scene);
        if (parent is null)
        {
            copy.AttachToRoots(scene);
        }
        else
        {
            copy.Transform.SetParent(parent, worldPositionStays: false);
        }

        // The list is taken before any creation step runs. A component that such a step adds goes
        // through its own lifecycle in AddComponent and must not be created again here.
        var created = new List<Component>();
        CollectComponents(copy, created);
        foreach (var component in created)
        {
            runtime.Register(component);
        }

        foreach (var component in created)
        {
            runtime.RunCreate(component);
        }

        // Enable steps come last, once all the collected components have had their creation step;
        // a component not yet created would be skipped.
        copy.RefreshActiveInHierarchyFromScratch();
        return copy;
    }

    private static GameObject CloneTree(GameObject source, Dictionary<object, object> map)
    {
        var copy = GameObject.CreateDetached(source.Name);
        copy.Layer = source.Layer;
        copy.SetActiveSelfSilently(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (var component in source.Components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            var fresh = ObjectTypes.Create(component.GetType());
            copy.Attach(fresh, runLifecycle: false);
            fresh.Enabled = component.Enabled;
            map[component] = fresh;
        }

        for (var i = 0; i < source.Transform.ChildCount; i++)
        {
            var child = CloneTree(source.Transform.GetChild(i).GameObject, map);
            child.Transform.SetParent(copy.Transform, worldPositionStays: false);
        }

        return copy;
    }

    private static void CollectComponents(GameObject gameObject, List<Component> into)
    {
        // Parents come before children and components keep their list order, which sets the order
        // of the creation steps.
        into.AddRange(gameObject.Components);
        for (var i = 0; i < gameObject.Transform.ChildCount; i++)
        {
            CollectComponents(gameObject.Transform.GetChild(i).GameObject, into);
        }
    }

    /// <summary>Copies every editor-set field of <paramref name="source"/> onto <paramref name="target"/>, a component of the same type.</summary>
    public static void CopyEditorFields(object source, object target, Dictionary<object, object> map)
    {
        foreach (var copy in ObjectTypes.EditorFieldCopiers(source.GetType()))
        {
            copy(source, target, map);
        }
    }

    /// <summary>A scene object, transform or component: its copy when it is inside the cloned tree, else itself.</summary>
    public static T? Remap<T>(T? value, Dictionary<object, object> map)
        where T : class =>
        value is not null && map.TryGetValue(value, out var inside) ? (T)inside : value;

    /// <summary>The value a copy gets for <paramref name="value"/>, by what the value is at run time.</summary>
    public static T Copy<T>(T value, Dictionary<object, object> map) => (T)CopyValue(value, map)!;

    /// <summary>
    /// Strings, values and anything that is no record are kept; scene objects are remapped; arrays and
    /// lists are copied item by item; records are copied deeply, each once per copy.
    /// </summary>
    public static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case GameObject or Transform or Component:
                return map.TryGetValue(value, out var inside) ? inside : value;
            case object?[] items:
            {
                // Arrays of a reference type, through array covariance; each item keeps its type.
                var copy = (object?[])items.Clone();
                for (var i = 0; i < copy.Length; i++)
                {
                    copy[i] = CopyValue(copy[i], map);
                }

                return copy;
            }

            case Array array:
                // Arrays of values are copied by assignment, item by item.
                return array.Clone();
        }

        var type = value.GetType();
        if (type.IsValueType)
        {
            return value;
        }

        if (ObjectTypes.TryCopyList(value, map, out var list))
        {
            return list;
        }

        if (ObjectTypes.IsRecord(type) || type == typeof(object))
        {
            if (map.TryGetValue(value, out var already))
            {
                return already;
            }

            // A bare object (a token some field holds) gets a token of its own, as a record with no fields.
            return type == typeof(object) ? map[value] = new object() : ObjectTypes.CopyRecord(value, map);
        }

        // Anything else (assets, clips, configurations, delegates) is shared.
        return value;
    }
}
