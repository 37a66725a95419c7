using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>
/// A live skeleton made from its data: bones (parents first), slots, the draw order, the skin worn and a position
/// and scale in its owner's space. Animations write its bones and slots; drawing reads the world transforms.
/// </summary>
public sealed class Skeleton
{
    private readonly Slot[] _drawOrder;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        Bones = new Bone[data.Bones.Count];
        for (var i = 0; i < Bones.Length; i++)
        {
            var bd = data.Bones[i];
            Bones[i] = new Bone(bd, this, bd.Parent == null ? null : Bones[bd.Parent.Index]);
        }
        Slots = new Slot[data.Slots.Count];
        for (var i = 0; i < Slots.Length; i++) Slots[i] = new Slot(data.Slots[i], Bones[data.Slots[i].Bone.Index], this);
        _drawOrder = (Slot[])Slots.Clone();
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public Bone[] Bones { get; }
    public Slot[] Slots { get; }
    /// <summary>Slots in the order they are drawn (back to front).</summary>
    public ReadOnlySpan<Slot> DrawOrder => _drawOrder;
    public Skin? Skin { get; private set; }
    public Color Color { get; set; } = Color.White;
    public float X { get; set; }
    public float Y { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;

    public Bone? FindBone(string name) => Data.FindBone(name) is { } b ? Bones[b.Index] : null;
    public Slot? FindSlot(string name) => Data.FindSlot(name) is { } s ? Slots[s.Index] : null;

    public void UpdateWorldTransform()
    {
        foreach (var b in Bones) b.UpdateWorldTransform();
    }

    /// <summary>Every bone and slot back to the setup pose, and the setup draw order.</summary>
    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in Bones) b.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        for (var i = 0; i < Slots.Length; i++) _drawOrder[i] = Slots[i];
        foreach (var s in Slots) s.SetToSetupPose();
    }

    /// <summary>Wears a skin (null: the default skin only); slots showing an attachment pick up the new skin's.</summary>
    public void SetSkin(Skin? skin)
    {
        Skin = skin;
        foreach (var s in Slots) s.Refresh();
    }

    /// <summary>Wears a skin of the data by name; false (and nothing changes) when there is none.</summary>
    public bool SetSkin(string name)
    {
        var skin = Data.FindSkin(name);
        if (skin == null) return false;
        SetSkin(skin);
        return true;
    }

    public RegionAttachment? GetAttachment(int slotIndex, string name) =>
        Skin?.GetAttachment(slotIndex, name) ?? Data.DefaultSkin.GetAttachment(slotIndex, name);

    /// <summary>Shows an attachment (by name, null for none) in a slot; false when the slot is unknown.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        if (slot == null) return false;
        slot.SetAttachmentName(attachmentName);
        return true;
    }

    internal void SetDrawOrder(int[]? order)
    {
        if (order == null)
        {
            for (var i = 0; i < Slots.Length; i++) _drawOrder[i] = Slots[i];
            return;
        }
        for (var i = 0; i < order.Length && i < _drawOrder.Length; i++) _drawOrder[i] = Slots[order[i]];
    }
}
