namespace Quvarel.Platform.Rendering;

/// <summary>Something drawn over the 3D view in screen space (interface canvases, fades, overlays).</summary>
public interface IScreenDrawable
{
    /// <summary>Lower orders draw first; equal orders keep registration order.</summary>
    int SortingOrder { get; }
    bool IsVisible { get; }
    void DrawScreen(IRenderer renderer);
}
