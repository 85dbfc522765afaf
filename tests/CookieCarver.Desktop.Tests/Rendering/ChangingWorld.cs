using System.Numerics;
using CookieCarver.Desktop.Rendering;
using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using static CookieCarver.Desktop.Tests.Rendering.WorldPieces;

namespace CookieCarver.Desktop.Tests.Rendering;

/// <summary>
/// A cookie of three pieces in a row and the changes a player could see made to it by name, so that every test of
/// what notices a change tries each one.
/// </summary>
internal sealed class ChangingWorld
{
    /// <summary>The changes <see cref="Make"/> knows, each made to the middle piece or around it.</summary>
    public static readonly string[] Changes =
    [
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
    ];

    public ChangingWorld()
    {
        World = RenderWorld.Of(Runtime);
        Cookie = new GameObject("Cookie");
        Left = Piece(Cookie.Transform, new Vector3(-3, 0, 0));
        Middle = Piece(Cookie.Transform, Vector3.Zero);
        Right = Piece(Cookie.Transform, new Vector3(3, 0, 0));
    }

    public EngineRuntime Runtime { get; } = new();

    public RenderWorld World { get; }

    public GameObject Cookie { get; }

    public MeshRenderer Left { get; }

    public MeshRenderer Middle { get; }

    public MeshRenderer Right { get; }

    public CameraView View { get; private set; } = CameraView.Fallback;

    /// <summary>The crumbs flying once "crumbs fly" was made, else none.</summary>
    public ParticleBurst? Crumbs { get; private set; }

    /// <summary>Makes <paramref name="change"/>; a piece that moves goes <paramref name="step"/> towards the camera.</summary>
    public void Make(string change, float step)
    {
        switch (change)
        {
            case "a piece moves":
                Middle.Transform.Position += new Vector3(0, 0, step);
                break;
            case "its parent moves":
                Cookie.Transform.Position += new Vector3(0, 0, step / 2);
                break;
            case "a piece is hidden":
                Middle.GameObject.SetActive(false);
                break;
            case "a piece is tinted":
                Middle.Tint = new Color(255, 255, 255, 128);
                break;
            case "a piece gets another mesh":
                Middle.Mesh = BoxMesh();
                break;
            case "its mesh is changed in place":
                Middle.Mesh!.MarkChanged();
                break;
            case "its gloss changes":
                Middle.Gloss = 0.2f;
                break;
            case "a piece is added":
                Piece(Cookie.Transform, Vector3.Zero);
                break;
            case "a piece is destroyed":
                GameObject.Destroy(Middle.GameObject);
                Runtime.Frame(1f / 60f);
                break;
            case "crumbs fly":
                Crumbs = GameObject.CreateChild("Crumbs", Middle.Transform).AddComponent<ParticleBurst>();
                Crumbs.Emit(8);
                break;
            case "the camera moves":
                View = View with { Position = View.Position + Vector3.UnitY };
                break;
            case "the light turns":
                new GameObject("Light").AddComponent<Lighting>().Direction = Vector3.Normalize(new Vector3(0.2f, -1f, 0f));
                break;
            default:
                throw new ArgumentException($"no such change: {change}", nameof(change));
        }
    }
}
