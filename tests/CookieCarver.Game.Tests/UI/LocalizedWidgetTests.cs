/*
 * Checks the widgets that fill labels with localized text, mostly against a small in-memory table.
 * The Widget helper puts a label and a KelLocalizeMe on one object and hands it a code and
 * substitutes, and the text appears only when the rig runs a frame. The other tests call
 * Substitute.Apply directly or drive GUILocalizationTool with the game's own table. Registered
 * special results are static state, so a test that adds one has to take it out again.
 */
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Localization;

namespace CookieCarver.Game.Tests.UI;

public sealed class LocalizedWidgetTests
{
    private const string Table = """
        <Localization>
          <greeting EN="Hello" RU="Привет" />
          <cookie EN="cookie" RU="печенье" />
          <shape EN="star" RU="звезда" />
        </Localization>
        """;

    private static (KelLocalizeMe Widget, Label Label) Widget(string code, params KelLocalizeMe.Substitute[] substitutes)
    {
        var gameObject = new GameObject("Text");
        var label = gameObject.AddComponent<Label>();
        var widget = gameObject.AddComponent<KelLocalizeMe>();
        widget.textSource = KelTextSource.FromXml(Table);
        widget.code = code;
        widget.substitutes.AddRange(substitutes);
        return (widget, label);
    }

    /// <summary>
    /// Substitutes run in list order, each on the text the previous one left. In the last row "#a#
    /// #b#" becomes "star #b#", and the second substitute then matches "star" and gives "cookie
    /// #b#". A result is looked up as one whole key, so "cookie #b#" in the fourth row is a missing
    /// key and yields an empty text. A placeholder of spaces replaces nothing.
    /// </summary>
    public static TheoryData<string, KelLocalizeMe.Substitute[], string> Texts => new()
    {
        { "greeting", Array.Empty<KelLocalizeMe.Substitute>(), "Hello" },
        { "A #x# and a #x#", new[] { new KelLocalizeMe.Substitute("#x#", "cookie") }, "A cookie and a cookie" },
        { "greeting #x#", new[] { new KelLocalizeMe.Substitute("  ", "cookie") }, "greeting #x#" },
        { "#a#", new[] { new KelLocalizeMe.Substitute("#a#", "cookie #b#"), new KelLocalizeMe.Substitute("#b#", "shape") }, "" },
        { "#a# #b#", new[] { new KelLocalizeMe.Substitute("#a#", "shape"), new KelLocalizeMe.Substitute("star", "cookie") }, "cookie #b#" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_text_is_written_when_the_object_starts(string code, KelLocalizeMe.Substitute[] substitutes, string expected)
    {
        using var rig = new UiRig();
        var (_, label) = Widget(code, substitutes);
        // The label is still empty here because the widget writes on its first frame, not when its
        // fields are set.
        Assert.Equal("", label.Text);

        rig.Frames(1);

        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void A_blank_placeholder_looks_nothing_up_and_a_missing_key_shows_nothing()
    {
        using var rig = new UiRig();
        var (_, blank) = Widget("keep", new KelLocalizeMe.Substitute("", "no_such_key"));
        var (_, missing) = Widget("no_such_key");
        rig.Frames(1);

        Assert.Equal("keep", blank.Text);
        Assert.Equal("", missing.Text);
        // Both widgets name the missing key, yet it is logged once: the blank placeholder is
        // skipped before its key is looked up.
        Assert.Equal(1, rig.Log.Count("no_such_key"));
    }

    [Fact]
    public void With_both_kinds_of_label_only_the_rich_text_one_is_written()
    {
        using var rig = new UiRig();
        var gameObject = new GameObject("Text");
        // The plain label is added first, so a widget that took the first label it met would write
        // to the wrong one.
        var plain = gameObject.AddComponent<Label>();
        plain.RichText = false;
        var rich = gameObject.AddComponent<Label>();
        var widget = gameObject.AddComponent<KelLocalizeMe>();
        widget.textSource = KelTextSource.FromXml(Table);
        widget.code = "greeting";
        rig.Frames(1);

        Assert.Equal("Hello", rich.Text);
        Assert.Equal("", plain.Text);
    }

    [Fact]
    public void A_registered_special_result_is_computed_at_each_use_and_can_be_removed()
    {
        using var rig = new UiRig();
        var count = 0;
        KelLocalizeMe.Substitute.RegisterSpecial("test_counter", () => (++count).ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            var substitute = new KelLocalizeMe.Substitute("#n#", "test_counter");
            // One Apply computes the result once and uses it for both placeholders, hence "1 and
            // 1"; the next Apply computes it again and gives 2. No text source is needed while the
            // special result is registered.
            Assert.Equal("1 and 1", substitute.Apply(null, "#n# and #n#"));
            Assert.Equal("2", substitute.Apply(null, "#n#"));

            // Registering null removes the entry, so the key is now looked up in the table, which
            // lacks it.
            KelLocalizeMe.Substitute.RegisterSpecial("test_counter", null);
            Assert.Equal("", substitute.Apply(KelTextSource.FromXml(Table), "#n#"));
        }
        finally
        {
            // The registry outlives the test, so the entry is removed even when an assertion above
            // fails.
            KelLocalizeMe.Substitute.RegisterSpecial("test_counter", null);
        }
    }

    [Fact]
    public void The_localization_tool_writes_its_whole_list_from_the_game_table_at_start()
    {
        using var rig = new UiRig();
        var gameObject = new GameObject("Tool");
        var play = new GameObject("Play").AddComponent<Label>();
        var yes = new GameObject("Yes").AddComponent<Label>();
        var tool = gameObject.AddComponent<GUILocalizationTool>();
        tool.localizedTexts = new[] { new LocalizedText { key = TextKeys.BUTTON_PLAY, text = play } };
        tool.localizedTextMPs = new[] { new LocalizedTextMP { key = TextKeys.BUTTON_YES, text = yes } };

        rig.Frames(1);

        Assert.Equal(KelLocalizationManager.Instance.GetLocalText(TextKeys.BUTTON_PLAY), play.Text);
        Assert.Equal(KelLocalizationManager.Instance.GetLocalText(TextKeys.BUTTON_YES), yes.Text);
        // Without this check the comparisons above would also pass if both lookups came back
        // empty.
        Assert.NotEqual("", play.Text);
    }
}
