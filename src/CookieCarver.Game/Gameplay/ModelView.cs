using CookieCarver.Engine.Objects;

namespace CookieCarver.Game.Gameplay;

/// <summary>A needle's preview model in the shop.</summary>
[Serializable]
public sealed class ModelView
{
    public TypeToolEnum TypeTool;
    public Transform? ModelTransform;
}
