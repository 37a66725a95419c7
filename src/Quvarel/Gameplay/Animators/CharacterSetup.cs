using System.Numerics;
using Quvarel.Content.Characters;
using Quvarel.Content.Characters.Customization;
using Quvarel.Core;
using Quvarel.Platform.Animation.Skeletal;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Animators;

/// <summary>
/// Builds the characters from the painted cast: the skeleton of the character list's name, its renderer (in the
/// world or in an interface rectangle), the animation names its animator plays and the animator itself. The
/// animator registers itself when the object starts. A character whose skeleton file is missing still gets its
/// animations' names and lengths, so a level plays; it is then not drawn.
/// </summary>
public static class CharacterSetup
{
    public const float JumpDuration = 0.6f;
    /// <summary>World units per skeleton unit: a rider about 1.3 units tall.</summary>
    public const float WorldScale = 0.005f;

    /// <summary>The skeleton file of a character of the list.</summary>
    public static string SkeletonName(string internalName) => internalName switch
    {
        "" => "vettoilme",
        var n => n,
    };

    /// <summary>Builds the character named as in the game's character list; an unknown name gets the riding pair.</summary>
    public static CharacterAnimator Create(string characterName, Transform? parent)
    {
        var key = Normalise(characterName);
        var root = new GameObject("Character " + key);
        if (parent != null) root.Transform.SetParent(parent, false);
        var skeleton = Skeleton(root, key);
        var renderer = root.AddComponent<SkeletonRenderer3D>();
        renderer.Skeleton = skeleton.Skeleton;
        renderer.UnitScale = WorldScale;
        Dress(root, skeleton, key, menu: false);
        return Animate(root, skeleton, key);
    }

    /// <summary>
    /// Puts the saved outfit on the hero and Ilme (riding together or alone): one outfit component per catalogue,
    /// which builds the custom skin when the object starts. Other characters wear their painted clothes.
    /// </summary>
    public static BrenkCustomization[] Dress(GameObject root, SkeletonAnimation skeleton, string key, bool menu)
    {
        if (key is not ("vettoilme" or "vetto" or "ilme")) return [];
        var skin = root.AddComponent<SkinCustomization>();
        skin.skeletonRenderer = skeleton;
        BrenkCustomization Add(CustomizationGlobal global, string layer)
        {
            var c = root.AddComponent<BrenkCustomization>();
            c.skinCustomization = skin;
            c.globalCustomization = global;
            // The pair's skeleton wears the riding-together pictures wherever it shows (her parts carry her prefix).
            c.menu = menu && key != "vettoilme";
            c.solo = key != "vettoilme";
            c.layer = layer;
            return c;
        }
        return key switch
        {
            "vettoilme" => [Add(CustomizationGlobal.Hero, "vetto"), Add(CustomizationGlobal.Ilme, "ilme")],
            "vetto" => [Add(CustomizationGlobal.Hero, "vetto")],
            _ => [Add(CustomizationGlobal.Ilme, "ilme")],
        };
    }

    /// <summary>The same character drawn in an interface rectangle (selection screen, hub), not registered as a level's character.</summary>
    public static CharacterAnimator CreateInterface(string characterName, Transform parent, float unitsHigh = 330f)
    {
        var key = Normalise(characterName);
        var rect = RectTransform.Create("Character " + key, parent);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
        var skeleton = Skeleton(rect.GameObject, key);
        var graphic = rect.GameObject.AddComponent<SkeletonGraphic>();
        graphic.Skeleton = skeleton.Skeleton;
        graphic.UnitsHigh = unitsHigh;
        Dress(rect.GameObject, skeleton, key, menu: true);
        var animator = Animate(rect.GameObject, skeleton, key);
        animator.Enabled = false;
        return animator;
    }

    private static string Normalise(string? name)
    {
        var key = (name ?? "").Trim().ToLowerInvariant();
        if (key.Length == 0) return "vettoilme";
        if (key is "vettoilme" or "vetto" or "ilme" or "porvek" or "bear" or "vuvovovez" or "charelectro" or "yellowbot" or "robot") return key;
        Logger.LogWarning("Unknown character " + key + ", riding pair used");
        return "vettoilme";
    }

    private static SkeletonAnimation Skeleton(GameObject root, string file)
    {
        var skeleton = root.AddComponent<SkeletonAnimation>();
        var data = CastLibrary.Skeleton(file);
        if (data != null) skeleton.Initialize(data);
        return skeleton;
    }

    private static CharacterAnimator Animate(GameObject root, SkeletonAnimation skeleton, string key)
    {
        CharacterAnimator animator = key switch
        {
            "bear" or "vuvovovez" => Bear(root, skeleton),
            "robot" => Rider(root.AddComponent<TolviAnimator>(), skeleton),
            "porvek" or "charelectro" or "yellowbot" => Rider(root.AddComponent<CharacterPorvekAnimator>(), skeleton),
            _ => Pair(root, skeleton),
        };
        animator.skeletonAnimation = skeleton;
        if (animator is TolviAnimator tolvi)
        {
            var display = root.AddComponent<SkeletonMusicDisplay>();
            display.skeleton = skeleton;
            // The bars take the visualizer colour the player picked in the second adventure's hub.
            display.tint = Story.MusicVisualizer.Colors[Story.MusicVisualizer.SavedColor];
            // ... and the shape picked there.
            display.style = Story.MusicVisualizer.SavedStyle;
            tolvi.musicVisualizer = display;
        }
        return animator;
    }

    // Skeletons made in code (no cast file) still need the names and lengths the animators play.
    private static void Fallback(SkeletonAnimation s, IEnumerable<SkeletonClip> clips)
    {
        if (s.Data != null) return;
        s.AddClips(clips);
    }

    private static SkeletonClip Jump(string name) => new(name, JumpDuration, (0.1f, "Jump start"), (0.5f, "Jump End"));

    /// <summary>The clips and names both riding designs share: idle, leaning, falls, hits, jumps, stars, warnings and looks.</summary>
    private static T Riding<T>(T a, SkeletonAnimation s) where T : RidingAnimator
    {
        Fallback(s,
        [
            new("idle", 1f), new("left_begin", 0.25f), new("left", 1f), new("right_begin", 0.25f), new("right", 1f),
            new("fall_left", 1f), new("fall_right", 1f), new("hit_back", 0.5f), new("hit_front", 0.5f),
            Jump("jump_a"), Jump("jump_b"),
            new("star_left", 0.8f), new("star_center", 0.8f), new("star_right", 0.8f),
            new("warn_left", 0.8f), new("warn_front", 0.8f), new("warn_back", 0.8f), new("warn_right", 0.8f),
            new("look_around", 1.5f), new("look_each_other", 1.5f),
        ]);
        a.idleAnimation = "idle";
        a.soundBank = Quvarel.Gameplay.Core.CharacterSounds.Rider();
        a.leftBeginAnimation = "left_begin";
        a.leftAnimation = "left";
        a.rightBeginAnimation = "right_begin";
        a.rightAnimation = "right";
        a.fallLeftAnimation = ["fall_left"];
        a.fallRightAnimation = ["fall_right"];
        a.hitBackAnimation = ["hit_back"];
        a.hitFrontAnimation = ["hit_front"];
        a.jumpAnimation = ["jump_a", "jump_b"];
        a.showStarL = ["star_left"];
        a.showStarC = ["star_center"];
        a.showStarR = ["star_right"];
        a.warnL = ["warn_left"];
        a.warnF = ["warn_front"];
        a.warnB = ["warn_back"];
        a.warnR = ["warn_right"];
        a.lookAround = ["look_around"];
        a.lookEachOther = ["look_each_other"];
        return a;
    }

    private static BrenkAnim Pair(GameObject root, SkeletonAnimation s)
    {
        Fallback(s,
        [
            new("wind_clothes", 1f), new("wind_hair", 1.2f), new("blink_ilme", 0.2f), new("blink_brenk", 0.2f),
            new("faster_a", 1f), new("faster_b", 1f), new("ilme_faster", 1f), new("ilme_reward", 1.2f),
        ]);
        var a = Riding(root.AddComponent<BrenkAnim>(), s);
        a.windAnimationClothes = "wind_clothes";
        a.windAnimationHair = "wind_hair";
        a.blink = ["blink_ilme", "blink_brenk"];
        a.faster = ["faster_a", "faster_b"];
        a.ilmeFaster = ["ilme_faster"];
        a.ilmeReward = "ilme_reward";
        a.preventBlinkIlmeAnims = ["warn_left", "warn_front", "warn_back", "warn_right", "ilme_reward"];
        a.preventBlinkVettoAnims = ["look_each_other"];
        return a;
    }

    private static T Rider<T>(T a, SkeletonAnimation s) where T : RiderAnimator
    {
        Fallback(s,
        [
            new("wind", 1f), new("blink", 0.2f), new("faster", 1f), new("reward", 1.2f),
            new("scared", 1f), new("level_start", 1.5f), new("level_end", 2f), new("gameover", 2f),
        ]);
        Riding(a, s);
        a.windAnimation = "wind";
        a.blink = ["blink"];
        a.faster = ["faster"];
        a.preventBlinkAnims = ["warn_left", "warn_front", "warn_back", "warn_right"];
        switch (a)
        {
            case TolviAnimator t:
                t.reward = ["reward"];
                t.scared = ["scared"];
                t.levelStart = "level_start";
                t.levelEnd = ["level_end"];
                t.gameOver = ["gameover"];
                // The jump takes the display over from its take-off; its end gives the screen back to the music.
                t.resetDisplayOnAnimation = ["reward", "jump_a", "jump_b"];
                t.displayEvents = [new TolviAnimator.TolviEvent { skeletonEvent = "Jump start", disableDisplay = true, displayAnimation = "Jump" }];
                break;
            case CharacterPorvekAnimator p:
                p.reward = "reward";
                break;
        }
        return a;
    }

    private static CharacterBearAnimator Bear(GameObject root, SkeletonAnimation s)
    {
        Fallback(s, [new("idle", 1f), new("jump", JumpDuration, (0.1f, "jumpEventStart"), (0.5f, "Jump_end")), new("blink", 0.2f), new("wind", 1f)]);
        var a = root.AddComponent<CharacterBearAnimator>();
        a.idle = "idle";
        a.animBanks = [new BaseAnimator.AnimationBank { bankName = "jump", animations = [new BaseAnimator.AnimationElement { animName = "jump" }] }];
        // Blinks and the wind on their own tracks keep the bear alive between jumps.
        a.additionalChannels =
        [
            new BaseAnimator.AnimationChannel { animName = "wind", channel = 1, loop = true },
            new BaseAnimator.AnimationChannel { animName = "blink", channel = 2, minTimer = 3.5f, maxTimer = 5.5f },
        ];
        return a;
    }

    /// <summary>The pursuing villain of the second adventure, with his positions along the road.</summary>
    public static GrellAnimator CreateGrell(Transform? parent)
    {
        var root = new GameObject("DrGrell");
        if (parent != null) root.Transform.SetParent(parent, false);
        var skeleton = Skeleton(root, "grell");
        Fallback(skeleton, [new("idle", 1.2f), new("near_catch", 0.8f), new("catch", 1.5f)]);
        var renderer = root.AddComponent<SkeletonRenderer3D>();
        renderer.Skeleton = skeleton.Skeleton;
        renderer.UnitScale = WorldScale * 1.1f;
        var g = root.AddComponent<GrellAnimator>();
        g.skeleton = skeleton;
        g.skeletonAnimation = skeleton;
        g.materials = [renderer];
        g.idleAnimation = "idle";
        g.nearCatchAnimation = "near_catch";
        g.catchAnimation = "catch";
        g.soundBank = Quvarel.Gameplay.Core.CharacterSounds.Pursuer();
        // He comes up the road behind the rider (who faces the camera): far away and faded with many lives, at the
        // rider's shoulder with one left.
        g.offScreenPosition = new Vector3(0f, 0f, 14f);
        g.farPosition = new Vector3(0.9f, 0f, 7f);
        g.nearPosition = new Vector3(0.8f, 0f, 2.2f);
        g.offsetGameOver = new Vector3(0.6f, 0f, 0.7f);
        // He starts where he waits: out of sight until lives are lost.
        root.Transform.LocalPosition = g.offScreenPosition;
        g.additionalChannels = [new BaseAnimator.AnimationChannel { animName = "blink", channel = 2, minTimer = 3f, maxTimer = 5f }];
        return g;
    }

    /// <summary>A giant chaser ("Bear" or "VuvovOvez") with its banks of attacks.</summary>
    public static BearAnimator CreateBearChaser(string template, Transform? parent)
    {
        var file = template.Contains("vuvov", StringComparison.OrdinalIgnoreCase) ? "vuvovovezchaser" : "bearchaser";
        var root = new GameObject(template);
        if (parent != null) root.Transform.SetParent(parent, false);
        var skeleton = Skeleton(root, file);
        Fallback(skeleton, [new("idle", 0.6f), new("scream", 1.2f), new("walk", 1.5f), new("strike_l", 1f), new("strike_r", 1f),
            new("smash", 1f, (0.6f, "Jump_End")), new("bite", 1f), new("explode", 1.2f), new("Death", 2f)]);
        var renderer = root.AddComponent<SkeletonRenderer3D>();
        renderer.Skeleton = skeleton.Skeleton;
        renderer.UnitScale = WorldScale * 2.2f;
        var b = root.AddComponent<BearAnimator>();
        b.skeletonAnimation = skeleton;
        b.bearMaterial = renderer;
        b.idle = "idle";
        // Each attack sounds through its animation's cue; the walk's cue is heard at most every few seconds.
        static BaseAnimator.AnimationBank Bank(string name, string anim, bool loop = false) => new()
        {
            bankName = name,
            animations = [new BaseAnimator.AnimationElement { animName = anim, loop = loop, soundEvents = [new BaseAnimator.SoundEvent { soundBankName = Quvarel.Gameplay.Core.CharacterSounds.BearCue(name) }] }],
        };
        b.animBanks =
        [
            Bank("Scream", "scream"), Bank("Walk", "walk", true), Bank("Explode", "explode"), Bank("Smash", "smash"),
            Bank("Bite", "bite"), Bank("StrikeL", "strike_l"), Bank("StrikeR", "strike_r"),
        ];
        b.soundBank = Quvarel.Gameplay.Core.CharacterSounds.Bear();
        b.initialDistance = 9f;
        b.range = 2f;
        b.rangeSmash = 5f;
        b.tiredZ = 14f;
        b.endZ = 40f;
        return b;
    }
}
