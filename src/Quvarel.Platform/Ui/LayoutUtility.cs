/*
 * Answers what minimum, preferred or flexible size an object asks for on axis 0 (horizontal) or 1
 * (vertical). The three size methods turn the axis into a property number from 0 to 5 and let Get
 * scan the object's components. IsIgnored is a separate check, which LayoutGroup makes while
 * gathering children.
 */
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Ui;

/// <summary>Reads the sizes the layout elements of an object offer.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) =>
        axis == 0 ? Get(rect, 0, 0f) : Get(rect, 3, 0f);

    /// <summary>
    /// The preferred size is raised to the minimum: minimum 80 with preferred 50 gives 80.
    /// </summary>
    public static float GetPreferredSize(RectTransform rect, int axis) =>
        axis == 0 ? MathF.Max(Get(rect, 0, 0f), Get(rect, 1, 0f)) : MathF.Max(Get(rect, 3, 0f), Get(rect, 4, 0f));

    public static float GetFlexibleSize(RectTransform rect, int axis) =>
        axis == 0 ? Get(rect, 2, 0f) : Get(rect, 5, 0f);

    /// <summary>True when an enabled <see cref="LayoutElement"/> takes the object out of layouts.</summary>
    public static bool IsIgnored(RectTransform rect)
    {
        var comps = rect.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement { IsActiveAndEnabled: true, IgnoreLayout: true }) return true;
        return false;
    }

    private static float Get(RectTransform rect, int property, float fallback)
    {
        var comps = rect.GameObject.Components;
        var best = fallback;
        var bestPriority = int.MinValue;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i].Removed) continue;
            if (comps[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            var v = property switch
            {
                0 => e.MinWidth,
                1 => e.PreferredWidth,
                2 => e.FlexibleWidth,
                3 => e.MinHeight,
                4 => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            // Negative or NaN means "no opinion", so a LayoutElement left at -1 lets a
            // lower-priority component answer.
            if (v < 0f || float.IsNaN(v)) continue;
            var p = e.LayoutPriority;
            // The highest priority wins even with a smaller value; the larger value only settles
            // ties.
            if (p > bestPriority || (p == bestPriority && v > best))
            {
                best = v;
                bestPriority = p;
            }
        }
        return best;
    }
}
