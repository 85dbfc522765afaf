using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CookieCarver.Engine.Logging;
using Raylib_cs;

namespace CookieCarver.Desktop;

/// <summary>
/// Sends what the native libraries say into the game's log instead of onto the player's console: Raylib's own
/// messages, and, on Linux, the sound system's (ALSA prints dozens of lines on a machine without a sound card).
/// </summary>
internal static unsafe class NativeMessages
{
    private static bool _installed;
    private static ILogSink? _file;
    private static bool _everywhere;

    /// <param name="file">The log file: the libraries' lines always go there.</param>
    /// <param name="everywhere">Whether they go to every sink of the log (the console of --verbose) as well.</param>
    public static void Install(ILogSink file, bool everywhere)
    {
        _file = file;
        _everywhere = everywhere;
        if (_installed)
        {
            return;
        }

        _installed = true;
        Raylib.SetTraceLogCallback(&FromRaylib);
        if (OperatingSystem.IsLinux())
        {
            QuietAlsa();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FromRaylib(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((nint)text, (nint)args);
            var ours = (TraceLogLevel)level switch
            {
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                _ => LogLevel.Info,
            };
            Write(ours, "Raylib: " + message);
        }
        catch (Exception e)
        {
            // Nothing may leave a callback the native side made.
            Write(LogLevel.Info, "Raylib said something that could not be read: " + e.Message);
        }
    }

    // ALSA's handler is variadic; the fixed arguments come first in the same places, and the message's own
    // arguments are left unread: the line names where ALSA spoke and its message as written.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FromAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            var where = $"{Marshal.PtrToStringUTF8((nint)file)}:{line} ({Marshal.PtrToStringUTF8((nint)function)})";
            Write(LogLevel.Info, $"ALSA: {where}: {Marshal.PtrToStringUTF8((nint)format)}");
        }
        catch (Exception)
        {
        }
    }

    // The libraries call back on threads of their own, where no runtime is current: their lines go to the
    // program's log, which the game's runtime writes to as well.
    private static void Write(LogLevel level, string message)
    {
        if (_everywhere)
        {
            Log.Process.Write(level, message);
        }
        else if (Log.Process.Enabled)
        {
            _file?.Write(level, message);
        }
    }

    private static void QuietAlsa()
    {
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa))
        {
            return;
        }

        // The library stays loaded for the life of the game: the sound device opens it again by the same name.
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&FromAlsa);
        }
    }
}
