using System.Numerics;

namespace Quvarel.Platform.Ui;

/// <summary>Conversions between screen points (pixels from the bottom-left) and rectangles of screen canvases.</summary>
public static class RectTransformUtility
{
    /// <summary>The point in the rectangle's local units (relative to its pivot); false when it cannot be mapped.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, out Vector2 local)
    {
        rect.SyncChain();
        if (!Matrix4x4.Invert(rect.LocalToWorldMatrix, out var inverse))
        {
            local = Vector2.Zero;
            return false;
        }
        var p = Vector3.Transform(new Vector3(screen, 0f), inverse);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen) =>
        ScreenPointToLocalPointInRectangle(rect, screen, out var local) && rect.Rect.Contains(local);

    /// <summary>Where a rectangle's pivot is on the screen.</summary>
    public static Vector2 WorldToScreenPoint(RectTransform rect)
    {
        rect.SyncChain();
        var p = rect.Position;
        return new Vector2(p.X, p.Y);
    }
}
