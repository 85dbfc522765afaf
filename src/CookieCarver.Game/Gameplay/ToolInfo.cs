namespace CookieCarver.Game.Gameplay;

/// <summary>A needle of the shop's catalogue: its icons and its weight in the random unlock.</summary>
public sealed class ToolInfo
{
    public ToolInfo(ToolsConfig toolsConfig, string toolSprite, string toolLockSprite, float chance)
    {
        ToolsConfig = toolsConfig;
        ToolSprite = toolSprite;
        ToolLockSprite = toolLockSprite;
        Chance = chance;
    }

    public ToolsConfig ToolsConfig { get; }

    /// <summary>Name of the shop icon shown when the needle is owned.</summary>
    public string ToolSprite { get; }

    /// <summary>Name of the shop icon shown while the needle is locked.</summary>
    public string ToolLockSprite { get; }

    public float Chance { get; }

    public TypeToolEnum ToolType => ToolsConfig.TypeTool;
}
