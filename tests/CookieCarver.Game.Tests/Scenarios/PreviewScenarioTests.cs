/*
 * Runs the preview mode headless and checks the cookie on show, its caption, dropped files and the
 * closing of a headless preview. Start builds the runtime and host by hand and installs the game
 * with the given options, and Caption reads the text back from the scene. The runtime and the
 * scenes are shared static state, so Dispose has to clear them after each test.
 */
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Content;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Tests.Profile;
using CookieCarver.Game.Tests.Shapes;

namespace CookieCarver.Game.Tests.Scenarios;

/// <summary>The preview: the cookie a file makes, on show only, and the next file dropped onto it shown instead.</summary>
public sealed class PreviewScenarioTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        // The runtime is shut down before its data folder is deleted; the null check covers a test
        // that failed before creating one.
        EngineRuntime.Current?.Shutdown();
        GameScenes.Reset();
        _data.Dispose();
    }

    [Fact]
    public void The_preview_shows_the_files_cookie_and_a_dropped_file_takes_its_place()
    {
        var (runtime, host) = Start(new GameOptions { PreviewFile = Path.Combine(Pictures.Examples, "cat.svg") });
        // A few frames let the scene load and lay out its caption before it is read.
        host.Run(3);
        Assert.StartsWith("cat.svg: 32 pieces across", Caption(runtime), StringComparison.Ordinal);

        // The caption says which fineness it shows, and how --cookie would play the drawing instead.
        Assert.Matches(@"Shown as cookies/ plays it\. Played on your level \(with --cookie, or dropped\), it cracks as that level does, at least \d+ across\.$", Caption(runtime));
        var cookie = runtime.FindFirst<CookieModel>()!;
        Assert.Contains(cookie.PartsObject, p => p.IsEnterPart);
        Assert.False(cookie.Enabled, "a cookie on show carves nothing");

        runtime.DropFiles([Path.Combine(Pictures.Examples, "fish.svg")]);
        host.Run(3);
        Assert.StartsWith("fish.svg: ", Caption(runtime), StringComparison.Ordinal);

        var bad = Path.Combine(_data.Path, "bad.svg");
        // This is well-formed SVG with nothing drawn in it, so it is refused for being empty; the
        // caption must go on naming the fish.
        File.WriteAllText(bad, "<svg/>");
        runtime.DropFiles([bad]);
        host.Run(3);
        Assert.StartsWith("fish.svg: ", Caption(runtime), StringComparison.Ordinal);
        Assert.Contains("bad.svg: the SVG file is empty", ToastLayer.Find()?.Message ?? string.Empty, StringComparison.Ordinal);
        Assert.False(runtime.Application.QuitRequested, "a preview without a screenshot stays open");
    }

    [Fact]
    public void A_headless_preview_closes_itself()
    {
        // ClosePreviewSoon makes the preview ask to quit by itself, within 60 frames here, whereas
        // the test above expects it to stay open.
        var (runtime, host) = Start(new GameOptions { PreviewFile = Path.Combine(Pictures.Examples, "gingerbread.png"), ClosePreviewSoon = true });

        Assert.True(host.RunUntil(() => runtime.Application.QuitRequested, 60), "the preview never closed");
    }

    private (EngineRuntime Runtime, HeadlessHost Host) Start(GameOptions options)
    {
        var runtime = new EngineRuntime(new ApplicationInfo { DataFolder = _data.Path });
        var host = new HeadlessHost(runtime, HostOptions.DefaultFixedStep);
        GameSetup.Install(runtime, options);
        return (runtime, host);
    }

    /// <summary>
    /// The label sits on a child of the "Caption" object, so the first child that has one is used;
    /// a missing object or label gives an empty string.
    /// </summary>
    private static string Caption(EngineRuntime runtime) =>
        runtime.FindObject("Caption")?.Transform.Children.Select(c => c.GameObject.GetComponent<Label>()).FirstOrDefault(l => l is not null)?.Text ?? string.Empty;
}
