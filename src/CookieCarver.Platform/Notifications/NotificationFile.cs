/*
 * Turns the notification service's in-memory state into JSON text and back, without touching the
 * disk itself. Writing copies the state into private record types whose shape is the file's
 * schema, then serializes those through a source-generated context. Reading runs the other way,
 * but checks the format number, the required lists and each entry before it builds a state. The
 * result is all or nothing: one bad entry refuses the whole text with a reason, which the service
 * logs when it opens the file.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CookieCarver.Platform.Notifications;

/// <summary>
/// The text of notifications.json: the channels, the scheduled notifications and the ones shown on the
/// desktop (with the desktop's id, so the next cancel can take them down). Times are the local clock's,
/// written without a zone, so a reminder set for 19:00 stays at 19:00 when the zone changes.
/// </summary>
internal static partial class NotificationFile
{
    /// <summary>
    /// Reading demands exactly this number. A text with no format key deserializes to 0 and is
    /// refused as well.
    /// </summary>
    public const int FORMAT = 1;
    /// <summary>
    /// Whole seconds only, so 19:00:00.750 is written as 19:00:00. Reading matches the pattern
    /// exactly, so a time with a fraction or a trailing Z is refused.
    /// </summary>
    public const string TIME_FORMAT = "yyyy-MM-dd'T'HH:mm:ss";

    /// <summary>
    /// The lists keep their order, so what was added first is read back first. Scheduled entries
    /// pass no desktop id and shown ones pass theirs; null values are left out of the text
    /// altogether.
    /// </summary>
    public static string Write(NotificationState state)
    {
        var file = new FileRecord
        {
            Format = FORMAT,
            Channels = state.Channels.Select(c => new ChannelRecord
            {
                Id = c.Id,
                Name = c.Name,
                Description = c.Description,
                Importance = c.Importance,
                ShowBadge = c.ShowBadge,
                EnableLights = c.EnableLights,
                EnableVibration = c.EnableVibration,
                CanBypassDoNotDisturb = c.CanBypassDoNotDisturb,
                LockScreenVisibility = c.LockScreenVisibility,
            }).ToList(),
            Scheduled = state.Scheduled.Select(n => ToRecord(n, null)).ToList(),
            Shown = state.Shown.Select(s => ToRecord(s.Notification, s.DesktopId)).ToList(),
        };
        return JsonSerializer.Serialize(file, NotificationJson.Default.FileRecord) + "\n";
    }

    /// <summary>
    /// The out state stays null until the last check has passed, so a caller never receives a
    /// partly filled schedule. The error is a clause without a final period, because the service
    /// puts it in the middle of its own log sentence.
    /// </summary>
    public static bool TryRead(string text, [NotNullWhen(true)] out NotificationState? state, [NotNullWhen(false)] out string? error)
    {
        state = null;
        FileRecord? file;
        try
        {
            file = JsonSerializer.Deserialize(text, NotificationJson.Default.FileRecord);
        }
        catch (JsonException exception)
        {
            error = "it is not valid JSON (" + exception.Message + ")";
            return false;
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException or FormatException or NotSupportedException or OverflowException)
        {
            // Valid JSON holding what no .NET value can, such as a string escaping half of a surrogate pair.
            error = "it holds a value that cannot be read (" + exception.Message + ")";
            return false;
        }

        // The JSON literal null is valid and deserializes to no object at all.
        if (file is null)
        {
            error = "it holds no schedule";
            return false;
        }

        if (file.Format != FORMAT)
        {
            error = $"its format {file.Format} is not {FORMAT}";
            return false;
        }

        // Every schedule written holds both lists; one without them lost them to damage (a key renamed by a
        // flipped bit reads as missing), and is not read as a schedule with nothing in it.
        if (file.Scheduled is null || file.Shown is null)
        {
            error = $"it has no \"{(file.Scheduled is null ? "scheduled" : "shown")}\" list";
            return false;
        }

        var read = new NotificationState();
        // A missing channel list counts as empty, unlike the two lists required above.
        foreach (var channel in file.Channels ?? [])
        {
            // The service finds channels by id when it replaces or deletes them, so an entry
            // without one refuses the text. Missing names and descriptions merely become empty.
            if (string.IsNullOrEmpty(channel.Id))
            {
                error = "a channel has no id";
                return false;
            }

            read.Channels.Add(new NotificationChannel(
                channel.Id,
                channel.Name ?? string.Empty,
                channel.Description ?? string.Empty,
                channel.Importance,
                channel.ShowBadge,
                channel.EnableLights,
                channel.EnableVibration,
                channel.CanBypassDoNotDisturb,
                channel.LockScreenVisibility));
        }

        foreach (var record in file.Scheduled ?? [])
        {
            if (!TryFromRecord(record, out var notification, out error))
            {
                return false;
            }

            read.Scheduled.Add(notification);
        }

        foreach (var record in file.Shown ?? [])
        {
            if (!TryFromRecord(record, out var notification, out error))
            {
                return false;
            }

            // An absent id becomes 0, which the service takes as no desktop notice to close or
            // replace.
            read.Shown.Add(new ShownNotification(notification, record.DesktopId ?? 0));
        }

        state = read;
        error = null;
        return true;
    }

    /// <summary>
    /// The cast drops fractions of a second from the interval: 90.5 seconds is stored as 90. A
    /// desktop id of 0 is stored as none, the counterpart of the default applied on reading.
    /// </summary>
    private static NotificationRecord ToRecord(ScheduledNotification notification, uint? desktopId) => new()
    {
        ChannelId = notification.ChannelId,
        Title = notification.Title,
        Body = notification.Body,
        SmallIcon = notification.SmallIcon,
        LargeIcon = notification.LargeIcon,
        FireTime = FormatTime(notification.FireTime),
        RepeatSeconds = (long)notification.RepeatInterval.TotalSeconds,
        LastDelivered = notification.LastDelivered is { } delivered ? FormatTime(delivered) : null,
        DesktopId = desktopId is 0 ? null : desktopId,
    };

    /// <summary>
    /// Serves both the scheduled and the shown list. The desktop id is not part of its result; the
    /// loop over shown entries picks that up from the record itself.
    /// </summary>
    private static bool TryFromRecord(NotificationRecord record, [NotNullWhen(true)] out ScheduledNotification? notification, [NotNullWhen(false)] out string? error)
    {
        notification = null;
        // Title and body must be present but may be empty; the channel id must not be empty
        // either.
        if (string.IsNullOrEmpty(record.ChannelId) || record.Title is null || record.Body is null)
        {
            error = "a notification has no channel, title or body";
            return false;
        }

        if (!TryParseTime(record.FireTime, out var fireTime))
        {
            error = $"a notification's fire time \"{record.FireTime}\" is not a local time like 2026-12-24T19:00:00";
            return false;
        }

        DateTime? lastDelivered = null;
        // An absent delivery time means none was recorded and is accepted, while one that is
        // present but malformed refuses the entry.
        if (record.LastDelivered is not null)
        {
            if (!TryParseTime(record.LastDelivered, out var delivered))
            {
                error = $"a notification's delivery time \"{record.LastDelivered}\" is not a local time";
                return false;
            }

            lastDelivered = delivered;
        }

        // Accepts 0 up to and including 3650 days, which is 315,360,000 seconds; 315,360,001 is
        // refused. The upper bound also keeps the conversion to a TimeSpan below from overflowing
        // on a huge number.
        if (record.RepeatSeconds < 0 || record.RepeatSeconds > TimeSpan.FromDays(3650).TotalSeconds)
        {
            error = $"a notification repeats every {record.RepeatSeconds} seconds";
            return false;
        }

        notification = new ScheduledNotification(
            record.ChannelId,
            record.Title,
            record.Body,
            record.SmallIcon ?? string.Empty,
            record.LargeIcon ?? string.Empty,
            fireTime,
            TimeSpan.FromSeconds(record.RepeatSeconds))
        {
            LastDelivered = lastDelivered,
        };
        error = null;
        return true;
    }

    /// <summary>
    /// Writes the clock digits as they stand, with no conversion between zones. The invariant
    /// culture matters: under a culture with another calendar or time separator the text could
    /// differ and fail to parse later.
    /// </summary>
    public static string FormatTime(DateTime time) => time.ToString(TIME_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>
    /// Null text yields false rather than an exception. A parsed time has an unspecified kind,
    /// since the text names no zone.
    /// </summary>
    private static bool TryParseTime(string? text, out DateTime time) =>
        DateTime.TryParseExact(text, TIME_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);

    [JsonSourceGenerationOptions(
        PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonSerializable(typeof(FileRecord))]
    private sealed partial class NotificationJson : JsonSerializerContext;

    /// <summary>
    /// Property names in camel case are the keys of the file, so renaming one here makes existing
    /// files read as lacking it. The lists are nullable so that a missing list can be told from an
    /// empty one.
    /// </summary>
    private sealed class FileRecord
    {
        public int Format { get; set; }

        public List<ChannelRecord>? Channels { get; set; }

        public List<NotificationRecord>? Scheduled { get; set; }

        public List<NotificationRecord>? Shown { get; set; }
    }

    /// <summary>
    /// A missing flag or number silently reads as false or 0; only the id is checked.
    /// </summary>
    private sealed class ChannelRecord
    {
        public string? Id { get; set; }

        public string? Name { get; set; }

        public string? Description { get; set; }

        public int Importance { get; set; }

        public bool ShowBadge { get; set; }

        public bool EnableLights { get; set; }

        public bool EnableVibration { get; set; }

        public bool CanBypassDoNotDisturb { get; set; }

        public int LockScreenVisibility { get; set; }
    }

    /// <summary>
    /// One shape for both lists. Text is nullable throughout so that absence reaches the checks in
    /// TryFromRecord instead of being hidden by a default.
    /// </summary>
    private sealed class NotificationRecord
    {
        public string? ChannelId { get; set; }

        public string? Title { get; set; }

        public string? Body { get; set; }

        public string? SmallIcon { get; set; }

        public string? LargeIcon { get; set; }

        public string? FireTime { get; set; }

        /// <summary>
        /// Not nullable, so a missing key reads as 0, the same as a stored interval of zero.
        /// </summary>
        public long RepeatSeconds { get; set; }

        public string? LastDelivered { get; set; }

        public uint? DesktopId { get; set; }
    }
}

/// <summary>What the notification service holds, in the order it was added.</summary>
internal sealed class NotificationState
{
    /// <summary>
    /// The service edits these lists in place and exposes them as read-only views, but swaps the
    /// whole state object when it takes up a newer file.
    /// </summary>
    public List<NotificationChannel> Channels { get; } = new();

    public List<ScheduledNotification> Scheduled { get; } = new();

    public List<ShownNotification> Shown { get; } = new();
}
