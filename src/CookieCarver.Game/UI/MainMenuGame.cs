using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Core;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Localization;
using CookieCarver.Game.Profile;
using CookieCarver.Game.UI.Screens;

namespace CookieCarver.Game.UI;

/// <summary>The game scene's menu object: the fake loading bar, then the menu or, for a new player, the play at once.</summary>
public sealed class MainMenuGame : Component, IMenu
{
    public const string IS_FIRST_MENU = "IS_FIRST_MENU";
    public const float FIRST_MENU_FACTOR = 3.3f;

    [EditorField]
    private float _fakeTimeValue = 1.5f;

    [EditorField]
    private float _startSliderValue = 0.1f;

    public void Configure(float fakeTimeValue, float startSliderValue)
    {
        _fakeTimeValue = fakeTimeValue;
        _startSliderValue = startSliderValue;
    }

    public void StartMenu()
    {
        var gui = GUIController.Instance;
        var loading = gui.FoundScreen<ScreenFakeLoading>();
        var time = _fakeTimeValue;
        if (EngineRuntime.Require.Prefs.HasKey(IS_FIRST_MENU) && AdmobController.Instance is { IsStartShow: false })
        {
            time *= FIRST_MENU_FACTOR;
        }

        if (DataManager.Instance.LastLevel == 0)
        {
            GameManager.Instance.NeedSkipMenu = true;
        }

        if (loading is null)
        {
            StartGame();
            EndLoading();
            return;
        }

        // The level's cookie is made ready a part a frame while the bar runs, before the play is set up on it.
        loading.Init(time, _startSliderValue, StartGame, EndLoading, EngineRuntime.Require.FindFirst<IGame>()?.PrepareStart());
    }

    /// <summary>A profile that had to be recovered at start is worth a word to the player, once.</summary>
    private static void TellAboutProfileRecovery()
    {
        var key = DataManager.Instance.TakeProfileRecovery() switch
        {
            ProfileRecoveryKind.FromBackup => TextKeys.PROFILE_RESTORED,
            ProfileRecoveryKind.StartedOver => TextKeys.PROFILE_RESET,
            _ => null,
        };
        if (key is not null)
        {
            ToastMessage.Show(KelLocalizationManager.Instance.GetLocalText(key));
        }
    }

    private static void StartGame() => GameManager.Instance.StartGame(StateGameEnum.Menu);

    private static void EndLoading()
    {
        var gui = GUIController.Instance;
        if (ScreenBoard.OpenAtStart && gui.FoundScreen<ScreenBoard>() is { } board)
        {
            // Asked for on the command line: once, in place of the menu, which comes back when the board is left.
            ScreenBoard.OpenAtStart = false;
            GameManager.Instance.NeedSkipMenu = false;
            var menu = gui.FoundScreen<ScreenMenu>();
            board.Open(null);
            board.ReturnTo(menu);
        }
        else if (GameManager.Instance.NeedSkipMenu)
        {
            CookieGame.Instance.Play();
        }
        else if (gui.FoundScreen<ScreenMenu>() is not null)
        {
            gui.ShowScreen<ScreenMenu>();
        }

        if (gui.FoundScreen<ScreenTop>() is not null)
        {
            gui.ShowScreen<ScreenTop>();
        }

        TellAboutProfileRecovery();
        GiveInterstitialTurn();
    }

    /// <summary>
    /// The advert controller's turn at the end of the bar: never on the very first bar of all, nor for a
    /// player who has not finished a level yet; the first bar of a run asks for the start interstitial,
    /// every later one for a regular interstitial (the controller keeps them apart).
    /// </summary>
    private static void GiveInterstitialTurn()
    {
        // Without an advert controller there is no interstitial turn, and the first-menu key stays as it is.
        if (AdmobController.Instance is not { } ads)
        {
            return;
        }

        var prefs = EngineRuntime.Require.Prefs;
        if (!prefs.HasKey(IS_FIRST_MENU))
        {
            prefs.SetInt(IS_FIRST_MENU, 1);
            ads.IsStartShow = true;
            return;
        }

        if (DataManager.Instance.LastLevel == 0)
        {
            ads.IsStartShow = true;
        }
        else if (ads.IsStartShow)
        {
            ads.Show(InterstitialType.Interstitial);
        }
        else
        {
            ads.IsStartShow = true;
            ads.Show(InterstitialType.InterstitialStart);
        }
    }
}
