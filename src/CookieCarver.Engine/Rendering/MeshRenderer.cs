using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's place, coloured by the vertex colours times <see cref="Tint"/>.
/// Renderers that share a <see cref="BatchGroup"/> are merged by the window into a few large
/// meshes: give one to the many still pieces of a cookie, none to things that move.
/// </summary>
public sealed class MeshRenderer : Component
{
    [EditorField]
    private Mesh? _mesh;

    [EditorField]
    private Color _tint = Color.White;

    [EditorField]
    private object? _batchGroup;

    [EditorField]
    private float _gloss;

    [EditorField]
    private bool _coversBackdrop;

    internal int WorldIndex { get; set; } = -1;

    public Mesh? Mesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    public Color Tint
    {
        get => _tint;
        set => _tint = value;
    }

    /// <summary>
    /// Any value (a name, the cookie object); renderers with equal groups are batched together.
    /// Their objects are expected to stay where they are, though a move is still drawn correctly.
    /// </summary>
    public object? BatchGroup
    {
        get => _batchGroup;
        set => _batchGroup = value;
    }

    /// <summary>Strength of the specular highlight, 0 (dull biscuit) to 1 (polished metal).</summary>
    public float Gloss
    {
        get => _gloss;
        set => _gloss = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// The mesh is a convex, opaque solid standing in front of the backdrop (a plate, a table top), so the
    /// window need not fill the backdrop where it covers the screen. Only the first such renderer is used.
    /// </summary>
    public bool CoversBackdrop
    {
        get => _coversBackdrop;
        set => _coversBackdrop = value;
    }

    /// <summary>What the window keeps for this renderer (its batch slot); the engine and the game never touch it.</summary>
    public object? HostState { get; set; }

    protected override void OnEnable() => RenderWorld.Of(EngineRuntime.Require).Add(this);

    protected override void OnDisable() => RenderWorld.Of(EngineRuntime.Require).Remove(this);
}
