using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using CookieCarver.Game.Profile;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;

namespace CookieCarver.Game.Gameplay;

/// <summary>
/// Picks the level from the profile, places its cookie, pays a coin for every outer piece broken,
/// turns the cookie's counts into progress for the listeners, and plays the win effects.
/// </summary>
public class LevelController : Component
{
    [EditorField]
    private Transform? _worldTransform;

    [EditorField]
    private Transform[] _effectsWinTransform = Array.Empty<Transform>();

    private CookieModel? _currentCookieModel;

    [EditorField]
    private GameObject? _moneyAnimator;

    [EditorField]
    private AudioClip? _effectsAudioClip;

    private LevelConfig? _levelConfig;
    private LevelData? _levelData;
    private int _currentIndexLevel;
    private readonly List<IProgressListener> _progressListeners = new();

    public LevelData? LevelData => _levelData;

    public int LevelReward { get; private set; }

    public CookieModel? CurrentCookieModel => _currentCookieModel;

    public int CurrentIndexLevel => _currentIndexLevel;

    /// <summary>May play another cookie in the chosen level's place (the player's own); none plays the list as it is.</summary>
    public ILevelStandIn? StandIn { get; set; }

    /// <summary>The effects a won level shows.</summary>
    public IReadOnlyList<Transform> EffectsWin => _effectsWinTransform;

    public void Configure(Transform worldTransform, Transform[] effectsWin, GameObject? moneyAnimator, AudioClip? winClip)
    {
        _worldTransform = worldTransform;
        _effectsWinTransform = effectsWin;
        _moneyAnimator = moneyAnimator;
        _effectsAudioClip = winClip;
    }

    public void Init(LevelConfig levelConfig)
    {
        _levelConfig = levelConfig;
        var n = levelConfig.LevelsData.Count;
        if (n == 0)
        {
            Log.Error("The level list is empty: there is nothing to play.");
            return;
        }

        _currentIndexLevel = ChooseIndex(DataManager.Instance.LastLevel, n, levelConfig.MinRandom);
        _levelData = levelConfig.LevelsData[_currentIndexLevel];
        if (StandIn?.StandInFor(DataManager.Instance.LastLevel, _levelData) is { } standIn)
        {
            _levelData = standIn;
        }

        GenerateLevel();
    }

    /// <summary>
    /// The steps that make the cookie of the level <see cref="Init"/> would play now ready beforehand, a step a frame
    /// (see <see cref="LevelData.Prepare"/>); none when there is nothing to play or the player's own cookie stands in.
    /// </summary>
    public IEnumerable<object?> Prepare(LevelConfig levelConfig)
    {
        var n = levelConfig.LevelsData.Count;
        if (n == 0 || StandIn is { IsStandingIn: true })
        {
            return [];
        }

        return levelConfig.LevelsData[ChooseIndex(DataManager.Instance.LastLevel, n, levelConfig.MinRandom, quiet: true)].Prepare();
    }

    /// <summary>
    /// The list in order, then the tail from <paramref name="minRandom"/> round and round. A first index
    /// of the cycle outside the list is reported once and pulled back inside it.
    /// </summary>
    public static int ChooseIndex(int last, int n, int minRandom) => ChooseIndex(last, n, minRandom, quiet: false);

    private static int ChooseIndex(int last, int n, int minRandom, bool quiet)
    {
        if (last < n)
        {
            return Math.Max(0, last);
        }

        if (minRandom < 0 || minRandom >= n)
        {
            var clamped = Math.Clamp(minRandom, 0, n - 1);
            if (!quiet)
            {
                Log.Error($"The level list's first repeated level ({minRandom}) is outside the list of {n} levels; using {clamped}.");
            }

            minRandom = clamped;
        }

        return minRandom + ((last - n) % (n - minRandom));
    }

    public void WinLevel()
    {
        foreach (var effect in _effectsWinTransform)
        {
            effect.GameObject.SetActive(true);
        }

        if (_effectsAudioClip is not null)
        {
            EngineRuntime.Require.Sound.PlaySound(_effectsAudioClip);
        }
    }

    public void AddReward(int addMoney) => LevelReward += addMoney;

    public void AddProgressListener(IProgressListener listener)
    {
        if (!_progressListeners.Contains(listener))
        {
            _progressListeners.Add(listener);
        }
    }

    public void RemoveProgressListener(IProgressListener listener) => _progressListeners.Remove(listener);

    public void GenerateMoney(Vector3 position)
    {
        var camera = Camera.Main;
        var screenPoint = camera is null ? Vector3.Zero : camera.WorldToScreenPoint(position);
        // A scene without screens gets no coin flight, and asking must not make an empty controller.
        var gui = GUIController.IsAwake ? GUIController.Instance : EngineRuntime.Require.FindFirst<GUIController>();
        gui?.FoundScreen<ScreenTop>()?.PlayAnimation(screenPoint, _moneyAnimator);

        var range = _levelConfig?.AddMoney ?? Vector2.Zero;
        var money = (int)GameRandom.Range(range.X, range.Y);
        LevelReward += money;
        DataManager.Instance.AddMoney(money);
    }

    protected virtual void DisplayProgress(float currentStrength, float strength)
    {
        var winShare = (_levelData?.WinPercent ?? 100f) / 100f;
        var progress = (1f - Math.Clamp(currentStrength / strength, 0f, 1f)) / winShare;
        for (var i = 0; i < _progressListeners.Count; i++)
        {
            _progressListeners[i].OnProgressChange(progress);
        }
    }

    private void GenerateLevel()
    {
        if (_levelData is null)
        {
            return;
        }

        _currentCookieModel = GameObject.Instantiate(_levelData.CookieModel, _worldTransform);
        _currentCookieModel.GameObject.AddComponent<CookieCues>().Watch(_currentCookieModel, this);
        _currentCookieModel.Init(DisplayProgress, null, _levelData.WinPercent, _levelData.LossPercent);
        LevelReward = 0;
    }
}
