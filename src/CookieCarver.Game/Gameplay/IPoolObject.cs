using CookieCarver.Engine.Objects;

namespace CookieCarver.Game.Gameplay;

/// <summary>A pooled component: told when its copy is handed out and when it goes back.</summary>
public interface IPoolObject
{
    bool IsPooledObject { get; set; }

    void Deactivate();

    void Activate(GameObject templatePrefab);
}
