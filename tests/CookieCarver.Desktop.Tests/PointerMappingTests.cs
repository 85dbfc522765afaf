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

    public static TheoryData<float[], float[]> Triggers => new()
    {
        // axis readings frame by frame, amounts the game sees
        { [-1f, 0f, 1f], [0f, 0.5f, 1f] },

        // A driver that reads 0 (half pulled) until the trigger first moves must not carve on its own.
        { [0f, 0f, 0.4f, -1f, 1f], [0f, 0f, 0f, 0f, 1f] },
        { [float.NaN, -1f, 2f], [0f, 0f, 1f] },
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void A_trigger_counts_only_once_it_has_been_seen_at_rest(float[] axis, float[] expected)
    {
        var gate = default(RaylibInput.TriggerGate);
        var amounts = axis.Select(a => gate.Read(a)).ToArray();
        Assert.Equal(expected, amounts);
    }
}
