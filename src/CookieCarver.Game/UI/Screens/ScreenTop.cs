using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Tweening;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Gameplay;

namespace CookieCarver.Game.UI.Screens;

/// <summary>
/// The bar at the top of the menu and the play: the coin counter, the coin icon that flying coins head for,
/// and the settings button.
/// </summary>
public sealed class ScreenTop : GUIScreen
{
    /// <summary>Seconds a coin takes from the broken piece to the counter.</summary>
    public const float CoinFlightTime = 1.5f;

    public const string IconArrivalTrigger = "Pulse";

    [EditorField]
    internal MoneyViewer _moneyViewer = new();

    [EditorField]
    internal Button? _settingButton;

    [EditorField]
    internal Transform? _iconMoneyTransform;

    [EditorField]
    internal AudioClip? _buttonClickAudioClip;

    public Transform? IconMoneyTransform => _iconMoneyTransform;

    public MoneyViewer MoneyViewer => _moneyViewer;

    public void OpenSetting()
    {
        PlayClip(_buttonClickAudioClip);

        GUIController.Instance.ShowScreen<ScreenSetting>(hideAll: false);
    }

    public void DisableSetting() => _settingButton?.GameObject.SetActive(false);

    public void EnableSetting() => _settingButton?.GameObject.SetActive(true);

    /// <summary>Sends one pooled coin from a screen point (a broken piece) to the coin icon.</summary>
    public void PlayAnimation(Vector3 startPos, GameObject? rewardMoneyFlyAnimator)
    {
        if (rewardMoneyFlyAnimator is null || !CookieGame.IsAwake || CookieGame.Instance.PoolManager is not { } pool)
        {
            return;
        }

        var coin = pool.InstantiateFromPool(rewardMoneyFlyAnimator, startPos, Quaternion.Identity, PoolType.Coin);
        if (coin is null)
        {
            return;
        }

        coin.Transform.SetParent(Transform, worldPositionStays: true);
        coin.Transform.SetAsLastSibling();
        var rect = RectTransform.Of(coin);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        ResetLook(coin);

        var start = new Vector3(UiPlacement.AnchoredPositionFor(rect, new Vector2(startPos.X, startPos.Y)), 0f);
        var coinTransform = coin.Transform;
        Tweens.Kill(coinTransform);

        // Placed at once as well, so the coin is never drawn where the pool left it.
        coinTransform.LocalPosition = start;
        if (coin.GetComponent<EffectFly>() is { } fly)
        {
            // A pooled coin flies again and again: its tweens and callbacks are made once and kept on it.
            if (!ReferenceEquals(fly.CallbacksOwner, this))
            {
                fly.CallbacksOwner = this;
                fly.OnPlaced = FlightFor(rect, fly);
                fly.OnArrived = PulseIcon;
            }

            Tweens.MoveLocal(coinTransform, start, 0f, ref fly.PlaceTween).OnComplete(fly.OnPlaced);
            return;
        }

        Tweens.MoveLocal(coinTransform, start, 0f).OnComplete(FlightFor(rect, null));
    }

    protected override void OnCreate()
    {
        _moneyViewer.Init();
        WireButton(_settingButton, OpenSetting);
    }

    protected override void OnUpdate() => _moneyViewer.UpdateMoney();

    protected override void OnDestroy() => _moneyViewer.OnDestroy();

    // A copy back from the pool keeps the faded, shrunk look its last flight ended with.
    private static void ResetLook(GameObject coin)
    {
        coin.GetComponent<Animator>()?.Stop();
        coin.Transform.LocalScale = Vector3.One;
        if (coin.GetComponent<CanvasGroup>() is { } group)
        {
            group.Opacity = 1f;
        }
        else if (coin.GetComponent<Graphic>() is { } graphic)
        {
            graphic.Opacity = 1f;
        }
    }

    // Made here and not in the caller, so the caller does not set up a closure on every call.
    private Action FlightFor(RectTransform coin, EffectFly? fly) => () => FlyToIcon(coin, fly);

    private void FlyToIcon(RectTransform coin, EffectFly? fly)
    {
        if (!coin.IsAlive || _iconMoneyTransform is null || !_iconMoneyTransform.GameObject.IsAlive)
        {
            return;
        }

        var icon = RectTransform.Of(_iconMoneyTransform.GameObject);
        var target = new Vector3(UiPlacement.AnchoredPositionFor(coin, icon.ScreenRect.Center), 0f);
        if (fly is not null)
        {
            Tweens.MoveLocal(coin.Transform, target, CoinFlightTime, ref fly.FlightTween).OnComplete(fly.OnArrived);
            return;
        }

        Tweens.MoveLocal(coin.Transform, target, CoinFlightTime).OnComplete(PulseIcon);
    }

    private void PulseIcon()
    {
        if (_iconMoneyTransform is not null && _iconMoneyTransform.GameObject.IsAlive
            && _iconMoneyTransform.GameObject.GetComponent<Animator>() is { IsAlive: true } animator)
        {
            animator.SetTrigger(IconArrivalTrigger);
        }
    }
}
