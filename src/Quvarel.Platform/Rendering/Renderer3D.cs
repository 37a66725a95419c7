using System.Numerics;
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Rendering;

/// <summary>
/// Base of components drawn in the 3D pass. Opaque renderers draw first in the order they were enabled; transparent
/// ones after them, by <see cref="SortingOrder"/> and then farthest first.
/// </summary>
public abstract class Renderer3D : Behaviour
{
    public bool Visible { get; set; } = true;
    /// <summary>Among transparent renderers, lower orders draw first (under higher ones) whatever their distance.</summary>
    public int SortingOrder { get; set; }

    /// <summary>True for renderers that blend with what is behind them (drawn after the opaque ones, back to front).</summary>
    public virtual bool IsTransparent => false;
    /// <summary>The point whose distance from the camera orders transparent renderers.</summary>
    public virtual Vector3 SortPosition => Transform.Position;

    protected internal abstract void Draw3D(IRenderer renderer);

    protected internal override void OnEnable() => RenderPipeline.Renderers.Add(this);
    protected internal override void OnDisable() => RenderPipeline.Renderers.Remove(this);
}
