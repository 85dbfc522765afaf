using System.Numerics;

namespace CookieCarver.Engine.Input;

/// <summary>What a host reports of the primary pointer in one frame: where it is and whether it is held.</summary>
public readonly record struct PointerSample(Vector2 Position, bool IsHeld);
