using System.Numerics;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Tweening;
using CookieCarver.Engine.UI;

namespace CookieCarver.Game.UI.Screens;

/// <summary>
/// One card of the needle shop: the needle drawn in its own colours, a lock over it while it is locked,
/// and a highlight when it is the chosen needle (or the roulette's current stop).
/// </summary>
public sealed class ShopItem : Component
{
    [EditorField]
    internal Button? _selectButton;

    [EditorField]
    internal Image? _selectedBackImage;

    /// <summary>The drawn needle.</summary>
    [EditorField]
    internal Image? _iconImage;

    /// <summary>The lock and the veil over a locked needle.</summary>
    [EditorField]
    internal Image? _lockImage;

    [EditorField]
    internal int _id = -1;

    internal Action<int>? _selectItemAction;

    public int Id => _id;

    public bool IsSelected => _selectedBackImage is { GameObject.ActiveSelf: true };

    public bool IsLockShown => _lockImage is { GameObject.ActiveSelf: true };

    public bool IsIconShown => _iconImage is { GameObject.ActiveSelf: true };

    /// <summary>Fills the card; a card without a needle (<paramref name="id"/> -1) shows neither needle nor lock and ignores taps.</summary>
    public void Init(int id, bool hasIcon, bool isLock, Action<int>? selectItemAction)
    {
        _id = id;
        _iconImage?.GameObject.SetActive(hasIcon);

        // The lock belongs to the needle's picture: with no picture there is nothing to lock.
        _lockImage?.GameObject.SetActive(isLock && hasIcon);
        _selectItemAction = selectItemAction;
    }

    public void Select(bool isSelect) => _selectedBackImage?.GameObject.SetActive(isSelect);

    /// <summary>Takes the lock away, with a little pop when it was still there.</summary>
    public void Unlock()
    {
        if (_lockImage is null || !_lockImage.GameObject.ActiveSelf)
        {
            return;
        }

        _lockImage.GameObject.SetActive(false);
        if (_iconImage is not null && _iconImage.GameObject.ActiveSelf)
        {
            var icon = _iconImage.Transform;
            Tweens.Kill(icon);
            icon.LocalScale = new Vector3(0.6f);
            Tweens.Scale(icon, 1f, 0.35f).SetEase(Ease.OutBack).SetRealTime();
        }
    }

    protected override void OnCreate()
    {
        if (_selectButton is null)
        {
            return;
        }

        _selectButton.OnClick.RemoveAllListeners();
        _selectButton.OnClick.AddListener(() => _selectItemAction?.Invoke(_id));
    }
}
