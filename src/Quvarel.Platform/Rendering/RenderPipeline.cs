using System.Numerics;

namespace Quvarel.Platform.Rendering;

/// <summary>
/// Draws one frame: each camera's 3D pass (opaque renderers, then transparent ones by sorting order and back to
/// front), then the screen-space layers by sorting order.
/// </summary>
public static class RenderPipeline
{
    internal static readonly List<Camera> Cameras = new();
    internal static readonly List<Renderer3D> Renderers = new();
    private static readonly List<IScreenDrawable> ScreenLayers = new();
    private static readonly List<IScreenDrawable> Sorted = new();
    private static readonly List<Camera> CameraOrder = new();
    private static SortEntry[] _transparent = new SortEntry[64];
    private static bool _sortDirty;

    /// <summary>Colour behind everything when no camera clears the screen.</summary>
    public static Color DefaultBackground { get; set; } = new(0.05f, 0.05f, 0.1f);

    /// <summary>The camera whose 3D pass is being drawn (null outside the 3D pass).</summary>
    public static Camera? CurrentCamera { get; private set; }
    /// <summary>The view of the 3D pass being drawn (billboards face it).</summary>
    public static CameraView CurrentView { get; private set; }

    public static void Register(IScreenDrawable layer)
    {
        if (!ScreenLayers.Contains(layer)) ScreenLayers.Add(layer);
        _sortDirty = true;
    }

    public static void Unregister(IScreenDrawable layer)
    {
        ScreenLayers.Remove(layer);
        _sortDirty = true;
    }

    /// <summary>Call when a layer's sorting order changed.</summary>
    public static void MarkOrderChanged() => _sortDirty = true;

    public static void RenderFrame(IRenderer renderer)
    {
        CameraOrder.Clear();
        foreach (var c in Cameras)
            if (c.IsActiveAndEnabled) CameraOrder.Add(c);
        CameraOrder.Sort(CameraDepthOrder.Instance);

        renderer.Clear(CameraOrder.Count > 0 && CameraOrder[0].ClearBackground ? CameraOrder[0].BackgroundColor : DefaultBackground);
        foreach (var cam in CameraOrder)
        {
            var view = cam.View;
            CurrentCamera = cam;
            CurrentView = view;
            renderer.Begin3D(view);
            var transparent = 0;
            for (var i = 0; i < Renderers.Count; i++)
            {
                var r = Renderers[i];
                if (!r.IsActiveAndEnabled || !r.Visible) continue;
                if (!r.IsTransparent) { r.Draw3D(renderer); continue; }
                if (transparent == _transparent.Length) Array.Resize(ref _transparent, transparent * 2);
                _transparent[transparent++] = new SortEntry(r, r.SortingOrder, Vector3.DistanceSquared(r.SortPosition, view.Position), i);
            }
            SortEntries(_transparent, 0, transparent - 1);
            for (var i = 0; i < transparent; i++)
            {
                _transparent[i].Renderer.Draw3D(renderer);
                _transparent[i] = default;
            }
            renderer.End3D();
        }
        CurrentCamera = null;

        var sorted = ScreenOrder();
        for (var i = 0; i < sorted.Count; i++)
            if (sorted[i].IsVisible)
            {
                sorted[i].DrawScreen(renderer);
                renderer.SetBlendMode(BlendMode.Alpha);
            }
    }

    /// <summary>
    /// The screen layers bottom first: by sorting order, then by when they were shown, the newest above. A layer hosted
    /// in another (a popup's own layer inside its screen's canvas) is never below its host. Drawing goes up this list
    /// and taps go down it, so what is seen on top is what takes the tap.
    /// </summary>
    internal static IReadOnlyList<IScreenDrawable> ScreenOrder()
    {
        if (!_sortDirty) return Sorted;
        var n = ScreenLayers.Count;
        if (_keys.Length < n) _keys = new LayerKey[Math.Max(n, _keys.Length * 2)];
        for (var i = 0; i < n; i++) _keys[i] = default;
        for (var i = 0; i < n; i++) KeyOf(i, 0);
        // Stable insertion sort: nothing is allocated, and equal keys keep registration order.
        Sorted.Clear();
        for (var i = 0; i < n; i++)
        {
            var at = Sorted.Count;
            while (at > 0 && Below(i, _sortedIndex[at - 1])) at--;
            Sorted.Insert(at, ScreenLayers[i]);
            if (_sortedIndex.Length <= Sorted.Count) Array.Resize(ref _sortedIndex, _sortedIndex.Length * 2);
            Array.Copy(_sortedIndex, at, _sortedIndex, at + 1, Sorted.Count - 1 - at);
            _sortedIndex[at] = i;
        }
        _sortDirty = false;
        return Sorted;
    }

    private static bool Below(int a, int b)
    {
        var ka = _keys[a];
        var kb = _keys[b];
        if (ka.Order != kb.Order) return ka.Order < kb.Order;
        return ka.Sequence < kb.Sequence;
    }

    private static LayerKey KeyOf(int index, int depth)
    {
        ref var key = ref _keys[index];
        if (key.Done) return key;
        var layer = ScreenLayers[index];
        var order = layer.SortingOrder;
        double sequence = index;
        // Hosts nest a few levels at most; the depth guard only stops a cycle.
        if (depth < 16 && layer is IHostedScreenDrawable { Host: { } host })
        {
            var h = ScreenLayers.IndexOf(host);
            if (h >= 0)
            {
                var hk = KeyOf(h, depth + 1);
                if (hk.Order > order) order = hk.Order;
                if (hk.Order >= order && hk.Sequence >= sequence) sequence = hk.Sequence + 0.5 * (1.0 + index / (double)(ScreenLayers.Count + 1));
            }
        }
        key = new LayerKey(order, sequence, true);
        return key;
    }

    private readonly record struct LayerKey(int Order, double Sequence, bool Done);
    private static LayerKey[] _keys = new LayerKey[16];
    private static int[] _sortedIndex = new int[16];

    internal static void Reset()
    {
        Cameras.Clear();
        Renderers.Clear();
        ScreenLayers.Clear();
        Sorted.Clear();
        _sortDirty = false;
        CurrentCamera = null;
        RenderSettings.Reset();
    }

    // Array.Sort with a comparer makes a delegate per call; this sort allocates nothing.
    private static void SortEntries(SortEntry[] a, int lo, int hi)
    {
        while (hi - lo > 16)
        {
            var pivot = a[(lo + hi) >> 1];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (SortEntryOrder.Instance.Compare(a[i], pivot) < 0) i++;
                while (SortEntryOrder.Instance.Compare(a[j], pivot) > 0) j--;
                if (i <= j) { (a[i], a[j]) = (a[j], a[i]); i++; j--; }
            }
            // Recurse into the smaller side, loop on the larger: bounded stack depth.
            if (j - lo < hi - i) { SortEntries(a, lo, j); lo = i; }
            else { SortEntries(a, i, hi); hi = j; }
        }
        for (var k = lo + 1; k <= hi; k++)
        {
            var x = a[k];
            var m = k - 1;
            while (m >= lo && SortEntryOrder.Instance.Compare(a[m], x) > 0) { a[m + 1] = a[m]; m--; }
            a[m + 1] = x;
        }
    }

    private readonly record struct SortEntry(Renderer3D Renderer, int Order, float DistanceSquared, int Index);

    private sealed class SortEntryOrder : IComparer<SortEntry>
    {
        public static readonly SortEntryOrder Instance = new();
        public int Compare(SortEntry a, SortEntry b)
        {
            if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
            // Farthest first so nearer transparent things cover farther ones.
            if (a.DistanceSquared != b.DistanceSquared) return b.DistanceSquared.CompareTo(a.DistanceSquared);
            return a.Index.CompareTo(b.Index);
        }
    }

    private sealed class CameraDepthOrder : IComparer<Camera>
    {
        public static readonly CameraDepthOrder Instance = new();
        public int Compare(Camera? a, Camera? b) => a!.Depth.CompareTo(b!.Depth);
    }
}
