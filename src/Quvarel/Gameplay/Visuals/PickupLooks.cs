using System.Numerics;
using Quvarel.Gameplay.Effects;
using Quvarel.Gameplay.Road;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Visuals;

/// <summary>
/// The looks of what the player picks up on the road, from the painted effect sprites: stardust is a twinkling
/// golden spark with a soft glow and a few sparkles trailing off it; the orb is a glossy ball with a star in it, a
/// halo, a glow lying on the road and sparks rising round it, coloured by whether it is hard and already collected.
/// Both are camera-facing sprites through the road's shared materials, so they bend and fog with it.
/// </summary>
public static class PickupLooks
{
    private static readonly Color Gold = new(1f, 0.9f, 0.45f);

    public static GameObject Stardust(Transform parent)
    {
        var go = new GameObject("Stardust");
        go.Transform.SetParent(parent, false);
        var script = go.AddComponent<DustScript>();
        Billboard("Glow", go.Transform, "star_glow", new Vector3(0f, 0.35f, 0f), 0.75f, Gold with { A = 0.3f }, RoadObjectLooks.Glows, BlendMode.Additive);
        var spark = Billboard("Spark", go.Transform, "spark", new Vector3(0f, 0.35f, 0f), 0.5f, Gold with { A = 0.85f }, RoadObjectLooks.Glows, BlendMode.Additive);
        spark.GameObject.AddComponent<Twinkle>();
        var trail = Sparkles("Sparkles", go.Transform, new Vector3(0f, 0.35f, 0f), Gold, 6f, 10);
        trail.StartSpeed = new ParticleRange(0.2f, 0.6f);
        script.particles = [trail];
        return go;
    }

    public static GameObject Orb(Transform parent)
    {
        var go = new GameObject("Powerup");
        go.Transform.SetParent(parent, false);
        var p = go.AddComponent<Powerup>();
        var centre = new Vector3(0f, 0.6f, 0f);
        var halo = Billboard("Halo", go.Transform, "star_ring", centre, 1.15f, Color.White, RoadObjectLooks.Glows, BlendMode.Additive);
        var core = Billboard("Core", go.Transform, "orb", centre, 0.8f, Color.White, RoadObjectLooks.Obstacles, BlendMode.Alpha);
        var star = Billboard("Star", go.Transform, "star", centre, 0.42f, Color.White, RoadObjectLooks.Obstacles, BlendMode.Alpha);
        // Drawn after the core, in front of it.
        star.SortingOrder = 1;
        var spot = Billboard("Spot", go.Transform, "star_glow", centre, 1.6f, Color.White, RoadObjectLooks.Glows, BlendMode.Additive);
        spot.SortingOrder = -1;
        var ground = new GameObject("GroundGlow");
        ground.Transform.SetParent(go.Transform, false);
        ground.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        ground.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var glow = ground.AddComponent<WorldSprite>();
        glow.Sprite = EffectArt.Sprite("star_glow");
        glow.Size = new Vector2(1.6f, 1.2f);
        glow.Material = RoadObjectLooks.Glows;
        glow.Blend = BlendMode.Additive;
        glow.SortingOrder = -2;
        var sparks = Sparkles("Sparks", go.Transform, new Vector3(0f, 0.2f, 0f), Color.White, 10f, 16);
        sparks.Shape = ParticleShape.Ring;
        sparks.ShapeRadius = 0.45f;
        sparks.EmitDirection = Vector3.UnitY;
        sparks.StartSpeed = new ParticleRange(0.4f, 0.9f);
        var turn = go.AddComponent<Twinkle>();
        turn.target = star;

        var colours = go.AddComponent<PowerUpColorChange>();
        // Normal, hard, normal already collected, hard already collected.
        Color[] Set(Color a, Color b, Color c, Color d) => [a, b, c, d];
        colours.circleColor = Set(new(0.5f, 1f, 0.6f, 0.8f), new(1f, 0.45f, 0.4f, 0.8f), new(0.7f, 0.7f, 0.8f, 0.5f), new(0.7f, 0.5f, 0.5f, 0.5f));
        colours.baseColor = Set(new(0.55f, 1f, 0.65f), new(1f, 0.5f, 0.45f), new(0.75f, 0.75f, 0.85f), new(0.75f, 0.55f, 0.55f));
        colours.centerStarColor1 = Set(new(1f, 0.95f, 0.55f), new(1f, 0.9f, 0.5f), new(0.9f, 0.9f, 0.95f), new(0.9f, 0.8f, 0.8f));
        colours.groundGlowColor = Set(new(0.5f, 1f, 0.6f, 0.45f), new(1f, 0.45f, 0.4f, 0.45f), new(0.7f, 0.7f, 0.8f, 0.25f), new(0.7f, 0.5f, 0.5f, 0.25f));
        colours.spotSolor = Set(new(0.5f, 1f, 0.6f, 0.3f), new(1f, 0.45f, 0.4f, 0.3f), new(0.7f, 0.7f, 0.8f, 0.15f), new(0.7f, 0.5f, 0.5f, 0.15f));
        colours.tinySparxAwayColor = Set(new(0.8f, 1f, 0.8f), new(1f, 0.8f, 0.7f), new(0.85f, 0.85f, 0.9f, 0.6f), new(0.9f, 0.75f, 0.75f, 0.6f));
        colours.tinySparxCenterColor = colours.tinySparxAwayColor;
        colours.parts = [sparks, halo, core, star, glow, spot, null, sparks, null];
        p.colorChange = colours;
        return go;
    }

    private static WorldSprite Billboard(string name, Transform parent, string picture, Vector3 position, float size, Color color, Material material, BlendMode blend)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        var s = go.AddComponent<WorldSprite>();
        s.Sprite = EffectArt.Sprite(picture);
        if (s.Sprite == null) s.Texture = EffectArt.Texture(picture);
        s.Billboard = true;
        s.Size = new Vector2(size, size);
        s.Color = color;
        s.Material = material;
        s.Blend = blend;
        return s;
    }

    private static ParticleSystem Sparkles(string name, Transform parent, Vector3 position, Color color, float rate, int max)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        var ps = go.AddComponent<ParticleSystem>();
        ps.Texture = EffectArt.Texture("spark");
        ps.Material = RoadObjectLooks.Glows;
        ps.Blend = BlendMode.Additive;
        // Left behind where they were raised, so they trail the pickup as it rides.
        ps.SimulationSpace = ParticleSpace.World;
        ps.RateOverTime = rate;
        ps.StartLifetime = new ParticleRange(0.35f, 0.7f);
        ps.StartSize = new ParticleRange(0.08f, 0.18f);
        ps.StartColor = color;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.25f;
        ps.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
        ps.ColorOverLifetime = ColorGradient.FadeOut();
        ps.MaxParticles = max;
        return ps;
    }
}
