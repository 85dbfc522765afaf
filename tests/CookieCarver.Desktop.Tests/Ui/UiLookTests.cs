using System.Numerics;
using CookieCarver.Desktop.Ui;
using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using CookieCarver.Engine.UI;

namespace CookieCarver.Desktop.Tests.Ui;

/// <summary>
/// The window keeps a picture of the interface's first elements while they look as they did, and draws only the
/// rest: every change a player could see in an element must end the picture at that element, or the screen would
/// show it stale.
/// </summary>
public sealed class UiLookTests
{
    // The canvas and the title come before the button (the third element), its caption after it (the fourth).
    public static TheoryData<string, int> Changes => new()
    {
        { "its colour changes", 2 },
        { "it fades", 2 },
        { "its group fades", 2 },
        { "it moves", 2 },
        { "it pulses", 2 },
        { "it is hidden", 2 },
        { "its picture is swapped", 2 },
        { "its bar fills", 2 },
        { "its painted picture is painted again", 2 },
        { "its caption's text changes", 3 },
        { "its caption's font size changes", 3 },
        { "its caption is turned off", 3 },
        { "a child is added after its caption", 4 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_first_changed_element_ends_what_the_picture_may_hold(string change, int unchanged)
    {
        var (runtime, menu) = Menu();
        var look = new UiLook();
        Assert.Equal(0, look.Unchanged(runtime));
        var all = look.Count;
        Assert.Equal(all, look.Unchanged(runtime));

        var button = menu["Button"];
        switch (change)
        {
            case "its caption's text changes":
                button.GetComponentInChildren<Label>()!.Text = "Go";
                break;
            case "its colour changes":
                button.GetComponent<Image>()!.Color = new Color(200, 10, 10);
                break;
            case "it fades":
                button.GetComponent<Image>()!.Opacity = 0.5f;
                break;
            case "its group fades":
                button.AddComponent<CanvasGroup>().Opacity = 0.9f;
                break;
            case "it moves":
                RectTransform.Of(button).AnchoredPosition += new Vector2(0, 3);
                break;
            case "it pulses":
                button.Transform.LocalScale = new Vector3(1.02f, 1.02f, 1f);
                break;
            case "it is hidden":
                button.SetActive(false);
                break;
            case "its picture is swapped":
                button.GetComponent<Image>()!.Sprite = Sprite.Pill;
                break;
            case "its painted picture is painted again":
                var painted = button.GetComponent<PixelImage>()!;
                painted.Pixels[3] = 0xff0000ff;
                painted.Changed();
                break;
            case "its bar fills":
                var image = button.GetComponent<Image>()!;
                image.FillMethod = FillMethod.Horizontal;
                image.FillAmount = 0.5f;
                break;
            case "its caption's font size changes":
                button.GetComponentInChildren<Label>()!.FontSize = 30f;
                break;
            case "its caption is turned off":
                button.GetComponentInChildren<Label>()!.Enabled = false;
                break;
            case "a child is added after its caption":
                Element("Badge", button.Transform).AddComponent<Image>();
                break;
        }

        Assert.Equal(unchanged, look.Unchanged(runtime));
        Assert.Equal(look.Count, look.Unchanged(runtime));
    }

    [Fact]
    public void A_text_made_anew_with_the_same_letters_a_resized_window_and_a_forgotten_look()
    {
        var (runtime, menu) = Menu();
        var look = new UiLook();
        look.Unchanged(runtime);
        var label = menu["Button"].GetComponentInChildren<Label>()!;
        label.Text = new string("Play".AsSpan());
        Assert.Equal(look.Count, look.Unchanged(runtime));

        runtime.ScreenWidth = 1080;
        Assert.Equal(0, look.Unchanged(runtime));
        Assert.Equal(look.Count, look.Unchanged(runtime));

        look.Forget();
        Assert.Equal(0, look.Unchanged(runtime));
    }

    [Fact]
    public void A_stamped_coin_counts_as_one_element_as_the_drawing_walk_stamps_it()
    {
        var (runtime, menu) = Menu();
        var look = new UiLook();
        look.Unchanged(runtime);
        var withoutCoin = look.Count;

        var coin = Element("Coin", menu["Canvas"].Transform);
        coin.AddComponent<Image>().Sprite = Sprite.Circle;
        Element("Shine", coin.Transform).AddComponent<Image>();
        coin.AddComponent<FixedLook>().Look = "coin";
        look.Unchanged(runtime);
        Assert.Equal(withoutCoin + 1, look.Count);

        // With its look turned off the coin is drawn part by part, and both are counted.
        coin.GetComponent<FixedLook>()!.Enabled = false;
        look.Unchanged(runtime);
        Assert.Equal(withoutCoin + 2, look.Count);
    }

    private static (EngineRuntime Runtime, Dictionary<string, GameObject> Menu) Menu()
    {
        var runtime = new EngineRuntime { ScreenWidth = 540, ScreenHeight = 960 };
        var canvas = Canvas.Create("Canvas");
        var title = Element("Title", canvas.Transform);
        title.AddComponent<Label>().Text = "Level 18";
        var button = Element("Button", canvas.Transform);
        button.AddComponent<Image>().Sprite = Sprite.Rounded(20f);
        button.AddComponent<PixelImage>().Resize(4, 4);
        Element("Caption", button.Transform).AddComponent<Label>().Text = "Play";
        var footer = Element("Footer", canvas.Transform);
        footer.AddComponent<Image>().Color = new Color(60, 30, 20);
        return (runtime, new Dictionary<string, GameObject> { ["Canvas"] = canvas.GameObject, ["Button"] = button });
    }

    private static GameObject Element(string name, Transform parent)
    {
        var gameObject = GameObject.CreateChild(name, parent);
        RectTransform.Of(gameObject).SetAnchor(new Vector2(0.5f), new Vector2(200, 80), Vector2.Zero, new Vector2(0.5f));
        return gameObject;
    }
}
