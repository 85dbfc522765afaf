/*
 * Checks the way from a board drawing to an SVG file in the cookies folder and back. OutlineTracer
 * turns the drawing's grid into an outline and SVG text, BoardFiles writes it, and the file is
 * read again either as a cookie to carve or as a shape to put back on the board. BoardPreview
 * judges a grid before any file exists, and its verdict is compared with what loading the saved
 * file says. The remaining tests cover which names a drawing may be saved under.
 */
using System.Numerics;
using CookieCarver.Game.Board;
using CookieCarver.Game.Shapes;
using CookieCarver.Game.Tests.Profile;

namespace CookieCarver.Game.Tests.Board;

/// <summary>The board's drawings as files in cookies/: saved as an outline, read back the same, judged as a file is.</summary>
public sealed class BoardFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees files saved by
    /// another.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static Drawing Made(Action<Drawing> draw)
    {
        var drawing = new Drawing();
        draw(drawing);
        return drawing;
    }

    public static TheoryData<string> Drawings => new() { "circle", "star", "heart", "ring with a hole", "two apart" };

    /// <summary>
    /// The ring tests a hole and the last arm tests separate islands: discs of radius 0.3 and 0.25
    /// whose centres are about 0.86 apart, leaving a gap of about 0.3. That arm also catches any
    /// name not listed above it.
    /// </summary>
    private static Drawing DrawingOf(string what) => what switch
    {
        "circle" => Made(d => d.Start(StartShape.Circle)),
        "star" => Made(d => d.Start(StartShape.Star)),
        "heart" => Made(d => d.Start(StartShape.Heart)),
        "ring with a hole" => Made(d => d.Replace(p => p.Length() is > 0.3f and < 0.78f)),
        _ => Made(d => d.Replace(p => Vector2.Distance(p, new Vector2(-0.4f, 0f)) < 0.3f || Vector2.Distance(p, new Vector2(0.45f, 0.1f)) < 0.25f)),
    };

    [Theory]
    [MemberData(nameof(Drawings))]
    public void A_saved_drawing_is_one_path_and_opens_again_as_the_same_shape(string what)
    {
        var drawing = DrawingOf(what);
        var svg = OutlineTracer.ToSvg(OutlineTracer.Trace(drawing.Grid));
        var path = BoardFiles.Save(BoardFiles.FolderOf(_folder.Path), "mine", svg);

        Assert.Equal(Path.Combine(_folder.Path, "cookies", "mine.svg"), path);
        var text = File.ReadAllText(path);
        // Splitting gives one more part than there are matches, so taking one away counts the path
        // elements. Holes and islands must all share a single one.
        Assert.Equal(1, text.Split("<path").Length - 1);
        Assert.DoesNotContain("<script", text, StringComparison.Ordinal);

        // Played as any file in cookies/ is: it reads, and it can be carved.
        var cookie = CookieFile.Load(path);
        Assert.Equal("mine.svg", cookie.Name);

        // Opened on the board, the drawing comes back where the file puts it, and saved again it is the same file's shape.
        var opened = new Drawing();
        opened.Replace(BoardFiles.Open(path).Contains);
        var fitted = new Drawing();
        fitted.Replace(cookie.Shape.Contains);
        // Opening for the board and loading for play must place the outline identically, so here
        // not one cell may differ.
        Assert.True(opened.Grid.SameAs(fitted.Grid));
        var again = BoardFiles.Save(BoardFiles.FolderOf(_folder.Path), "again", OutlineTracer.ToSvg(OutlineTracer.Trace(opened.Grid)));
        var reopened = new Drawing();
        reopened.Replace(BoardFiles.Open(again).Contains);
        var differ = reopened.Grid.DifferenceFrom(opened.Grid);
        // Tracing and rasterising again may shift edge cells, so one percent is allowed: 200 cells
        // for a drawing of 20,000. The integer division rounds the allowance down.
        Assert.True(differ <= opened.Grid.Count / 100, $"{what}: {differ} of {opened.Grid.Count} cells changed on the second round");

        // A drawing already filling the shape area comes back almost cell for cell.
        if (what is "circle" or "heart" or "star")
        {
            // The ring and the two discs are left out because loading may move or resize them to
            // fit. For the others four percent of the cells may change, 200 in 5,000.
            var moved = opened.Grid.DifferenceFrom(drawing.Grid);
            Assert.True(moved <= drawing.Grid.Count / 25, $"{what}: {moved} of {drawing.Grid.Count} cells moved");
        }
    }

    [Fact]
    public void The_traced_outline_holds_exactly_the_drawn_cells()
    {
        // The eraser stroke cuts a hole in the star, and Replace then keeps the existing cells and
        // adds (10, 128) and (11, 129), which meet only at a corner. The predicate reads d.Grid
        // while Replace is working, so it depends on old cells staying readable until they have
        // been asked about.
        var drawing = Made(d =>
        {
            d.Start(StartShape.Star);
            d.Tool = BoardTool.Eraser;
            d.Width = 0.06f;
            d.Begin(new Vector2(-0.1f, 0f));
            d.MoveTo(new Vector2(0.1f, 0.05f));
            d.End();

            // Two cells touching only at a corner.
            d.Replace(p => d.Grid[(int)CoverageGrid.CellAt(p).X, (int)CoverageGrid.CellAt(p).Y] || (CoverageGrid.CellAt(p) is var c && ((int)c.X, (int)c.Y) is (10, 128) or (11, 129)));
        });
        // Under the even-odd rule a point inside two nested loops is outside, so holes come out
        // empty whichever way their loops run.
        var outline = new Outline(OutlineTracer.Trace(drawing.Grid), FillRule.EvenOdd);
        for (var row = 0; row < CoverageGrid.Size; row++)
        {
            for (var column = 0; column < CoverageGrid.Size; column++)
            {
                // Each cell is tested at its centre and in both directions: a drawn cell must be
                // inside the outline and an empty one outside.
                Assert.True(outline.Contains(CoverageGrid.CentreOf(column, row)) == drawing.Grid[column, row], $"cell ({column}, {row})");
            }
        }
    }

    [Fact]
    public void A_drawing_of_hairlines_is_thickened_as_a_file_would_be_and_its_thin_cells_are_marked()
    {
        var drawing = new Drawing { Width = Drawing.MinWidth };
        drawing.Begin(new Vector2(-0.7f, -0.1f));
        for (var i = 1; i <= 40; i++)
        {
            // Forty moves of 0.035 carry the line from x = -0.7 to 0.7 as a wave of about two and
            // a half periods, open at the ends so that nothing is enclosed and filled.
            drawing.MoveTo(new Vector2(-0.7f + (i * 0.035f), -0.1f + (0.2f * MathF.Sin(i * 0.4f))));
        }

        drawing.End();

        // The preview gets a copy, which keeps the drawing's own grid as an independent reference
        // for the checks below.
        var verdict = BoardPreview.Build(drawing.Grid.Copy(), "scribble.svg");

        Assert.True(verdict.CanPlay, verdict.Message);
        Assert.True(verdict.Cookie!.Thickened);
        Assert.StartsWith("scribble.svg: ", verdict.Message, StringComparison.Ordinal);
        Assert.Contains("so it was thickened by", verdict.Message, StringComparison.Ordinal);
        Assert.NotNull(verdict.ThinCells);
        Assert.True(verdict.ThinShare > ShapeDetail.ThinShareAllowed, $"{verdict.ThinShare} of it thin");
        var marked = verdict.ThinCells!.Count(c => c);
        // The marks must agree with the verdict: the marked share of the drawn cells has to exceed
        // the same limit as ThinShare.
        Assert.True(marked > drawing.Grid.Count * ShapeDetail.ThinShareAllowed, $"{marked} of {drawing.Grid.Count} drawn cells marked thin");
        for (var i = 0; i < verdict.ThinCells.Length; i++)
        {
            // ThinCells is one flat array, row after row, so the remainder gives the column and
            // the quotient the row: index Size + 2 is column 2 of row 1.
            Assert.True(!verdict.ThinCells[i] || drawing.Grid[i % CoverageGrid.Size, i / CoverageGrid.Size], "only drawn cells are marked");
        }

        // The same outline written to cookies/ is thickened the same way, and says so in the same words.
        var path = BoardFiles.Save(BoardFiles.FolderOf(_folder.Path), "scribble", verdict.Svg!);
        var loaded = CookieFile.Load(path);
        // The preview works from the grid and the load from the file, so equal amounts and equal
        // words show that the player is told the same before and after saving.
        Assert.Equal(verdict.Cookie.ThickenedBy, loaded.ThickenedBy);
        Assert.Contains(verdict.Message, loaded.Notes);
    }

    [Fact]
    public void A_bold_drawing_makes_a_cookie_painted_with_its_pieces_and_an_empty_board_none()
    {
        var drawing = Made(d => d.Start(StartShape.Heart));
        var verdict = BoardPreview.Build(drawing.Grid.Copy(), "heart.svg");
        Assert.True(verdict.CanPlay, verdict.Message);
        Assert.Equal(verdict.Cookie!.ChosenCells, verdict.Cells);
        var picture = verdict.Picture!;
        Assert.Equal(BoardPreview.PictureSize * BoardPreview.PictureSize, picture.Length);
        // The picture is stored row by row: half the size times the row length reaches the middle
        // row, and adding half the size reaches its centre.
        var middle = picture[(BoardPreview.PictureSize / 2 * BoardPreview.PictureSize) + (BoardPreview.PictureSize / 2)];
        // The same row, twelve pixels in from the left, is meant to land on something painted
        // differently from the shape in the middle.
        var edge = picture[(BoardPreview.PictureSize / 2 * BoardPreview.PictureSize) + 12];
        Assert.Contains(BoardPreview.ShapeColour, picture);
        Assert.Contains(BoardPreview.CrackColour, picture);
        Assert.NotEqual(middle, edge);
        Assert.Equal(BoardPreview.Clear, picture[0]);

        // A grid with no cells is refused with a reason, not with an exception.
        var empty = BoardPreview.Build(new CoverageGrid(), "drawing-1.svg");
        Assert.False(empty.CanPlay);
        Assert.Equal(CookieRefusal.Empty, empty.Refusal);
    }

    /// <summary>
    /// Null marks an acceptable name. "../../profile" also starts with a dot but reports a bad
    /// character, so characters are judged before ends. Dots inside a name are fine, as in
    /// "cat.v2", yet "COM1.backup" is refused because Windows reserves the device name whatever
    /// extension follows.
    /// </summary>
    public static TheoryData<string, NameProblem?> Names => new()
    {
        { "drawing-1", null },
        { "Мой кот", null },
        { "cat.v2", null },
        { "", NameProblem.Empty },
        { "   ", NameProblem.Empty },
        { "../../profile", NameProblem.BadCharacter },
        { "a/b", NameProblem.BadCharacter },
        { "a\\b", NameProblem.BadCharacter },
        { "what?", NameProblem.BadCharacter },
        { "tab\there", NameProblem.BadCharacter },
        { ".hidden", NameProblem.BadEnds },
        { "dots.", NameProblem.BadEnds },
        { "..", NameProblem.BadEnds },
        { "nul", NameProblem.Reserved },
        { "COM1.backup", NameProblem.Reserved },
        { new string('x', BoardFiles.MaxNameLength + 1), NameProblem.TooLong },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_is_only_ever_a_file_name_in_the_cookies_folder(string name, NameProblem? problem)
    {
        Assert.Equal(problem, BoardFiles.Check(name));
        var folder = BoardFiles.FolderOf(_folder.Path);
        if (problem is null)
        {
            Assert.Equal(Path.Combine(folder, name + ".svg"), BoardFiles.PathOf(folder, name));
        }
        else
        {
            // Save checks the name itself and throws, so a caller that forgot to call Check still
            // gets an error.
            Assert.Throws<ArgumentException>(() => BoardFiles.Save(folder, name, "<svg/>"));
            // The folder may not exist at all at this point, and enumerating a missing folder
            // would throw, so existence is tested first.
            Assert.False(Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any(), "nothing was written");
        }
    }

    [Fact]
    public void The_default_name_is_the_first_drawing_number_not_taken_and_a_typed_extension_is_dropped()
    {
        var folder = BoardFiles.FolderOf(_folder.Path);
        // The folder has not been created yet, and a missing folder counts as one with no names
        // taken.
        Assert.Equal("drawing-1", BoardFiles.DefaultName(folder));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "drawing-1.svg"), "x");
        File.WriteAllText(Path.Combine(folder, "drawing-3.svg"), "x");
        // With 1 and 3 taken the gap at 2 is used, so the number is neither the file count plus
        // one nor the highest plus one.
        Assert.Equal("drawing-2", BoardFiles.DefaultName(folder));
        Assert.Equal("cat", BoardFiles.StemOf(" cat.SVG "));
        // Dropping the extension here would leave no name at all, so the text is kept whole.
        Assert.Equal(".svg", BoardFiles.StemOf(".svg"));
    }
}
