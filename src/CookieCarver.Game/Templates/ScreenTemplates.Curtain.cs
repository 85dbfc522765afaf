using System.Numerics;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;
using CookieCarver.Game.UI;

namespace CookieCarver.Game.Templates;

public static partial class ScreenTemplates
{
    /// <summary>Canvas order of the curtain over a freshly loaded game scene: above the screens, below the toast.</summary>
    public const int CurtainSortOrder = ToastSortOrder - 10;

    /// <summary>The cream sheet and cookie of the loading bar, standing in for it until it comes up.</summary>
    public static SceneCurtain BuildSceneCurtain()
    {
        var root = new GameObject("SceneCurtain");
        root.AddComponent<Canvas>().SortOrder = CurtainSortOrder;
        var background = Background(root.Transform);
        background.RaycastTarget = true;
        Cookie(root.Transform, new Vector2(0f, 160f), 320f);
        return root.AddComponent<SceneCurtain>();
    }
}
