using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Gameplay;

namespace CookieCarver.Game.UI;

/// <summary>The carving progress bar: glides a fifteenth of the way to the reported progress each frame.</summary>
[Serializable]
public sealed class ProgressViewer : IProgressListener
{
    [EditorField]
    internal Slider? _progressSlider;

    [EditorField]
    internal bool _isFastCounter;

    private SmoothFloatChanger _smoothFloatChanger = new();

    public Slider? ProgressSlider => _progressSlider;

    public float ShownProgress => _smoothFloatChanger.CurValue;

    public float TargetProgress => _smoothFloatChanger.NewValue;

    public void Init(LevelController levelController)
    {
        // A copied screen must not share its bar's state with the template it came from.
        _smoothFloatChanger = new SmoothFloatChanger();
        _smoothFloatChanger.Init(0f);
        _progressSlider?.SetValueWithoutNotify(0f);
        levelController.AddProgressListener(this);
    }

    public void UpdateProgress()
    {
        _smoothFloatChanger.UpdateValue();
        _progressSlider?.SetValueWithoutNotify(_smoothFloatChanger.CurValue);
    }

    public void OnProgressChange(float newProgress)
    {
        if (_isFastCounter)
        {
            _smoothFloatChanger.Init(newProgress);
            _progressSlider?.SetValueWithoutNotify(newProgress);
        }
        else
        {
            _smoothFloatChanger.SetNewValue(newProgress);
        }
    }

    public void RemoveListener(LevelController levelController) => levelController.RemoveProgressListener(this);
}
