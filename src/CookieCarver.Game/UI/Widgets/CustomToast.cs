/*
 * Plays one message at a time: Show clears what the previous call left running, sets the text,
 * then queues fade-in, wait and fade-out as one sequence owned by this component.
 */
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Tweening;
using CookieCarver.Engine.UI;

namespace CookieCarver.Game.UI;

/// <summary>The in-game toast: one short message that fades in, stays a moment and fades away.</summary>
public sealed class CustomToast : Component
{
    [EditorField]
    public CanvasGroup? canvasGroup;

    [EditorField]
    public Label? text;

    [EditorField]
    public float showTime = 0.8f;

    private readonly float animaTime = 0.2f;

    public string Message => text?.Text ?? string.Empty;

    public void Show(string message)
    {
        // Matches the SetTarget(this) below, so an older sequence cannot fade out the new message.
        Tweens.Kill(this);
        if (canvasGroup is not null)
        {
            Tweens.Kill(canvasGroup);
            canvasGroup.Opacity = 0f;
        }

        if (text is not null)
        {
            text.Text = message;
        }

        if (canvasGroup is null)
        {
            return;
        }

        // With the default times a message lasts 0.2 + 0.8 + 0.2 = 1.2 seconds.
        Tweens.Sequence()
            .Append(Tweens.Fade(canvasGroup, 1f, animaTime))
            .AppendInterval(showTime)
            .Append(Tweens.Fade(canvasGroup, 0f, animaTime))
            .SetTarget(this);
    }

    protected override void OnStart()
    {
        if (canvasGroup is not null)
        {
            canvasGroup.Opacity = 0f;
        }
    }
}
