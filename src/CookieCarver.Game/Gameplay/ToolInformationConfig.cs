namespace CookieCarver.Game.Gameplay;

/// <summary>The needle catalogue, in shop order, and the coin price of one random unlock.</summary>
public sealed class ToolInformationConfig
{
    public ToolInformationConfig(ToolInfo[] toolInfos, int costUnlock)
    {
        ToolInfos = toolInfos;
        CostUnlock = costUnlock;
    }

    public ToolInfo[] ToolInfos { get; }

    public int CostUnlock { get; }
}
