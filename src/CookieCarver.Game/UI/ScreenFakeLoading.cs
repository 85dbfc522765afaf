using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Routines;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Core;

namespace CookieCarver.Game.UI;

/// <summary>The fake loading bar of the game scene: fills over a set time while the level is prepared behind it.</summary>
public class ScreenFakeLoading : GUIScreen
{
    [EditorField]
    internal Image? _loadImage;

    private float _fakeTimeValue;
    private float _startSliderValue;
    private Action? _fakeEndAction;
    private Action? _startFakeAction;
    private IEnumerable<object?>? _prepare;

    /// <summary>The bar's fill, 0 to 1 (the drawn bar never shows more than full).</summary>
    public float Fill { get; private set; }

    public float FakeTime => _fakeTimeValue;

    /// <param name="prepare">Steps run one a frame as the bar starts, before <paramref name="startFakeAction"/> (the bar moves on meanwhile).</param>
    public void Init(float fakeTimeValue, float startSliderValue, Action? startFakeAction, Action? endFakeAction, IEnumerable<object?>? prepare = null)
    {
        _fakeTimeValue = fakeTimeValue;
        _startSliderValue = startSliderValue;
        _startFakeAction = startFakeAction;
        _fakeEndAction = endFakeAction;
        _prepare = prepare;
        GUIController.Instance.ShowScreen(this, hideAll: false);
        StartRoutine(FakeLoading());
    }

    /// <summary>
    /// Replaces only the end action; duration, starting fill and start action stay as last set.
    /// With a duration of 0 the loop is skipped, so the end action follows the start action at
    /// once.
    /// </summary>
    public void Init(Action? endFakeAction)
    {
        _fakeEndAction = endFakeAction;
        StartRoutine(FakeLoading());
    }

    /// <summary>Draws the fill on the bar.</summary>
    protected virtual void ShowFill(float fill)
    {
        if (_loadImage is not null)
        {
            _loadImage.FillAmount = fill;
        }
    }

    private IEnumerator<object?> FakeLoading()
    {
        var elapsed = 0f;
        var total = _fakeTimeValue;
        var start = _startSliderValue;
        if (GameManager.IsAwake && !GameManager.IsFirstStart)
        {
            GameManager.IsFirstStart = true;
        }

        SetFill(start);
        var prepare = _prepare;
        _prepare = null;
        if (prepare is not null)
        {
            // A frame after each step, the last one too: what was made ready is put to use in a frame of its own.
            using var steps = prepare.GetEnumerator();
            for (var stepped = false; ; stepped = true)
            {
                var more = steps.MoveNext();
                if (!more && !stepped)
                {
                    break;
                }

                yield return Wait.EndOfFrame;
                elapsed += Time.DeltaTime;
                SetFill(total > 0 ? start + (Math.Min(elapsed, total) * (1f - start) / total) : 1f);
                if (!more)
                {
                    break;
                }
            }
        }

        _startFakeAction?.Invoke();
        while (elapsed < total)
        {
            yield return Wait.EndOfFrame;
            elapsed += Time.DeltaTime;
            SetFill(start + (elapsed * (1f - start) / total));
        }

        _fakeEndAction?.Invoke();
        yield return Wait.RealSeconds(0.1f);
        GUIController.Instance.HideScreen(this);
    }

    private void SetFill(float fill)
    {
        // Fill keeps the unclamped value, which the last frame can carry past 1; only the drawn
        // value is capped.
        Fill = fill;
        ShowFill(Math.Min(1f, fill));
    }
}
