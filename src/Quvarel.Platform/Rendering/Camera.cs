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
    /// <summary>This camera's own fog; null uses the scene's (<see cref="RenderSettings.Fog"/>).</summary>
    public FogSettings? Fog { get; set; }
    /// <summary>Moves the eye without moving the transform (set by <see cref="CameraShake"/>).</summary>
    public Vector3 ShakeOffset { get; set; }
    /// <summary>Roll in degrees added to the view (set by <see cref="CameraShake"/>).</summary>
    public float ShakeRoll { get; set; }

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
            var eye = t.Position + ShakeOffset;
            return new CameraView(eye, eye + t.Forward, t.Up, FieldOfView, Orthographic) { Fog = Fog ?? RenderSettings.Fog, Roll = ShakeRoll };
        }
    }

    /// <summary>A world point in pixels of the game's screen (top-left origin); null when behind the camera.</summary>
    public Vector2? WorldToScreenPoint(Vector3 world) =>
        View.Project(world, Input.Screen.Width, Input.Screen.Height)?.Screen;

    protected internal override void OnEnable() => RenderPipeline.Cameras.Add(this);
    protected internal override void OnDisable() => RenderPipeline.Cameras.Remove(this);
}
