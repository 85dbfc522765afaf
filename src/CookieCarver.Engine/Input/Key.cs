namespace CookieCarver.Engine.Input;

/// <summary>The keys the game listens to. Back is the device back key (Escape on a desktop).</summary>
public enum Key
{
    Back = 0,
    F = 1,
    S = 2,
    Space = 3,
    Enter = 4,
    P = 5,
}
