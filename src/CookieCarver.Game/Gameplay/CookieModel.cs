using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Objects;
using CookieCarver.Game.Services;

namespace CookieCarver.Game.Gameplay;

/// <summary>
/// A level's cookie: its pieces, the break effect, and the progress check that ends the play when
/// enough outer pieces are gone (won) or too many inner ones (lost). While the play goes on it paces a
/// haptic pulse and one breaking sound at a time.
/// </summary>
public sealed class CookieModel : Component
{
    public Action<float, float>? OnProgressAction;
    public Action<float, float>? OnLoseProgressAction;

    [EditorField]
    private CookiePart[] _partsObject = Array.Empty<CookiePart>();

    [EditorField]
    private EffectObject? _effectObject;

    [EditorField]
    private float _timeVibation = 0.5f;

    [EditorField]
    private float _timeCheck = 0.2f;

    private bool _isPlayingSound;

    // A breaking sound has been started and not yet stopped (it may have played out); while it plays,
    // _isPlayingSound holds until the first frame after its start in which its length has passed.
    private bool _hasSound;
    private double _soundEndsAt;
    private long _soundStartedFrame;

    private float _timerChecker;
    private float _timerVibration;
    private bool _vibataion;
    private int _indexSound = SoundService.NoChannel;
    private float _strength;
    private float _strengthEnter;
    private float _winPercent;
    private float _lossPercent;

    [EditorField]
    private AudioClip[]? _destroyAudioClips;

    // Where each piece stands in the list, by its transform, and how many of each kind are still whole: a hit
    // then costs the same on a cookie of 500 pieces as on one of 11,000. None until Init has indexed the
    // list, or when the list holds a piece or a transform twice: then the list is walked as it stands.
    private Dictionary<Transform, int>? _pieceIndex;
    private int _wholeOuter;
    private int _wholeEnter;

    public CookiePart[] PartsObject => _partsObject;

    /// <summary>The sound channel of the breaking sound last started and not stopped; -1 when none.</summary>
    public int BreakingSoundChannel => _indexSound;

    public float Strength => _strength;

    public float StrengthEnter => _strengthEnter;

    /// <summary>Content code sets up a template with these.</summary>
    public void Configure(CookiePart[] parts, EffectObject? effect, AudioClip[]? destroyClips, float timeVibration = 0.5f, float timeCheck = 0.2f)
    {
        _partsObject = parts;
        _pieceIndex = null;
        _effectObject = effect;
        _destroyAudioClips = destroyClips;
        _timeVibation = timeVibration;
        _timeCheck = timeCheck;
    }

    public void Init(Action<float, float>? onProgressAction, Action<float, float>? onLoseProgressAction, float winPercent, float lossPercent)
    {
        OnProgressAction = onProgressAction;
        OnLoseProgressAction = onLoseProgressAction;
        _winPercent = winPercent;
        _lossPercent = lossPercent;
        _strength = 0;
        _strengthEnter = 0;
        var levelController = CookieGame.Instance.LevelController;
        foreach (var part in _partsObject)
        {
            part.Init(this, position => levelController?.GenerateMoney(position));
            if (part.IsEnterPart)
            {
                _strengthEnter += 1;
            }
            else
            {
                _strength += 1;
            }
        }

        IndexPieces();
        _indexSound = SoundService.NoChannel;
        _isPlayingSound = true;
        _vibataion = false;
        _timerChecker = 0;
        _timerVibration = _timeVibation;
        CalculateProgressDestroy();
        _isPlayingSound = false;
        _vibataion = true;
    }

    /// <summary>A needle hit on the piece whose transform is <paramref name="transformPart"/>.</summary>
    public void GetDamage(Transform transformPart, Vector3 contactPoint)
    {
        if (_pieceIndex is null)
        {
            Damage(_partsObject, transformPart, contactPoint);
        }
        else if (transformPart is not null && _pieceIndex.TryGetValue(transformPart, out var index))
        {
            _partsObject[index].Damage();
        }

        if (_effectObject is not null)
        {
            CookieGame.Instance.PoolManager?.InstantiateFromPool(_effectObject.GameObject, contactPoint, Quaternion.Identity, PoolType.Part);
        }

        _timerChecker = _timeCheck;
        CalculateProgressDestroy();
    }

    public void Damage(CookiePart[] partsObject, Transform transformPart, Vector3 contactPoint)
    {
        foreach (var part in partsObject)
        {
            if (part.Transform == transformPart)
            {
                part.Damage();
            }
        }
    }

    public void ResetVibrationEndSound()
    {
        _vibataion = true;
        if (_hasSound)
        {
            _hasSound = false;
            EngineRuntime.Require.Sound.StopSound(_indexSound);
            _indexSound = SoundService.NoChannel;
            _isPlayingSound = false;
        }
    }

    /// <summary>Refills the piece list from every active piece below the model (an authoring aid).</summary>
    public void Test()
    {
        var parts = new List<CookiePart>();
        GameObject.GetComponentsInChildren(parts);
        _partsObject = parts.ToArray();
        _pieceIndex = null;
    }

    /// <summary>A piece of this model broke (by a hit or on its own): one fewer of its kind is whole.</summary>
    internal void OnPieceBroken(CookiePart part)
    {
        CountWhole(part, -1);
        if (part.IsEnterPart)
        {
            GameObject.GetComponent<CookieCues>()?.OnInnerBroken(part);
        }
    }

    /// <summary>A broken piece of this model was made whole again.</summary>
    internal void OnPieceMended(CookiePart part) => CountWhole(part, +1);

    private void CountWhole(CookiePart part, int change)
    {
        if (_pieceIndex is null || !_pieceIndex.TryGetValue(part.Transform, out var index) || _partsObject[index] != part)
        {
            return;
        }

        if (part.IsEnterPart)
        {
            _wholeEnter += change;
        }
        else
        {
            _wholeOuter += change;
        }
    }

    private void IndexPieces()
    {
        _pieceIndex = null;
        var index = new Dictionary<Transform, int>(_partsObject.Length);
        _wholeOuter = 0;
        _wholeEnter = 0;
        for (var i = 0; i < _partsObject.Length; i++)
        {
            var part = _partsObject[i];
            if (part is null || !index.TryAdd(part.Transform, i))
            {
                return;
            }

            if (part.IsBroken)
            {
                continue;
            }

            if (part.IsEnterPart)
            {
                _wholeEnter++;
            }
            else
            {
                _wholeOuter++;
            }
        }

        _pieceIndex = index;
    }

    protected override void OnUpdate()
    {
        var delta = Time.DeltaTime;
        if (_isPlayingSound && _hasSound && Time.FrameCount > _soundStartedFrame && Time.GameTime >= _soundEndsAt)
        {
            _isPlayingSound = false;
        }

        if (!_vibataion)
        {
            if (_timerVibration > 0)
            {
                _timerVibration -= delta;
            }
            else
            {
                _vibataion = true;
            }
        }

        if (_timerChecker < 0)
        {
            ResetVibrationEndSound();
        }
        else
        {
            _timerChecker -= delta;
        }
    }

    private void CalculateProgressDestroy()
    {
        float remainingEnter = _wholeEnter;
        float remainingOuter = _wholeOuter;
        if (_pieceIndex is null)
        {
            remainingEnter = 0;
            remainingOuter = 0;
            foreach (var part in _partsObject)
            {
                if (part.IsBroken)
                {
                    continue;
                }

                if (part.IsEnterPart)
                {
                    remainingEnter += 1;
                }
                else
                {
                    remainingOuter += 1;
                }
            }
        }

        OnProgressAction?.Invoke(remainingOuter, _strength);
        OnLoseProgressAction?.Invoke(remainingEnter, _strengthEnter);

        var intactInner = remainingEnter / _strengthEnter * 100f;
        var brokenOuter = (1f - (remainingOuter / _strength)) * 100f;
        var isLost = intactInner <= 100f - _lossPercent;
        var isWon = brokenOuter >= _winPercent;
        if (isWon || isLost)
        {
            if (_hasSound)
            {
                _hasSound = false;
                EngineRuntime.Require.Sound.StopSound(_indexSound);
                _indexSound = SoundService.NoChannel;
                _isPlayingSound = false;
            }

            if (isWon)
            {
                CookieGame.Instance.EndGame(true);
            }

            if (isLost)
            {
                CookieGame.Instance.EndGame(false);
            }

            return;
        }

        if (_vibataion)
        {
            HapticsManager.Instance.MediumImpact();
            _vibataion = false;
            _timerVibration = _timeVibation;
        }

        if (!_isPlayingSound && _destroyAudioClips is { Length: > 0 })
        {
            var clip = _destroyAudioClips[GameRandom.Range(0, _destroyAudioClips.Length)];
            _hasSound = true;
            _isPlayingSound = true;
            _soundEndsAt = Time.GameTime + clip.Length;
            _soundStartedFrame = Time.FrameCount;
            _indexSound = EngineRuntime.Require.Sound.PlaySound(clip, loop: false);
        }
    }
}
