using System.Numerics;
using Quvarel.Creator.Editor;
using Quvarel.Level;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.FirstGen;

/// <summary>
/// The picture of one marker: the obstacle's or scenery's shape, or a chip for a typed event. Drawn from the
/// marker's own corners, so a triangle turned half a turn points down. The graphic's colour greys it out.
/// </summary>
public sealed class MarkerPicture : Graphic
{
    public DraggableObject? marker;

    public static readonly Color Square = new(0.35f, 0.75f, 1f), Circle = new(0.95f, 0.35f, 0.45f), Triangle = new(0.95f, 0.75f, 0.25f);
    public static readonly Color Scenery = new(0.4f, 0.8f, 0.45f), Command = new(0.85f, 0.85f, 0.92f), SceneryCommand = new(0.7f, 0.92f, 0.75f);

    protected override void Draw(in UiDrawContext ctx)
    {
        if (marker is null) return;
        var type = marker.eventType;
        var shape = marker.obstacleType;
        var element = type == EventType.ELEMENT || marker.isFromSEB && type == EventType.OBSTACLE;
        var r = ctx.Renderer;
        Vector2 tl = ctx.TopLeft, tr = ctx.TopRight, bl = ctx.BottomLeft, br = ctx.BottomRight;
        var centre = (tl + br) / 2;
        var w = Vector2.Distance(tl, tr);
        var h = Vector2.Distance(tl, bl);
        var box = new Rect(Math.Min(tl.X, br.X), Math.Min(tl.Y, br.Y), Math.Abs(br.X - tl.X), Math.Abs(br.Y - tl.Y));
        if (type is EventType.OBSTACLE or EventType.ELEMENT && shape != ObstacleType.NO_OBSTACLE)
        {
            var fill = element ? Scenery : shape switch { ObstacleType.SQUARE => Square, ObstacleType.CIRCLE => Circle, _ => Triangle };
            var dark = new Color(fill.R * 0.55f, fill.G * 0.55f, fill.B * 0.55f, fill.A);
            switch (shape)
            {
                case ObstacleType.SQUARE:
                    r.DrawRectangle(box, ctx.Apply(DrawColor * dark));
                    var inset = Math.Max(1, Math.Min(box.Width, box.Height) * 0.14f);
                    r.DrawRectangle(new Rect(box.X + inset, box.Y + inset, box.Width - 2 * inset, box.Height - 2 * inset), ctx.Apply(DrawColor * fill));
                    break;
                case ObstacleType.CIRCLE:
                    var radius = Math.Min(w, h) / 2;
                    if (h > w * 1.2f)
                    {
                        // Wider than one lane: a capsule across the lanes it blocks.
                        r.DrawRectangle(new Rect(box.X, box.Y + radius, box.Width, box.Height - 2 * radius), ctx.Apply(DrawColor * fill));
                        r.DrawCircle(new Vector2(centre.X, box.Y + radius), radius, ctx.Apply(DrawColor * fill));
                        r.DrawCircle(new Vector2(centre.X, box.Y + box.Height - radius), radius, ctx.Apply(DrawColor * fill));
                    }
                    else
                    {
                        r.DrawCircle(centre, radius, ctx.Apply(DrawColor * dark));
                        r.DrawCircle(centre, radius * 0.8f, ctx.Apply(DrawColor * fill));
                    }
                    break;
                default:
                    // Point up along the marker's own top edge; the half-turn of a triangle down flips it.
                    ItemPictures.Triangle(ctx, (tl + tr) / 2, bl, br, DrawColor * dark);
                    ItemPictures.Triangle(ctx, (tl + tr) / 2 + (bl - tl) * 0.18f, bl + (tr - tl) * 0.15f + (tl - bl) * 0.08f, br - (tr - tl) * 0.15f + (tl - bl) * 0.08f, DrawColor * fill);
                    break;
            }
            if (element)
                // Scenery carries a leaf on its face, so it never reads as an obstacle.
                r.DrawCircle(centre, Math.Min(w, h) * 0.16f, ctx.Apply(DrawColor * new Color(1f, 1f, 1f, 0.8f)));
            return;
        }
        // A typed event: a chip with a bar, scenery events in green.
        var chip = marker.isFromSEB ? SceneryCommand : Command;
        r.DrawRectangle(box, ctx.Apply(DrawColor * new Color(chip.R * 0.5f, chip.G * 0.5f, chip.B * 0.5f, 1f)));
        r.DrawRectangle(new Rect(box.X + 2, box.Y + 2, box.Width - 4, box.Height - 4), ctx.Apply(DrawColor * (type == EventType.CUSTOM ? new Color(1f, 0.85f, 0.4f) : chip)));
        if (type == EventType.END) r.DrawRectangle(new Rect(centre.X - 1.5f, box.Y, 3, box.Height), ctx.Apply(DrawColor * new Color(0.9f, 0.2f, 0.25f)));
    }
}
