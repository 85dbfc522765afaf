/*
 * Prepares the engine for physics tests and offers short ways to place colliders in it. The
 * constructor loads a scene and steps once, so a test begins after the first frame. The builders
 * are static and take no runtime, so a bed has to be created before they are called. A test holds
 * the bed in a using declaration, and its disposal removes the data folder.
 */
using System.Numerics;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Physics;

namespace CookieCarver.Engine.Tests.Physics;

/// <summary>A real runtime on a headless host with an empty scene loaded, plus quick builders for bodies.</summary>
internal sealed class PhysicsTestBed : IDisposable
{
    /// <summary>
    /// The random part gives each bed its own folder, so tests that run side by side do not share
    /// data. Nothing here creates the folder, which is why Dispose first checks that it exists.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "cc-physics-tests-" + Guid.NewGuid().ToString("N"));

    public PhysicsTestBed()
    {
        Runtime = new EngineRuntime(new ApplicationInfo { DataFolder = _dataFolder });
        Host = new HeadlessHost(Runtime);
        Runtime.Scenes.AddScene("physics", _ => { });
        Runtime.Scenes.LoadFirst();
        Host.Step();
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public PhysicsWorld Physics => Runtime.Physics;

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Step();
        }
    }

    /// <summary>
    /// Layer and position are set before the collider is added, so it joins the world in its final
    /// place. The size is set afterwards by the shape builders, so until then the collider has its
    /// default dimensions.
    /// </summary>
    public static T Add<T>(string name, Vector3 position, int layer = 0, bool trigger = false)
        where T : Collider, new()
    {
        var gameObject = new GameObject(name) { Layer = layer };
        gameObject.Transform.Position = position;
        var collider = gameObject.AddComponent<T>();
        collider.IsTrigger = trigger;
        return collider;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var box = Add<BoxCollider>(name, position, layer, trigger);
        box.Size = size;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var sphere = Add<SphereCollider>(name, position, layer, trigger);
        sphere.Radius = radius;
        return sphere;
    }

    /// <summary>
    /// The height includes both round caps: height 3 centred at y = 20 ends at 21.5. Direction 1
    /// stands the capsule along the y axis.
    /// </summary>
    public static CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, int direction, int layer = 0, bool trigger = false)
    {
        var capsule = Add<CapsuleCollider>(name, position, layer, trigger);
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Direction = direction;
        return capsule;
    }

    public void Dispose()
    {
        // Cleaning up is best effort: a file still in use raises an IOException, which must not
        // fail a test that has otherwise passed.
        try
        {
            if (Directory.Exists(_dataFolder))
            {
                Directory.Delete(_dataFolder, recursive: true);
            }
        }
        catch (IOException)
        {
        }
    }
}
