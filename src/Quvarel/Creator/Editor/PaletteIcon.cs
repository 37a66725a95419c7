using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>The picture on a palette button: what a tap on the timeline with this button chosen places.</summary>
public sealed class PaletteIcon : Graphic
{
    public PaletteItem? item;
    /// <summary>An orb already on the track: its button shows the orb empty.</summary>
    public bool placed;
    /// <summary>The colour of an event's icon (dark on a chosen button).</summary>
    public Color ink = Color.White;

    public PaletteIcon() => RaycastTarget = false;

    protected override void Draw(in UiDrawContext ctx)
    {
        if (item is null) return;
        var tl = ctx.TopLeft;
        var br = ctx.BottomRight;
        ItemPictures.Palette(ctx, item, new Rect(tl.X, tl.Y, br.X - tl.X, br.Y - tl.Y), placed, ink);
    }
}
