using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Shapes;

namespace CookieCarver.Game.Content;

/// <summary>
/// The player's own cookie played in place of the level they are on (from --cookie or a dropped file):
/// with that level's shares, and its fineness, or finer where the drawing needs it. It stays for retries
/// and goes once the profile's level moves on, so the progression carries on as for every level.
/// </summary>
public sealed class CookieStandIn : ILevelStandIn
{
    private int? _level;
    private CookieModel? _model;
    private int _modelCells;
    private PlayerCookieShares? _ownShares;

    /// <summary>The cookie waiting to be played, or being played; none plays the levels as they are.</summary>
    public CookieFile? Cookie { get; private set; }

    /// <summary>Puts a cookie in place for the next attempt, on whatever level the player is on then.</summary>
    public void Use(CookieFile? cookie)
    {
        Cookie = cookie;
        _level = null;
        _model = null;
        _ownShares = null;
    }

    /// <summary>Puts a cookie in place for the next attempt, played as one of the player's own cookies in cookies/ is.</summary>
    public void UseAsOwnLevel(CookieFile cookie, PlayerCookieShares shares)
    {
        Use(cookie);
        _ownShares = shares;
    }

    public bool IsStandingIn => Cookie is not null;

    public LevelData? StandInFor(int lastLevel, LevelData level)
    {
        if (Cookie is null)
        {
            return null;
        }

        _level ??= lastLevel;
        if (_level != lastLevel)
        {
            Use(null);
            return null;
        }

        var cells = _ownShares is not null ? Cookie.ChosenCells : Cookie.CellsFor(level.Cells > 0 ? level.Cells : Cookie.ChosenCells);
        if (_model is null || _modelCells != cells)
        {
            _model = CookieFactory.Build(Cookie.Shape, cells, GameScenes.Content.Crumbs, seed: CookieFactory.StableSeed(Cookie.Name));
            _modelCells = cells;
        }

        return _ownShares is { } own
            ? new LevelData(_model, own.WinPercent, own.LossPercent) { Cells = cells, OwnCookie = Cookie.Name }
            : new LevelData(_model, level.WinPercent, level.LossPercent) { Cells = cells, OwnCookie = Cookie.Name };
    }
}
