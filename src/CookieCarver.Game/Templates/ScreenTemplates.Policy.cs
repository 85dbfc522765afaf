/*
 * Builds the privacy gate in code: a canvas, a portrait and a landscape card, and the manager that
 * runs them. BuildPolicyGate makes the view first, because the manager is then given it together
 * with the link, the optional preparation step and the light and dark styles. Both cards come from
 * PolicyWindowLayout, which leaves them hidden and without wording and collects their images,
 * texts and button in a PolicyWindow. The whole popup also starts fully transparent, so nothing is
 * seen until the view shows it.
 */
using System.Numerics;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using CookieCarver.Engine.UI;
using CookieCarver.Engine.UI.Text;
using CookieCarver.Game.Policy;
using CookieCarver.Game.UI;
using static CookieCarver.Game.UI.UiBuilder;

namespace CookieCarver.Game.Templates;

/// <summary>The privacy gate's popup: a cream card over the warm background, fading in.</summary>
public static partial class ScreenTemplates
{
    /// <summary>Seconds the privacy popup takes to fade in.</summary>
    public const float PolicyFadeTime = 0.45f;

    /// <summary>Fills the gate scene: the canvas, the popup in both layouts, and the gate itself.</summary>
    /// <param name="prepareNextScene">Builds a part of what the next scene needs each frame, true once done (see <see cref="PolicyManager.PrepareNextScene"/>).</param>
    public static PolicyManager BuildPolicyGate(string urlLink, Func<bool>? prepareNextScene = null)
    {
        var root = new GameObject("PolicyCanvas");
        root.AddComponent<Canvas>();
        var group = root.AddComponent<CanvasGroup>();
        // Opacity starts at zero on the group that the view receives as transitionCanvas, so the
        // fade in has somewhere to start from.
        group.Opacity = 0f;
        Background(root.Transform);

        var view = root.AddComponent<PolicyView>();
        view.transitionCanvas = group;
        view.transitionsDuration = PolicyFadeTime;
        // Both layouts exist from the start, so a change of orientation needs a switch between
        // cards, not a rebuild.
        view.windowPortrait = PolicyWindowLayout(root.Transform, "PortraitWindow", new Vector2(640f, 800f), portrait: true);
        view.windowLandscape = PolicyWindowLayout(root.Transform, "LandscapeWindow", new Vector2(1100f, 600f), portrait: false);

        return new GameObject("PolicyManager").AddComponent<PolicyManager>(manager =>
        {
            manager.view = view;
            manager.urlLink = urlLink;
            manager.PrepareNextScene = prepareNextScene;
            // Portrait and light are the values the manager begins with. Both styles are
            // registered, so either value of typeStyle finds its entry in the list.
            manager.viewOrientation = PolicyViewOrientation.Portrait;
            manager.typeStyle = PolicyTypeStyleEnum.Light;
            manager.styles.Add(PolicyStyle(PolicyTypeStyleEnum.Light));
            manager.styles.Add(PolicyStyle(PolicyTypeStyleEnum.Dark));
        });
    }

    /// <summary>
    /// Any type other than Light gets the dark colours. A style holds only sprites and text
    /// colours; the card's own fill is set in PolicyWindowLayout.
    /// </summary>
    private static PolicyViewStyle PolicyStyle(PolicyTypeStyleEnum type)
    {
        var light = type == PolicyTypeStyleEnum.Light;
        return new PolicyViewStyle
        {
            typeStyle = type,
            windowImageSprite = Sprite.Rounded(52f)
                .WithOutline(6f, light ? Palette.CaramelLight : Palette.CaramelDark)
                .WithShadow(new Vector2(0f, -10f), 20f, Palette.Shadow),
            headerTextColor = light ? Palette.Chocolate : Palette.CreamLight,
            mainTextColor = light ? Palette.ChocolateDark : Palette.Cream,
            okButtonSprite = Sprite.Pill.WithShadow(new Vector2(0f, -6f), 10f, Palette.Shadow),
            okTextColor = Color.White,
        };
    }

    /// <summary>
    /// Lays out one card for either orientation; the flag only picks sizes and offsets. Texts are
    /// left empty, and the colours set here are those of the light style.
    /// </summary>
    private static PolicyWindow PolicyWindowLayout(Transform parent, string name, Vector2 size, bool portrait)
    {
        var card = Place(Node(parent, name), Center, size);
        var image = Image(card, Palette.Cream, Sprite.Rounded(52f), raycast: true);
        var window = card.AddComponent<PolicyWindow>();
        window.windowImage = image;

        // A cookie with a bite out of it, sitting on the card's top edge.
        var cookie = Cookie(card.Transform, new Vector2(0f, (size.Y * 0.5f) - 10f), portrait ? 190f : 150f);
        // The bite is not cut from the cookie but is a disc in the card's cream laid over its
        // upper right corner.
        var bite = Place(Node(cookie.Transform, "Bite"), new Vector2(1f, 1f), new Vector2(70f, 70f), new Vector2(-8f, -8f));
        Image(bite, Palette.Cream, Sprite.Circle);

        var header = Text(card.Transform, "Header", TitleFont, portrait ? 58f : 54f, Palette.Chocolate);
        // The header begins where the cookie ends: in portrait 10 + 190 / 2 = 105 below the top
        // edge, in landscape 10 + 150 / 2 = 85. Resize the cookie and these offsets must follow.
        Place(header.GameObject, Top, new Vector2(size.X - 80f, 130f), new Vector2(0f, portrait ? -105f : -85f));
        window.headerText = header;

        var main = Text(card.Transform, "MainText", TextFont, portrait ? 42f : 38f, Palette.ChocolateDark);
        main.Wrap = true;
        main.LineSpacing = 1.1f;
        // The text has to take the pointer for the PolicyLink on the same node to receive presses
        // on it.
        main.RaycastTarget = true;
        // In portrait the insets leave 800 - 200 - 250 = 350 units of height for the text, above
        // the button's top at 62 + 124 = 186.
        Rect(main.GameObject).Stretch(new Vector4(50f, portrait ? 200f : 170f, 50f, portrait ? 250f : 210f));
        var link = main.GameObject.AddComponent<PolicyLink>();
        link.text = main;
        window.mainText = main;

        var ok = Place(Node(card.Transform, "OkButton"), Bottom, new Vector2(380f, 124f), new Vector2(0f, 62f));
        Image(ok, Palette.MintDark, Sprite.Pill, raycast: true);
        var face = Node(ok.Transform, "Face");
        Rect(face).Stretch(new Vector4(0f, 9f, 0f, 0f));
        Image(face, Palette.Mint, Sprite.Pill.WithOutline(3f, Color.White.WithAlpha((byte)70)));
        var okText = Text(face.Transform, "Caption", TitleFont, 54f, Color.White);
        Fill(okText.GameObject, 10f);
        window.okButton = ok.AddComponent<Button>();
        window.okButton.DefaultFocus = true;
        // The click sound is loaded here by name, not passed in by the caller.
        window.okButton.ClickClip = Engine.Storage.Assets.LoadClip("click");
        window.okText = okText;

        // Hidden only after the parts are wired, so neither layout shows until one is chosen.
        card.SetActive(false);
        return window;
    }
}
