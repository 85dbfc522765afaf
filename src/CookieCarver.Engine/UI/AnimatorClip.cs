using System.Numerics;
using CookieCarver.Engine.Tweening;

namespace CookieCarver.Engine.UI;

/// <summary>
/// A small animation an <see cref="Animator"/> plays for a trigger: scale, opacity and a slide, each between two
/// values (leave a pair equal to leave that property alone), eased over a duration. The built-in clips
/// ("Show", "Hide", "Pulse", "DestroyMoney") cover what the screens need; content may list its own.
/// </summary>
[Serializable]
public sealed class AnimatorClip
{
    public string Trigger = "";

    public float Duration = 0.25f;

    public Ease Ease = Ease.OutQuad;

    public float ScaleFrom = 1f;

    public float ScaleTo = 1f;

    public float OpacityFrom = 1f;

    public float OpacityTo = 1f;

    /// <summary>Slide from the anchored position at the trigger by this many canvas units.</summary>
    public Vector2 MoveBy;

    /// <summary>Go there and back within the duration (a pulse).</summary>
    public bool PingPong;

    /// <summary>Play again and again until another trigger.</summary>
    public bool Loop;

    /// <summary>On real time, so it runs while the game is paused.</summary>
    public bool RealTime = true;

    public bool ActivateAtStart;

    public bool DeactivateAtEnd;

    public bool DestroyAtEnd;

    internal bool ChangesScale => ScaleFrom != ScaleTo;

    internal bool ChangesOpacity => OpacityFrom != OpacityTo;

    public static AnimatorClip? BuiltIn(string trigger) => trigger switch
    {
        "Show" => new AnimatorClip { Trigger = trigger, Duration = 0.25f, Ease = Ease.OutBack, ScaleFrom = 0.85f, ScaleTo = 1f, OpacityFrom = 0f, OpacityTo = 1f, ActivateAtStart = true },
        "Hide" => new AnimatorClip { Trigger = trigger, Duration = 0.2f, Ease = Ease.InQuad, ScaleFrom = 1f, ScaleTo = 0.85f, OpacityFrom = 1f, OpacityTo = 0f, DeactivateAtEnd = true },
        "Pulse" => new AnimatorClip { Trigger = trigger, Duration = 0.5f, Ease = Ease.InOutSine, ScaleFrom = 1f, ScaleTo = 1.1f, PingPong = true },
        "DestroyMoney" => new AnimatorClip { Trigger = trigger, Duration = 0.6f, Ease = Ease.OutCubic, OpacityFrom = 1f, OpacityTo = 0f, MoveBy = new Vector2(0f, 90f), DestroyAtEnd = true },
        _ => null,
    };
}
