using System.Numerics;
using CookieCarver.Engine.Input;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Profile;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;

namespace CookieCarver.Game.Tests.Scenarios;

/// <summary>Steps shared by the scenarios of the result screens, offers, settings and exit prompt.</summary>
internal static class ResultRig
{
    /// <summary>Closed circles round the cookie's centre, outermost first, joined where the drag moves inwards.</summary>
    public static IEnumerable<Vector3> Rings(params float[] radii)
    {
        foreach (var radius in radii)
        {
            var steps = (int)MathF.Ceiling(2 * MathF.PI * radius / 0.25f);
            for (var i = 0; i <= steps; i++)
            {
                var angle = i * 2 * MathF.PI / steps;
                yield return new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
            }
        }
    }

    /// <summary>An attempt that collected <paramref name="coins"/> coins (paid into the profile as they came) and was won.</summary>
    public static ScreenWin WinWith(GameSession session, int coins)
    {
        session.RunUntilPlaying();
        DataManager.Instance.AddMoney(coins);
        session.Game.LevelController!.AddReward(coins);
        session.Game.EndGame(true);
        return WaitForWin(session);
    }

    /// <summary>Plays the attempt and carves round the outside of level one with the pointer until it is won.</summary>
    public static ScreenWin CarveLevelOne(GameSession session)
    {
        session.RunUntilPlaying();
        session.Drag(Rings(2.8f, 2.45f, 2.1f, 1.95f));
        Assert.True(session.Game.IsEndGame, "The drag did not end the level.");
        return WaitForWin(session);
    }

    public static void RunUntilVideoReady(GameSession session) =>
        Assert.True(session.Host.RunUntil(() => AdmobRewardedAds.Instance is { IsVideoReady: true }, 600), "No rewarded video loaded.");

    public static ScreenWin WaitForWin(GameSession session)
    {
        Assert.True(session.Host.RunUntil(() => GUIController.Instance.FoundScreen<ScreenWin>() is { IsShowed: true }, 600), "The win screen did not come up.");
        session.Host.Step();
        return GUIController.Instance.FoundScreen<ScreenWin>()!;
    }

    public static ScreenFail WaitForFail(GameSession session)
    {
        Assert.True(session.Host.RunUntil(() => GUIController.Instance.FoundScreen<ScreenFail>() is { IsShowed: true }, 600), "The fail screen did not come up.");
        session.Host.Step();
        return GUIController.Instance.FoundScreen<ScreenFail>()!;
    }

    /// <summary>Presses the pointer on the middle of the element and lets go a few frames later.</summary>
    public static void Tap(GameSession session, Component element)
    {
        var rect = RectTransform.Of(element.GameObject).ScreenRect;
        session.Host.Input.Press(rect.Center);
        session.Host.Step();
        session.Host.Step();
        session.Host.Input.Release();
        session.Host.Step();
    }

    public static void PressBack(GameSession session)
    {
        session.Host.Input.HoldKey(Key.Back);
        session.Host.Step();
        session.Host.Input.ReleaseKey(Key.Back);
        session.Host.Step();
    }

    /// <summary>Runs frames until the profile file holds what <paramref name="check"/> wants, and returns it.</summary>
    public static GameData WaitForSaved(GameSession session, Func<GameData, bool> check, int maxFrames = 600)
    {
        GameData? last = null;
        var ok = session.Host.RunUntil(() => (last = ReadProfile(session.ProfilePath)) is { } data && check(data), maxFrames);
        Assert.True(ok, "The profile file never held the expected values; it holds " + (last is null ? "nothing readable" : System.Text.Json.JsonSerializer.Serialize(last)));
        return last!;
    }

    public static GameData? ReadProfile(string path)
    {
        try
        {
            return File.Exists(path) && ProfileCodec.TryDecode(File.ReadAllText(path), out var data, out _) ? data : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Two panels with nothing between 0.4 and 0.6: ×3 on the left, ×5 on the right.</summary>
    public static List<ScreenWin.BonusPanelInfo> PanelsWithAGap(ScreenWin win) =>
    [
        new ScreenWin.BonusPanelInfo { TitleText = win._bonusPanelInfos[0].TitleText, BoundVector2 = new Vector2(0f, 0.4f), multy = 3 },
        new ScreenWin.BonusPanelInfo { TitleText = win._bonusPanelInfos[1].TitleText, BoundVector2 = new Vector2(0.6f, 1f), multy = 5 },
    ];
}
