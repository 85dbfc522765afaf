using System.Numerics;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;

namespace CookieCarver.Desktop.Tests.Rendering;

/// <summary>The small worlds the rendering tests build: box-shaped pieces of a cookie.</summary>
internal static class WorldPieces
{
    /// <summary>A piece under <paramref name="parent"/> at <paramref name="position"/>, drawn with a box of its own.</summary>
    public static MeshRenderer Piece(Transform parent, Vector3 position)
    {
        var piece = GameObject.CreateChild("Piece", parent);
        piece.Transform.LocalPosition = position;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Mesh = BoxMesh();
        return renderer;
    }

    /// <summary>A half-unit box in a cookie's colour.</summary>
    public static Mesh BoxMesh()
    {
        var builder = new MeshBuilder();
        builder.AddBox(Vector3.Zero, new Vector3(0.5f), new Color(200, 150, 90));
        return builder.Build("box");
    }
}
