namespace CookieCarver.Game.Gameplay;

/// <summary>One needle: its kind and its template.</summary>
public sealed class ToolsConfig
{
    public ToolsConfig(TypeToolEnum typeTool, NeedleTool needleTool)
    {
        TypeTool = typeTool;
        NeedleTool = needleTool;
    }

    public TypeToolEnum TypeTool { get; }

    public NeedleTool NeedleTool { get; }
}
