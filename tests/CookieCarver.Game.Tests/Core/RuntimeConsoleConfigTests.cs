/*
 * Writes a config text into a copy of the assets, starts a runtime on it and checks what comes
 * out. Load is called directly to test the reading of the switches, while
 * GameManager.Instance.RuntimeConfig is used to test that a result, good or bad, is kept for the
 * length of a run. Complaints are found through ConfigLines, which picks the log entries that name
 * the asset.
 */
using CookieCarver.Engine;
using CookieCarver.Engine.Logging;
using CookieCarver.Game.Core;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Tests.Gameplay;
using CookieCarver.Game.Tests.Localization;
using CookieCarver.Game.Tests.Profile;

namespace CookieCarver.Game.Tests.Core;

public sealed class RuntimeConsoleConfigTests : IDisposable
{
    private readonly AssetsCopy _assets = new();
    private readonly TempFolder _data = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _data.Dispose();
        _assets.Dispose();
    }

    /// <summary>
    /// Filters the log anew at each use, so it has to be read after the step under test. Entries of
    /// any level count, as long as they name the asset.
    /// </summary>
    private List<string> ConfigLines => _log.Sink.Entries
        .Where(e => e.Message.Contains(RuntimeConsoleConfig.AssetName, StringComparison.Ordinal))
        .Select(e => e.Message)
        .ToList();

    /// <summary>
    /// Three ways to be invalid: text that is no JSON, a switch whose value is not a boolean, and a
    /// list where an object is expected.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"DisableLogs\":\"maybe\"}")]
    [InlineData("[true,false]")]
    public void An_invalid_config_is_logged_once_however_often_it_is_read(string text)
    {
        _assets.Write(RuntimeConsoleConfig.AssetName + ".json", text);
        _ = new EngineRuntime(new ApplicationInfo { DataFolder = _data.Path, AssetsFolder = _assets.Root }, log: _log.Log);

        // Each read gives null, yet a single line is logged, so the failure itself is remembered
        // and not tried again.
        for (var i = 0; i < 40; i++)
        {
            Assert.Null(GameManager.Instance.RuntimeConfig);
        }

        Assert.Single(ConfigLines);
    }

    /// <summary>
    /// The empty object shows the defaults: DisableLogs is on, the other two are off. The last row
    /// adds an unknown key with nested values, which is passed over without a complaint.
    /// </summary>
    [Theory]
    [InlineData("{}", "logs off, ads on, locked")]
    [InlineData("{\"disableads\":true,\"UNLOCKALL\":true}", "logs off, ads off, unlocked")]
    [InlineData("{\"DisableLogs\":false,\"colour\":[1,{\"x\":null}]}", "logs on, ads on, locked")]
    public void A_config_reads_its_switches_in_any_letter_case_and_leaves_the_others_as_they_default(string text, string expected)
    {
        _assets.Write(RuntimeConsoleConfig.AssetName + ".json", text);
        _ = new EngineRuntime(new ApplicationInfo { DataFolder = _data.Path, AssetsFolder = _assets.Root }, log: _log.Log);

        var config = RuntimeConsoleConfig.Load();

        Assert.NotNull(config);
        // One sentence for all three switches makes each row also check those its text leaves out.
        Assert.Equal(expected, $"logs {(config.DisableLogs ? "off" : "on")}, ads {(config.DisableAds ? "off" : "on")}, {(config.UnlockAll ? "unlocked" : "locked")}");
        Assert.Empty(ConfigLines);
    }

    [Fact]
    public void A_fresh_run_logs_the_invalid_config_again()
    {
        _assets.Write(RuntimeConsoleConfig.AssetName + ".json", "not json");
        _ = new EngineRuntime(new ApplicationInfo { DataFolder = _data.Path, AssetsFolder = _assets.Root }, log: _log.Log);
        _ = GameManager.Instance.RuntimeConfig;
        // Ending the run drops the remembered failure. Both runtimes write to the same log, so the
        // two lines expected below are one from each run.
        EngineRuntime.Require.Shutdown();

        _ = new EngineRuntime(new ApplicationInfo { DataFolder = _data.Path, AssetsFolder = _assets.Root }, log: _log.Log);
        _ = GameManager.Instance.RuntimeConfig;

        Assert.Equal(2, ConfigLines.Count);
    }

    [Fact]
    public void A_valid_config_is_read_once_and_kept()
    {
        _assets.Write(RuntimeConsoleConfig.AssetName + ".json", "{\"UnlockAll\":true,\"DisableLogs\":false}");
        _ = new EngineRuntime(new ApplicationInfo { DataFolder = _data.Path, AssetsFolder = _assets.Root }, log: _log.Log);

        var config = GameManager.Instance.RuntimeConfig;

        Assert.NotNull(config);
        Assert.True(config.UnlockAll);
        // The same object, not merely an equal one, shows that the second access did not build a
        // new config.
        Assert.Same(config, GameManager.Instance.RuntimeConfig);
        Assert.Empty(ConfigLines);
    }
}
