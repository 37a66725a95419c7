using System.Numerics;

namespace Quvarel.Platform.Ui;

/// <summary>
/// A laid-out text: its runs to draw, the size of the block, and where a caret stands before each character of the
/// source text (tags of rich text take no room). Filled by an <see cref="ITextLayouter"/>; kept and reused by the widget.
/// </summary>
public sealed class TextLayoutResult
{
    /// <summary>A caret place: its top-left (from the rectangle's top-left, y down) and its height.</summary>
    public readonly record struct CaretStop(Vector2 Position, float Height);

    public List<TextRun> Runs { get; } = new();
    /// <summary>Caret places, one per source character and one after the last.</summary>
    public List<CaretStop> Stops { get; } = new();
    /// <summary>Width of the widest line and height of all lines laid out.</summary>
    public Vector2 Size { get; set; }
    public int LineCount { get; set; }

    public void Clear()
    {
        Runs.Clear();
        Stops.Clear();
        Size = Vector2.Zero;
        LineCount = 0;
    }

    public CaretStop GetCaret(int index)
    {
        if (Stops.Count == 0) return new CaretStop(Vector2.Zero, 0f);
        return Stops[Math.Clamp(index, 0, Stops.Count - 1)];
    }

    /// <summary>The source index whose caret place is nearest a point (from the rectangle's top-left, y down).</summary>
    public int GetIndexAt(Vector2 point)
    {
        var best = 0;
        var bestScore = float.MaxValue;
        for (var i = 0; i < Stops.Count; i++)
        {
            var s = Stops[i];
            var dy = point.Y < s.Position.Y ? s.Position.Y - point.Y : point.Y > s.Position.Y + s.Height ? point.Y - s.Position.Y - s.Height : 0f;
            var score = dy * 1000f + MathF.Abs(point.X - s.Position.X);
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }
}
