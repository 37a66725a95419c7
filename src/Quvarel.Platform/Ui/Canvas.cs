using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Ui;

/// <summary>
/// The root of a screen-space interface. A root canvas is scaled so that its reference width (800 units) spans the
/// screen; its world space is screen pixels from the bottom-left, like touches. It lays out, draws (children after
/// parents, siblings in order) and answers raycasts top-most first. A canvas inside another is part of it unless it
/// overrides sorting, in which case it is drawn as a layer of its own, above the layer it lives in and, among layers
/// of one sorting order, above those shown before it (<see cref="Raise"/> makes a popup or a list such a layer).
/// </summary>
public sealed class Canvas : UiBehaviour, IHostedScreenDrawable
{
    public const float DefaultReferenceWidth = 800f;
    public const float DefaultReferencePixelsPerUnit = 100f;

    private readonly List<CanvasNode> _nodes = new(64);
    private readonly List<int> _layoutNodes = new(8);
    private readonly List<int> _maskEnds = new(8);
    private int _sortingOrder;
    private bool _overrideSorting;
    private int _builtFrame = -1;
    private int _builtScreenW, _builtScreenH;

    /// <summary>The size the interface was designed for; with <see cref="MatchWidthOrHeight"/> 0 only the width counts.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(DefaultReferenceWidth, 600f);

    /// <summary>0 scales by width, 1 by height, in between blends them (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Sprite pixels per canvas unit at pixels-per-unit 100.</summary>
    public float ReferencePixelsPerUnit { get; set; } = DefaultReferencePixelsPerUnit;

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            RenderPipeline.MarkOrderChanged();
        }
    }

    /// <summary>A nested canvas that overrides sorting draws as its own layer at <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set { _overrideSorting = value; RenderPipeline.MarkOrderChanged(); }
    }

    /// <summary>When set, the canvas draws into this target, sized to it, instead of the screen; it takes no pointer input.</summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>Screen pixels per canvas unit (from the screen for a root canvas, else its parent's).</summary>
    public float ScaleFactor => Parent() is { } p ? p.ScaleFactor : ComputeScale(TargetSize());

    /// <summary>The canvas size in canvas units (800 wide by default).</summary>
    public Vector2 Size => Parent() == null ? TargetSize() / ComputeScale(TargetSize()) : RectOrNull?.Size ?? Vector2.Zero;

    private Vector2 TargetSize() => TargetTexture != null ? new Vector2(TargetTexture.Width, TargetTexture.Height) : new Vector2(Screen.Width, Screen.Height);

    private float ComputeScale(Vector2 target)
    {
        var refRes = ReferenceResolution;
        var sx = refRes.X > 0 ? target.X / refRes.X : 1f;
        var sy = refRes.Y > 0 ? target.Y / refRes.Y : 1f;
        var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var scale = m <= 0f ? sx : m >= 1f ? sy : MathF.Pow(2f, MathF.Log2(sx) * (1 - m) + MathF.Log2(sy) * m);
        return scale > 0 && float.IsFinite(scale) ? scale : 1f;
    }

    /// <summary>
    /// Makes an object (a popup, a drop-down list, a panel opened over a screen) a layer of its own: whenever it is
    /// shown it draws over everything of its screen and every layer shown before it, and takes the taps there first.
    /// </summary>
    public static Canvas Raise(GameObject go, int sortingOrder = 0)
    {
        var canvas = go.GetComponent<Canvas>() ?? go.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    IScreenDrawable? IHostedScreenDrawable.Host => IsRootCanvas ? null : ParentLayer();

    /// <summary>The layer a nested canvas draws with (or above, when it is a layer itself).</summary>
    private Canvas? ParentLayer()
    {
        for (var c = Parent(); c != null; c = c.Parent())
            if (c.IsLayer) return c;
        return null;
    }

    /// <summary>True when no canvas above it, or when it overrides sorting.</summary>
    public bool IsRootCanvas => Parent() == null;
    internal bool IsLayer => IsRootCanvas || _overrideSorting;

    public bool IsVisible => IsActiveAndEnabled && IsLayer;

    internal IReadOnlyList<CanvasNode> Nodes => _nodes;

    protected internal override void Awake()
    {
        if (RectOrNull == null) Debug.LogError($"{this}: a canvas needs an object made with a RectTransform");
    }

    protected internal override void OnEnable()
    {
        if (RectOrNull is { } rect && Parent() == null) FitToScreen(rect);
        UiSystem.Add(this);
        RenderPipeline.Register(this);
    }

    protected internal override void OnDisable()
    {
        UiSystem.Remove(this);
        RenderPipeline.Unregister(this);
    }

    /// <summary>Lays out every canvas now (after changing sizes in code, before reading them back).</summary>
    public static void ForceUpdateCanvases() => UiSystem.UpdateAll(force: true);

    /// <summary>Converts a screen point (pixels from the bottom-left) into canvas units from the canvas's bottom-left.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => ScaleFactor > 0 ? screen / ScaleFactor : screen;

    private Canvas? Parent()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var list = t.GameObject.Components;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is Canvas { IsActiveAndEnabled: true } c) return c;
        }
        return null;
    }

    // ---- the frame pass ----

    /// <summary>Brings sizes, layout and screen geometry up to date; once per frame unless forced.</summary>
    internal void UpdateCanvas(bool force)
    {
        var rect = RectOrNull;
        if (rect == null) return;
        if (!force && _builtFrame == Time.FrameCount && _builtScreenW == Screen.Width && _builtScreenH == Screen.Height) return;
        _builtFrame = Time.FrameCount;
        _builtScreenW = Screen.Width;
        _builtScreenH = Screen.Height;

        if (Parent() == null) FitToScreen(rect);
        BuildNodes(rect);
        if (_layoutNodes.Count > 0) RunLayout();
        ComputeGeometry();
    }

    private void FitToScreen(RectTransform rect)
    {
        var target = TargetSize();
        var (w, h) = (target.X, target.Y);
        var scale = ComputeScale(target);

        if (rect.Pivot != new Vector2(0.5f)) rect.Pivot = new Vector2(0.5f);
        if (rect.AnchorMin != Vector2.Zero) rect.AnchorMin = Vector2.Zero;
        if (rect.AnchorMax != Vector2.Zero) rect.AnchorMax = Vector2.Zero;
        var size = new Vector2(w / scale, h / scale);
        if (rect.SizeDelta != size) rect.SizeDelta = size;
        var s = new Vector3(scale, scale, 1f);
        if (rect.LocalScale != s) rect.LocalScale = s;
        if (rect.LocalRotation != Quaternion.Identity) rect.LocalRotation = Quaternion.Identity;
        var centre = new Vector3(w / 2f, h / 2f, 0f);
        if (rect.LocalPosition != centre) rect.AnchoredPosition = new Vector2(centre.X, centre.Y);
    }

    private void BuildNodes(RectTransform root)
    {
        _nodes.Clear();
        _layoutNodes.Clear();
        AddNode(root, -1);
    }

    private void AddNode(RectTransform rect, int parent)
    {
        var index = _nodes.Count;
        var node = new CanvasNode { Rect = rect, Parent = parent };
        var comps = rect.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Removed) continue;
            switch (c)
            {
                case Graphic g when node.Graphic == null && g.Enabled:
                    node.Graphic = g;
                    break;
                case Mask m when m.Enabled:
                    node.Mask = m;
                    break;
                case CanvasGroup g when g.Enabled:
                    node.HasGroup = true;
                    break;
                case LayoutGroup { Enabled: true } or ContentSizeFitter { Enabled: true }:
                    node.HasLayout = true;
                    break;
            }
        }
        _nodes.Add(node);
        if (node.HasLayout) _layoutNodes.Add(index);

        var children = rect.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !child.GameObject.ActiveInHierarchy) continue;
            if (IsOwnLayer(child)) continue;
            AddNode(child, index);
        }
        var n = _nodes[index];
        n.End = _nodes.Count;
        _nodes[index] = n;
    }

    private static bool IsOwnLayer(RectTransform t)
    {
        var comps = t.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas { Enabled: true, OverrideSorting: true }) return true;
        return false;
    }

    private void RunLayout()
    {
        for (var k = _layoutNodes.Count - 1; k >= 0; k--) LayoutInput(_nodes[_layoutNodes[k]].Rect, 0);
        for (var k = 0; k < _layoutNodes.Count; k++) LayoutSet(_nodes[_layoutNodes[k]].Rect, 0);
        for (var k = _layoutNodes.Count - 1; k >= 0; k--) LayoutInput(_nodes[_layoutNodes[k]].Rect, 1);
        for (var k = 0; k < _layoutNodes.Count; k++) LayoutSet(_nodes[_layoutNodes[k]].Rect, 1);
    }

    private static void LayoutInput(RectTransform rect, int axis)
    {
        var comps = rect.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup { Enabled: true, Removed: false } g)
            {
                if (axis == 0) g.CalculateLayoutInputHorizontal();
                else g.CalculateLayoutInputVertical();
            }
    }

    private static void LayoutSet(RectTransform rect, int axis)
    {
        var comps = rect.GameObject.Components;
        // The object sizes itself before it places its children.
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter { Enabled: true, Removed: false } f)
            {
                if (axis == 0) f.SetLayoutHorizontal();
                else f.SetLayoutVertical();
            }
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup { Enabled: true, Removed: false } g)
            {
                if (axis == 0) g.SetLayoutHorizontal();
                else g.SetLayoutVertical();
            }
    }

    private void ComputeGeometry()
    {
        var count = _nodes.Count;
        Span<Vector3> corners = stackalloc Vector3[4];
        var dt = Time.UnscaledDeltaTime;
        for (var i = 0; i < count; i++)
        {
            var n = _nodes[i];
            var rect = n.Rect;
            float alpha;
            bool blocks, interactable;
            bool clipped;
            Rect clip;
            if (n.Parent >= 0)
            {
                var p = _nodes[n.Parent];
                rect.Sync(p.Size, p.Rect.Pivot);
                n.Size = rect.SizeFor(p.Size);
                alpha = p.Alpha;
                blocks = p.BlocksRaycasts;
                interactable = p.Interactable;
                clipped = p.Clipped;
                clip = p.Clip;
                if (p.Mask != null)
                {
                    var b = p.Bounds;
                    clip = clipped ? clip.Intersect(b) : b;
                    clipped = true;
                }
            }
            else
            {
                rect.SyncChain();
                n.Size = rect.Size;
                // A nested canvas drawn as its own layer starts from the groups above it.
                alpha = n.Rect.Parent == null ? 1f : CanvasGroup.EffectiveAlpha(n.Rect.Parent);
                blocks = true;
                interactable = n.Rect.Parent == null || CanvasGroup.AllowsInteraction(n.Rect.Parent);
                clipped = false;
                clip = default;
            }

            if (n.HasGroup)
            {
                var comps = rect.GameObject.Components;
                for (var c = 0; c < comps.Count; c++)
                {
                    if (comps[c] is not CanvasGroup { Enabled: true, Removed: false } g) continue;
                    if (g.IgnoreParentGroups)
                    {
                        alpha = 1f;
                        blocks = true;
                        interactable = true;
                    }
                    alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                    interactable &= g.Interactable;
                }
            }
            n.Alpha = alpha;
            n.BlocksRaycasts = blocks;
            n.Interactable = interactable;
            n.Clipped = clipped;
            n.Clip = clip;

            var s = n.Size;
            var pv = rect.Pivot;
            var x0 = -pv.X * s.X;
            var y0 = -pv.Y * s.Y;
            corners[0] = new Vector3(x0, y0, 0);
            corners[1] = new Vector3(x0, y0 + s.Y, 0);
            corners[2] = new Vector3(x0 + s.X, y0 + s.Y, 0);
            corners[3] = new Vector3(x0 + s.X, y0, 0);
            var m = rect.LocalToWorldMatrix;
            n.C0 = Flat(Vector3.Transform(corners[0], m));
            n.C1 = Flat(Vector3.Transform(corners[1], m));
            n.C2 = Flat(Vector3.Transform(corners[2], m));
            n.C3 = Flat(Vector3.Transform(corners[3], m));
            _nodes[i] = n;
            n.Graphic?.AdvanceTint(dt);
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // ---- raycast ----

    /// <summary>Adds the graphics under a screen point, top-most first.</summary>
    internal void Raycast(Vector2 screen, List<RaycastResult> into)
    {
        if (TargetTexture != null) return;
        for (var i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            var g = n.Graphic;
            if (g == null || !g.RaycastTarget || !n.BlocksRaycasts || !g.IsActiveAndEnabled) continue;
            if (n.Clipped && !n.Clip.Contains(screen)) continue;
            if (!n.QuadContains(screen)) continue;
            if (!g.IsRaycastLocationValid(LocalPoint(n, screen))) continue;
            into.Add(new RaycastResult(g.GameObject, g, this, screen, _nodes.Count - i, SortingOrder));
        }
    }

    /// <summary>The first graphic under a point; null when none.</summary>
    internal bool RaycastFirst(Vector2 screen, out RaycastResult result)
    {
        result = default;
        if (TargetTexture != null) return false;
        for (var i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            var g = n.Graphic;
            if (g == null || !g.RaycastTarget || !n.BlocksRaycasts || !g.IsActiveAndEnabled) continue;
            if (n.Clipped && !n.Clip.Contains(screen)) continue;
            if (!n.QuadContains(screen)) continue;
            if (!g.IsRaycastLocationValid(LocalPoint(n, screen))) continue;
            result = new RaycastResult(g.GameObject, g, this, screen, _nodes.Count - i, SortingOrder);
            return true;
        }
        return false;
    }

    private static Vector2 LocalPoint(in CanvasNode n, Vector2 screen)
    {
        // Solve screen = C0 + u (C3 - C0) + v (C1 - C0) for the fractions, then into local units.
        var e1 = n.C3 - n.C0;
        var e2 = n.C1 - n.C0;
        var d = screen - n.C0;
        var det = e1.X * e2.Y - e1.Y * e2.X;
        if (MathF.Abs(det) < 1e-12f) return Vector2.Zero;
        var u = (d.X * e2.Y - d.Y * e2.X) / det;
        var v = (e1.X * d.Y - e1.Y * d.X) / det;
        var pv = n.Rect.Pivot;
        return new Vector2((u - pv.X) * n.Size.X, (v - pv.Y) * n.Size.Y);
    }

    // ---- drawing ----

    public void DrawScreen(IRenderer renderer)
    {
        if (RectOrNull == null) return;
        ScreenCapture.Renderer = renderer;
        try { UpdateCanvas(force: false); }
        catch (Exception e) { Debug.LogException(e, this); }
        var target = TargetTexture;
        if (target != null)
        {
            renderer.BeginRenderTarget(target);
            renderer.Clear(Color.Clear);
        }
        var h = target?.Height ?? renderer.ScreenHeight;
        DrawNodes(renderer, h);
        if (target != null) renderer.EndRenderTarget();
    }

    private void DrawNodes(IRenderer renderer, float screenHeight)
    {
        _maskEnds.Clear();
        var count = _nodes.Count;
        for (var i = 0; i < count; i++)
        {
            while (_maskEnds.Count > 0 && _maskEnds[^1] <= i)
            {
                renderer.PopClip();
                _maskEnds.RemoveAt(_maskEnds.Count - 1);
            }
            var n = _nodes[i];
            if (n.Alpha <= 0f)
            {
                // A fully transparent group hides its whole branch.
                i = n.End - 1;
                continue;
            }
            var g = n.Graphic;
            if (g != null && g.IsActiveAndEnabled && (n.Mask == null || n.Mask.ShowMaskGraphic))
            {
                var b = n.Bounds;
                if (!n.Clipped || n.Clip.Overlaps(b) || b.Width == 0 || b.Height == 0)
                {
                    var ctx = new UiDrawContext(renderer, Flip(n.C0, screenHeight), Flip(n.C1, screenHeight),
                        Flip(n.C2, screenHeight), Flip(n.C3, screenHeight), n.Size, n.Alpha, ReferencePixelsPerUnit);
                    try { g.Draw(ctx); }
                    catch (Exception e) { Debug.LogException(e, g); }
                }
            }
            if (n.Mask != null && n.End > i + 1)
            {
                var b = n.Bounds;
                var clip = n.Clipped ? n.Clip.Intersect(b) : b;
                renderer.PushClip(new Rect(clip.X, screenHeight - clip.YMax, clip.Width, clip.Height));
                _maskEnds.Add(n.End);
            }
        }
        while (_maskEnds.Count > 0)
        {
            renderer.PopClip();
            _maskEnds.RemoveAt(_maskEnds.Count - 1);
        }
    }

    private static Vector2 Flip(Vector2 p, float h) => new(p.X, h - p.Y);
}
