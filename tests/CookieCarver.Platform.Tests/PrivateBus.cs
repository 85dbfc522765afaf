/*
 * Runs a dbus-daemon process for one test and plays the desktop's side on it. StartAsync is the
 * way to get an instance: it writes the bus configuration, starts the daemon, waits until it
 * listens, connects and, if asked, claims the notification name. Client code is then pointed at
 * Address, and the test reads what arrived from Notifications.Calls. With withServer false the bus
 * works but nobody owns the name, which is the case of a desktop without a notification server.
 */
using System.Diagnostics;
using CookieCarver.Desktop.Tests;
using Tmds.DBus.Protocol;

namespace CookieCarver.Platform.Tests;

/// <summary>
/// A bus of the test's own (dbus-daemon on a socket in a temporary folder, never the session's) with a
/// stand-in notification server on it that answers Notify and CloseNotification and remembers them.
/// </summary>
internal sealed class PrivateBus : IAsyncDisposable
{
    private readonly TempFolder _folder;
    private readonly Process _daemon;
    private readonly DBusConnection _server;

    private PrivateBus(TempFolder folder, Process daemon, DBusConnection server, string address, NotificationServer notifications)
    {
        _folder = folder;
        _daemon = daemon;
        _server = server;
        Address = address;
        Notifications = notifications;
    }

    public string Address { get; }

    public NotificationServer Notifications { get; }

    // A bus that does not come up in this time fails the test instead of holding it.
    private static readonly TimeSpan Setup = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Null when neither path exists. StartAsync relies on a value, so check this before calling
    /// it.
    /// </summary>
    public static string? DaemonPath => new[] { "/usr/bin/dbus-daemon", "/bin/dbus-daemon" }.FirstOrDefault(File.Exists);

    public static async Task<PrivateBus> StartAsync(bool withServer)
    {
        var folder = new TempFolder();
        var socket = folder.File("bus");
        var config = folder.File("bus.conf");
        // The policy lets any connection own any name and send to any destination, so the name
        // request below is not denied.
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={socket}</listen>
              <policy context="default"><allow send_destination="*" eavesdrop="true"/><allow eavesdrop="true"/><allow own="*"/></policy>
            </busconfig>
            """);
        var start = new ProcessStartInfo(DaemonPath!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add("--config-file=" + config);
        // Keeps the daemon in the started process; if it forked, Kill and HasExited would concern
        // a parent that had already gone.
        start.ArgumentList.Add("--nofork");
        start.ArgumentList.Add("--print-address");
        var daemon = Process.Start(start)!;

        // Read what the daemon says as it says it, so a full pipe never stalls it.
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        daemon.ErrorDataReceived += (_, line) => said.Enqueue(line.Data ?? string.Empty);
        daemon.BeginErrorReadLine();

        // The daemon prints its address once it listens; the socket's file is there a moment before that, when
        // a connection would still be refused.
        string? printed;
        try
        {
            // Null comes back if the daemon exits without printing, and the timeout is turned into
            // null too, so both end in the one failure branch below.
            printed = await daemon.StandardOutput.ReadLineAsync().WaitAsync(Setup);
        }
        catch (TimeoutException)
        {
            printed = null;
        }

        if (string.IsNullOrEmpty(printed))
        {
            if (!daemon.HasExited)
            {
                daemon.Kill();
            }

            // What the daemon wrote to its error stream goes into the message, since that is where
            // it explains a refused configuration or socket.
            throw new InvalidOperationException("The test's dbus-daemon did not start: " + string.Join('\n', said));
        }

        // The printed line serves only as the sign that the daemon is ready; the address is built
        // from the socket path chosen above.
        var address = "unix:path=" + socket;
        var server = new DBusConnection(address);
        await server.ConnectAsync().AsTask().WaitAsync(Setup);
        var notifications = new NotificationServer();
        if (withServer)
        {
            // The handler is in place before the name is claimed, so a client that finds the name
            // owned also finds someone to answer.
            server.AddMethodHandler(notifications);
            await server.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.Default).WaitAsync(Setup);
        }

        return new PrivateBus(folder, daemon, server, address, notifications);
    }

    public async ValueTask DisposeAsync()
    {
        // The connection is closed while the bus still runs, then the daemon is stopped and waited
        // for, and the folder with its socket goes last.
        _server.Dispose();
        if (!_daemon.HasExited)
        {
            _daemon.Kill();
            await _daemon.WaitForExitAsync();
        }

        _daemon.Dispose();
        _folder.Dispose();
    }

    /// <summary>The server's side of org.freedesktop.Notifications, as far as the game uses it.</summary>
    internal sealed class NotificationServer : IPathMethodHandler
    {
        /// <summary>
        /// Guards the call list and the id counter, because requests arrive on the connection's
        /// side while the test reads Calls.
        /// </summary>
        private readonly Lock _gate = new();
        private readonly List<string> _calls = new();
        /// <summary>
        /// Raised before use, so the first notification gets 101.
        /// </summary>
        private uint _lastId = 100;

        public string Path => "/org/freedesktop/Notifications";

        public bool HandlesChildPaths => false;

        public IReadOnlyList<string> Calls
        {
            get
            {
                lock (_gate)
                {
                    // A copy, so a test can go through it while further calls are being added.
                    return _calls.ToArray();
                }
            }
        }

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            var reader = request.GetBodyReader();
            switch (request.InterfaceAsString, request.MemberAsString)
            {
                case ("org.freedesktop.Notifications", "Notify"):
                {
                    // The arguments have to be read in the order they lie in the message body,
                    // including those the test does not care about; leaving one out would misread
                    // the rest.
                    var app = reader.ReadString();
                    var replaces = reader.ReadUInt32();
                    var icon = reader.ReadString();
                    var summary = reader.ReadString();
                    var body = reader.ReadString();
                    var actions = reader.ReadArrayOfString();
                    var hints = reader.ReadDictionaryOfStringToVariantValue();
                    var timeout = reader.ReadInt32();
                    uint id;
                    lock (_gate)
                    {
                        // A new id is given even when replaces names an earlier notification, so a
                        // client must store the returned id rather than keep the old one. The
                        // recorded text shows both, for example replaces 101 and "= 102".
                        id = ++_lastId;
                        _calls.Add($"Notify({app}|{replaces}|{icon}|{summary}|{body}|{actions.Length}|{string.Join(',', hints.Keys)}|{timeout}) = {id}");
                    }

                    using var writer = context.CreateReplyWriter("u");
                    writer.WriteUInt32(id);
                    context.Reply(writer.CreateMessage());
                    break;
                }

                case ("org.freedesktop.Notifications", "CloseNotification"):
                {
                    var id = reader.ReadUInt32();
                    lock (_gate)
                    {
                        _calls.Add($"CloseNotification({id})");
                    }

                    // The reply has no body but is still sent, since the caller waits for it to
                    // know the close was taken.
                    using var writer = context.CreateReplyWriter(null);
                    context.Reply(writer.CreateMessage());
                    break;
                }

                default:
                    // Answers with an error instead of staying silent, so an unexpected call fails
                    // at the client rather than waiting for a reply.
                    context.ReplyUnknownMethodError();
                    break;
            }

            return ValueTask.CompletedTask;
        }
    }
}
