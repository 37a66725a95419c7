namespace Quvarel.Level;

/// <summary>Tag byte of a node in the binary tree form.</summary>
public enum TreeTag : byte
{
    Array = 1,
    Object = 2,
    Text = 3,
    Int = 4,
    Double = 5,
    Bool = 6,
    Float = 7,
}
