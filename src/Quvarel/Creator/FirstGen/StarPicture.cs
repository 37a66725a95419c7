/*
 * Draws a star marker as a half-bright star under a smaller full-colour one, picking the colour
 * from look and multiplying it by DrawColor, so the graphic's own tint reaches both shapes but not
 * the number on top.
 */
using System.Globalization;
using System.Numerics;
using Quvarel.Creator.Editor;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.FirstGen;

/// <summary>A star drawn in its look: a tap star, a hold star (its start) or a hold's end, with its slot number.</summary>
public sealed class StarPicture : Graphic
{
    public enum Look { Plain, Hold, End }

    public Look look;
    public string? number;

    public static readonly Color PlainColor = new(1f, 0.9f, 0.35f), HoldColor = new(1f, 0.6f, 0.95f), EndColor = new(0.75f, 0.55f, 1f);

    public StarPicture() => RaycastTarget = false;

    protected override void Draw(in UiDrawContext ctx)
    {
        var c = (ctx.TopLeft + ctx.BottomRight) / 2;
        // Half the shorter side, measured between corners, so the star fits a box that is not
        // square; a box drawn 26 by 26 gives r = 13 and an inner star of about 10.1.
        var r = Math.Min(Vector2.Distance(ctx.TopLeft, ctx.TopRight), Vector2.Distance(ctx.TopLeft, ctx.BottomLeft)) / 2;
        var colour = look switch { Look.Hold => HoldColor, Look.End => EndColor, _ => PlainColor };
        ItemPictures.StarShape(ctx, c, r, DrawColor * new Color(colour.R * 0.5f, colour.G * 0.5f, colour.B * 0.5f, colour.A));
        ItemPictures.StarShape(ctx, c, r * 0.78f, DrawColor * colour);
        if (number != null) ItemPictures.Caption(ctx, number, c + new Vector2(0, r * 0.1f), 9, new Color(0.1f, 0.1f, 0.15f));
    }

    public static string Slot(int slot) => slot.ToString(CultureInfo.InvariantCulture);
}
