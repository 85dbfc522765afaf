/*
 * Runs ProfileFileStore against real files in a temporary folder: ordinary saves and loads, the
 * backup that trails one save behind, damaged files and folders that refuse writes. A test gets
 * its store from NewStore, drives it through TrySave, Load or Delete, then judges the result by
 * what lies on disk and by what was logged. Files are read back with Decode or compared byte for
 * byte, so a check doesn't lean on the store's own Load. The store is handed no log; its messages
 * reach _log through the EngineRuntime that the constructor builds, which therefore has to exist
 * before a store is used. Many expected values depend on the exact number of saves before them, so
 * adding or dropping a save in a test shifts what the backup should hold.
 */
using System.Text;
using CookieCarver.Engine;
using CookieCarver.Engine.Logging;
using CookieCarver.Game.Profile;

namespace CookieCarver.Game.Tests.Profile;

/// <summary>
/// xUnit makes a new instance for each test case and disposes it afterwards, so the folder and the
/// log start out empty every time and no case sees another's files.
/// </summary>
public sealed class ProfileFileStoreTests : IDisposable
{
    /// <summary>
    /// The clock every store from NewStore runs on. Tests spell this moment out as text in the
    /// expected ".corrupt-" file names, so changing it means changing those strings too.
    /// </summary>
    private static readonly DateTime BadFileTime = new(2026, 12, 23, 2, 15, 0);

    private readonly ITestOutputHelper _output;
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();

    public ProfileFileStoreTests(ITestOutputHelper output)
    {
        _output = output;
        // A runtime of its own (on a data folder that is never made) keeps every other test's lines out of the log.
        _ = new EngineRuntime(new ApplicationInfo { DataFolder = Path.Combine(_folder.Path, "runtime") }, log: new EngineLog(_log));
    }

    /// <summary>
    /// Crossed with each bad file in BadFileCases through Enum.GetValues, so a new member adds rows
    /// by itself. The test that takes it writes a backup only for Good and Bad, and expects no data
    /// for anything but Good.
    /// </summary>
    public enum BackupState
    {
        Good,
        Absent,
        Bad,
    }

    /// <summary>
    /// Ways to make a save fail, each needing its own preparation in the switch of the test that
    /// uses it.
    /// </summary>
    public enum SaveBlocker
    {
        ReadOnlyFolder,
        ProfilePathIsFolder,
        FolderUnderFile,
    }

    public void Dispose()
    {
        _folder.Dispose();
    }

    /// <summary>
    /// Gives a separate store on each call, over the same paths unless a folder is passed. A test
    /// can thus act as a second start of the game by calling it again. The fixed clock makes the
    /// names of files kept aside predictable.
    /// </summary>
    private ProfileFileStore NewStore(string? folder = null) =>
        new(folder ?? _folder.Path, "MainProfile") { Time = new TestClock(BadFileTime) };

    /// <summary>
    /// Filtered anew at each use, so it reflects a _log.Clear() or later saves. Tests that assert
    /// on _log.Entries instead count messages of all levels.
    /// </summary>
    private IEnumerable<LogEntry> Errors => _log.Entries.Where(e => e.Level == LogLevel.Error);

    /// <summary>
    /// Reads the file past the store on purpose: Load may restore a backup or move a file aside,
    /// which would change the very state being checked. A file that doesn't decode fails the test
    /// with the codec's own error text.
    /// </summary>
    private static GameData Decode(string path)
    {
        Assert.True(ProfileCodec.TryDecode(File.ReadAllText(path), out var data, out var error), error);
        return data;
    }

    [Fact]
    public void Store_paths_are_the_profile_name_with_json_in_the_folder()
    {
        var store = NewStore();

        Assert.Equal(Path.Combine(_folder.Path, "MainProfile.json"), store.FilePath);
        // The suffix is added after ".json" and doesn't replace it.
        Assert.Equal(Path.Combine(_folder.Path, "MainProfile.json.bak"), store.BackupPath);
    }

    /// <summary>
    /// The backslash name must be refused on every system, even where a backslash is an ordinary
    /// file name character. ThrowsAny also accepts classes derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../MainProfile")]
    [InlineData("saves/MainProfile")]
    [InlineData("saves\\MainProfile")]
    public void Store_refuses_a_profile_name_that_leaves_the_folder(string name) =>
        Assert.ThrowsAny<ArgumentException>(() => new ProfileFileStore(_folder.Path, name));

    [Fact]
    public void While_saves_follow_each_other_the_profile_and_the_backup_are_there_at_every_moment_and_the_backup_is_the_one_before()
    {
        var store = NewStore();
        var profile = ProfileSamples.Advanced();
        // This save comes before the watcher starts, so the profile exists from the first look on
        // and any "not found" is a real gap.
        Assert.True(store.TrySave(profile));

        // Someone reading the folder the whole time (a crash can stop the game at any of these moments) must
        // never find the profile missing or torn.
        var saving = true;
        // Only the watcher thread changes these counters, and the test reads them after Join, so
        // they need no locking.
        var seenMissing = 0;
        var seenTorn = 0;
        var backupMissing = 0;
        var looks = 0;
        var watcher = new Thread(() =>
        {
            // The first save leaves no backup, so its absence counts as a gap only once the
            // watcher has seen it.
            var backupSeen = false;
            while (Volatile.Read(ref saving))
            {
                looks++;
                var backupThere = File.Exists(store.BackupPath);
                backupSeen |= backupThere;
                backupMissing += backupSeen && !backupThere ? 1 : 0;
                string text;
                try
                {
                    // FileNotFoundException derives from IOException and so has to be caught
                    // first. Other I/O errors, such as a sharing conflict, say nothing about
                    // whether the profile is missing or torn and aren't counted.
                    text = File.ReadAllText(store.FilePath);
                }
                catch (FileNotFoundException)
                {
                    seenMissing++;
                    continue;
                }
                catch (IOException)
                {
                    continue;
                }

                if (!ProfileCodec.TryDecode(text, out _, out _))
                {
                    seenTorn++;
                }
            }
        });
        watcher.Start();
        for (var save = 1; save <= 1500; save++)
        {
            // A different amount for each save lets the end of the test tell which save a file
            // came from: 1500 in the profile, 1499 in the backup.
            profile.PlayerData.Money = save;
            Assert.True(store.TrySave(profile));
        }

        // Has to come before Join, since the watcher loops until it sees this flag change.
        Volatile.Write(ref saving, false);
        watcher.Join();

        _output.WriteLine($"{looks} looks while saving: {seenMissing} found no profile, {seenTorn} a torn one, {backupMissing} no backup.");
        // Zero gaps prove something only if the watcher looked often enough while the saves ran.
        Assert.True(looks > 100, "the watcher hardly looked");
        Assert.Equal((0, 0, 0), (seenMissing, seenTorn, backupMissing));
        Assert.Equal(1500, Decode(store.FilePath).PlayerData.Money);
        Assert.Equal(1499, Decode(store.BackupPath).PlayerData.Money);
    }

    [Fact]
    public void Save_then_load_gives_the_profile_back_from_one_line_file()
    {
        var store = NewStore();

        Assert.True(store.TrySave(ProfileSamples.Advanced()));
        var result = store.Load();

        Assert.Equal(ProfileSource.File, result.Source);
        Assert.True(result.HasData);
        ProfileAssert.Same(ProfileSamples.Advanced(), result.Data);
        var text = File.ReadAllText(store.FilePath);
        Assert.Equal(ProfileCodec.Encode(ProfileSamples.Advanced()), text);
        // Other tests compare files with Encoding.ASCII.GetBytes of the encoded text, which would
        // turn any character from 128 up into a question mark, so they rely on this property.
        Assert.All(text, c => Assert.True(c < 128 && c != '\n'));
        // A first save must leave exactly one file: no temporaries, and no backup as there was
        // nothing to back up.
        Assert.Equal(new[] { "MainProfile.json" }, Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Load_without_a_file_or_a_backup_is_a_first_start()
    {
        var result = NewStore().Load();

        Assert.Equal(ProfileSource.None, result.Source);
        // Two bad files also give ProfileSource.None; WasDamaged is what tells that case from a
        // first start.
        Assert.False(result.WasDamaged);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Load_without_a_file_but_with_a_good_backup_restores_the_backup()
    {
        var store = NewStore();
        store.TrySave(new GameData());
        store.TrySave(ProfileSamples.Advanced());
        // The second save puts the empty profile into the backup; this third one pushes the
        // advanced profile there, which is what the restore below must find.
        store.TrySave(ProfileSamples.Advanced());
        File.Delete(store.FilePath);

        var result = store.Load();

        Assert.Equal(ProfileSource.Backup, result.Source);
        ProfileAssert.Same(ProfileSamples.Advanced(), result.Data!);
        // Load doesn't just return the backup's data, it also writes it back as the profile while
        // the backup stays where it is.
        ProfileAssert.Same(ProfileSamples.Advanced(), Decode(store.FilePath));
        ProfileAssert.Same(ProfileSamples.Advanced(), Decode(store.BackupPath));
        Assert.Contains(store.BackupPath, Assert.Single(_log.Entries).Message, StringComparison.Ordinal);

        // A save that follows keeps the restored profile as its backup, not a fresh one.
        Assert.True(store.TrySave(new GameData()));
        ProfileAssert.Same(ProfileSamples.Advanced(), Decode(store.BackupPath));
    }

    [Fact]
    public void A_folder_in_place_of_the_profile_is_left_alone_and_the_backup_is_read_and_kept()
    {
        var store = NewStore();
        store.TrySave(new GameData());
        store.TrySave(ProfileSamples.Advanced());
        var backupBytes = File.ReadAllBytes(store.BackupPath);
        File.Delete(store.FilePath);
        Directory.CreateDirectory(store.FilePath);
        // A file inside makes the folder non-empty, so that deleting, emptying or replacing the
        // folder would show.
        File.WriteAllText(Path.Combine(store.FilePath, "someone's.txt"), "kept");

        var result = store.Load();

        Assert.Equal(ProfileSource.Backup, result.Source);
        ProfileAssert.Same(new GameData(), result.Data!);
        // The data is usable but the folder still blocks the profile's path, and Load reports this
        // along with the data.
        Assert.True(result.CannotSave);
        Assert.Contains("folder", Assert.Single(Errors).Message, StringComparison.Ordinal);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(store.FilePath, "someone's.txt")));

        // Saves fail while the folder stands, and never touch the backup.
        Assert.False(store.TrySave(ProfileSamples.Advanced()));
        Assert.Equal(backupBytes, File.ReadAllBytes(store.BackupPath));
    }

    /// <summary>
    /// Each maker returns false when the system can't create its kind of file, and the test then
    /// skips. Opening a pipe for reading waits for a writer, and /dev/zero has no end, so a plain
    /// read of the whole file would hang or grow without limit. The last case is 2 * 1024 * 1024 =
    /// 2,097,152 zero bytes.
    /// </summary>
    public static TheoryData<string, Func<string, bool>> FilesThatAreNoProfiles => new()
    {
        { "a named pipe nobody writes to", path => MakeFifo(path) },
        { "a link to an endless device", path => Link(path, "/dev/zero") },
        { "a link to an empty device", path => Link(path, "/dev/null") },
        { "a regular file far larger than any profile", path => { File.WriteAllBytes(path, new byte[2 * 1024 * 1024]); return true; } },
    };

    [Theory]
    [MemberData(nameof(FilesThatAreNoProfiles))]
    public async Task Load_of_a_file_that_is_no_profile_never_blocks_and_treats_it_as_damaged(string name, Func<string, bool> make)
    {
        var store = NewStore();
        // Written directly, without a save, so the profile's path stays free for the maker below.
        File.WriteAllText(store.BackupPath, ProfileCodec.Encode(ProfileSamples.Advanced()));
        Assert.SkipUnless(make(store.FilePath), $"{name}: this system cannot make it.");

        // Load runs on another thread because it might block; a direct call would hang the whole
        // test run. WhenAny returns whichever task ends first, so finished is true only if Load
        // beat the 20 seconds.
        var load = Task.Run(store.Load);
        var finished = await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken)) == load;
        if (!finished)
        {
            // Let a reader stuck on the pipe go before failing.
            Unblock(store.FilePath);
        }

        Assert.True(finished, name + ": reading the profile never finished");
        // Load has finished here; awaiting it yields the result or rethrows what it threw.
        var result = await load;
        Assert.Equal(ProfileSource.Backup, result.Source);
        Assert.True(result.WasDamaged, name);
        ProfileAssert.Same(ProfileSamples.Advanced(), result.Data!);
        Assert.NotNull(result.KeptAsidePath);
        ProfileAssert.Same(ProfileSamples.Advanced(), Decode(store.FilePath));
    }

    [Fact]
    public void Load_of_values_out_of_range_brings_them_in_logs_once_and_keeps_the_original_aside()
    {
        var store = NewStore();
        // All three numbers are well-formed and only their size is wrong: the money still fits a
        // signed 64-bit integer and the level is the largest 32-bit one. They must come out as 0,
        // MAX_LEVEL_INDEX and 0, not as a damaged file.
        var original = ProfileSamples.Base64("{\"SoundValue\":-1e30,\"PlayerData\":{\"Money\":-9200000000000000000,\"IdLastLevel\":2147483647}}");
        File.WriteAllText(store.FilePath, original);

        var result = store.Load();

        Assert.Equal(ProfileSource.File, result.Source);
        // Nothing counts as damaged here although a copy is kept aside, so a KeptAsidePath doesn't
        // imply WasDamaged.
        Assert.False(result.WasDamaged);
        Assert.Equal(0, result.Data!.PlayerData.Money);
        Assert.Equal(ProfileCodec.MAX_LEVEL_INDEX, result.Data.PlayerData.IdLastLevel);
        Assert.Equal(0f, result.Data.SoundValue);
        // One message has to cover all corrected values, not one message per value.
        var line = Assert.Single(_log.Entries).Message;
        Assert.Contains("PlayerData.Money", line, StringComparison.Ordinal);
        Assert.Contains("SoundValue", line, StringComparison.Ordinal);
        var keptAside = store.FilePath + ".corrupt-20261223-021500";
        Assert.Equal(keptAside, result.KeptAsidePath);
        Assert.Equal(original, File.ReadAllText(keptAside));

        // The values brought into range are what the next save writes; a start after it has nothing to say.
        Assert.True(store.TrySave(result.Data));
        _log.Clear();
        Assert.Equal(ProfileSource.File, store.Load().Source);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Save_keeps_the_previous_good_file_as_the_backup()
    {
        var store = NewStore();
        var first = new GameData();
        var second = ProfileSamples.Advanced();

        store.TrySave(first);
        Assert.False(File.Exists(store.BackupPath));
        store.TrySave(second);

        ProfileAssert.Same(first, Decode(store.BackupPath));
        ProfileAssert.Same(second, Decode(store.FilePath));
    }

    [Fact]
    public void Saves_in_a_row_write_the_codec_bytes_and_the_backup_follows_one_save_behind()
    {
        var store = NewStore();
        // Money runs from 100 to 103 and the level from 0 to 3; the third entry then gives way to
        // the advanced sample.
        var profiles = Enumerable.Range(0, 4).Select(i => new GameData { PlayerData = { Money = 100 + i, IdLastLevel = i } }).ToArray();
        profiles[2] = ProfileSamples.Advanced();

        for (var i = 0; i < profiles.Length; i++)
        {
            Assert.True(store.TrySave(profiles[i]));
            // Comparing all bytes also catches a tail left over from a longer earlier save.
            Assert.Equal(Encoding.ASCII.GetBytes(ProfileCodec.Encode(profiles[i])), File.ReadAllBytes(store.FilePath));
            if (i > 0)
            {
                Assert.Equal(Encoding.ASCII.GetBytes(ProfileCodec.Encode(profiles[i - 1])), File.ReadAllBytes(store.BackupPath));
            }
        }

        // Sorted because GetFiles promises no order.
        Assert.Equal(new[] { "MainProfile.json", "MainProfile.json.bak" }, Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order());
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Each action is applied to the profile's path after two saves, behind the store's back.
    /// </summary>
    public static TheoryData<string, Action<string>> ChangesBetweenSaves => new()
    {
        { "damaged outside the game", path => File.WriteAllText(path, "not a profile") },
        { "replaced by another good profile", path => File.WriteAllText(path, ProfileCodec.Encode(new GameData { PlayerData = { Money = 7 } })) },
        { "removed", File.Delete },
    };

    [Theory]
    [MemberData(nameof(ChangesBetweenSaves))]
    public void A_file_changed_between_two_saves_is_judged_again_before_it_becomes_the_backup(string change, Action<string> act)
    {
        _output.WriteLine(change);
        var store = NewStore();
        var first = new GameData { PlayerData = { Money = 1 } };
        store.TrySave(first);
        // Now the profile holds 2 and the backup 1, so the number found in the backup later shows
        // which file it came from.
        store.TrySave(new GameData { PlayerData = { Money = 2 } });
        var outside = File.Exists(store.FilePath) ? File.ReadAllText(store.FilePath) : null;
        act(store.FilePath);
        var changed = File.Exists(store.FilePath) ? File.ReadAllText(store.FilePath) : null;

        Assert.True(store.TrySave(ProfileSamples.Advanced()));

        // A good file becomes the backup as it stands; a bad or missing one leaves the older backup.
        var backupNow = Decode(store.BackupPath);
        // Decides by the codec, not by the case name. The replacement decodes, so the backup must
        // hold its 7; the damaged and the removed file leave the 1 from the first save. A 2 would
        // mean the store trusted what it remembered writing.
        var good = changed is not null && ProfileCodec.TryDecode(changed, out _, out _);
        Assert.Equal(good ? 7 : 1, backupNow.PlayerData.Money);
        Assert.NotNull(outside);
        ProfileAssert.Same(ProfileSamples.Advanced(), Decode(store.FilePath));
    }

    [Fact]
    public void A_written_profile_that_cannot_be_read_back_never_becomes_the_backup()
    {
        var store = NewStore();
        store.TrySave(new GameData { PlayerData = { Money = 1 } });
        // The cast gives the language the value 99. By the usual one-save-behind rule the backup
        // would hold 2 after the next save; it must stay at 1.
        store.TrySave(new GameData { PlayerData = { Money = 2 }, TypeLanguage = (TypeLanguageEnum)99 });

        Assert.True(store.TrySave(new GameData { PlayerData = { Money = 3 } }));

        Assert.Equal(1, Decode(store.BackupPath).PlayerData.Money);
        Assert.Equal(3, Decode(store.FilePath).PlayerData.Money);
    }

    [Fact]
    public void Saves_after_the_first_encode_into_kept_buffers_and_read_nothing_back()
    {
        var store = NewStore();
        var data = ProfileSamples.Advanced();
        // Two saves first: one creates the profile, the next creates the backup too. The measured
        // saves then all take the regular path with the buffers already there.
        store.TrySave(data);
        store.TrySave(data);

        var allocated = new long[5];
        for (var i = 0; i < allocated.Length; i++)
        {
            // The change gives each save new content and leaves the backup exactly 1,000 above the
            // profile at the end.
            data.PlayerData.Money -= 1_000;
            // This counter covers the current thread only, so parallel tests don't disturb it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(store.TrySave(data));
            allocated[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // What is left is the runtime's handle of each file opened (the profile, its two temporaries). The
        // median, because in a full test run the runtime now and then does one-off work of its own (a method
        // compiled again, a type loaded) on this thread in the middle of a save; a save that allocates every
        // time still fails.
        Array.Sort(allocated);
        // With five samples the index is 5 / 2 = 2, the third smallest, so up to two outliers are
        // tolerated.
        Assert.InRange(allocated[allocated.Length / 2], 0, 512);

        Assert.Equal(data.PlayerData.Money, Decode(store.FilePath).PlayerData.Money);
        Assert.Equal(data.PlayerData.Money + 1_000, Decode(store.BackupPath).PlayerData.Money);
    }

    [Fact]
    public void Save_over_a_bad_file_leaves_the_good_backup_alone()
    {
        var store = NewStore();
        var good = ProfileSamples.Advanced();
        store.TrySave(new GameData());
        store.TrySave(good);
        var backupBefore = File.ReadAllText(store.BackupPath);
        // The backup now holds the empty profile. Had the save copied this text over it, the last
        // good copy besides the new file would be lost.
        File.WriteAllText(store.FilePath, "garbage");

        Assert.True(store.TrySave(good));

        Assert.Equal(backupBefore, File.ReadAllText(store.BackupPath));
        ProfileAssert.Same(good, Decode(store.FilePath));
    }

    /// <summary>
    /// Pairs each of the 11 contents with each of the 3 backup states, 33 rows in all. They go from
    /// broken encoding, through broken JSON, to valid JSON lacking a needed value. The last kind
    /// matters because a decoder that filled gaps with defaults would quietly load a player's
    /// profile without coins or progress.
    /// </summary>
    public static IEnumerable<object[]> BadFileCases()
    {
        // Cutting three characters off padded Base64, which comes in groups of four, leaves a last
        // group of one, and that can't be decoded.
        var good = ProfileCodec.Encode(ProfileSamples.Advanced());
        var files = new (string Name, byte[] Content)[]
        {
            ("empty file", Array.Empty<byte>()),
            ("Base64 cut short", Encoding.ASCII.GetBytes(good[..^3])),
            ("not Base64", Encoding.ASCII.GetBytes("{\"Money\":100}")),
            ("Base64 of no JSON", Encoding.ASCII.GetBytes(ProfileSamples.Base64("Money=100"))),
            ("Base64 of a JSON array", Encoding.ASCII.GetBytes(ProfileSamples.Base64("[]"))),
            ("Base64 of bytes that are no UTF-8", Encoding.ASCII.GetBytes(ProfileSamples.Base64(new byte[] { 0xC3, 0x28 }))),
            ("Money as a string", Encoding.ASCII.GetBytes(ProfileSamples.Base64("{\"PlayerData\":{\"Money\":\"9\"}}"))),
            ("the progress missing", Encoding.ASCII.GetBytes(ProfileSamples.Base64("{\"Version\":\"1.0\",\"SoundValue\":1,\"TypeLanguage\":0}"))),
            ("the progress null", Encoding.ASCII.GetBytes(ProfileSamples.Base64("{\"Version\":\"1.0\",\"PlayerData\":null}"))),
            ("the level missing", Encoding.ASCII.GetBytes(ProfileSamples.Base64("{\"PlayerData\":{\"adsDisabled\":false,\"Money\":40}}"))),
            ("the coins renamed", Encoding.ASCII.GetBytes(ProfileSamples.Base64("{\"PlayerData\":{\"Mondy\":40,\"IdLastLevel\":3}}"))),
        };

        foreach (var (name, content) in files)
        {
            foreach (var backup in Enum.GetValues<BackupState>())
            {
                yield return new object[] { name, content, backup };
            }
        }
    }

    [Theory]
    [MemberData(nameof(BadFileCases))]
    public void Load_of_a_bad_file_logs_once_keeps_it_aside_and_turns_to_the_backup(string name, byte[] content, BackupState backup)
    {
        var store = NewStore();
        var backupData = ProfileSamples.Advanced();
        // An absent backup needs no preparation, so that state has no branch.
        if (backup == BackupState.Good)
        {
            File.WriteAllText(store.BackupPath, ProfileCodec.Encode(backupData));
        }
        else if (backup == BackupState.Bad)
        {
            File.WriteAllText(store.BackupPath, "not a backup");
        }

        File.WriteAllBytes(store.FilePath, content);

        var result = store.Load();

        // Just one error even if the backup is bad too; that same message must then name both
        // paths, as checked further down.
        var error = Assert.Single(Errors);
        Assert.Contains(store.FilePath, error.Message, StringComparison.Ordinal);
        Assert.True(result.WasDamaged, name);
        var keptAside = store.FilePath + ".corrupt-20261223-021500";
        Assert.Equal(keptAside, result.KeptAsidePath);
        // The bytes must match exactly, so the file kept aside can still serve to recover
        // something by hand.
        Assert.Equal(content, File.ReadAllBytes(keptAside));

        if (backup == BackupState.Good)
        {
            Assert.Equal(ProfileSource.Backup, result.Source);
            Assert.True(result.HasData);
            ProfileAssert.Same(backupData, result.Data);

            // The backup is back in place, so the next start reads it as the profile.
            _log.Clear();
            var next = store.Load();
            Assert.Equal(ProfileSource.File, next.Source);
            ProfileAssert.Same(backupData, next.Data!);
            Assert.Empty(Errors);
        }
        else
        {
            Assert.Equal(ProfileSource.None, result.Source);
            Assert.Null(result.Data);
            // The bad file has been moved away and nothing written in its place, so the next start
            // finds no profile.
            Assert.False(store.Exists);
            if (backup == BackupState.Bad)
            {
                Assert.Contains(store.BackupPath, error.Message, StringComparison.Ordinal);
            }
        }
    }

    [Fact]
    public void A_bad_file_kept_aside_never_replaces_one_kept_earlier()
    {
        var store = NewStore();

        // Each Load moves the bad file away, so the next write creates a new one. The clock stands
        // still, so all three want the same name, and the later ones must get "-1" and "-2".
        File.WriteAllText(store.FilePath, "first bad");
        store.Load();
        File.WriteAllText(store.FilePath, "second bad");
        store.Load();
        File.WriteAllText(store.FilePath, "third bad");
        store.Load();

        var stem = store.FilePath + ".corrupt-20261223-021500";
        Assert.Equal("first bad", File.ReadAllText(stem));
        Assert.Equal("second bad", File.ReadAllText(stem + "-1"));
        Assert.Equal("third bad", File.ReadAllText(stem + "-2"));
    }

    [Theory]
    [InlineData(SaveBlocker.ReadOnlyFolder)]
    [InlineData(SaveBlocker.ProfilePathIsFolder)]
    [InlineData(SaveBlocker.FolderUnderFile)]
    public void Save_that_cannot_be_written_returns_false_logs_and_keeps_what_was_there(SaveBlocker blocker)
    {
        var folder = _folder.Path;
        // Stays null for the blockers under which no earlier profile exists to compare with.
        string? oldText = null;
        switch (blocker)
        {
            case SaveBlocker.ReadOnlyFolder:
                if (OperatingSystem.IsWindows())
                {
                    throw Xunit.Sdk.SkipException.ForSkip("Folder permissions are not Unix modes on Windows.");
                }

                // The old profile must be saved before the folder loses its write permission.
                NewStore().TrySave(new GameData());
                oldText = File.ReadAllText(NewStore().FilePath);
                // The owner can still list the folder and open its files but can't create, rename
                // or delete entries in it.
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                Assert.SkipWhen(FolderTakesWrites(folder), "This user (root) writes into a read-only folder anyway; the other blockers cover the failure.");

                break;
            case SaveBlocker.ProfilePathIsFolder:
                Directory.CreateDirectory(NewStore().FilePath);
                break;
            case SaveBlocker.FolderUnderFile:
                var regularFile = Path.Combine(folder, "not-a-folder");
                File.WriteAllText(regularFile, "x");
                // A path that runs through a regular file can't be created as a folder, whatever
                // the user's rights.
                folder = Path.Combine(regularFile, "profiles");
                break;
        }

        var store = NewStore(folder);
        // Drops anything logged during the preparation, so the single error counted below belongs
        // to the failing save.
        _log.Clear();

        Assert.False(store.TrySave(ProfileSamples.Advanced()));

        var error = Assert.Single(Errors);
        Assert.Contains(store.FilePath, error.Message, StringComparison.Ordinal);
        if (oldText is not null)
        {
            Assert.Equal(oldText, File.ReadAllText(store.FilePath));
        }

        // With FolderUnderFile there is no folder to list. In the others a failed save must not
        // leave its temporaries behind.
        if (Directory.Exists(folder))
        {
            Assert.DoesNotContain(Directory.GetFiles(folder), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_backup_that_cannot_be_written_does_not_stop_the_save()
    {
        var store = NewStore();
        store.TrySave(new GameData());
        // A folder standing at the backup's path makes each backup update fail while the profile
        // itself stays writable.
        Directory.CreateDirectory(store.BackupPath);

        Assert.True(store.TrySave(ProfileSamples.Advanced()));

        ProfileAssert.Same(ProfileSamples.Advanced(), Decode(store.FilePath));
        var error = Assert.Single(Errors);
        Assert.Contains(store.BackupPath, error.Message, StringComparison.Ordinal);

        // Saves go on failing to update it: told once, not at every save.
        for (var save = 0; save < 5; save++)
        {
            var data = ProfileSamples.Advanced();
            data.PlayerData.Money += save;
            Assert.True(store.TrySave(data));
        }

        // Six saves have failed to update the backup by now, the first one and the five in the
        // loop, yet one error stands in the log.
        Assert.Single(Errors);
    }

    [Fact]
    public void Save_of_a_profile_that_cannot_be_encoded_returns_false_and_keeps_the_old_file()
    {
        var store = NewStore();
        store.TrySave(ProfileSamples.Advanced());

        // JSON has no number for NaN, so the failure lies in encoding and the old file must not be
        // touched.
        Assert.False(store.TrySave(new GameData { SoundValue = float.NaN }));

        ProfileAssert.Same(ProfileSamples.Advanced(), Decode(store.FilePath));
        Assert.Contains(store.FilePath, Assert.Single(Errors).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Delete_removes_the_profile_and_its_backup_so_the_next_start_is_a_first_start()
    {
        var store = NewStore();
        store.TrySave(new GameData());
        store.TrySave(ProfileSamples.Advanced());

        Assert.True(store.Delete());
        // The second call finds nothing to remove and must still report success.
        Assert.True(store.Delete());

        Assert.False(store.Exists);
        Assert.False(File.Exists(store.BackupPath));
        // A new store stands for the next start, so the answer comes from the disk and not from
        // what the first store remembers.
        Assert.Equal(ProfileSource.None, NewStore().Load().Source);
    }

    /// <summary>
    /// Runs the system's mkfifo command, as a pipe can't be made with the File methods. False, on
    /// Windows or a non-zero exit code, makes the test skip.
    /// </summary>
    private static bool MakeFifo(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        return mkfifo.ExitCode == 0;
    }

    /// <summary>
    /// Checks the target first, so a system without that device skips the case instead of testing a
    /// dangling link.
    /// </summary>
    private static bool Link(string path, string target)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(target))
        {
            return false;
        }

        File.CreateSymbolicLink(path, target);
        return true;
    }

    // Opens a pipe for writing and closes it, so that a reader waiting on it sees its end.
    private static void Unblock(string path)
    {
        // Goes through the whole folder, not just the given path, because the load may already
        // have moved the pipe aside under another name.
        foreach (var candidate in Directory.GetFiles(Path.GetDirectoryName(path)!))
        {
            try
            {
                // Open mode creates nothing, and the writer is closed at the end of this block,
                // which is what ends the reader's wait. Files that refuse to open are passed over
                // so the rest still get their turn.
                using var writer = new FileStream(candidate, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>
    /// Finds out by really writing, since permission bits don't hold back root and reading them
    /// would give the wrong answer. The probe is deleted again so it doesn't show up among the
    /// folder's files.
    /// </summary>
    private static bool FolderTakesWrites(string folder)
    {
        var probe = Path.Combine(folder, "probe");
        try
        {
            File.WriteAllText(probe, "x");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        catch (IOException)
        {
            return false;
        }
    }
}
