using System.Diagnostics;

namespace CookieCarver.Desktop.Tests;

/// <summary>
/// A private Xvfb server that picks a free display itself (-displayfd), so servers started at once never
/// collide. Nothing in this process talks to it; the programs run on it do. Disposing it stops it.
/// </summary>
internal sealed class XvfbServer : IDisposable
{
    private readonly Process _server;

    private XvfbServer(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value of the screen.</summary>
    public string Name { get; }

    public static XvfbServer Start(int width, int height)
    {
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "-displayfd", "1", "-noreset", "-nolisten", "tcp", "-screen", "0", $"{width}x{height}x24" })
        {
            start.ArgumentList.Add(argument);
        }

        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
        {
            Stop(server);
            throw new TimeoutException("Xvfb named no display within 30 s.");
        }

        return new XvfbServer(server, ":" + number.Result.Trim());
    }

    public void Dispose() => Stop(_server);

    private static void Stop(Process server)
    {
        try
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }

        server.Dispose();
    }
}
