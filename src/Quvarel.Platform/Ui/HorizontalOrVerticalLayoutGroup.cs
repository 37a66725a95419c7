/*
 * Measures and places the children of a row or a column, one axis per call. CalcAlongAxis gathers
 * the children's minimum, preferred and flexible sizes and hands on the totals;
 * SetChildrenAlongAxis reads totals back, so an axis has to be measured before it is placed. In
 * both, isVertical and axis together decide whether the children follow one another or share the
 * same span. GetChildSizes serves both passes, which keeps the placed sizes in step with the
 * measured ones.
 */
namespace Quvarel.Platform.Ui;

/// <summary>Shared maths of the row and column layouts.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;
    /// <summary>When false the group only places the child and keeps its size on that axis.</summary>
    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;
    public bool ReverseArrangement { get; set; }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0f;
        // True on the cross axis: axis 0 of a column or axis 1 of a row. There the largest child
        // sets the size, while along the main axis the sizes add up.
        var alongOther = isVertical ^ (axis == 1);
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, control, expand, out var min, out var preferred, out var flexible);
            if (alongOther)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOther && children.Count > 0)
        {
            // The loop adds a Spacing after the last child too, so one is taken off.
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOther = isVertical ^ (axis == 1);
        var children = RectChildren;
        var count = children.Count;

        if (alongOther)
        {
            var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (var k = 0; k < count; k++)
            {
                var child = children[k];
                GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
                // The minimum wins over a smaller maximum.
                var max = flexible > 0 ? size : MathF.Max(min, preferred);
                // Fits the child to the inner space, held between min and max. Any flexible size
                // raises max to the whole rectangle, so such a child fills inner.
                var required = inner < min ? min : inner > max ? MathF.Max(min, max) : inner;
                var start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    var own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }

        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var flexMultiplier = 0f;
        var totalPreferred = GetTotalPreferredSize(axis);
        var totalMin = GetTotalMinSize(axis);
        var surplus = size - totalPreferred;
        if (surplus > 0)
        {
            var totalFlex = GetTotalFlexibleSize(axis);
            // With no flexible child the whole block is shifted by the alignment. Otherwise the
            // surplus is split by weight: size 500, preferred total 300 and a total weight of 2
            // give 100 per unit of flexible size.
            if (totalFlex == 0) pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else if (totalFlex > 0) flexMultiplier = surplus / totalFlex;
        }
        var lerp = 0f;
        // Between the two totals the children grow from minimum to preferred by the same share:
        // totals of 100 and 200 in a size of 150 give 0.5. Equal totals would divide by zero, so
        // lerp stays 0.
        if (totalMin != totalPreferred) lerp = Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f);

        for (var k = 0; k < count; k++)
        {
            var child = children[ReverseArrangement ? count - 1 - k : k];
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            var childSize = min + (preferred - min) * lerp + flexible * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                var own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                // The child keeps its own size and is aligned inside its slot; pos still advances
                // by the slot, not by the child.
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            pos += childSize + Spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // This covers uncontrolled children too: their slot then grows while the child itself does
        // not.
        if (expand) flexible = MathF.Max(flexible, 1f);
    }
}
