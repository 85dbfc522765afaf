namespace CookieCarver.Desktop.Rendering;

/// <summary>
/// The two GL calls a frame needs to draw over a copied picture: clearing the depth alone (the picture already
/// holds the colours) and drawing depth without colours. Looked up as the flush is; <see cref="Available"/> is false
/// where the GL library lacks them.
/// </summary>
internal static unsafe class GlDepth
{
    private const uint DepthBufferBit = 0x100;

    private static readonly delegate* unmanaged<uint, void> Clear = (delegate* unmanaged<uint, void>)GlLibrary.Find("glClear");

    private static readonly delegate* unmanaged<byte, byte, byte, byte, void> ColourMask =
        (delegate* unmanaged<byte, byte, byte, byte, void>)GlLibrary.Find("glColorMask");

    public static bool Available => Clear != null && ColourMask != null;

    /// <summary>Clears the depth of what is drawn into, leaving its colours.</summary>
    public static void ClearDepth() => Clear(DepthBufferBit);

    /// <summary>Whether drawing writes colours (true) or only depth (false).</summary>
    public static void WriteColours(bool on)
    {
        var value = on ? (byte)1 : (byte)0;
        ColourMask(value, value, value, value);
    }
}
