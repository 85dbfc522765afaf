using System.Collections.Concurrent;
using System.Numerics;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Tweening;

namespace CookieCarver.Engine.UI;

/// <summary>
/// Plays a named clip when a trigger is set. <see cref="OnTrigger"/> tells game code about every trigger (known
/// clip or not), so a screen can attach its own reaction; <see cref="OnClipEnded"/> follows a clip's last frame.
/// A new trigger replaces the clip that is playing. Opacity goes to a group opacity control on the object, else
/// to its graphic.
/// </summary>
public sealed class Animator : Component
{
    [EditorField]
    private List<AnimatorClip> _clips = new();

    private AnimatorClip? _playing;
    private float _elapsed;
    private Vector2 _startPosition;

    public UiEvent<string> OnTrigger { get; } = new();

    public UiEvent<string> OnClipEnded { get; } = new();

    /// <summary>The content's own clips; a trigger not found here uses the built-in clip of that name.</summary>
    public List<AnimatorClip> Clips => _clips;

    public bool IsPlaying => _playing is not null;

    public string? PlayingTrigger => _playing?.Trigger;

    public void SetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var clip = Find(name);
        if (clip is not null)
        {
            Play(clip);
        }

        OnTrigger.Invoke(name);
    }

    /// <summary>Stops the clip where it is.</summary>
    public void Stop() => _playing = null;

    protected override void OnDisable()
    {
        if (_playing is not null)
        {
            // Switched off mid-clip: land on the clip's end so a later show starts from a known look.
            Apply(_playing, 1f);
            _playing = null;
        }
    }

    protected override void OnUpdate()
    {
        var clip = _playing;
        if (clip is null)
        {
            return;
        }

        var clock = EngineRuntime.Require.Clock;
        _elapsed += clip.RealTime ? clock.RealDeltaTime : clock.DeltaTime;
        var duration = MathF.Max(0.0001f, clip.Duration);
        if (_elapsed < duration)
        {
            Apply(clip, _elapsed / duration);
            return;
        }

        if (clip.Loop)
        {
            _elapsed %= duration;
            Apply(clip, _elapsed / duration);
            return;
        }

        Apply(clip, 1f);
        _playing = null;
        OnClipEnded.Invoke(clip.Trigger);
        if (clip.DestroyAtEnd)
        {
            GameObject.Destroy(GameObject);
        }
        else if (clip.DeactivateAtEnd)
        {
            GameObject.SetActive(false);
        }
    }

    private AnimatorClip? Find(string name)
    {
        for (var i = 0; i < _clips.Count; i++)
        {
            if (string.Equals(_clips[i].Trigger, name, StringComparison.Ordinal))
            {
                return _clips[i];
            }
        }

        return BuiltInClips.Get(name);
    }

    private void Play(AnimatorClip clip)
    {
        if (clip.ActivateAtStart && !GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }

        _playing = clip;
        _elapsed = 0f;
        _startPosition = RectTransform.Of(GameObject).AnchoredPosition;
        Apply(clip, 0f);
    }

    private void Apply(AnimatorClip clip, float t)
    {
        if (clip.PingPong)
        {
            t = t < 0.5f ? t * 2f : 2f - (t * 2f);
        }

        var eased = EaseFunctions.Evaluate(clip.Ease, t);
        if (clip.ChangesScale)
        {
            var scale = float.Lerp(clip.ScaleFrom, clip.ScaleTo, eased);
            Transform.LocalScale = new Vector3(scale, scale, 1f);
        }

        if (clip.ChangesOpacity)
        {
            IFadeable? target = GameObject.GetComponent<CanvasGroup>();
            target ??= GameObject.GetComponent<Graphic>();
            if (target is not null)
            {
                target.Opacity = float.Lerp(clip.OpacityFrom, clip.OpacityTo, eased);
            }
        }

        if (clip.MoveBy != Vector2.Zero)
        {
            RectTransform.Of(GameObject).AnchoredPosition = _startPosition + (clip.MoveBy * eased);
        }
    }

    /// <summary>One shared copy of each built-in clip, made on first use.</summary>
    private static class BuiltInClips
    {
        // Runtimes on several threads (tests side by side) may ask at once.
        private static readonly ConcurrentDictionary<string, AnimatorClip?> Known = new(StringComparer.Ordinal);

        public static AnimatorClip? Get(string name) => Known.GetOrAdd(name, AnimatorClip.BuiltIn);
    }
}
