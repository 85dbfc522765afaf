using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Storage;

namespace CookieCarver.Desktop;

/// <summary>
/// Per-frame timings for judging the renderer: with COOKIE_CARVER_FRAME_STATS=FILE set, each frame's work
/// (engine frame) and drawing (from the start of drawing until the picture is presented) are kept in
/// memory and written to FILE at exit, with their median and 95th percentile. While it records, the
/// frame-rate cap is lifted so the times are work, not waiting.
/// </summary>
internal sealed class FrameTimer
{
    public const string Variable = "COOKIE_CARVER_FRAME_STATS";

    private const int Capacity = 60 * 60 * 30;

    private readonly string _path;
    private readonly float[] _frameMs = new float[Capacity];
    private readonly float[] _drawMs = new float[Capacity];
    private readonly Func<long> _ticks;
    private long _frameStart;
    private long _drawStart;
    private int _count;
    private long _allocatedAtStart;
    private long _allocatedSteady;
    private int _allocatingFrames;

    // What the JIT compiles after the warm-up, on the main thread (where the frame waits for it) and on every thread.
    private TimeSpan _compilingSteady;
    private TimeSpan _compilingSteadyAll;
    private long _compiledSteady;
    private long _compiledSteadyAll;
    private TimeSpan _compilingAtStart;
    private TimeSpan _compilingAtStartAll;
    private long _compiledAtStart;
    private long _compiledAtStartAll;

    private const int WarmUpFrames = FrameReport.WarmUpFrames;

    // A stall right after the first picture (a blank window while something big is built) shows as the
    // longest wait between two pictures among the first frames.
    private const int EarlyFrames = FrameReport.EarlyFrames;

    private double _firstFrameAfterLaunch;
    private long _lastPicture = -1;
    private float _longestEarlyWait;

    /// <param name="ticks">The clock, in <see cref="Stopwatch"/> ticks; the stopwatch's own unless a test gives one.</param>
    internal FrameTimer(string path, Func<long>? ticks = null)
    {
        _path = path;
        if (ticks is null)
        {
            var watch = Stopwatch.StartNew();
            ticks = () => watch.ElapsedTicks;
        }

        _ticks = ticks;
    }

    public int Count => _count;

    /// <summary>A timer when the variable names a file, else none.</summary>
    public static FrameTimer? FromEnvironment()
    {
        var path = Environment.GetEnvironmentVariable(Variable);
        return string.IsNullOrWhiteSpace(path) ? null : new FrameTimer(Path.GetFullPath(path));
    }

    public void BeginFrame()
    {
        _frameStart = _ticks();
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        if (_count >= WarmUpFrames)
        {
            _compilingAtStart = JitInfo.GetCompilationTime(currentThread: true);
            _compilingAtStartAll = JitInfo.GetCompilationTime();
            _compiledAtStart = JitInfo.GetCompiledMethodCount(currentThread: true);
            _compiledAtStartAll = JitInfo.GetCompiledMethodCount();
        }
    }

    public void BeginDraw() => _drawStart = _ticks();

    public void EndDraw()
    {
        var now = _ticks();
        if (_lastPicture < 0)
        {
            // The first picture is on screen once it is presented, as the floor measures it; what the engine
            // does after drawing that frame comes after the picture.
            _firstFrameAfterLaunch = FrameReport.SinceLaunch();
        }

        if (_lastPicture >= 0 && _count < EarlyFrames)
        {
            _longestEarlyWait = Math.Max(_longestEarlyWait, Milliseconds(now - _lastPicture));
        }

        _lastPicture = now;
        if (_count < Capacity)
        {
            _drawMs[_count] = Milliseconds(_ticks() - _drawStart);
        }
    }

    public void EndFrame()
    {
        // Allocation on the main thread after a warm-up: steady play should allocate nothing.
        if (_count >= WarmUpFrames)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
            _allocatedSteady += allocated;
            if (allocated > 0)
            {
                _allocatingFrames++;
            }

            // A program compiled ahead to native code reports nothing here.
            _compilingSteady += JitInfo.GetCompilationTime(currentThread: true) - _compilingAtStart;
            _compilingSteadyAll += JitInfo.GetCompilationTime() - _compilingAtStartAll;
            _compiledSteady += JitInfo.GetCompiledMethodCount(currentThread: true) - _compiledAtStart;
            _compiledSteadyAll += JitInfo.GetCompiledMethodCount() - _compiledAtStartAll;
        }

        if (_count < Capacity)
        {
            _frameMs[_count++] = Milliseconds(_ticks() - _frameStart);
        }
    }

    public void Write(string label)
    {
        try
        {
            var text = FrameReport.Format(
                label,
                _frameMs.AsSpan(0, _count),
                _drawMs.AsSpan(0, _count),
                _firstFrameAfterLaunch,
                _longestEarlyWait,
                FormattableString.Invariant($"allocated after {WarmUpFrames} warm-up frames: {_allocatedSteady} bytes, in {_allocatingFrames} of {Math.Max(0, _count - WarmUpFrames)} frames; compiled in those frames: {_compiledSteady} methods in {_compilingSteady.TotalMilliseconds:0.0} ms on the main thread, {_compiledSteadyAll} in {_compilingSteadyAll.TotalMilliseconds:0.0} ms on all threads"));
            var folder = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            AtomicFile.WriteAllText(_path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The frame timings could not be written to '{_path}': {e.Message}");
        }
    }

    private static float Milliseconds(long ticks) => (float)(ticks * 1000.0 / Stopwatch.Frequency);
}
