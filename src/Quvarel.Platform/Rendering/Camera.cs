using System.Numerics;
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Rendering;

/// <summary>A 3D view from its object's transform (looking along its forward axis).</summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView { get; set; } = 60f;
    public bool Orthographic { get; set; }
    public float Depth { get; set; }
    public Color BackgroundColor { get; set; } = new(0.05f, 0.05f, 0.1f);
    public bool ClearBackground { get; set; } = true;

    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in RenderPipeline.Cameras)
                if (c.IsActiveAndEnabled && (best == null || c.Depth < best.Depth)) best = c;
            return best;
        }
    }

    public CameraView View
    {
        get
        {
            var t = Transform;
            return new CameraView(t.Position, t.Position + t.Forward, t.Up, FieldOfView, Orthographic);
        }
    }

    protected internal override void OnEnable() => RenderPipeline.Cameras.Add(this);
    protected internal override void OnDisable() => RenderPipeline.Cameras.Remove(this);
}
