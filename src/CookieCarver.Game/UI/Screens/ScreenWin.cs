using CookieCarver.Engine;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Core;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Localization;
using CookieCarver.Game.Profile;

namespace CookieCarver.Game.UI.Screens;

/// <summary>The win screen: the reward of the attempt, paid once more when the player moves on.</summary>
public sealed class ScreenWin : GUIScreen
{
    [EditorField]
    public Label? _titleText;

    [EditorField]
    public Label? _addMoneyText;

    [EditorField]
    public Button? _nextLevelButton;

    [EditorField]
    public string _keyTitleWin = TextKeys.TITLE_WIN;

    [EditorField]
    public AudioClip? _buttonClickAudioClip;

    [EditorField]
    public AudioClip? _showAudioClip;

    public int Reward { get; private set; }

    public void Init(int reward)
    {
        Reward = reward;
        if (_addMoneyText is not null)
        {
            _addMoneyText.Text = "+" + reward.ToString(System.Globalization.CultureInfo.CurrentCulture);
        }

        if (_titleText is not null)
        {
            _titleText.Text = ScreenText.Format(_keyTitleWin, DataManager.Instance.LastLevel + 1);
        }
    }

    /// <summary>The plain reward: the same sum again, then the next level.</summary>
    public void OnClaimButton()
    {
        PlayClip(_buttonClickAudioClip);

        var data = DataManager.Instance;
        data.LevelUp();
        data.AddMoney(Reward);
        GameManager.Instance.NeedSkipMenu = true;
        CookieGame.Instance.NextLevel();
    }

    public override void BackButton() => OnClaimButton();

    protected override void OnCreate()
    {
        WireButton(_nextLevelButton, OnClaimButton);
    }

    protected override void OnShow()
    {
        base.OnShow();
        PlayClip(_showAudioClip);
    }
}
