using System.Numerics;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>One shown star in its cell: swells towards its time and fades after; drag it to another cell or off the grid.</summary>
public sealed class StarViewer : ZoneItemViewer, IPointerUpHandler
{
    public Star? star;
    public float time;
    public double pressTime;
    public int pressEventTime;
    /// <summary>Tap star, start of a hold, end of a hold.</summary>
    public Color[] colors = [new(1f, 0.9f, 0.35f), new(1f, 0.6f, 0.95f), new(0.7f, 0.45f, 1f)];

    public int Kind => star is null ? 0 : star.otherStar is null ? 0 : star.master ? 1 : 2;

    public void Init(Star s)
    {
        star = s;
        time = s.timecode / 1000f;
        s.viewer = this;
        dragging = ignoreEvents = false;
        PlaceOn(s.position);
        GameObject.SetActive(true);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        if (star is null || Ui is not { } ui) return;
        if (PanelPress(e, star.position)) return;
        if (ui.trashMode)
        {
            ui.Document.Remove(TypeItem.star, star);
            ignoreEvents = true;
            return;
        }
        pressTime = Time.UnscaledTime;
        pressEventTime = (int)(ui.MusicPlayerTime() * 1000);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (ignoreEvents || dragging || Ui is not { } ui || starZone is null) return;
        var slot = starZone.MouseToStarAt(e.Position);
        // A quick tap on a shown star adds another at the press time, and counts towards a mash star.
        if (Time.UnscaledTime - pressTime < 0.1 && slot > 0)
        {
            starZone.RecordTap(e.PointerId, slot, pressEventTime);
            starZone.tempStars.Remove(e.PointerId);
        }
    }

    public override void OnEndDrag(PointerEventData e)
    {
        if (ignoreEvents || star is null || Ui is not { } ui || starZone is null) return;
        var slot = DropSlot(e);
        if (slot != 0)
        {
            var now = (int)(ui.MusicPlayerTime() * 1000);
            ui.Document.MoveStar(star, slot, Math.Abs(now - star.timecode) < 500 ? star.timecode : now);
            PlaceOn(star.position);
        }
        else ui.Document.Remove(TypeItem.star, star); // dropped off the grid: as the trash
    }

    protected override void Draw(in UiDrawContext ctx)
    {
        if (star is null || Ui is not { } ui) return;
        var dt = ui.MusicPlayerTime() - time;
        var phase = dragging ? 0.5f : Math.Clamp((dt + 1) * 0.5f, 0, 1);
        // Swells until its time, then shrinks and fades during the second after.
        var grow = phase < 0.5f ? 0.35f + phase * 1.3f : 1f - (phase - 0.5f) * 0.8f;
        var alpha = phase < 0.5f ? 0.5f + phase : 1.5f - phase;
        var c = (ctx.TopLeft + ctx.BottomRight) / 2;
        var h = Vector2.Distance(ctx.TopLeft, ctx.BottomLeft);
        var color = colors[Kind];
        ctx.Renderer.DrawCircle(c, h * 0.42f * grow, ctx.Apply(color.WithAlpha(alpha)));
        if (Kind != 0) ctx.Renderer.DrawCircle(c, h * 0.2f * grow, ctx.Apply(new Color(1, 1, 1, alpha)));
    }
}
