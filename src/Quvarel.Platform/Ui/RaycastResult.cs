using System.Numerics;
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Ui;

/// <summary>A graphic under a screen point. Lower <see cref="Depth"/> is nearer the top within a canvas.</summary>
public readonly record struct RaycastResult(GameObject? GameObject, Graphic? Graphic, Canvas? Canvas, Vector2 ScreenPosition, int Depth, int SortingOrder)
{
    public bool IsValid => GameObject != null;
}
