namespace CookieCarver.Engine.UI;

/// <summary>
/// An interface element the keyboard and the gamepad can reach: the focus ring can rest on it and a confirm
/// press does what a tap would. It must also take the pointer (the navigator offers only what a tap could hit).
/// </summary>
public interface IFocusTarget
{
    /// <summary>Whether the focus may rest here now (a disabled button may not).</summary>
    bool CanFocus { get; }

    /// <summary>The screen's main action: where the focus lands first when the screen comes up.</summary>
    bool IsDefaultFocus => false;

    /// <summary>Does what a tap would.</summary>
    void PressByFocus();
}
