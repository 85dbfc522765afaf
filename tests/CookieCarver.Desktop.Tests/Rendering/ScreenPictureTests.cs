using CookieCarver.Desktop.Rendering;
using CookieCarver.Desktop.Ui;

namespace CookieCarver.Desktop.Tests.Rendering;

/// <summary>
/// A frame that starts from the one shown last mends only part of the screen from the picture: any pixel the button
/// touched last frame or touches now and is left out stays as it was, and the button leaves a trail.
/// </summary>
public sealed class ScreenPictureTests
{
    // Where the drawn elements reach now and last frame (min x, min y, max x, max y; none for nothing), and the
    // pixels mended (left, bottom, right, top; none for nothing) on a 540 x 960 screen.
    public static TheoryData<string, float[], float[], int[]> Areas => new()
    {
        { "whole pixels outwards, a pixel more all round", [10.5f, 20.25f, 30.75f, 40f], [], [9, 19, 32, 41] },
        { "where it was and where it is", [100f, 100f, 120f, 120f], [90f, 110f, 110f, 130f], [89, 99, 121, 131] },
        { "it shrank: where it was", [104f, 104f, 116f, 116f], [100f, 100f, 120f, 120f], [99, 99, 121, 121] },
        { "held within the screen", [-8f, -3f, 545f, 970f], [], [0, 0, 540, 960] },
        { "it drew nothing, nor did it before", [], [], [] },
        { "it drew nothing now, but did before", [], [0f, 0f, 5f, 5f], [0, 0, 6, 6] },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void A_mended_frame_covers_every_pixel_the_drawn_elements_touched_then_or_now(string what, float[] now, float[] before, int[] mended)
    {
        // The table counts rows from the bottom, as GL does; the screen's rectangle counts them from the top.
        var area = ScreenPicture.Mended(Box(now), Box(before), 540, 960);
        Assert.True(mended.Length == 0 ? area.IsEmpty : area == new PixelRect(mended[0], 960 - mended[3], mended[2], 960 - mended[1]), what);
    }

    private static UiLook.Box Box(float[] edges) => edges is [var minX, var minY, var maxX, var maxY] ? new(minX, minY, maxX, maxY) : UiLook.Box.Empty;
}
