/*
 * Checks how Silhouette turns pixels or an encoded picture into a cookie shape. FromPixels takes
 * raw RGBA and Decode takes file bytes; both give a silhouette whose pixel count and choice of
 * opacity or darkness are tested, and ToShape then fits it into the cookie, where points are
 * probed. The refusal tests expect a CookieRefusedException and check its reason, some of them its
 * wording too. Halves paints the simple two-tone pictures, and PngHeader makes a file that stops
 * before any pixel data.
 */
using System.Numerics;
using CookieCarver.Game.Shapes;

namespace CookieCarver.Game.Tests.Shapes;

/// <summary>Pictures into shapes: opacity or darkness against a threshold, fitted the right way up.</summary>
public sealed class SilhouetteTests
{
    private static readonly (byte, byte, byte, byte) White = (255, 255, 255, 255);
    private static readonly (byte, byte, byte, byte) Black = (0, 0, 0, 255);
    /// <summary>
    /// Its colour is black, so a cut by darkness would take it for shape. The cases with it pass
    /// only if opacity decides.
    /// </summary>
    private static readonly (byte, byte, byte, byte) Clear = (0, 0, 0, 0);

    /// <summary>An 8 × 8 picture whose left half is <paramref name="shape"/> and right half <paramref name="ground"/>.</summary>
    private static Silhouette Halves((byte, byte, byte, byte) shape, (byte, byte, byte, byte) ground, float threshold = Silhouette.DefaultThreshold, bool invert = false) =>
        Silhouette.FromPixels(8, 8, Pictures.Rgba(8, 8, (x, _) => x < 4 ? shape : ground), threshold, invert);

    /// <summary>
    /// Columns after the two colours are the threshold, invert, the expected pixel count and
    /// whether opacity decided. The count is 32 throughout, four columns of eight rows, so taking
    /// both halves or neither fails. Darkness is 1 - grey / 255: grey 128 gives 0.498, past 0.4,
    /// while grey 140 gives 0.451, short of 0.5 and therefore ground. For opacity, 100 / 255 is
    /// 0.39, past 0.3.
    /// </summary>
    public static TheoryData<string, (byte, byte, byte, byte), (byte, byte, byte, byte), float, bool, int, bool> Thresholds => new()
    {
        { "black on white", Black, White, 0.5f, false, 32, false },
        { "mid grey at a low threshold", (128, 128, 128, 255), White, 0.4f, false, 32, false },
        { "opaque on see-through", (255, 255, 255, 255), Clear, 0.5f, false, 32, true },
        { "half see-through at a low threshold", (0, 0, 0, 100), Clear, 0.3f, false, 32, true },
        { "white on black, inverted", White, Black, 0.5f, true, 32, false },
        { "black on mid grey", Black, (140, 140, 140, 255), 0.5f, false, 32, false },
        { "dark grey on light grey at a high threshold", (40, 40, 40, 255), (200, 200, 200, 255), 0.8f, false, 32, false },
    };

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void The_threshold_decides_which_pixels_are_the_shape(string what, (byte, byte, byte, byte) shape, (byte, byte, byte, byte) ground, float threshold, bool invert, int pixels, bool byOpacity)
    {
        var silhouette = Halves(shape, ground, threshold, invert);

        Assert.True(pixels == silhouette.PixelCount, $"{what}: {silhouette.PixelCount} pixels");
        Assert.Equal(byOpacity, silhouette.ByOpacity);
    }

    /// <summary>
    /// Grey 128 is 0.498 dark, short of 0.6, and the second case is white all over.
    /// </summary>
    [Theory]
    [InlineData(128, 0.6f, "dark enough")]
    [InlineData(255, 0.5f, "dark enough")]
    public void A_picture_with_nothing_past_the_threshold_is_empty(byte grey, float threshold, string expected)
    {
        var e = Assert.Throws<CookieRefusedException>(() => Halves((grey, grey, grey, 255), White, threshold));

        Assert.Equal(CookieRefusal.Empty, e.Reason);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// An opacity of 60 / 255 is about 0.24, short of the default threshold. The message has to
    /// speak of opacity here, not darkness.
    /// </summary>
    [Fact]
    public void A_see_through_picture_with_nothing_opaque_is_empty()
    {
        var e = Assert.Throws<CookieRefusedException>(() => Halves((0, 0, 0, 60), Clear));

        Assert.Equal(CookieRefusal.Empty, e.Reason);
        Assert.Contains("opaque enough", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_drawing_is_fitted_into_the_cookie_the_right_way_up()
    {
        // An L drawn with y counting down: a bar down the left, a foot along the bottom, margins all round.
        var picture = Silhouette.FromPixels(20, 20, Pictures.Rgba(20, 20, (x, y) => (x is >= 4 and < 8 && y is >= 4 and < 16) || (y is >= 12 and < 16 && x is >= 4 and < 16) ? Black : White));
        // The drawing's box runs from 4 to 16 both ways, so its middle is (10, 10) and its corners
        // are 8.49 pixels away. That distance becomes 0.8, which puts the lower left corner at
        // about (-0.566, -0.566), between the last two points probed.
        var shape = picture.ToShape("L", ShapeFit.Default);

        Assert.True(shape.Contains(new Vector2(-0.4f, 0.4f)), "the top of the bar");
        Assert.True(shape.Contains(new Vector2(0.4f, -0.4f)), "the end of the foot");
        Assert.False(shape.Contains(new Vector2(0.4f, 0.4f)), "above the foot");

        // The farthest corner lies on the circle of radius 0.8: no farther.
        Assert.True(shape.Contains(new Vector2(-0.55f, -0.55f)));
        Assert.False(shape.Contains(new Vector2(-0.58f, -0.58f)));
    }

    [Fact]
    public void Empty_rows_inside_the_drawing_do_not_widen_the_fit()
    {
        // Two blocks off to the right, one above the other, with empty rows between: the farthest corners
        // are the blocks' outer ones, 8.2 pixels from the middle, and they reach the circle of radius 0.8.
        var picture = Silhouette.FromPixels(20, 20, Pictures.Rgba(20, 20, (x, y) => x is >= 12 and < 16 && (y is >= 2 and < 6 || y is >= 14 and < 18) ? Black : White));
        // The box is 4 wide and 16 high around (14, 10), so the top block's far corner lands at
        // about (0.19, 0.78). The empty margin on the left must not shift it.
        var shape = picture.ToShape("two blocks", ShapeFit.Default);

        Assert.True(shape.Contains(new Vector2(0.17f, 0.75f)), "the top block's far corner");
        Assert.True(shape.Contains(new Vector2(-0.17f, -0.75f)), "the bottom block's far corner");
        Assert.False(shape.Contains(Vector2.Zero), "the gap between them");
    }

    [Fact]
    public void The_fit_can_be_moved_and_shrunk()
    {
        // The fitted half reaches 0.2 from (0.3, 0.2), and the cookie's middle is 0.36 away from
        // there, so it must fall outside.
        var picture = Halves(Black, White);
        var shape = picture.ToShape("half", new ShapeFit(new Vector2(0.3f, 0.2f), 0.2f));

        Assert.True(shape.Contains(new Vector2(0.3f, 0.2f)));
        Assert.False(shape.Contains(Vector2.Zero));
    }

    [Fact]
    public void The_shipped_gingerbread_is_cut_by_its_opacity()
    {
        var silhouette = Silhouette.Decode(File.ReadAllBytes(Path.Combine(Pictures.Examples, "gingerbread.png")));

        Assert.True(silhouette.ByOpacity);
        Assert.Equal(512, silhouette.Width);
        Assert.InRange(silhouette.PixelCount, 40_000, 120_000);
    }

    [Fact]
    public void A_JPEG_photograph_of_a_drawing_is_cut_by_its_darkness()
    {
        // A dark ring on light paper, with the slight noise of a real photograph.
        var random = new Random(7);
        // JpegWriter.Encode is given one grey byte a pixel. The noise leaves the ring between 25
        // and 55 and the paper between 205 and 235, so the slight losses of JPEG do not carry a
        // pixel across the threshold.
        var grey = new byte[64 * 64];
        for (var i = 0; i < grey.Length; i++)
        {
            var (x, y) = ((i % 64) - 31.5f, (i / 64) - 31.5f);
            var r = MathF.Sqrt((x * x) + (y * y));
            grey[i] = (byte)((r is > 14 and < 26 ? 40 : 220) + random.Next(-15, 16));
        }

        var silhouette = Silhouette.Decode(CookieCarver.CookieMaker.JpegWriter.Encode(64, 64, grey));
        var shape = silhouette.ToShape("ring", ShapeFit.Default);

        Assert.False(silhouette.ByOpacity);
        // The ring's outer edge, 26 pixels out, is fitted to 0.8. A point at 0.65 is then about 21
        // pixels out, between the edges at 14 and 26.
        Assert.True(shape.Contains(new Vector2(0.65f, 0f)), "the ring");
        Assert.False(shape.Contains(Vector2.Zero), "the hole");
    }

    /// <summary>
    /// The files hold no pixels, so the refusal has to come from the stated size. A zero width
    /// counts as unreadable, not as empty or too large.
    /// </summary>
    [Theory]
    [InlineData(20_000, 20_000, CookieRefusal.TooLarge, "too large: 20,000 × 20,000 pixels")]
    [InlineData(5_000, 5_000, CookieRefusal.TooLarge, "too large")]
    [InlineData(0, 10, CookieRefusal.Unreadable, "not a picture that can be read")]
    public void A_picture_header_alone_can_refuse_it(int width, int height, CookieRefusal reason, string expected)
    {
        var e = Assert.Throws<CookieRefusedException>(() => Silhouette.Decode(PngHeader(width, height)));

        Assert.Equal(reason, e.Reason);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_picture_is_refused_as_unreadable()
    {
        var bytes = File.ReadAllBytes(Path.Combine(Pictures.Examples, "gingerbread.png"));
        // The first 200 bytes keep the signature and the 25-byte header chunk, so the stated size
        // is still readable and the failure comes later, from the data that is missing.
        Array.Resize(ref bytes, 200);

        var e = Assert.Throws<CookieRefusedException>(() => Silhouette.Decode(bytes));
        Assert.Equal(CookieRefusal.Unreadable, e.Reason);
    }

    /// <summary>A PNG signature, its header chunk and the start of an empty data chunk: what a decoder reads first.</summary>
    private static byte[] PngHeader(int width, int height)
    {
        // The signature is followed by the header chunk's length, 13, and its type.
        var bytes = new List<byte> { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' };
        // PNG numbers are big-endian, while BitConverter gives the machine's order, little-endian
        // on common hardware, hence the reversal.
        bytes.AddRange(BitConverter.GetBytes(width).Reverse());
        bytes.AddRange(BitConverter.GetBytes(height).Reverse());
        // Depth 8 and colour type 6 (RGBA) are followed by three zeros for compression, filter and
        // interlace, four in place of the header's checksum, and four for a data length of zero.
        bytes.AddRange(new byte[] { 8, 6, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, (byte)'I', (byte)'D', (byte)'A', (byte)'T' });
        return bytes.ToArray();
    }
}
