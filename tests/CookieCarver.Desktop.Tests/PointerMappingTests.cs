using System.Numerics;

namespace CookieCarver.Desktop.Tests;

public sealed class PointerMappingTests
{
    public static TheoryData<Vector2, Vector2, Vector2, Vector2> Cases => new()
    {
        // window point, window size, render size, engine point
        { new Vector2(0, 0), new Vector2(540, 960), new Vector2(540, 960), new Vector2(0, 960) },
        { new Vector2(0, 960), new Vector2(540, 960), new Vector2(540, 960), new Vector2(0, 0) },
        { new Vector2(100, 200), new Vector2(540, 960), new Vector2(540, 960), new Vector2(100, 760) },
        // A high-density screen renders twice the pixels of the window's units.
        { new Vector2(100, 200), new Vector2(540, 960), new Vector2(1080, 1920), new Vector2(200, 1520) },
        // A minimised window reports no size; the point must not turn into infinity.
        { new Vector2(10, 10), new Vector2(0, 0), new Vector2(0, 0), new Vector2(10, -10) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Window_points_become_engine_points_with_y_up(Vector2 window, Vector2 windowSize, Vector2 renderSize, Vector2 expected)
    {
        Assert.Equal(expected, PointerMapping.ToEngine(window, windowSize, renderSize));
    }

    [Fact]
    public void Every_game_key_has_a_keyboard_key_and_escape_is_back()
    {
        foreach (var key in Enum.GetValues<CookieCarver.Engine.Input.Key>())
        {
            Assert.NotEmpty(RaylibInput.KeysFor(key));
        }

        Assert.Contains(Raylib_cs.KeyboardKey.Escape, RaylibInput.KeysFor(CookieCarver.Engine.Input.Key.Back));
    }
}
