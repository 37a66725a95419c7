using System.Numerics;
using Quvarel.Level;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>
/// The timeline strip: the music's waveform running downwards under seven columns (decor beside the five
/// lanes, stars at the right), the begin and end marks, the area, every item of the visible span, and the
/// playhead across the middle. Only the span on screen is drawn, found by binary search, so a long track
/// with thousands of items costs what its visible part costs. Presses place, drag to scroll or move items.
/// </summary>
public sealed class TimelineView : Graphic, IPointerDownHandler, IPointerUpHandler, IDragHandler, IBeginDragHandler, IEndDragHandler, IScrollHandler
{
    public const float Columns = 7.6f;

    public CreatorUIV2? editor;
    public Color background = new(0.07f, 0.07f, 0.13f, 1f);
    public Color road = new(0.13f, 0.14f, 0.24f, 1f);
    public Color selectedAreaColor = new(0.16f, 0.2f, 0.33f, 1f);
    public Color removeColor = new(0.3f, 0.12f, 0.16f, 1f);
    public Color wave = new(0.3f, 0.55f, 0.85f, 0.55f);
    public Color playheadColor = new(1f, 0.3f, 0.35f, 1f);
    public Color colorAddDust = new(0.3f, 0.9f, 1f, 1f);
    public Color colorRemoveDust = new(1f, 0.55f, 0.1f, 1f);

    /// <summary>Items drawn last frame (for checks and the bench).</summary>
    public int DrawnItems { get; private set; }

    /// <summary>Hold and mash star bars drawn last frame (for checks).</summary>
    public int DrawnLinks { get; private set; }

    private bool dragging;
    private (TypeItem kind, Item item)? moving;
    /// <summary>The item under a press, picked up once the press has been held for the tap time.</summary>
    private (TypeItem kind, Item item)? candidate;
    private bool pressed;

    /// <summary>The item being moved (for checks).</summary>
    public Item? Moving => moving?.item;
    private Vector2 pressPoint;
    private double pressTime;
    private Vector2 lastPoint;

    // ---- Geometry: local units from the top-left, y downwards ----

    private float Width => RectTransform.Rect.Width;
    private float Height => RectTransform.Rect.Height;
    private float ColumnWidth => Width / Columns;

    /// <summary>The time (ms) at a height of the strip: the playhead sits in the middle, later times lower.</summary>
    public int TimeAt(float y)
    {
        if (editor is null) return 0;
        var seconds = editor.MusicPlayerTime() + (y / Height - 0.5f) * editor.displayedDuration;
        return (int)Math.Round(Math.Max(0, seconds) * 1000, MidpointRounding.ToEven);
    }

    public float YAt(int ms) => editor is null ? 0 : (float)(((ms / 1000.0 - editor.MusicPlayerTime()) / editor.displayedDuration + 0.5) * Height);

    public float ColumnAt(float x) => x / ColumnWidth;

    private float XAt(float column) => column * ColumnWidth;

    private Vector2 Local(Vector2 screen)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screen, out var local);
        var r = RectTransform.Rect;
        return new Vector2(local.X - r.X, r.YMax - local.Y);
    }

    /// <summary>Whether a screen point lies on the strip, and its column and time there.</summary>
    public bool Contains(Vector2 screen, out float column, out int t)
    {
        var p = Local(screen);
        column = ColumnAt(p.X);
        t = TimeAt(p.Y);
        return p.X >= 0 && p.X <= Width && p.Y >= 0 && p.Y <= Height;
    }

    /// <summary>The colour an item of the palette is drawn in.</summary>
    public static Color ColorOf(PaletteItem item) => item.Kind switch
    {
        TypeItem.obstacle when item.ObstacleId is >= 11 and <= 13 => Orb,
        TypeItem.obstacle => item.Shape switch { TypeObstacle.square => Square, TypeObstacle.triangle => Triangle, _ => Circle },
        TypeItem.landscape => Decor,
        TypeItem.star or TypeItem.mashableStar => StarColor,
        TypeItem.stardust => Dust,
        _ => Event,
    };

    // ---- Input ----

    public void OnPointerDown(PointerEventData e)
    {
        pressPoint = lastPoint = Local(e.Position);
        pressTime = Platform.Engine.Time.UnscaledTime;
        dragging = false;
        moving = null;
        candidate = null;
        pressed = true;
        if (editor is { trashMode: false, IsPlaying: false } ed)
        {
            var hit = ed.FindItem(ColumnAt(pressPoint.X), TimeAt(pressPoint.Y));
            // A locked event and stardust are never picked up: pressing them drags the strip.
            // In the landscape display only decor is picked up; the stars drawn there stay.
            if (hit is { } h && CreatorUIV2.CanMove(h.kind, h.item) && (!ed.modeLandscape || h.kind == TypeItem.landscape)
                && (ed.selected is null || h.kind == ed.selected.Kind)) candidate = h;
        }
        if (editor is { recordingDust: true, skate: { } skate })
        {
            skate.Press(e.PointerId, e.Position, e);
            skate.FollowFinger(e.Position);
        }
    }

    public void OnBeginDrag(PointerEventData e)
    {
        dragging = true;
        // Dragging the strip while the music plays pauses it, so the drag scrolls; a recording keeps playing.
        if (editor is { IsPlaying: true, recordingDust: false }) editor.PlayPreview();
    }

    public void OnDrag(PointerEventData e)
    {
        if (editor is null) return;
        var p = Local(e.Position);
        // A press on an item waits a moment: held, it picks the item up; moved away at once, it scrolls the strip.
        if (candidate is { } c)
        {
            if (Platform.Engine.Time.UnscaledTime - pressTime >= editor.timingScroll) (moving, candidate) = (c, null);
            else if (Vector2.Distance(p, pressPoint) > editor.scrollSensibility) candidate = null;
        }
        if (editor.recordingDust) editor.skate?.Drag(e.PointerId, e.Position);
        else if (moving is null && candidate is null && !editor.IsPlaying)
            editor.Scroll(-(p.Y - lastPoint.Y) / Height * editor.displayedDuration);
        lastPoint = p;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (editor is { recordingDust: true }) editor.skate?.EndDrag(e.PointerId, e.Position);
        if (editor != null && moving is { } m)
        {
            var p = Local(e.Position);
            var dt = TimeAt(p.Y) - TimeAt(pressPoint.Y);
            var column = ColumnAt(p.X) - (ColumnAt(pressPoint.X) - CreatorUIV2.TimelineColumn(m.kind, m.item));
            editor.MoveItem(m.kind, m.item, column, m.item.timecode + dt);
        }
        moving = null;
        candidate = null;
    }

    public void OnPointerUp(PointerEventData e)
    {
        pressed = false;
        candidate = null;
        if (editor is null) return;
        var p = Local(e.Position);
        if (editor.recordingDust) editor.skate?.Release(e.PointerId, e.Position, e.Dragging);
        var moved = Vector2.Distance(p, pressPoint) > editor.scrollSensibility;
        if (!dragging && !moved && !editor.recordingDust) Tap(ColumnAt(p.X), TimeAt(p.Y));
        dragging = false;
    }

    /// <summary>Two taps on one item within this many seconds edit its number.</summary>
    public const double timingDoubleTape = 0.5;
    private (TypeItem kind, Item item)? lastTap;
    private double TimeDoubleTap;
    private Other? pendingOpen;
    private double pendingOpenAt;

    /// <summary>
    /// A tap: a second one on the same item soon after opens its number field; otherwise the editor places or
    /// erases, and a tap on an event with nothing chosen opens its value popup once no second tap came.
    /// </summary>
    public void Tap(float column, int t)
    {
        if (editor is null) return;
        var now = Platform.Engine.Time.UnscaledTime;
        var hit = editor.IsPlaying ? null : editor.FindItem(column, t);
        if (hit is { } h && lastTap is { } last && ReferenceEquals(last.item, h.item) && now <= TimeDoubleTap && !editor.trashMode
            && CreatorUIV2.CanEditValue(h.kind, h.item))
        {
            lastTap = null;
            pendingOpen = null;
            editor.SetValue(h.kind, h.item);
            return;
        }
        lastTap = hit;
        TimeDoubleTap = now + timingDoubleTape;
        if (editor.selected is null && !editor.trashMode && hit is { item: Other { isLocked: false } ev })
        {
            pendingOpen = ev;
            pendingOpenAt = TimeDoubleTap;
            return;
        }
        editor.TapTimeline(column, t);
    }

    protected override void Update()
    {
        if (candidate is { } c && pressed && editor != null && Platform.Engine.Time.UnscaledTime - pressTime >= editor.timingScroll)
            (moving, candidate) = (c, null);
        if (pendingOpen is { } ev && Platform.Engine.Time.UnscaledTime > pendingOpenAt)
        {
            pendingOpen = null;
            if (editor?.Document.others.Contains(ev) == true) editor.valuePopup?.Open(ev);
        }
    }

    public void OnScroll(PointerEventData e)
    {
        if (editor is null || editor.IsPlaying) return;
        editor.Scroll(-e.ScrollDelta.Y * editor.displayedDuration / 20);
    }

    // ---- Drawing ----

    protected override void Draw(in UiDrawContext ctx)
    {
        var r = ctx.Renderer;
        var ppu = ctx.PixelsPerUnit;
        var origin = ctx.TopLeft;
        Rect Box(float x, float y, float w, float h) => new(origin.X + x * ppu, origin.Y + y * ppu, Math.Max(1, w * ppu), Math.Max(1, h * ppu));
        Vector2 P(float x, float y) => new(origin.X + x * ppu, origin.Y + y * ppu);
        float W = Width, H = Height, cw = ColumnWidth;
        r.PushClip(Box(0, 0, W, H));
        r.DrawRectangle(Box(0, 0, W, H), ctx.Apply(background));
        // The lanes take the trash's colour while erasing and a lighter one while an item is chosen.
        var lanes = editor is { trashMode: true } ? removeColor : editor is { selected: not null } ? selectedAreaColor : road;
        r.DrawRectangle(Box(XAt(1), 0, 5 * cw, H), ctx.Apply(lanes));
        for (var c = 1; c <= 6; c++) r.DrawLine(P(XAt(c), 0), P(XAt(c), H), 1, ctx.Apply(new Color(1, 1, 1, 0.08f)));
        DrawnItems = 0;
        DrawnLinks = 0;
        chips.Clear();
        lineSegments.Clear();
        taggedIds.Clear();
        if (editor?.Clip is not null)
        {
            DrawWave(ctx, Box, W, H);
            DrawMarks(ctx, Box, P, W, H);
            DrawItems(ctx, Box, P, cw);
            // The begin and end lines go round the event labels rather than through them.
            var doc = editor.Document;
            HLine(ctx, Box, YAt(doc.timecodeStartTrack) - 1, 3, new Color(0.3f, 0.9f, 0.4f));
            HLine(ctx, Box, YAt(doc.timecodeEndTrack) - 1, 3, new Color(0.95f, 0.5f, 0.2f));
        }
        if (moving is { } m && editor != null)
        {
            // The item follows the finger on a placement bar until it is dropped.
            r.DrawRectangle(Box(0, lastPoint.Y - 1, W, 2), ctx.Apply(new Color(1, 1, 1, 0.6f)));
            var x = ColumnAt(lastPoint.X) - (ColumnAt(pressPoint.X) - CreatorUIV2.TimelineColumn(m.kind, m.item));
            DrawItem(ctx, Box, P, m.kind, m.item, cw, lastPoint.Y, x);
        }
        if (editor is { isDraggingItem: true } dragged && Contains(dragged.dragPosition, out _, out _))
        {
            var at = Local(dragged.dragPosition);
            r.DrawRectangle(Box(0, at.Y - 1, W, 2), ctx.Apply(new Color(1, 1, 1, 0.6f))); // the placement bar
            // The palette's item under the finger, drawn where it will land.
            if (dragged.DragPreview(ColumnAt(at.X), TimeAt(at.Y)) is { } preview) DrawItem(ctx, Box, P, preview.kind, preview.item, cw, at.Y);
        }
        var bar = editor is { addDust: true } ? colorAddDust : editor is { removeDust: true } ? colorRemoveDust : playheadColor;
        HLine(ctx, Box, H / 2 - 1, editor is { recordingDust: true } ? 3 : 2, bar);
        r.PopClip();
    }

    /// <summary>The pieces of the begin, end and playhead lines drawn this frame (local units), for checks.</summary>
    public IReadOnlyList<Rect> LineSegments => lineSegments;
    private readonly List<Rect> lineSegments = new();

    /// <summary>The ids tagged on the items drawn this frame, for checks.</summary>
    public IReadOnlyList<int> TaggedIds => taggedIds;
    private readonly List<int> taggedIds = new();

    /// <summary>A line across the strip, left open where an event's label lies, so the label stays readable.</summary>
    private void HLine(in UiDrawContext ctx, Func<float, float, float, float, Rect> box, float y, float thickness, Color color)
    {
        var x = 0f;
        var drawn = ctx.Apply(color);
        foreach (var c in chips.Where(c => c.Y < y + thickness && y < c.Y + c.Height).OrderBy(c => c.X))
        {
            if (c.X > x) Segment(ctx.Renderer, x, c.X - x);
            x = Math.Max(x, c.X + c.Width);
        }
        if (x < Width) Segment(ctx.Renderer, x, Width - x);

        void Segment(IRenderer r, float left, float width)
        {
            lineSegments.Add(new Rect(left, y, width, thickness));
            r.DrawRectangle(box(left, y, width, thickness), drawn);
        }
    }

    private void DrawWave(in UiDrawContext ctx, Func<float, float, float, float, Rect> box, float w, float h)
    {
        var peaks = editor!.Waveform;
        if (peaks is null) return;
        const float step = 3;
        var centre = XAt(3.5f);
        var half = 2.6f * ColumnWidth;
        var color = ctx.Apply(wave);
        for (var y = 0f; y < h; y += step)
        {
            var a = (editor.MusicPlayerTime() + (y / h - 0.5f) * editor.displayedDuration);
            var b = a + step / h * editor.displayedDuration;
            if (b < 0 || a > editor.ClipLength) continue;
            var p = peaks.PeakBetween(a, b);
            if (p <= 0.01f) continue;
            ctx.Renderer.DrawRectangle(box(centre - p * half, y, 2 * p * half, step - 1), color);
        }
        // Second ticks, with the time written at every labelled one (fewer labels when zoomed out).
        var first = (int)Math.Floor(editor.MusicPlayerTime() - editor.displayedDuration / 2);
        var every = editor.displayedDuration <= 5 ? 1 : editor.displayedDuration <= 10 ? 2 : 5;
        var tick = ctx.Apply(new Color(1, 1, 1, 0.35f));
        for (var s = Math.Max(0, first); s <= first + editor.displayedDuration + 1; s++)
        {
            var y = YAt(s * 1000);
            ctx.Renderer.DrawRectangle(box(0, y, s % every == 0 ? 14 : 7, 1), tick);
            if (s % every == 0) TimelineText.Draw(ctx, AxisTime(s), ctx.TopLeft + new System.Numerics.Vector2(2, y - 12) * ctx.PixelsPerUnit, 9, new Color(1, 1, 1, 0.6f));
        }
    }

    /// <summary>A whole second of music as the axis writes it: "1:05".</summary>
    public static string AxisTime(int seconds) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");

    private void DrawMarks(in UiDrawContext ctx, Func<float, float, float, float, Rect> box, Func<float, float, Vector2> p, float w, float h)
    {
        var doc = editor!.Document;
        var dim = ctx.Apply(new Color(0, 0, 0, 0.45f));
        var begin = YAt(doc.timecodeStartTrack);
        if (begin > 0) ctx.Renderer.DrawRectangle(box(0, 0, w, Math.Min(h, begin)), dim);
        var end = YAt(doc.timecodeEndTrack);
        if (end < h) ctx.Renderer.DrawRectangle(box(0, Math.Max(0, end), w, h - Math.Max(0, end)), dim);
        if (doc.isSelectingArea || doc.isAreaSelected)
        {
            var a = doc.isSelectingArea ? Math.Min(doc.areaSelectedBegin, editor.GetPlayerTimecode()) : doc.areaSelectedBegin;
            var b = doc.isSelectingArea ? Math.Max(doc.areaSelectedBegin, editor.GetPlayerTimecode()) : doc.areaSelectedEnd;
            ctx.Renderer.DrawRectangle(box(0, YAt(a), w, YAt(b) - YAt(a)), ctx.Apply(new Color(0.9f, 0.8f, 0.2f, 0.18f)));
        }
    }

    private void DrawItems(in UiDrawContext ctx, Func<float, float, float, float, Rect> box, Func<float, float, Vector2> p, float cw)
    {
        var doc = editor!.Document;
        var from = TimeAt(-cw) ;
        var to = TimeAt(Height + cw);
        foreach (var kind in editor.VisibleKinds())
        {
            var a = doc.GetFirstIndexAfterTimecode(kind, from);
            if (a < 0) continue;
            for (var i = a; i < doc.Count(kind); i++)
            {
                var item = doc.GetItem(kind, i)!;
                if (item.timecode > to) break;
                // A hold or mash star begun above the strip still shows its bar down to its end.
                var x = XAt(CreatorUIV2.TimelineColumn(kind, item));
                if (item is Star { master: false, otherStar: { master: true } start } && start.timecode < from)
                {
                    StarLinkViewer.Draw(ctx, box, x, YAt(start.timecode), YAt(item.timecode), 4, StarColor.WithAlpha(0.6f));
                    DrawnLinks++;
                }
                if (item is MashableStar { master: false } end && doc.mashableStars.FirstOrDefault(m => m.master && m.id == end.id) is { } begun && begun.timecode < from)
                {
                    StarLinkViewer.Draw(ctx, box, x, YAt(begun.timecode), YAt(item.timecode), 6, MashColor.WithAlpha(0.5f));
                    DrawnLinks++;
                }
                DrawItem(ctx, box, p, kind, item, cw);
                DrawnItems++;
            }
        }
    }

    private static readonly Color Circle = ItemPictures.Ball, Square = ItemPictures.Box, Triangle = ItemPictures.Ramp;
    private static readonly Color Orb = ItemPictures.Orb, StarColor = ItemPictures.StarColor, Dust = ItemPictures.Dust;
    private static readonly Color HoldColor = ItemPictures.HoldColor, MashColor = ItemPictures.MashColor;
    private static readonly Color Decor = ItemPictures.Leaf, Event = ItemPictures.Chip, Locked = ItemPictures.LockedChip;

    /// <summary>Size of the event labels, in canvas units: the same at every zoom.</summary>
    public const float LabelSize = 11f;
    private const float ChipHeight = 16f;

    /// <summary>Label boxes of the events drawn this frame (local units), so two at one time stack instead of covering each other.</summary>
    private readonly List<Rect> chips = new();

    /// <summary>Where each event's label was drawn last frame (for checks).</summary>
    public IReadOnlyList<Rect> EventLabels => chips;

    /// <summary>The span (left, width) in local units an obstacle covers: its lanes, a triangle centred on its column, a wall the road.</summary>
    private (float left, float width) Span(Obstacle o)
    {
        var cw = ColumnWidth;
        var left = o.type == TypeObstacle.triangle ? XAt(o.position - 1) : XAt(o.position);
        var width = o.size * cw;
        if (o.size >= 5) (left, width) = (XAt(1), 5 * cw);
        return (left, width);
    }

    private void DrawItem(in UiDrawContext ctx, Func<float, float, float, float, Rect> box, Func<float, float, Vector2> p, TypeItem kind, Item item, float cw, float? atY = null, float? atColumn = null)
    {
        var y = atY ?? YAt(item.timecode);
        var r = ctx.Renderer;
        var ppu = ctx.PixelsPerUnit;
        var s = cw * 0.7f;
        var shift = atColumn is { } col ? col - CreatorUIV2.TimelineColumn(kind, item) : 0f;
        switch (item)
        {
            case Obstacle o:
            {
                var (left, width) = Span(o);
                if (ItemPictures.Obstacle(ctx, o.type, o.size, o.id, p(left + XAt(shift), y).X, width * ppu, p(0, y).Y, cw * ppu, true) && atY is null) taggedIds.Add(o.id);
                break;
            }
            case Stardust d:
                ItemPictures.Sparkle(ctx, p(XAt(d.position + 1 + shift), y), cw * 0.16f * ppu);
                break;
            case Star st:
            {
                var x = XAt(CreatorUIV2.TimelineColumn(kind, item) + shift);
                // A hold star's bar stays drawn while either end is on the strip.
                if (st is { master: true, otherStar: { } end } && atY is null)
                {
                    StarLinkViewer.Draw(ctx, box, x, y, YAt(end.timecode), 4, StarColor.WithAlpha(0.6f));
                    DrawnLinks++;
                }
                var radius = s * (st.otherStar is { master: true } ? 0.3f : 0.4f) * ppu;
                ItemPictures.Star(ctx, p(x, y), radius, st.otherStar is null ? StarColor : HoldColor, st.position.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            }
            case MashableStar m:
            {
                var x = XAt(CreatorUIV2.TimelineColumn(kind, item) + shift);
                if (m.master && atY is null)
                {
                    StarLinkViewer.Draw(ctx, box, x, y, YAt(item.timecode + (int)m.duration), 6, MashColor.WithAlpha(0.5f));
                    DrawnLinks++;
                }
                ItemPictures.Mash(ctx, p(x, y), s * 0.32f * ppu);
                break;
            }
            case Landscape l:
            {
                var c = p(XAt(l.position + 0.5f + shift), y);
                var art = editor!.KitArt;
                var picture = art.Decor(art.KitAt(editor.Document, l.timecode), l.type, l.id);
                // A kit's picture fills its lane; a giant stands taller than the rest.
                ItemPictures.Decor(ctx, l.type, c, (picture is null ? s : cw * (l.type == TypeObstacle.bigElement ? 1.1f : 0.9f)) * ppu, picture);
                if (ItemPictures.IdTag(ctx, l.id, c + new Vector2(s * 0.55f * ppu, -s * 0.5f * ppu)) && atY is null) taggedIds.Add(l.id);
                break;
            }
            case Other o:
            {
                // The label runs on past its lane when it is longer; one sharing its time with another goes below it.
                var text = ItemText.Label(o);
                var icon = ChipHeight - 4;
                var width = Math.Max(cw - 4, TimelineText.Measure(text, LabelSize).X + icon + 8);
                var left = Math.Max(0, Math.Min(XAt(o.column + shift) + 2, Width - width - 2));
                var top = y - ChipHeight / 2;
                if (atY is null)
                    while (chips.Any(c => c.X < left + width && left < c.X + c.Width && c.Y < top + ChipHeight && top < c.Y + c.Height)) top += ChipHeight + 1;
                if (atY is null) chips.Add(new Rect(left, top, width, ChipHeight));
                if (top > y - ChipHeight / 2) r.DrawLine(p(left + 1, y), p(left + 1, top + ChipHeight / 2), 1, ctx.Apply(Event.WithAlpha(0.6f)));
                r.DrawRectangle(box(left, top, width, ChipHeight), ctx.Apply(o.isLocked ? Locked : Event));
                ItemPictures.EventIcon(ctx, o.custom, o.value, p(left + 2 + icon / 2, top + ChipHeight / 2), icon * ppu, ItemPictures.ChipInk);
                TimelineText.Draw(ctx, text, p(left + icon + 5, top + (ChipHeight - TimelineText.Measure(text, LabelSize).Y) / 2), LabelSize, ItemPictures.ChipInk);
                break;
            }
        }
    }
}

/// <summary>The bar on the timeline that joins the two ends of a hold star or a mash star.</summary>
public static class StarLinkViewer
{
    public static void Draw(in UiDrawContext ctx, Func<float, float, float, float, Rect> box, float x, float yStart, float yEnd, float width, Color color)
    {
        var top = Math.Min(yStart, yEnd);
        ctx.Renderer.DrawRectangle(box(x - width / 2, top, width, Math.Abs(yEnd - yStart)), ctx.Apply(color));
    }
}
