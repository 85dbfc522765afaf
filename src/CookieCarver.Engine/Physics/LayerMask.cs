/*
 * Packs layer numbers into 32 bits; With and Without return a changed copy, and all the building
 * methods check their layers through Bit.
 */
namespace CookieCarver.Engine.Physics;

/// <summary>A set of object layers (0 to 31), one bit each; used to pick what a ray or a trigger may touch.</summary>
public readonly record struct LayerMask(uint Bits)
{
    public const int LayerCount = 32;

    public static LayerMask Everything => new(uint.MaxValue);

    public static LayerMask Nothing => new(0u);

    public static LayerMask Of(params int[] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        var bits = 0u;
        foreach (var layer in layers)
        {
            // Repeated layers set the same bit again; no layers at all gives Nothing.
            bits |= Bit(layer);
        }

        return new LayerMask(bits);
    }

    /// <summary>
    /// The cast turns -1 into a huge number, so one comparison rejects both ends; such layers give
    /// false, while Bit throws.
    /// </summary>
    public bool Contains(int layer) => (uint)layer < LayerCount && (Bits & (1u << layer)) != 0;

    public LayerMask With(int layer) => new(Bits | Bit(layer));

    public LayerMask Without(int layer) => new(Bits & ~Bit(layer));

    public override string ToString() => $"LayerMask(0x{Bits:x8})";

    private static uint Bit(int layer) => (uint)layer < LayerCount
        ? 1u << layer
        : throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
}
