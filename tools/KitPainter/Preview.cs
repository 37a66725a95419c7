/*
 * Draws one PNG sheet with four kits to a row, each in a cell of 512 by 420 pixels. Every kit gets
 * a fresh Painter, whose pictures are drawn into fixed places and disposed at once. The paint
 * calls share that painter's random generator, so reordering them changes the sheet.
 */
using SkiaSharp;

namespace Quvarel.Tools.KitPainter;

/// <summary>A contact sheet of kits (sky with its layers, road, border, elements), for looking at the themes at a glance.</summary>
public static class Preview
{
    public static void Write(IEnumerable<KitBuilder.Row> rows, string path)
    {
        var list = rows.ToList();
        const int cellW = 512, cellH = 420;
        // Rounds up to whole rows: 5 kits give (5 + 3) / 4 = 2 rows and a height of 840.
        using var sheet = new SKBitmap(cellW * 4, cellH * ((list.Count + 3) / 4));
        using var c = new SKCanvas(sheet);
        c.Clear(SKColors.Black);
        for (var i = 0; i < list.Count; i++)
        {
            var t = Themes.Of(list[i].internalName, list[i].kitNumber);
            var p = new Painter(t);
            float x = i % 4 * cellW, y = i / 4 * cellH;
            using (var sky = p.Sky()) c.DrawBitmap(sky, x, y);
            using (var far = p.Layer(false)) c.DrawBitmap(far, x, y);
            // Lowered by 20 pixels, the close layer ends at y + 276, exactly where the row of
            // ground, road and border begins. It must follow the far layer to lie in front.
            using (var close = p.Layer(true)) c.DrawBitmap(close, x, y + 20);
            using (var side = p.Ground(false, false)) c.DrawBitmap(side, new SKRect(x, y + 276, x + 128, y + 420));
            using (var road = p.Road(false)) c.DrawBitmap(road, new SKRect(x + 128, y + 276, x + 256, y + 420));
            using (var border = p.Border(false)) c.DrawBitmap(border, new SKRect(x + 256, y + 276, x + 288, y + 420));
            using (var o = p.Obstacle(0)) c.DrawBitmap(o, new SKRect(x + 292, y + 290, x + 356, y + 354));
            using (var b = p.Back(1)) c.DrawBitmap(b, new SKRect(x + 360, y + 290, x + 432, y + 350));
            using (var pr = p.Prop(1)) c.DrawBitmap(pr, new SKRect(x + 436, y + 280, x + 476, y + 360));
            using (var g = p.Giant(0)) c.DrawBitmap(g, new SKRect(x + 300, y + 356, x + 364, y + 420));
            using (var l = p.Obstacle(2)) c.DrawBitmap(l, new SKRect(x + 370, y + 370, x + 506, y + 418));
            using var label = new SKPaint { Color = SKColors.White, IsAntialias = true };
            using var font = new SKFont(SKTypeface.Default, 16);
            c.DrawText(list[i].internalName, x + 6, y + 18, font, label);
        }
        File.WriteAllBytes(path, Painter.Png(sheet));
    }
}
