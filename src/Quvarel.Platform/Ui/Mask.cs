using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Ui;

/// <summary>
/// Clips the object's children to its rectangle: they are drawn and hit only inside it (scroll views).
/// Clipping is by the rectangle's screen bounds.
/// </summary>
public sealed class Mask : UiBehaviour
{
    /// <summary>Whether the object's own graphic is drawn (the mask always clips).</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
