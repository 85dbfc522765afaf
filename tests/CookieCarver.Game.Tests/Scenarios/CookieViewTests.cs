using System.Numerics;
using CookieCarver.Engine.Rendering;
using CookieCarver.Game.Content;

namespace CookieCarver.Game.Tests.Scenarios;

public sealed class CookieViewTests
{
    [Fact]
    public void The_game_camera_stands_where_fine_cookies_expect_it_so_their_kept_walls_face_it()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();

        // Fine pieces keep only the walls that can face this point; a camera moved elsewhere would look
        // into cracks with no wall in them.
        var camera = Camera.Main!;
        Assert.True(Vector3.Distance(PieceStyle.ViewedFrom, camera.Transform.Position) < 0.5f, $"the camera is at {camera.Transform.Position}");
    }
}
