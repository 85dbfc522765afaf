using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace CookieCarver.Game.Util;

/// <summary>Sequence and string helpers.</summary>
public static partial class Extensions
{
    /// <summary>Walks the sequence once, calling <paramref name="action"/> on every element in order.</summary>
    public static void Each<T>(this IEnumerable<T> ienum, Action<T>? action = null)
    {
        ArgumentNullException.ThrowIfNull(ienum);
        foreach (var item in ienum)
        {
            action?.Invoke(item);
        }
    }

    /// <summary>Each element with its zero-based position, produced as the sequence is walked.</summary>
    public static IEnumerable<IndexerPair<T>> Enumerated<T>(this IEnumerable<T> ienum)
    {
        ArgumentNullException.ThrowIfNull(ienum);
        return EnumeratedIterator(ienum);
    }

    /// <summary>0, 1, 2, … one per element, produced as the sequence is walked.</summary>
    public static IEnumerable<int> GetIndexes(this IEnumerable ienum)
    {
        ArgumentNullException.ThrowIfNull(ienum);
        return IndexesIterator(ienum);
    }

    /// <summary>A shuffled copy of <paramref name="list"/>; the list itself is left as it is.</summary>
    public static List<T> Shuffle<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var copy = new List<T>(list);
        var random = new Random(Environment.TickCount);
        int n = copy.Count;
        while (n > 1)
        {
            int k = random.Next(n);
            n--;
            (copy[k], copy[n]) = (copy[n], copy[k]);
        }

        return copy;
    }

    /// <summary>
    /// Turns every backslash-n typed into a text table into a real line break.
    /// A null or empty string comes back unchanged.
    /// </summary>
    [return: NotNullIfNotNull(nameof(str))]
    public static string? ParceOnNewLine(this string? str)
    {
        if (string.IsNullOrEmpty(str))
        {
            return str;
        }

        return str.Replace("\\n", Environment.NewLine, StringComparison.Ordinal);
    }

    /// <summary>The string in lower case with its first character in upper case.</summary>
    public static string ToLowerFirstUp(this string str)
    {
        ArgumentException.ThrowIfNullOrEmpty(str);

        // Invariant rules: the result must not depend on the device's culture (a Turkish "I" stays "i").
        var lower = str.ToLower(CultureInfo.InvariantCulture);
        return char.ToUpper(lower[0], CultureInfo.InvariantCulture) + lower[1..];
    }

    private static IEnumerable<IndexerPair<T>> EnumeratedIterator<T>(IEnumerable<T> ienum)
    {
        int index = 0;
        foreach (var item in ienum)
        {
            yield return new IndexerPair<T>(item, index);
            index++;
        }
    }

    private static IEnumerable<int> IndexesIterator(IEnumerable ienum)
    {
        int index = 0;
        foreach (var _ in ienum)
        {
            yield return index;
            index++;
        }
    }
}
