/*
 * Feeds StillWorld one frame after another and checks when it reports the world as unchanged and
 * when a kept picture becomes worthwhile. StoodStill compares each call with what earlier calls
 * saw, so the order and number of calls matter, and WorthAPicture is read after the frame it
 * speaks of.
 */
using System.Numerics;
using CookieCarver.Desktop.Rendering;
using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using static CookieCarver.Desktop.Tests.Rendering.WorldPieces;

namespace CookieCarver.Desktop.Tests.Rendering;

/// <summary>
/// The world is shown from its kept picture only while it stands still; every change a player could see must
/// end that, or the screen would show a stale cookie.
/// </summary>
public sealed class StillWorldTests
{
    private static readonly CameraView View = CameraView.Fallback;

    public static TheoryData<string> Changes => new([.. ChangingWorld.Changes, "the window is resized"]);

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_world_stands_still_until_something_that_is_drawn_changes(string change)
    {
        var changing = new ChangingWorld();
        var world = changing.World;
        var still = new StillWorld();
        var (width, height) = (540, 960);

        // The first frame has nothing before it to match, so it never counts as still.
        Assert.False(still.StoodStill(world, changing.View, world.Light, width, height));
        Assert.True(still.StoodStill(world, changing.View, world.Light, width, height));
        Assert.True(still.StoodStill(world, changing.View, world.Light, width, height));

        if (change == "the window is resized")
        {
            width = 600;
        }
        else
        {
            changing.Make(change, 0.01f);
        }

        // View, light and crumbs are read after the change, since the change may have replaced
        // them; crumbs stays null unless the change made some.
        var (view, light, crumbs) = (changing.View, world.Light, changing.Crumbs);
        Assert.False(still.StoodStill(world, view, light, width, height), $"the world stood still after {change}");
        if (crumbs is not null)
        {
            // Flying crumbs keep the world moving until they are gone.
            Assert.False(still.StoodStill(world, view, light, width, height));
            crumbs.GameObject.SetActive(false);
        }

        Assert.True(still.StoodStill(world, view, light, width, height), $"the world did not settle again after {change}");
    }

    [Fact]
    public void A_pause_between_strokes_is_not_worth_a_picture_but_a_world_left_standing_is()
    {
        var world = RenderWorld.Of(new EngineRuntime());
        var piece = Piece(new GameObject("Cookie").Transform, Vector3.Zero);
        var still = new StillWorld();
        var light = LightSettings.Default;
        bool Frame() => still.StoodStill(world, View, light, 540, 960);

        // This frame only sets the state to compare with; still frames are counted from the next.
        Frame();
        // The loop stops one frame short of the limit, so the frame after it is the first that may
        // be worth a picture.
        for (var pause = 1; pause < StillWorld.FramesBeforePicture; pause++)
        {
            Assert.True(Frame());
            Assert.False(still.WorthAPicture, $"worth a picture after {pause} still frames");
        }

        Assert.True(Frame());
        Assert.True(still.WorthAPicture);

        // The next stroke moves a piece: the count starts again from nothing.
        piece.Transform.Position += new Vector3(0, 0, 0.01f);
        Assert.False(Frame());
        Assert.False(still.WorthAPicture);
        Assert.True(Frame());
        // One still frame after a move is not enough: the earlier count must not carry over.
        Assert.False(still.WorthAPicture);
    }
}
