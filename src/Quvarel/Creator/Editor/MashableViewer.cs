/*
 * Shows a mash star as a pulsing square and lets the user remove or move it. Init binds the viewer
 * to a star and its place; presses and drops then go through the editor's document, so the star
 * changes there first. A drop ends by calling Init again, which re-reads the star's time and
 * position.
 */
using System.Numerics;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>One shown mash star in its cell, from two seconds before its start to its end.</summary>
public sealed class MashableViewer : ZoneItemViewer
{
    public MashableStar? mash;
    public float timeBegin;
    public int timeStartDragging;
    public Color color = new(1f, 0.45f, 0.3f);

    public void Init(MashableStar m)
    {
        mash = m;
        timeBegin = m.timecode / 1000f;
        m.viewer = this;
        dragging = ignoreEvents = false;
        PlaceOn(m.position);
        GameObject.SetActive(true);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        if (mash is null || Ui is not { } ui) return;
        if (PanelPress(e, mash.position)) return;
        if (ui.trashMode)
        {
            ui.Document.Remove(TypeItem.mashableStar, mash);
            // Makes OnEndDrag return early if this same press turns into a drag, so the removed
            // star is not edited again.
            ignoreEvents = true;
            return;
        }
        timeStartDragging = ui.GetPlayerTimecode();
    }

    public override void OnEndDrag(PointerEventData e)
    {
        if (ignoreEvents || mash is null || Ui is not { } ui || starZone is null) return;
        var slot = DropSlot(e);
        if (slot == 0)
        {
            ui.Document.Remove(TypeItem.mashableStar, mash);
            return;
        }
        var now = ui.GetPlayerTimecode();
        // The time moves only if the playhead moved during the drag; otherwise a pure lane change
        // would shift the star to the playhead.
        if (now != timeStartDragging) ui.Document.MoveMashable(mash, now);
        ui.Document.MoveMashableSlot(mash, slot);
        Init(mash);
    }

    protected override void Draw(in UiDrawContext ctx)
    {
        if (mash is null || Ui is not { } ui) return;
        var t = ui.MusicPlayerTime();
        // Runs from 0 one second before the start, through 0.5 at the start, to 1 one second
        // after; a dragged star holds 0.5.
        var phase = dragging ? 0.5f : Math.Clamp((t - timeBegin + 1) * 0.5f, 0, 1);
        var c = (ctx.TopLeft + ctx.BottomRight) / 2;
        var h = Vector2.Distance(ctx.TopLeft, ctx.BottomLeft);
        var s = h * (0.3f + 0.15f * phase);
        var a = ctx.Apply(color.WithAlpha(0.55f + 0.45f * phase));
        ctx.Renderer.DrawRectangle(new Rect(c.X - s, c.Y - s, 2 * s, 2 * s), a);
        ctx.Renderer.DrawRectangleLines(new Rect(c.X - s * 1.25f, c.Y - s * 1.25f, 2.5f * s, 2.5f * s), 2, a);
    }
}
