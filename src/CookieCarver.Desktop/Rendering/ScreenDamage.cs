namespace CookieCarver.Desktop.Rendering;

/// <summary>A rectangle of the screen in whole pixels, top row first (as Raylib's screen counts them).</summary>
internal readonly record struct PixelRect(int Left, int Top, int Right, int Bottom)
{
    public int Width => Right - Left;

    public int Height => Bottom - Top;

    public bool IsEmpty => Right <= Left || Bottom <= Top;

    public PixelRect Union(PixelRect other) =>
        IsEmpty ? other : other.IsEmpty ? this : new(Math.Min(Left, other.Left), Math.Min(Top, other.Top), Math.Max(Right, other.Right), Math.Max(Bottom, other.Bottom));

    public PixelRect Intersect(PixelRect other)
    {
        var cut = new PixelRect(Math.Max(Left, other.Left), Math.Max(Top, other.Top), Math.Min(Right, other.Right), Math.Min(Bottom, other.Bottom));
        return cut.IsEmpty ? default : cut;
    }
}

/// <summary>
/// Where this frame's picture differs from the last one's: everything the world and the interface drew last frame
/// or draw now where something changed, gathered while they are looked over before drawing into a few rectangles
/// (a coin reaching the counter at the top and the needle in the cookie are two; one rectangle around both would
/// hold most of the screen). Where the back buffer still holds the picture of a frame or a few ago
/// (<see cref="BackBuffer"/>), a frame need only draw inside the changes since then, one part after another; the
/// rest of the screen is already as it would draw it. Anything that cannot say where it changed marks the whole
/// screen.
/// </summary>
internal sealed class ScreenDamage
{
    /// <summary>How many frames back the changes are kept, so a back buffer that old can still be brought up to date.</summary>
    public const int MostAge = 3;

    /// <summary>Into how many rectangles the changes are gathered at most: each is a pass over the frame.</summary>
    public const int MostParts = 3;

    // Anti-aliased edges and rounding reach a little past what a thing's outline says.
    private const float Margin = 2f;

    // What a pass of its own costs besides its pixels, as a share of the screen's: two rectangles are drawn as one
    // where that covers no more than the two and this.
    private const float PassCost = 0.04f;

    private readonly PixelRect[][] _before = [new PixelRect[MostParts], new PixelRect[MostParts], new PixelRect[MostParts]];
    private readonly int[] _partsBefore = new int[MostAge];
    private readonly bool[] _wholeBefore = [true, true, true];
    private readonly bool[] _spoiledBefore = new bool[MostAge];
    private PixelRect[] _now = new PixelRect[MostParts];
    private int _parts;
    private readonly PixelRect[] _region = new PixelRect[MostParts];
    private bool _whole = true;
    private int _width;
    private int _height;
    private long _joinBelow;

    /// <summary>Whether the whole screen changed this frame.</summary>
    public bool Whole => _whole;

    /// <summary>This frame's changes so far (none when nothing changed; meaningless when <see cref="Whole"/>).</summary>
    public ReadOnlySpan<PixelRect> Changed => _now.AsSpan(0, _parts);

    /// <summary>Starts a frame's look: a screen of another size has changed as a whole.</summary>
    public void Begin(int width, int height)
    {
        _whole = width != _width || height != _height;
        _width = width;
        _height = height;
        _joinBelow = (long)(PassCost * width * height);
        _parts = 0;
    }

    /// <summary>The whole screen changed (or nothing can say where it did).</summary>
    public void AddWhole() => _whole = true;

    /// <summary>Something drawn over the given part of the screen (pixels, top row first; any edge may be fractional) changed.</summary>
    public void Add(float left, float top, float right, float bottom)
    {
        if (_whole || !(right > left) || !(bottom > top))
        {
            return;
        }

        if (!float.IsFinite(left) || !float.IsFinite(top) || !float.IsFinite(right) || !float.IsFinite(bottom))
        {
            _whole = true;
            return;
        }

        var rect = new PixelRect(
            (int)Math.Clamp(MathF.Floor(left - Margin), 0f, _width),
            (int)Math.Clamp(MathF.Floor(top - Margin), 0f, _height),
            (int)Math.Clamp(MathF.Ceiling(right + Margin), 0f, _width),
            (int)Math.Clamp(MathF.Ceiling(bottom + Margin), 0f, _height));
        Gather(_now, ref _parts, rect);
    }

    /// <summary>
    /// Ends the frame's look: the parts of the screen a back buffer <paramref name="age"/> frames old needs drawn to
    /// show this frame (none when nothing changed), or null when that is the whole screen (an unknown age, one older
    /// than is kept, a whole change since, or a picture that frame left unfinished). The frame's changes are kept for
    /// the frames after it. The parts are good until the next look.
    /// </summary>
    public ArraySegment<PixelRect>? Region(int age)
    {
        var whole = _whole || age < 1 || age > MostAge || _spoiledBefore[age - 1];
        var parts = 0;
        for (var i = 0; !whole && i < _parts; i++)
        {
            Gather(_region, ref parts, _now[i]);
        }

        for (var i = 0; !whole && i < age - 1; i++)
        {
            whole = _wholeBefore[i];
            for (var j = 0; j < _partsBefore[i]; j++)
            {
                Gather(_region, ref parts, _before[i][j]);
            }
        }

        // This frame's changes go down the line; the oldest kept make room.
        var oldest = _before[MostAge - 1];
        for (var i = MostAge - 1; i > 0; i--)
        {
            _before[i] = _before[i - 1];
            _partsBefore[i] = _partsBefore[i - 1];
            _wholeBefore[i] = _wholeBefore[i - 1];
            _spoiledBefore[i] = _spoiledBefore[i - 1];
        }

        _before[0] = _now;
        _partsBefore[0] = _parts;
        _wholeBefore[0] = _whole;
        _spoiledBefore[0] = false;
        _now = oldest;
        _parts = 0;
        if (whole || (parts == 1 && _region[0].Width >= _width && _region[0].Height >= _height))
        {
            return null;
        }

        return new ArraySegment<PixelRect>(_region, 0, parts);
    }

    /// <summary>The frame just looked over leaves no picture to start from: a frame on its back buffer is drawn whole.</summary>
    public void Spoil() => _spoiledBefore[0] = true;

    /// <summary>
    /// Adds a rectangle to at most <see cref="MostParts"/> of them: joined with any it overlaps or lies near enough for
    /// one pass to be cheaper than two, and when there are as many as there may be, with the one it grows least.
    /// </summary>
    private void Gather(PixelRect[] parts, ref int count, PixelRect rect)
    {
        if (rect.IsEmpty)
        {
            return;
        }

        while (true)
        {
            var joined = false;
            for (var i = 0; i < count; i++)
            {
                var union = parts[i].Union(rect);
                if (Area(union) <= Area(parts[i]) + Area(rect) + _joinBelow)
                {
                    rect = union;
                    parts[i] = parts[--count];
                    joined = true;
                    break;
                }
            }

            if (joined)
            {
                continue;
            }

            if (count < MostParts)
            {
                parts[count++] = rect;
                return;
            }

            var best = 0;
            var growth = long.MaxValue;
            for (var i = 0; i < count; i++)
            {
                var grows = Area(parts[i].Union(rect)) - Area(parts[i]);
                if (grows < growth)
                {
                    (best, growth) = (i, grows);
                }
            }

            rect = parts[best].Union(rect);
            parts[best] = parts[--count];
        }
    }

    private static long Area(PixelRect r) => r.IsEmpty ? 0 : (long)r.Width * r.Height;
}
