/*
 * Slides a panel between two anchored positions. Appear and Hide both call Prepare for the
 * rectangle and group, then Slide for the move, and may run a fade beside it. The slide is keyed
 * to the rectangle and the fade to the group, so either can be killed without touching the other.
 * The Init callback receives true when an appear slide completes and false when a hide slide does;
 * HideForce jumps to the hidden position without calling it.
 */
using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Tweening;
using CookieCarver.Engine.UI;

namespace CookieCarver.Game.UI;

/// <summary>
/// A panel that slides between a shown and a hidden anchored position on real time, optionally fading its
/// group with it; the group takes the pointer only once it has fully appeared.
/// </summary>
public sealed class AppearObject : Component
{
    [EditorField]
    internal float _moveDuration = 0.5f;

    [EditorField]
    internal AudioClip? _appearSound;

    [EditorField]
    internal Vector2 _showLocalPosition;

    [EditorField]
    internal Vector2 _hideLocalPosition;

    [EditorField]
    internal CanvasGroup? _canvasGroup;

    private Action<bool>? _onComplete;
    private RectTransform? _rectTransform;
    /// <summary>
    /// Set after the first search even when no group was found, so later calls don't search again.
    /// </summary>
    private bool _lookedUpGroup;

    public float Alpha => _canvasGroup?.Opacity ?? 1f;

    /// <summary>
    /// The duration also sets the fade's length; the other overload leaves it as it was. Either one
    /// replaces the earlier callback, and null clears it.
    /// </summary>
    public void Init(float duration, Action<bool>? onComplete)
    {
        _onComplete = onComplete;
        _moveDuration = duration;
    }

    public void Init(Action<bool>? onComplete) => _onComplete = onComplete;

    public void Appear() => Appear(false, true);

    public void Appear(bool changeAlpha = false, bool setSiblingIndex = false)
    {
        var rect = Prepare();
        // Sound and callback wait for arrival, the sound first.
        Slide(rect, _showLocalPosition, () =>
        {
            if (_appearSound is not null)
            {
                EngineRuntime.Require.Sound.PlaySound(_appearSound);
            }

            _onComplete?.Invoke(true);
        });

        if (changeAlpha && _canvasGroup is { } group)
        {
            Tweens.Kill(group);
            // At the default 0.5 s the fade lasts 0.4 s, so the group takes the pointer 0.1 s
            // before the slide ends.
            Tweens.Fade(group, 1f, 0.8f * _moveDuration).SetRealTime().OnComplete(() => SetTakesPointer(group, true));
        }

        if (setSiblingIndex)
        {
            Transform.SetAsLastSibling();
        }
    }

    public void Hide(bool changeAlpha = false)
    {
        var rect = Prepare();
        if (_canvasGroup is { } group)
        {
            // Input stops as the hide begins, not when the panel has left.
            SetTakesPointer(group, false);
        }

        Slide(rect, _hideLocalPosition, () => _onComplete?.Invoke(false));
        if (changeAlpha && _canvasGroup is { } fading)
        {
            Tweens.Kill(fading);
            Tweens.Fade(fading, 0f, 0.8f * _moveDuration).SetRealTime();
        }
    }

    public void HideForce(bool changeAlpha = false)
    {
        var rect = Prepare();
        // A slide still running would overwrite the position set next.
        Tweens.Kill(rect);
        rect.AnchoredPosition = _hideLocalPosition;
        if (_canvasGroup is { } group)
        {
            SetTakesPointer(group, false);
            if (changeAlpha)
            {
                Tweens.Kill(group);
                group.Opacity = 0f;
            }
        }
    }

    protected override void OnCreate() => _rectTransform = RectTransform.Of(GameObject);

    private static void SetTakesPointer(CanvasGroup group, bool takes)
    {
        group.Interactable = takes;
        group.BlocksPointer = takes;
    }

    private RectTransform Prepare()
    {
        // Covers a call that comes before OnCreate.
        _rectTransform ??= RectTransform.Of(GameObject);
        if (_canvasGroup is null && !_lookedUpGroup)
        {
            _canvasGroup = GetComponent<CanvasGroup>();
            _lookedUpGroup = true;
        }

        return _rectTransform;
    }

    // One slide at a time: a new slide replaces the running one, so a forced hide is never undone by an older appear.
    private void Slide(RectTransform rect, Vector2 to, Action onDone)
    {
        Tweens.Kill(rect);
        // SetTarget is what lets the Kill above find this tween next time.
        Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, to, _moveDuration)
            .SetTarget(rect)
            .SetEase(Ease.Linear)
            .SetRealTime()
            .OnComplete(onDone);
    }
}
