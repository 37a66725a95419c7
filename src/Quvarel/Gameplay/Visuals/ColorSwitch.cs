using Quvarel.Gameplay.Core;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Visuals;

/// <summary>Tints the road, the obstacles, the props and the player with the one colour the kit's colour animation drives.</summary>
public sealed class ColorSwitch : Behaviour, Animators.ILevelTint
{
    // The characters take the colour the player is tinted with: the kit's under the level's colour events.
    Color Animators.ILevelTint.c => Current;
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

    /// <summary>The level's colour events lay this over the kit's colour; it turns over <see cref="TintSeconds"/> of game time.</summary>
    public Color tint = Color.White;
    public const float TintSeconds = 1.5f;
    private Color _tintFrom = Color.White, _tintTo = Color.White;
    private float _tintTime = TintSeconds;

    /// <summary>The colour everything is tinted towards: the kit's colour under the level's tint.</summary>
    public Color Current => new(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A);

    protected override void Start()
    {
        lastColor = Color.Clear;
        c = Color.White;
    }

    /// <summary>
    /// Turns the tint to a colour packed as R × 1000000 + G × 1000 + B; a part above 255 counts as 255, and a value
    /// that packs no colour at all is logged and changes nothing.
    /// </summary>
    public void TintTo(int packed)
    {
        static float Part(int v) => Math.Min(v, 255) / 255f;
        if (packed is < 0 or > 999_999_999)
        {
            Quvarel.Core.Logger.LogWarning("Colour event with value " + packed + " packs no colour; the tint stays");
            return;
        }
        var p = packed;
        _tintFrom = tint;
        _tintTo = new Color(Part(p / 1000000), Part(p / 1000 % 1000), Part(p % 1000), 1f);
        _tintTime = 0f;
    }

    /// <summary>Back to the kit's own colour at once (a new run of the level).</summary>
    public void ClearTint()
    {
        tint = _tintFrom = _tintTo = Color.White;
        _tintTime = TintSeconds;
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
        if (_tintTime < TintSeconds)
        {
            _tintTime = Math.Min(TintSeconds, _tintTime + Time.DeltaTime);
            tint = Color.Lerp(_tintFrom, _tintTo, _tintTime / TintSeconds);
        }
        var current = Current;
        if (current != lastColor || debug)
        {
            Tint(materials, roadFactor);
            Tint(obstacleMaterials, obstacleFactor);
            Tint(propMaterials, propFactor);
            lastColor = current;
        }
        if (debug && gamePlay)
        {
            float factor = forceValue ? (blinkObstacle ? propFactor : obstacleFactor)
                : ((int)(Time.UnscaledTime * 3f) % 2 == 1 ? obstacleFactor : propFactor);
            var list = blinkObstacle ? obstacleMaterials : propMaterials;
            if (list.Count > 0) list[0].Color = Color.Lerp(Color.White, current, factor);
        }
        var engine = GameUtilities.engine;
        if (gamePlay && engine != null && !engine.Invulnerable)
            foreach (var r in BrenkMaterials) r.Color = Color.Lerp(Color.White, current, brenkFactor);
    }

    private void Tint(List<Material> list, float factor)
    {
        var t = Color.Lerp(Color.White, Current, factor);
        foreach (var m in list) m.Color = t;
    }
}
