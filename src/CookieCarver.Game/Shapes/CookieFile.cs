using System.Text;

namespace CookieCarver.Game.Shapes;

/// <summary>
/// A picture (PNG, JPEG, BMP, GIF, TGA) or an outline (SVG) that a player brings, made into a cookie shape:
/// read by what the file holds rather than by its name, fitted into the cookie, and measured for the
/// fineness it needs. A drawing thinner than two pieces somewhere is thickened until it can be carved;
/// only a file with no shape at all, or one too large or too damaged to read, ends in a
/// <see cref="CookieRefusedException"/> whose message says which and why; nothing else escapes.
/// </summary>
public sealed class CookieFile
{
    /// <summary>Larger files are refused before they are read.</summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;

    /// <summary>The file kinds a cookie is made from, by extension, for folders and dropped files.</summary>
    public static readonly IReadOnlyList<string> Extensions = [".png", ".jpg", ".jpeg", ".svg", ".bmp", ".gif", ".tga"];

    private CookieFile(string name, CookieShape shape, int neededCells, float thickenedBy, IReadOnlyList<string> notes)
    {
        Name = name;
        Shape = shape;
        NeededCells = neededCells;
        ThickenedBy = thickenedBy;
        Notes = notes;
    }

    /// <summary>The file's name, which names the cookie.</summary>
    public string Name { get; }

    public CookieShape Shape { get; }

    /// <summary>The coarsest fineness (pieces across) at which no part of the shape is too thin.</summary>
    public int NeededCells { get; }

    /// <summary>True when the drawing was thinner than two pieces somewhere and was thickened so it can be carved.</summary>
    public bool Thickened => ThickenedBy > 0f;

    /// <summary>How far the drawing was grown on every side to be carved, in cookie units (the cookie's radius is 1); 0 when it was not.</summary>
    public float ThickenedBy { get; }

    /// <summary>
    /// What a player should know about how the file was read (thickened, parts left out), one line each,
    /// starting with the file's name: the same words wherever the file was brought in.
    /// </summary>
    public IReadOnlyList<string> Notes { get; }

    /// <summary>A comfortable fineness for a level of its own: the thinnest parts about three pieces across.</summary>
    public int ChosenCells => Math.Clamp((int)MathF.Ceiling(NeededCells * 1.5f), 32, CrackingLimits.MaxCells);

    /// <summary>The fineness to play at on a level cracked <paramref name="levelCells"/> across: the level's, or finer where the shape needs it.</summary>
    public int CellsFor(int levelCells) => Math.Clamp(Math.Max(levelCells, NeededCells), CrackingLimits.MinCells, CrackingLimits.MaxCells);

    public static bool IsCookieFileName(string path) =>
        Extensions.Contains(Path.GetExtension(path).ToLowerInvariant(), StringComparer.Ordinal);

    /// <summary>Reads and measures the file.</summary>
    /// <exception cref="CookieRefusedException">The file cannot become a cookie; the message starts with the file's name.</exception>
    public static CookieFile Load(string path) =>
        Refusing(Path.GetFileName(path), () => Made(Path.GetFileName(path), Read(path), path));

    /// <summary>Reads and measures a file's bytes as though they had been read from a file named <paramref name="fileName"/>.</summary>
    /// <exception cref="CookieRefusedException">The bytes cannot become a cookie; the message starts with the name.</exception>
    public static CookieFile FromBytes(string fileName, byte[] bytes) =>
        Refusing(fileName, () => Made(fileName, bytes, fileName));

    /// <summary>The file's shape as it would be fitted into the cookie, not yet measured for thinness (a drawing opened to be mended).</summary>
    /// <exception cref="CookieRefusedException">The file cannot be read as a shape at all; the message starts with its name.</exception>
    public static CookieShape ReadShape(string path) =>
        Refusing(Path.GetFileName(path), () => ShapeOf(Read(path), Path.GetFileNameWithoutExtension(path), path, out _));

    private static CookieFile Made(string name, byte[] bytes, string path)
    {
        var shape = ShapeOf(bytes, Path.GetFileNameWithoutExtension(path), path, out var notes);
        return Measure(name, shape, notes);
    }

    private static T Refusing<T>(string name, Func<T> read)
    {
        try
        {
            return read();
        }
        catch (CookieRefusedException e)
        {
            throw new CookieRefusedException(e.Reason, $"{name}: {e.Message}");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever else a strange file trips over, the game carries on without it.
            throw new CookieRefusedException(CookieRefusal.Unreadable, $"{name}: it could not be read ({e.Message.TrimEnd('.')})");
        }
    }

    /// <summary>Whether the file can become a cookie, without an exception.</summary>
    public static bool TryLoad(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out CookieFile? cookie, out string refusal)
    {
        try
        {
            cookie = Load(path);
            refusal = string.Empty;
            return true;
        }
        catch (CookieRefusedException e)
        {
            cookie = null;
            refusal = e.Message;
            return false;
        }
    }

    /// <summary>
    /// A refusal cut to what a toast has room for: the file's name and which problem it is ("cat.svg: the
    /// shape is too thin to carve"), without the measurements that follow.
    /// </summary>
    public static string Summary(string refusal)
    {
        var first = refusal.IndexOf(": ", StringComparison.Ordinal);
        var second = first < 0 ? -1 : refusal.IndexOf(": ", first + 2, StringComparison.Ordinal);
        var cut = second > 0 ? refusal[..second] : refusal;
        var clause = cut.IndexOfAny([';', '(']);
        return (clause > first + 2 ? cut[..clause] : cut).TrimEnd(' ', ',', '.');
    }

    /// <summary>
    /// A shape made some other way (a drawing board, say) measured and thickened as a file's would be.
    /// </summary>
    /// <param name="name">Names the cookie, and starts every refusal and note.</param>
    /// <exception cref="CookieRefusedException">There is no shape at all.</exception>
    public static CookieFile FromShape(string name, CookieShape shape) => Refusing(name, () => Measure(name, shape, []));

    /// <summary>
    /// Checks a fitted shape: not empty, and carvable at some fineness; a shape too thin even at the finest
    /// cracking is grown on every side just enough to be carved there.
    /// </summary>
    internal static CookieFile Measure(string name, CookieShape shape, IReadOnlyList<string> notes)
    {
        var lines = notes.Select(n => $"{name}: {n}").ToList();
        var detail = ShapeDetail.Of(shape);
        if (detail.Count == 0)
        {
            // Lines finer than the grid's cells: looked at more closely they still show.
            detail = ShapeDetail.OfAny(shape, 4);
            if (detail.Count == 0)
            {
                throw new CookieRefusedException(CookieRefusal.Empty, "the shape is empty: nothing in it is wide enough to see, even looked at closely; draw it with bolder strokes");
            }
        }

        var needed = detail.CoarsestCarvable(CrackingLimits.MinCells, CrackingLimits.MaxCells);
        if (needed is not null)
        {
            return new CookieFile(name, shape.Named(name), needed.Value, 0f, lines);
        }

        var thick = detail.Thickened(CrackingLimits.MaxCells) ?? throw TooThin(detail, CrackingLimits.MaxCells, "the finest cracking");
        var (share, _) = detail.ThinAt(CrackingLimits.MaxCells);
        var grid = thick.Inside;
        var original = shape;
        var thickened = new CookieShape(name, p => original.Contains(p) || ShapeDetail.At(grid, p));
        var cells = thick.Detail.CoarsestCarvable(CrackingLimits.MinCells, CrackingLimits.MaxCells) ?? CrackingLimits.MaxCells;
        lines.Add($"{name}: {MathF.Round(share * 100f)}% of the drawing was thinner than two pieces, so it was thickened by {ShapeReader.Format(MathF.Round(thick.Grown * CrackingLimits.MaxCells / 2f, 1))} pieces on every side to carve at {CrackingLimits.MaxCells} pieces across");
        return new CookieFile(name, thickened, cells, thick.Grown, lines);
    }

    internal static CookieRefusedException TooThin(ShapeDetail detail, int cells, string what)
    {
        var (share, around) = detail.ThinAt(cells);
        return new CookieRefusedException(
            CookieRefusal.TooThin,
            $"the shape is too thin to carve: even at {cells} pieces across ({what}), {MathF.Round(share * 100f)}% of it is narrower than two pieces, "
            + $"most of that around ({ShapeReader.Format(around.X)}, {ShapeReader.Format(around.Y)}); draw it with bolder strokes");
    }

    /// <summary>
    /// What the bytes hold decides how they are read: the PNG, JPEG, BMP and GIF signatures, or SVG's markup.
    /// TGA alone has no signature, so a file named .tga that is none of the others is read as one.
    /// </summary>
    internal static CookieShape ShapeOf(byte[] bytes, string name, string path, out IReadOnlyList<string> notes)
    {
        notes = [];
        var extension = Path.GetExtension(path);
        if (IsPicture(bytes) || (!LooksLikeMarkup(bytes) && extension.Equals(".tga", StringComparison.OrdinalIgnoreCase)))
        {
            return Silhouette.DecodeAsSeen(bytes).ToShape(name, ShapeFit.Default);
        }

        if (LooksLikeMarkup(bytes))
        {
            return SvgOutline.FromDocument(name, bytes, ShapeFit.Default, out notes);
        }

        var claimed = extension.Length > 0 ? $" although its name ends in '{extension}'" : string.Empty;
        throw new CookieRefusedException(CookieRefusal.Unreadable, $"it is not a PNG, JPEG, BMP, GIF, TGA or SVG file{claimed}");
    }

    /// <summary>
    /// The file's bytes, when it is a regular file of 1 byte to <see cref="MaxFileBytes"/>. A link is judged by
    /// what it leads to; a pipe, a device or a socket is refused before it is opened (it would block, or never
    /// end), the opened file's own size is checked again, and no more than the limit is ever read.
    /// </summary>
    /// <exception cref="CookieRefusedException">The file cannot be read; the message says why.</exception>
    internal static byte[] Read(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                throw new CookieRefusedException(CookieRefusal.Unreadable, "it is a folder, not a picture or an outline");
            }

            var info = new FileInfo(path);
            var target = info.LinkTarget is null ? info : File.ResolveLinkTarget(path, returnFinalTarget: true) as FileInfo ?? info;
            if (!target.Exists)
            {
                throw new CookieRefusedException(CookieRefusal.Unreadable, $"there is no such file ({info.FullName})");
            }

            // Pipes, sockets and devices report no size, like an empty file.
            CheckSize(target.Length);
            using var stream = new FileStream(target.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            if (!stream.CanSeek)
            {
                throw new CookieRefusedException(CookieRefusal.Unreadable, "it is not a regular file");
            }

            var length = stream.Length;
            CheckSize(length);
            var bytes = GC.AllocateUninitializedArray<byte>((int)length);
            var read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (read < bytes.Length)
            {
                Array.Resize(ref bytes, read);
                CheckSize(read);
            }

            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CookieRefusedException(CookieRefusal.Unreadable, $"the file cannot be read: {e.Message.TrimEnd('.')}");
        }
    }

    private static void CheckSize(long length)
    {
        if (length > MaxFileBytes)
        {
            throw new CookieRefusedException(CookieRefusal.TooLarge, $"the file is too large: {length / (1024 * 1024):N0} MB; files up to {MaxFileBytes / (1024 * 1024)} MB make a cookie");
        }

        if (length <= 0)
        {
            throw new CookieRefusedException(CookieRefusal.Empty, "the file is empty, or is a pipe or a device rather than a file");
        }
    }

    private static bool IsPicture(byte[] bytes) =>
        (bytes.Length >= 8 && bytes[0] == 0x89 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G')
        || (bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF)
        || (bytes.Length >= 26 && bytes[0] == (byte)'B' && bytes[1] == (byte)'M')
        || (bytes.Length >= 6 && bytes.AsSpan(0, 4).SequenceEqual("GIF8"u8));

    /// <summary>Text that opens with markup, after any byte-order mark and white space.</summary>
    private static bool LooksLikeMarkup(byte[] bytes)
    {
        var head = Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, 512)).TrimStart('\uFEFF', ' ', '\t', '\r', '\n');
        return head.StartsWith('<');
    }
}
