using CookieCarver.Engine;
using CookieCarver.Engine.Logging;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Core;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Localization;
using CookieCarver.Game.UI;

namespace CookieCarver.Game.Profile;

/// <summary>
/// The player's profile and every change to it. Settings are written at once; everything else one
/// second of game time after the first change of a burst, so a stream of coins costs one write.
/// </summary>
public sealed class DataManager : Singleton<DataManager>
{
    public const string DEFAULT_PROFILE_NAME = "MainProfile";
    public const string FIRST_SESSION_KEY = "FirstSession";
    public const string LANGUAGE_KEY = "language";

    /// <summary>Money stays below this, so that it still fits a 32-bit counter.</summary>
    public const long MONEY_LIMIT = int.MaxValue;

    /// <summary>Seconds of real time after a failed save before it is made again, while nothing else asks for one.</summary>
    public const float SAVE_RETRY_DELAY = 5f;

    private const float SAVE_DELAY = 1f;

    private string _profileName = DEFAULT_PROFILE_NAME;
    private bool _clearProfileOnStart;
    private GameData _data = new();
    private bool _dataDirty;
    private DefaultProfile? _defaultProfile;
    private readonly List<IMoneyListener> _moneyListeners = new();
    private readonly List<ILanguageListener> _languageListeners = new();

    private ProfileFileStore? _store;
    private int? _levelOfThisRun;

    // The deferred save falls due in the first frame after the one that asked for it in which this much
    // game time has passed; the per-frame step checks it, so scheduling one makes nothing.
    private double _saveDueAt;
    private long _saveAskedInFrame;

    // The money listeners are told from a copy, kept here for the next change.
    private IMoneyListener[] _moneySnapshot = [];
    private bool _notifyingMoney;

    // The last write failed: the live profile is newer than the file until a write goes through, which is
    // tried again at this real time.
    private bool _unsaved;
    private double _retryAt;

    // Saving fails: the player hears of it once a run, as soon as there is a toast to say it on.
    private bool _tellCannotSave;
    private bool _toldCannotSave;

    public GameData GetCurrentData => _data;

    public PlayerData PlayerData => _data.PlayerData;

    public bool IsAdsDisabled => PlayerData.adsDisabled;

    public bool Vibration => _data.Vibration;

    public float SoundValue => _data.SoundValue;

    public float MusicValue => _data.MusicValue;

    public long Money => PlayerData.Money;

    // The level index each running game was asked to start at (--level). Such a run plays on from there level
    // by level, while the saved level stays where the player left it. Kept per runtime: several games may run
    // in one process (tests), each with its own command line.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineRuntime, System.Runtime.CompilerServices.StrongBox<int>> StartLevels = new();

    /// <summary>Makes the game in <paramref name="runtime"/> start at the level index <paramref name="index"/>, or from the save with none.</summary>
    public static void StartAtLevel(EngineRuntime runtime, int? index)
    {
        StartLevels.Remove(runtime);
        if (index is { } level)
        {
            StartLevels.Add(runtime, new System.Runtime.CompilerServices.StrongBox<int>(level));
        }
    }

    public int LastLevel => _levelOfThisRun ?? PlayerData.IdLastLevel;

    /// <summary>What became of a damaged profile file at start; the game tells the player once.</summary>
    public ProfileRecoveryKind ProfileRecovery { get; private set; }

    /// <summary>The recovery to tell the player about, once; none afterwards.</summary>
    public ProfileRecoveryKind TakeProfileRecovery()
    {
        var recovery = ProfileRecovery;
        ProfileRecovery = ProfileRecoveryKind.None;
        return recovery;
    }

    /// <summary>Successful writes of the profile file in this run.</summary>
    internal int FileWrites { get; private set; }

    /// <summary>A deferred save is waiting.</summary>
    internal bool IsDirty => _dataDirty;

    /// <summary>The last save failed, so the file is behind the live profile.</summary>
    internal bool IsSaveFailing => _unsaved;

    /// <summary>Full path of the profile file.</summary>
    internal string FilePath => Store.FilePath;

    private ProfileFileStore Store =>
        _store ??= new ProfileFileStore(EngineRuntime.Require.Application.DataFolder, _profileName) { Time = EngineRuntime.Require.Time };

    /// <summary>Called by the boot object before the first frame; the profile is read when the object starts.</summary>
    public void Init(string profileName, bool clearProfileOnStart, DefaultProfile? defaultProfile, string? instanceLanguage)
    {
        _profileName = ValidProfileName(profileName);
        _levelOfThisRun = StartLevels.TryGetValue(EngineRuntime.Require, out var start) ? Math.Clamp(start.Value, 0, ProfileCodec.MAX_LEVEL_INDEX) : null;
        _store = null;
        _clearProfileOnStart = clearProfileOnStart;
        _defaultProfile = defaultProfile;
        if (defaultProfile is not null)
        {
            defaultProfile.profileData ??= new GameData();
            defaultProfile.profileData.TypeLanguage = instanceLanguage == "RU" ? TypeLanguageEnum.Russian : TypeLanguageEnum.English;
        }

        if (!EngineRuntime.Require.Application.IsDevelopmentBuild)
        {
            _clearProfileOnStart = false;
        }
    }

    /// <summary>Resets the live profile to the default profile and writes it.</summary>
    public void Clear()
    {
        ResetToDefault();
        RunFirstRunCheck();
    }

    /// <summary>Writes the live profile. A failed write is logged and made again at the next save.</summary>
    public void Save()
    {
        if (Store.TrySave(_data))
        {
            FileWrites++;
            _unsaved = false;
        }
        else
        {
            _unsaved = true;
            _retryAt = Time.RealTime + SAVE_RETRY_DELAY;
            TellCannotSave();
        }
    }

    /// <summary>Forgets the saved profile on disk; the live profile stays, and the next save writes it again.</summary>
    public void DeleteSave()
    {
        var prefs = EngineRuntime.Require.Prefs;
        if (prefs.HasKey(FIRST_SESSION_KEY))
        {
            prefs.DeleteKey(FIRST_SESSION_KEY);
            prefs.Flush();
        }

        Store.Delete();
    }

    public void SetVibrationValue(bool vibrationValue, bool autoSave = true)
    {
        _data.Vibration = vibrationValue;
        if (autoSave)
        {
            Save();
        }
    }

    public void SetSoundValue(float soundValue, bool autoSave = true)
    {
        _data.SoundValue = soundValue;
        EngineRuntime.Require.Sound.SoundVolume = soundValue;
        if (autoSave)
        {
            Save();
        }
    }

    public void SetMusicValue(float musicValue, bool autoSave = true)
    {
        _data.MusicValue = musicValue;
        EngineRuntime.Require.Sound.MusicVolume = musicValue;
        if (autoSave)
        {
            Save();
        }
    }

    public void SetLanguage(TypeLanguageEnum language, bool autoSave = true)
    {
        _data.TypeLanguage = language;

        // The stored key counts the other way round from the enumeration.
        var prefs = EngineRuntime.Require.Prefs;
        if (language == TypeLanguageEnum.Russian)
        {
            prefs.SetInt(LANGUAGE_KEY, 0);
        }
        else if (language == TypeLanguageEnum.English)
        {
            prefs.SetInt(LANGUAGE_KEY, 1);
        }

        KelLocalizationManager.Instance.ChangeLanguage(language == TypeLanguageEnum.Russian ? "RU" : "EN");

        foreach (var listener in _languageListeners.ToArray())
        {
            listener.OnLanguageChange(_data.TypeLanguage);
        }

        if (autoSave)
        {
            SetDataDirty();
        }
    }

    public void AddLanguageListener(ILanguageListener listener)
    {
        if (!_languageListeners.Contains(listener))
        {
            _languageListeners.Add(listener);
        }
    }

    public void RemoveLanguageListener(ILanguageListener listener) => _languageListeners.Remove(listener);

    /// <summary>Sets the coins and tells every money listener, even when the amount is the same.</summary>
    public void SetMoney(long money)
    {
        var oldMoney = PlayerData.Money;
        PlayerData.Money = money;
        NotifyMoney(oldMoney);
        SetDataDirty();
    }

    /// <summary>Adds coins unless the total would reach the limit; such an addition is dropped whole.</summary>
    public void AddMoney(long money)
    {
        var oldMoney = PlayerData.Money;
        if (money < MONEY_LIMIT - PlayerData.Money)
        {
            PlayerData.Money += money;
        }

        if (PlayerData.Money != oldMoney)
        {
            NotifyMoney(oldMoney);
        }

        SetDataDirty();
    }

    public bool CheckForSpend(long money) => PlayerData.Money >= money;

    public bool SpendMoney(long money)
    {
        if (!CheckForSpend(money))
        {
            return false;
        }

        var oldMoney = PlayerData.Money;
        PlayerData.Money -= money;
        if (PlayerData.Money != oldMoney)
        {
            NotifyMoney(oldMoney);
        }

        SetDataDirty();
        return true;
    }

    public void AddMoneyListener(IMoneyListener listener)
    {
        if (!_moneyListeners.Contains(listener))
        {
            _moneyListeners.Add(listener);
        }
    }

    public void RemoveMoneyListener(IMoneyListener listener) => _moneyListeners.Remove(listener);

    public void SetIdLevel(int id)
    {
        if (_levelOfThisRun is not null)
        {
            _levelOfThisRun = id;
            return;
        }

        PlayerData.IdLastLevel = id;
        SetDataDirty();
    }

    /// <summary>Moves on to the next level; the last index a profile can hold is kept once reached.</summary>
    public void LevelUp()
    {
        if (_levelOfThisRun is { } level)
        {
            _levelOfThisRun = Math.Min(level + 1, ProfileCodec.MAX_LEVEL_INDEX);
            return;
        }

        if (PlayerData.IdLastLevel < ProfileCodec.MAX_LEVEL_INDEX)
        {
            PlayerData.IdLastLevel++;
        }

        SetDataDirty();
    }

    public void DisableAds()
    {
        PlayerData.adsDisabled = true;
        AdmobStaticData.DisableAds();
        SetDataDirty();
    }

    public void SetRateUs()
    {
        _data.TimeShowRateUse = true;
        SetDataDirty();
    }

    public bool CheckLockTool(TypeToolEnum typeTool) => !PlayerData.UnlockTools.Contains(typeTool);

    public void UnlockTool(TypeToolEnum typeTool)
    {
        if (PlayerData.UnlockTools.Contains(typeTool))
        {
            return;
        }

        PlayerData.UnlockTools.Add(typeTool);
        SetDataDirty();
    }

    public void SetCurrentTool(TypeToolEnum typeTool)
    {
        PlayerData.CurrentTypeTool = typeTool;
        SetDataDirty();
    }

    protected override void OnCreate() => GameObject.KeepAcrossScenes();

    protected override void OnStart()
    {
        if (_clearProfileOnStart)
        {
            Clear();
        }
        else
        {
            Load();
        }
    }

    protected override void OnUpdate()
    {
        if (_dataDirty && Time.FrameCount > _saveAskedInFrame && Time.GameTime >= _saveDueAt)
        {
            DefferSave();
        }
        else if (_unsaved && !_dataDirty && Time.RealTime >= _retryAt)
        {
            Save();
        }

        if (_tellCannotSave)
        {
            ShowCannotSave();
        }
    }

    protected override void OnDestroy() => SaveIfBehind();

    protected override void OnApplicationQuit()
    {
        // Quitting inside the second after a change, or after a failed write, must not lose it.
        SaveIfBehind();
        base.OnApplicationQuit();
    }

    private void Load()
    {
        // A damaged file is moved aside by the store, which falls back to its backup; without a good
        // backup the player starts over from the default profile, as on a first start.
        var result = Store.Load();
        ProfileRecovery = !result.WasDamaged ? ProfileRecoveryKind.None
            : result.Source == ProfileSource.Backup ? ProfileRecoveryKind.FromBackup
            : ProfileRecoveryKind.StartedOver;
        if (result.CannotSave)
        {
            TellCannotSave();
        }

        if (result.HasData)
        {
            _data = result.Data;
            UpdateRuntimeByLoadedData();

            // The file as it was is kept aside; the values in range replace it at once, so that the next
            // start finds nothing to mend again.
            if (result.Adjusted is not null)
            {
                Save();
            }
        }
        else
        {
            ResetToDefault();
        }

        RunFirstRunCheck();
    }

    private void TellCannotSave()
    {
        if (!_toldCannotSave)
        {
            _tellCannotSave = true;
        }
    }

    // The scene's toast may not be there yet (the store starts before the screens); looked for until it is.
    private void ShowCannotSave()
    {
        if (EngineRuntime.Require.FindFirst<CustomToast>() is not { } toast)
        {
            return;
        }

        _tellCannotSave = false;
        _toldCannotSave = true;
        toast.Show(KelLocalizationManager.Instance.GetLocalText(TextKeys.PROFILE_SAVE_FAILED));
    }

    private void ResetToDefault()
    {
        // Play changes the live profile in place, so it must never be the asset's own record.
        _data = CopyOfDefault();
        Save();
        if (_unsaved && !Store.Exists)
        {
            // No profile could be made at all: start from a plain record; later saves try again.
            _data = new GameData();
        }

        UpdateRuntimeByLoadedData();
    }

    private GameData CopyOfDefault()
    {
        var source = _defaultProfile?.profileData;
        if (source is null)
        {
            return new GameData();
        }

        try
        {
            if (ProfileCodec.TryDecode(ProfileCodec.Encode(source), out var copy, out var error))
            {
                return copy;
            }

            Log.Error($"The default profile cannot be copied ({error}); starting from a new profile.");
        }
        catch (ArgumentException exception)
        {
            Log.Error($"The default profile cannot be copied ({exception.Message}); starting from a new profile.");
        }

        return new GameData();
    }

    private void RunFirstRunCheck()
    {
        var prefs = EngineRuntime.Require.Prefs;
        if (_clearProfileOnStart)
        {
            prefs.DeleteAll();
        }

        if (!prefs.HasKey(FIRST_SESSION_KEY))
        {
            prefs.SetInt(FIRST_SESSION_KEY, 1);
        }

        prefs.Flush();
        Log.Info("Set default quality");
    }

    private void UpdateRuntimeByLoadedData()
    {
        SetSoundValue(_data.SoundValue, false);
        SetMusicValue(_data.MusicValue, false);
    }

    private void NotifyMoney(long oldMoney)
    {
        var newMoney = PlayerData.Money;

        // Told from a copy: a counter may remove itself while being told; the others are told all the
        // same, and one added meanwhile waits for the next change. A change made by a listener while
        // being told takes a copy of its own.
        var count = _moneyListeners.Count;
        var reused = !_notifyingMoney;
        IMoneyListener[] listeners;
        if (reused)
        {
            if (_moneySnapshot.Length < count)
            {
                _moneySnapshot = new IMoneyListener[Math.Max(count, _moneySnapshot.Length * 2)];
            }

            listeners = _moneySnapshot;
            _notifyingMoney = true;
        }
        else
        {
            listeners = new IMoneyListener[count];
        }

        _moneyListeners.CopyTo(listeners);
        try
        {
            for (var i = 0; i < count; i++)
            {
                listeners[i].OnMoneyChange(newMoney, oldMoney);
            }
        }
        finally
        {
            if (reused)
            {
                Array.Clear(listeners, 0, count);
                _notifyingMoney = false;
            }
        }
    }

    private void SetDataDirty()
    {
        if (_dataDirty)
        {
            return;
        }

        _dataDirty = true;
        _saveDueAt = Time.GameTime + SAVE_DELAY;
        _saveAskedInFrame = Time.FrameCount;
    }

    private void DefferSave()
    {
        Save();
        _dataDirty = false;
    }

    private void SaveIfBehind()
    {
        if (!_dataDirty && !_unsaved)
        {
            return;
        }

        Save();
        _dataDirty = false;
    }

    private static string ValidProfileName(string? profileName)
    {
        if (string.IsNullOrWhiteSpace(profileName))
        {
            return DEFAULT_PROFILE_NAME;
        }

        try
        {
            _ = new ProfileFileStore(Path.GetTempPath(), profileName);
            return profileName;
        }
        catch (ArgumentException exception)
        {
            Log.Error($"{exception.Message} Using \"{DEFAULT_PROFILE_NAME}\" instead.");
            return DEFAULT_PROFILE_NAME;
        }
    }
}
