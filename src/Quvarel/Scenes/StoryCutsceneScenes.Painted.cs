using System.Numerics;
using Quvarel.Content.Characters;
using Quvarel.Gameplay.Animators;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;
using Quvarel.Story;
using static Quvarel.Scenes.MenuUi;
using Color = Quvarel.Platform.Rendering.Color;

namespace Quvarel.Scenes;

/// <summary>
/// The told scenes from the story painter's layers: a sky, far and near ridges and a foreground, each moved by its
/// own share of a camera that pans across the scene (near layers move more), lanterns that bob, go out or rise, and
/// the characters' own skeletons where they appear.
/// </summary>
public static partial class StoryCutsceneScenes
{
    /// <summary>The second adventure's rider: the character its levels force, the sixth of the character list.</summary>
    public static string AdventureRider =>
        CharacterListAsset.Instance.charList.Length > JapanAdventure.AdventureCharacter
            ? CharacterListAsset.Instance.charList[JapanAdventure.AdventureCharacter].internalName
            : "robot";

    private sealed class Layer(RectTransform rect, Vector2 rest, float depth)
    {
        public readonly RectTransform Rect = rect;
        public readonly Vector2 Rest = rest;
        public readonly float Depth = depth;
        public Image? Image;
    }

    private static Layer Picture(RectTransform parent, string name, Sprite sprite, float x, float y, float w, float h, float depth)
    {
        var rect = Place(parent, name, x, y, w, h);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return new Layer(rect, rect.AnchoredPosition, depth) { Image = image };
    }

    // The camera at (x, y) in reference units, y downwards: a layer moves against it by its depth.
    private static void Pan(IEnumerable<Layer> layers, float x, float y)
    {
        foreach (var l in layers) l.Rect.AnchoredPosition = l.Rest + new Vector2(-x * l.Depth, y * l.Depth);
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>
    /// A character of the cast standing in a rectangle, resting on its idle loop and acting out the cues (its
    /// <see cref="StoryActor"/>); null when the cast was not painted.
    /// </summary>
    private static RectTransform? Character(RectTransform parent, string who, float x, float y, float w, float h, float unitsHigh, params StoryActor.Cue[] cues)
    {
        if (CastLibrary.Skeleton(who) == null) return null;
        var rect = Place(parent, "Character " + who, x, y, w, h);
        var animator = CharacterSetup.CreateInterface(who, rect, unitsHigh);
        var skeleton = animator.skeletonAnimation;
        if (skeleton != null && skeleton.HasAnimation("idle")) skeleton.SetAnimation(0, "idle", true);
        var actor = rect.GameObject.AddComponent<StoryActor>();
        actor.skeleton = skeleton;
        actor.cues = cues;
        return rect;
    }

    private static void Act(RectTransform? character, float progress) => character?.GameObject.GetComponent<StoryActor>()?.Advance(progress);

    private static bool PaintedCutscene(RectTransform root)
    {
        var art = StoryArt.All("cut_sky", "cut_far", "cut_near", "cut_ground", "lantern", "glow", "rider");
        if (art == null) return false;
        var cut = CutsceneSlides(root);
        var drift = root.GameObject.AddComponent<StoryDrift>();
        var world = UiBuild.Full("World", root);
        var sky = Picture(world, "Sky", art[0], -40, -40, 620, 1100, 0.15f);
        // Lanterns hang over the valley, each on its own breath of wind; they go out one by one.
        const int count = 9;
        var lanterns = new (Layer Box, Image Lamp, Image Glow)[count];
        for (var i = 0; i < count; i++)
        {
            var box = Place(world, "Lantern" + i, 20 + i * 58 + (i % 2) * 14, 260 + (i * 71 % 5) * 40, 44, 64);
            var holder = UiBuild.Full("Sway", box);
            var glow = Place(holder, "Glow", -38, -26, 120, 120).GameObject.AddComponent<Image>();
            glow.Sprite = art[5];
            glow.Color = new Color(1f, 0.6f, 0.25f, 0.8f);
            glow.RaycastTarget = false;
            var lamp = UiBuild.Full("Lamp", holder).GameObject.AddComponent<Image>();
            lamp.Sprite = art[4];
            lamp.RaycastTarget = false;
            drift.Add(holder, new Vector2(3, 5), 0.9f + i * 0.13f, i * 1.7f, 6);
            lanterns[i] = (new Layer(box, box.AnchoredPosition, 0.35f), lamp, glow);
        }
        var far = Picture(world, "Far", art[1], -40, 400, 900, 520, 0.35f);
        var near = Picture(world, "Near", art[2], -60, 560, 900, 440, 0.7f);
        var ground = Picture(world, "Ground", art[3], -40, 780, 800, 220, 1f);
        // The rider: the adventure's character when the cast is painted, else its painted silhouette.
        // The rider rides in looking round at the dark valley, then speeds off after the lost lights.
        var riderRect = Character(world, AdventureRider, 0, 700, 150, 190, 330f, new(0.7f, "look_around"), new(0.86f, "faster"));
        if (riderRect == null)
        {
            var silhouette = Picture(world, "Rider", art[6], 0, 710, 120, 150, 1f);
            riderRect = silhouette.Rect;
        }
        var rider = new Layer(riderRect, riderRect.AnchoredPosition, 1f);
        Layer[] layers = [sky, far, near, ground, .. lanterns.Select(l => l.Box)];
        cut.animate = p =>
        {
            // The camera starts up among the lanterns, sinks to the road as they go out, then follows the rider.
            var camY = -260 * (1 - Smooth(p / 0.6f));
            var camX = 120 * Smooth(p);
            Pan(layers, camX, camY);
            for (var i = 0; i < count; i++)
            {
                var outAt = 0.1f + i * 0.055f;
                var lit = p < outAt ? 1f : Math.Max(0, 1 - (p - outAt) * 10);
                var flicker = 0.85f + 0.15f * MathF.Sin(p * 60 + i * 2.1f);
                lanterns[i].Glow.Color = new Color(1f, 0.6f, 0.25f, 0.8f * lit * flicker);
                var shade = 0.3f + 0.7f * lit;
                lanterns[i].Lamp.Color = new Color(shade, shade, shade * 1.05f, 0.55f + 0.45f * lit);
            }
            var dark = 1 - 0.5f * Smooth(p / 0.6f);
            sky.Image!.Color = new Color(dark, dark, Math.Min(1, dark * 1.1f), 1f);
            far.Image!.Color = new Color(dark, dark, dark, 1f);
            var ride = Math.Clamp((p - 0.62f) / 0.38f, 0, 1);
            rider.Rect.AnchoredPosition = rider.Rest + new Vector2(-180 + ride * 760 - camX, -MathF.Abs(MathF.Sin(ride * 24)) * 5);
            Act(riderRect, p);
        };
        return true;
    }

    private static bool PaintedFinale(RectTransform root)
    {
        var art = StoryArt.All("fin_sky", "fin_sun", "fin_far", "fin_near", "fin_ground", "lantern", "glow");
        if (art == null) return false;
        var finale = FinaleSlides(root, mainStory: false);
        var drift = root.GameObject.AddComponent<StoryDrift>();
        var world = UiBuild.Full("World", root);
        var sky = Picture(world, "Sky", art[0], -40, -40, 620, 1100, 0.1f);
        var sun = Picture(world, "Sun", art[1], 250, 560, 240, 240, 0.2f);
        var far = Picture(world, "Far", art[2], -60, 360, 900, 520, 0.35f);
        // Sky lanterns rise from the valley as the dawn comes: every light of Tolvi back.
        const int count = 12;
        var lanterns = new (RectTransform Rect, Vector2 Start, Image Lamp, Image Glow)[count];
        for (var i = 0; i < count; i++)
        {
            var box = Place(world, "SkyLantern" + i, 30 + i * 41 % 480, 700 + (i * 37 % 5) * 20, 26 + i % 3 * 6, 38 + i % 3 * 9);
            var holder = UiBuild.Full("Sway", box);
            var glow = Place(holder, "Glow", -30, -20, 90, 90).GameObject.AddComponent<Image>();
            glow.Sprite = art[6];
            glow.RaycastTarget = false;
            var lamp = UiBuild.Full("Lamp", holder).GameObject.AddComponent<Image>();
            lamp.Sprite = art[5];
            lamp.RaycastTarget = false;
            drift.Add(holder, new Vector2(6, 2), 0.6f + i * 0.09f, i * 2.3f, 4);
            lanterns[i] = (box, box.AnchoredPosition, lamp, glow);
        }
        var near = Picture(world, "Near", art[3], -40, 410, 900, 440, 0.7f);
        var ground = Picture(world, "Ground", art[4], -60, 660, 800, 320, 1f);
        // The rider glides in along the road, waves to the village, watches the lanterns rise, cheers the sun up and
        // celebrates to the end.
        var heroRect = Character(world, AdventureRider, 230, 590, 150, 190, 330f,
            new(0.22f, "level_start"), new(0.42f, "look_around"), new(0.6f, "reward"), new(0.74f, "ritual_start"), new(0.84f, "ritual_loop", true));
        var hero = heroRect == null ? null : new Layer(heroRect, heroRect.AnchoredPosition, 1f);
        Layer[] layers = [sky, far, near, ground, .. hero == null ? Array.Empty<Layer>() : [hero]];
        finale.animate = p =>
        {
            var rise = Smooth(p * 1.3f);
            // The camera drifts across the valley and lifts towards the sky the lanterns rise into.
            var camX = 140 * Smooth(p);
            var camY = -60 * Smooth((p - 0.3f) / 0.7f);
            Pan(layers, camX, camY);
            if (hero != null)
            {
                var glide = 1 - Smooth(p / 0.2f);
                hero.Rect.AnchoredPosition += new Vector2(-380 * glide, -MathF.Abs(MathF.Sin(p * 90)) * 4 * glide);
            }
            Act(heroRect, p);
            sun.Rect.AnchoredPosition = sun.Rest + new Vector2(-camX * sun.Depth, rise * 330 + camY * sun.Depth);
            var light = 0.45f + 0.55f * rise;
            sky.Image!.Color = new Color(light, light * 0.95f, light, 1f);
            far.Image!.Color = new Color(light, light, light, 1f);
            near.Image!.Color = new Color(0.6f + 0.4f * rise, 0.6f + 0.4f * rise, 0.6f + 0.4f * rise, 1f);
            for (var i = 0; i < count; i++)
            {
                var t = Math.Clamp((p - 0.15f - i * 0.035f) / 0.6f, 0, 1);
                var (rect, start, lamp, glow) = lanterns[i];
                rect.AnchoredPosition = start + new Vector2(-camX * 0.5f + MathF.Sin(t * 5 + i) * 12, t * (560 + i % 4 * 60) + camY * 0.5f);
                var a = t <= 0 ? 0 : Math.Min(1, t * 6);
                lamp.Color = new Color(1f, 1f, 1f, a);
                glow.Color = new Color(1f, 0.65f, 0.3f, 0.7f * a);
            }
        };
        return true;
    }

    private static bool PaintedEnding(RectTransform root)
    {
        var art = StoryArt.All("end_sky", "end_crown", "end_city", "end_roof", "glow");
        if (art == null) return false;
        var finale = FinaleSlides(root, mainStory: true);
        var drift = root.GameObject.AddComponent<StoryDrift>();
        var world = UiBuild.Full("World", root);
        var sky = Picture(world, "Sky", art[0], -40, -40, 620, 1100, 0.1f);
        var sparks = new Image[16];
        for (var i = 0; i < sparks.Length; i++)
        {
            var rect = Place(world, "Spark" + i, 20 + i * 67 % 500, 90 + i * 53 % 420, 16 + i % 3 * 8, 16 + i % 3 * 8);
            sparks[i] = rect.GameObject.AddComponent<Image>();
            sparks[i].Sprite = art[4];
            sparks[i].RaycastTarget = false;
            drift.Add(rect, new Vector2(2, 3), 0.5f + i * 0.07f, i);
        }
        var crown = Picture(world, "Crown", art[1], 150, 520, 240, 240, 0.2f);
        var city = Picture(world, "City", art[2], -60, 480, 900, 420, 0.45f);
        var roof = Picture(world, "Roof", art[3], -60, 560, 700, 420, 1f);
        // The pair sits on the roof's ridge, looking up at the crown.
        // They turn to each other, look up as the crown rises, cheer it and celebrate; she is a beat behind him.
        var vetto = Character(world, "vetto", 150, 448, 150, 190, 330f,
            new(0.08f, "look_each_other"), new(0.34f, "look_around"), new(0.56f, "reward"), new(0.72f, "ritual_start"), new(0.84f, "ritual_loop", true));
        var ilme = Character(world, "ilme", 260, 440, 150, 190, 330f,
            new(0.1f, "look_each_other"), new(0.38f, "look_around"), new(0.6f, "reward"), new(0.76f, "ritual_start"), new(0.88f, "ritual_loop", true));
        Layer[] layers = [sky, city, roof, .. new[] { vetto, ilme }.Where(r => r != null).Select(r => new Layer(r!, r!.AnchoredPosition, 1f))];
        if (vetto == null || ilme == null)
        {
            Disc(world, "Vetto", 200, 590, 40, new Color(0.95f, 0.8f, 0.65f));
            Disc(world, "Ilme", 280, 586, 40, new Color(0.98f, 0.75f, 0.55f));
        }
        finale.animate = p =>
        {
            var rise = Smooth(p * 1.4f);
            var camY = -80 * Smooth(p);
            Pan(layers, 60 * MathF.Sin(p * MathF.PI), camY);
            Act(vetto, p);
            Act(ilme, p);
            var pulse = 1 + 0.06f * MathF.Sin(p * 40);
            var size = 240 * (0.6f + 0.4f * rise) * pulse;
            Move(crown.Rect, 270 - size / 2, 520 - rise * 320 - camY * crown.Depth - size / 2 + 120, size, size);
            crown.Image!.Color = new Color(1f, 1f, 1f, Math.Min(1, rise * 1.5f));
            var light = 0.55f + 0.45f * rise;
            sky.Image!.Color = new Color(light, light, light, 1f);
            for (var i = 0; i < sparks.Length; i++)
                sparks[i].Color = new Color(0.8f, 0.9f, 1f, Math.Clamp(MathF.Sin(p * 14 + i * 1.3f), 0, 1) * rise);
        };
        return true;
    }
}
