/*
 * Checks the showcase that displays one tool model at a time, by asking the tool controller for a
 * model and then reading the active flags of the children under the "ToolPreview" stage.
 */
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Tests.Scenarios;

namespace CookieCarver.Game.Tests.Scenarios;

public sealed class ToolPreviewTests
{
    [Fact]
    public void Each_needle_has_a_preview_and_the_showcase_shows_only_the_one_asked_for()
    {
        using var session = new GameSession();
        session.RunUntilPrepared();
        var tools = session.Game.ToolController!;

        tools.ShowModel(TypeToolEnum.Tool3);
        var stage = session.Runtime.FindObject("ToolPreview");
        Assert.NotNull(stage);
        var shown = Enumerable.Range(0, stage.Transform.ChildCount).Select(stage.Transform.GetChild).Where(t => t.GameObject.ActiveSelf).ToList();
        Assert.Equal(9, stage.Transform.ChildCount);
        Assert.Equal("Preview_Tool3", Assert.Single(shown).GameObject.Name);

        tools.ShowModel(TypeToolEnum.Tool9);
        // The fixed range of 9 relies on the child count asserted above. Tool3 must have been
        // switched off, or Single would find two.
        Assert.Equal("Preview_Tool9", Assert.Single(Enumerable.Range(0, 9).Select(stage.Transform.GetChild), t => t.GameObject.ActiveSelf).GameObject.Name);

        tools.HideShowModel();
        Assert.False(stage.ActiveSelf);
        // The children are checked apart from the stage, so a preview left switched on under the
        // hidden stage would still fail.
        Assert.DoesNotContain(Enumerable.Range(0, 9).Select(stage.Transform.GetChild), t => t.GameObject.ActiveSelf);
    }
}
