namespace CookieCarver.Game.Gameplay;

/// <summary>The needles. The values are stored in the profile, so they never change.</summary>
public enum TypeToolEnum
{
    Tool1 = 0,
    Tool2 = 1,
    Tool3 = 2,
    Tool4 = 3,
    Tool5 = 4,
    Tool6 = 5,
    Tool7 = 6,
    Tool8 = 7,
    Tool9 = 8,
}
