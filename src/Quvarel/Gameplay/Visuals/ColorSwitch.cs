using Quvarel.Gameplay.Core;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Visuals;

/// <summary>Tints the road, the obstacles, the props and the player with the one colour the kit's colour animation drives.</summary>
public sealed class ColorSwitch : Behaviour, Animators.ILevelTint
{
    Color Animators.ILevelTint.c => c;
    float Animators.ILevelTint.brenkFactor => brenkFactor;

    public Animator? animator;
    public Color c = Color.White;
    public Color lastColor = Color.Clear;
    public List<Material> materials = new(), obstacleMaterials = new(), propMaterials = new();
    public float roadFactor = 1f, obstacleFactor = 0.75f, propFactor = 0.75f, brenkFactor = 0.5f;
    public bool gamePlay, debug, forceValue, blinkObstacle;
    /// <summary>The player character's renderers (its materials); empty when the scene has no player.</summary>
    public PrimitiveRenderer[] playerRenderers = [];

    public PrimitiveRenderer[] BrenkMaterials => gamePlay && GameUtilities.engine != null ? playerRenderers : [];

    protected override void Start()
    {
        lastColor = Color.Clear;
        c = Color.White;
    }

    public void PlayAnim(string anim)
    {
        if (animator?.Controller == null) return;
        if (string.IsNullOrEmpty(anim)) anim = "Empty";
        var layers = animator.Controller.Layers;
        if (layers.Length == 0 || !layers[0].States.Any(s => s.Name == anim)) return;
        animator.Play(anim, 0, 0f);
    }

    protected override void Update()
    {
        if (c != lastColor || debug)
        {
            Tint(materials, roadFactor);
            Tint(obstacleMaterials, obstacleFactor);
            Tint(propMaterials, propFactor);
            lastColor = c;
        }
        if (debug && gamePlay)
        {
            float factor = forceValue ? (blinkObstacle ? propFactor : obstacleFactor)
                : ((int)(Time.UnscaledTime * 3f) % 2 == 1 ? obstacleFactor : propFactor);
            var list = blinkObstacle ? obstacleMaterials : propMaterials;
            if (list.Count > 0) list[0].Color = Color.Lerp(Color.White, c, factor);
        }
        var engine = GameUtilities.engine;
        if (gamePlay && engine != null && !engine.Invulnerable)
            foreach (var r in BrenkMaterials) r.Color = Color.Lerp(Color.White, c, brenkFactor);
    }

    private void Tint(List<Material> list, float factor)
    {
        var tint = Color.Lerp(Color.White, c, factor);
        foreach (var m in list) m.Color = tint;
    }
}
