using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using CookieCarver.Engine.UI.Text;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Purchases;
using CookieCarver.Game.Templates;
using CookieCarver.Game.UI;

namespace CookieCarver.Game.Content;

/// <summary>Everything the game scene is made from: levels, needles, effects, screens, the default profile.</summary>
public sealed class GameContent
{
    private GameContent(LevelConfig levels, ToolInformationConfig tools, EffectObject crumbs, GameObject? coinTemplate, GameObject[] screenTemplates, DefaultProfile? defaultProfile, PurchaseConfig purchases)
    {
        Levels = levels;
        Tools = tools;
        Crumbs = crumbs;
        CoinTemplate = coinTemplate;
        ScreenTemplates = screenTemplates;
        DefaultProfile = defaultProfile;
        Purchases = purchases;
    }

    public LevelConfig Levels { get; }

    public ToolInformationConfig Tools { get; }

    public EffectObject Crumbs { get; }

    public GameObject? CoinTemplate { get; }

    public GameObject[] ScreenTemplates { get; }

    public DefaultProfile? DefaultProfile { get; }

    public PurchaseConfig Purchases { get; }

    /// <summary>The shares a player's own cookie is won and lost at, as the level file gives them.</summary>
    public PlayerCookieShares OwnCookieShares { get; private init; } = PlayerCookieShares.Default;

    /// <summary>The plate the cookie lies on: a raised middle on a wider rim.</summary>
    internal static Mesh BuildPlateMesh()
    {
        var plate = new MeshBuilder();
        // The raised middle first: drawn nearest first, the rim's top beneath it is never shaded.
        plate.AddCylinder(CookieFactory.Radius + 0.2f, 0.02f, 72, Color.FromHex("#efdcc4"), -0.01f);
        plate.AddCylinder(CookieFactory.Radius + 0.55f, 0.12f, 72, Color.FromHex("#fbf1e4"), -0.13f);
        return plate.Build("Plate");
    }

    public static GameContent Build() => BuildInSteps().Last()!;

    /// <summary>
    /// Builds the content in two parts (the fonts, the level file, the levels, needles and coin; the screens, the
    /// profile's defaults and the purchases), nothing until the last step and the content then, so that a window can
    /// show a picture between the parts; the parts are built in the same order as by <see cref="Build"/>. Two, not
    /// more: a returning player's gate stands for two frames longer than they take, and a window that sees a world
    /// stand still for six frames draws it into a picture, which the game scene would throw away a frame later.
    /// </summary>
    public static IEnumerable<GameContent?> BuildInSteps()
    {
        // The screens' fonts are read with the rest of the content, so a damaged one is told at start, headless too.
        foreach (var font in new[] { FontLibrary.DefaultFont, UiBuilder.TitleFont, UiBuilder.BoldFont })
        {
            FontLibrary.Get(font);
        }

        var crumbs = EffectFactory.BuildCrumbs();
        var file = PlayerCookies.Append(LevelFile.Load());
        var levels = LevelCatalogue.Build(crumbs, file);
        var tools = NeedleFactory.BuildCatalogue();
        var coin = Templates.ScreenTemplates.BuildCoin();
        yield return null;
        var screens = Templates.ScreenTemplates.Build(tools);
        yield return new GameContent(levels, tools, crumbs, coin, screens, DefaultProfile.Load(), PurchaseConfig.Load())
        {
            OwnCookieShares = file.PlayerCookies,
        };
    }
}
