/*
 * Exercises the coin counter, progress bar, toast and sliding panel without a screen controller.
 * The two viewers are plain objects, so the tests call Init and then their update methods by hand,
 * one call per step. The toast and the panel are components and move as the rig steps frames. Coin
 * tests share the DataManager singleton, which StartProfile sets up with a known balance.
 */
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;
using CookieCarver.Game.UI;

namespace CookieCarver.Game.Tests.UI;

public sealed class WidgetTests
{
    /// <summary>
    /// The balance is set after Init and a frame, and callers must do this before a viewer's Init,
    /// which shows the current amount straight away.
    /// </summary>
    private static DataManager StartProfile(UiRig rig, long money)
    {
        var data = DataManager.Instance;
        data.Init("MainProfile", false, null, "EN");
        rig.Host.Step();
        data.SetMoney(money);
        return data;
    }

    [Fact]
    public void The_coin_counter_writes_the_short_form_and_counts_to_each_new_total()
    {
        using var rig = new UiRig();
        var data = StartProfile(rig, 1200);
        var label = new GameObject("Amount").AddComponent<Label>();
        var viewer = new MoneyViewer { moneyText = label };

        viewer.Init();
        Assert.Equal("1.20K", label.Text);

        // The new total is only a target for now: the label keeps its old text until UpdateMoney
        // is called.
        data.AddMoney(12345 - 1200);
        Assert.Equal("1.20K", label.Text);
        var shown = new List<long>();
        for (var i = 0; i < 60; i++)
        {
            viewer.UpdateMoney();
            shown.Add(viewer.ShownMoney);
        }

        Assert.Equal("12.3K", label.Text);
        Assert.Equal(12345, viewer.ShownMoney);
        // Equal to its sorted copy means the shown amount never went down, and more than five
        // distinct values means it counted rather than jumped.
        Assert.Equal(shown.OrderBy(v => v), shown);
        Assert.True(shown.Distinct().Count() > 5);

        // After OnDestroy the viewer no longer follows the balance, so the added million does not
        // reach the label.
        viewer.OnDestroy();
        data.AddMoney(1_000_000);
        viewer.UpdateMoney();
        Assert.Equal("12.3K", label.Text);
    }

    [Fact]
    public void A_fast_counter_jumps_at_once_and_a_counter_without_a_label_still_follows()
    {
        using var rig = new UiRig();
        var data = StartProfile(rig, 10);
        var label = new GameObject("Amount").AddComponent<Label>();
        var fast = new MoneyViewer { moneyText = label, _isFastCounter = true };
        var silent = new MoneyViewer();
        fast.Init();
        silent.Init();

        data.AddMoney(2_000_000);

        // The fast counter wrote the label during AddMoney itself, with no UpdateMoney call.
        Assert.Equal("2.00M", label.Text);
        Assert.False(HasMoreSteps(fast));
        for (var i = 0; i < 80; i++)
        {
            silent.UpdateMoney();
        }

        Assert.Equal(2_000_010, silent.ShownMoney);
    }

    [Fact]
    public void The_progress_bar_glides_towards_the_reported_progress()
    {
        using var rig = new UiRig();
        var levels = new GameObject("Level").AddComponent<LevelController>();
        var bar = new GameObject("Bar").AddComponent<Slider>();
        var viewer = new ProgressViewer { _progressSlider = bar };
        viewer.Init(levels);

        // Only stores the target; the bar moves in UpdateProgress.
        viewer.OnProgressChange(1f);
        Assert.Equal(0f, bar.Value);
        for (var n = 1; n <= 10; n++)
        {
            viewer.UpdateProgress();
            // Each update covers a fifteenth of what remains, so ten updates bring the bar to
            // about 0.498, not to 1.
            Assert.Equal(1f - MathF.Pow(14f / 15f, n), bar.Value, 4);
        }

        // A fast viewer sets the bar inside OnProgressChange, so no UpdateProgress call follows.
        var fast = new ProgressViewer { _progressSlider = bar, _isFastCounter = true };
        fast.Init(levels);
        fast.OnProgressChange(0.5f);
        Assert.Equal(0.5f, bar.Value);
    }

    [Fact]
    public void A_second_toast_replaces_the_first_and_fades_in_from_nothing()
    {
        using var rig = new UiRig();
        var root = new GameObject("Toast");
        var toast = root.AddComponent<CustomToast>();
        toast.canvasGroup = root.AddComponent<CanvasGroup>();
        toast.text = root.AddComponent<Label>();
        rig.Frames(1);
        Assert.Equal(0f, toast.canvasGroup.Opacity);

        toast.Show("first");
        rig.Seconds(0.5f);
        Assert.Equal(1f, toast.canvasGroup.Opacity);
        // Called while the first toast is fully opaque, so the zero opacity below shows that the
        // fade starts over.
        toast.Show("second");

        Assert.Equal("second", toast.text.Text);
        Assert.Equal(0f, toast.canvasGroup.Opacity);
        rig.Seconds(0.6f);
        Assert.Equal(1f, toast.canvasGroup.Opacity);
        // With no further call the toast fades out by itself, within 1.6 seconds of being shown.
        rig.Seconds(1f);
        Assert.Equal(0f, toast.canvasGroup.Opacity);
    }

    [Fact]
    public void A_sliding_panel_reports_its_appear_and_hide_but_not_a_forced_hide()
    {
        using var rig = new UiRig();
        var panel = new GameObject("Panel");
        var appear = panel.AddComponent<AppearObject>();
        var group = panel.AddComponent<CanvasGroup>();
        appear._showLocalPosition = new System.Numerics.Vector2(0f, 100f);
        appear._hideLocalPosition = new System.Numerics.Vector2(0f, -500f);
        var reports = new List<bool>();
        appear.Init(0.5f, reports.Add);

        // With the game clock stopped the panel must still arrive, so its movement cannot depend
        // on scaled time.
        rig.Runtime.Clock.TimeScale = 0f;
        appear.Appear(changeAlpha: true);
        rig.Seconds(0.7f);
        Assert.Equal(new[] { true }, reports);
        Assert.Equal(new System.Numerics.Vector2(0f, 100f), RectTransform.Of(panel).AnchoredPosition);
        Assert.True(group.Interactable);

        appear.Hide();
        // Input is cut off as soon as hiding starts, not when the panel has left.
        Assert.False(group.Interactable);
        rig.Seconds(0.7f);
        Assert.Equal(new[] { true, false }, reports);

        appear.Appear();
        rig.Frames(2);
        // Interrupts an appear two frames in. The wait that follows shows that neither the forced
        // hide nor the abandoned appear adds a report.
        appear.HideForce();
        rig.Seconds(0.7f);
        Assert.Equal(new[] { true, false }, reports);
        Assert.Equal(new System.Numerics.Vector2(0f, -500f), RectTransform.Of(panel).AnchoredPosition);
    }

    /// <summary>
    /// Finds out by taking a step, so calling it advances a viewer that has not finished counting.
    /// </summary>
    private static bool HasMoreSteps(MoneyViewer viewer)
    {
        var before = viewer.ShownMoney;
        viewer.UpdateMoney();
        return viewer.ShownMoney != before;
    }
}
