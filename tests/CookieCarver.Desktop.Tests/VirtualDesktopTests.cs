namespace CookieCarver.Desktop.Tests;

/// <summary>The hand on the virtual screen outlives the windows it works on.</summary>
public sealed class VirtualDesktopTests
{
    [Fact]
    public void Dragging_over_a_window_that_has_gone_leaves_the_test_process_running()
    {
        if (VirtualDesktop.WhyUnavailable() is { } unavailable)
        {
            Assert.Skip(unavailable);
        }

        using var desktop = VirtualDesktop.Start(200, 200);

        // No window has this id: the server answers with an error, which Xlib's own handler would end the process for.
        const nuint Gone = 0x3fffff;
        desktop.Drag(Gone, [(10, 10), (20, 20)], stepMilliseconds: 1);
        desktop.Drag(Gone, [(20, 20), (10, 10)], stepMilliseconds: 1);
    }
}
