namespace CookieCarver.Game.Policy;

/// <summary>The look of the privacy popup.</summary>
public enum PolicyTypeStyleEnum
{
    Dark = 0,
    Light = 1,
}
