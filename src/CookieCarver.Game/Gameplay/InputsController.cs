using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Input;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Physics;
using CookieCarver.Engine.Rendering;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Content;

namespace CookieCarver.Game.Gameplay;

/// <summary>
/// Moves the needle holder to where the pointer's ray meets the cookie, shifted by a fixed on-screen
/// offset so the finger does not hide the needle; a press lowers the needle, a release raises it.
/// A gamepad aims instead: the left stick (or the arrow keys) moves the needle itself over the cookie, and
/// a trigger, the south button (or Space) held lowers it. The mouse cursor hides while the needle is down
/// under it over the cookie.
/// </summary>
public sealed class InputsController : Component
{
    /// <summary>Screen heights per second the aim crosses with the stick at full tilt.</summary>
    public const float AimSpeed = 0.7f;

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
    private bool _strokeByAim;
    private bool _aimPlaced;
    private Vector2 _aim;
    private bool _pointerOverCookie;

    public NeedleTool? CurrentNeedle => _needleTool;

    public bool IsInputEnabled => _isEnableInput;

    public bool IsInit => _isInit;

    public bool IsNeedleDown => _activeInput;

    /// <summary>True while the needle is down from the stick's buttons or Space rather than the pointer.</summary>
    public bool IsStrokeByAim => _strokeByAim;

    /// <summary>Where the stick's aim is on screen (pixels, origin bottom left) once the stick has been used.</summary>
    public Vector2 AimScreenPoint => _aim;

    /// <summary>Whether an attempt takes the needle's input now, so the stick and the arrows aim.</summary>
    public static bool IsAiming() =>
        CookieGame.IsAwake && CookieGame.Instance.InputController is { IsInit: true, IsInputEnabled: true };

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

    protected override void OnDisable() => ShowCursor();

    protected override void OnDestroy()
    {
        ShowCursor();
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
        EngineRuntime.Require.Input.CursorHidden = _isEnableInput && _isInit && _activeInput && !_strokeByAim && _pointerOverCookie;
    }

    private static void ShowCursor()
    {
        if (EngineRuntime.Current is { } runtime)
        {
            runtime.Input.CursorHidden = false;
        }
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

        if (!_strokeByAim)
        {
            PointerInput(runtime, input);
        }

        if (!_activeInput || _strokeByAim)
        {
            AimInput(runtime, input);
        }
    }

    private void PointerInput(EngineRuntime runtime, InputState input)
    {
        if (input.PointerUsed)
        {
            // The stick picks up from wherever the pointer leaves the needle.
            _aimPlaced = false;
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

                _pointerOverCookie = IsOverCookie(runtime, new Vector3(input.PointerPosition, 0f));
            }
        }

        if (input.PointerReleased && _activeInput)
        {
            _activeInput = false;
            _needleTool?.OffTool();
        }
    }

    /// <summary>The stick and the arrow keys, and the buttons that carve.</summary>
    private void AimInput(EngineRuntime runtime, InputState input)
    {
        var pad = input.Gamepad;
        var navigator = runtime.FocusRouter as UiFocusNavigator;
        var tilt = pad.LeftStick + ArrowTilt(input);

        if (tilt.LengthSquared() > 1f)
        {
            tilt = Vector2.Normalize(tilt);
        }

        // A press of the south button or Space that pressed a button (Play, say) is not a carve.
        var confirmFree = navigator is not { ConfirmTaken: true };
        var carveHeld = pad.IsHeld(GamepadButtons.RightTrigger | GamepadButtons.LeftTrigger)
                        || (confirmFree && (pad.IsHeld(GamepadButtons.South) || input.IsKeyHeld(Key.Space)));
        var carvePressed = pad.WasPressed(GamepadButtons.RightTrigger | GamepadButtons.LeftTrigger)
                           || (confirmFree && (pad.WasPressed(GamepadButtons.South) || input.WasKeyPressed(Key.Space)));
        if (tilt == Vector2.Zero && !carveHeld && !_strokeByAim)
        {
            return;
        }

        // The stick and the arrows belong to the needle: the ring leaves the restart button.
        if (tilt != Vector2.Zero || carvePressed)
        {
            navigator?.Focus(null);
        }

        if (_camera is null || _toolsDestroyTransform is null)
        {
            return;
        }

        if (!_aimPlaced)
        {
            var onScreen = _camera.WorldToScreenPoint(_toolsDestroyTransform.Position);
            _aim = new Vector2(onScreen.X, onScreen.Y);
            _aimPlaced = true;
        }

        if (tilt != Vector2.Zero)
        {
            // Speed grows with the square of the tilt, so a light touch places the needle finely.
            var step = tilt * tilt.Length() * (AimSpeed * _camera.PixelHeight * runtime.Clock.DeltaTime);
            var next = Vector2.Clamp(_aim + step, Vector2.Zero, new Vector2(_camera.PixelWidth, _camera.PixelHeight));
            var ray = _camera.ScreenPointToRay(new Vector3(next, 0f));
            if (runtime.Physics.Raycast(ray, float.PositiveInfinity, _layerMask, out var hit))
            {
                _aim = next;
                _toolsDestroyTransform.Position = hit.Point;
            }
        }

        if (carvePressed && !_activeInput)
        {
            _activeInput = true;
            _strokeByAim = true;
            _needleTool?.OnTool();
        }
        else if (_strokeByAim && !carveHeld)
        {
            _activeInput = false;
            _strokeByAim = false;
            _needleTool?.OffTool();
        }
    }

    private static Vector2 ArrowTilt(InputState input)
    {
        var tilt = Vector2.Zero;
        if (input.IsKeyHeld(Key.Left))
        {
            tilt.X -= 1f;
        }

        if (input.IsKeyHeld(Key.Right))
        {
            tilt.X += 1f;
        }

        if (input.IsKeyHeld(Key.Up))
        {
            tilt.Y += 1f;
        }

        if (input.IsKeyHeld(Key.Down))
        {
            tilt.Y -= 1f;
        }

        return tilt;
    }

    /// <summary>Whether the screen point lies over the cookie itself (the touch surface reaches far wider).</summary>
    private bool IsOverCookie(EngineRuntime runtime, Vector3 screenPoint)
    {
        if (_camera is null || !runtime.Physics.Raycast(_camera.ScreenPointToRay(screenPoint), float.PositiveInfinity, _layerMask, out var hit))
        {
            return false;
        }

        var centre = CookieGame.IsAwake && CookieGame.Instance.LevelController?.CurrentCookieModel is { } model
            ? model.Transform.Position
            : Vector3.Zero;
        var flat = new Vector2(hit.Point.X - centre.X, hit.Point.Z - centre.Z);
        return flat.LengthSquared() <= CookieFactory.Radius * CookieFactory.Radius;
    }
}
