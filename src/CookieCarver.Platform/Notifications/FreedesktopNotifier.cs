using CookieCarver.Engine.Logging;
using Tmds.DBus.Protocol;

namespace CookieCarver.Platform.Notifications;

/// <summary>
/// The freedesktop notification service (<c>org.freedesktop.Notifications</c>) over the session bus,
/// spoken to directly. The connection is made on first use. When there is no bus or no notification
/// server, that is logged once and every later call quietly does nothing.
/// </summary>
public sealed class FreedesktopNotifier : IDesktopNotifier, IDisposable
{
    public const string SERVICE_NAME = "org.freedesktop.Notifications";
    public const string OBJECT_PATH = "/org/freedesktop/Notifications";
    public const string NO_SERVER_ERROR = "org.freedesktop.DBus.Error.ServiceUnknown";

    // A server that hangs must not keep the scheduler's run (or a pending notice) forever.
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(10);

    private readonly string? _address;
    private readonly SemaphoreSlim _gate = new(1, 1);
    private DBusConnection? _connection;
    private volatile bool _unavailable;

    /// <summary>Talks to the session bus named by the environment.</summary>
    public FreedesktopNotifier()
        : this(SessionBusAddress())
    {
    }

    /// <param name="address">A D-Bus address such as <c>unix:path=/run/user/1000/bus</c>; none means there is no bus.</param>
    public FreedesktopNotifier(string? address)
    {
        _address = address;
    }

    /// <summary>The name the desktop shows as the sender.</summary>
    public string ApplicationName { get; init; } = "Cookie Carver";

    /// <summary>True once the bus or the server was found missing; nothing is tried after that.</summary>
    public bool IsUnavailable => _unavailable;

    public async Task<uint?> ShowAsync(string title, string body, string icon, uint replaces = 0)
    {
        var connection = await ConnectAsync().ConfigureAwait(false);
        if (connection is null)
        {
            return null;
        }

        try
        {
            var call = BuildNotify(connection, title, body, icon, replaces);
            return await connection
                .CallMethodAsync(call, static (Message reply, object? _) => reply.GetBodyReader().ReadUInt32(), null)
                .WaitAsync(CallTimeout)
                .ConfigureAwait(false);
        }
        catch (Exception exception) when (IsBusFailure(exception))
        {
            ReportUnavailable(exception is DBusErrorReplyException { ErrorName: NO_SERVER_ERROR }
                ? "no notification server answers on the session bus"
                : "the notification server did not take it (" + exception.Message + ")");
            return null;
        }
    }

    public async Task CloseAsync(uint id)
    {
        var connection = await ConnectAsync().ConfigureAwait(false);
        if (connection is null)
        {
            return;
        }

        try
        {
            MessageBuffer call;
            using (var writer = connection.GetMessageWriter())
            {
                writer.WriteMethodCallHeader(SERVICE_NAME, OBJECT_PATH, SERVICE_NAME, "CloseNotification", "u", MessageFlags.None);
                writer.WriteUInt32(id);
                call = writer.CreateMessage();
            }

            await connection.CallMethodAsync(call).WaitAsync(CallTimeout).ConfigureAwait(false);
        }
        catch (Exception exception) when (IsBusFailure(exception))
        {
            // A notice the player already dismissed, or a server that went away: nothing is left to close.
        }
    }

    public void Dispose()
    {
        _connection?.Dispose();
        _gate.Dispose();
    }

    /// <summary>
    /// DBUS_SESSION_BUS_ADDRESS as the session sets it, else the user's bus socket in XDG_RUNTIME_DIR
    /// when there is one; none otherwise.
    /// </summary>
    public static string? SessionBusAddress()
    {
        var address = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        if (!string.IsNullOrWhiteSpace(address))
        {
            return address;
        }

        var runtimeFolder = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrWhiteSpace(runtimeFolder))
        {
            return null;
        }

        var socket = Path.Combine(runtimeFolder, "bus");
        return File.Exists(socket) ? "unix:path=" + socket : null;
    }

    private async Task<DBusConnection?> ConnectAsync()
    {
        if (_unavailable)
        {
            return null;
        }

        await _gate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_connection is not null || _unavailable)
            {
                return _connection;
            }

            if (_address is null)
            {
                ReportUnavailable("there is no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
                return null;
            }

            var connection = new DBusConnection(_address);
            try
            {
                await connection.ConnectAsync().AsTask().WaitAsync(CallTimeout).ConfigureAwait(false);
            }
            catch (Exception exception) when (IsBusFailure(exception))
            {
                connection.Dispose();
                ReportUnavailable($"there is no session bus at {_address} ({exception.Message})");
                return null;
            }

            _connection = connection;
            return connection;
        }
        finally
        {
            _gate.Release();
        }
    }

    private MessageBuffer BuildNotify(DBusConnection connection, string title, string body, string icon, uint replaces)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(SERVICE_NAME, OBJECT_PATH, SERVICE_NAME, "Notify", "susssasa{sv}i", MessageFlags.None);
        writer.WriteString(ApplicationName);
        writer.WriteUInt32(replaces);
        writer.WriteString(IconFor(icon));
        writer.WriteString(title);
        writer.WriteString(EscapeMarkup(body));
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("urgency");
        writer.WriteVariantByte(1);
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    // The game ships no icon files; a name that is not a picture on disk leaves the desktop's own icon.
    private static string IconFor(string icon) =>
        Path.IsPathFullyQualified(icon) && File.Exists(icon) ? new Uri(icon).AbsoluteUri : string.Empty;

    // Servers that understand markup in the body would read "<" and "&" as tags and entities.
    internal static string EscapeMarkup(string text) =>
        text.Replace("&", "&amp;", StringComparison.Ordinal)
            .Replace("<", "&lt;", StringComparison.Ordinal)
            .Replace(">", "&gt;", StringComparison.Ordinal);

    private void ReportUnavailable(string reason)
    {
        if (_unavailable)
        {
            return;
        }

        _unavailable = true;
        Log.Warning("Desktop notifications are off: " + reason + ".");
    }

    private static bool IsBusFailure(Exception exception) =>
        exception is DBusExceptionBase or IOException or TimeoutException or ObjectDisposedException or System.Net.Sockets.SocketException or ArgumentException or FormatException or NotSupportedException;
}
