namespace CookieCarver.Game;

/// <summary>What a run asks of the game itself: its own cookie or a preview, the built-in player, the simulated services.</summary>
public sealed class GameOptions
{
    /// <summary>The ways the simulated advert network can be told to answer.</summary>
    public static readonly string[] AdsBehaviours = ["no-fill", "refuse", "skip", "fail"];

    /// <summary>The ways the simulated store can be told to answer.</summary>
    public static readonly string[] StoreBehaviours = ["decline", "fail-start"];

    /// <summary>Seeds the game's random source; none leaves it as it is.</summary>
    public int? Seed { get; init; }

    /// <summary>The level (from 1) this run starts at, leaving the saved level alone; none plays on from the save.</summary>
    public int? StartLevel { get; init; }

    /// <summary>A built-in player carves the levels.</summary>
    public bool Autoplay { get; init; }

    /// <summary>A picture or outline to play as the next level's cookie.</summary>
    public string? CookieFile { get; init; }

    /// <summary>A picture or outline whose cookie is only shown, not played.</summary>
    public string? PreviewFile { get; init; }

    /// <summary>The drawing board opens as soon as the game scene comes up.</summary>
    public bool Board { get; init; }

    /// <summary>The preview closes by itself soon after it is shown (its picture is taken, or no one sees it).</summary>
    public bool ClosePreviewSoon { get; init; }

    /// <summary>Record no level events this run.</summary>
    public bool NoAnalytics { get; init; }

    /// <summary>How the simulated advert network answers ("no-fill", "refuse", "skip", "fail"); none answers normally.</summary>
    public string? AdsBehaviour { get; init; }

    /// <summary>How the simulated store answers ("decline", "fail-start"); none answers normally.</summary>
    public string? StoreBehaviour { get; init; }
}
