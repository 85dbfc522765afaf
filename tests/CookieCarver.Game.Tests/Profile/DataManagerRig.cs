using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Logging;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Tests.Localization;

namespace CookieCarver.Game.Tests.Profile;

/// <summary>
/// A real engine over a temporary data folder, stepped a quarter of a second at a time, so the
/// deferred save falls due on the fourth frame after the change that asked for it.
/// </summary>
internal sealed class DataManagerRig : IDisposable
{
    public const float STEP = 0.25f;
    public const int FRAMES_PER_SAVE_DELAY = 4;

    private readonly LogCapture _log = new();

    public DataManagerRig(bool developmentBuild = false, TempFolder? folder = null)
    {
        Folder = folder ?? new TempFolder();
        Runtime = new EngineRuntime(new ApplicationInfo { DataFolder = Folder.Path, IsDevelopmentBuild = developmentBuild }, log: _log.Log);
        Host = new HeadlessHost(Runtime, STEP);
        AdmobStaticData.RemoveAllListeners();
    }

    public TempFolder Folder { get; }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public MemoryLogSink Log => _log.Sink;

    public IEnumerable<LogEntry> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error);

    public string ProfilePath => Path.Combine(Folder.Path, "MainProfile.json");

    public ProfileFileStore Store => new(Folder.Path, "MainProfile");

    /// <summary>Brings the store up as the boot object does and runs the frame in which it starts.</summary>
    public DataManager Start(DefaultProfile? defaultProfile = null, bool clearProfileOnStart = false, string language = "EN")
    {
        var data = DataManager.Instance;
        data.Init("MainProfile", clearProfileOnStart, defaultProfile, language);
        Host.Step();
        return data;
    }

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
        }
    }

    public GameData ReadFile()
    {
        Assert.True(ProfileCodec.TryDecode(File.ReadAllText(ProfilePath), out var data, out var error), error);
        return data;
    }

    public void Dispose()
    {
        _log.Dispose();
        AdmobStaticData.RemoveAllListeners();
        Folder.Dispose();
    }
}
