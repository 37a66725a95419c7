using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>A slot of a live skeleton: the attachment it shows now and its colour.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        Skeleton = skeleton;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public Skeleton Skeleton { get; }
    public Color Color { get; set; }
    /// <summary>The name of the attachment shown (looked up in the skin, then the default skin); null for none.</summary>
    public string? AttachmentName { get; private set; }
    public RegionAttachment? Attachment { get; private set; }

    public void SetAttachmentName(string? name)
    {
        AttachmentName = name;
        Attachment = name == null ? null : Skeleton.GetAttachment(Data.Index, name);
    }

    internal void Refresh() => Attachment = AttachmentName == null ? null : Skeleton.GetAttachment(Data.Index, AttachmentName);

    public void SetToSetupPose()
    {
        Color = Data.Color;
        SetAttachmentName(Data.AttachmentName);
    }

    public override string ToString() => Data.Name;
}
