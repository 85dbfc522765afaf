/*
 * Drives DataManager through its public calls against a real engine and a real profile file, and
 * checks the live values, the listeners, the file and the log. A test that needs an existing
 * profile writes it first, because the store reads the file during the rig's Start. Progress
 * changes mark the store dirty and reach the file four frames later, so tests step the rig before
 * they read it back; the vibration and volume settings are written at once unless told not to.
 * Write failures are provoked by putting a directory where the file belongs.
 */
using CookieCarver.Engine.Logging;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;

namespace CookieCarver.Game.Tests.Profile;

public sealed class DataManagerTests : IDisposable
{
    private readonly DataManagerRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Builds a new object on each call, so a test can hand one to the store and compare with
    /// another that the store has not touched. Money 50, level 2 and the second tool all differ
    /// from a new GameData, which shows which of the two the store began with.
    /// </summary>
    private static DefaultProfile Starter() => new()
    {
        profileData = new GameData
        {
            SoundValue = 0.5f,
            MusicValue = 0f,
            PlayerData = new PlayerData
            {
                Money = 50,
                IdLastLevel = 2,
                CurrentTypeTool = TypeToolEnum.Tool2,
                UnlockTools = new() { TypeToolEnum.Tool1, TypeToolEnum.Tool2 },
            },
        },
    };

    /// <summary>
    /// Puts a profile on disk without going through DataManager, so FileWrites and IsDirty are not
    /// affected. It must run before Start, which is when the file is read.
    /// </summary>
    private void WriteProfile(long money, int level = 0)
    {
        var data = new GameData { PlayerData = new PlayerData { Money = money, IdLastLevel = level } };
        Assert.True(_rig.Store.TrySave(data));
    }

    [Fact]
    public void First_start_writes_the_default_profile_and_marks_the_first_session()
    {
        var starter = Starter();

        var data = _rig.Start(starter, language: "RU");

        Assert.True(File.Exists(_rig.ProfilePath));
        var expected = Starter().profileData;
        // The language argument decides the language on a first start: "RU" replaces the starter's
        // own value, and this is the one difference from the starter.
        expected.TypeLanguage = TypeLanguageEnum.Russian;
        ProfileAssert.Same(expected, _rig.ReadFile());
        ProfileAssert.Same(expected, data.GetCurrentData);
        Assert.Equal(1, _rig.Runtime.Prefs.GetInt("FirstSession"));
        Assert.Equal(0.5f, _rig.Runtime.Sound.SoundVolume);
        Assert.Equal(0f, _rig.Runtime.Sound.MusicVolume);
        Assert.Equal(1, _rig.Log.Count("Set default quality"));
    }

    [Fact]
    public void Play_never_changes_the_default_profile()
    {
        var starter = Starter();
        var data = _rig.Start(starter);

        data.AddMoney(10);
        data.UnlockTool(TypeToolEnum.Tool5);
        // Clear goes back to the starter's values, money 50 and level 2, so the LevelUp after it
        // gives 3. If the store shared the starter's objects or its tool list, the changes above
        // would show up in the starter.
        data.Clear();
        data.LevelUp();

        Assert.Equal(50, starter.profileData.PlayerData.Money);
        Assert.Equal(2, starter.profileData.PlayerData.IdLastLevel);
        Assert.Equal(new[] { TypeToolEnum.Tool1, TypeToolEnum.Tool2 }, starter.profileData.PlayerData.UnlockTools);
        Assert.Equal(50, data.Money);
        Assert.Equal(3, data.LastLevel);
    }

    [Fact]
    public void A_saved_profile_is_loaded_without_writing_it_again()
    {
        WriteProfile(money: 1234, level: 7);
        // Any value but the 1 that a first start writes will do: that 5 survives shows the mark
        // was left alone.
        _rig.Runtime.Prefs.SetInt("FirstSession", 5);

        var data = _rig.Start(Starter());

        Assert.Equal(1234, data.Money);
        Assert.Equal(7, data.LastLevel);
        Assert.Equal(0, data.FileWrites);
        Assert.Equal(5, _rig.Runtime.Prefs.GetInt("FirstSession"));
    }

    /// <summary>
    /// The cap refuses, it does not trim. 2147483600 + 46 = 2147483646 goes through, while + 47
    /// would reach 2147483647 and leaves the money as it was. A refused or zero amount tells no
    /// listener, yet the store still becomes dirty and the save still runs.
    /// </summary>
    [Theory]
    [InlineData(2147483600, 46, 2147483646, true)]
    [InlineData(2147483600, 47, 2147483600, false)]
    [InlineData(2147483600, 1000, 2147483600, false)]
    [InlineData(10, 0, 10, false)]
    public void AddMoney_stays_under_the_cap_and_always_schedules_a_save(long start, long amount, long expected, bool notified)
    {
        WriteProfile(start);
        var data = _rig.Start();
        var listener = new RecordingListener();
        data.AddMoneyListener(listener);

        data.AddMoney(amount);

        Assert.Equal(expected, data.Money);
        Assert.Equal(notified ? new[] { (expected, start) } : [], listener.MoneyChanges);
        Assert.True(data.IsDirty);
        _rig.Steps(DataManagerRig.FRAMES_PER_SAVE_DELAY);
        Assert.Equal(expected, _rig.ReadFile().PlayerData.Money);
    }

    /// <summary>
    /// Spending all 10 is allowed, and asking for 11 takes nothing. An amount of zero counts as
    /// spent: the listeners hear nothing because the money stays at 10, but the save is scheduled,
    /// so IsDirty follows the returned value and not the change in the amount.
    /// </summary>
    [Theory]
    [InlineData(10, 10, true, 0, true)]
    [InlineData(10, 3, true, 7, true)]
    [InlineData(10, 0, true, 10, false)]
    [InlineData(10, 11, false, 10, false)]
    public void SpendMoney_spends_only_what_there_is(long start, long amount, bool spent, long expected, bool notified)
    {
        WriteProfile(start);
        var data = _rig.Start();
        var listener = new RecordingListener();
        data.AddMoneyListener(listener);

        // The question comes first because it must not take any money itself. If it did, spending
        // 10 out of 10 would fail on the next line.
        Assert.Equal(spent, data.CheckForSpend(amount));
        Assert.Equal(spent, data.SpendMoney(amount));

        Assert.Equal(expected, data.Money);
        Assert.Equal(notified ? new[] { (expected, start) } : [], listener.MoneyChanges);
        Assert.Equal(spent, data.IsDirty);
    }

    [Fact]
    public void Money_listeners_are_told_once_each_in_order_of_registration_even_for_an_unchanged_amount()
    {
        WriteProfile(40);
        var data = _rig.Start();
        var journal = new List<string>();
        var first = new RecordingListener("first", journal);
        var second = new RecordingListener("second", journal);
        var gone = new RecordingListener("gone", journal);
        data.AddMoneyListener(first);
        data.AddMoneyListener(second);
        // The second registration of the same listener must be dropped without moving it from its
        // first place. Likewise, the second removal of "gone" below must do nothing.
        data.AddMoneyListener(first);
        data.AddMoneyListener(gone);
        data.RemoveMoneyListener(gone);
        data.RemoveMoneyListener(gone);

        // SetMoney tells the listeners even when 40 replaces 40, unlike AddMoney with zero, which
        // stays silent.
        data.SetMoney(40);

        Assert.Equal(new[] { "first", "second" }, journal);
        Assert.Equal(new[] { (40L, 40L) }, first.MoneyChanges);
    }

    [Fact]
    public void A_listener_that_leaves_while_being_told_does_not_stop_the_others()
    {
        var data = _rig.Start();
        var later = new RecordingListener();
        // The leaving listener is registered first, so its removal moves the later one down a
        // place while the store is still telling them. A plain walk by index would then skip the
        // later one.
        data.AddMoneyListener(new LeavingListener(data));
        data.AddMoneyListener(later);

        data.AddMoney(5);

        Assert.Single(later.MoneyChanges);
    }

    [Fact]
    public void A_listener_that_changes_the_money_while_being_told_gets_every_listener_told_of_both_changes()
    {
        var data = _rig.Start();
        var journal = new List<string>();
        var first = new RecordingListener("first", journal);
        var second = new RecordingListener("second", journal);
        data.AddMoneyListener(new TopUpListener(data, journal));
        data.AddMoneyListener(first);
        data.AddMoneyListener(second);

        data.AddMoney(10);

        // The first "top-up" hears of 0 to 10 and adds 5 inside its callback. That inner change is
        // told to all three listeners before the outer round goes on, so "first" hears (15, 10)
        // and then (10, 0). A listener can therefore hear the older change last and must not take
        // its newMoney for the current amount.
        Assert.Equal(new[] { "top-up", "top-up", "first", "second", "first", "second" }, journal);
        Assert.Equal(new[] { (15L, 10L), (10L, 0L) }, first.MoneyChanges);
        Assert.Equal(new[] { (15L, 10L), (10L, 0L) }, second.MoneyChanges);

        // The nested round must leave nothing behind: the next change reaches each listener once
        // again.
        journal.Clear();
        data.AddMoney(1);
        Assert.Equal(new[] { "top-up", "first", "second" }, journal);
    }

    [Fact]
    public void Telling_the_money_listeners_and_scheduling_the_save_allocate_nothing()
    {
        var data = _rig.Start();
        var counters = new[] { new CountingListener(), new CountingListener() };
        data.AddMoneyListener(counters[0]);
        data.AddMoneyListener(counters[1]);
        // A warm-up change and one complete save take one-time allocations out of the measured
        // span. The store must be clean again before measuring, so that the first measured change
        // has a save to schedule.
        data.AddMoney(1);
        _rig.Steps(DataManagerRig.FRAMES_PER_SAVE_DELAY);
        Assert.False(data.IsDirty);

        // The counter covers this thread alone, so tests that run in parallel on other threads do
        // not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        data.AddMoney(2);
        data.AddMoney(3);
        data.SpendMoney(1);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(data.IsDirty);
        _rig.Steps(DataManagerRig.FRAMES_PER_SAVE_DELAY);
        // 1 + 2 + 3 - 1 = 5, and each counter heard four changes: the warm-up and the three
        // measured ones.
        Assert.Equal(5, _rig.ReadFile().PlayerData.Money);
        Assert.All(counters, c => Assert.Equal(4, c.Calls));
    }

    [Fact]
    public void A_burst_of_changes_costs_one_write_one_second_after_the_first()
    {
        var data = _rig.Start();
        var writesAtStart = data.FileWrites;

        data.AddMoney(1);
        _rig.Steps(2);
        data.AddMoney(2);
        data.LevelUp();
        // Two frames have passed since the first change and 4 - 3 = 1 more makes three, so no
        // write is due yet. The next frame is the fourth and writes, which shows that the later
        // changes joined the waiting save without pushing it back.
        _rig.Steps(DataManagerRig.FRAMES_PER_SAVE_DELAY - 3);
        Assert.Equal(writesAtStart, data.FileWrites);

        _rig.Steps(1);
        Assert.Equal(writesAtStart + 1, data.FileWrites);
        Assert.Equal(3, _rig.ReadFile().PlayerData.Money);
        Assert.Equal(1, _rig.ReadFile().PlayerData.IdLastLevel);

        // Twelve more frames without a change must bring no second write.
        _rig.Steps(DataManagerRig.FRAMES_PER_SAVE_DELAY * 3);
        Assert.Equal(writesAtStart + 1, data.FileWrites);
    }

    [Fact]
    public void The_deferred_save_waits_while_game_time_stands_still()
    {
        var data = _rig.Start();
        var writesAtStart = data.FileWrites;

        data.AddMoney(1);
        _rig.Runtime.Clock.TimeScale = 0f;
        // Twenty frames are five times the usual delay, but at a time scale of zero they add no
        // game time, so the save does not come any nearer.
        _rig.Steps(DataManagerRig.FRAMES_PER_SAVE_DELAY * 5);
        Assert.Equal(writesAtStart, data.FileWrites);

        _rig.Runtime.Clock.TimeScale = 1f;
        _rig.Steps(DataManagerRig.FRAMES_PER_SAVE_DELAY);
        Assert.Equal(writesAtStart + 1, data.FileWrites);
    }

    /// <summary>
    /// Each check runs twice: on the live data right after the change and on the decoded file after
    /// the delay. The rows rely on a start without a default profile, at level 0 with Tool1 alone,
    /// hence level 1 after LevelUp and Tool1 followed by Tool9 after UnlockTool.
    /// </summary>
    public static TheoryData<string, Action<DataManager>, Func<GameData, bool>> DeferredChanges => new()
    {
        { "LevelUp", d => d.LevelUp(), g => g.PlayerData.IdLastLevel == 1 },
        { "SetIdLevel", d => d.SetIdLevel(12), g => g.PlayerData.IdLastLevel == 12 },
        { "SetCurrentTool", d => d.SetCurrentTool(TypeToolEnum.Tool4), g => g.PlayerData.CurrentTypeTool == TypeToolEnum.Tool4 },
        { "UnlockTool", d => d.UnlockTool(TypeToolEnum.Tool9), g => g.PlayerData.UnlockTools.SequenceEqual([TypeToolEnum.Tool1, TypeToolEnum.Tool9]) },
        { "SetRateUs", d => d.SetRateUs(), g => g.TimeShowRateUse },
        { "DisableAds", d => d.DisableAds(), g => g.PlayerData.adsDisabled },
        { "SetLanguage", d => d.SetLanguage(TypeLanguageEnum.Russian), g => g.TypeLanguage == TypeLanguageEnum.Russian },
    };

    [Theory]
    [MemberData(nameof(DeferredChanges))]
    public void Progress_changes_reach_the_file_with_the_deferred_save(string change, Action<DataManager> act, Func<GameData, bool> saved)
    {
        var data = _rig.Start();
        var writesAtStart = data.FileWrites;

        act(data);

        Assert.True(data.IsDirty, change);
        Assert.Equal(writesAtStart, data.FileWrites);
        Assert.True(saved(data.GetCurrentData), change);
        _rig.Steps(DataManagerRig.FRAMES_PER_SAVE_DELAY);
        Assert.True(saved(_rig.ReadFile()), change);
        Assert.False(data.IsDirty);
    }

    [Fact]
    public void Unlocking_an_owned_needle_changes_nothing_and_schedules_nothing()
    {
        var data = _rig.Start();

        // A new profile owns Tool1 already, so this call must neither list it twice nor ask for a
        // save.
        data.UnlockTool(TypeToolEnum.Tool1);

        Assert.False(data.IsDirty);
        Assert.Equal(new[] { TypeToolEnum.Tool1 }, data.PlayerData.UnlockTools);
        // CheckLockTool answers whether a tool is still locked, so an owned tool gives false.
        Assert.False(data.CheckLockTool(TypeToolEnum.Tool1));
        Assert.True(data.CheckLockTool(TypeToolEnum.Tool2));
    }

    /// <summary>
    /// The target values differ from those of a new profile, where vibration is on and both volumes
    /// are 1, so a setter that did nothing would fail the check.
    /// </summary>
    public static TheoryData<string, Action<DataManager, bool>, Func<GameData, bool>> Settings => new()
    {
        { "vibration", (d, save) => d.SetVibrationValue(false, save), g => !g.Vibration },
        { "sound", (d, save) => d.SetSoundValue(0f, save), g => g.SoundValue == 0f },
        { "music", (d, save) => d.SetMusicValue(0f, save), g => g.MusicValue == 0f },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Settings_are_written_at_once_unless_asked_not_to(string setting, Action<DataManager, bool> set, Func<GameData, bool> changed)
    {
        var data = _rig.Start();
        var writesAtStart = data.FileWrites;

        set(data, false);
        Assert.Equal(writesAtStart, data.FileWrites);
        Assert.True(changed(data.GetCurrentData), setting);

        set(data, true);
        // The same value is set a second time and still costs one write, so the write follows the
        // save argument and not a difference in value. No frame is stepped in between, which shows
        // that the write happens inside the call.
        Assert.Equal(writesAtStart + 1, data.FileWrites);
        Assert.True(changed(_rig.ReadFile()), setting);
        Assert.False(data.IsDirty);
    }

    [Fact]
    public void Volumes_reach_the_sound_service()
    {
        var data = _rig.Start();

        data.SetSoundValue(0.25f);
        // Leaving out the save must not leave out the sound service: the volume changes there in
        // either case.
        data.SetMusicValue(0.75f, autoSave: false);

        Assert.Equal(0.25f, _rig.Runtime.Sound.SoundVolume);
        Assert.Equal(0.75f, _rig.Runtime.Sound.MusicVolume);
    }

    /// <summary>
    /// The preference counts the other way round from the profile: "language" holds 0 for Russian
    /// and 1 for English, while the profile file holds 1 for Russian.
    /// </summary>
    [Theory]
    [InlineData(TypeLanguageEnum.Russian, 0)]
    [InlineData(TypeLanguageEnum.English, 1)]
    public void SetLanguage_stores_the_reversed_key_and_tells_the_language_listeners(TypeLanguageEnum language, int stored)
    {
        var data = _rig.Start();
        var listener = new RecordingListener();
        data.AddLanguageListener(listener);
        data.AddLanguageListener(listener);

        data.SetLanguage(language, autoSave: false);

        // The fallback is -1 so that a missing key cannot pass for the stored 0.
        Assert.Equal(stored, _rig.Runtime.Prefs.GetInt("language", -1));
        Assert.Equal(new[] { language }, listener.Languages);
        Assert.Equal(language, data.GetCurrentData.TypeLanguage);
        Assert.False(data.IsDirty);

        // One removal is enough although the listener was added twice, since the second add was
        // ignored.
        data.RemoveLanguageListener(listener);
        data.SetLanguage(language);
        Assert.Single(listener.Languages);
        // Without the argument a language change is saved with the deferred save, unlike the
        // volumes, which are written at once.
        Assert.True(data.IsDirty);
    }

    [Fact]
    public void DisableAds_sets_the_flag_before_telling_the_listeners()
    {
        var data = _rig.Start();
        var seenOff = false;
        var listener = new RecordingListener();
        AdmobStaticData.AddIDisableAdsListener(listener);
        AdmobStaticData.AddIDisableAdsListener(listener);
        // Reads the flag inside the callback, the one moment at which the order can be seen. If
        // the listeners were told before the flag was set, seenOff would stay false. The listeners
        // are static state, which the rig clears before and after the test.
        AdmobStaticData.AddIDisableAdsListener(new CheckingAdsListener(() => seenOff = AdmobStaticData.AdsDisabled));
        Assert.False(AdmobStaticData.AdsDisabled);

        data.DisableAds();

        Assert.Equal(1, listener.AdsDisabledCalls);
        Assert.True(seenOff);
        Assert.True(data.IsAdsDisabled);
        Assert.True(AdmobStaticData.AdsDisabled);
    }

    [Fact]
    public void DeleteSave_keeps_the_live_profile_and_a_pending_save_writes_it_again()
    {
        var data = _rig.Start(Starter());
        data.AddMoney(5);

        // Removes the file and the first-session mark, but neither resets the live 50 + 5 = 55 nor
        // cancels the save that AddMoney scheduled. That save brings the file back four frames
        // later.
        data.DeleteSave();

        Assert.False(File.Exists(_rig.ProfilePath));
        Assert.False(_rig.Runtime.Prefs.HasKey("FirstSession"));
        Assert.Equal(55, data.Money);
        _rig.Steps(DataManagerRig.FRAMES_PER_SAVE_DELAY);
        Assert.Equal(55, _rig.ReadFile().PlayerData.Money);
    }

    [Fact]
    public void A_start_after_DeleteSave_is_a_first_start()
    {
        var data = _rig.Start(Starter());
        data.AddMoney(5);
        // The pending save has to run before the delete. Otherwise the shutdown below would write
        // the profile again, and the second start would find it.
        _rig.Steps(DataManagerRig.FRAMES_PER_SAVE_DELAY);
        data.DeleteSave();
        _rig.Runtime.Shutdown();

        // The second rig works in the first one's folder with a runtime of its own, so it sees
        // what is left on disk and nothing from memory. Both rigs dispose the folder.
        using var next = new DataManagerRig(folder: _rig.Folder);
        var restarted = next.Start(Starter());

        Assert.Equal(50, restarted.Money);
        Assert.Equal(50, next.ReadFile().PlayerData.Money);
        Assert.Equal(1, next.Runtime.Prefs.GetInt("FirstSession"));
    }

    [Fact]
    public void Quitting_with_a_pending_save_writes_it_before_the_store_goes()
    {
        var data = _rig.Start();
        data.AddMoney(7);
        data.SetCurrentTool(TypeToolEnum.Tool3);

        // No frame has run since the changes, so the file can owe its contents to the shutdown
        // alone.
        _rig.Runtime.Shutdown();

        Assert.Equal(7, _rig.ReadFile().PlayerData.Money);
        Assert.Equal(TypeToolEnum.Tool3, _rig.ReadFile().PlayerData.CurrentTypeTool);
        Assert.False(DataManager.IsAwake);
    }

    /// <summary>
    /// With a backup, 400 is in the damaged file and 300 in the backup, so the player falls back by
    /// one save to 300. Without one, the starter's 50 is used.
    /// </summary>
    [Theory]
    [InlineData(true, 300)]
    [InlineData(false, 50)]
    public void A_damaged_file_gives_way_to_the_backup_or_else_the_default_profile(bool goodBackup, long expectedMoney)
    {
        if (goodBackup)
        {
            WriteProfile(300);

            // The second save turns the first into the backup.
            WriteProfile(400);
        }

        File.WriteAllText(_rig.ProfilePath, "this is no profile");

        var data = _rig.Start(Starter());

        Assert.Equal(expectedMoney, data.Money);
        // Start has already written the replacement profile, without waiting for a change.
        Assert.Equal(expectedMoney, _rig.ReadFile().PlayerData.Money);
        Assert.Contains(_rig.Errors, e => e.Message.Contains("cannot be used", StringComparison.Ordinal));
        // The damaged text is kept under another name next to the profile instead of being
        // overwritten.
        Assert.Single(Directory.GetFiles(_rig.Folder.Path, "MainProfile.json.corrupt-*"));
        Assert.Equal(1, _rig.Runtime.Prefs.GetInt("FirstSession"));
    }

    [Fact]
    public void A_first_start_that_cannot_write_plays_on_a_new_profile_and_writes_once_it_can()
    {
        // A directory at the profile's path makes the write fail without any need to change file
        // permissions.
        Directory.CreateDirectory(_rig.ProfilePath);

        var data = _rig.Start(Starter());

        // The starter holds 50, but since it could not be written, play goes on with a new profile
        // at 0.
        Assert.Equal(0, data.Money);
        Assert.NotEmpty(_rig.Errors);

        data.AddMoney(10);
        var errorsBefore = _rig.Errors.Count();
        _rig.Steps(DataManagerRig.FRAMES_PER_SAVE_DELAY);
        // The deferred save fails too, but as saving was failing already, it adds no second error
        // to the log.
        Assert.Equal(errorsBefore, _rig.Errors.Count());
        Assert.True(data.IsSaveFailing);
        Assert.Equal(10, data.Money);

        Directory.Delete(_rig.ProfilePath);
        data.AddMoney(5);
        // The new change brings its own save after one second, so 10 + 5 = 15 is on disk long
        // before a retry delay has passed.
        _rig.Steps(DataManagerRig.FRAMES_PER_SAVE_DELAY);
        Assert.Equal(15, _rig.ReadFile().PlayerData.Money);
    }

    [Fact]
    public void A_failed_write_is_made_again_once_the_retry_delay_has_passed_and_not_in_every_frame()
    {
        WriteProfile(money: 80);
        var data = _rig.Start();
        File.Delete(_rig.ProfilePath);
        Directory.CreateDirectory(_rig.ProfilePath);
        // This setter writes at once, so the failure, and with it the wait for the retry, begins
        // here.
        data.SetVibrationValue(false);
        Assert.True(data.IsSaveFailing);

        // The way is clear again at once, but the write waits for the delay.
        Directory.Delete(_rig.ProfilePath);
        // 5 / 0.25 = 20 frames. After 19 there must be no file, and after 21 there must be one,
        // which leaves a frame of slack on either side of the due time.
        var framesInDelay = (int)(5f / DataManagerRig.STEP);
        _rig.Steps(framesInDelay - 1);
        Assert.False(File.Exists(_rig.ProfilePath), "the failed write was made again before its delay");
        _rig.Steps(2);

        Assert.False(data.IsSaveFailing);
        Assert.False(_rig.ReadFile().Vibration);
    }

    [Fact]
    public void The_first_session_mark_is_on_disk_as_soon_as_the_store_starts()
    {
        _rig.Start(Starter());

        // A second store opened on the same file sees what is on disk, whereas Prefs could answer
        // from memory.
        var onDisk = new Engine.Storage.KeyValueStore(_rig.Runtime.Prefs.FilePath);
        Assert.Equal(1, onDisk.GetInt("FirstSession"));
    }

    [Fact]
    public void A_failed_write_keeps_the_live_profile_and_is_made_again_at_quit()
    {
        WriteProfile(money: 80, level: 4);
        var data = _rig.Start();
        File.Delete(_rig.ProfilePath);
        Directory.CreateDirectory(_rig.ProfilePath);

        data.SetVibrationValue(false);

        Assert.Contains(_rig.Errors, e => e.Message.Contains("Could not save the profile", StringComparison.Ordinal));
        Assert.False(data.Vibration);
        Assert.Equal(80, data.Money);
        Assert.Equal(4, data.LastLevel);

        // The way is clear, but no frame is stepped, so the shutdown has to make the failed write
        // again itself.
        Directory.Delete(_rig.ProfilePath);
        _rig.Runtime.Shutdown();

        var saved = _rig.ReadFile();
        Assert.False(saved.Vibration);
        Assert.Equal(80, saved.PlayerData.Money);
    }

    [Fact]
    public void A_profile_the_json_reader_refuses_on_access_gives_way_to_the_backup_and_saves_go_on()
    {
        WriteProfile(300);
        WriteProfile(400);
        // Well-formed JSON whose Version holds half a surrogate pair, so the refusal comes when
        // the string is read and not while parsing. Money 999 marks the refused file: the 300
        // below shows that none of it was used.
        File.WriteAllText(_rig.ProfilePath, ProfileSamples.Base64("{\"Version\":\"\\ud800\",\"PlayerData\":{\"Money\":999}}"));

        var data = _rig.Start(Starter());
        // Thirty frames give a repeated failure time to show; the log must still hold one error.
        _rig.Steps(30);

        Assert.Equal(300, data.Money);
        Assert.Equal(ProfileRecoveryKind.FromBackup, data.ProfileRecovery);
        Assert.Contains("cannot be used", Assert.Single(_rig.Errors).Message, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(_rig.Folder.Path, "MainProfile.json.corrupt-*"));

        data.AddMoney(5);
        _rig.Steps(DataManagerRig.FRAMES_PER_SAVE_DELAY);
        Assert.Equal(305, _rig.ReadFile().PlayerData.Money);
    }

    [Fact]
    public void A_missing_profile_with_a_good_backup_is_restored_and_the_saves_after_keep_it()
    {
        WriteProfile(300, level: 12);
        WriteProfile(400, level: 13);
        File.Delete(_rig.ProfilePath);

        var data = _rig.Start(Starter());

        Assert.Equal(300, data.Money);
        Assert.Equal(12, data.LastLevel);
        // A profile that is merely missing is restored without being reported as a recovery,
        // unlike a damaged one, which gives FromBackup.
        Assert.Equal(ProfileRecoveryKind.None, data.ProfileRecovery);
        data.AddMoney(5);
        _rig.Steps(DataManagerRig.FRAMES_PER_SAVE_DELAY);
        data.AddMoney(5);
        _rig.Steps(DataManagerRig.FRAMES_PER_SAVE_DELAY);
        Assert.Equal(310, _rig.ReadFile().PlayerData.Money);
        // Despite its name this is the result of loading the main file, as its Source shows. The
        // backup itself is read from BackupPath on the next line and holds the save before the
        // last: 305 against 310.
        var backup = _rig.Store.Load();
        Assert.True(ProfileCodec.TryDecode(File.ReadAllText(_rig.Store.BackupPath), out var backupData, out _));
        Assert.Equal(305, backupData.PlayerData.Money);
        Assert.Equal(ProfileSource.File, backup.Source);
    }

    [Fact]
    public void Values_out_of_range_are_brought_in_at_start_and_the_level_never_overflows()
    {
        // Each value fits its type but not its range, so each is moved to the nearest limit and
        // the profile is kept instead of being replaced.
        File.WriteAllText(_rig.ProfilePath, ProfileSamples.Base64(
            "{\"SoundValue\":3.4e38,\"MusicValue\":-1e30,\"PlayerData\":{\"Money\":-9200000000000000000,\"IdLastLevel\":2147483647}}"));

        var data = _rig.Start();

        Assert.Equal(0, data.Money);
        Assert.Equal(ProfileCodec.MAX_LEVEL_INDEX, data.LastLevel);
        Assert.Equal(1f, _rig.Runtime.Sound.SoundVolume);
        Assert.Equal(0f, _rig.Runtime.Sound.MusicVolume);
        // The text as found is set aside even though its profile stays in use, and the corrected
        // values are already on disk after Start.
        Assert.Single(Directory.GetFiles(_rig.Folder.Path, "MainProfile.json.corrupt-*"));
        Assert.Equal(ProfileCodec.MAX_LEVEL_INDEX, _rig.ReadFile().PlayerData.IdLastLevel);
        Assert.Equal(0, _rig.ReadFile().PlayerData.Money);

        // At the highest index LevelUp must stay where it is. Two calls show that the second does
        // not step over it either.
        data.LevelUp();
        data.LevelUp();
        _rig.Steps(DataManagerRig.FRAMES_PER_SAVE_DELAY);

        Assert.Equal(ProfileCodec.MAX_LEVEL_INDEX, data.LastLevel);
        Assert.Equal(ProfileCodec.MAX_LEVEL_INDEX, _rig.ReadFile().PlayerData.IdLastLevel);
    }

    [Fact]
    public void A_save_failure_is_logged_when_it_starts_and_when_it_ends_and_saving_is_tried_again_meanwhile()
    {
        WriteProfile(80);
        var data = _rig.Start();
        File.Delete(_rig.ProfilePath);
        Directory.CreateDirectory(_rig.ProfilePath);

        for (var i = 0; i < 10; i++)
        {
            data.AddMoney(1);
            // One frame more than the save delay, so each of the ten changes meets a save attempt
            // that fails. The log must still hold a single error for the whole stretch.
            _rig.Steps(DataManagerRig.FRAMES_PER_SAVE_DELAY + 1);
        }

        var failure = Assert.Single(_rig.Errors);
        Assert.Contains("Could not save the profile", failure.Message, StringComparison.Ordinal);
        Assert.True(data.IsSaveFailing);

        // Nothing changes any more, yet the waiting progress reaches the file once the way is clear.
        Directory.Delete(_rig.ProfilePath);
        // The limit of twenty retry delays makes a store that gave up fail the test instead of
        // stepping for ever. 80 + 10 = 90 shows that no change made during the failure was lost.
        var saved = _rig.Host.RunUntil(() => File.Exists(_rig.ProfilePath), 20 * (int)(DataManager.SAVE_RETRY_DELAY / DataManagerRig.STEP));
        Assert.True(saved, "the failed save was never made again");
        Assert.Equal(90, _rig.ReadFile().PlayerData.Money);
        Assert.False(data.IsSaveFailing);
        Assert.Single(_rig.Errors);
        // The end of the failure is logged below error level and names the file.
        Assert.Contains(_rig.Log.Entries, e => e.Level != LogLevel.Error && e.Message.Contains(_rig.ProfilePath, StringComparison.Ordinal));
    }

    /// <summary>
    /// In a development build the saved 900 and the preference key are both dropped, and the
    /// default profile's 0 is used. Otherwise the same request is ignored and both stay.
    /// FirstSession becomes 1 in either row, because no mark was there before.
    /// </summary>
    [Theory]
    [InlineData(true, 0, false)]
    [InlineData(false, 900, true)]
    public void Clearing_at_start_is_honoured_only_in_development_builds(bool developmentBuild, long expectedMoney, bool keyKept)
    {
        using var rig = new DataManagerRig(developmentBuild);
        Assert.True(rig.Store.TrySave(new GameData { PlayerData = new PlayerData { Money = 900 } }));
        rig.Runtime.Prefs.SetInt("IS_FIRST_MENU", 1);

        var data = rig.Start(new DefaultProfile(), clearProfileOnStart: true);

        Assert.Equal(expectedMoney, data.Money);
        Assert.Equal(expectedMoney, rig.ReadFile().PlayerData.Money);
        Assert.Equal(keyKept, rig.Runtime.Prefs.HasKey("IS_FIRST_MENU"));
        Assert.Equal(1, rig.Runtime.Prefs.GetInt("FirstSession"));
    }

    [Fact]
    public void The_store_lives_on_across_scene_loads()
    {
        var data = _rig.Start();

        _rig.Runtime.Scenes.AddScene("loading", static _ => { });
        _rig.Runtime.Scenes.Load("loading");
        // Gives the scene load two frames to take effect. The store must remain the same object,
        // since its listeners and unsaved changes live in it.
        _rig.Steps(2);

        Assert.True(data.IsAlive);
        Assert.Same(data, DataManager.Instance);
    }

    /// <summary>
    /// Removes itself from inside the callback, so the set of listeners changes while the store is
    /// still telling them.
    /// </summary>
    private sealed class LeavingListener(DataManager data) : IMoneyListener
    {
        public void OnMoneyChange(long newMoney, long oldMoney) => data.RemoveMoneyListener(this);
    }

    private sealed class CheckingAdsListener(Action check) : IDisableAdsListener
    {
        public void OnAdsDisabled() => check();
    }

    // Tops the money up by five the first time it hears of a change.
    private sealed class TopUpListener(DataManager data, List<string> journal) : IMoneyListener
    {
        private bool _toppedUp;

        public void OnMoneyChange(long newMoney, long oldMoney)
        {
            journal.Add("top-up");
            if (!_toppedUp)
            {
                // Must be set before AddMoney, which calls this method again before it returns.
                // Set afterwards, each nested call would top up once more.
                _toppedUp = true;
                data.AddMoney(5);
            }
        }
    }

    /// <summary>
    /// Counts and stores nothing else, because a listener that added to a list could allocate
    /// inside the span that the allocation test measures.
    /// </summary>
    private sealed class CountingListener : IMoneyListener
    {
        public int Calls { get; private set; }

        public void OnMoneyChange(long newMoney, long oldMoney) => Calls++;
    }
}
