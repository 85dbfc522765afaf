using System.Numerics;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Game.Gameplay;

/// <summary>One brittle piece of a cookie: inner (part of the shape to keep) or outer (to chip away).</summary>
public sealed class CookiePart : Component
{
    public Action<Vector3>? OnBrokenAction;

    [EditorField]
    private bool _isEnterPart;

    private bool _isBroken;
    private CookieModel? _cookieModel;

    public CookieModel? CookieModel => _cookieModel;

    public bool IsEnterPart => _isEnterPart;

    public bool IsBroken => _isBroken;

    /// <summary>Sets the piece's kind; content code builds templates with it.</summary>
    public void SetEnterPart(bool isEnterPart) => _isEnterPart = isEnterPart;

    public void Init(CookieModel cookieModel, Action<Vector3>? onBrokenAction)
    {
        var mended = _isBroken && _cookieModel == cookieModel;
        _cookieModel = cookieModel;
        OnBrokenAction = onBrokenAction;
        _isBroken = false;
        if (mended)
        {
            cookieModel.OnPieceMended(this);
        }
    }

    /// <summary>Breaks the piece: it disappears and stops colliding; an outer piece pays its coin.</summary>
    public bool Damage()
    {
        if (_isBroken)
        {
            return true;
        }

        _isBroken = true;
        _cookieModel?.OnPieceBroken(this);
        GameObject.SetActive(false);
        if (!_isEnterPart)
        {
            OnBrokenAction?.Invoke(Transform.Position);
        }

        return true;
    }
}
