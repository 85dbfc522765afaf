/*
 * Describes a block of grid cells by its lowest and highest cell on each axis.
 */
namespace CookieCarver.Engine.Physics;

/// <summary>An inclusive block of grid cells.</summary>
internal readonly record struct CellSpan(int MinX, int MinY, int MinZ, int MaxX, int MaxY, int MaxZ)
{
    /// <summary>
    /// Both ends count: 2 to 4 is three cells.
    /// </summary>
    public long Count => ((long)(MaxX - MinX + 1)) * (MaxY - MinY + 1) * (MaxZ - MinZ + 1);

    public bool Contains(int x, int y, int z) =>
        x >= MinX && x <= MaxX && y >= MinY && y <= MaxY && z >= MinZ && z <= MaxZ;
}
