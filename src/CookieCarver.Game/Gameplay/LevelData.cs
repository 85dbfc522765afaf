namespace CookieCarver.Game.Gameplay;

/// <summary>One level of the list: its cookie and its thresholds.</summary>
public sealed class LevelData
{
    public LevelData(CookieModel cookieModel, float winPercent = 98f, float lossPercent = 5f)
    {
        CookieModel = cookieModel;
        WinPercent = winPercent;
        LossPercent = lossPercent;
    }

    public CookieModel CookieModel { get; }

    public float WinPercent { get; }

    public float LossPercent { get; }

    /// <summary>Pieces across the cookie, when known (0 when not).</summary>
    public int Cells { get; init; }
}
