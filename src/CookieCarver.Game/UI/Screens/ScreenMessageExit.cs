/*
 * Asks the player to confirm quitting and freezes game time while it waits. The close button, the
 * no button and the back button all go through ClosePopup, whose hide leads to OnHide and restarts
 * time; yes quits directly.
 */
using CookieCarver.Engine;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;

namespace CookieCarver.Game.UI.Screens;

/// <summary>The exit prompt: pauses the game once it has appeared, quits on yes, resumes on no.</summary>
public sealed class ScreenMessageExit : GUIScreen
{
    [EditorField]
    public Button? closeButton;

    [EditorField]
    public Button? yesButton;

    [EditorField]
    public Button? noButton;

    [EditorField]
    public AudioClip? buttonClickAudioClip;

    [EditorField]
    public AudioClip? openScreenAudioClip;

    public override void BackButton() => ClosePopup();

    public void ClosePopup()
    {
        PlayClick();
        GUIController.Instance.HideScreen<ScreenMessageExit>();
    }

    public void ExitGame() => EngineRuntime.Require.Application.Quit();

    protected override void OnCreate()
    {
        WireButton(closeButton, ClosePopup);
        WireButton(noButton, ClosePopup);
        WireButton(yesButton, ExitGame);
    }

    protected override void EndEffect()
    {
        PlayClip(openScreenAudioClip);

        // Set in EndEffect, not on creation, so game time still runs while the prompt is
        // appearing.
        Time.TimeScale = 0f;
    }

    /// <summary>
    /// Sets the scale to 1 whatever it was before the prompt opened.
    /// </summary>
    protected override void OnHide() => Time.TimeScale = 1f;


    private void PlayClick() => PlayClip(buttonClickAudioClip);
}
