/*
 * Keeps the parent-child tree of scene objects and turns local values into world ones. Every
 * setter and SetParent end up in MarkDirty, which passes down the subtree, invalidating each
 * matrix, issuing new change stamps and waking registered colliders. Nothing is recomputed there:
 * the next read of LocalToWorld rebuilds the matrix, asking the parents first. Colliders compare
 * ChangeStamp with the stamp they last saw to decide whether to rebuild their shape. A parent's
 * child list and the child's parent reference describe the same link, so SetParent changes them
 * together.
 */
using System.Numerics;

namespace CookieCarver.Engine.Objects;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. Sibling order is drawing order.
/// World values are computed lazily and cached until something above or here moves.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// Shared by all transforms, so no two changes get the same stamp. The first one issued is 1,
    /// which never equals the long.MinValue a collider starts from.
    /// </summary>
    private static long _stampCounter;

    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// When this is false, every ancestor's matrix is up to date too: reading cleans parents first,
    /// and marking dirties all descendants.
    /// </summary>
    private bool _dirty = true;
    /// <summary>
    /// Stays null until the physics world registers a first collider here.
    /// </summary>
    private List<Physics.Collider>? _colliders;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
        ChangeStamp = Interlocked.Increment(ref _stampCounter);
    }

    public GameObject GameObject { get; }

    /// <summary>Grows whenever the world placement of this transform changes; lets caches see a move cheaply.</summary>
    public long ChangeStamp { get; private set; }

    public Transform? Parent => _parent;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? GameObject.RootIndex;

    /// <summary>
    /// Setting an equal value still marks the subtree dirty and wakes its colliders.
    /// </summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix4x4.CreateScale(_localScale)
                            * Matrix4x4.CreateFromQuaternion(_localRotation)
                            * Matrix4x4.CreateTranslation(_localPosition);
                // Row-vector order: local first, then parent. A child at (1, 0, 0) under an
                // unrotated parent at (5, 0, 0) with scale 2 lands at (7, 0, 0).
                _localToWorld = _parent is null ? local : local * _parent.LocalToWorld;
                _dirty = false;
            }

            return _localToWorld;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>
    /// Not cached: each read multiplies up the parent chain, and the right-hand factor, the local
    /// rotation, applies first.
    /// </summary>
    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>The scale of the object in the world, ignoring skew.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>
    /// Applies rotation only, so neither position nor scale affects the result.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Moves this transform under <paramref name="parent"/> (or to the scene root).</summary>
    /// <param name="worldPositionStays">Keep the world placement (true) or the local values (false).</param>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }

        // Starts at the new parent itself, so parenting to oneself is refused too, before anything
        // has changed.
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
            }
        }

        // These depend on the current parent, so they must be read before the link changes.
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        _parent?._children.Remove(this);
        GameObject.DetachFromRoots();
        _parent = parent;
        if (parent is null)
        {
            GameObject.AttachToRoots(GameObject.Scene);
        }
        else
        {
            parent._children.Add(this);
            GameObject.AdoptScene(parent.GameObject.Scene, parent.GameObject.IsTemplate);
        }

        // The parent is an input of the matrix, so this is needed even when the local values stay.
        MarkDirty();
        if (worldPositionStays)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = SafeDivide(worldScale, parentScale);
        }

        GameObject.RefreshActiveInHierarchy();
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            GameObject.SetRootIndex(index);
            return;
        }

        // The index is clamped after removal, so it is the final place: moving A to 2 in [A, B, C]
        // gives [B, C, A].
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The first descendant (depth first) with this name, or none.</summary>
    public Transform? Find(string name)
    {
        // A child's whole subtree is searched before its next sibling; this transform itself is
        // never matched.
        foreach (var child in _children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }

            var deeper = child.Find(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    internal List<Transform> Children => _children;

    /// <summary>Registered colliders on this object: a move wakes them in their physics world.</summary>
    internal void AddCollider(Physics.Collider collider) => (_colliders ??= new List<Physics.Collider>(1)).Add(collider);

    internal void RemoveCollider(Physics.Collider collider) => _colliders?.Remove(collider);

    /// <summary>
    /// Does not stop at transforms already dirty, because a stamp can be read without the matrix
    /// and must still grow with each move.
    /// </summary>
    internal void MarkDirty()
    {
        _dirty = true;
        ChangeStamp = Interlocked.Increment(ref _stampCounter);
        if (_colliders is { Count: > 0 } colliders)
        {
            for (var i = 0; i < colliders.Count; i++)
            {
                colliders[i].ParametersMayHaveChanged();
            }
        }

        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    /// <summary>
    /// An axis with a zero divisor keeps its dividend: (2, 3, 4) by (0, 3, 2) gives (2, 1, 2).
    /// </summary>
    private static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(
        b.X == 0 ? a.X : a.X / b.X,
        b.Y == 0 ? a.Y : a.Y / b.Y,
        b.Z == 0 ? a.Z : a.Z / b.Z);
}
