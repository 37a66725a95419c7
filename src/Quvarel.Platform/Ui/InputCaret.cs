using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Ui;

/// <summary>Draws an input field's selection and blinking caret over its text (a child of the text, same rectangle).</summary>
internal sealed class InputCaret : Graphic
{
    internal InputField? Field;

    public InputCaret() => RaycastTarget = false;

    protected internal override void Draw(in UiDrawContext ctx)
    {
        var field = Field;
        var text = field?.TextComponent;
        if (field == null || text == null || !field.IsFocused) return;
        var size = ctx.RectSize;
        if (size.X <= 0 || size.Y <= 0) return;

        var (from, to) = field.SelectionRange;
        if (from != to)
        {
            var color = ctx.Apply(field.SelectionColor);
            for (var i = from; i < to; i++)
            {
                var (a, h) = text.GetCaret(i);
                var (b, _) = text.GetCaret(i + 1);
                // A character's box runs from its caret place to the next one on the same line.
                var right = MathF.Abs(b.Y - a.Y) < 0.01f ? b.X : a.X + text.FontSize * 0.3f;
                Box(ctx, MathF.Min(a.X, right), a.Y, MathF.Max(a.X, right), a.Y + h, color);
            }
        }
        else if (field.CaretVisible)
        {
            var (c, h) = text.GetCaret(field.CaretPosition);
            var w = field.CaretWidth;
            Box(ctx, c.X - w / 2f, c.Y, c.X + w / 2f, c.Y + h, ctx.Apply(field.CaretColor));
        }
    }

    private static void Box(in UiDrawContext ctx, float x0, float y0, float x1, float y1, Color color)
    {
        var tex = UiTextures.White;
        var src = new Rect(0, 0, tex.Width, tex.Height);
        ctx.Renderer.DrawTextureQuad(tex, src, ctx.MapFromTopLeft(x0, y0), ctx.MapFromTopLeft(x1, y0),
            ctx.MapFromTopLeft(x1, y1), ctx.MapFromTopLeft(x0, y1), color);
    }
}
