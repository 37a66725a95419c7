/*
 * Turns colour-and-proportion records into skeletons, each with an atlas of painted parts. A
 * caller walks All and runs a maker with a target folder, which leads to one of four builders: a
 * lone rider, the pair, the villain or a chaser. The builders keep one order: paint the parts, add
 * the root and body bones, add the slots, key the animations, then write atlas and rig. Painting
 * has to come first because Humanoid places bones and sizes slots from what it leaves behind. Hero
 * and Ilme are also read by Outfits, which repaints their starting clothes as item 0.
 */
using SkiaSharp;

namespace Quvarel.Tools.CastPainter;

/// <summary>The game's characters: how each looks and which skeleton and moves it gets.</summary>
public static class Cast
{
    /// <summary>
    /// Used by the solo rider, the pair and Outfits, so a colour changed here shows in all three.
    /// Phones has to stay set: Outfits reads it with Phones!.Value, which throws on null.
    /// </summary>
    public static readonly Look Hero = new()
    {
        Hair = HairStyle.Spiky, HairColor = new(0x2E, 0x1C, 0x14), Skin = new(0xF2, 0xC0, 0x96), Eye = new(0x30, 0x60, 0xB0),
        Shirt = new(0xF0, 0x7A, 0x1E), Trim = new(0xFF, 0xF0, 0xD0), Pattern = 6, Pants = new(0x2C, 0x48, 0x86), Shoes = new(0xE8, 0xE8, 0xF0),
        Board = new(0x2C, 0xA8, 0xE0), BoardTrim = new(0xFF, 0xE0, 0x40), Hat = HatKind.Cap, HatColor = new(0xD8, 0x30, 0x38),
        Phones = new(0x30, 0x30, 0x38), Scarf = new(0xF8, 0xD0, 0x30),
    };

    /// <summary>
    /// Width 0.85 makes her torso (int)(62 * 0.85) = 52 wide, and Dress makes it 82 tall instead of
    /// 74, which raises neck and shoulders by 8. As with the hero, Outfits needs Phones to be set.
    /// </summary>
    public static readonly Look Ilme = new()
    {
        Hair = HairStyle.Ponytail, HairColor = new(0xE0, 0x58, 0x88), Skin = new(0xFF, 0xDC, 0xC4), Eye = new(0x28, 0x90, 0x70),
        Shirt = new(0x40, 0xC0, 0xB0), Trim = new(0xFF, 0xFF, 0xFF), Pattern = 2, Dress = true, Pants = new(0x50, 0x30, 0x70),
        Shoes = new(0xF0, 0x60, 0x90), Board = new(0xB0, 0x60, 0xE0), BoardTrim = new(0xFF, 0xFF, 0xFF), Hat = HatKind.Bow,
        HatColor = new(0xFF, 0xE0, 0x40), Width = 0.85f, HeadSize = 0.95f, LegScale = 0.9f, Scarf = new(0xFF, 0xFF, 0xFF),
        Phones = new(0xF0, 0xF0, 0xF8),
    };

    /// <summary>Every skeleton file the game loads, by the name it is loaded with.</summary>
    public static IEnumerable<(string Name, Action<string> Make)> All()
    {
        // The iterator only hands out names and delegates; a Look written inside a lambda is
        // built, and pictures are painted, when Make runs. The name in the tuple and the one the
        // builder writes under are separate strings, so a rename has to change both.
        yield return ("vettoilme", f => Pair(f));
        yield return ("vetto", f => Solo(f, "vetto", Hero, withRoom: true, pairNames: true));
        yield return ("ilme", f => Solo(f, "ilme", Ilme, pairNames: true));
        yield return ("porvek", f => Solo(f, "porvek", new Look
        {
            Hair = HairStyle.Mohawk, HairColor = new(0x30, 0xC0, 0x40), Skin = new(0xC8, 0x8C, 0x60), Eye = new(0x40, 0x20, 0x10), Moustache = true,
            Shirt = new(0xE0, 0x20, 0x30), Trim = SKColors.White, Pattern = 1, Pants = new(0x20, 0x20, 0x20), Shoes = new(0x80, 0x40, 0x20),
            Board = new(0x20, 0x20, 0x20), BoardTrim = new(0x30, 0xC0, 0x40), Width = 1.15f, LegScale = 1.1f, HeadSize = 1.05f,
        }));
        yield return ("bear", f => Solo(f, "bear", new Look
        {
            Head = HeadKind.Bear, Hair = HairStyle.None, Skin = new(0x8A, 0x5A, 0x34), Eye = new(0x20, 0x10, 0x08),
            Shirt = new(0x8A, 0x5A, 0x34), Trim = new(0xD8, 0xB0, 0x80), Pattern = 3, Pants = new(0x7A, 0x4C, 0x2A), Shoes = new(0x5A, 0x38, 0x20),
            Board = new(0xE0, 0x40, 0x30), BoardTrim = new(0xFF, 0xFF, 0xFF), Width = 1.45f, LegScale = 0.8f, HeadSize = 1.25f,
            Phones = new(0xE0, 0x40, 0x30),
        }, bear: true));
        // The bear flag is set for a creature head too: it does not touch the looks, it selects
        // the jump's event names.
        yield return ("vuvovovez", f => Solo(f, "vuvovovez", new Look
        {
            Head = HeadKind.Creature, Hair = HairStyle.None, Skin = new(0x8E, 0x58, 0xD0), Eye = new(0xE0, 0x30, 0x20),
            Shirt = new(0x8E, 0x58, 0xD0), Trim = new(0xC8, 0xA8, 0xF0), Pattern = 2, Pants = new(0x6A, 0x3C, 0xA8), Shoes = new(0x40, 0x20, 0x60),
            Board = new(0x30, 0xE0, 0x90), BoardTrim = new(0x20, 0x20, 0x20), Width = 1.3f, LegScale = 0.75f, HeadSize = 1.35f,
        }, bear: true));
        yield return ("charelectro", f => Solo(f, "charelectro", new Look
        {
            Hair = HairStyle.Bolt, HairColor = new(0xFF, 0xE8, 0x20), Skin = new(0xE8, 0xB8, 0x90), Eye = new(0x20, 0xB0, 0xF0),
            Shirt = new(0x20, 0x20, 0x28), Trim = new(0xFF, 0xE8, 0x20), Pattern = 4, Pants = new(0x30, 0x30, 0x40), Shoes = new(0xFF, 0xE8, 0x20),
            Board = new(0x20, 0x20, 0x28), BoardTrim = new(0x20, 0xB0, 0xF0), Hat = HatKind.Goggles, HatColor = new(0x60, 0x60, 0x70),
            Width = 0.9f, LegScale = 1.2f, Scarf = new(0x20, 0xB0, 0xF0),
        }));
        yield return ("yellowbot", f => Solo(f, "yellowbot", new Look
        {
            Head = HeadKind.Robot, Hair = HairStyle.None, Skin = new(0xF8, 0xD0, 0x20), Eye = new(0x20, 0x20, 0x20),
            Shirt = new(0xF8, 0xD0, 0x20), Trim = new(0x30, 0x30, 0x30), Pants = new(0x50, 0x50, 0x58), Shoes = new(0x30, 0x30, 0x30),
            Board = new(0x30, 0x30, 0x30), BoardTrim = new(0xF8, 0xD0, 0x20), Hat = HatKind.Antenna, HatColor = new(0xE0, 0x30, 0x30),
            Width = 1.25f, LegScale = 0.7f, HeadSize = 1.1f,
        }));
        // Screen and display belong together: Screen leaves the painted chest empty, and display
        // fills that place with the screen picture and its bars. One without the other gives a
        // blank chest or bars over a painted one.
        yield return ("robot", f => Solo(f, "robot", new Look
        {
            Head = HeadKind.Robot, Hair = HairStyle.None, Skin = new(0xE8, 0xEE, 0xF6), Eye = new(0x30, 0xE0, 0xF0),
            Shirt = new(0xE8, 0xEE, 0xF6), Trim = new(0x30, 0xE0, 0xF0), Pants = new(0x40, 0x58, 0x90), Shoes = new(0x30, 0x40, 0x70),
            Board = new(0x30, 0x40, 0x70), BoardTrim = new(0x30, 0xE0, 0xF0), Hat = HatKind.Helmet, HatColor = new(0x40, 0x58, 0x90),
            Width = 1.05f, LegScale = 0.95f, Screen = true,
        }, display: true));
        yield return ("grell", f => Villain(f));
        yield return ("bearchaser", f => Chaser(f, "bearchaser", new Look
        {
            Head = HeadKind.Bear, Hair = HairStyle.None, Skin = new(0x5A, 0x3A, 0x22), Eye = new(0xF0, 0xC0, 0x20),
            Shirt = new(0x5A, 0x3A, 0x22), Trim = new(0x9A, 0x70, 0x48), Pattern = 3, Pants = new(0x4A, 0x2E, 0x1A), Shoes = new(0x2A, 0x1A, 0x10),
            Width = 1.8f, LegScale = 1.1f, HeadSize = 1.5f,
        }));
        yield return ("vuvovovezchaser", f => Chaser(f, "vuvovovezchaser", new Look
        {
            Head = HeadKind.Creature, Hair = HairStyle.None, Skin = new(0x6A, 0x30, 0xA8), Eye = new(0xFF, 0x50, 0x20),
            Shirt = new(0x6A, 0x30, 0xA8), Trim = new(0xA8, 0x80, 0xE0), Pattern = 2, Pants = new(0x4A, 0x20, 0x80), Shoes = new(0x2A, 0x10, 0x40),
            Width = 1.8f, LegScale = 1.05f, HeadSize = 1.55f,
        }));
    }

    /// <summary>Bars of the robot's display (bones and slots "display_bar0" ...).</summary>
    public const int DisplayBars = 6;

    private static void Solo(string folder, string name, Look look, bool bear = false, bool display = false, bool withRoom = false, bool pairNames = false)
    {
        var atlas = new AtlasPacker();
        var h = new Humanoid("", look, board: true);
        // Sets TorsoSize, PhonesSize and HatSize, which the bones and slots below read; the slots
        // look up their other sizes in the atlas, so it must be filled by then.
        h.Paint(atlas);
        if (display)
        {
            // The sizes given here are repeated by hand in the slots further down, 40 by 26 for
            // the screen and 4 by 22 for a bar; change them together.
            atlas.Add("display", Painter.Display(40, 26, look.Trim));
            atlas.Add("display_jump", Painter.DisplayJump(40, 26, look.Trim));
            // The bars are painted white: the slot colour (the player's visualizer colour in the game) tints them.
            atlas.Add("display_bar", Painter.DisplayBar(4, 22, SKColors.White));
        }
        var rig = new Rig(name, name);
        rig.Bone("root", null, 0, 0);
        h.Bones(rig, "root", 0, 0);
        h.BackSlots(rig, atlas);
        h.FrontSlots(rig, atlas);
        if (display)
        {
            // The screen, then one bar per band of the music on a bone of its own: the visualizer scales the bones.
            var cy = h.TorsoSize.H * 0.58f;
            // Placed at 58% of the torso height, 74 * 0.58 = 42.92 for the robot. The jump picture
            // is a second attachment at the same spot, so a clip can swap the two.
            rig.Slot("display", "torso", "display", (40, 26), 0, cy);
            rig.Attachment("display", "display_jump", "display_jump", (40, 26), 0, cy);
            for (var i = 0; i < DisplayBars; i++)
            {
                // The bars share 34 of the screen's 40 units of width. A step is 34 / 6 = 5.67, so
                // the first bar is centred at -17 + 2.83 = -14.17 and the last at 14.17. The bone
                // lies at cy - 11, the foot of the bar.
                rig.Bone("display_bar" + i, "torso", -17f + (i + 0.5f) * (34f / DisplayBars), cy - 11f);
                // Raising the 22-tall picture by 11, half its height, puts its lower edge on the
                // bone, so scaling the bone vertically grows the bar upward from a fixed foot. The
                // trim colour is the tint until something changes it.
                rig.Slot("display_bar" + i, "display_bar" + i, "display_bar", (4, 22), 0, 11f,
                    color: Rig.Hex(look.Trim.Red / 255f, look.Trim.Green / 255f, look.Trim.Blue / 255f, 1f));
            }
        }
        RiderAnimations.Rider(rig);
        if (bear)
        {
            // The bear's jump marks its airborne window with its own event names.
            RiderAnimations.Jump(rig.Animation("jump", RiderAnimations.JumpLength), "", false, "jumpEventStart", "Jump_end");
            rig.Event("jumpEventStart").Event("Jump_end");
        }
        if (withRoom) RoomAnimations.Add(rig);
        if (pairNames)
        {
            // Riding alone the hero or Ilme answers to the pair's animator: the companion's moves are the rider's own.
            RiderAnimations.Wind(rig.Animation("wind_clothes", 1f), "", true, false);
            RiderAnimations.Wind(rig.Animation("wind_hair", 1.2f), "", false, true);
            RiderAnimations.Blink(rig.Animation("blink_ilme", 0.2f), "");
            RiderAnimations.Blink(rig.Animation("blink_brenk", 0.2f), "");
            RiderAnimations.Faster(rig.Animation("faster_a", 1f), "", 1);
            RiderAnimations.Faster(rig.Animation("faster_b", 1f), "", 1.4f);
            RiderAnimations.Cheer(rig.Animation("ilme_faster", 1f), "", false);
            RiderAnimations.Cheer(rig.Animation("ilme_reward", 1.2f), "", true);
        }
        atlas.Write(folder, name);
        rig.Write(folder);
    }

    /// <summary>
    /// Puts two humanoids on one skeleton. The hero keeps the plain names and Ilme's get a prefix,
    /// so torso and ilme_torso do not collide and a clip picks its rider by prefix.
    /// </summary>
    private static void Pair(string folder)
    {
        var atlas = new AtlasPacker();
        var hero = new Humanoid("", Hero, board: true);
        // The with expression copies her look, so the shared Ilme keeps her scarf. With null here
        // no ilme_scarf is painted, and FrontSlots leaves that slot out. She gets no board because
        // she stands on his.
        var ilme = new Humanoid("ilme_", Ilme with { Scarf = null }, board: false);
        hero.Paint(atlas);
        ilme.Paint(atlas);
        var rig = new Rig("vettoilme", "vettoilme");
        rig.Bone("root", null, 0, 0);
        // His bones go first because hers hang from the bone named board, which exists only once
        // he has added it. At rest her ride bone then lies at 18 - 44 = -26 across and 14 up, the
        // height of the board bone.
        hero.Bones(rig, "root", 18, 0);
        // Ilme rides behind him on the same board, a little smaller, and moves with it.
        ilme.Bones(rig, "board", -44, 0, 0.88f);
        // Slots added later are drawn over earlier ones. Nesting hers between his two halves gives
        // the board, his far arm and legs, then all of her, then his torso, head and near arm. The
        // shared board needs one shadow, so hers is left out.
        hero.BackSlots(rig, atlas);
        ilme.BackSlots(rig, atlas, shadow: false);
        ilme.FrontSlots(rig, atlas);
        hero.FrontSlots(rig, atlas);
        RiderAnimations.Rider(rig);
        // The pair's own names: the companion's reactions key her bones only, on her tracks.
        var il = "ilme_";
        RiderAnimations.Idle(rig.Animation("ilme_idle", 1.2f), il, 0.7f);
        foreach (var side in new[] { "left", "front", "back" }) RiderAnimations.Warn(rig.Animation("warn_" + side, 0.8f), il, side);
        // She rides behind him on his left: what lies to the right she shows over his head.
        RiderAnimations.OverShoulder(rig.Animation("warn_right", 0.8f), il, false);
        RiderAnimations.Point(rig.Animation("star_left", 0.8f), il, -1);
        RiderAnimations.Point(rig.Animation("star_center", 0.8f), il, 0);
        RiderAnimations.OverShoulder(rig.Animation("star_right", 0.8f), il, true);
        RiderAnimations.LookAround(rig.Animation("look_around", 1.5f), il);
        // One clip holds both riders: the two calls key different prefixes in the same animation,
        // with opposite signs so that they turn towards each other. wind_hair and faster_b are
        // shared in the same way.
        var look = rig.Animation("look_each_other", 1.5f);
        RiderAnimations.LookAt(look, "", 1);
        RiderAnimations.LookAt(look, il, -1);
        RiderAnimations.Cheer(rig.Animation("ilme_faster", 1f), il, false);
        RiderAnimations.Cheer(rig.Animation("ilme_reward", 1.2f), il, true);
        RiderAnimations.Wind(rig.Animation("wind_clothes", 1f), "", true, false);
        var hair = rig.Animation("wind_hair", 1.2f);
        RiderAnimations.Wind(hair, "", false, true);
        RiderAnimations.Wind(hair, il, false, true);
        RiderAnimations.Blink(rig.Animation("blink_ilme", 0.2f), il);
        RiderAnimations.Blink(rig.Animation("blink_brenk", 0.2f), "");
        RiderAnimations.Faster(rig.Animation("faster_a", 1f), "", 1);
        var fb = rig.Animation("faster_b", 1f);
        RiderAnimations.Faster(fb, "", 1.4f);
        RiderAnimations.Faster(fb, il, 0.8f);
        atlas.Write(folder, "vettoilme");
        rig.Write(folder);
    }

    private static void Villain(string folder)
    {
        var look = new Look
        {
            Head = HeadKind.Villain, Hair = HairStyle.Bob, HairColor = new(0xD8, 0xD8, 0xE0), Skin = new(0xB8, 0xD0, 0xA0), Eye = new(0xC0, 0x10, 0x10),
            Shirt = new(0x38, 0x30, 0x48), Trim = new(0x60, 0x20, 0x30), Coat = true, Pants = new(0x20, 0x20, 0x28), Shoes = new(0x10, 0x10, 0x10),
            Board = new(0x50, 0x10, 0x20), BoardTrim = new(0xC0, 0x10, 0x10), Hat = HatKind.TopHat, HatColor = new(0x18, 0x18, 0x20),
            Width = 0.85f, LegScale = 1.35f, HeadSize = 0.95f, Moustache = true, Scarf = new(0x60, 0x20, 0x30),
        };
        var atlas = new AtlasPacker();
        var h = new Humanoid("", look, board: true);
        h.Paint(atlas);
        var rig = new Rig("grell", "grell");
        rig.Bone("root", null, 0, 0);
        h.Bones(rig, "root", 0, 0);
        h.BackSlots(rig, atlas);
        h.FrontSlots(rig, atlas);
        RiderAnimations.Idle(rig.Animation("idle", 1.2f), "");
        var near = rig.Animation("near_catch", 0.8f);
        // Arms hang down at 0, so 120 to 150 holds them above shoulder height, with opposite signs
        // for the mirrored sides. First and last keys are equal, so the clip can repeat without a
        // jump.
        near.Rotate("arm_r", (0, 120), (0.4f, 150), (0.8f, 120)).Rotate("arm_l", (0, -120), (0.4f, -150), (0.8f, -120))
            .Rotate("torso", (0, -10), (0.4f, -14), (0.8f, -10)).Show("mouth", (0, "mouth_open"));
        var grab = rig.Animation("catch", 1.5f);
        // The leap peaks 40 units up at 0.3 s and is over at 0.6 s. By then the arms have come
        // down from 170 to 80, and they stay there to the end, so the clip does not return to the
        // rest pose.
        grab.Move("ride", (0, 0, 0), (0.3f, 0, 40), (0.6f, 0, 0), (1.5f, 0, 0)).Rotate("arm_r", (0, 0), (0.3f, 170), (0.6f, 80), (1.5f, 80))
            .Rotate("arm_l", (0, 0), (0.3f, -170), (0.6f, -80), (1.5f, -80)).Show("mouth", (0, "mouth_open"), (1f, "mouth"));
        RiderAnimations.Wind(rig.Animation("wind", 1f), "", true, true);
        RiderAnimations.Blink(rig.Animation("blink", 0.2f), "");
        atlas.Write(folder, "grell");
        rig.Write(folder);
    }

    /// <summary>
    /// Takes the same steps as a solo rider, without a board. The empty prefix is required:
    /// ChaserAnimations names bones and slots such as ride, arm_l and eyes directly.
    /// </summary>
    private static void Chaser(string folder, string name, Look look)
    {
        var atlas = new AtlasPacker();
        var h = new Humanoid("", look, board: false);
        h.Paint(atlas);
        var rig = new Rig(name, name);
        rig.Bone("root", null, 0, 0);
        h.Bones(rig, "root", 0, 0);
        h.BackSlots(rig, atlas);
        h.FrontSlots(rig, atlas);
        ChaserAnimations.Add(rig);
        atlas.Write(folder, name);
        rig.Write(folder);
    }
}
