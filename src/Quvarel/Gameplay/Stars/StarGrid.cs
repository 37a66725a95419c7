using System.Numerics;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Stars;

/// <summary>The seven-by-three grid of star cells over the screen: columns from the left, rows from the top.</summary>
public static class StarGrid
{
    public const int Columns = 7;
    public const int Rows = 3;

    /// <summary>Anchors a rectangle to fill one cell.</summary>
    public static void AnchorToCell(RectTransform rect, int x, int y)
    {
        rect.AnchorMin = new Vector2(x / (float)Columns, (2 - y) / (float)Rows);
        rect.AnchorMax = new Vector2((x + 1) / (float)Columns, (3 - y) / (float)Rows);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
    }

    /// <summary>The centre of a cell as a fraction of the grid, rows counted from the bottom.</summary>
    public static Vector2 CellCentre(int x, int y) => new((x + 0.5f) / Columns, (2 - y) / (float)Rows + 1f / 6f);

    /// <summary>The on-screen vector between two cells' centres for a grid of the given size.</summary>
    public static Vector2 Between(Vector2 size, Vector2 from, Vector2 to)
    {
        int x0 = (int)from.X, y0 = (int)from.Y, x1 = (int)to.X, y1 = (int)to.Y;
        int r0 = 2 - y0, r1 = 2 - y1;
        return new Vector2(size.X * (x1 - x0) / Columns, size.Y * (r1 - r0) / Rows);
    }

    /// <summary>Points a rectangle from one cell's centre towards another's: anchored there and rotated by the vector's angle.</summary>
    public static Vector2 PointFromCell(RectTransform rect, Vector2 size, Vector2 from, Vector2 to)
    {
        var c = CellCentre((int)from.X, (int)from.Y);
        rect.AnchorMin = c;
        rect.AnchorMax = c;
        rect.AnchoredPosition = Vector2.Zero;
        var v = Between(size, from, to);
        rect.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(v.Y, v.X) * 57.29578f);
        return v;
    }
}
