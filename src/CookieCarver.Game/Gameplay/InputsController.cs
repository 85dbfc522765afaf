using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Physics;
using CookieCarver.Engine.Rendering;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Ads;

namespace CookieCarver.Game.Gameplay;

/// <summary>
/// Moves the needle holder to where the pointer's ray meets the cookie, shifted by a fixed on-screen
/// offset so the finger does not hide the needle; a press lowers the needle, a release raises it.
/// </summary>
public sealed class InputsController : Component
{
    [EditorField]
    private Transform? _toolsDestroyTransform;

    private NeedleTool? _needleTool;

    [EditorField]
    private Camera? _camera;

    [EditorField]
    private LayerMask _layerMask = LayerMask.Everything;

    [EditorField]
    private float _backHeightMultiplier = 1.15f;

    [EditorField]
    private Vector2 _defaultResolution = new(720, 1280);

    [EditorField]
    private Vector3 _offsetVector3 = new(0, 90, 0);

    public float minHeight;

    private float _oldMinHeight;
    private float _targetAspect;
    private float _aspect;
    private float _multi;
    private bool _isEnableInput;
    private bool _isInit;
    private Vector2 _currentPos;
    private bool _activeInput;

    public NeedleTool? CurrentNeedle => _needleTool;

    public bool IsInputEnabled => _isEnableInput;

    public bool IsInit => _isInit;

    public bool IsNeedleDown => _activeInput;

    public Transform? Holder => _toolsDestroyTransform;

    public Vector3 Offset => _offsetVector3;

    /// <summary>Scale from reference pixels to screen pixels used for the aim offset.</summary>
    public float Multi => _multi;

    public Camera? Camera => _camera;

    public void Configure(Transform holder, Camera camera, LayerMask layerMask, Vector3? offset = null)
    {
        _toolsDestroyTransform = holder;
        _camera = camera;
        _layerMask = layerMask;
        if (offset is { } value)
        {
            _offsetVector3 = value;
        }
    }

    public void Init()
    {
        _isEnableInput = true;
        _isInit = true;
    }

    public void EnableInput() => _isEnableInput = true;

    public void DisableInput() => _isEnableInput = false;

    public void SetNewTool(NeedleTool needleTool)
    {
        if (_needleTool is not null)
        {
            GameObject.Destroy(_needleTool.GameObject);
        }

        _needleTool = GameObject.Instantiate(needleTool, _toolsDestroyTransform);
    }

    public void SetImageSize(float size) => minHeight = size > 0 ? _backHeightMultiplier * size : 0;

    /// <summary>The screen point the needle aims at for a pointer at <paramref name="pointer"/>.</summary>
    public Vector3 AimPoint(Vector2 pointer) => new Vector3(pointer, 0) + (_multi * _offsetVector3);

    protected override void OnStart()
    {
        _oldMinHeight = 0;
        _targetAspect = _defaultResolution.Y;
        _multi = ComputeAspect() / _targetAspect;
        UpdateBannerZone.Instance.OnSetAdBannerHeight += SetImageSize;
    }

    protected override void OnEnable()
    {
        var height = UpdateBannerZone.Instance.AdBannerHeight;
        minHeight = height > 0 ? height * _backHeightMultiplier : 0;
    }

    protected override void OnDestroy()
    {
        if (UpdateBannerZone.IsAwake && UpdateBannerZone.Instance.OnSetAdBannerHeight is not null)
        {
            UpdateBannerZone.Instance.OnSetAdBannerHeight -= SetImageSize;
        }
    }

    protected override void OnUpdate()
    {
        _aspect = ComputeAspect();
        if (_oldMinHeight != minHeight)
        {
            _oldMinHeight = minHeight;
        }

        DirectionAngleInput();
    }

    private float ComputeAspect()
    {
        if (_camera is null)
        {
            return _targetAspect;
        }

        return _camera.Projection == Projection.Orthographic ? _targetAspect : _oldMinHeight + _camera.PixelHeight;
    }

    private void DirectionAngleInput()
    {
        if (!_isEnableInput || !_isInit)
        {
            return;
        }

        var runtime = EngineRuntime.Require;
        var input = runtime.Input;

        // A press that lands on a button belongs to the interface, not to the needle.
        if (runtime.PointerRouter is UiPointerRouter { PressStartedOnUi: true })
        {
            return;
        }

        if (input.PointerPressed)
        {
            _currentPos = input.PointerPosition;
            _activeInput = true;
            _needleTool?.OnTool();
        }

        if (input.PointerHeld)
        {
            _multi = _aspect / _targetAspect;
            if (_camera is not null && _toolsDestroyTransform is not null)
            {
                var ray = _camera.ScreenPointToRay(AimPoint(input.PointerPosition));
                if (runtime.Physics.Raycast(ray, float.PositiveInfinity, _layerMask, out var hit))
                {
                    _toolsDestroyTransform.Position = hit.Point;
                }
            }
        }

        if (input.PointerReleased && _activeInput)
        {
            _activeInput = false;
            _needleTool?.OffTool();
        }
    }
}
