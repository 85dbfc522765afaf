/*
 * Checks how UiLook tells changed elements from steady ones and which of them may stay in a kept
 * picture. Menu builds five elements, numbered in drawing order with a child after its parent, and
 * Changed and Over are read by that number. Take compares the interface with the Take before it,
 * so the tests change something between two calls. Over holds true for what must be drawn afresh,
 * and lets go of an element only after it has stood still for UiLook.SettleLooks looks, while
 * Keeps tells whether an earlier copy of Over still serves.
 */
using System.Numerics;
using CookieCarver.Desktop.Ui;
using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using CookieCarver.Engine.UI;

namespace CookieCarver.Desktop.Tests.Ui;

/// <summary>
/// The window keeps a picture of the interface's steady elements and draws only the changing ones over it: every
/// change a player could see in an element must mark it changed, or the screen would show it stale; and an element
/// kept in the picture must never lie over one drawn over it, or the layering would be wrong.
/// </summary>
public sealed class UiLookTests
{
    // Elements: the canvas, the title, the button, its caption, the footer. The cases name the ones the change marks.
    public static TheoryData<string, int[]> Changes => new()
    {
        { "its colour changes", [2] },
        { "it fades", [2] },
        { "its group fades", [2, 3] },
        { "it moves", [2, 3] },
        { "it pulses", [2, 3] },
        { "its picture is swapped", [2] },
        { "its bar fills", [2] },
        { "its painted picture is painted again", [2] },
        { "its caption's text changes", [3] },
        { "its caption's font size changes", [3] },
        { "its caption is turned off", [3] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_marks_the_elements_it_reaches_and_no_other(string change, int[] changed)
    {
        var (runtime, menu) = Menu();
        var look = new UiLook();
        look.Take(runtime);
        Assert.True(look.AllChanged);
        // The first look marks everything for want of an earlier one; this second look gives the
        // quiet baseline that the change is measured against.
        look.Take(runtime);
        Assert.False(look.AllChanged);
        Assert.All(Enumerable.Range(0, look.Count), i => Assert.False(look.Changed(i)));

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
                // A group's opacity reaches the children, so the caption is marked with the
                // button, while the image's own opacity marks the button alone. The added
                // component makes no new element.
                button.AddComponent<CanvasGroup>().Opacity = 0.9f;
                break;
            case "it moves":
                RectTransform.Of(button).AnchoredPosition += new Vector2(0, 3);
                break;
            case "it pulses":
                button.Transform.LocalScale = new Vector3(1.02f, 1.02f, 1f);
                break;
            case "its picture is swapped":
                button.GetComponent<Image>()!.Sprite = Sprite.Pill;
                break;
            case "its painted picture is painted again":
                var painted = button.GetComponent<PixelImage>()!;
                painted.Pixels[3] = 0xff0000ff;
                // The pixel is written straight into the array, and this call follows to announce
                // it.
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
                // A label turned off keeps its number in the walk, so only the caption is marked.
                // Deactivating the whole button instead changes the set of elements, and with it
                // everything.
                button.GetComponentInChildren<Label>()!.Enabled = false;
                break;
        }

        look.Take(runtime);
        Assert.False(look.AllChanged);
        // The comparison is in order, so the numbers in Changes must be listed ascending.
        Assert.Equal(changed, Enumerable.Range(0, look.Count).Where(look.Changed));
        // A mark lasts for one look: with nothing new since, the next Take clears it.
        look.Take(runtime);
        Assert.DoesNotContain(Enumerable.Range(0, look.Count), look.Changed);
    }

    [Theory]
    [InlineData("it is hidden")]
    [InlineData("a child is added after its caption")]
    [InlineData("the window is resized")]
    [InlineData("the look is forgotten")]
    public void Elements_come_or_gone_a_resized_window_and_a_forgotten_look_change_everything(string change)
    {
        var (runtime, menu) = Menu();
        var look = new UiLook();
        look.Take(runtime);
        look.Take(runtime);
        // Copied, because the looks that follow work out Over anew and the old answer is needed
        // for Keeps below.
        var picture = look.Over.ToArray();
        var count = look.Count;
        switch (change)
        {
            case "it is hidden":
                // The caption goes with the button, so the footer moves from number 4 to 2 and
                // numbers no longer match those of the look before.
                menu["Button"].SetActive(false);
                break;
            case "a child is added after its caption":
                Element("Badge", menu["Button"].Transform).AddComponent<Image>();
                break;
            case "the window is resized":
                runtime.ScreenWidth = 1080;
                break;
            case "the look is forgotten":
                // The elements and their count stay the same here, so Keeps has to refuse the
                // picture because of the forgetting alone.
                look.Forget();
                break;
        }

        look.Take(runtime);
        Assert.True(look.AllChanged);
        Assert.All(Enumerable.Range(0, look.Count), i => Assert.True(look.Changed(i)));
        Assert.False(look.Keeps(picture, count));
        Assert.False(look.OverSettled);
    }

    [Fact]
    public void A_text_made_anew_with_the_same_letters_is_no_change()
    {
        var (runtime, menu) = Menu();
        var look = new UiLook();
        look.Take(runtime);
        var label = menu["Button"].GetComponentInChildren<Label>()!;
        // Builds a separate string object with equal letters; a comparison by reference would
        // wrongly mark the caption.
        label.Text = new string("Play".AsSpan());
        look.Take(runtime);
        Assert.DoesNotContain(Enumerable.Range(0, look.Count), look.Changed);
    }

    [Fact]
    public void A_pulsing_button_is_drawn_over_the_picture_with_what_lies_over_it_and_the_rest_is_kept()
    {
        // The footer lies over the button's lower half; a badge in the corner after them touches neither.
        var (runtime, menu) = Menu();
        var footer = RectTransform.Of(menu["Footer"]);
        footer.AnchoredPosition = new Vector2(0, -40);
        var badge = Element("Badge", menu["Canvas"].Transform);
        badge.AddComponent<Image>().Sprite = Sprite.Circle;
        // In canvas units from the middle, the badge spans 200 to 240 across and 380 to 420 up,
        // far from the button's 100 by 40 reach.
        RectTransform.Of(badge).SetAnchor(new Vector2(0.5f), new Vector2(40, 40), new Vector2(220, 400), new Vector2(0.5f));
        var look = new UiLook();
        var button = menu["Button"].Transform;
        // The first look changes everything, SettleLooks more pass standing still, one lets the
        // steady elements join the picture, and the last finds Over the same as before, which
        // OverSettled needs.
        for (var frame = 0; frame < UiLook.SettleLooks + 3; frame++)
        {
            button.LocalScale = new Vector3(1f + (0.002f * frame), 1f + (0.002f * frame), 1f);
            look.Take(runtime);
        }

        // The canvas, the title and the badge stay in the picture; the button, its caption and the footer over it are drawn.
        var over = look.Over.ToArray();
        // The title shares the button's middle but is drawn before it, so it can stay in the
        // picture. The footer never changes, yet must be drawn because it lies over the button.
        Assert.Equal([false, false, true, true, true, false], over);
        Assert.True(look.OverSettled);
        Assert.True(look.KeepsAny);
        button.LocalScale = new Vector3(1.05f, 1.05f, 1f);
        look.Take(runtime);
        // The button and caption changed again, but both are already drawn over the picture, so it
        // still holds.
        Assert.True(look.Keeps(over, over.Length));

        // A kept element that changes ends the picture; so does a drawn one grown over a kept one after it.
        menu["Title"].GetComponent<Label>()!.Color = new Color(10, 10, 10);
        look.Take(runtime);
        Assert.False(look.Keeps(over, over.Length));
        // Keeps answers for the latest look only: once the title stands still, the same array
        // passes again, although the picture made before the colour change would show the old
        // title.
        look.Take(runtime);
        Assert.True(look.Keeps(over, over.Length));
        // At scale 1.05 the button now spans 95 to 305 across and 338 to 422 up, which covers the
        // badge. The badge comes later in the order, so it has to be drawn too.
        RectTransform.Of(menu["Button"]).AnchoredPosition = new Vector2(200, 380);
        look.Take(runtime);
        Assert.False(look.Keeps(over, over.Length));
        Assert.True(look.Over[5]);
    }

    [Fact]
    public void An_element_that_stopped_changing_joins_the_picture_once_it_has_settled()
    {
        var (runtime, menu) = Menu();
        var look = new UiLook();
        var image = menu["Button"].GetComponent<Image>()!;
        look.Take(runtime);
        image.Opacity = 0.5f;
        look.Take(runtime);
        Assert.True(look.Over[2]);
        for (var i = 0; i < UiLook.SettleLooks; i++)
        {
            // The element stays drawn for all SettleLooks still looks and joins the picture on the
            // one after them.
            look.Take(runtime);
            Assert.True(look.Over[2]);
        }

        look.Take(runtime);
        Assert.False(look.Over[2]);
        // Over has just changed on this look, so it counts as settled only when the next look
        // gives the same answer.
        Assert.False(look.OverSettled);
        look.Take(runtime);
        Assert.True(look.OverSettled);
        Assert.True(look.KeepsAny);
        Assert.DoesNotContain(true, look.Over.ToArray());
    }

    [Fact]
    public void A_stamped_coin_counts_as_one_element_as_the_drawing_walk_stamps_it()
    {
        var (runtime, menu) = Menu();
        var look = new UiLook();
        look.Take(runtime);
        var withoutCoin = look.Count;

        var coin = Element("Coin", menu["Canvas"].Transform);
        coin.AddComponent<Image>().Sprite = Sprite.Circle;
        Element("Shine", coin.Transform).AddComponent<Image>();
        coin.AddComponent<FixedLook>().Look = "coin";
        look.Take(runtime);
        // The coin and its shine count as one while the fixed look is on: five elements become
        // six, then seven once it is turned off.
        Assert.Equal(withoutCoin + 1, look.Count);

        // With its look turned off the coin is drawn part by part, and both are counted.
        coin.GetComponent<FixedLook>()!.Enabled = false;
        look.Take(runtime);
        Assert.Equal(withoutCoin + 2, look.Count);
    }

    /// <summary>
    /// The order of creation fixes the numbers the tests use: canvas 0, title 1, button 2, caption
    /// 3, footer 4. An element added anywhere but at the end shifts those after it.
    /// </summary>
    private static (EngineRuntime Runtime, Dictionary<string, GameObject> Menu) Menu()
    {
        var runtime = new EngineRuntime { ScreenWidth = 540, ScreenHeight = 960 };
        var canvas = Canvas.Create("Canvas");
        var title = Element("Title", canvas.Transform);
        title.AddComponent<Label>().Text = "Level 18";
        var button = Element("Button", canvas.Transform);
        button.AddComponent<Image>().Sprite = Sprite.Rounded(20f);
        // Shares the button with the Image, so both belong to element 2; the 4 × 4 size gives the
        // painting case a pixel to write.
        button.AddComponent<PixelImage>().Resize(4, 4);
        Element("Caption", button.Transform).AddComponent<Label>().Text = "Play";
        var footer = Element("Footer", canvas.Transform);
        footer.AddComponent<Image>().Color = new Color(60, 30, 20);
        return (runtime, new Dictionary<string, GameObject> { ["Canvas"] = canvas.GameObject, ["Title"] = title, ["Button"] = button, ["Footer"] = footer });
    }

    private static GameObject Element(string name, Transform parent)
    {
        var gameObject = GameObject.CreateChild(name, parent);
        // Elements start stacked at the middle at the same size, so a test that needs them apart
        // must move them itself.
        RectTransform.Of(gameObject).SetAnchor(new Vector2(0.5f), new Vector2(200, 80), Vector2.Zero, new Vector2(0.5f));
        return gameObject;
    }
}
