using System.Numerics;
using CookieCarver.Game.Shapes;
using CookieCarver.Game.Tests.Profile;

namespace CookieCarver.Game.Tests.Shapes;

/// <summary>
/// A player's pictures in the formats they have, as a person sees them: the shape is what stands out from the
/// background, whatever its colours, or what is opaque; a camera's photograph is turned upright.
/// </summary>
public sealed class PictureFormatsTests : IDisposable
{
    private const int Width = 200;
    private const int Height = 160;
    private const float Radius = 50f;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string, string> Scenes => new()
    {
        // A dark brown disc on a light, shaded, grainy background, like a photograph of a biscuit on a table.
        { "png", "dark on light" },
        { "jpg", "dark on light" },
        { "bmp", "dark on light" },
        { "tga", "dark on light" },
        { "16-bit png", "dark on light" },
        { "gif", "dark on light" },

        // A pale yellow disc on a dark blue ground.
        { "png", "light on dark" },
        { "jpg", "light on dark" },

        // Mid grey on light grey: no fixed darkness threshold would find it.
        { "grey png", "grey on grey" },
        { "jpg", "grey on grey" },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_shape_is_what_stands_out_from_the_background(string format, string scene)
    {
        var bytes = Pictures.Encode(format, Width, Height, Photo(scene));
        var path = Path.Combine(_folder.Path, $"biscuit.{format.Split(' ')[^1]}");
        File.WriteAllBytes(path, bytes);

        var silhouette = Silhouette.DecodeAsSeen(bytes);
        var cookie = CookieFile.Load(path);

        Assert.False(silhouette.ByOpacity);
        Assert.Equal((Width, Height), (silhouette.Width, silhouette.Height));
        var disc = MathF.PI * Radius * Radius;
        Assert.InRange(silhouette.PixelCount, disc * 0.95f, disc * 1.05f);
        Assert.True(silhouette.IsInside(100, 80));
        Assert.False(silhouette.IsInside(100 + 56, 80));
        Assert.False(cookie.Thickened);
        Assert.True(cookie.Shape.Contains(Vector2.Zero));
        Assert.True(cookie.Shape.Contains(new Vector2(0.75f, 0f)));
        Assert.False(cookie.Shape.Contains(new Vector2(0.6f, 0.6f)));
    }

    [Fact]
    public void A_picture_with_soft_see_through_edges_is_cut_at_half_opacity()
    {
        // Opaque to radius 46, then fading out to nothing at 54: half opaque at 50.
        var path = Pictures.Png(_folder.Path, "sticker.png", Width, Height, (x, y) =>
        {
            var d = MathF.Sqrt(((x + 0.5f - 100) * (x + 0.5f - 100)) + ((y + 0.5f - 80) * (y + 0.5f - 80)));
            var alpha = (byte)Math.Clamp((int)MathF.Round((54f - d) / 8f * 255f), 0, 255);
            return ((byte)40, (byte)160, (byte)60, alpha);
        });

        var silhouette = Silhouette.DecodeAsSeen(File.ReadAllBytes(path));

        Assert.True(silhouette.ByOpacity);
        var disc = MathF.PI * Radius * Radius;
        Assert.InRange(silhouette.PixelCount, disc * 0.97f, disc * 1.03f);
    }

    public static TheoryData<int, int, int, (int X, int Y)> Orientations => new()
    {
        // The camera's orientation, the picture's size as seen, and where the mark in the stored picture's top left corner is seen.
        { 1, 80, 40, (4, 4) },
        { 3, 80, 40, (75, 35) },
        { 6, 40, 80, (35, 4) },
        { 8, 40, 80, (4, 75) },
        { 2, 80, 40, (75, 4) },
    };

    [Theory]
    [MemberData(nameof(Orientations))]
    public void A_photograph_is_turned_the_way_its_camera_says(int orientation, int width, int height, (int X, int Y) mark)
    {
        // Stored 80 by 40: a wide dark bar, and a mark in the top left corner.
        var bytes = Pictures.WithOrientation(Pictures.Encode("jpg", 80, 40, Bar(withMark: true)), orientation);

        var silhouette = Silhouette.DecodeAsSeen(bytes);

        Assert.Equal((width, height), (silhouette.Width, silhouette.Height));
        Assert.True(silhouette.IsInside(mark.X, mark.Y), $"the mark is not at {mark}");
        Assert.False(silhouette.IsInside(width - 1 - mark.X, height - 1 - mark.Y), "the mark is in the far corner too");

        // The cookie is the bar the way it is seen: long across a wide photograph, upright in a tall one.
        var path = Path.Combine(_folder.Path, "camera.jpg");
        File.WriteAllBytes(path, Pictures.WithOrientation(Pictures.Encode("jpg", 80, 40, Bar(withMark: false)), orientation));
        var shape = CookieFile.Load(path).Shape;
        var wide = width > height;
        Assert.Equal(wide, shape.Contains(new Vector2(0.45f, 0f)));
        Assert.Equal(!wide, shape.Contains(new Vector2(0f, 0.45f)));
    }

    [Fact]
    public void The_orientation_is_found_past_the_fill_bytes_a_writer_may_put_before_a_mark()
    {
        // The check of the headers and the look for the orientation walk the segments alike.
        var stored = Pictures.WithOrientation(Pictures.Encode("jpg", 80, 40, Bar(withMark: true)), 6);
        byte[] bytes = [.. stored[..2], 0xFF, 0xFF, .. stored[2..]];

        var silhouette = Silhouette.DecodeAsSeen(bytes);

        Assert.Equal((40, 80), (silhouette.Width, silhouette.Height));
        Assert.True(silhouette.IsInside(35, 4), "the photograph was not turned the way its camera says");
    }

    [Fact]
    public void A_damaged_orientation_block_leaves_the_picture_as_stored()
    {
        var bytes = Pictures.WithOrientation(Pictures.Encode("jpg", 80, 40, Bar(withMark: false)), 6);

        // The directory's offset now points past the block's end.
        bytes[2 + 4 + 6 + 7] = 200;

        var silhouette = Silhouette.DecodeAsSeen(bytes);

        Assert.Equal((80, 40), (silhouette.Width, silhouette.Height));
    }

    /// <summary>80 by 40: a wide dark bar on pale paper, and maybe a mark in the top left corner.</summary>
    private static byte[] Bar(bool withMark) =>
        Pictures.Rgba(80, 40, (x, y) => (x >= 10 && x < 70 && y >= 15 && y < 25) || (withMark && x < 9 && y < 9) ? ((byte)30, (byte)30, (byte)30, (byte)255) : ((byte)235, (byte)235, (byte)230, (byte)255));

    /// <summary>A disc of radius 50 in the middle of a 200 by 160 picture, on a shaded, grainy ground.</summary>
    private static byte[] Photo(string scene)
    {
        var random = new Random(7);
        return Pictures.Rgba(Width, Height, (x, y) =>
        {
            var inside = ((x + 0.5f - 100) * (x + 0.5f - 100)) + ((y + 0.5f - 80) * (y + 0.5f - 80)) < Radius * Radius;
            var shade = (x + y) / (float)(Width + Height);
            var grain = random.Next(-10, 11);
            var (r, g, b) = scene switch
            {
                "dark on light" => inside ? (90f, 55f, 35f) : (235 - (40 * shade), 225 - (25 * shade), 205 + (10 * shade)),
                "light on dark" => inside ? (245f, 225f, 130f) : (25 + (30 * shade), 30 + (20 * shade), 60 + (25 * shade)),
                _ => inside ? (150f, 150f, 150f) : (215 - (20 * shade), 215 - (20 * shade), 215 - (20 * shade)),
            };
            byte C(float v) => (byte)Math.Clamp((int)v + grain, 0, 255);
            return scene == "grey on grey" ? (C(r), C(r), C(r), (byte)255) : (C(r), C(g), C(b), (byte)255);
        });
    }
}
