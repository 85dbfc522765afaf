namespace CookieCarver.Engine.UI;

/// <summary>
/// A picture the game paints itself, pixel by pixel, filling its rectangle: one RGBA word a pixel (red in
/// the low byte), row 0 at the top. Whoever changes <see cref="Pixels"/> calls <see cref="Changed"/>, and the
/// window sends the picture again before it next draws it. Tinted by the colour and the opacity as an image is.
/// </summary>
public sealed class PixelImage : Graphic
{
    private uint[] _pixels = [];

    public PixelImage()
        : base(raycastTarget: false)
    {
    }

    public int PixelWidth { get; private set; }

    public int PixelHeight { get; private set; }

    /// <summary>The pixels; change them in place and call <see cref="Changed"/>.</summary>
    public uint[] Pixels => _pixels;

    /// <summary>Grows by one with every change, so the window knows when to send the picture again.</summary>
    public int Version { get; private set; }

    /// <summary>Drawn smoothed when larger than its pixels (else each pixel a sharp square).</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>A blank picture of the given size (clear everywhere).</summary>
    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        PixelWidth = width;
        PixelHeight = height;
        _pixels = new uint[width * height];
        Version++;
    }

    /// <summary>Takes a whole picture of the same size in place of the one shown.</summary>
    public void SetPixels(ReadOnlySpan<uint> pixels)
    {
        if (pixels.Length != _pixels.Length)
        {
            throw new ArgumentException($"A picture of {pixels.Length} pixels for one of {_pixels.Length}.", nameof(pixels));
        }

        pixels.CopyTo(_pixels);
        Version++;
    }

    public void Changed() => Version++;
}
