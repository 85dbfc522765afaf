namespace CookieCarver.Game.Gameplay;

/// <summary>One level of the list: its cookie and its thresholds.</summary>
public sealed class LevelData
{
    private readonly Func<CookieModel>? _build;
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
