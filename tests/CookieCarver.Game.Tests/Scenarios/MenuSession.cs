using CookieCarver.Game.Ads;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Tests.Scenarios;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;

namespace CookieCarver.Game.Tests.Scenarios;

/// <summary>
/// A player who has finished a level: a first session plays level one's start and levels up, and the
/// returned session (on the same data folder) stands on the menu. Disposing it removes the folder.
/// </summary>
internal sealed class MenuSession : IDisposable
{
    private MenuSession(string folder, GameSession session)
    {
        Folder = folder;
        Session = session;
    }

    public string Folder { get; }

    public GameSession Session { get; private set; }

    public static GUIController Gui => GUIController.Instance;

    public ScreenMenu Menu => Gui.FoundScreen<ScreenMenu>()!;

    public ScreenShopTools Shop => Gui.FoundScreen<ScreenShopTools>()!;

    public static MenuSession Start(Action<DataManager>? prepare = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "cookie-carver-shop-" + Guid.NewGuid().ToString("N"));
        using (var first = new GameSession(folder))
        {
            first.RunUntilPrepared();
            DataManager.Instance.LevelUp();
            prepare?.Invoke(DataManager.Instance);
            DataManager.Instance.Save();
        }

        var session = new GameSession(folder);
        var menu = new MenuSession(folder, session);
        menu.RunUntilMenu();
        return menu;
    }

    /// <summary>Starts the game again on the same folder (a later run of the same player).</summary>
    public void Restart()
    {
        Session.Dispose();
        AdmobStaticData.RemoveAllListeners();
        Session = new GameSession(Folder);
        RunUntilMenu();
    }

    public void RunUntilMenu()
    {
        Assert.True(Session.Host.RunUntil(() => GUIController.IsAwake && Gui.FoundScreen<ScreenMenu>() is { IsShowed: true }, 3000), "The menu never showed.");
        Session.Host.RunSeconds(0.3f);
    }

    /// <summary>Opens the shop through the menu's button and waits until it has come up.</summary>
    public ScreenShopTools OpenShop()
    {
        Menu._shopToolButton!.Click();
        Session.Host.RunSeconds(0.4f);
        Assert.True(Shop.IsShowed);
        return Shop;
    }

    /// <summary>The profile as the file on disk holds it, after the deferred save has had its time.</summary>
    public PlayerData SavedPlayer()
    {
        Session.Host.RunSeconds(1.5f);
        Assert.True(ProfileCodec.TryDecode(File.ReadAllText(Session.ProfilePath), out var data, out var error), error);
        return data.PlayerData;
    }

    public static ShopItem CardOf(ScreenShopTools shop, TypeToolEnum tool) => shop._shopItems.Single(i => i.Id == (int)tool);

    public void Dispose()
    {
        Session.Dispose();
        GameSession.TryDelete(Folder);
    }
}
