
namespace CookieCarver.Desktop.Tests.Ui;

/// <summary>The drawing board in the real window: a stroke dragged with the mouse shows on the canvas and in the cookie it makes.</summary>
public sealed class BoardWindowTests(ITestOutputHelper output)
{
    // The window at the default 540 × 960 shows the 720 × 1280 layout at three quarters: the canvas (560
    // across, its top 112 below the screen's) and the preview (176 across, 120 in from the left, its middle
    // 1,068 down), in window pixels.
    private const float Scale = 540f / 720f;
    private const float CanvasX = 360f * Scale;
    private const float CanvasY = (112f + 280f) * Scale;
    private const float CanvasRadius = 280f * Scale;
    private static readonly (int X, int Y, int Radius) Preview = ((int)(120f * Scale), (int)(1068f * Scale), (int)(80f * Scale));

    // A stroke low on the left, off the heart the board starts with, inside the shape area.
    private static readonly (float X, float Y)[] Stroke = [(-0.62f, -0.3f), (-0.5f, -0.5f), (-0.3f, -0.62f)];

    private static (int X, int Y) OnCanvas((float X, float Y) cookie) =>
        ((int)MathF.Round(CanvasX + (cookie.X * CanvasRadius)), (int)MathF.Round(CanvasY - (cookie.Y * CanvasRadius)));

    [Fact]
    public void A_stroke_dragged_on_the_board_shows_on_the_canvas_and_in_the_preview()
    {
        if (VirtualDesktop.WhyUnavailable() is { } unavailable)
        {
            Assert.Skip(unavailable);
        }


        var before = Run(drag: false);
        var after = Run(drag: true);

        // On the canvas: where the stroke ran the drawing's light dough is laid, where it was not before. The
        // last frame may catch the drawing cursor's ring over one of the places looked at, so most must show it.
        var places = Along(Stroke).Select(OnCanvas).ToArray();
        var drawn = places.Select(p => after[p.X, p.Y]).ToArray();
        var bare = places.Select(p => before[p.X, p.Y]).ToArray();
        output.WriteLine($"along the stroke at {string.Join(" ", places)}: before {string.Join(" ", bare)}, after {string.Join(" ", drawn)}");
        Assert.True(drawn.Count(c => Near(c, (0xf6, 0xd9, 0xa0)) || Near(c, (0x9a, 0x5a, 0x28))) >= places.Length - 1, $"the stroke is not on the canvas: {string.Join(" ", drawn)}");
        Assert.True(bare.Count(c => Near(c, (0xf6, 0xd9, 0xa0))) <= 1, $"the canvas was already light there: {string.Join(" ", bare)}");

        // In the preview: the cookie the drawing makes has changed with it.
        var changed = 0;
        for (var y = Preview.Y - Preview.Radius; y <= Preview.Y + Preview.Radius; y++)
        {
            for (var x = Preview.X - Preview.Radius; x <= Preview.X + Preview.Radius; x++)
            {
                changed += Near(before[x, y], after[x, y]) ? 0 : 1;
            }
        }

        output.WriteLine($"{changed} preview pixels changed");
        Assert.True(changed > 300, $"the preview barely changed: {changed} pixels");
    }

    /// <summary>The board opened on a fresh player's window, the stroke dragged again and again until the run ends when asked; its last frame.</summary>
    private PngImage Run(bool drag)
    {
        using var temp = new TempFolder();
        var data = Directory.CreateDirectory(temp.File("data")).FullName;
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"PrivacyPolicyAccepted\":1}");
        var home = Directory.CreateDirectory(temp.File("home")).FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var shot = temp.File("board.png");
        using var desktop = VirtualDesktop.Start(600, 1000);
        var run = Task.Run(() => ProgramRunner.Run(
            ["--board", "--frames", "900", "--ads", "no-fill", "--screenshot", shot, "--data-dir", data, "--width", "540", "--height", "960"],
            new Dictionary<string, string?> { ["DISPLAY"] = desktop.Name, ["WAYLAND_DISPLAY"] = null, ["HOME"] = home, ["XAUTHORITY"] = null, ["XDG_STATE_HOME"] = temp.File("state") }));
        var window = desktop.WaitForWindow("Cookie Carver", TimeSpan.FromSeconds(60));
        Assert.Equal((540, 960), desktop.SizeOf(window));

        // The same stroke over and over lays the same cells: whichever passes land after the board is up draw it.
        var points = Stroke.Select(OnCanvas).ToArray();
        while (drag && !run.IsCompleted)
        {
            desktop.Drag(window, points);
            Thread.Sleep(100);
        }

        var (exitCode, stdout, stderr) = run.Result;
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        Assert.Equal(0, exitCode);
        Assert.Contains(ProgramRunner.LogOf(temp.File("state")), line => line.StartsWith("[info] Screenshot written to ", StringComparison.Ordinal));
        return PngImage.Read(shot);
    }

    /// <summary>The stroke's points and the middles between them.</summary>
    private static IEnumerable<(float X, float Y)> Along((float X, float Y)[] stroke)
    {
        for (var i = 0; i < stroke.Length; i++)
        {
            if (i > 0)
            {
                yield return ((stroke[i - 1].X + stroke[i].X) / 2f, (stroke[i - 1].Y + stroke[i].Y) / 2f);
            }

            yield return stroke[i];
        }
    }

    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 36;
}
