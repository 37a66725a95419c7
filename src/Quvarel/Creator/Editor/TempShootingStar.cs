/*
 * Draws a line with a dot at its free end, from the centre of a cell to the last pointer position.
 * StarZoneCreator pools these bands: Init sets the cell and activates one, UpdatePosition moves
 * the free end, and Draw converts both ends from screen points on each draw.
 */
using System.Numerics;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>The rubber band from the pressed cell to the finger while a hold star is drawn.</summary>
public sealed class TempShootingStar : Graphic
{
    public int slot;
    private Vector2 pointer;
    public Color color = new(1f, 0.6f, 0.95f, 0.9f);

    public void Init(int s)
    {
        slot = s;
        var zone = (RectTransform)Transform.Parent!;
        // Fills the parent zone, because Draw scales by the zone's corners and relies on both
        // rectangles coinciding.
        RectTransform.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Needs slot set first; it also clears the pointer left from a pooled band's previous use.
        pointer = CellCentre(zone);
        GameObject.SetActive(true);
    }

    private Vector2 CellCentre(RectTransform zone)
    {
        var c = zone.GetWorldCorners();
        var (x, y) = StarZoneCreator.GetPositionInStarCreator(slot);
        // Rows count from the top but screen y grows upwards, so slot 7, cell (1, 1), lies 1.5/7
        // across and 1.5/3 up.
        return new Vector2(c[0].X + (x + 0.5f) / 7 * (c[2].X - c[0].X), c[0].Y + (2.5f - y) / 3 * (c[2].Y - c[0].Y));
    }

    public void UpdatePosition(Vector2 screen) => pointer = screen;

    protected override void Draw(in UiDrawContext ctx)
    {
        var zone = (RectTransform)Transform.Parent!;
        var c = zone.GetWorldCorners();
        // Screen points (y upwards) to the drawing's pixels, through the zone that this band covers.
        var w = Vector2.Distance(ctx.TopLeft, ctx.TopRight);
        var h = Vector2.Distance(ctx.TopLeft, ctx.BottomLeft);
        // The minimum of 1 avoids dividing by zero when the zone has no size.
        var sx = w / Math.Max(1, c[2].X - c[0].X);
        var sy = h / Math.Max(1, c[2].Y - c[0].Y);
        var tl = ctx.TopLeft;
        Vector2 Px(Vector2 screen) => new(tl.X + (screen.X - c[0].X) * sx, tl.Y + (c[2].Y - screen.Y) * sy);
        var a = Px(CellCentre(zone));
        var b = Px(pointer);
        ctx.Renderer.DrawLine(a, b, 8, ctx.Apply(color));
        ctx.Renderer.DrawCircle(b, 12, ctx.Apply(color));
    }
}
