using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Core;

/// <summary>
/// Where the head-up display sits: two thin rows along the top edge, in canvas units from it, so every star of the
/// grid's top row (faces about 110 units below the edge on the portrait screen) shows and takes its taps.
/// Row A holds the pause button, the score and the time; row B the lives, the collectible-star marks and the combo.
/// </summary>
public static class HudLayout
{
    public const float RowA = -28f, RowAHeight = 44f;
    public const float RowB = -68f, RowBHeight = 24f;
    /// <summary>Nothing of the head-up display reaches further below the top edge than this.</summary>
    public const float Depth = 84f;

    /// <summary>A rectangle hung from the top edge at a fraction across it, centred on a row.</summary>
    public static RectTransform Top(string name, Transform parent, float across, float row, Vector2 size, float x = 0f)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = rect.AnchorMax = new Vector2(across, 1f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = new Vector2(x, row);
        return rect;
    }
}
