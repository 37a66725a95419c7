/*
 * Names the parent edge from which a child's inset is measured.
 */
namespace Quvarel.Platform.Ui;

public enum RectEdge
{
    Left = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
}
