using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;

namespace CookieCarver.Game.UI;

/// <summary>Starts a gentle looping pulse whenever its object comes on screen (hints, the play button).</summary>
public sealed class PulseOnEnable : Component
{
    public const string PULSE_TRIGGER = "Pulse";

    [EditorField]
    public Animator? animator;

    protected override void OnEnable()
    {
        if (animator is not null && animator.IsAlive)
        {
            animator.SetTrigger(PULSE_TRIGGER);
        }
    }
}
