using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>A place in the draw order, on one bone, with its setup colour and attachment name.</summary>
public sealed class SlotData
{
    public SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    public Color Color { get; set; } = Color.White;
    /// <summary>The attachment shown in the setup pose; null for none.</summary>
    public string? AttachmentName { get; set; }
}
