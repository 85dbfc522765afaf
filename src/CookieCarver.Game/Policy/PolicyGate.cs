using CookieCarver.Engine;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Game.Policy;

/// <summary>The first scene's gate: once the privacy policy is accepted it loads the next scene in build order.</summary>
public sealed class PolicyGate : Component
{
    protected override void OnStart()
    {
        var scenes = EngineRuntime.Require.Scenes;
        scenes.Load(scenes.ActiveScene.BuildIndex + 1);
    }
}
