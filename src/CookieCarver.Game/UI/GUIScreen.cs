/*
 * Gives a screen its show and hide cycle. Show and Hide set the showed flag first and then start
 * the effect, and the flag decides what a late callback may do: a fade-out that ends after the
 * screen was shown again leaves it on. The effect is chosen by appearEffect or fadeEffect together
 * with which of panelScreenTransform and canvasGroup are set. Subclasses hook in through OnShow,
 * OnHide and EndEffect.
 */
using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Routines;
using CookieCarver.Engine.Tweening;
using CookieCarver.Engine.UI;
using CookieCarver.Game.UI.Screens;

namespace CookieCarver.Game.UI;

/// <summary>
/// Base of every screen and popup: shown and hidden through the screen controller, with a short appear or
/// disappear animation on the game clock. <see cref="OnShow"/> follows <see cref="Show"/> by one frame;
/// <see cref="OnHide"/> comes as the disappear animation starts.
/// </summary>
public abstract class GUIScreen : Component
{
    /// <summary>Seconds of every appear and disappear step.</summary>
    public const float EffectDuration = 0.2f;

    [EditorField]
    public ScreenLayer guiLayer;

    /// <summary>
    /// PushScreen overwrites this for every stacked screen. With a layer value of 2, an offset of 3
    /// gives the sort key 2.03; 100 would add a whole layer.
    /// </summary>
    [EditorField]
    public int offsetZ;

    [EditorField]
    public EffectType appearEffect = EffectType.None;

    [EditorField]
    public EffectType fadeEffect = EffectType.None;

    [EditorField]
    public RectTransform? panelScreenTransform;

    [EditorField]
    public CanvasGroup? canvasGroup;

    [EditorField]
    public bool ignoreLastScreen;

    /// <summary>
    /// The wanted state, not what is on screen: it turns false as a fade-out starts, while the
    /// object is still active.
    /// </summary>
    protected bool showed;

    public enum EffectType
    {
        Scale = 0,
        Alpha = 1,
        None = 2,
    }

    public bool IsShowed => showed;

    public ScreenLayer ScreenLayer => guiLayer;

    public bool IgnoreLastScreen => ignoreLastScreen;

    public int OffsetZ
    {
        get => offsetZ;
        set => offsetZ = value;
    }

    /// <summary>The drawing-order key: the layer plus the stack offset in hundredths of a layer.</summary>
    public float SortKey => (float)guiLayer + (offsetZ / 100f);

    public void Show()
    {
        showed = true;
        ApplyEffect(true);
        StartRoutine(ShowNextFrame());
    }

    /// <summary>
    /// The flag must fall before the effect starts, because the fade's end callback switches the
    /// object off only if it is false. OnHide runs even for a screen already hidden, and with
    /// effect None the object is switched off before it.
    /// </summary>
    public void Hide()
    {
        showed = false;
        ApplyEffect(false);
        OnHide();
    }

    /// <summary>The base key behaviour: the exit prompt.</summary>
    public virtual void BackButton() => GUIController.Instance.ShowScreen<ScreenMessageExit>(hideAll: false);

    /// <summary>Wires a button as every screen does: its old listeners go, this screen's handler comes.</summary>
    protected static void WireButton(Engine.UI.Button? button, Action handler)
    {
        if (button is null)
        {
            return;
        }

        // Without this, wiring the same button on every show would make one click call the handler
        // several times.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(handler);
    }

    /// <summary>Plays a screen's clip when one is set.</summary>
    protected static void PlayClip(Engine.Audio.AudioClip? clip)
    {
        if (clip is not null)
        {
            EngineRuntime.Require.Sound.PlaySound(clip);
        }
    }

    public virtual void ShowTips()
    {
    }

    protected virtual void UpdateListener()
    {
    }

    protected virtual void OnShow()
    {
    }

    protected virtual void OnHide()
    {
    }

    /// <summary>
    /// Called when an appear effect ends, but just for Alpha with a canvas group and Scale with a
    /// panel; the other appear paths here do not reach it.
    /// </summary>
    protected virtual void EndEffect()
    {
    }

    // A fade-out still running when the screen is shown again must not switch the shown screen off.
    private void DeactivateUnlessShown()
    {
        if (!showed)
        {
            GameObject.SetActive(false);
        }
    }

    private IEnumerator<object?> ShowNextFrame()
    {
        yield return Wait.NextFrame;
        // Hide may have switched the object off within the frame, as it does at once with effect
        // None; OnShow is then left out.
        if (GameObject.ActiveInHierarchy)
        {
            OnShow();
        }
    }

    private void ApplyEffect(bool appear)
    {
        if (appear)
        {
            Appear();
        }
        else
        {
            Disappear();
        }
    }

    private void Appear()
    {
        GameObject.SetActive(true);
        switch (appearEffect)
        {
            case EffectType.Alpha when canvasGroup is not null:
                // Disappear switches the panel off as its fade begins, so it has to come back on
                // here.
                panelScreenTransform?.GameObject.SetActive(true);
                var group = canvasGroup;
                group.Opacity = 0f;
                Tweens.Fade(group, 1f, EffectDuration).OnComplete(() =>
                {
                    group.Opacity = 1f;
                    EndEffect();
                });
                break;
            // Fallback without a canvas group: the screen's own Graphic fades, and with no Graphic
            // the screen appears at once.
            case EffectType.Alpha:
                if (GetComponent<Graphic>() is { } graphic)
                {
                    graphic.Opacity = 0f;
                    Tweens.Fade(graphic, 1f, EffectDuration);
                }

                break;
            case EffectType.Scale when panelScreenTransform is not null:
                var panel = panelScreenTransform.Transform;
                // Stops a shrink still running from the last Hide, which would pull against the
                // growth.
                Tweens.Kill(panel);
                panel.LocalScale = System.Numerics.Vector3.Zero;
                Tweens.Scale(panel, 1f, EffectDuration).OnComplete(() =>
                {
                    panel.LocalScale = System.Numerics.Vector3.One;
                    EndEffect();
                });
                break;
            case EffectType.Scale:
                var own = Transform;
                own.LocalScale = System.Numerics.Vector3.Zero;
                Tweens.Scale(own, 1f, EffectDuration).SetEase(Ease.OutExpo).OnComplete(() => own.LocalScale = System.Numerics.Vector3.One);
                break;
            default:
                // A Scale fade may have left the transform at zero, which would keep the screen
                // invisible.
                Transform.LocalScale = System.Numerics.Vector3.One;
                break;
        }
    }

    private void Disappear()
    {
        var self = GameObject;
        switch (fadeEffect)
        {
            case EffectType.Alpha when canvasGroup is not null:
                panelScreenTransform?.GameObject.SetActive(false);
                var group = canvasGroup;
                Tweens.Fade(group, 0f, EffectDuration).OnComplete(() =>
                {
                    // If the screen was shown again during the fade, the opacity belongs to the
                    // new fade-in and is left alone.
                    if (!showed)
                    {
                        group.Opacity = 0f;
                        self.SetActive(false);
                    }
                });
                break;
            // With neither a canvas group nor a Graphic, Alpha matches no case here and falls to
            // the default, which switches the screen off at once.
            case EffectType.Alpha when GetComponent<Graphic>() is { } graphic:
                Tweens.Fade(graphic, 0f, EffectDuration).OnComplete(DeactivateUnlessShown);
                break;
            case EffectType.Scale when panelScreenTransform is not null:
                var panel = panelScreenTransform.Transform;
                Tweens.Kill(panel);
                Tweens.Scale(panel, 0f, EffectDuration).OnComplete(DeactivateUnlessShown);
                break;
            case EffectType.Scale:
                Tweens.Scale(Transform, 0f, EffectDuration).SetEase(Ease.OutExpo).OnComplete(DeactivateUnlessShown);
                break;
            default:
                self.SetActive(false);
                break;
        }
    }
}
