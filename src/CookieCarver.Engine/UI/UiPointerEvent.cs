using System.Numerics;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.UI;

/// <summary>What the pointer did to an element: where (screen pixels, origin bottom left) and which object it hit.</summary>
public readonly record struct UiPointerEvent(Vector2 Position, GameObject? Hit);
