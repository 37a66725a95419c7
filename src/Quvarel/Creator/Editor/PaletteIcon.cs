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
    /// <summary>The editor whose track's kit gives a decor button its picture.</summary>
    public CreatorUIV2? editor;

    public PaletteIcon() => RaycastTarget = false;

    protected override void Draw(in UiDrawContext ctx)
    {
        if (item is null) return;
        var tl = ctx.TopLeft;
        var br = ctx.BottomRight;
        // A decor button shows the piece of the kit in force at the playhead, the one a tap there would place.
        var picture = item.Kind == TypeItem.landscape && editor is { } ed
            ? ed.KitArt.Decor(ed.KitArt.KitAt(ed.Document, ed.GetPlayerTimecode()), item.Shape, item.ObstacleId)
            : null;
        ItemPictures.Palette(ctx, item, new Rect(tl.X, tl.Y, br.X - tl.X, br.Y - tl.Y), placed, ink, picture);
    }
}
