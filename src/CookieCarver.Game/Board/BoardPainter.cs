using System.Numerics;
using CookieCarver.Game.Content;

namespace CookieCarver.Game.Board;

/// <summary>The drawing as the board shows it: one RGBA word a cell, the shape light with a darker rim, thin parts red, a lasso's path dotted.</summary>
public static class BoardPainter
{
    private static readonly uint Fill = BoardPreview.Pack(PieceStyle.Shape);
    private static readonly uint Rim = BoardPreview.Pack(PieceStyle.ShapeRim);
    private static readonly uint Thin = BoardPreview.ThinColour;
    private static readonly uint ThinRim = BoardPreview.Pack(new Engine.Rendering.Color(180, 30, 45, 255));
    private static readonly uint Path = BoardPreview.Pack(new Engine.Rendering.Color(59, 33, 20, 230));

    /// <param name="thin">Cells to show as too thin (the board's verdict); none shows none.</param>
    /// <param name="lasso">A lasso being drawn, in cookie units; none when no lasso is down.</param>
    /// <param name="pixels">The picture, <see cref="CoverageGrid.Size"/> square, row 0 at the top.</param>
    public static void Paint(CoverageGrid grid, bool[]? thin, IReadOnlyList<Vector2>? lasso, uint[] pixels)
    {
        const int n = CoverageGrid.Size;
        for (var row = 0; row < n; row++)
        {
            for (var column = 0; column < n; column++)
            {
                var i = (row * n) + column;
                if (!grid[column, row])
                {
                    pixels[i] = 0;
                    continue;
                }

                var edge = !grid[column - 1, row] || !grid[column + 1, row] || !grid[column, row - 1] || !grid[column, row + 1];
                var isThin = thin is not null && thin[i];
                pixels[i] = isThin ? (edge ? ThinRim : Thin) : edge ? Rim : Fill;
            }
        }

        if (lasso is null)
        {
            return;
        }

        // The lasso's path so far, and the line that will close it, as a dotted trail.
        for (var k = 0; k < lasso.Count; k++)
        {
            var from = lasso[k];
            var to = lasso[(k + 1) % lasso.Count];
            var steps = Math.Max(1, (int)(Vector2.Distance(from, to) / CoverageGrid.Cell));
            for (var s = 0; s < steps; s++)
            {
                if (k == lasso.Count - 1 && (s / 3) % 2 == 1)
                {
                    continue;
                }

                var cell = CoverageGrid.CellAt(Vector2.Lerp(from, to, s / (float)steps));
                var x = (int)cell.X;
                var y = (int)cell.Y;
                for (var dy = 0; dy <= 1; dy++)
                {
                    for (var dx = 0; dx <= 1; dx++)
                    {
                        if ((uint)(x + dx) < n && (uint)(y + dy) < n)
                        {
                            pixels[((y + dy) * n) + x + dx] = Path;
                        }
                    }
                }
            }
        }
    }
}
