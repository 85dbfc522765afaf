/*
 * Checks how CookieFile turns a player's picture or SVG into a cookie shape, and how it words the
 * refusal when it cannot. The theories name their inputs in plain words, and Make writes the
 * matching file into the test's temporary folder and returns its path, so a new row needs a case
 * there too. Load throws a CookieRefusedException where TryLoad returns false with the same
 * message. Other tests feed it damaged, cut short or odd files, to see that reading ends in time
 * and with a refusal the readers chose. Points are checked in cookie units, with the drawing
 * centred on zero and y pointing up.
 */
using System.Numerics;
using CookieCarver.Game.Content;
using CookieCarver.Game.Shapes;
using CookieCarver.Engine.Tests.Storage;
using CookieCarver.Game.Tests.Profile;

namespace CookieCarver.Game.Tests.Shapes;

/// <summary>A player's file into a cookie shape, or a refusal that says which and why.</summary>
public sealed class CookieFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so the files of one case never meet
    /// those of another, although many share a name.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// What Make should write, the reason expected, and a piece of the message. A piece is enough
    /// because the file name in front is checked separately.
    /// </summary>
    public static TheoryData<string, CookieRefusal, string> Refusals => new()
    {
        { "missing", CookieRefusal.Unreadable, "missing.png: there is no such file" },
        { "folder", CookieRefusal.Unreadable, "it is a folder" },
        { "text named .png", CookieRefusal.Unreadable, "it is not a PNG, JPEG, BMP, GIF, TGA or SVG file although its name ends in '.png'" },
        { "empty file", CookieRefusal.Empty, "the file is empty" },
        { "see-through picture", CookieRefusal.Empty, "the picture is empty: no pixel is opaque enough" },
        { "white picture", CookieRefusal.Empty, "the picture is empty: nothing in it stands out from its background colour" },
        { "svg without shapes", CookieRefusal.Empty, "it draws no shape (path, rect, circle, ellipse, line, polyline or polygon)" },
        { "svg of a line", CookieRefusal.Empty, "the outline is empty: it encloses no area and has no stroke" },
        { "svg of a picture", CookieRefusal.Empty, "it only holds embedded pictures, which are left out" },
        { "svg with text", CookieRefusal.Unreadable, "the SVG file has text, which must be converted to outlines (paths) in the drawing program first" },
        { "svg that uses itself", CookieRefusal.Unreadable, "the SVG file's <use> of '#a' leads back to itself" },
        { "svg whose uses loop", CookieRefusal.Unreadable, "leads back to itself, a loop that would never end" },
        { "svg of a billion copies", CookieRefusal.TooLarge, "the SVG file draws more than 100,000 shapes (counting every copy a <use> makes)" },
        { "svg nested too deep", CookieRefusal.TooLarge, "nests its groups more than 256 deep" },
        { "svg of many crossing triangles", CookieRefusal.TooLarge, "the drawing is too large to carve" },
        { "not svg markup", CookieRefusal.Unreadable, "there is no <svg> element" },
        { "broken markup", CookieRefusal.Unreadable, "it is not a readable SVG file" },
        { "broken path data", CookieRefusal.Unreadable, "path 1's data has 'X' at character 6, which is not a path command" },
        { "outside entity", CookieRefusal.Unreadable, "it is not a readable SVG file" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_file_that_cannot_become_a_cookie_is_refused_saying_which_and_why(string what, CookieRefusal reason, string expected)
    {
        var path = Make(what);

        var e = Assert.Throws<CookieRefusedException>(() => CookieFile.Load(path));

        Assert.Equal(reason, e.Reason);
        // The message starts with the bare file name, not the whole path, which is a temporary one
        // here and a private one on a player's machine.
        Assert.StartsWith(Path.GetFileName(path) + ": ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // The two ways in must agree: TryLoad hands back the very text that Load throws.
        Assert.False(CookieFile.TryLoad(path, out _, out var refusal));
        Assert.Equal(e.Message, refusal);
    }

    /// <summary>
    /// The dotted picture shows where such numbers come from. Its dots span pixels 0 to 361, so the
    /// middle is 180.5 and the farthest corner lies about 255.3 away. That corner lands 0.8 from
    /// the centre, so the dot at pixel 200, 20 from the middle, lands at 20 / 255.3 × 0.8 = 0.0627,
    /// with y negative because it points up. The point (0, 0) is the gap between four dots.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2> ThinDrawings => new()
    {
        // What, a point on the drawing (cookie units) that must stay in the shape, and one beside it that must stay out.
        { "hairline", new Vector2(0f, 0f), new Vector2(0f, 0.1f) },
        { "thin bar", new Vector2(0.5f, 0f), new Vector2(0.5f, 0.1f) },
        { "thin ring", new Vector2(0f, 0.8f), new Vector2(0f, 0.7f) },
        { "dotted picture", new Vector2(0.0627f, -0.0627f), new Vector2(0f, 0f) },
        { "line art", new Vector2(0f, 0.5f), new Vector2(0.1f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(ThinDrawings))]
    public void A_drawing_too_thin_to_carve_is_thickened_just_enough_and_says_so(string what, Vector2 on, Vector2 beside)
    {
        var path = Make(what);

        var cookie = CookieFile.Load(path);

        Assert.True(cookie.Thickened);
        // 2 / MaxCells is the width of one piece on a cookie two units across. At 120 pieces that
        // is about 0.0167, so the thickening must lie between about 0.0017 and 0.033, too little
        // to reach the points beside the drawings.
        Assert.InRange(cookie.ThickenedBy, 0.1f * 2f / LevelFile.MaxCells, 2f * 2f / LevelFile.MaxCells);
        var note = Assert.Single(cookie.Notes, n => n.Contains("thickened", StringComparison.Ordinal));
        Assert.StartsWith(Path.GetFileName(path) + ": ", note, StringComparison.Ordinal);
        Assert.Contains("to carve at 120 pieces across", note, StringComparison.Ordinal);
        Assert.True(cookie.Shape.Contains(on));
        // The thickened shape is carvable at the finest cracking, and that fineness is also the
        // one chosen for it.
        Assert.True(ShapeDetail.Of(cookie.Shape).IsCarvableAt(LevelFile.MaxCells));
        Assert.Equal(LevelFile.MaxCells, cookie.ChosenCells);

        // Thickened only as far as carving needs: beside the drawing stays out.
        Assert.False(cookie.Shape.Contains(beside));
    }

    [Fact]
    public void A_bold_drawing_is_not_thickened()
    {
        var cookie = CookieFile.Load(Pictures.Svg(_folder.Path, "bold.svg", "<circle cx=\"50\" cy=\"50\" r=\"40\"/>"));

        Assert.False(cookie.Thickened);
        // Exactly zero rather than nearly so: a drawing that is bold enough is left as it was
        // drawn, and the player gets no note.
        Assert.Equal(0f, cookie.ThickenedBy);
        Assert.Empty(cookie.Notes);
    }

    /// <summary>Damaged files, each starting like a real one: every one is read or refused for a reason the readers know.</summary>
    [Theory]
    [InlineData("gingerbread.png")]
    [InlineData("cat.svg")]
    [InlineData("fish.svg")]
    public void Damaged_files_are_refused_and_never_break_anything(string example)
    {
        var original = File.ReadAllBytes(Path.Combine(Pictures.Examples, example));
        // A fixed seed, the length of the example's name, gives the same damage on each run, so a
        // failure can be repeated.
        var random = new Random(example.Length);
        var path = Path.Combine(_folder.Path, "damaged" + Path.GetExtension(example));
        for (var round = 0; round < 40; round++)
        {
            // Damage goes into a fresh copy, so the rounds do not add up.
            var bytes = (byte[])original.Clone();
            // Even rounds also cut the file to a random length, at least one byte and short of the
            // whole; odd rounds keep its full length.
            if (round % 2 == 0)
            {
                Array.Resize(ref bytes, random.Next(1, bytes.Length));
            }

            // The bound is drawn again before each pass, so between one and eight bytes are
            // overwritten, and small numbers are likelier than large ones.
            for (var i = 0; i < 1 + random.Next(8); i++)
            {
                bytes[random.Next(Math.Min(bytes.Length, 16), bytes.Length)] = (byte)random.Next(256);
            }

            File.WriteAllBytes(path, bytes);
            // A load that succeeds is fine, since some damage does no harm. Only a refusal is
            // caught, so any other exception fails the test.
            try
            {
                CookieFile.Load(path);
            }
            catch (CookieRefusedException e)
            {
                // A known refusal, not the last-resort one that a fault in the readers would end in.
                Assert.StartsWith(Path.GetFileName(path) + ": ", e.Message, StringComparison.Ordinal);
                // A refusal with this wording means that an unexpected exception was wrapped up,
                // which would hide a fault in the readers behind a polite message.
                Assert.DoesNotContain("it could not be read (", e.Message, StringComparison.Ordinal);
            }
        }
    }

    /// <summary>A JPEG as a camera writes it: the JFIF header first, then the tables, the frame and the scan.</summary>
    internal static byte[] CameraJpeg()
    {
        // The left half is dark and the right half light, so there is a shape to find once the
        // whole file is read.
        var plain = CookieCarver.CookieMaker.JpegWriter.Encode(32, 32, Enumerable.Range(0, 32 * 32).Select(i => (byte)(i % 32 < 16 ? 30 : 230)).ToArray());
        // Twenty bytes: two for the start mark, two for the segment's mark, and sixteen for the
        // segment, whose length field 0x0010 counts its own two bytes. The tests that cut this
        // file rely on these positions.
        byte[] jfif = [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0];
        // The encoder's output begins with a start mark of its own; its two bytes are dropped
        // because the header above already has one.
        return [.. jfif, .. plain[2..]];
    }

    /// <summary>Every cut of a picture and an outline, each read under a time bound: read or refused for a reason the readers know, never held.</summary>
    [Theory]
    [InlineData("photo.jpg")]
    [InlineData("gingerbread.png")]
    [InlineData("cat.svg")]
    public void Every_cut_of_a_file_is_refused_in_good_time(string example)
    {
        var whole = example == "photo.jpg" ? CameraJpeg() : File.ReadAllBytes(Path.Combine(Pictures.Examples, example));
        var path = Path.Combine(_folder.Path, "cut" + Path.GetExtension(example));
        // The first 64 lengths, from the empty file on, are tried one by one because the headers
        // are there. After that, files over 1024 bytes go in steps of seven, 64, 71, 78 and so on,
        // to keep the run short.
        var step = whole.Length > 1024 ? 7 : 1;
        for (var length = 0; length < whole.Length; length += length < 64 ? 1 : step)
        {
            File.WriteAllBytes(path, whole[..length]);
            // A successful load gives an empty string, which passes the check below just as a
            // known refusal does.
            var refusal = OddFiles.Bounded($"{example} cut to {length} bytes", _folder.Path, () => CookieFile.TryLoad(path, out _, out var refusal) ? string.Empty : refusal);

            // A cut near the end may still hold the whole drawing; a refusal is one the readers know.
            Assert.DoesNotContain("it could not be read (", refusal, StringComparison.Ordinal);
        }

        File.WriteAllBytes(path, whole);
        // The loop stops short of the full length, so the whole file is loaded here. It must
        // succeed, or the refusals above could come from a bad example rather than from the cut.
        Assert.True(CookieFile.TryLoad(path, out _, out var wholeRefusal), wholeRefusal);
    }

    /// <summary>
    /// The header segment ends at byte 20. Six bytes stop right after its length field, 19 are one
    /// short of its end, and 20 hold all of it with nothing behind, which is why the last row
    /// expects another message.
    /// </summary>
    [Theory]
    [InlineData(6, "the JPEG ends inside a segment")]
    [InlineData(19, "the JPEG ends inside a segment")]
    [InlineData(20, "the JPEG ends before its picture data begins")]
    public void A_JPEG_cut_inside_its_headers_is_refused_before_the_image_library_sees_it(int length, string expected)
    {
        var path = Path.Combine(_folder.Path, "cut.jpg");
        File.WriteAllBytes(path, CameraJpeg()[..length]);

        var e = OddFiles.Bounded("a cut JPEG", _folder.Path, () => Assert.Throws<CookieRefusedException>(() => CookieFile.Load(path)));

        Assert.Equal(CookieRefusal.Unreadable, e.Reason);
        Assert.Equal($"cut.jpg: the picture is cut short: {expected}", e.Message);
    }

    /// <summary>A decode that goes round for ever is refused once its bound has passed; what it throws in time is thrown as it was.</summary>
    [Fact]
    public void A_decode_is_bounded_and_its_own_failure_comes_through()
    {
        using var release = new ManualResetEventSlim();
        // The decode would wait five minutes against a bound of 50 milliseconds. The message has
        // no file name in front, because the guard is given only the work and the time.
        var e = Assert.Throws<CookieRefusedException>(() => PictureGuard.Bounded(() => release.Wait(TimeSpan.FromMinutes(5)), TimeSpan.FromMilliseconds(50)));
        // Lets the abandoned wait end now, instead of holding its thread for the rest of the five
        // minutes.
        release.Set();

        Assert.Equal(CookieRefusal.Unreadable, e.Reason);
        Assert.StartsWith("the picture is damaged: reading it did not finish within", e.Message, StringComparison.Ordinal);
        // An exception thrown in time keeps its type and message, and is not turned into a refusal
        // here.
        Assert.Equal("inside", Assert.Throws<InvalidOperationException>(() => PictureGuard.Bounded<int>(() => throw new InvalidOperationException("inside"))).Message);
        Assert.Equal(7, PictureGuard.Bounded(() => 7));
    }

    /// <summary>Links are judged by what they lead to; pipes and devices are never opened, however they are reached.</summary>
    [Theory]
    [MemberData(nameof(OddFiles.KindNames), MemberType = typeof(OddFiles))]
    public void Something_that_is_no_picture_file_is_refused_in_good_time(string kind)
    {
        var path = Path.Combine(_folder.Path, "odd.png");
        // Not every system can make all the kinds, and those cases are skipped rather than failed.
        // The size is 4 MB over the limit, which is where the 36 MB expected below comes from, so
        // a new limit changes that text too.
        Assert.SkipUnless(OddFiles.Make(kind, path, CookieFile.MaxFileBytes + (4L * 1024 * 1024)), $"{kind}: this system cannot make it.");

        var e = OddFiles.Bounded(kind, _folder.Path, () => Assert.Throws<CookieRefusedException>(() => CookieFile.Load(path)));

        Assert.StartsWith("odd.png: ", e.Message, StringComparison.Ordinal);
        // The kinds not named here are the pipes and devices, refused as Empty rather than
        // Unreadable.
        var (reason, expected) = kind switch
        {
            "a link to a large file" => (CookieRefusal.TooLarge, "the file is too large: 36 MB"),
            "a folder" => (CookieRefusal.Unreadable, "it is a folder"),
            "a link to nothing" => (CookieRefusal.Unreadable, "there is no such file"),
            _ => (CookieRefusal.Empty, "is a pipe or a device rather than a file"),
        };
        Assert.Equal(reason, e.Reason);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// In these rows the summary keeps the file name and the first statement after it, and ends
    /// before a second colon or an opening bracket. The third row has neither, so it comes back
    /// whole; its quotes, comma and dots do not cut it.
    /// </summary>
    [Theory]
    [InlineData("cat.svg: the shape is too thin to carve: even at 120 pieces across (the finest cracking), 58% of it is narrower", "cat.svg: the shape is too thin to carve")]
    [InlineData("big.png: the picture is too large: 20,000 × 20,000 pixels; pictures up to", "big.png: the picture is too large")]
    [InlineData("a.jpg: it is not a PNG, JPEG or SVG file although its name ends in '.jpg'", "a.jpg: it is not a PNG, JPEG or SVG file although its name ends in '.jpg'")]
    [InlineData("b.svg: path 1's data has 'X' at character 6, which is not a path command (M, L, H)", "b.svg: path 1's data has 'X' at character 6, which is not a path command")]
    [InlineData("c.svg: there is no such file (/home/me/c.svg)", "c.svg: there is no such file")]
    public void A_toast_shows_which_problem_without_the_measurements(string refusal, string summary) =>
        Assert.Equal(summary, CookieFile.Summary(refusal));

    [Fact]
    public void A_file_larger_than_a_cookie_can_be_made_from_is_refused_before_it_is_read()
    {
        var path = Path.Combine(_folder.Path, "huge.svg");
        using (var file = File.Create(path))
        {
            // Sets the length to one byte over the limit without writing a drawing. With no SVG
            // inside, a refusal as TooLarge shows that the size is judged before the content.
            file.SetLength(CookieFile.MaxFileBytes + 1L);
        }

        var e = Assert.Throws<CookieRefusedException>(() => CookieFile.Load(path));
        Assert.Equal(CookieRefusal.TooLarge, e.Reason);
        Assert.Contains("the file is too large", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("cat.svg")]
    [InlineData("fish.svg")]
    [InlineData("gingerbread.png")]
    public void The_examples_become_cookies_and_choose_a_fineness_that_shows_them(string name)
    {
        var cookie = CookieFile.Load(Path.Combine(Pictures.Examples, name));

        Assert.Equal(name, cookie.Name);
        Assert.InRange(cookie.NeededCells, LevelFile.MinCells, 40);
        // At least 32 pieces across even where fewer would do, and never fewer than the shape
        // needs.
        Assert.InRange(cookie.ChosenCells, Math.Max(32, cookie.NeededCells), LevelFile.MaxCells);
        // Asking for the coarsest cracking is raised to what the shape needs, while asking for the
        // finest is granted as it is.
        Assert.Equal(cookie.NeededCells, cookie.CellsFor(LevelFile.MinCells));
        Assert.Equal(LevelFile.MaxCells, cookie.CellsFor(LevelFile.MaxCells));
        // Either point will do, as the examples differ in what they have at the very centre. The
        // point at 0.85 lies beyond the 0.8 that a fitted drawing reaches.
        Assert.True(cookie.Shape.Contains(Vector2.Zero) || cookie.Shape.Contains(new Vector2(0f, -0.2f)));
        Assert.False(cookie.Shape.Contains(new Vector2(0.85f, 0f)));
    }

    [Fact]
    public void A_file_is_read_by_what_it_holds_not_by_its_name()
    {
        var svg = Pictures.Svg(_folder.Path, "square.png", "<path d=\"M10 10 h80 v80 h-80 z\"/>");
        var png = Path.Combine(_folder.Path, "disc.svg");
        File.Copy(Pictures.Disc(_folder.Path), png);

        var jpeg = Path.Combine(_folder.Path, "photo.png");
        // Half of this picture stands out, a strip 16 wide and 32 tall. Fitted, it reaches about
        // 0.72 up and down, so (0, 0.5) is well inside.
        File.WriteAllBytes(jpeg, CookieCarver.CookieMaker.JpegWriter.Encode(32, 32, Enumerable.Range(0, 32 * 32).Select(i => (byte)(i % 32 < 16 ? 30 : 230)).ToArray()));

        Assert.True(CookieFile.Load(svg).Shape.Contains(new Vector2(0.5f, 0.5f)));
        Assert.True(CookieFile.Load(png).Shape.Contains(new Vector2(0f, 0.75f)));
        Assert.True(CookieFile.Load(jpeg).Shape.Contains(new Vector2(0f, 0.5f)));
    }

    [Fact]
    public void An_svg_file_fills_its_paths_with_their_own_rules_and_transforms_and_skips_what_is_not_drawn()
    {
        // In both filled paths the inner square runs the same way round as the outer one, so its
        // winding number is two: even-odd leaves a hole there, non-zero fills it. The path in the
        // definitions would cover everything if it were drawn, and (45, 50) lies in the gap
        // between the two squares to catch that.
        var path = Pictures.Svg(_folder.Path, "rules.svg", """
            <defs><path d="M0 0 h100 v100 h-100 z"/></defs>
            <g transform="translate(50 0)">
              <path fill-rule="evenodd" d="M0 0 h40 v40 h-40 z M10 10 h20 v20 h-20 z"/>
            </g>
            <path style="fill-rule:nonzero" d="M0 60 h40 v40 h-40 z M10 70 h20 v20 h-20 z"/>
            <path fill="none" d="M0 0 h40 v40 h-40 z"/>
            """);
        var shape = CookieFile.Load(path).Shape;

        // The drawing spans x 0…90, y 0…100, fitted about (45, 50) with y turned up.
        Vector2 At(float x, float y) => Fit(x, y, new Vector2(0, 0), new Vector2(90, 100));
        Assert.True(shape.Contains(At(55, 5)), "the even-odd square's rim");
        Assert.False(shape.Contains(At(70, 20)), "the even-odd square's hole");
        Assert.True(shape.Contains(At(20, 80)), "the non-zero square's middle, filled");
        Assert.False(shape.Contains(At(20, 20)), "the unfilled path");
        Assert.False(shape.Contains(At(45, 50)), "the definitions");
    }

    [Fact]
    public void A_drawing_is_fitted_whatever_its_size_so_a_tiny_square_is_as_good_as_a_large_one()
    {
        // Fitting brings the square's corners to 0.8 from the centre, so its sides lie at about
        // 0.57 and (0.5, -0.5) is inside, just as for a square of any other size.
        var tiny = CookieFile.Load(Pictures.Svg(_folder.Path, "tiny.svg", "<path d=\"M0 0 h0.01 v0.01 h-0.01 z\"/>"));

        Assert.True(tiny.Shape.Contains(new Vector2(0.5f, -0.5f)));
        Assert.Equal(LevelFile.MinCells, tiny.NeededCells);
    }

    /// <summary>Where a point of a drawing with these bounds lands on the cookie.</summary>
    private static Vector2 Fit(float x, float y, Vector2 min, Vector2 max)
    {
        var middle = (min + max) / 2;
        // Half the diagonal of the bounds. That is the farthest distance only if the drawing
        // reaches a corner of them, as the squares in the rules test do at (90, 0) and (0, 100).
        var farthest = Vector2.Distance(min, middle);
        // The var pattern matches whatever From returns; it is there to give the matrix a name
        // inside the expression.
        return ShapeFit.Default.From(min, max, farthest) is var m ? Vector2.Transform(new Vector2(x, y), m) : default;
    }

    /// <summary>
    /// Writes the file that a row of the theories names and returns its path. The case "missing"
    /// writes nothing, and "folder" makes a directory with a drawing's extension.
    /// </summary>
    private string Make(string what)
    {
        var folder = _folder.Path;
        switch (what)
        {
            case "missing":
                return Path.Combine(folder, "missing.png");
            case "folder":
                return Directory.CreateDirectory(Path.Combine(folder, "drawings.svg")).FullName;
            case "text named .png":
                File.WriteAllText(Path.Combine(folder, "notes.png"), "hello");
                return Path.Combine(folder, "notes.png");
            case "empty file":
                File.WriteAllBytes(Path.Combine(folder, "empty.svg"), []);
                return Path.Combine(folder, "empty.svg");
            case "see-through picture":
                return Pictures.Png(folder, "clear.png", 16, 16, (_, _) => (0, 0, 0, 0));
            case "white picture":
                return Pictures.Png(folder, "white.png", 16, 16, (_, _) => (255, 255, 255, 255));
            case "svg without shapes":
                return Pictures.Svg(folder, "shapes.svg", "<g><title>nothing</title></g>");
            case "svg of a picture":
                return Pictures.Svg(folder, "photo.svg", "<image href=\"data:image/png;base64,AAAA\" width=\"10\" height=\"10\"/>");
            case "svg with text":
                return Pictures.Svg(folder, "label.svg", "<rect width=\"10\" height=\"10\"/><text x=\"0\" y=\"20\">Hi</text>");
            case "svg that uses itself":
                // The rectangle would make a cookie by itself, so the refusal must come from the
                // group that uses itself.
                return Pictures.Svg(folder, "self.svg", "<rect width=\"10\" height=\"10\"/><g id=\"a\"><use href=\"#a\" x=\"5\"/></g>");
            case "svg whose uses loop":
                // Neither element uses itself; b leads to c and c back to b, so looking only at an
                // element's own reference would miss the loop.
                return Pictures.Svg(folder, "loop.svg", "<defs><use id=\"b\" href=\"#c\"/><use id=\"c\" href=\"#b\"/></defs><use href=\"#b\"/>");
            case "svg of a billion copies":
                // Each of the nine levels uses the one below ten times, so the last stands for
                // 10^9 copies in a file of a few kilobytes. The count must stop at its limit
                // rather than draw them all.
                return Pictures.Svg(folder, "laughs.svg", "<defs><path id=\"l0\" d=\"M0 0\"/>"
                    + string.Concat(Enumerable.Range(1, 9).Select(i => $"<g id=\"l{i}\">{string.Concat(Enumerable.Repeat($"<use href=\"#l{i - 1}\"/>", 10))}</g>"))
                    + "</defs><use href=\"#l9\"/>");
            case "svg nested too deep":
                // 300 groups are over the limit of 256, and the rectangle inside is an ordinary
                // one, so depth alone is the reason.
                return Pictures.Svg(folder, "deep.svg", string.Concat(Enumerable.Repeat("<g>", 300)) + "<rect width=\"10\" height=\"10\"/>" + string.Concat(Enumerable.Repeat("</g>", 300)));
            case "svg of many crossing triangles":
                // 50,000 triangles stay under the limit of 100,000 shapes, so this reaches the
                // later refusal for a drawing too large to carve.
                return Pictures.Svg(folder, "crossing.svg", string.Concat(Enumerable.Range(0, 50_000).Select(i => $"<path d=\"M{i % 100} 0 L100 100 L0 {100 - (i % 100)} Z\"/>")));
            case "svg of a line":
                return Pictures.Svg(folder, "line.svg", "<path d=\"M0 0 L50 50\"/>");
            case "not svg markup":
                File.WriteAllText(Path.Combine(folder, "page.svg"), "<html><body/></html>");
                return Path.Combine(folder, "page.svg");
            case "broken markup":
                File.WriteAllText(Path.Combine(folder, "broken.svg"), "<svg><path d=\"M0 0\"></svg>");
                return Path.Combine(folder, "broken.svg");
            case "broken path data":
                // Counting from one, the X is character 6 of the path data, the position that the
                // expected message gives.
                return Pictures.Svg(folder, "scribble.svg", "<path d=\"M0 0 X5 5\"/>");
            case "hairline":
                // 100 units of length become 1.6 on the cookie, so this height of 0.2 becomes
                // 0.0032, far below a piece of 0.0167. The bar below, at 0.016, falls only just
                // short of one.
                return Pictures.Svg(folder, "hair.svg", "<path d=\"M0 0 h100 v0.2 h-100 z\"/>");
            case "thin bar":
                return Pictures.Svg(folder, "bar.svg", "<path d=\"M0 0 h100 v1 h-100 z\"/>");
            case "thin ring":
                // The radii 50 and 49.7 leave a rim 0.3 wide, and the even-odd rule keeps the
                // inside open.
                return Pictures.Svg(folder, "ring.svg", "<path fill-rule=\"evenodd\" d=\"M0 50 a50 50 0 1 0 100 0 a50 50 0 1 0 -100 0 z M0.3 50 a49.7 49.7 0 1 0 99.4 0 a49.7 49.7 0 1 0 -99.4 0 z\"/>");
            case "dotted picture":
                return Pictures.Png(folder, "dots.png", 400, 400, (x, y) => x % 40 == 0 && y % 40 == 0 ? ((byte)0, (byte)0, (byte)0, (byte)255) : ((byte)255, (byte)255, (byte)255, (byte)255));
            case "line art":
                return Pictures.Svg(folder, "cross.svg", "<path d=\"M0 50 H100 M50 0 V100\" fill=\"none\" stroke=\"black\" stroke-width=\"0.3\"/>");
            case "outside entity":
                var secret = Path.Combine(folder, "secret.txt");
                // The outside file holds good path data on purpose: if the entity were followed,
                // the drawing would load as a square and the test would fail.
                File.WriteAllText(secret, "M0 0 h10 v10 h-10 z");
                File.WriteAllText(Path.Combine(folder, "entity.svg"), $"<?xml version=\"1.0\"?><!DOCTYPE svg [<!ENTITY d SYSTEM \"file://{secret}\">]><svg xmlns=\"http://www.w3.org/2000/svg\"><path d=\"&d;\"/></svg>");
                return Path.Combine(folder, "entity.svg");
            default:
                // A row whose name has no case here fails at once instead of testing some other
                // file.
                throw new ArgumentException(what);
        }
    }
}
