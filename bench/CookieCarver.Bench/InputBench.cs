using System.Numerics;
using BenchmarkDotNet.Attributes;
using CookieCarver.Engine.Input;
using CookieCarver.Engine.UI;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;

namespace CookieCarver.Bench;

/// <summary>
/// What the keyboard's and gamepad's input cost a frame of play: a frame with nothing focused (the mouse
/// player's, where the focus does no work), one with the ring on the restart button (the focus walks the
/// interface to check it is still reachable), and one carving with the stick and trigger.
/// </summary>
[MemoryDiagnoser]
public class InputBench
{
    private BenchGame _game = null!;
    private int _step;

    [GlobalSetup(Targets = [nameof(PlayFrame), nameof(FocusedFrame)])]
    public void SetupStanding()
    {
        _game = new BenchGame(25);
        _game.Host.Input.ConnectGamepad();
        _game.Host.Step();
    }

    [GlobalSetup(Target = nameof(StickCarvingFrame))]
    public void SetupCarving()
    {
        SetupStanding();
        _game.Host.Input.PullRightTrigger(1f);
        _game.Host.RunSeconds(0.6f);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>A frame of play with nothing focused.</summary>
    [Benchmark(Baseline = true)]
    public void PlayFrame() => _game.Host.Step();

    /// <summary>A frame of play with the ring on the restart button.</summary>
    [Benchmark]
    public void FocusedFrame()
    {
        var navigator = (UiFocusNavigator)_game.Runtime.FocusRouter!;
        if (navigator.Focused is null)
        {
            navigator.Focus(GUIController.Instance.FoundScreen<ScreenGame>()!._restartButton);
        }

        _game.Host.Step();
    }

    /// <summary>A frame with the trigger held and the stick going round, the needle carving.</summary>
    [Benchmark]
    public void StickCarvingFrame()
    {
        var angle = _step++ * 0.05f;
        _game.Host.Input.TiltStick(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.8f);
        _game.Host.Step();
    }
}
