using System.Numerics;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Ui;

/// <summary>
/// A piece of one line drawn in one style: its top-left corner from the rectangle's top-left (y down), in canvas units.
/// <see cref="Color"/> is set only by a colour tag; otherwise the run takes the widget's colour.
/// </summary>
public readonly record struct TextRun(string Text, Vector2 Position, float Size, Color? Color, TextStyle Style, float Width);
