/*
 * Checks that assets and fonts are read from the current runtime's folder and that neither leaks
 * into another runtime. Two temporary folders play the parts of two installations, and a font's
 * IsStandIn tells whether its file was found there. The static Assets and FontLibrary calls take
 * no runtime, so which one is current on the calling thread decides every result.
 */
using CookieCarver.Engine.Storage;
using CookieCarver.Engine.Tests.UI;
using CookieCarver.Engine.UI.Text;

namespace CookieCarver.Engine.Tests.Storage;

public sealed class AssetFolderTests : IDisposable
{
    private readonly StorageFolder _first = new();
    /// <summary>
    /// Declared after _first so that its runtime is made last and is the current one; swapping the
    /// fields would break the test that repoints Root.
    /// </summary>
    private readonly StorageFolder _second = new();

    public void Dispose()
    {
        _first.Dispose();
        _second.Dispose();
    }

    [Fact]
    public async Task Each_runtime_reads_its_own_assets_folder_and_its_own_fonts_from_it_on_its_own_thread()
    {
        File.WriteAllText(_first.File("Links.json"), "first");
        File.WriteAllText(_second.File("Links.json"), "second");
        Directory.CreateDirectory(_first.File("fonts"));
        // Only the first folder gets the font, so a font cache shared between runtimes would show
        // in one of the two IsStandIn checks.
        File.Copy(Path.Combine(UiTestBed.FindAssets(), "fonts", "Text.ttf"), Path.Combine(_first.Path, "fonts", "Text.ttf"));
        using var bothMade = new Barrier(2);
        (string? Text, FontFace Font) Read(string folder)
        {
            // Made on the reading thread, because the static reads below go to the runtime current
            // there.
            _ = new EngineRuntime(new ApplicationInfo { DataFolder = Path.Combine(folder, "data"), AssetsFolder = folder });
            bothMade.SignalAndWait();
            return (Assets.ReadText("Links.json"), FontLibrary.Get("Text"));
        }

        var both = await Task.WhenAll(
            Task.Factory.StartNew(() => Read(_first.Path), TestContext.Current.CancellationToken, TaskCreationOptions.LongRunning, TaskScheduler.Default),
            Task.Factory.StartNew(() => Read(_second.Path), TestContext.Current.CancellationToken, TaskCreationOptions.LongRunning, TaskScheduler.Default)).WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);

        Assert.Equal("first", both[0].Text);
        Assert.False(both[0].Font.IsStandIn);
        Assert.Equal("second", both[1].Text);
        Assert.True(both[1].Font.IsStandIn);
    }

    [Fact]
    public void A_runtime_s_folder_pointed_elsewhere_forgets_the_fonts_it_read_and_the_folder_of_no_runtime_stays_put()
    {
        Directory.CreateDirectory(_second.File("fonts"));
        File.Copy(Path.Combine(UiTestBed.FindAssets(), "fonts", "Text.ttf"), Path.Combine(_second.Path, "fonts", "Text.ttf"));
        // The runtime made last is the one current in the test.
        var runtime = _second.Runtime;
        runtime.Assets.Root = _first.Path;
        Assert.True(FontLibrary.Get("Text").IsStandIn);

        runtime.Assets.Root = _second.Path;

        Assert.False(FontLibrary.Get("Text").IsStandIn);
        Assert.Equal(_second.Path, Assets.Root);

        // Where no runtime is current (a thread outside the flow) the folder next to the program stays put.
        Exception? refused = null;
        Thread outside;
        // A thread captures the execution context when it starts, so Start has to be inside this
        // block. Record.Exception carries the refusal back, since an unhandled exception on a
        // thread would end the process.
        using (ExecutionContext.SuppressFlow())
        {
            outside = new Thread(() => refused = Record.Exception(() => Assets.Current.Root = _first.Path));
            outside.Start();
        }

        Assert.True(outside.Join(TimeSpan.FromSeconds(30)), "the thread outside the flow never finished");
        Assert.IsType<InvalidOperationException>(refused);
    }
}
