using System.Collections;
using System.Collections.Concurrent;
using System.ComponentModel;

namespace CookieCarver.Engine.Objects;

/// <summary>The per-frame steps a component type overrides, so the frame visits only those with work.</summary>
[Flags]
public enum LifecycleSteps
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
}

/// <summary>
/// The engine's table of component and record types: how to make each one, which per-frame steps it has
/// and how to copy the fields the cloner copies. The table is written by the CookieCarver.Generators
/// source generator into every assembly that declares such types and filled when that assembly loads,
/// so nothing here looks a type up by reflection and a trimmed, ahead-of-time compiled program finds
/// exactly what the JIT one does. Game code never calls it.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class ObjectTypes
{
    /// <summary>Copies the fields one class declares from a source onto a target of the same type.</summary>
    public delegate void FieldCopier(object source, object target, Dictionary<object, object> map);

    private sealed record ComponentType(Func<Component>? Create, FieldCopier? CopyFields, LifecycleSteps Steps);

    private sealed record RecordType(Func<object>? Create, FieldCopier? CopyFields, bool IsRecord);

    private static readonly ConcurrentDictionary<Type, ComponentType> Components = new();
    private static readonly ConcurrentDictionary<Type, RecordType> Records = new();
    private static readonly ConcurrentDictionary<Type, Func<IList, Dictionary<object, object>, IList>> Lists = new();

    // Each type's copiers from itself up to its first base, composed once.
    private static readonly ConcurrentDictionary<Type, FieldCopier[]> ComponentChains = new();
    private static readonly ConcurrentDictionary<Type, FieldCopier[]> RecordChains = new();

    public static void AddComponent(Type type, Func<Component>? create, FieldCopier? copyFields, LifecycleSteps steps) =>
        Components[type] = new ComponentType(create, copyFields, steps);

    /// <summary>A [Serializable] class: copies of it are deep ones, made empty and then given every field.</summary>
    public static void AddRecord(Type type, Func<object>? create, FieldCopier? copyFields) =>
        Records[type] = new RecordType(create, copyFields, IsRecord: true);

    /// <summary>A plain class a record derives from: its fields are copied with the record.</summary>
    public static void AddRecordBase(Type type, FieldCopier? copyFields) =>
        Records.TryAdd(type, new RecordType(null, copyFields, IsRecord: false));

    /// <summary>A list type some copied field holds, so a list met at run time is copied item by item.</summary>
    public static void AddList<T>() =>
        Lists.TryAdd(typeof(List<T>), static (list, map) =>
        {
            var source = (List<T>)list;
            if (typeof(T).IsValueType || typeof(T) == typeof(string))
            {
                return new List<T>(source);
            }

            var copy = new List<T>(source.Count);
            foreach (var item in source)
            {
                copy.Add(ObjectCloner.Copy(item, map));
            }

            return copy;
        });

    internal static LifecycleSteps StepsOf(Type type) => FindComponent(type).Steps;

    internal static Component Create(Type type) =>
        FindComponent(type).Create?.Invoke() ?? throw new InvalidOperationException($"Cannot create a {type.Name}: it has no parameterless constructor.");

    /// <summary>The editor-field copiers of the type and every component class it derives from.</summary>
    internal static FieldCopier[] EditorFieldCopiers(Type type) => ComponentChains.GetOrAdd(type, static t =>
    {
        var copiers = new List<FieldCopier>();
        for (var current = t; current is not null && current != typeof(Component) && current != typeof(object); current = current.BaseType)
        {
            if (FindComponent(current).CopyFields is { } copy)
            {
                copiers.Add(copy);
            }
        }

        return copiers.ToArray();
    });

    internal static bool IsRecord(Type type) => Records.TryGetValue(type, out var record) && record.IsRecord;

    /// <summary>A deep copy of a record: an empty one of its type, entered in the map, then every field copied.</summary>
    internal static object CopyRecord(object value, Dictionary<object, object> map)
    {
        var type = value.GetType();
        var record = Records[type].Create?.Invoke() ?? throw new InvalidOperationException($"Cannot copy a {type.Name}.");
        map[value] = record;
        foreach (var copy in RecordChains.GetOrAdd(type, RecordChain))
        {
            copy(value, record, map);
        }

        return record;
    }

    internal static bool TryCopyList(object value, Dictionary<object, object> map, out object copy)
    {
        if (value is IList list && Lists.TryGetValue(value.GetType(), out var copier))
        {
            copy = copier(list, map);
            return true;
        }

        copy = value;
        return false;
    }

    private static FieldCopier[] RecordChain(Type type)
    {
        var copiers = new List<FieldCopier>();
        for (var current = type; current is not null && current != typeof(object); current = current.BaseType)
        {
            if (!Records.TryGetValue(current, out var entry))
            {
                throw Unknown(current);
            }

            if (entry.CopyFields is { } copy)
            {
                copiers.Add(copy);
            }
        }

        return copiers.ToArray();
    }

    private static ComponentType FindComponent(Type type)
    {
        if (Components.TryGetValue(type, out var entry)
            || (type.IsGenericType && Components.TryGetValue(type.GetGenericTypeDefinition(), out entry)))
        {
            return entry;
        }

        throw Unknown(type);
    }

    private static InvalidOperationException Unknown(Type type) => new(
        $"{type.FullName} is missing from the engine's type table: the project that declares it needs the "
        + "CookieCarver.Generators analyzer (the repository's Directory.Build.props gives it to every project).");
}
