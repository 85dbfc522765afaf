using System.Numerics;
using CookieCarver.Engine.Input;
using Raylib_cs;

namespace CookieCarver.Desktop;

/// <summary>The window's input: the left mouse button or the first touch is the pointer, Escape is the back key.</summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly KeyboardKey[][] KeyMap = BuildKeyMap();

    public PointerSample SamplePointer(long frame)
    {
        Vector2 point;
        bool held;
        if (Raylib.GetTouchPointCount() > 0)
        {
            point = Raylib.GetTouchPosition(0);
            held = true;
        }
        else
        {
            point = Raylib.GetMousePosition();
            held = Raylib.IsMouseButtonDown(MouseButton.Left);
        }

        var windowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var renderSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return new PointerSample(PointerMapping.ToEngine(point, windowSize, renderSize), held);
    }

    public bool IsKeyHeld(Key key, long frame)
    {
        var index = (int)key;
        if ((uint)index >= (uint)KeyMap.Length)
        {
            return false;
        }

        var keys = KeyMap[index];
        for (var i = 0; i < keys.Length; i++)
        {
            if (Raylib.IsKeyDown(keys[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The keyboard keys behind each game key.</summary>
    internal static KeyboardKey[] KeysFor(Key key) => (uint)key < (uint)KeyMap.Length ? KeyMap[(int)key] : [];

    private static KeyboardKey[][] BuildKeyMap()
    {
        var keys = Enum.GetValues<Key>();
        var map = new KeyboardKey[keys.Max(k => (int)k) + 1][];
        for (var i = 0; i < map.Length; i++)
        {
            map[i] = [];
        }

        foreach (var key in keys)
        {
            map[(int)key] = key switch
            {
                Key.Back => [KeyboardKey.Escape, KeyboardKey.Backspace],
                Key.F => [KeyboardKey.F],
                Key.S => [KeyboardKey.S],
                Key.Space => [KeyboardKey.Space],
                Key.Enter => [KeyboardKey.Enter, KeyboardKey.KpEnter],
                Key.P => [KeyboardKey.P],
                _ => [],
            };
        }

        return map;
    }
}
