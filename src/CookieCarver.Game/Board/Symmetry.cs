using System.Numerics;

namespace CookieCarver.Game.Board;

/// <summary>How the board repeats what the player draws, live, about the cookie's middle.</summary>
public enum Symmetry
{
    None = 0,

    /// <summary>Mirrored across the upright line through the middle.</summary>
    LeftRight = 1,

    /// <summary>Mirrored across both the upright and the level line: four copies.</summary>
    FourWay = 2,

    /// <summary>Six copies turned evenly about the middle.</summary>
    Radial6 = 3,

    /// <summary>Eight copies turned evenly about the middle.</summary>
    Radial8 = 4,
}

/// <summary>The copies a symmetry makes of each point.</summary>
public static class SymmetryCopies
{
    /// <summary>How many copies of a point the symmetry makes, the point itself included.</summary>
    public static int Count(Symmetry symmetry) => symmetry switch
    {
        Symmetry.LeftRight => 2,
        Symmetry.FourWay => 4,
        Symmetry.Radial6 => 6,
        Symmetry.Radial8 => 8,
        _ => 1,
    };

    /// <summary>The <paramref name="index"/>th copy of <paramref name="point"/> (copy 0 is the point itself).</summary>
    public static Vector2 Apply(Symmetry symmetry, int index, Vector2 point)
    {
        switch (symmetry)
        {
            case Symmetry.LeftRight:
                return index == 0 ? point : new Vector2(-point.X, point.Y);
            case Symmetry.FourWay:
                return new Vector2((index & 1) == 0 ? point.X : -point.X, (index & 2) == 0 ? point.Y : -point.Y);
            case Symmetry.Radial6:
            case Symmetry.Radial8:
                var (sin, cos) = MathF.SinCos(MathF.Tau * index / Count(symmetry));
                return new Vector2((point.X * cos) - (point.Y * sin), (point.X * sin) + (point.Y * cos));
            default:
                return point;
        }
    }
}
