/*
 * Checks which parts of the screen UiLook reports to ScreenDamage when the interface changes
 * between two looks. Menu builds a title, a button with a shadow and a caption, and a footer; Look
 * runs one round and returns the marked rectangles, which the tests hold against points worked out
 * by ShadowCorner and Middle. A look is compared with the one before it, so a test first looks at
 * the untouched menu, then changes it and looks again with the same two objects. A null region
 * stands for the whole screen, an empty one for no change.
 */
using System.Numerics;
using CookieCarver.Desktop.Rendering;
using CookieCarver.Desktop.Ui;
using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using CookieCarver.Engine.UI;

namespace CookieCarver.Desktop.Tests.Ui;

/// <summary>
/// A frame drawn only where the screen changed must hold every pixel an interface element drew or draws where it
/// changed, its shadow and its text included, and need hold nothing else: an element coming or going before the
/// others must not count them all as changed.
/// </summary>
public sealed class UiDamageTests
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>
    /// Each text is both the switch label and the wording of the failure messages; one without a
    /// case would change nothing and fail for want of a marked region.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "it moves",
        "its colour changes",
        "it is hidden",
        "it fades out",
        "its text changes",
        "a badge is added",
        "it is drawn after the footer",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_element_is_marked_where_it_was_and_is_and_the_footer_is_not(string change)
    {
        var (runtime, button, footer) = Menu();
        var look = new UiLook();
        var damage = new ScreenDamage();
        // The first look has nothing to compare with. The second proves that the menu at rest
        // marks nothing, so marks found later come from the switch.
        Look(look, runtime, damage);
        Assert.True(damage.Whole, "the first look did not count as a whole change");
        Assert.True(Look(look, runtime, damage) is { Count: 0 }, "an interface standing still was marked changed");

        // Worked out before the change because it follows the button's position: (383, 535) at
        // rest, (383, 495) once moved up by 40. The old place must be marked to wipe the shadow,
        // the new one to draw it.
        var was = ShadowCorner(button);
        switch (change)
        {
            case "it moves":
                RectTransform.Of(button).AnchoredPosition += new Vector2(0, 40);
                break;
            case "its colour changes":
                button.GetComponent<Image>()!.Color = new Color(200, 10, 10);
                break;
            case "it is hidden":
                button.SetActive(false);
                break;
            case "it fades out":
                button.GetComponent<Image>()!.Opacity = 0f;
                break;
            case "its text changes":
                button.GetComponentInChildren<Label>()!.Text = "Play again, now";
                break;
            case "a badge is added":
                // The badge covers just the button's 200 × 80 and has no shadow, so (383, 535)
                // lies outside it; the check uses the middle, (270, 480), instead.
                Element("Badge", button.Transform, new Vector2(200, 80), Vector2.Zero).AddComponent<Image>();
                break;
            case "it is drawn after the footer":
                button.Transform.SetSiblingIndex(footer.Transform.SiblingIndex);
                break;
        }

        var now = ShadowCorner(button);
        if (change == "a badge is added")
        {
            // The button is as it was: only the badge over its middle is new.
            was = now = Middle(button);
        }

        var region = Look(look, runtime, damage);
        // A null region fails here too, so marking the whole screen is no acceptable answer to a
        // small change.
        Assert.True(region is { Count: > 0 }, $"nothing was marked after {change}");
        var r = region!.Value;
        Assert.True(Contains(r, was) && Contains(r, now), $"{Describe(r)} misses the button's shadow corner {was} or {now} after {change}");
        // In that case the footer's own place in the drawing order shifts as well, so nothing is
        // claimed about it.
        if (change != "it is drawn after the footer")
        {
            Assert.False(Contains(r, Middle(footer)), $"{Describe(r)} reaches the footer, which did not change, after {change}");
        }
    }

    [Fact]
    public void A_coin_flying_in_before_the_others_marks_only_itself()
    {
        var (runtime, button, footer) = Menu();
        var look = new UiLook();
        var damage = new ScreenDamage();
        Look(look, runtime, damage);
        Look(look, runtime, damage);

        // A new first element: every element after it has another place in the walk than the frame before.
        var canvas = button.Transform.Parent!;
        // Centred on pixel (270, 100) and 40 high, the coin spans rows 80 to 120, clear of the
        // title at 150 to 210.
        var coin = Element("Coin", canvas, new Vector2(40, 40), new Vector2(0, 380));
        coin.Transform.SetSiblingIndex(0);
        coin.AddComponent<Image>().Sprite = Sprite.Circle;
        var region = Look(look, runtime, damage);
        Assert.True(region is { Count: > 0 } r && Contains(r, Middle(coin)) && !Contains(r, Middle(footer)) && !Contains(r, Middle(button)),
            $"{Describe(region)} is not the coin alone");

        // A frame runs between the destroy and the look. The coin's position is still read
        // afterwards, to find the place it left.
        GameObject.Destroy(coin);
        runtime.Frame(1f / 60f);
        region = Look(look, runtime, damage);
        Assert.True(region is { Count: > 0 } gone && Contains(gone, Middle(coin)) && !Contains(gone, Middle(footer)), $"{Describe(region)} is not where the coin was");
    }

    [Fact]
    public void A_forgotten_look_or_another_screen_size_marks_everything()
    {
        var (runtime, _, _) = Menu();
        var look = new UiLook();
        var damage = new ScreenDamage();
        Look(look, runtime, damage);
        Look(look, runtime, damage);
        look.Forget();
        // The look after Forget marks everything but is also the new baseline, so the one after it
        // finds nothing.
        Assert.Null(Look(look, runtime, damage));
        Assert.True(Look(look, runtime, damage) is { Count: 0 });
        runtime.ScreenHeight = 900;
        damage.Begin(Width, 900);
        look.Take(runtime);
        look.Damage(damage);
        Assert.True(damage.Whole);
    }

    private static ArraySegment<PixelRect>? Look(UiLook look, EngineRuntime runtime, ScreenDamage damage)
    {
        // The same damage object serves look after look: Begin opens the round at the current
        // screen size, Take records the interface, Damage marks the differences, and only then is
        // the region read.
        damage.Begin(runtime.ScreenWidth, runtime.ScreenHeight);
        look.Take(runtime);
        look.Damage(damage);
        return damage.Region(1);
    }

    /// <summary>
    /// Near the far corner of the button's shadow (200 × 80 pixels, its shadow 4 right, 6 down and 10 soft), top row
    /// first: the canvas keeps pixels as they are, and elements are placed from the screen's middle.
    /// </summary>
    private static Vector2 ShadowCorner(GameObject element)
    {
        var at = RectTransform.Of(element).AnchoredPosition;
        // The 9 is one less than the shadow's softness of 10, which keeps the point just inside
        // the outer edge. These numbers must follow the button's size and shadow in Menu.
        return new Vector2((Width / 2f) + at.X + 100f + 4f + 9f, (Height / 2f) - at.Y + 40f + 6f + 9f);
    }

    /// <summary>
    /// Holds only for elements placed directly on the canvas, since a child's position counts from
    /// its parent. The footer at (0, -420) gives (270, 900).
    /// </summary>
    private static Vector2 Middle(GameObject element)
    {
        var at = RectTransform.Of(element).AnchoredPosition;
        return new Vector2((Width / 2f) + at.X, (Height / 2f) - at.Y);
    }

    private static bool Contains(ArraySegment<PixelRect> parts, Vector2 point) =>
        parts.Any(r => point.X >= r.Left && point.X <= r.Right && point.Y >= r.Top && point.Y <= r.Bottom);

    private static string Describe(ArraySegment<PixelRect>? region) => region is { } parts ? string.Join(", ", parts) : "the whole screen";

    private static (EngineRuntime Runtime, GameObject Button, GameObject Footer) Menu()
    {
        var runtime = new EngineRuntime { ScreenWidth = Width, ScreenHeight = Height };
        var canvas = Canvas.Create("Canvas");
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        Element("Title", canvas.Transform, new Vector2(300, 60), new Vector2(0, 300)).AddComponent<Label>().Text = "Level 18";
        var button = Element("Button", canvas.Transform, new Vector2(200, 80), Vector2.Zero);
        button.AddComponent<Image>().Sprite = Sprite.Rounded(20f).WithShadow(new Vector2(4, -6), 10f);
        Element("Caption", button.Transform, new Vector2(200, 80), Vector2.Zero).AddComponent<Label>().Text = "Play";
        // The footer spans rows 860 to 940, well below the button's shadow, so a region that holds
        // its middle has marked too much.
        var footer = Element("Footer", canvas.Transform, new Vector2(540, 80), new Vector2(0, -420));
        footer.AddComponent<Image>().Color = new Color(60, 30, 20);
        return (runtime, button, footer);
    }

    private static GameObject Element(string name, Transform parent, Vector2 size, Vector2 at)
    {
        var gameObject = GameObject.CreateChild(name, parent);
        RectTransform.Of(gameObject).SetAnchor(new Vector2(0.5f), size, at, new Vector2(0.5f));
        return gameObject;
    }
}
