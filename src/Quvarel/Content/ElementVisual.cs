using Quvarel.Platform.Rendering;

namespace Quvarel.Content;

/// <summary>The frames of one look of a kit element; entries may be empty.</summary>
public sealed class ElementVisual
{
    public Sprite?[] sprites = [];
    public bool loop = true;
}
