/*
 * Converts between height on the strip and music time, with the playhead fixed at half height and
 * later times further down, and uses that mapping both to draw and to read the pointer. A press
 * picks a marker or none, which decides whether the drag that follows moves a marker on release or
 * scrolls as it goes. The pointer handlers share the press point, the last point and the picked
 * marker. Edits go through the editor, whose lists Draw reads afresh.
 */
using System.Numerics;
using Quvarel.Level;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.FirstGen;

/// <summary>
/// The first-generation timeline: the waveform under seven columns, the markers of the current zone in full
/// colour and the other zone's greyed, stars and stardust beside the road. Tapping places or opens a marker,
/// dragging a marker moves it, dragging elsewhere scrolls.
/// </summary>
public sealed class FirstGenTimeline : Graphic, IPointerDownHandler, IPointerUpHandler, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    public FirstGenEditor? editor;
    private FirstGenEditor.Marker? moving;
    private Vector2 press, last;
    private bool dragging;

    private float Width => RectTransform.Rect.Width;
    private float Height => RectTransform.Rect.Height;
    private float ColumnWidth => Width / 7.6f;

    /// <summary>
    /// Milliseconds, never below 0. With a height of 400, 4 seconds displayed and the music at 10
    /// s, y = 300 gives 10 + 0.25 * 4 = 11 s, so 11000.
    /// </summary>
    public long TimeAt(float y) => editor is null ? 0 : (long)Math.Max(0, Math.Round((editor.MusicPlayerTime() + (y / Height - 0.5f) * editor.displayedDuration) * 1000));

    /// <summary>
    /// Inverse of TimeAt, but unclamped, so times outside the window give heights beyond the strip.
    /// </summary>
    public float YAt(long ms) => editor is null ? 0 : (float)((ms / 1000.0 - editor.MusicPlayerTime()) / editor.displayedDuration + 0.5) * Height;

    private Vector2 Local(Vector2 screen)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screen, out var local);
        var r = RectTransform.Rect;
        // Flips the vertical axis: the result counts down from the top left corner, as TimeAt and
        // Draw expect.
        return new Vector2(local.X - r.X, r.YMax - local.Y);
    }

    /// <summary>
    /// Counts column widths from the left edge. Callers subtract 0.5 because a marker in zone n is
    /// centred at n + 0.5, so 2.5 columns gives zone 2.
    /// </summary>
    private float LaneAt(float x) => x / ColumnWidth;

    public void OnPointerDown(PointerEventData e)
    {
        press = last = Local(e.Position);
        dragging = false;
        moving = null;
        if (editor is { deleteMode: false } ed && !ed.isGDMode())
        {
            var t = TimeAt(press.Y);
            var lane = LaneAt(press.X) - 0.5f;
            // Of the markers within 150 ms and 0.7 of a column, the nearest in time wins.
            moving = ed.Visible(ed.sebEdition).Where(m => Math.Abs(m.ev.time - t) < 150 && Math.Abs(m.ev.zone - lane) < 0.7f).OrderBy(m => Math.Abs(m.ev.time - t)).FirstOrDefault();
        }
    }

    public void OnBeginDrag(PointerEventData e) => dragging = true;

    public void OnDrag(PointerEventData e)
    {
        var p = Local(e.Position);
        // Dragging down goes back in time, so the picture follows the finger: 100 of 400 units
        // with 4 s displayed scrolls by -1 s.
        if (moving is null && editor is { playMode: false }) editor.Scroll(-(p.Y - last.Y) / Height * editor.displayedDuration);
        last = p;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (editor != null && moving != null)
        {
            var p = Local(e.Position);
            // The zone comes from the drop point, but the time shifts by the distance dragged, so
            // a marker gripped 100 ms off its centre doesn't jump by that much.
            editor.MoveMarker(moving, LaneAt(p.X) - 0.5f, moving.ev.time + TimeAt(p.Y) - TimeAt(press.Y));
        }
        moving = null;
    }

    public void OnPointerUp(PointerEventData e)
    {
        var p = Local(e.Position);
        if (editor != null && !dragging && Vector2.Distance(p, press) < 20) editor.Tap(LaneAt(p.X) - 0.5f, TimeAt(p.Y));
        dragging = false;
    }

    protected override void Draw(in UiDrawContext ctx)
    {
        var r = ctx.Renderer;
        var ppu = ctx.PixelsPerUnit;
        var o = ctx.TopLeft;
        Rect Box(float x, float y, float w, float h) => new(o.X + x * ppu, o.Y + y * ppu, Math.Max(1, w * ppu), Math.Max(1, h * ppu));
        float W = Width, H = Height, cw = ColumnWidth;
        r.PushClip(Box(0, 0, W, H));
        r.DrawRectangle(Box(0, 0, W, H), ctx.Apply(new Color(0.08f, 0.06f, 0.1f)));
        r.DrawRectangle(Box(cw, 0, 5 * cw, H), ctx.Apply(new Color(0.16f, 0.12f, 0.2f)));
        if (editor?.Waveform is { } wave)
            for (var y = 0f; y < H; y += 4)
            {
                var a = editor.MusicPlayerTime() + (y / H - 0.5f) * editor.displayedDuration;
                var p = wave.PeakBetween(a, a + 4 / H * editor.displayedDuration);
                if (p > 0.01f) r.DrawRectangle(Box(3.5f * cw - p * 2.5f * cw, y, p * 5 * cw, 3), ctx.Apply(new Color(0.6f, 0.4f, 0.8f, 0.45f)));
            }
        if (editor != null)
        {
            // The margin of 20 units keeps markers whose centre is just off the strip, since their
            // boxes reach 7 units either way.
            var from = TimeAt(-20);
            var to = TimeAt(H + 20);
            foreach (var m in editor.markers)
            {
                if (m.ev.time < from || m.ev.time > to) continue;
                var active = m.seb == editor.sebEdition && !editor.addingStarsMode;
                var color = m.ev.typeOfEvent switch
                {
                    EventType.OBSTACLE => m.ev.typeOfObstacle == ObstacleType.SQUARE ? new Color(0.35f, 0.75f, 1f) : m.ev.typeOfObstacle == ObstacleType.CIRCLE ? new Color(0.95f, 0.35f, 0.45f) : new Color(0.95f, 0.75f, 0.25f),
                    EventType.ELEMENT or EventType.BIG_ELEMENT => new Color(0.45f, 0.8f, 0.45f),
                    _ => new Color(0.85f, 0.85f, 0.9f),
                };
                if (!active) color = new Color(color.R * editor.grayCoef, color.G * editor.grayCoef, color.B * editor.grayCoef, color.A);
                var size = Math.Max(1, (int)m.ev.size);
                // Size 3 in zone 2 spans columns 1 to 4, less 3 units at each side.
                r.DrawRectangle(Box((m.ev.zone + 0.5f - size / 2f) * cw + 3, YAt(m.ev.time) - 7, size * cw - 6, 14), ctx.Apply(color));
            }
            foreach (var s in editor.stars)
                if (s.time >= from && s.time <= to) r.DrawCircle(new Vector2(o.X + 6.8f * cw * ppu, o.Y + YAt(s.time) * ppu), cw * 0.3f * ppu, ctx.Apply(new Color(1f, 0.9f, 0.35f)));
            // Dust times are in seconds, while markers and stars use milliseconds.
            foreach (var d in editor.dust)
                if (d.time * 1000 >= from && d.time * 1000 <= to) r.DrawCircle(new Vector2(o.X + 6.3f * cw * ppu, o.Y + YAt((long)(d.time * 1000)) * ppu), 2 * ppu, ctx.Apply(new Color(0.8f, 0.9f, 1f)));
        }
        r.DrawRectangle(Box(0, H / 2 - 1, W, 2), ctx.Apply(new Color(1f, 0.3f, 0.35f)));
        r.PopClip();
    }
}
