using System.Numerics;
using System.Runtime.InteropServices;
using CookieCarver.Desktop.Rendering;
using CookieCarver.Desktop.Ui;
using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Templates;
using Raylib_cs;
using Image = CookieCarver.Engine.UI.Image;

namespace CookieCarver.Desktop.Tests.Ui;

/// <summary>
/// A flying coin is drawn once into a picture and stamped after that. The stamp must look like the coin drawn
/// part by part, at every opacity the fade gives it and every scale, however the fade is applied.
/// </summary>
public sealed partial class StampedCoinTests(ITestOutputHelper output)
{
    private const int Size = 160;

    // A scaled stamp may put an edge of its discs a pixel from where the drawn coin has it (neither is smoothed);
    // its colours must not differ. A stamped pixel is off when no drawn pixel next to it is near its colour.
    private const int Tolerance = 12;
    private const int MostOffPixels = 8;

    [Fact]
    public void A_stamped_coin_matches_the_coin_drawn_part_by_part_at_every_opacity_and_scale()
    {
        if (VirtualDesktop.WhyUnavailable() is { } unavailable)
        {
            Assert.Skip(unavailable);
        }

        using var desktop = VirtualDesktop.Start(400, 400);
        var failures = new List<string>();
        WithWindow(desktop.Name, () =>
        {
            var runtime = new EngineRuntime { ScreenWidth = Size, ScreenHeight = Size };
            var canvas = Canvas.Create("Coins");
            canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;

            // The counter's chocolate under the coin, as in play.
            var ground = GameObject.CreateChild("Ground", canvas.Transform);
            var groundRect = ground.AddComponent<RectTransform>();
            groundRect.AnchorMin = Vector2.Zero;
            groundRect.AnchorMax = Vector2.One;
            groundRect.SizeDelta = Vector2.Zero;
            ground.AddComponent<Image>().Color = new Engine.Rendering.Color(92, 52, 30, 255);

            var coin = GameObject.Instantiate(ScreenTemplates.BuildCoin(), canvas.Transform);
            RectTransform.Of(coin).AnchoredPosition = Vector2.Zero;
            var image = coin.GetComponent<Image>()!;
            var look = coin.GetComponent<FixedLook>()!;
            var group = coin.AddComponent<CanvasGroup>();
            using var drawer = new UiDrawer();
            var target = Raylib.LoadRenderTexture(Size, Size);
            try
            {
                foreach (var fadeBy in new[] { "the coin's own image", "a group over it" })
                {
                    foreach (var opacity in new[] { 1f, 0.8f, 0.5f, 0.25f, 0.1f })
                    {
                        foreach (var scale in new[] { 1f, 0.6f, 1.4f })
                        {
                            image.Opacity = fadeBy == "a group over it" ? 1f : opacity;
                            group.Opacity = fadeBy == "a group over it" ? opacity : 1f;
                            coin.Transform.LocalScale = new Vector3(scale, scale, 1f);
                            look.Enabled = false;
                            var drawn = Render(drawer, runtime, target);
                            look.Enabled = true;

                            // The first stamp draws the picture (into a target of its own, which ends this one's
                            // frame); the second is stamped from it as every later coin is.
                            Render(drawer, runtime, target);
                            var stamped = Render(drawer, runtime, target);
                            Compare($"faded by {fadeBy} to {opacity:0.00} at scale {scale:0.0}", drawn, stamped, failures);
                        }
                    }
                }
            }
            finally
            {
                Raylib.UnloadRenderTexture(target);
                PlainColourShader.Unload();
            }
        });

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private void Compare(string name, byte[] drawn, byte[] stamped, List<string> failures)
    {
        var off = 0;
        var worst = (Difference: 0, Drawn: string.Empty, Stamped: string.Empty);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var (difference, nearest) = (int.MaxValue, 0);
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var (nx, ny) = (Math.Clamp(x + dx, 0, Size - 1), Math.Clamp(y + dy, 0, Size - 1));
                        var d = Difference(drawn, (ny * Size) + nx, stamped, (y * Size) + x);
                        if (d < difference)
                        {
                            (difference, nearest) = (d, (ny * Size) + nx);
                        }
                    }
                }

                if (difference > Tolerance)
                {
                    off++;
                }

                if (difference > worst.Difference)
                {
                    worst = (difference, Hex(drawn, nearest), Hex(stamped, (y * Size) + x));
                }
            }
        }

        output.WriteLine($"{name}: {off} pixels off, worst {worst.Drawn} drawn against {worst.Stamped} stamped");
        if (off > MostOffPixels)
        {
            failures.Add($"{name}: {off} pixels off by more than {Tolerance}; worst {worst.Drawn} drawn against {worst.Stamped} stamped");
        }
    }

    private static int Difference(byte[] a, int i, byte[] b, int j) =>
        Math.Max(Math.Abs(a[4 * i] - b[4 * j]), Math.Max(Math.Abs(a[(4 * i) + 1] - b[(4 * j) + 1]), Math.Abs(a[(4 * i) + 2] - b[(4 * j) + 2])));

    private static string Hex(byte[] pixels, int i) => $"#{pixels[4 * i]:X2}{pixels[(4 * i) + 1]:X2}{pixels[(4 * i) + 2]:X2}";

    private static byte[] Render(UiDrawer drawer, EngineRuntime runtime, RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(255, 255, 255, 255));
        drawer.Draw(runtime);
        Raylib.EndTextureMode();
        var picture = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            var bytes = new byte[Size * Size * 4];
            unsafe
            {
                new ReadOnlySpan<byte>(picture.Data, bytes.Length).CopyTo(bytes);
            }

            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(picture);
        }
    }

    /// <summary>Opens a small hidden window on <paramref name="display"/> for the length of <paramref name="body"/>.</summary>
    private static void WithWindow(string display, Action body)
    {
        // The window library reads the process's own environment, not .NET's copy of it.
        SetEnvironment("DISPLAY", display, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Size, Size, "Stamped coins");
        try
        {
            Assert.SkipUnless(Raylib.IsWindowReady(), "the window did not open on the virtual screen");
            body();
        }
        finally
        {
            Raylib.CloseWindow();
            UnsetEnvironment("DISPLAY");
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnvironment(string name);
}
