using System;
using System.Collections;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace CookieCarver.Generators;

/// <summary>How a copied field's value is carried over to the copy.</summary>
internal enum CopyKind
{
    /// <summary>Values, strings, delegates and sealed classes that are no records: the same value.</summary>
    Assign,

    /// <summary>Scene objects, transforms and components: their copy when they are inside the cloned tree.</summary>
    Remap,

    /// <summary>Anything else: decided by the value's own type at run time (arrays, lists, records, open classes).</summary>
    Dynamic,
}

/// <summary>What an entry of the type table stands for.</summary>
internal enum EntryKind
{
    Component,
    Record,

    /// <summary>A plain class a record derives from: its fields are copied with the record, but it is no record itself.</summary>
    RecordBase,
}

/// <summary>One field the copier writes; <see cref="Direct"/> when the generated code can name it, else it goes through an accessor.</summary>
internal sealed record FieldModel(string Name, string Type, bool Direct, CopyKind Kind);

/// <summary>Where a problem was found, kept as plain values so the pipeline can compare models between runs.</summary>
internal sealed record Problem(DiagnosticDescriptor Descriptor, string? File, TextSpan Span, LinePositionSpan Lines, EquatableArray<string> Arguments)
{
    public Diagnostic ToDiagnostic() => Diagnostic.Create(
        Descriptor,
        File is null ? Location.None : Location.Create(File, Span, Lines),
        Arguments.ToArray<object>());

    public static Problem At(DiagnosticDescriptor descriptor, ISymbol symbol, params string[] arguments)
    {
        var location = symbol.Locations.FirstOrDefault(l => l.IsInSource);
        return location is null
            ? new Problem(descriptor, null, default, default, new EquatableArray<string>(arguments))
            : new Problem(descriptor, location.SourceTree!.FilePath, location.SourceSpan, location.GetLineSpan().Span, new EquatableArray<string>(arguments));
    }
}

/// <summary>
/// One entry of the type table: a component (how to make it, its steps, its editor fields) or a record,
/// or the plain base class of a record (its fields only).
/// </summary>
internal sealed record TypeEntry(
    string Key,
    string TypeOf,
    string Display,
    EntryKind Kind,
    string? Create,
    int Steps,
    EquatableArray<FieldModel> Fields);

/// <summary>What one class declaration contributes: its entries (the class, and for a record its plain bases), lists met in its fields, and problems.</summary>
internal sealed record DeclarationModel(
    EquatableArray<TypeEntry> Entries,
    EquatableArray<string> Lists,
    EquatableArray<Problem> Problems);

/// <summary>An immutable array compared by its items, so generator models cache between runs.</summary>
internal readonly struct EquatableArray<T> : IEquatable<EquatableArray<T>>, IEnumerable<T>
{
    private readonly T[]? _items;

    public EquatableArray(IEnumerable<T> items) => _items = items.ToArray();

    public int Count => _items?.Length ?? 0;

    public bool Equals(EquatableArray<T> other) =>
        (_items ?? Array.Empty<T>()).SequenceEqual(other._items ?? Array.Empty<T>());

    public override bool Equals(object? obj) => obj is EquatableArray<T> other && Equals(other);

    public override int GetHashCode()
    {
        var hash = 17;
        foreach (var item in _items ?? Array.Empty<T>())
        {
            hash = (hash * 31) + (item?.GetHashCode() ?? 0);
        }

        return hash;
    }

    public TOut[] ToArray<TOut>() => (_items ?? Array.Empty<T>()).Cast<TOut>().ToArray();

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)(_items ?? Array.Empty<T>())).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public static EquatableArray<T> Empty => new(ImmutableArray<T>.Empty);
}

