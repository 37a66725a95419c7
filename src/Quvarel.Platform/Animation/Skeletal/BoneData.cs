namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>A bone as the skeleton file defines it: its parent, length and setup-pose local transform.</summary>
public sealed class BoneData
{
    public BoneData(int index, string name, BoneData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData? Parent { get; }
    public float Length { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;
    /// <summary>Whether the bone turns with its parent (off: its rotation is relative to the skeleton).</summary>
    public bool InheritRotation { get; set; } = true;
    /// <summary>Whether the bone grows and shrinks with its parent.</summary>
    public bool InheritScale { get; set; } = true;
}
