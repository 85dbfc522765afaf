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

    public static TheoryData<string> Changes => new()
    {
        "a piece moves",
        "its parent moves",
        "a piece is hidden",
        "a piece is tinted",
        "a piece gets another mesh",
        "its mesh is changed in place",
        "its gloss changes",
        "a piece is added",
        "a piece is destroyed",
        "crumbs fly",
        "the camera moves",
        "the light turns",
        "the window is resized",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_world_stands_still_until_something_that_is_drawn_changes(string change)
    {
        var runtime = new EngineRuntime();
        var world = RenderWorld.Of(runtime);
        var cookie = new GameObject("Cookie");
        var pieces = Enumerable.Range(0, 3).Select(i => Piece(cookie.Transform, new Vector3(i, 0, 0))).ToArray();
        var still = new StillWorld();
        var light = LightSettings.Default;
        var (width, height, view) = (540, 960, View);
        ParticleBurst? crumbs = null;

        Assert.False(still.StoodStill(world, view, light, width, height));
        Assert.True(still.StoodStill(world, view, light, width, height));
        Assert.True(still.StoodStill(world, view, light, width, height));

        switch (change)
        {
            case "a piece moves":
                pieces[1].Transform.Position += new Vector3(0, 0, 0.01f);
                break;
            case "its parent moves":
                cookie.Transform.Position += new Vector3(0.01f, 0, 0);
                break;
            case "a piece is hidden":
                pieces[2].GameObject.SetActive(false);
                break;
            case "a piece is tinted":
                pieces[0].Tint = new Color(255, 255, 255, 128);
                break;
            case "a piece gets another mesh":
                pieces[0].Mesh = BoxMesh();
                break;
            case "its mesh is changed in place":
                pieces[0].Mesh!.MarkChanged();
                break;
            case "its gloss changes":
                pieces[1].Gloss = 0.2f;
                break;
            case "a piece is added":
                Piece(cookie.Transform, new Vector3(5, 0, 0));
                break;
            case "a piece is destroyed":
                GameObject.Destroy(pieces[1].GameObject);
                runtime.Frame(1f / 60f);
                break;
            case "crumbs fly":
                crumbs = new GameObject("Crumbs").AddComponent<ParticleBurst>();
                break;
            case "the camera moves":
                view = view with { Position = view.Position + Vector3.UnitY };
                break;
            case "the light turns":
                light = light with { Direction = Vector3.Normalize(new Vector3(0.2f, -1f, 0f)) };
                break;
            case "the window is resized":
                width = 600;
                break;
        }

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

        Frame();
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
        Assert.False(still.WorthAPicture);
    }
}
