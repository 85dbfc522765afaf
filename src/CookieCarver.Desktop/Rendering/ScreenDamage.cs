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
/// or draw now where something changed, gathered as one rectangle while they are looked over before drawing. Where
/// the back buffer still holds the picture of a frame or two ago (<see cref="BackBuffer"/>), a frame need only draw
/// inside the changes since then; the rest of the screen is already as it would draw it. Anything that cannot say
/// where it changed marks the whole screen.
/// </summary>
internal sealed class ScreenDamage
{
    /// <summary>How many frames back the changes are kept, so a back buffer that old can still be brought up to date.</summary>
    public const int MostAge = 3;

    // Anti-aliased edges and rounding reach a little past what a thing's outline says.
    private const float Margin = 2f;

    private readonly PixelRect[] _before = new PixelRect[MostAge];
    private readonly bool[] _wholeBefore = [true, true, true];
    private readonly bool[] _spoiledBefore = new bool[MostAge];
    private PixelRect _now;
    private bool _whole = true;
    private int _width;
    private int _height;

    /// <summary>Whether the whole screen changed this frame.</summary>
    public bool Whole => _whole;

    /// <summary>This frame's changes so far (empty when nothing changed; meaningless when <see cref="Whole"/>).</summary>
    public PixelRect Changed => _now;

    /// <summary>Starts a frame's look: a screen of another size has changed as a whole.</summary>
    public void Begin(int width, int height)
    {
        _whole = width != _width || height != _height;
        _width = width;
        _height = height;
        _now = default;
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
        _now = _now.Union(rect);
    }

    /// <summary>
    /// Ends the frame's look: what a back buffer <paramref name="age"/> frames old needs drawn to show this frame, or
    /// null when that is the whole screen (an unknown age, one older than is kept, a whole change since, or a picture
    /// that frame left unfinished). The frame's changes are kept for the frames after it.
    /// </summary>
    public PixelRect? Region(int age)
    {
        var whole = _whole || age < 1 || age > MostAge || _spoiledBefore[age - 1];
        var union = _now;
        for (var i = 0; !whole && i < age - 1; i++)
        {
            whole = _wholeBefore[i];
            union = union.Union(_before[i]);
        }

        for (var i = MostAge - 1; i > 0; i--)
        {
            _before[i] = _before[i - 1];
            _wholeBefore[i] = _wholeBefore[i - 1];
            _spoiledBefore[i] = _spoiledBefore[i - 1];
        }

        _before[0] = _now;
        _wholeBefore[0] = _whole;
        _spoiledBefore[0] = false;
        if (whole)
        {
            return null;
        }

        return union.Width >= _width && union.Height >= _height ? null : union;
    }

    /// <summary>The frame just looked over leaves no picture to start from: a frame on its back buffer is drawn whole.</summary>
    public void Spoil() => _spoiledBefore[0] = true;
}
