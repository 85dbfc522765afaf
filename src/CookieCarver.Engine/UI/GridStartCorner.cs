namespace CookieCarver.Engine.UI;

/// <summary>The corner of a grid where the first cell goes; rows fill away from it.</summary>
public enum GridStartCorner
{
    UpperLeft = 0,
    UpperRight = 1,
    LowerLeft = 2,
    LowerRight = 3,
}
