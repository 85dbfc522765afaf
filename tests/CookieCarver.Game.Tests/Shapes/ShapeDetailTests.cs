/*
 * Checks ShapeDetail.DistanceTransform, which works in place, against a brute-force search over
 * the zeros for each cell. The zeros are placed from a fixed seed, so a failure repeats.
 */
using CookieCarver.Game.Shapes;

namespace CookieCarver.Game.Tests.Shapes;

/// <summary>The distances the thin check rests on.</summary>
public sealed class ShapeDetailTests
{
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 40)]
    [InlineData(3, 0)]
    public void Every_cell_gets_its_squared_distance_to_the_nearest_zero(int seed, int zeros)
    {
        const int n = ShapeDetail.GridSize;
        var random = new Random(seed);
        var grid = new float[n * n];
        // Cells start at Far and zeros are set to 0. With no zeros at all, the whole grid must
        // still hold Far afterwards.
        Array.Fill(grid, ShapeDetail.Far);
        var at = new List<(int Row, int Column)>();
        for (var i = 0; i < zeros; i++)
        {
            // Some share a row or a column, as the edges of a shape do.
            var row = i % 4 == 1 && at.Count > 0 ? at[^1].Row : random.Next(n);
            var column = i % 4 == 2 && at.Count > 0 ? at[^1].Column : random.Next(n);
            grid[(row * n) + column] = 0f;
            at.Add((row, column));
        }

        ShapeDetail.DistanceTransform(grid);

        var wrong = 0;
        for (var row = 0; row < n; row++)
        {
            for (var column = 0; column < n; column++)
            {
                var expected = ShapeDetail.Far;
                foreach (var (r, c) in at)
                {
                    expected = MathF.Min(expected, ((row - r) * (row - r)) + ((column - c) * (column - c)));
                }

                // Exact comparison works because squared cell distances are whole numbers, which a
                // float holds exactly up to 2^24.
                wrong += grid[(row * n) + column] == expected ? 0 : 1;
            }
        }

        Assert.Equal(0, wrong);
    }
}
