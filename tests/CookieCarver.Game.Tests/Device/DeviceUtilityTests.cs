/*
 * Checks the version text and the screenshot component against a real EngineRuntime whose data
 * folder is temporary. Both tests build a runtime of their own and shut it down in a finally
 * block, so a failed assertion does not leave it running. The screenshot test drives frames
 * through a HeadlessHost and replaces two static members of TakeScreenshot, which it has to put
 * back before the next user of that class.
 */
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Input;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using CookieCarver.Game.Device;
using CookieCarver.Game.Tests.Localization;
using CookieCarver.Game.Tests.Profile;

namespace CookieCarver.Game.Tests.Device;

public sealed class DeviceUtilityTests
{
    [Theory]
    [InlineData(true, "test_1.2.3")]
    [InlineData(false, "1.2.3")]
    public void The_version_text_marks_development_builds(bool development, string expected)
    {
        using var folder = new TempFolder();
        var runtime = new EngineRuntime(new ApplicationInfo { DataFolder = folder.Path, IsDevelopmentBuild = development, Version = "1.2.3" });
        try
        {
            Assert.Equal(expected, ApplicationExt.version);
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    [Fact]
    public void Pressing_F_three_times_writes_three_numbered_shots_and_a_failed_write_is_logged_not_thrown()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var runtime = new EngineRuntime(new ApplicationInfo { DataFolder = folder.Path }, log: log.Log);
        var host = new HeadlessHost(runtime, HostOptions.DefaultFixedStep);
        TakeScreenshot.OutputRoot = folder.Path;
        var sizes = new List<(int, int)>();
        // The hook renders nothing: it notes the size it was asked for and returns four bytes,
        // enough for a file to be written.
        TakeScreenshot.Capture = (_, w, h) =>
        {
            sizes.Add((w, h));
            return new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' };
        };
        try
        {
            var holder = new GameObject("Camera");
            holder.AddComponent<Camera>();
            var shots = holder.AddComponent<TakeScreenshot>();
            // One frame with the key held and one with it up make a single press; without the
            // second frame the next call would look like the same key still being held.
            void PressF()
            {
                host.Input.HoldKey(Key.F);
                host.Step();
                host.Input.ReleaseKey(Key.F);
                host.Step();
            }

            PressF();
            PressF();
            PressF();

            for (var i = 1; i <= 3; i++)
            {
                Assert.True(File.Exists(Path.Combine(folder.Path, "Assets", "TakeScreenshot", "screenshot_" + i)));
            }

            Assert.Equal(new[] { (512, 512), (512, 512), (512, 512) }, sizes);
            Assert.Contains("Took screenshot to: Assets/TakeScreenshot/screenshot_3", log.Sink.Entries.Select(e => e.Message));

            // A folder that cannot be made (a file stands in its way): logged, the counter has moved on, the game goes on.
            Directory.Delete(Path.Combine(folder.Path, "Assets"), recursive: true);
            // A plain file named Assets makes it impossible to create a directory of that name,
            // which forces the write to fail.
            File.WriteAllText(Path.Combine(folder.Path, "Assets"), "in the way");
            PressF();
            Assert.Equal(4, shots.Count);
            Assert.Contains(log.Sink.Entries, e => e.Message.StartsWith("The screenshot could not be written to Assets/TakeScreenshot/screenshot_4", StringComparison.Ordinal));
        }
        finally
        {
            // Static members outlive the test, so they are reset even when an assertion throws.
            TakeScreenshot.Capture = null;
            TakeScreenshot.OutputRoot = string.Empty;
            runtime.Shutdown();
        }
    }
}
