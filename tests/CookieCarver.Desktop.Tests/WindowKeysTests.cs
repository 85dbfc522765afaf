using System.Text.Json;

namespace CookieCarver.Desktop.Tests;

/// <summary>The real window driven by keys on a private virtual screen, as a player at a desktop would.</summary>
public sealed class WindowKeysTests(ITestOutputHelper output)
{
    [Fact]
    public async Task F11_and_Alt_Enter_switch_fullscreen_and_back_and_the_state_is_kept()
    {
        if (VirtualDesktop.WhyUnavailable() is { } unavailable)
        {
            Assert.Skip(unavailable);
        }

        using var temp = new TempFolder();
        using var desktop = VirtualDesktop.Start(1000, 800);

        // Enough frames (at 60 a second) to outlast the keys.
        var (run, window, data) = OpenGame(desktop, temp, frames: 600);

        desktop.Press(window, "F11");
        Assert.True(WaitFor(() => desktop.SizeOf(window) == (1000, 800)), $"F11 left the window at {desktop.SizeOf(window)}");
        desktop.Press(window, "Return", modifier: "Alt_L");
        Assert.True(WaitFor(() => desktop.SizeOf(window) == (540, 800)), $"Alt+Enter left the window at {desktop.SizeOf(window)}");
        desktop.Press(window, "F11");
        Assert.True(WaitFor(() => desktop.SizeOf(window) == (1000, 800)), $"F11 again left the window at {desktop.SizeOf(window)}");

        var (exitCode, stdout, stderr) = await run;
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        Assert.Equal(0, exitCode);

        // Quit in fullscreen: the state says so and keeps the window it came from, centred on the screen.
        using var left = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "window.json")));
        var state = left.RootElement;
        Assert.Equal(
            (230, 0, 540, 800, true),
            (state.GetProperty("X").GetInt32(), state.GetProperty("Y").GetInt32(), state.GetProperty("Width").GetInt32(),
                state.GetProperty("Height").GetInt32(), state.GetProperty("Fullscreen").GetBoolean()));
    }

    [Fact]
    public async Task A_key_tapped_between_two_frames_is_not_lost()
    {
        if (VirtualDesktop.WhyUnavailable() is { } unavailable)
        {
            Assert.Skip(unavailable);
        }

        using var temp = new TempFolder();
        using var desktop = VirtualDesktop.Start(1000, 800);
        var (run, window, _) = OpenGame(desktop, temp, frames: 400);

        // Pressed and let go in the same instant: the window sees both between two of its frames.
        desktop.Tap(window, "F11");
        Assert.True(WaitFor(() => desktop.SizeOf(window) == (1000, 800)), $"the tap of F11 left the window at {desktop.SizeOf(window)}");
        desktop.Tap(window, "F11");
        Assert.True(WaitFor(() => desktop.SizeOf(window) == (540, 800)), $"the second tap left the window at {desktop.SizeOf(window)}");

        var (exitCode, _, stderr) = await run;
        Assert.True(exitCode == 0, stderr);
    }

    /// <summary>Starts the game in its window on the virtual screen, quiet, with a data folder in <paramref name="temp"/>, and waits until its window is shown.</summary>
    private static (Task<(int ExitCode, string Output, string Errors)> Run, nuint Window, string Data) OpenGame(VirtualDesktop desktop, TempFolder temp, int frames)
    {
        var data = Directory.CreateDirectory(temp.File("data")).FullName;
        var home = Directory.CreateDirectory(temp.File("home")).FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var run = Task.Run(() => ProgramRunner.Run(
            ["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data],
            new Dictionary<string, string?> { ["DISPLAY"] = desktop.Name, ["WAYLAND_DISPLAY"] = null, ["HOME"] = home, ["XAUTHORITY"] = null }));
        var window = desktop.WaitForWindow("Cookie Carver", TimeSpan.FromSeconds(60));
        WaitUntilShown(desktop, window);
        return (run, window, data);
    }

    /// <summary>Waits until the window is shown at the game's size, so keys sent from here on reach it.</summary>
    private static void WaitUntilShown(VirtualDesktop desktop, nuint window) =>
        Assert.True(
            WaitFor(() => desktop.IsViewable(window) && desktop.SizeOf(window) == (540, 800)),
            $"the window was never shown at 540 × 800: it is {(desktop.IsViewable(window) ? "shown" : "not shown")} at {desktop.SizeOf(window)}");

    /// <summary>Waits a generous while for a state; the caller fails with what it found.</summary>
    private static bool WaitFor(Func<bool> condition)
    {
        var patience = System.Diagnostics.Stopwatch.StartNew();
        while (patience.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(50);
        }

        return condition();
    }
}
