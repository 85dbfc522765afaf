using CookieCarver.Engine.Objects;

namespace CookieCarver.Game.UI;

/// <summary>
/// Covers the game scene's first frame, before any screen is up (the loading bar comes at the end of it),
/// so a scene change never flashes the bare plate; it goes away as soon as a screen shows.
/// </summary>
public sealed class SceneCurtain : Component
{
    protected override void OnUpdate()
    {
        if (!GUIController.IsAwake)
        {
            return;
        }

        var screens = GUIController.Instance.Screens;
        for (var i = 0; i < screens.Count; i++)
        {
            if (screens[i].IsAlive && screens[i].IsShowed)
            {
                GameObject.SetActive(false);
                return;
            }
        }
    }
}
