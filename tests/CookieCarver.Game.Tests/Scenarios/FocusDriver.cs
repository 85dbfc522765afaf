using CookieCarver.Engine.Input;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;

namespace CookieCarver.Game.Tests.Scenarios;

/// <summary>A player without a mouse: keys and gamepad buttons pressed for a frame, and the focus they move.</summary>
internal static class FocusDriver
{
    public static UiFocusNavigator Focus(GameSession session) => (UiFocusNavigator)session.Runtime.FocusRouter!;

    public static string? FocusedName(GameSession session) => Focus(session).FocusedObject?.Name;

    public static void Press(GameSession session, Key key)
    {
        session.Host.Input.HoldKey(key);
        session.Host.Step();
        session.Host.Input.ReleaseKey(key);
        session.Host.Step();
    }

    public static void Press(GameSession session, GamepadButtons button)
    {
        session.Host.Input.HoldButton(button);
        session.Host.Step();
        session.Host.Input.ReleaseButton(button);
        session.Host.Step();
    }

    /// <summary>Runs frames until the ring rests on the element; fails the test when it never does.</summary>
    public static void WaitForFocusOn(GameSession session, Component element, int maxFrames = 600)
    {
        var ok = session.Host.RunUntil(() => ReferenceEquals(Focus(session).FocusedObject, element.GameObject), maxFrames);
        Assert.True(ok, $"The focus never came to {element.GameObject.Name}; it is on {FocusedName(session) ?? "nothing"}.");
    }

    /// <summary>Presses the key until the ring rests on the element, a few times at most.</summary>
    public static void MoveTo(GameSession session, Component element, Key key, int maxPresses = 8) =>
        MoveTo(session, element, () => Press(session, key), key.ToString(), maxPresses);

    public static void MoveTo(GameSession session, Component element, GamepadButtons button, int maxPresses = 8) =>
        MoveTo(session, element, () => Press(session, button), button.ToString(), maxPresses);

    private static void MoveTo(GameSession session, Component element, Action press, string what, int maxPresses)
    {
        for (var i = 0; i < maxPresses && !ReferenceEquals(Focus(session).FocusedObject, element.GameObject); i++)
        {
            press();
        }

        Assert.True(ReferenceEquals(Focus(session).FocusedObject, element.GameObject), $"{what} never brought the focus to {element.GameObject.Name}; it is on {FocusedName(session) ?? "nothing"}.");
    }
}
