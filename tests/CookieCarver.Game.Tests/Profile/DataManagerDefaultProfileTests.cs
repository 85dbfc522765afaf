/*
 * Checks how DefaultProfile.Load turns DefaultProfile.json into a starting profile. The load takes
 * no arguments, so a test steers it through the engine runtime: it points the asset root at the
 * temporary folder, writes the file there and then calls Load. A refusal shows as a null result
 * together with one logged error that names the file.
 */
using CookieCarver.Engine;
using CookieCarver.Engine.Storage;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Tests.Localization;

namespace CookieCarver.Game.Tests.Profile;

public sealed class DataManagerDefaultProfileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly EngineRuntime _runtime;
    private readonly LogCapture _log;

    public DataManagerDefaultProfileTests()
    {
        _runtime = new EngineRuntime(new ApplicationInfo { DataFolder = Path.Combine(_folder.Path, "data") });
        _log = new LogCapture();
    }

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void The_shipped_default_profile_is_a_fresh_player()
    {
        var loaded = DefaultProfile.Load();

        Assert.NotNull(loaded);
        ProfileAssert.Same(new GameData(), loaded.profileData);
        Assert.Equal(0, _log.Errors);
    }

    [Fact]
    public void A_default_profile_may_leave_keys_out()
    {
        // The root has to move before the load, or the shipped file would be read instead of the
        // one written next.
        _runtime.Assets.Root = _folder.Path;
        File.WriteAllText(Path.Combine(_folder.Path, "DefaultProfile.json"), """{ "PlayerData": { "Money": 250, "UnlockTools": [0, 2] } }""");

        var loaded = DefaultProfile.Load();

        Assert.NotNull(loaded);
        Assert.Equal(250, loaded.profileData.PlayerData.Money);
        // The JSON holds the enum's numbers, which count from zero: 0 is Tool1 and 2 is Tool3.
        Assert.Equal(new[] { TypeToolEnum.Tool1, TypeToolEnum.Tool3 }, loaded.profileData.PlayerData.UnlockTools);
        Assert.True(loaded.profileData.Vibration);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{ \"PlayerData\": [] }")]
    [InlineData("eyJNb25leSI6MX0=")]
    public void A_missing_or_bad_default_profile_gives_none_and_says_why(string? content)
    {
        _runtime.Assets.Root = _folder.Path;
        // The null row leaves the folder without the file, while the empty string gives a file
        // that exists but holds no text.
        if (content is not null)
        {
            File.WriteAllText(Path.Combine(_folder.Path, "DefaultProfile.json"), content);
        }

        Assert.Null(DefaultProfile.Load());
        Assert.Equal(1, _log.Errors);
        Assert.True(_log.Sink.Contains("DefaultProfile.json"));
    }
}
