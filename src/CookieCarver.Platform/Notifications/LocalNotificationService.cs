using System.Text;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Storage;

namespace CookieCarver.Platform.Notifications;

/// <summary>
/// The device's local-notification service: channels, scheduled notifications and the ones shown.
/// Opened on a file (notifications.json in the data folder), it keeps all of that across runs, written
/// atomically after every change, and shows due notifications through the desktop's own service. Made
/// without a file it keeps everything in memory (tests). Used from the main thread only.
/// </summary>
public sealed class LocalNotificationService
{
    public const string FILE_NAME = "notifications.json";
    /// <summary>What a damaged schedule kept aside is called: its name, this, and when it was set aside, as the profile's are.</summary>
    public const string KEPT_ASIDE_SUFFIX = AtomicFile.KeptAsideSuffix;

    private NotificationState _state;
    private int _batchDepth;
    private bool _pendingSave;
    private long _changes;

    // The file as this service last read or wrote it; another writer (the scheduler's run) changes it.
    private (DateTime Written, long Length) _fileStamp;

    /// <summary>A service that keeps everything in memory and shows nothing.</summary>
    public LocalNotificationService()
        : this(null, null, new NotificationState())
    {
    }

    private LocalNotificationService(string? filePath, IDesktopNotifier? notifier, NotificationState state)
    {
        FilePath = filePath;
        Notifier = notifier;
        _state = state;
    }

    /// <summary>Where the schedule is kept; none keeps it in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Shows due notifications on the desktop; none only moves them to <see cref="Displayed"/>.</summary>
    public IDesktopNotifier? Notifier { get; set; }

    public IReadOnlyCollection<NotificationChannel> Channels => _state.Channels;

    public IReadOnlyList<ScheduledNotification> Scheduled => _state.Scheduled;

    /// <summary>The notifications in the shade, oldest first.</summary>
    public IReadOnlyList<ScheduledNotification> Displayed => _state.Shown.Select(s => s.Notification).ToArray();

    /// <summary>The notifications in the shade with the desktop's ids of them.</summary>
    public IReadOnlyList<ShownNotification> Shown => _state.Shown;

    /// <summary>How many notifications were handed to the service in all.</summary>
    public int SentCount { get; private set; }

    /// <summary>The earliest fire time of a scheduled notification; none when nothing is scheduled.</summary>
    public DateTime? NextFireTime
    {
        get
        {
            DateTime? next = null;
            foreach (var notification in _state.Scheduled)
            {
                if (next is null || notification.FireTime < next)
                {
                    next = notification.FireTime;
                }
            }

            return next;
        }
    }

    /// <summary>
    /// The service kept in <paramref name="filePath"/>. A missing file is an empty schedule; a damaged one is
    /// logged, kept aside next to it under a stamped name ("notifications.json.corrupt-20261224-190000", never
    /// over one kept earlier) and replaced by an empty schedule.
    /// </summary>
    /// <param name="time">The wall clock whose local time stamps a damaged file kept aside (the runtime's); none is the system's.</param>
    public static LocalNotificationService Open(string filePath, IDesktopNotifier? notifier, TimeProvider? time = null)
    {
        var path = Path.GetFullPath(filePath);
        var state = new NotificationState();
        var replace = false;
        if (File.Exists(path))
        {
            // Only a plain file of a sane size is read (a pipe or a device in its place never blocks); a file
            // that cannot be read or used is damaged alike.
            string? error;
            if (AtomicFile.TryReadAllText(path, AtomicFile.DefaultReadLimit, out var text, out error)
                && NotificationFile.TryRead(text, out var read, out error))
            {
                state = read;
            }
            else
            {
                Log.Error($"The notification schedule \"{path}\" cannot be used: {error}. {KeepAside(path, time ?? TimeProvider.System)}It is replaced by an empty schedule.");
                replace = true;
            }
        }

        var service = new LocalNotificationService(path, notifier, state);
        if (replace)
        {
            service.Save();
        }
        else
        {
            service._fileStamp = StampOf(path);
        }

        return service;
    }

    /// <summary>
    /// Takes up what another program (the scheduler's run of the game) wrote to the file since this
    /// service last read or wrote it, so the two never deliver one reminder twice. A file that cannot
    /// be used then is left to the next write; what the service holds stays.
    /// </summary>
    public void RefreshFromFile()
    {
        if (FilePath is null || StampOf(FilePath) == _fileStamp)
        {
            return;
        }

        if (AtomicFile.TryReadAllText(FilePath, AtomicFile.DefaultReadLimit, out var text, out _)
            && NotificationFile.TryRead(text, out var read, out _))
        {
            _state = read;
        }

        _fileStamp = StampOf(FilePath);
    }

    /// <summary>Changes made until the returned scope ends are written to the file once, at its end.</summary>
    /// <remarks>A batch begins from what the file holds now.</remarks>
    public BatchScope Batch()
    {
        if (_batchDepth++ == 0)
        {
            RefreshFromFile();
        }

        return new BatchScope(this);
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        var index = _state.Channels.FindIndex(c => c.Id == channel.Id);
        if (index >= 0)
        {
            _state.Channels[index] = channel;
        }
        else
        {
            _state.Channels.Add(channel);
        }

        Changed();
    }

    public void DeleteChannel(string id)
    {
        if (_state.Channels.RemoveAll(c => c.Id == id) > 0)
        {
            Changed();
        }
    }

    public void Send(ScheduledNotification notification)
    {
        SentCount++;
        _state.Scheduled.Add(notification);
        Changed();
    }

    public void CancelAllScheduled()
    {
        if (_state.Scheduled.Count == 0)
        {
            return;
        }

        _state.Scheduled.Clear();
        Changed();
    }

    /// <summary>Clears the shade; notices the desktop still shows are closed there too.</summary>
    public void CancelAllDisplayed()
    {
        if (_state.Shown.Count == 0)
        {
            return;
        }

        if (Notifier is { } notifier)
        {
            foreach (var shown in _state.Shown)
            {
                if (shown.DesktopId != 0)
                {
                    _ = notifier.CloseAsync(shown.DesktopId);
                }
            }
        }

        _state.Shown.Clear();
        Changed();
    }

    /// <summary>Moves a scheduled notification to the shade, as the device would when its time comes.</summary>
    public void Display(ScheduledNotification notification)
    {
        _state.Shown.Add(new ShownNotification(notification, 0));
        Changed();
    }

    /// <summary>
    /// Marks every notification whose time has come by <paramref name="now"/> as delivered: it goes to the
    /// shade (taking the place of an earlier one of its channel) and a repeating one moves on to its next
    /// time after now, however many it missed; one that does not repeat is done. Returns what is to be
    /// shown, each with the desktop id of the notice it replaces.
    /// </summary>
    public IReadOnlyList<ShownNotification> TakeDue(DateTime now)
    {
        List<ShownNotification>? due = null;
        for (var i = 0; i < _state.Scheduled.Count; i++)
        {
            var notification = _state.Scheduled[i];
            if (notification.FireTime > now)
            {
                continue;
            }

            var delivered = notification with { LastDelivered = now };
            var replaces = 0u;
            var earlier = _state.Shown.FindIndex(s => s.Notification.ChannelId == notification.ChannelId);
            if (earlier >= 0)
            {
                replaces = _state.Shown[earlier].DesktopId;
                _state.Shown.RemoveAt(earlier);
            }

            _state.Shown.Add(new ShownNotification(delivered, 0));
            (due ??= new()).Add(new ShownNotification(delivered, replaces));
            if (delivered.Repeats)
            {
                _state.Scheduled[i] = delivered with { FireTime = NextAfter(notification.FireTime, notification.RepeatInterval, now) };
            }
            else
            {
                _state.Scheduled.RemoveAt(i);
                i--;
            }
        }

        if (due is null)
        {
            return [];
        }

        Changed();
        return due;
    }

    /// <summary>
    /// As <see cref="TakeDue(DateTime)"/>, and <paramref name="taking"/> remembers what the schedule was before,
    /// so <see cref="GiveBack"/> can make it due again when the desktop took none of it; none when nothing was due.
    /// </summary>
    public IReadOnlyList<ShownNotification> TakeDue(DateTime now, out DueTaking? taking)
    {
        var before = new DueTaking(_state.Scheduled.ToArray(), _state.Shown.ToArray(), _pendingSave);
        var due = TakeDue(now);
        before.After = _changes;
        taking = due.Count > 0 ? before : null;
        return due;
    }

    /// <summary>
    /// Puts the schedule back as it was before <paramref name="taking"/>, when nothing changed since: what was
    /// taken is due again, as nothing showed it. False, and nothing changed, when the schedule moved on meanwhile
    /// (a new reminder, another one shown).
    /// </summary>
    public bool GiveBack(DueTaking taking)
    {
        if (_changes != taking.After)
        {
            return false;
        }

        _state.Scheduled.Clear();
        _state.Scheduled.AddRange(taking.Scheduled);
        _state.Shown.Clear();
        _state.Shown.AddRange(taking.Shown);
        if (_batchDepth > 0)
        {
            // Inside a batch nothing was written yet: the file stays as it was.
            _pendingSave = taking.PendingSave;
            taking.After = _changes;
            return true;
        }

        Changed();
        taking.After = _changes;
        return true;
    }

    /// <summary>Notes the desktop's id of a notice shown for <paramref name="delivered"/>, so a cancel can close it.</summary>
    public void RecordShown(ScheduledNotification delivered, uint desktopId)
    {
        var index = _state.Shown.FindIndex(s => ReferenceEquals(s.Notification, delivered));
        if (index < 0 || desktopId == 0)
        {
            return;
        }

        _state.Shown[index] = _state.Shown[index] with { DesktopId = desktopId };
        Changed();
    }

    /// <summary>
    /// Delivers what is due by <paramref name="now"/> through the notifier and waits for the desktop's
    /// answers. For a run that does nothing else (the scheduler's entry point), not for the frame loop.
    /// When the desktop did not take one of them (no session bus, no notification server), nothing is
    /// marked shown: what was due stays due for the next run, and <see cref="Undelivered"/> says how many.
    /// </summary>
    /// <returns>How many notifications were delivered.</returns>
    public async Task<int> DeliverDueAsync(DateTime now)
    {
        Undelivered = 0;
        _batchDepth++;
        try
        {
            var due = TakeDue(now, out var taking);
            var shownIds = new List<(ScheduledNotification Notification, uint Id)>(due.Count);
            foreach (var shown in due)
            {
                var id = Notifier is null
                    ? null
                    : await Notifier.ShowAsync(shown.Notification.Title, shown.Notification.Body, shown.Notification.LargeIcon, shown.DesktopId).ConfigureAwait(false);
                if (id is not { } desktopId)
                {
                    // One the desktop did not take: all stay due together, as they were.
                    Undelivered = due.Count;
                    GiveBack(taking!);
                    return 0;
                }

                shownIds.Add((shown.Notification, desktopId));
            }

            foreach (var (notification, id) in shownIds)
            {
                RecordShown(notification, id);
            }

            return due.Count;
        }
        finally
        {
            EndBatch();
        }
    }

    /// <summary>How many due notifications the last <see cref="DeliverDueAsync"/> could not deliver; they stay due.</summary>
    public int Undelivered { get; private set; }

    /// <summary>True when the last write of the file failed: the file is behind what the service holds.</summary>
    public bool SaveFailed { get; private set; }

    /// <summary>Writes the schedule now; false (and logged) when it could not be written.</summary>
    public bool Save()
    {
        _pendingSave = false;
        if (FilePath is null)
        {
            return true;
        }

        var text = NotificationFile.Write(_state);
        if (Encoding.UTF8.GetByteCount(text) is var length && length > AtomicFile.DefaultReadLimit)
        {
            // Written, it would be a file its own reader turns away as damaged.
            Log.Error($"Could not write the notification schedule \"{FilePath}\": it would be {length:N0} bytes, more than the {AtomicFile.DefaultReadLimit:N0} a schedule is read up to; the file is left as it was.");
            SaveFailed = true;
            return false;
        }

        try
        {
            AtomicFile.WriteAllText(FilePath, text);
            _fileStamp = StampOf(FilePath);
            SaveFailed = false;
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Could not write the notification schedule \"{FilePath}\": {exception.Message}");
            SaveFailed = true;
            return false;
        }
    }

    // The first time after the missed one that lies after now, on the same step of the local clock.
    private static DateTime NextAfter(DateTime fireTime, TimeSpan interval, DateTime now)
    {
        var missed = (now - fireTime).Ticks / interval.Ticks + 1;
        return fireTime + TimeSpan.FromTicks(interval.Ticks * missed);
    }

    private static (DateTime Written, long Length) StampOf(string path)
    {
        var file = new FileInfo(path);
        return file.Exists ? (file.LastWriteTimeUtc, file.Length) : (DateTime.MinValue, -1);
    }

    private static string KeepAside(string path, TimeProvider time) =>
        AtomicFile.TryKeepAside(path, time.GetLocalNow().DateTime, move: true, out var error) is { } aside
            ? $"Kept it as \"{aside}\". "
            : $"Could not keep it aside ({error}). ";

    private void Changed()
    {
        _changes++;
        if (_batchDepth > 0)
        {
            _pendingSave = true;
            return;
        }

        Save();
    }

    private void EndBatch()
    {
        if (--_batchDepth == 0 && _pendingSave)
        {
            Save();
        }
    }

    /// <summary>The end of a <see cref="Batch"/>: disposing it writes what changed.</summary>
    public readonly struct BatchScope : IDisposable
    {
        private readonly LocalNotificationService? _service;

        internal BatchScope(LocalNotificationService service)
        {
            _service = service;
        }

        public void Dispose() => _service?.EndBatch();
    }
}

/// <summary>What a schedule was before due notifications were taken from it (see <see cref="LocalNotificationService.TakeDue(DateTime, out DueTaking?)"/>).</summary>
public sealed class DueTaking
{
    internal DueTaking(ScheduledNotification[] scheduled, ShownNotification[] shown, bool pendingSave)
    {
        Scheduled = scheduled;
        Shown = shown;
        PendingSave = pendingSave;
    }

    internal ScheduledNotification[] Scheduled { get; }

    internal ShownNotification[] Shown { get; }

    internal bool PendingSave { get; }

    /// <summary>The service's count of changes once they were taken.</summary>
    internal long After { get; set; }
}
