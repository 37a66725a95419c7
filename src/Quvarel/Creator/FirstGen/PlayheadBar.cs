/*
 * Turns a horizontal position on the bar into a fraction of the clip, and the music time back into
 * the drawn fill and knob; pressing and dragging share one seek, which does nothing in play mode
 * or without a clip length.
 */
using System.Numerics;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.FirstGen;

/// <summary>How far into the music the playhead stands; a press or a drag along it moves the playhead there.</summary>
public sealed class PlayheadBar : Graphic, IPointerDownHandler, IDragHandler
{
    public CreatorUI? ui;

    public void OnPointerDown(PointerEventData e) => Seek(e.Position);

    public void OnDrag(PointerEventData e) => Seek(e.Position);

    private void Seek(Vector2 screen)
    {
        if (ui is null || ui.ClipLength <= 0 || ui.playMode) return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screen, out var local);
        var r = RectTransform.Rect;
        var f = Math.Clamp((local.X - r.X) / r.Width, 0, 1);
        // Scroll takes a shift, not a target: in a 200 s clip at 30 s, a press at a quarter
        // scrolls by 50 - 30 = 20 s.
        ui.Scroll(f * ui.ClipLength - ui.MusicPlayerTime());
    }

    protected override void Draw(in UiDrawContext ctx)
    {
        var tl = ctx.TopLeft;
        var w = Vector2.Distance(ctx.TopLeft, ctx.TopRight);
        var h = Vector2.Distance(ctx.TopLeft, ctx.BottomLeft);
        ctx.Renderer.DrawRectangle(new Rect(tl.X, tl.Y + h * 0.35f, w, h * 0.3f), ctx.Apply(new Color(1, 1, 1, 0.18f)));
        // Without a clip length the bar stays empty, which also avoids dividing by zero.
        var f = ui is { ClipLength: > 0 } u ? (float)Math.Clamp(u.MusicPlayerTime() / u.ClipLength, 0, 1) : 0;
        ctx.Renderer.DrawRectangle(new Rect(tl.X, tl.Y + h * 0.35f, w * f, h * 0.3f), ctx.Apply(new Color(1f, 0.6f, 0.2f, 0.9f)));
        ctx.Renderer.DrawCircle(new Vector2(tl.X + w * f, tl.Y + h / 2), h * 0.45f, ctx.Apply(new Color(1f, 0.75f, 0.35f)));
    }
}
