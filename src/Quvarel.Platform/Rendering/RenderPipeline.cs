namespace Quvarel.Platform.Rendering;

/// <summary>Draws one frame: each camera's 3D pass, then the screen-space layers by sorting order.</summary>
public static class RenderPipeline
{
    internal static readonly List<Camera> Cameras = new();
    internal static readonly List<Renderer3D> Renderers = new();
    private static readonly List<IScreenDrawable> ScreenLayers = new();
    private static readonly List<IScreenDrawable> Sorted = new();
    private static readonly List<Camera> CameraOrder = new();
    private static bool _sortDirty;

    /// <summary>Colour behind everything when no camera clears the screen.</summary>
    public static Color DefaultBackground { get; set; } = new(0.05f, 0.05f, 0.1f);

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
        CameraOrder.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));

        renderer.Clear(CameraOrder.Count > 0 && CameraOrder[0].ClearBackground ? CameraOrder[0].BackgroundColor : DefaultBackground);
        foreach (var cam in CameraOrder)
        {
            renderer.Begin3D(cam.View);
            for (var i = 0; i < Renderers.Count; i++)
            {
                var r = Renderers[i];
                if (r.IsActiveAndEnabled) r.Draw3D(renderer);
            }
            renderer.End3D();
        }

        if (_sortDirty)
        {
            Sorted.Clear();
            Sorted.AddRange(ScreenLayers);
            // Stable: equal orders keep registration order.
            var order = new Dictionary<IScreenDrawable, int>(ReferenceEqualityComparer.Instance);
            for (var i = 0; i < ScreenLayers.Count; i++) order[ScreenLayers[i]] = i;
            Sorted.Sort((a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : order[a].CompareTo(order[b]));
            _sortDirty = false;
        }
        for (var i = 0; i < Sorted.Count; i++)
            if (Sorted[i].IsVisible) Sorted[i].DrawScreen(renderer);
    }

    internal static void Reset()
    {
        Cameras.Clear();
        Renderers.Clear();
        ScreenLayers.Clear();
        Sorted.Clear();
        _sortDirty = false;
    }
}
