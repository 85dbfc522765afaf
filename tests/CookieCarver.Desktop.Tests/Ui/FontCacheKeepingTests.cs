using CookieCarver.Desktop.Ui;

namespace CookieCarver.Desktop.Tests.Ui;

public sealed class FontCacheKeepingTests
{
    /// <summary>Plays the cache's keeping rule over frames: which sizes are used when, and how often one had to be baked again.</summary>
    private static int Rebakes(Dictionary<int, UiFontCache.Entry> fonts, long from, long to, Func<long, IEnumerable<int>> used)
    {
        var rebakes = 0;
        var stale = new List<int>();
        for (var frame = from; frame < to; frame++)
        {
            foreach (var size in used(frame))
            {
                if (!fonts.TryGetValue(size, out var entry))
                {
                    fonts[size] = entry = new UiFontCache.Entry(default, owned: false);
                    rebakes++;
                }

                entry.LastUsed = frame;
            }

            if (frame % 120 == 0)
            {
                stale.Clear();
                UiFontCache.PickStale(fonts, frame, stale);
                stale.ForEach(size => fonts.Remove(size));
            }
        }

        return rebakes;
    }

    [Fact]
    public void A_window_of_one_size_bakes_each_font_size_once_over_a_hundred_levels()
    {
        // Ten sizes on screen all the time, four only on the win screen, shown for two seconds once a level
        // (about 50 s): these were let go and baked again every level.
        var fonts = new Dictionary<int, UiFontCache.Entry>();
        const long level = 3_000;
        var rebakes = Rebakes(fonts, 0, 100 * level, frame => frame % level < 120 ? Enumerable.Range(10, 14) : Enumerable.Range(10, 10));

        Assert.Equal(14, rebakes);
        Assert.Equal(14, fonts.Count);
    }

    [Fact]
    public void Sizes_left_behind_by_resizes_go_once_over_capacity_or_long_unused()
    {
        var fonts = new Dictionary<int, UiFontCache.Entry>();
        // Five window sizes in a row, each with twelve sizes of its own, then the last one stays.
        for (var resize = 0; resize < 5; resize++)
        {
            Rebakes(fonts, resize * 1_000, (resize + 1) * 1_000, _ => Enumerable.Range(resize * 100, 12));
            Assert.InRange(fonts.Count, 12, UiFontCache.Capacity + 12);
        }

        Rebakes(fonts, 5_000, 6_000, _ => Enumerable.Range(400, 12));
        Assert.InRange(fonts.Count, 12, UiFontCache.Capacity);
        Assert.All(Enumerable.Range(400, 12), size => Assert.Contains(size, fonts.Keys));

        Rebakes(fonts, 6_000, 6_000 + UiFontCache.KeepFrames + 240, _ => Enumerable.Range(400, 12));
        Assert.Equal(Enumerable.Range(400, 12), fonts.Keys.Order());
    }

    [Fact]
    public void A_font_drawn_in_this_frame_is_never_let_go_even_over_capacity()
    {
        var fonts = new Dictionary<int, UiFontCache.Entry>();
        var rebakes = Rebakes(fonts, 0, 1_000, _ => Enumerable.Range(0, UiFontCache.Capacity + 8));

        Assert.Equal(UiFontCache.Capacity + 8, rebakes);
        Assert.Equal(UiFontCache.Capacity + 8, fonts.Count);
    }
}
