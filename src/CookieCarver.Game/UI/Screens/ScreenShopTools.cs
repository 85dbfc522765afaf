using System.Globalization;
using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Routines;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Core;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Localization;
using CookieCarver.Game.Profile;

namespace CookieCarver.Game.UI.Screens;

/// <summary>
/// The needle shop: a grid of needle cards over a window on the chosen needle's preview, and two ways to a
/// new needle, coins or a video. The player never picks which: a locked needle is drawn by weight, and a
/// roulette hops its highlight over the locked cards, ten stops 0.3 s apart, then settles on it.
/// </summary>
public sealed partial class ScreenShopTools : GUIScreen
{
    /// <summary>Highlight steps of one roulette run (with two or more locked needles).</summary>
    public const int ROULETTE_STEPS = 10;

    /// <summary>The pause before each highlight step, in real seconds: 3 s in all.</summary>
    public const float STEP_WAIT = 0.3f;

    [EditorField]
    internal ShopItem[] _shopItems = Array.Empty<ShopItem>();

    /// <summary>Degrees per frame of the decorative spin.</summary>
    [EditorField]
    internal float _speedRotate = 1f;

    [EditorField]
    internal Transform? _backRotateTransform;

    [EditorField]
    internal Button? _closeButton;

    [EditorField]
    internal Button? _buyButton;

    [EditorField]
    internal Button? _buyAdsButton;

    [EditorField]
    internal Label? _costText;

    [EditorField]
    public string keyNotMoney = TextKeys.MESSAGE_NOT_ENOUGH_MONEY;

    [EditorField]
    internal Transform[]? _winObjects;

    [EditorField]
    internal Vector2 _defautlSize = new(600f, 540f);

    [EditorField]
    internal GridLayout? _gridLayoutGroup;

    [EditorField]
    public AudioClip? buttonClickAudioClip;

    [EditorField]
    internal AudioClip? _fireworksAudioClip;

    [EditorField]
    internal AudioClip? _buyAudioClip;

    /// <summary>Loops for as long as the roulette runs.</summary>
    [EditorField]
    internal AudioClip? _rouleteAudioClip;

    /// <summary>Shown instead of the price once every needle is owned.</summary>
    [EditorField]
    internal Label? _allOpenText;

    [EditorField]
    internal int _costUnlock;

    private Routine? _unlockCoroutine;
    private bool _isUnlocking;
    private int _rulSound = SoundService.NoChannel;
    private readonly List<int> _lockedPositions = new();
    private readonly List<CanvasGroup> _covered = new();

    /// <summary>The channel of the roulette's loop while it plays; -1 when none does.</summary>
    public int RouletteSound => _rulSound;

    /// <summary>True while the roulette runs.</summary>
    public bool IsUnlocking => _isUnlocking;

    public override void BackButton() => CloseScreen();

    public void CloseScreen()
    {
        PlayClip(buttonClickAudioClip);
        GUIController.Instance.HideScreen(this);
    }

    /// <summary>Unlocks a random needle for coins; too few coins take nothing and say so.</summary>
    public void UnlockTool()
    {
        PlayClip(buttonClickAudioClip);
        if (IsUnlocking || Tools is not { } tools || tools.IsAllToolOpen())
        {
            return;
        }

        if (DataManager.Instance.SpendMoney(_costUnlock))
        {
            Unlock();
        }
        else
        {
            ToastMessage.Show(KelLocalizationManager.Instance.GetLocalText(keyNotMoney));
        }
    }

    /// <summary>Unlocks a random needle for a video watched to the end; a skipped or failed one changes nothing.</summary>
    public void UnlockAdsTool()
    {
        PlayClip(buttonClickAudioClip);
        if (IsUnlocking || Tools is not { } tools || tools.IsAllToolOpen())
        {
            return;
        }

        ShowUnlockVideo();
    }

    /// <summary>Makes an owned needle the current one; a tap on a locked card only clicks.</summary>
    public void SelectTool(int idTool)
    {
        PlayClip(buttonClickAudioClip);
        if (IsUnlocking || Tools is not { } tools || DataManager.Instance.CheckLockTool((TypeToolEnum)idTool))
        {
            return;
        }

        SelectOnly(FindPosition(idTool));
        tools.SetTool((TypeToolEnum)idTool);
        tools.ShowModel((TypeToolEnum)idTool);
    }

    /// <summary>Starts the roulette after a payment or a watched video.</summary>
    public void Unlock()
    {
        if (IsUnlocking || Tools is not { } tools || tools.IsAllToolOpen())
        {
            return;
        }

        // Paid for while the shop is closed (a video that ends after the shop went away): the needle is
        // granted all the same, only the show is left out.
        if (!GameObject.ActiveInHierarchy)
        {
            tools.UnlockTool(tools.GenerateIdUnlockTool());
            return;
        }

        HideFireworks();
        foreach (var item in _shopItems)
        {
            item.Select(false);
            item.GameObject.SetActive(true);
        }

        if (_shopItems.Length > 0)
        {
            _shopItems[0].Select(true);
        }

        // With one needle left the roulette settles inside this call, before the handle is even returned.
        _isUnlocking = true;
        _unlockCoroutine = StartRoutine(StartUnlocking());
        if (!_isUnlocking)
        {
            _unlockCoroutine = null;
        }
    }

    /// <summary>Three cells across and three down, each a third of the grid less one spacing.</summary>
    public void CalculateSize()
    {
        if (_gridLayoutGroup?.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        var size = rect.Size;
        Log.Error(" rect.rect.width = " + size.X.ToString(CultureInfo.InvariantCulture));
        Log.Error("  rect.rect.height  = " + size.Y.ToString(CultureInfo.InvariantCulture));
        Log.Error(" x = " + size.X.ToString(CultureInfo.InvariantCulture));
        Log.Error("  y  = " + size.Y.ToString(CultureInfo.InvariantCulture));
        var spacing = _gridLayoutGroup.Spacing;
        var width = _defautlSize.X * (size.X / _defautlSize.X);
        var height = _defautlSize.Y * (size.Y / _defautlSize.Y);
        _gridLayoutGroup.CellSize = new Vector2((width - (3f * spacing.X)) / 3f, (height - (3f * spacing.Y)) / 3f);
    }

    public void ShowFireworks()
    {
        if (_winObjects is not null)
        {
            foreach (var firework in _winObjects)
            {
                firework?.GameObject.SetActive(true);
            }
        }

        PlayClip(_fireworksAudioClip);
    }

    public void HideFireworks()
    {
        if (_winObjects is null)
        {
            return;
        }

        foreach (var firework in _winObjects)
        {
            firework?.GameObject.SetActive(false);
        }
    }

    private static ToolController? Tools => CookieGame.IsAwake ? CookieGame.Instance.ToolController : null;

    protected override void OnCreate()
    {
        WireButton(_buyButton, UnlockTool);
        WireButton(_buyAdsButton, UnlockAdsTool);

        // Only the runtime switch hides the video: rewarded videos outlive the no-ads purchase.
        if (GameManager.IsAwake && GameManager.Instance.RuntimeConfig is { DisableAds: true })
        {
            _buyAdsButton?.GameObject.SetActive(false);
        }

        WireButton(_closeButton, CloseScreen);
    }

    protected override void OnStart() => Fill();

    protected override void OnShow()
    {
        base.OnShow();
        RefreshButtons();
        var current = (int)DataManager.Instance.PlayerData.CurrentTypeTool;
        var data = DataManager.Instance;
        foreach (var item in _shopItems)
        {
            if (item.Id == -1)
            {
                continue;
            }

            item.Select(item.Id == current);
            if (!data.CheckLockTool((TypeToolEnum)item.Id))
            {
                item.Unlock();
            }
        }

        Tools?.ShowModel((TypeToolEnum)current);
        CalculateSize();
        GUIController.Instance.FoundScreen<ScreenTop>()?.DisableSetting();
        CoverScreensBelow(true);
    }

    protected override void OnHide()
    {
        base.OnHide();
        if (_isUnlocking)
        {
            StopRoutine(_unlockCoroutine);
            _unlockCoroutine = null;
            _isUnlocking = false;
        }

        SetButtonsInteractable(true);
        Tools?.HideShowModel();
        HideFireworks();
        StopRouletteSound();

        // The roulette may have been cut short: the cards show what the profile holds.
        var current = (int)DataManager.Instance.PlayerData.CurrentTypeTool;
        foreach (var item in _shopItems)
        {
            item.Select(item.Id != -1 && item.Id == current);
            Engine.Tweening.Tweens.Kill(item.Transform);
            item.Transform.LocalScale = Vector3.One;
        }

        GUIController.Instance.FoundScreen<ScreenTop>()?.EnableSetting();
        CoverScreensBelow(false);
    }

    protected override void OnUpdate()
    {
        if (_backRotateTransform is not null)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _speedRotate * (MathF.PI / 180f));
            _backRotateTransform.LocalRotation = Quaternion.Normalize(_backRotateTransform.LocalRotation * turn);
        }
    }

    /// <summary>
    /// The shop's window looks through to the preview above the cookie, so the screens beneath it (the menu)
    /// step out of sight and out of reach while it is open, and come back when it closes.
    /// </summary>
    private void CoverScreensBelow(bool cover)
    {
        if (!cover)
        {
            foreach (var group in _covered)
            {
                if (group.IsAlive)
                {
                    group.Opacity = 1f;
                    group.Interactable = true;
                }
            }

            _covered.Clear();
            return;
        }

        var screens = GUIController.Instance.Screens;
        for (var i = 0; i < screens.Count; i++)
        {
            var screen = screens[i];
            if (screen != this && screen.IsShowed && screen.ScreenLayer <= ScreenLayer && screen.canvasGroup is { } group && !_covered.Contains(group))
            {
                Engine.Tweening.Tweens.Kill(group);
                group.Opacity = 0f;
                group.Interactable = false;
                _covered.Add(group);
            }
        }
    }

    private void Fill()
    {
        var config = Tools?.ToolConfig;
        var infos = config?.ToolInfos ?? Array.Empty<ToolInfo>();
        var data = DataManager.Instance;
        for (var i = 0; i < _shopItems.Length; i++)
        {
            if (i < infos.Length)
            {
                var type = infos[i].ToolType;
                _shopItems[i].Init((int)type, hasIcon: true, data.CheckLockTool(type), SelectTool);
            }
            else
            {
                _shopItems[i].Init(-1, hasIcon: false, isLock: true, null);
            }
        }

        _costUnlock = config?.CostUnlock ?? 0;
        if (_costText is not null)
        {
            _costText.Text = _costUnlock.ToString(CultureInfo.InvariantCulture);
        }

        CalculateSize();
    }

    /// <summary>Coins only while a needle is left and the coins cover it; the video while a needle is left.</summary>
    private void RefreshButtons()
    {
        var allOpen = Tools is not { } tools || tools.IsAllToolOpen();
        if (_buyButton is not null)
        {
            _buyButton.Interactable = !allOpen && DataManager.Instance.CheckForSpend(_costUnlock);
        }

        if (_buyAdsButton is not null)
        {
            _buyAdsButton.Interactable = !allOpen;
        }

        _allOpenText?.GameObject.SetActive(allOpen);
    }

    private void SetButtonsInteractable(bool interactable)
    {
        if (_buyButton is not null)
        {
            _buyButton.Interactable = interactable;
        }

        if (_buyAdsButton is not null)
        {
            _buyAdsButton.Interactable = interactable;
        }
    }

    private int FindPosition(int id)
    {
        for (var i = 0; i < _shopItems.Length; i++)
        {
            if (_shopItems[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    private void SelectOnly(int position)
    {
        for (var i = 0; i < _shopItems.Length; i++)
        {
            _shopItems[i].Select(i == position);
        }
    }

    private IEnumerator<object?> StartUnlocking()
    {
        SetButtonsInteractable(false);
        _lockedPositions.Clear();
        var data = DataManager.Instance;
        for (var i = 0; i < _shopItems.Length; i++)
        {
            var id = _shopItems[i].Id;
            if (id != -1 && data.CheckLockTool((TypeToolEnum)id))
            {
                _lockedPositions.Add(i);
                Log.Error("Index = " + i.ToString(CultureInfo.InvariantCulture));
            }
        }

        var tools = Tools!;
        var idUnlock = tools.GenerateIdUnlockTool();
        var target = FindPosition((int)idUnlock);

        // The profile keeps the new needle from here on: closing the shop mid-roulette only drops the show.
        tools.UnlockTool(idUnlock);

        var current = 0;
        StopRouletteSound();
        if (_rouleteAudioClip is not null)
        {
            _rulSound = EngineRuntime.Require.Sound.PlaySound(_rouleteAudioClip, loop: true);
        }

        // Each stop lands anywhere but where the highlight already is; the settle then moves to the won card.
        for (var step = 0; step < ROULETTE_STEPS && _lockedPositions.Count > 1; step++)
        {
            yield return Wait.RealSeconds(STEP_WAIT);
            int next;
            do
            {
                next = GameRandom.Range(0, _lockedPositions.Count);
            }
            while (next == current);

            current = next;
            SelectOnly(_lockedPositions[current]);
            Pop(_shopItems[_lockedPositions[current]].Transform, 1.07f);
        }

        // Settle.
        StopRouletteSound();
        SelectOnly(target);
        if (target >= 0)
        {
            _shopItems[target].Unlock();
            Pop(_shopItems[target].Transform, 1.15f);
        }

        tools.ShowModel(data.PlayerData.CurrentTypeTool);
        _unlockCoroutine = null;
        _isUnlocking = false;
        RefreshButtons();
        PlayClip(_buyAudioClip);
        ShowFireworks();
    }

    /// <summary>A card jumps up a little and settles back, on real time.</summary>
    private static void Pop(Transform card, float scale)
    {
        Engine.Tweening.Tweens.Kill(card);
        card.LocalScale = new Vector3(scale);
        Engine.Tweening.Tweens.Scale(card, 1f, 0.25f).SetEase(Engine.Tweening.Ease.OutBack).SetRealTime();
    }

    private void StopRouletteSound()
    {
        if (_rulSound != SoundService.NoChannel)
        {
            EngineRuntime.Require.Sound.StopSound(_rulSound);
            _rulSound = SoundService.NoChannel;
        }
    }

    partial void ShowUnlockVideo();
}
