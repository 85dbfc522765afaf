/*
 * Builds a live copy of an object tree in two passes. The first makes all objects and components
 * and pairs each original with its copy in one map; the second copies the marked fields, using
 * that map to point references inside the tree at the copies. The copy counts as a template
 * meanwhile, so no lifecycle step runs. It then turns live, joins the scene's roots or the given
 * parent, and its components are registered, created and enabled, in that order.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace CookieCarver.Engine.Objects;

/// <summary>
/// Instantiates templates: clones the object tree, creates each component anew (constructor defaults
/// apply), then copies the fields marked <see cref="EditorFieldAttribute"/>. References to objects,
/// transforms or components inside the cloned tree are remapped to their copies; references outside it
/// (assets, scene objects) are kept; plain [Serializable] records are copied deeply.
/// </summary>
public static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> EditorFields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RecordFields = new();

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
            // A destroyed component can stay listed until the end of the frame. It gets no copy
            // and no map entry, so a field that refers to it keeps the original reference.
            if (component.IsDestroyed)
            {
                continue;
            }

            var fresh = (Component)(Activator.CreateInstance(component.GetType())
                ?? throw new InvalidOperationException($"Cannot create a {component.GetType().Name}."));
            // Attaching comes before setting Enabled, whose setter calls into the owning object.
            // That call does nothing while the copy is a template.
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

    /// <summary>Copies every editor-set field of <paramref name="source"/> onto <paramref name="target"/>.</summary>
    public static void CopyEditorFields(object source, object target, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(source.GetType(), EditorFields, editorOnly: true))
        {
            field.SetValue(target, CopyValue(field.GetValue(source), map));
        }
    }

    internal static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case GameObject or Transform or Component:
                return map.TryGetValue(value, out var inside) ? inside : value;
            // Elements are copied one by one, so an array holding a child of the tree and an
            // outside object becomes a new array with the child's copy and the same outside
            // object.
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    copy.SetValue(CopyValue(array.GetValue(i), map), i);
                }

                return copy;
            }
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
        {
            return value;
        }

        // Matches List itself, not classes derived from it.
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list)
            {
                copy.Add(CopyValue(item, map));
            }

            return copy;
        }

        if (IsRecord(type) && value is not Delegate)
        {
            // A record reached through two fields is copied once, so both copied fields share the
            // one copy.
            if (map.TryGetValue(value, out var already))
            {
                return already;
            }

            // No constructor runs; the loop below fills the fields instead.
            var record = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
            // Entered before its fields are copied: if A refers to B and B back to A, the second
            // visit finds A's copy instead of recursing without end.
            map[value] = record;
            foreach (var field in FieldsOf(type, RecordFields, editorOnly: false))
            {
                field.SetValue(record, CopyValue(field.GetValue(value), map));
            }

            return record;
        }

        // Value types are copied by assignment; anything else (assets, clips, configurations) is shared.
        return value;
    }

    /// <summary>Plain data records are classes marked [Serializable]; everything else is shared by reference.</summary>
    private static bool IsRecord(Type type) =>
        !type.IsValueType && type.IsDefined(typeof(SerializableAttribute), inherit: false);

    /// <summary>
    /// The cache is keyed by type alone, so each value of editorOnly needs its own dictionary.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type, ConcurrentDictionary<Type, FieldInfo[]> cache, bool editorOnly) =>
        cache.GetOrAdd(type, t =>
        {
            var fields = new List<FieldInfo>();
            // Walks up the base classes because reflection does not return their private fields
            // from the derived type. Stopping at Component keeps its owner and lifecycle flags
            // from being copied.
            for (var current = t; current is not null && current != typeof(object) && current != typeof(Component); current = current.BaseType)
            {
                foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsInitOnly && !editorOnly)
                    {
                        fields.Add(field);
                        continue;
                    }

                    if (!editorOnly || field.IsDefined(typeof(EditorFieldAttribute), inherit: true))
                    {
                        fields.Add(field);
                    }
                }
            }

            return fields.ToArray();
        });
}
