using System.Numerics;
using BenchmarkDotNet.Attributes;
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Physics;

namespace CookieCarver.Bench;

/// <summary>
/// One whole engine frame over a cookie-sized field of resting pieces while a needle-sized trigger capsule
/// drags across them, its tip sunk into them. Nothing listens to the contacts, so no piece breaks and every
/// frame does the same work: stamp checks for the resting pieces, the needle's grid move, its swept contact
/// query against the pieces it passes and the begin contacts it makes.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private const int PieceLayer = 9;
    private const float CookieRadius = 3f;
    private const float Thickness = 0.25f;

    private EngineRuntime _runtime = null!;
    private HeadlessHost _host = null!;
    private Transform _needle = null!;
    private int _frame;
    private string _dataFolder = "";

    [Params(500, 5000, 20000)]
    public int Pieces { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dataFolder = Path.Combine(Path.GetTempPath(), "cc-bench-" + Guid.NewGuid().ToString("N"));
        _runtime = new EngineRuntime(new ApplicationInfo { DataFolder = _dataFolder });
        _host = new HeadlessHost(_runtime);
        _runtime.Scenes.AddScene("bench", _ => { });
        _runtime.Scenes.LoadFirst();
        _host.Step();

        // A square lattice clipped to the disc, its step chosen so about the wanted count fits.
        var cookie = new GameObject("Cookie");
        var step = MathF.Sqrt(MathF.PI * CookieRadius * CookieRadius / Pieces);
        var cells = (int)MathF.Ceiling(2f * CookieRadius / step);
        var placed = 0;
        for (var row = 0; row < cells && placed < Pieces; row++)
        {
            for (var column = 0; column < cells && placed < Pieces; column++)
            {
                var x = -CookieRadius + ((column + 0.5f) * step);
                var z = -CookieRadius + ((row + 0.5f) * step);
                if ((x * x) + (z * z) > CookieRadius * CookieRadius)
                {
                    continue;
                }

                var piece = GameObject.CreateChild("Piece", cookie.Transform);
                piece.Layer = PieceLayer;
                piece.Transform.LocalPosition = new Vector3(x, 0, z);
                var box = piece.AddComponent<BoxCollider>();
                box.Center = new Vector3(0, Thickness / 2, 0);
                box.Size = new Vector3(step * 0.9f, Thickness, step * 0.9f);
                placed++;
            }
        }

        var needle = new GameObject("Needle") { Layer = 10 };
        var capsule = needle.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = 0.1f;
        capsule.Height = 0.5f;
        capsule.Direction = 1;
        capsule.ContactMask = LayerMask.Of(PieceLayer);
        _needle = needle.Transform;

        for (var i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Shutdown();
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The same frame with the needle resting beside the cookie: what every resting piece costs.</summary>
    [Benchmark]
    public void FrameBeside()
    {
        _needle.Position = new Vector3(CookieRadius + 2f, Thickness + 0.2f, 0f);
        _host.Step();
    }

    [Benchmark]
    public void Frame()
    {
        // Back and forth across the cookie, about a finger's drag per frame.
        var t = (_frame++ % 240) / 240f;
        var x = -CookieRadius + (2f * CookieRadius * (t < 0.5f ? t * 2f : 2f - (t * 2f)));
        _needle.Position = new Vector3(x, Thickness + 0.2f, MathF.Sin(t * MathF.Tau) * 1.5f);
        _host.Step();
    }
}
