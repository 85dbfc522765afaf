/*
 * Covers the sequence and string extension methods. The sequence tests rely on two iterators: one
 * counts how often it is started and read, and one never ends, so an eager implementation would
 * hang instead of returning. The string tests pin down line-break conversion and capitalization,
 * including culture, null and empty input.
 */
using System.Collections;
using System.Globalization;
using CookieCarver.Game.Util;

namespace CookieCarver.Game.Tests.Util;

public class ExtensionsTests
{
    [Fact]
    public void Each_calls_the_action_on_every_element_in_order()
    {
        var seen = new List<string>();

        new[] { "a", "b", "c" }.Each(seen.Add);

        Assert.Equal(new[] { "a", "b", "c" }, seen);
    }

    [Fact]
    public void Each_without_an_action_still_walks_the_sequence_once()
    {
        int starts = 0;
        int produced = 0;
        // The counters sit inside the iterator body, so they change only on enumeration: a
        // sequence never read leaves starts at 0, and one read twice makes it 2.
        IEnumerable<int> Counted()
        {
            starts++;
            for (int i = 0; i < 3; i++)
            {
                produced++;
                yield return i;
            }
        }

        Counted().Each();

        Assert.Equal(1, starts);
        Assert.Equal(3, produced);
    }

    [Fact]
    public void Enumerated_pairs_elements_with_their_positions_lazily()
    {
        var pairs = Endless().Enumerated().Take(3).ToList();

        Assert.Equal(new[] { "x0", "x1", "x2" }, pairs.Select(p => p.item));
        Assert.Equal(new[] { 0, 1, 2 }, pairs.Select(p => p.index));
    }

    [Fact]
    public void GetIndexes_counts_the_elements_of_any_sequence_lazily()
    {
        // A non-generic list with mixed types and a null shows that elements are counted without
        // being inspected.
        Assert.Equal(new[] { 0, 1, 2 }, new ArrayList { "a", 2, null }.GetIndexes());
        Assert.Equal(new[] { 0, 1 }, ((IEnumerable)Endless()).GetIndexes().Take(2));
        Assert.Empty(new ArrayList().GetIndexes());
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 7 })]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 })]
    public void Shuffle_returns_a_new_permutation_and_leaves_the_argument_alone(int[] items)
    {
        var list = items.ToList();

        var shuffled = list.Shuffle();

        Assert.NotSame(list, shuffled);
        Assert.Equal(items, list);
        // Compares sorted contents only, because a correct shuffle may happen to return the
        // original order.
        Assert.Equal(items.Order(), shuffled.Order());
    }

    /// <summary>
    /// "\\n" here is a typed backslash followed by n, not a line break. The bar stands for
    /// Environment.NewLine, which is not a constant and so cannot appear in an attribute. Other
    /// backslash pairs must stay as they are.
    /// </summary>
    [Theory]
    [InlineData("a\\nb", "a|b")]
    [InlineData("\\n\\n", "||")]
    [InlineData("line\\n", "line|")]
    [InlineData("no break", "no break")]
    [InlineData("a\\b\\tn", "a\\b\\tn")]
    public void ParceOnNewLine_turns_typed_backslash_n_into_line_breaks(string text, string expected) =>
        Assert.Equal(expected.Replace("|", Environment.NewLine, StringComparison.Ordinal), text.ParceOnNewLine());

    /// <summary>
    /// Assert.Same compares references, so an empty string has to come back as the same object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void ParceOnNewLine_returns_null_or_empty_unchanged(string? text) =>
        Assert.Same(text, text.ParceOnNewLine());

    [Theory]
    [InlineData("HELLO wORLD", "Hello world")]
    [InlineData("a", "A")]
    [InlineData("1ABC", "1abc")]
    [InlineData("ПРИВЕТ МИР", "Привет мир")]
    public void ToLowerFirstUp_lowers_all_then_raises_the_first(string text, string expected) =>
        Assert.Equal(expected, text.ToLowerFirstUp());

    [Fact]
    public void ToLowerFirstUp_does_not_depend_on_the_device_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Turkish rules lower "I" to a dotless i, so a culture-dependent conversion would not
            // give "Time".
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
            Assert.Equal("Time", "TIME".ToLowerFirstUp());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Assert.Throws accepts this exact type only; a derived exception such as
    /// ArgumentOutOfRangeException would fail.
    /// </summary>
    [Fact]
    public void ToLowerFirstUp_refuses_an_empty_string() =>
        Assert.Throws<ArgumentException>(() => string.Empty.ToLowerFirstUp());

    private static IEnumerable<string> Endless()
    {
        for (int i = 0; ; i++)
        {
            yield return "x" + i;
        }
    }
}
