using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Rendering;

/// <summary>Base of components drawn in the 3D pass.</summary>
public abstract class Renderer3D : Behaviour
{
    public bool Visible { get; set; } = true;

    protected internal abstract void Draw3D(IRenderer renderer);

    protected internal override void OnEnable() => RenderPipeline.Renderers.Add(this);
    protected internal override void OnDisable() => RenderPipeline.Renderers.Remove(this);
}
