using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Visuals;

/// <summary>
/// A background layer's lens flare: it sits on the light painted into the layer's sky (found by <see cref="SkyLight"/>),
/// takes its colour, and shines as much as the layer shows, so it cross-fades with the layer at a kit change and a
/// sky without a sun has none.
/// </summary>
public sealed class LayerFlare : Behaviour
{
    /// <summary>The layer's sky material; its picture and cross-fade decide the flare.</summary>
    public Material? material;
    public LensFlare? flare;
    /// <summary>The flare's brightness for a light that stands out fully.</summary>
    public float brightness = 0.8f;

    protected override void LateUpdate()
    {
        if (flare == null) return;
        var m = material;
        var light = m == null ? null : SkyLight.Of(m.GetTexture(RoadMaterial.MainTex));
        if (m == null || light == null)
        {
            flare.Brightness = 0f;
            return;
        }
        // The sky is a unit quad: its picture's top-left corner at (-0.5, 0.5), just in front of it.
        flare.Transform.LocalPosition = new Vector3(light.Uv.X - 0.5f, 0.5f - light.Uv.Y, -0.01f);
        flare.Color = Color.Lerp(light.Color, Color.White, 0.35f);
        float shown = 1f - Math.Clamp(m.CrossFade(), 0f, 1f);
        // A kit's glow darkens the sky's colour: the flare dims with it.
        float glow = Math.Clamp(MathF.Max(m.Color.R, MathF.Max(m.Color.G, m.Color.B)), 0f, 1f);
        flare.Brightness = brightness * light.Strength * shown * glow;
    }
}
