/*
 * Stores an object's local position, rotation and scale and derives world values through the chain
 * of parents. A change to a local value runs MarkDirty over the whole subtree, and the world
 * matrix is rebuilt only when next read, pulling in the parent's matrix first. World setters
 * convert into the parent's space and then go through the local ones. SetParent is where the
 * hierarchy changes: it relinks the lists with World.Detach, moves the object to the new parent's
 * scene and restores the world placement if asked. Parent link and child list must always agree.
 */
using System.Numerics;

namespace Quvarel.Platform.Engine;

/// <summary>Position, rotation and scale of an object, and its place in the hierarchy.</summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;
    internal Transform? ParentTransform;
    internal List<Transform> Children = new();

    /// <summary>Bumped whenever this transform or an ancestor moves; caches compare against it.</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => ParentTransform;
        set => SetParent(value, true);
    }

    public int ChildCount => Children.Count;
    public Transform GetChild(int index) => Children[index];
    public Transform Root => ParentTransform == null ? this : ParentTransform.Root;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Repeated multiplication lets a quaternion drift from unit length, which would bring
        // unwanted scaling into the matrix.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Rotation in degrees, applied Z, then X, then Y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // Vectors are rows here, so factors apply from left to right: scale, rotation,
                // translation, then the parent. A local point (1,0,0) under an unrotated parent at
                // (10,0,0) with scale 2 ends at (12,0,0).
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _world = ParentTransform == null ? local : local * ParentTransform.LocalToWorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// Inverted again on each read. A matrix without an inverse, as when one scale axis is 0,
    /// yields identity, so world values then pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => ParentTransform == null ? _localPosition : Vector3.Transform(_localPosition, ParentTransform.LocalToWorldMatrix);
        set => LocalPosition = ParentTransform == null ? value : Vector3.Transform(value, ParentTransform.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        // Concatenate applies its first argument first: own rotation, then the parent's. The
        // setter undoes the parent by appending its inverse.
        get => ParentTransform == null ? _localRotation : Quaternion.Concatenate(_localRotation, ParentTransform.Rotation);
        set => LocalRotation = ParentTransform == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(ParentTransform.Rotation));
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World scale, exact for axis-aligned hierarchies (negative scale included).</summary>
    public Vector3 LossyScale => ParentTransform == null ? _localScale : _localScale * ParentTransform.LossyScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void Translate(Vector3 delta) => Position += delta;
    /// <summary>
    /// The new turn is applied before the existing rotation, so it acts about the object's own
    /// axes.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Concatenate(MathUtil.FromEuler(eulerDegrees), _localRotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves this object under another (or to its scene's top level when null).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, ParentTransform)) return;
        // Walking up from the new parent finds this transform if the move would close a loop,
        // which would make the recursive parent walks endless.
        for (var p = parent; p != null; p = p.ParentTransform)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"cannot parent {Name} under its own child");

        // World values and the active state must be read before Detach clears the parent link.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;

        // Must precede the scene change below, because a top-level object is removed from the
        // Roots of the scene it currently belongs to.
        World.Detach(this);
        ParentTransform = parent;
        if (parent == null) GameObject.OwnerScene.AddRoot(this);
        else
        {
            parent.Children.Add(this);
            GameObject.SetSceneRecursive(parent.GameObject.OwnerScene);
        }

        if (worldPositionStays)
        {
            // The fields are written directly so that the subtree is marked once, below, rather
            // than once per property.
            _localPosition = parent == null ? pos : Vector3.Transform(pos, parent.WorldToLocalMatrix);
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Concatenate(rot, Quaternion.Inverse(parent.Rotation)));
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        OnParentChanged();
        GameObject.RefreshActive(wasActive);
    }

    public int GetSiblingIndex() => Siblings().IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = Siblings();
        // The index counts positions after the removal. In a list of four, three remain, so
        // int.MaxValue is clamped to 3 and the object goes last.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a name or a path of names ("a/b/c").</summary>
    public Transform? Find(string path)
    {
        // Each part is matched among the direct children of the previous match, and the first hit
        // is final: if two children are named "a", only the first is searched for "b". An empty
        // path returns this transform.
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.Children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as a child of itself.
        for (var p = this; p != null; p = p.ParentTransform)
            if (ReferenceEquals(p, other)) return true;
        return false;
    }

    /// <summary>Hook for subclasses (rect layouts) when the hierarchy above changes.</summary>
    protected virtual void OnParentChanged() { }
    protected virtual void OnSiblingOrderChanged() { }

    /// <summary>
    /// The live list, not a copy; edits to it change the sibling order.
    /// </summary>
    internal List<Transform> Siblings() => ParentTransform?.Children ?? GameObject.OwnerScene.Roots;

    internal void ResetHierarchyForClone()
    {
        ParentTransform = null;
        // A new list rather than a cleared one, so another holder of the old list keeps its
        // children.
        Children = new List<Transform>();
        _worldDirty = true;
    }

    protected void MarkDirty()
    {
        _worldDirty = true;
        Version++;
        // Goes on through children that are already dirty, because their Version must rise with
        // each move too.
        var c = Children;
        for (var i = 0; i < c.Count; i++) c[i].MarkDirty();
    }

    /// <summary>
    /// Finds the local scale that gives the wanted world scale: 2 under a parent of 4 becomes 0.5.
    /// A zero parent scale cannot be undone, so the value is kept as it is.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;
}
