using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Ui;

/// <summary>
/// A transform that places a rectangle inside its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of its own rectangle), a size added to the anchored span and a position of the pivot from the anchor point.
/// Rotation and scale come from <see cref="Transform"/> (a scale of −1 mirrors). Units are canvas units.
/// </summary>
/// <remarks>
/// The local position is kept in step with the anchored position. A direct write of <see cref="Transform.LocalPosition"/>
/// (or a re-parent that keeps the world position) is noticed on the next sync and becomes the new anchored position.
/// </remarks>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchored;
    private Vector2 _syncedLocal;

    /// <summary>Bumped when anchors, pivot or size change; graphics compare it to cache their geometry.</summary>
    public int RectVersion { get; private set; }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin == value) return; Sync(); _anchorMin = value; Changed(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax == value) return; Sync(); _anchorMax = value; Changed(); }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot == value) return; Sync(); _pivot = value; Changed(); }
    }

    /// <summary>Size added to the span between the anchors (the whole size when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta == value) return; Sync(); _sizeDelta = value; Changed(); }
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchored; }
        set { Sync(); if (_anchored == value) return; _anchored = value; Sync(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { Sync(); return _anchored - _sizeDelta * _pivot; }
        set
        {
            var max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { Sync(); return _anchored + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            var min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    /// <summary>The rectangle's size in its own units (a root canvas is as large as the screen in canvas units).</summary>
    public Vector2 Size => Parent is RectTransform p ? p.Size * (_anchorMax - _anchorMin) + _sizeDelta : RootSize();

    private Vector2 RootSize()
    {
        var comps = Owner?.Components;
        if (comps != null)
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas { Removed: false } canvas) return canvas.Size;
        return _sizeDelta;
    }

    /// <summary>The rectangle in local space: its minimum corner relative to the pivot, and its size.</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>Creates an object with a rect transform under a parent (or at the scene's top level).</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name, parent, new RectTransform());
        return (RectTransform)go.Transform;
    }

    /// <summary>Anchors and offsets in one go.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, Vector2? pivot = null)
    {
        Sync();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        if (pivot.HasValue) _pivot = pivot.Value;
        _sizeDelta = offsetMax - offsetMin;
        _anchored = offsetMin + _sizeDelta * _pivot;
        Changed();
    }

    /// <summary>Fills the parent, inset by the given offsets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        Set(Vector2.Zero, Vector2.One, new Vector2(left, bottom), new Vector2(-right, -top));

    /// <summary>Sets the size along one axis keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize();
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Places the rectangle at an inset from one edge of its parent with the given size, anchoring it to that edge.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        Sync();
        var axis = edge is RectEdge.Left or RectEdge.Right ? 0 : 1;
        var end = edge is RectEdge.Top or RectEdge.Right;
        var anchor = end ? 1f : 0f;
        if (axis == 0) { _anchorMin.X = anchor; _anchorMax.X = anchor; _sizeDelta.X = size; }
        else { _anchorMin.Y = anchor; _anchorMax.Y = anchor; _sizeDelta.Y = size; }
        var p = axis == 0 ? _pivot.X : _pivot.Y;
        var pos = end ? -inset - size * (1f - p) : inset + size * p;
        if (axis == 0) _anchored.X = pos;
        else _anchored.Y = pos;
        Changed();
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>
    /// Corners in world space (screen pixels from the bottom-left under a screen canvas):
    /// bottom-left, top-left, top-right, bottom-right of the rectangle before rotation and mirroring.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        SyncChain();
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>Brings this rectangle and every rect ancestor up to date with their parents' sizes.</summary>
    public void SyncChain()
    {
        if (Parent is RectTransform p) p.SyncChain();
        Sync();
    }

    /// <summary>Applies the anchor reference of the current parent size to the local position.</summary>
    internal void Sync()
    {
        var reference = AnchorReference(ParentSize(), ParentPivot());
        Apply(reference);
    }

    /// <summary>Sync with the parent's size already known (the canvas pass walks top-down).</summary>
    internal void Sync(Vector2 parentSize, Vector2 parentPivot) => Apply(AnchorReference(parentSize, parentPivot));

    internal Vector2 SizeFor(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    private void Apply(Vector2 reference)
    {
        var lp = LocalPosition;
        var current = new Vector2(lp.X, lp.Y);
        if (current != _syncedLocal) _anchored = current - reference;
        var want = reference + _anchored;
        if (want != current) LocalPosition = new Vector3(want.X, want.Y, lp.Z);
        _syncedLocal = want;
    }

    private Vector2 AnchorReference(Vector2 parentSize, Vector2 parentPivot)
    {
        // Parent rect minimum (relative to its pivot) plus the anchor point interpolated by our pivot.
        var min = -parentPivot * parentSize;
        return min + parentSize * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
    }

    private Vector2 ParentSize() => Parent is RectTransform p ? p.Size : Vector2.Zero;
    private Vector2 ParentPivot() => Parent is RectTransform p ? p._pivot : Vector2.Zero;

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        _sizeDelta = max - min;
        _anchored = min + _sizeDelta * _pivot;
        Changed();
    }

    private void Changed()
    {
        RectVersion++;
        Sync();
        MarkDirty();
    }

    protected override void OnParentChanged()
    {
        RectVersion++;
        Sync();
    }
}
