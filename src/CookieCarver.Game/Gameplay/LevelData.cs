using System.Runtime.CompilerServices;
using CookieCarver.Game.Content;

namespace CookieCarver.Game.Gameplay;

/// <summary>One level of the list: its cookie and its thresholds.</summary>
public sealed class LevelData
{
    private readonly Func<CookieModel>? _build;
    private readonly Func<CrackedCookie>? _crack;
    private readonly Func<CrackedCookie, IEnumerable<CookieModel?>>? _assemble;
    private CookieModel? _cookieModel;

    public LevelData(CookieModel cookieModel, float winPercent = 98f, float lossPercent = 5f)
    {
        _cookieModel = cookieModel;
        WinPercent = winPercent;
        LossPercent = lossPercent;
    }

    /// <summary>A level whose cookie template is built the first time it is asked for.</summary>
    public LevelData(Func<CookieModel> buildCookieModel, float winPercent = 98f, float lossPercent = 5f)
    {
        _build = buildCookieModel;
        WinPercent = winPercent;
        LossPercent = lossPercent;
    }

    /// <summary>
    /// A level whose cookie template is built the first time it is asked for, or made ready beforehand over a few
    /// frames (<see cref="Prepare"/>): cracked by <paramref name="crack"/> (arithmetic alone, which may run on any
    /// thread), then put together by <paramref name="assemble"/> a share of its pieces a step.
    /// </summary>
    public LevelData(Func<CrackedCookie> crack, Func<CrackedCookie, IEnumerable<CookieModel?>> assemble, float winPercent = 98f, float lossPercent = 5f)
        : this(() => Finished(assemble(crack())), winPercent, lossPercent)
    {
        _crack = crack;
        _assemble = assemble;
    }

    public CookieModel CookieModel
    {
        get
        {
            if (_cookieModel is null)
            {
                _cookieModel = _build!();
                Built?.Invoke(this);
            }

            return _cookieModel;
        }
    }

    /// <summary>Whether the cookie template has been built yet (and not let go since).</summary>
    public bool IsBuilt => _cookieModel is not null;

    public float WinPercent { get; }

    public float LossPercent { get; }

    /// <summary>Pieces across the cookie, when known (0 when not).</summary>
    public int Cells { get; init; }

    /// <summary>The file name of the player's own cookie this level plays, or none for a shipped level.</summary>
    public string? OwnCookie { get; init; }

    /// <summary>Told when this level's template has just been built (the level list lets the others go then).</summary>
    internal Action<LevelData>? Built { get; set; }

    /// <summary>
    /// Makes the cookie template ready over the frames to come, for a level about to be played: a step a frame. The
    /// cracking starts on a worker thread in the first; the second takes what it made (waiting for the worker only
    /// if it has not finished, so the template is ready at the same frame however fast the machine is), and the
    /// pieces are then made a share a step. Nothing to do when the template is built or is not made that way. A
    /// step that fails ends the preparing and leaves the template unbuilt, so <see cref="CookieModel"/> builds it
    /// where it always did, and fails there as it always would.
    /// </summary>
    public IEnumerable<object?> Prepare()
    {
        if (_cookieModel is not null || _crack is null || _assemble is null)
        {
            yield break;
        }

        var cracking = new Lazy<CrackedCookie>(_crack, LazyThreadSafetyMode.ExecutionAndPublication);

        // The worker is handed the job in a box emptied once this step has the result: on a busy pool the work
        // item may still wait in the queue long after, and must not keep the level's pieces alive until it runs.
        var job = new StrongBox<Lazy<CrackedCookie>?>(cracking);
        ThreadPool.UnsafeQueueUserWorkItem(
            static job =>
            {
                if (job.Value is { } lazy)
                {
                    TryGet(lazy);
                }
            },
            job,
            preferLocal: false);
        yield return null;
        var cracked = TryGet(cracking);
        job.Value = null;
        if (cracked is null || TryStart(_assemble, cracked) is not { } steps)
        {
            yield break;
        }

        using (steps)
        {
            while (TryStep(steps) is var step && step.More)
            {
                if (step.Model is { } model)
                {
                    if (_cookieModel is null)
                    {
                        _cookieModel = model;
                        Built?.Invoke(this);
                    }

                    yield break;
                }

                yield return null;
            }
        }
    }

    /// <summary>The worker's result, once it has one (a failure reads as none, and is met again where the template is built).</summary>
    private static CrackedCookie? TryGet(Lazy<CrackedCookie> cracking)
    {
        try
        {
            return cracking.Value;
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static IEnumerator<CookieModel?>? TryStart(Func<CrackedCookie, IEnumerable<CookieModel?>> assemble, CrackedCookie cracked)
    {
        try
        {
            return assemble(cracked).GetEnumerator();
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static (bool More, CookieModel? Model) TryStep(IEnumerator<CookieModel?> steps)
    {
        try
        {
            return steps.MoveNext() ? (true, steps.Current) : (false, null);
        }
        catch (Exception)
        {
            return (false, null);
        }
    }

    private static CookieModel Finished(IEnumerable<CookieModel?> steps) =>
        steps.LastOrDefault() ?? throw new InvalidOperationException("The cookie was put together into nothing.");

    /// <summary>
    /// Lets the cookie template go if it can be built again (the cookies already placed from it keep their
    /// pieces); a template given ready-made stays.
    /// </summary>
    internal void LetGo()
    {
        if (_build is not null)
        {
            _cookieModel = null;
        }
    }
}
