/*
 * Checks the composite key that KelTextSource uses: how lists of parts convert to a key and back,
 * when two keys are equal and how a key is written in log lines.
 */
using CookieCarver.Game.Localization;

namespace CookieCarver.Game.Tests.Localization;

public sealed class TextKeyTests
{
    private static readonly KelTextSource.Key.EqualityComparer Comparer = KelTextSource.Key.EqualityComparer.Instance;

    [Theory]
    [InlineData(new[] { "a", "b" }, new[] { "a", "b" }, true)]
    [InlineData(new[] { "a" }, new[] { "A" }, false)]
    [InlineData(new[] { "a", "b" }, new[] { "a" }, false)]
    [InlineData(new[] { "a", "b" }, new[] { "b", "a" }, false)]
    [InlineData(new[] { "a", "" }, new[] { "a" }, false)]
    public void Keys_are_equal_part_by_part_and_case_sensitive(string[] left, string[] right, bool equal)
    {
        // The assignment runs the implicit conversion from a list of strings to a key.
        KelTextSource.Key x = left.ToList();
        KelTextSource.Key y = right.ToList();

        Assert.Equal(equal, Comparer.Equals(x, y));
        if (equal)
        {
            // Equal keys must have equal hash codes, or a hash table would not find an entry
            // again. Unequal keys may share one, so that case is not checked.
            Assert.Equal(Comparer.GetHashCode(x), Comparer.GetHashCode(y));
        }
    }

    [Fact]
    public void Key_without_a_list_equals_nothing_not_even_itself()
    {
        // The cast picks the constructor that takes the parts, with null in place of a list; such
        // a key differs from an empty list.
        var empty = new KelTextSource.Key((IEnumerable<string>?)null);

        Assert.False(Comparer.Equals(empty, empty));
        Assert.False(Comparer.Equals(empty, "a"));
        Assert.Equal(string.Empty, empty.ToString());
    }

    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "a" }, "[a]")]
    [InlineData(new[] { "a", "b", "c" }, "[a], b, c")]
    public void Text_form_brackets_the_first_part(string[] parts, string expected)
    {
        KelTextSource.Key key = parts.ToList();

        Assert.Equal(expected, key.ToString());
    }

    [Fact]
    public void Key_copies_its_parts()
    {
        var parts = new List<string> { "a", "b" };
        KelTextSource.Key key = parts;
        // Changes the caller's list after the conversion; the key must still hold "a".
        parts[0] = "changed";

        List<string>? back = key;
        Assert.Equal(["a", "b"], back);
    }
}
