/*
 * Builds a rider's body in passes that share state: Paint fills the atlas and sets the torso,
 * phones and hat sizes, Bones hangs the joints from a ride bone using the torso size, and
 * BackSlots and FrontSlots attach the pictures to those bones. Paint has to run first; without it
 * TorsoSize is (0, 0) and the neck lands 6 below the hip. The slots are split in two so that a
 * caller can draw another rider in between. Names go through R, which turns torso into ilme_torso
 * for the prefix ilme_ and leaves it alone for an empty one.
 */
using SkiaSharp;

namespace Quvarel.Tools.CastPainter;

/// <summary>
/// One rider on a skeleton: bones (prefixed, so two riders can share a skeleton), slots and default pictures.
/// Bones all start unrotated; limb pictures hang below their joint so turning a bone swings its limb.
/// </summary>
public sealed class Humanoid
{
    public Humanoid(string prefix, Look look, bool board)
    {
        P = prefix;
        Look = look;
        HasBoard = board;
    }

    public string P { get; }
    public Look Look { get; }
    public bool HasBoard { get; }
    public float HipY { get; private set; }
    public float HeadTop { get; private set; }
    public (int W, int H) TorsoSize { get; private set; }
    public (int W, int H) SleeveSize { get; private set; }
    public (int W, int H) HatSize { get; private set; }
    public (int W, int H) PhonesSize { get; private set; }
    public (int W, int H) BoardSize => (170, 30);

    private string R(string part) => P + part;

    /// <summary>Paints the parts into the atlas (names prefixed like the bones).</summary>
    public void Paint(AtlasPacker atlas)
    {
        var l = Look;
        var hs = l.HeadSize;
        var sleeve = l.Head == HeadKind.Robot ? new SKColor(0x90, 0x98, 0xA8) : l.Shirt;
        var limbSkin = l.Head switch { HeadKind.Bear or HeadKind.Creature => l.Skin, HeadKind.Robot => new SKColor(0x90, 0x98, 0xA8), _ => l.Skin };
        // The cast cuts fractions: a Width of 1.45 gives 89.9, stored as 89. A dress is 8 taller,
        // and since neck, shoulders and scarf are placed from this height they move up with it.
        // Outfits repeats these numbers for its shirts and dresses.
        TorsoSize = ((int)(62 * l.Width), l.Dress ? 82 : 74);
        SleeveSize = (18, 40);
        Add(atlas, "torso", Painter.Torso(TorsoSize.W, TorsoSize.H, l, l.Shirt, l.Trim, l.Pattern));
        Add(atlas, "arm_upper", Painter.Limb(18, 40, sleeve));
        Add(atlas, "arm_lower", Painter.Limb(16, 38, l.Coat ? l.Shirt : limbSkin, l.Coat ? Painter.Dark(l.Shirt) : null));
        Add(atlas, "hand", Painter.Hand(18, l));
        Add(atlas, "leg_upper", Painter.Limb(24, (int)(46 * l.LegScale), l.Dress ? limbSkin : l.Pants));
        // The order of the tests matters: a coat or a robot head wins over a dress, so the shin
        // keeps the trouser colour; otherwise a dress shows skin.
        Add(atlas, "leg_lower", Painter.Limb(22, (int)(44 * l.LegScale), l.Coat || l.Head == HeadKind.Robot ? l.Pants : l.Dress ? limbSkin : l.Pants));
        Add(atlas, "shoe", Painter.Shoe(34, 16, l.Shoes));
        Add(atlas, "head", Painter.Head((int)(74 * hs), (int)(76 * hs), l));
        Add(atlas, "eyes", Painter.Eyes((int)(44 * hs), (int)(16 * hs), l, false));
        Add(atlas, "eyes_closed", Painter.Eyes((int)(44 * hs), (int)(16 * hs), l, true));
        Add(atlas, "mouth", Painter.Mouth(20, 10, l, false));
        Add(atlas, "mouth_open", Painter.Mouth(20, 14, l, true));
        if (l.Hair != HairStyle.None)
        {
            Add(atlas, "hair_back", Painter.HairBack((int)(86 * hs), (int)(92 * hs), l));
            Add(atlas, "hair_front", Painter.HairFront((int)(82 * hs), (int)(38 * hs), l));
        }
        // Set even when no phones are painted, because FrontSlots still adds an empty phones slot
        // and gives it this size. HatSize follows the same rule.
        PhonesSize = ((int)(96 * hs), (int)(46 * hs));
        if (l.Phones is { } ph) Add(atlas, "phones", Painter.Phones(PhonesSize.W, PhonesSize.H, ph));
        HatSize = ((int)(78 * hs), (int)(46 * hs));
        if (l.Hat != HatKind.None) Add(atlas, "hat", Painter.Hat(HatSize.W, HatSize.H, l.Hat, l.HatColor));
        if (l.Scarf is { } sc) Add(atlas, "scarf", Painter.Scarf(56, 30, sc));
        if (HasBoard) Add(atlas, "board", Painter.Board(170, 30, l.Board, l.BoardTrim, 0));
        Add(atlas, "shadow", Painter.Shadow(150, 22));
    }

    private void Add(AtlasPacker atlas, string part, SKBitmap bmp) => atlas.Add(R(part), bmp);

    /// <summary>Adds the bones under <paramref name="parent"/> at an offset.</summary>
    public void Bones(Rig rig, string parent, float x, float y, float scale = 1f)
    {
        var l = Look;
        var legs = (44f + 42f) * l.LegScale;
        // The legs are 86 units times LegScale. With the leg joint 2 below the hip, the foot ends
        // at 26 - 2 = 24 on a board or 10 - 2 = 8 without one, whatever LegScale is, so longer
        // legs raise the body and do not sink the feet.
        HipY = (HasBoard ? 26f : 10f) + legs;
        // The scale sits on this one bone and passes down to the rest. HipY and HeadTop are in its
        // own units, before that scale.
        rig.Bone(R("ride"), parent, x, y, 0, 0, scale, scale);
        if (HasBoard) rig.Bone(R("board"), R("ride"), 0, 14);
        rig.Bone(R("hip"), R("ride"), 0, HipY);
        foreach (var (side, sx) in new[] { ("l", -1f), ("r", 1f) })
        {
            rig.Bone(R("leg_" + side), R("hip"), sx * 13 * l.Width, -2, 44 * l.LegScale);
            rig.Bone(R("shin_" + side), R("leg_" + side), 0, -44 * l.LegScale, 42 * l.LegScale);
            rig.Bone(R("foot_" + side), R("shin_" + side), 0, -42 * l.LegScale);
        }
        rig.Bone(R("torso"), R("hip"), 0, 0, 70);
        rig.Bone(R("neck"), R("torso"), 0, TorsoSize.H - 6);
        rig.Bone(R("head"), R("neck"), 0, 0, 70 * l.HeadSize);
        rig.Bone(R("hair"), R("head"), 0, 40 * l.HeadSize);
        foreach (var (side, sx) in new[] { ("l", -1f), ("r", 1f) })
        {
            rig.Bone(R("arm_" + side), R("torso"), sx * (TorsoSize.W / 2f - 4), TorsoSize.H - 14, 38);
            rig.Bone(R("forearm_" + side), R("arm_" + side), 0, -36, 36);
            rig.Bone(R("hand_" + side), R("forearm_" + side), 0, -34);
        }
        rig.Bone(R("scarf"), R("torso"), 0, TorsoSize.H - 10);
        HeadTop = HipY + TorsoSize.H + 76 * l.HeadSize;
    }

    /// <summary>Slots behind the body: shadow and board, then the far arm and the legs.</summary>
    public void BackSlots(Rig rig, AtlasPacker atlas, bool shadow = true)
    {
        if (shadow) rig.Slot(R("shadow"), R("ride"), R("shadow"), (150, 22), 0, 4);
        if (HasBoard) rig.Slot(R("board"), R("board"), R("board"), BoardSize);
        // The left arm is drawn behind the body and the right one in front of it, both from the
        // same three pictures.
        Arm(rig, atlas, "l");
        foreach (var side in new[] { "l", "r" })
        {
            // At LegScale 1 the picture is 46 long on a 44-long bone and centred at -22, so it
            // reaches 1 unit past both hip and knee and covers the joints when they bend.
            rig.Slot(R("leg_" + side), R("leg_" + side), R("leg_upper"), Size(atlas, "leg_upper"), 0, -22 * Look.LegScale);
            rig.Slot(R("shin_" + side), R("shin_" + side), R("leg_lower"), Size(atlas, "leg_lower"), 0, -20 * Look.LegScale);
            rig.Slot(R("shoe_" + side), R("foot_" + side), R("shoe"), Size(atlas, "shoe"), side == "l" ? -5 : 5, -3);
        }
    }

    /// <summary>Body and head slots, then the near arm in front.</summary>
    public void FrontSlots(Rig rig, AtlasPacker atlas)
    {
        var hs = Look.HeadSize;
        if (atlas.Has(R("hair_back"))) rig.Slot(R("hair_back"), R("hair"), R("hair_back"), Size(atlas, "hair_back"), 0, 2 * hs);
        rig.Slot(R("torso"), R("torso"), R("torso"), TorsoSize, 0, TorsoSize.H / 2f);
        // The 56-wide picture is centred 24 to the left of its bone, so it spans -52 to 4: the
        // scarf is held near one end, and turning the bone swings the tail.
        if (atlas.Has(R("scarf"))) rig.Slot(R("scarf"), R("scarf"), R("scarf"), (56, 30), -24, -4);
        rig.Slot(R("head"), R("head"), R("head"), Size(atlas, "head"), 0, 34 * hs);
        rig.Slot(R("eyes"), R("head"), R("eyes"), Size(atlas, "eyes"), 2, 38 * hs);
        rig.Attachment(R("eyes"), R("eyes_closed"), R("eyes_closed"), Size(atlas, "eyes_closed"), 2, 38 * hs);
        rig.Slot(R("mouth"), R("head"), R("mouth"), Size(atlas, "mouth"), 2, 17 * hs);
        rig.Attachment(R("mouth"), R("mouth_open"), R("mouth_open"), Size(atlas, "mouth_open"), 2, 17 * hs);
        if (atlas.Has(R("hair_front"))) rig.Slot(R("hair_front"), R("hair"), R("hair_front"), Size(atlas, "hair_front"), 0, 22 * hs);
        // Unlike hair and scarf, this slot is added with null when there is no picture, so an
        // outfit item can still fill it by name. The hat slot works the same way.
        rig.Slot(R("phones"), R("head"), atlas.Has(R("phones")) ? R("phones") : null, PhonesSize, 0, 40 * hs);
        rig.Slot(R("hat"), R("head"), atlas.Has(R("hat")) ? R("hat") : null, HatSize, 0, 76 * hs);
        Arm(rig, atlas, "r");
    }

    private void Arm(Rig rig, AtlasPacker atlas, string side)
    {
        rig.Slot(R("arm_" + side), R("arm_" + side), R("arm_upper"), Size(atlas, "arm_upper"), 0, -17);
        rig.Slot(R("forearm_" + side), R("forearm_" + side), R("arm_lower"), Size(atlas, "arm_lower"), 0, -16);
        rig.Slot(R("hand_" + side), R("hand_" + side), R("hand"), Size(atlas, "hand"), 0, -4);
    }

    private (int W, int H) Size(AtlasPacker atlas, string part)
    {
        var (w, h) = atlas.Size(R(part));
        // Atlas pictures are Res times larger than rig units, so the size is divided back; the
        // integer division drops any remainder.
        return (w / Painter.Res, h / Painter.Res);
    }
}
