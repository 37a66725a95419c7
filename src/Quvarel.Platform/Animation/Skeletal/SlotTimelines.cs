using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>Tints a slot (red, green, blue, alpha).</summary>
public sealed class ColorTimeline(int slotIndex, int frameCount) : Timeline(frameCount, 4)
{
    public int SlotIndex { get; } = slotIndex;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var slot = skeleton.Slots[SlotIndex];
        var (f, p) = Locate(time);
        var target = new Color(Value(f, p, 0), Value(f, p, 1), Value(f, p, 2), Value(f, p, 3));
        slot.Color = alpha >= 1f ? target : Color.Lerp(slot.Color, target, alpha);
    }
}

/// <summary>Switches the attachment a slot shows (null: hides it); no blending, a switch happens at its key.</summary>
public sealed class AttachmentTimeline : Timeline
{
    public AttachmentTimeline(int slotIndex, int frameCount) : base(frameCount, 0)
    {
        SlotIndex = slotIndex;
        Names = new string?[frameCount];
    }

    public int SlotIndex { get; }
    public string?[] Names { get; }

    public void SetFrame(int frame, float time, string? name)
    {
        Times[frame] = time;
        Curves[frame] = CurveType.Stepped;
        Names[frame] = name;
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (alpha <= 0f) return;
        var (f, _) = Locate(time);
        var slot = skeleton.Slots[SlotIndex];
        var name = Names[f];
        if (slot.AttachmentName != name) slot.SetAttachmentName(name);
    }
}

/// <summary>Reorders the slots: each key holds the full order as slot indices (null: the setup order).</summary>
public sealed class DrawOrderTimeline : Timeline
{
    public DrawOrderTimeline(int frameCount) : base(frameCount, 0) => Orders = new int[]?[frameCount];

    public int[]?[] Orders { get; }

    public void SetFrame(int frame, float time, int[]? order)
    {
        Times[frame] = time;
        Curves[frame] = CurveType.Stepped;
        Orders[frame] = order;
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (alpha <= 0f) return;
        var (f, _) = Locate(time);
        skeleton.SetDrawOrder(Orders[f]);
    }
}
