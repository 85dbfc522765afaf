using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Tweening;

namespace CookieCarver.Engine.UI;

/// <summary>
/// Group opacity control: fades a whole subtree (opacities multiply down the tree), and decides whether the
/// subtree takes the pointer. Not <see cref="Interactable"/>: its buttons ignore the pointer, but still stop it
/// reaching what lies below. Not <see cref="BlocksPointer"/>: the pointer passes through the subtree as if it
/// were not there.
/// </summary>
public sealed class CanvasGroup : Component, IFadeable
{
    [EditorField]
    private float _opacity = 1f;

    [EditorField]
    private bool _interactable = true;

    [EditorField]
    private bool _blocksPointer = true;

    [EditorField]
    private bool _ignoreParentGroups;

    public float Opacity
    {
        get => _opacity;
        set => _opacity = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public bool BlocksPointer
    {
        get => _blocksPointer;
        set => _blocksPointer = value;
    }

    /// <summary>Start afresh here instead of multiplying into the groups above.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set => _ignoreParentGroups = value;
    }
}
