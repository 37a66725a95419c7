using System.Numerics;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>
/// Short texts drawn straight onto the creator's strips (ids, event labels, times) with the game's fonts, so
/// every language's letters show; layouts are kept by text, size and colour, as the same few repeat every frame.
/// </summary>
public static class TimelineText
{
    private readonly record struct Key(string Text, float Size, Color Color);

    private static readonly Dictionary<Key, TextLayoutResult> Cache = new();
    private static readonly TextLayoutSettings Settings = new() { Wrap = TextWrapMode.Overflow, RichText = false, Alignment = TextAlignment.UpperLeft };

    private static TextLayoutResult Layout(string text, float size, Color color)
    {
        var key = new Key(text, size, color);
        if (Cache.TryGetValue(key, out var laid)) return laid;
        // A long session scrolls through many distinct values: the table starts over rather than grow.
        if (Cache.Count > 2048) Cache.Clear();
        laid = new TextLayoutResult();
        Settings.Font = Fonts.Default;
        Settings.Size = size;
        Settings.Color = color;
        try { TextLayout.Layout(text, Settings, Vector2.Zero, laid); }
        catch (Exception e) { Platform.Engine.Debug.LogException(e); }
        Cache[key] = laid;
        return laid;
    }

    /// <summary>Width and height of a text at a size, in canvas units.</summary>
    public static Vector2 Measure(string text, float size) => text.Length == 0 ? Vector2.Zero : Layout(text, size, Color.White).Size;

    /// <summary>Draws a text with its top-left at a screen point; <paramref name="ppu"/> is pixels per canvas unit.</summary>
    public static void Draw(in UiDrawContext ctx, string text, Vector2 topLeft, float size, Color color)
    {
        if (text.Length == 0) return;
        var laid = Layout(text, size, color);
        if (laid.Glyphs.Count == 0) return;
        var ppu = ctx.PixelsPerUnit;
        var m = new Matrix3x2(ppu, 0, 0, ppu, topLeft.X, topLeft.Y);
        ctx.Renderer.DrawTextLayout(laid, m, ctx.Alpha);
    }
}
