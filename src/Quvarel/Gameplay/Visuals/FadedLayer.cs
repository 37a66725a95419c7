using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Visuals;

/// <summary>
/// A background layer cross-faded all the way to its empty second picture is not drawn at all, rather than filling
/// a good part of the screen with clear pixels; it shows again as soon as it starts to fade back in.
/// </summary>
public sealed class FadedLayer : Behaviour
{
    public MeshRenderer? target;

    protected override void LateUpdate()
    {
        if (target?.Material is not { } m) return;
        target.Visible = !(m.CrossFade() >= 1f && m.GetTexture(RoadMaterial.SecondTex) == null);
    }
}
