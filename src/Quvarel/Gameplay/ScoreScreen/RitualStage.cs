using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.ScoreScreen;

/// <summary>
/// The small scene the ritual plays in: its tinted materials, the platform, the glow behind the rider, the backdrop
/// and the camera. A ritual put on the stage takes its parts and dresses them from the level's kit.
/// </summary>
public sealed class RitualStage : Behaviour
{
    /// <summary>Materials the kit's ritual colour tints.</summary>
    public List<Material> tinted = new();
    public WorldSprite? platform;
    /// <summary>The glow behind the rider: the kit's own ritual picture when it has one.</summary>
    public WorldSprite? halo;
    /// <summary>The backdrop and the camera take the kit's sky colour.</summary>
    public Material? backdrop;
    public Camera? view;

    /// <summary>Hands the stage's parts to a ritual standing on it.</summary>
    public void Dress(RitualAnimation ritual)
    {
        ritual.changeColor = ritual.changePlatform = true;
        foreach (var m in tinted)
            if (!ritual.ritualRenderer.Contains(m)) ritual.ritualRenderer.Add(m);
        ritual.platformRenderer ??= platform;
    }

    public void ApplyKit(Content.Kit kit)
    {
        if (halo != null && kit.Ritual is { } picture) halo.Texture = picture;
        var sky = kit.skyColor;
        if (backdrop != null) backdrop.Color = Color.Lerp(sky, Color.White, 0.25f).WithAlpha(1f);
        if (view != null) view.BackgroundColor = new Color(sky.R * 0.45f, sky.G * 0.45f, sky.B * 0.45f, 1f);
    }
}
