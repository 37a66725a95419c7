/*
 * Paints the friend's portrait as one 128 by 128 picture, offered as a job that draws when it is
 * run. Ilme works from back to front, so each shape covers part of the one before, and the order
 * of its blocks is part of the picture. A circular clip holds all but the badge and the rim inside
 * the round.
 */
using SkiaSharp;

namespace Quvarel.Tools.StoryPainter;

/// <summary>The phone's portrait of the friend who writes the chat stories: a round badge with her face.</summary>
public static partial class Scenes
{
    private static IEnumerable<Job> AvatarJobs()
    {
        // The name becomes the file name, avatar_ilme.png. The drawing sits in a lambda, so
        // listing the jobs paints nothing.
        yield return new("avatar_ilme", () => Layer(128, 128, Ilme));
    }

    private static void Ilme(SKCanvas c)
    {
        using (var badge = new SKPaint { IsAntialias = true })
        {
            badge.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 128), [C(0x5ad0c0), C(0x2a7a8a)], null, SKShaderTileMode.Clamp);
            c.DrawCircle(64, 64, 64, badge);
        }
        c.Save();
        // The back hair reaches the bottom edge and the dress runs down to 160, so without this
        // clip both would spill out of the circle. The Restore below ends it.
        using (var clip = new SKPath()) { clip.AddCircle(64, 64, 64); c.ClipPath(clip, antialias: true); }
        var hair = C(0xf4d060);
        var hairDark = C(0xd8a83a);
        // Hair behind the face, falling to the shoulders.
        using (var back = Fill(hairDark)) c.DrawRoundRect(22, 36, 84, 92, 34, 34, back);
        // Shoulders in her teal dress with white dots.
        using (var dress = Fill(C(0x1aa090))) c.DrawOval(new SKRect(18, 104, 110, 160), dress);
        using (var dot = Fill(C(0xffffff, 220)))
            foreach (var (x, y) in new[] { (40f, 118f), (62f, 112f), (84f, 118f), (52f, 128f), (74f, 128f) }) c.DrawCircle(x, y, 3, dot);
        // Drawn over the dress and under the face: the face reaches down to 100 and hides the
        // neck's top 8 pixels.
        using (var neck = Fill(C(0xf0c4a0))) c.DrawRect(56, 92, 16, 16, neck);
        // Face.
        using (var skin = new SKPaint { IsAntialias = true })
        {
            skin.Shader = SKShader.CreateRadialGradient(new SKPoint(60, 58), 40, [C(0xffe2c8), C(0xf3c4a0)], null, SKShaderTileMode.Clamp);
            c.DrawOval(new SKRect(32, 30, 96, 100), skin);
        }
        // Fringe.
        using (var fringe = Fill(hair))
        {
            using var path = new SKPath();
            path.MoveTo(30, 58);
            // The first curve arches over the head, peaking near y 31; the next two come back
            // along the brow and meet at (68, 44), a little off the middle, which parts the hair.
            path.CubicTo(30, 22, 98, 22, 98, 58);
            path.CubicTo(88, 44, 76, 40, 68, 44);
            path.CubicTo(60, 38, 46, 42, 30, 58);
            path.Close();
            c.DrawPath(path, fringe);
        }
        // The yellow bow on top.
        using (var bow = Fill(C(0xffd21e)))
        {
            // The two loops touch at x 84, where the knot then covers the join.
            c.DrawOval(new SKRect(62, 10, 84, 28), bow);
            c.DrawOval(new SKRect(84, 10, 106, 28), bow);
        }
        using (var knot = Fill(C(0xe8a810))) c.DrawCircle(84, 19, 5, knot);
        // Eyes, cheeks and a smile.
        using (var eye = Fill(C(0x2a2040)))
        {
            c.DrawOval(new SKRect(47, 58, 57, 71), eye);
            c.DrawOval(new SKRect(71, 58, 81, 71), eye);
        }
        using (var shine = Fill(C(0xffffff))) { c.DrawCircle(54, 62, 2.2f, shine); c.DrawCircle(78, 62, 2.2f, shine); }
        using (var cheek = Fill(C(0xff8a9a, 110))) { c.DrawOval(new SKRect(38, 72, 52, 80), cheek); c.DrawOval(new SKRect(76, 72, 90, 80), cheek); }
        // Angles run clockwise from the right, so 20 to 160 degrees is the lower part of the oval:
        // a smile.
        using (var mouth = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.6f, Color = C(0xb04050), StrokeCap = SKStrokeCap.Round })
            c.DrawArc(new SKRect(56, 72, 72, 86), 20, 140, false, mouth);
        // Lifts the clip before the rim, whose stroke covers radius 60.5 to 63.5 and so stays on
        // the badge.
        c.Restore();
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = C(0xffffff, 160) };
        c.DrawCircle(64, 64, 62, rim);
    }
}
