/*
 * Draws the track's progress and turns a press or drag on the bar into a playhead position. Both
 * directions map the bar's width linearly onto the clip, but seeking works in seconds while
 * drawing works in milliseconds. Without a positive clip length only the background is drawn and
 * seeking does nothing.
 */
using System.Numerics;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>The whole track as a thin bar: where the playhead is, the begin and end marks; pressing or dragging seeks while paused.</summary>
public sealed class ProgressionBar : Graphic, IPointerDownHandler, IDragHandler
{
    public CreatorUIV2? editor;

    public void OnPointerDown(PointerEventData e) => Seek(e.Position);

    public void OnDrag(PointerEventData e) => Seek(e.Position);

    private void Seek(Vector2 screen)
    {
        if (editor is null || editor.IsPlaying || editor.ClipLength <= 0) return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screen, out var local);
        var r = RectTransform.Rect;
        // Subtracting the rectangle's left edge makes the fraction independent of the pivot. On a
        // bar 400 wide, a press 100 from the left in a 200-second clip seeks to 50; a drag beyond
        // either end stops there.
        editor.SetPlayhead(Math.Clamp((local.X - r.X) / r.Width, 0, 1) * editor.ClipLength);
    }

    protected override void Draw(in UiDrawContext ctx)
    {
        var r = ctx.Renderer;
        var tl = ctx.TopLeft;
        var w = Vector2.Distance(ctx.TopLeft, ctx.TopRight);
        var h = Vector2.Distance(ctx.TopLeft, ctx.BottomLeft);
        r.DrawRectangle(new Rect(tl.X, tl.Y, w, h), ctx.Apply(new Color(0.2f, 0.2f, 0.32f)));
        if (editor is null || editor.ClipLength <= 0) return;
        var length = editor.ClipLength * 1000;
        // A time outside the clip is pinned to the nearer end, so marks never leave the bar.
        float X(double ms) => (float)(tl.X + Math.Clamp(ms / length, 0, 1) * w);
        r.DrawRectangle(new Rect(tl.X, tl.Y, X(editor.GetPlayerTimecode()) - tl.X, h), ctx.Apply(new Color(0.95f, 0.6f, 0.2f)));
        r.DrawRectangle(new Rect(X(editor.Document.timecodeStartTrack) - 1, tl.Y, 2, h), ctx.Apply(new Color(0.3f, 0.9f, 0.4f)));
        r.DrawRectangle(new Rect(X(editor.Document.timecodeEndTrack) - 1, tl.Y, 2, h), ctx.Apply(new Color(0.95f, 0.4f, 0.3f)));
    }
}
