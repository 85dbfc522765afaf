using System.Numerics;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;

namespace CookieCarver.Game.UI;

/// <summary>
/// Shrinks its rectangle evenly, about its pivot, when the parent leaves it less height than it was laid out
/// for (a short or wide window, a tall banner), so nothing below it runs into the banner or overlaps.
/// </summary>
public sealed class FitToHeight : Component
{
    /// <summary>Canvas units of the parent's height kept free above the rectangle.</summary>
    [EditorField]
    public float top;

    private float _lastParentHeight = -1f;

    protected override void OnEnable() => Fit();

    protected override void OnUpdate() => Fit();

    private void Fit()
    {
        if (GameObject.GetComponent<RectTransform>() is not { } rect || Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } parent)
        {
            return;
        }

        var parentHeight = parent.Size.Y;
        if (parentHeight == _lastParentHeight)
        {
            return;
        }

        _lastParentHeight = parentHeight;
        var wanted = rect.Size.Y;
        var scale = wanted > 0f ? Math.Clamp((parentHeight - top) / wanted, 0.5f, 1f) : 1f;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
