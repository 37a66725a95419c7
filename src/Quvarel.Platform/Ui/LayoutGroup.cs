using System.Numerics;
using Quvarel.Platform.Text;

namespace Quvarel.Platform.Ui;

/// <summary>
/// Places and sizes the active children of its object. The canvas runs layout each frame: sizes are gathered
/// from the deepest groups up, then set from the top down, first horizontally, then vertically.
/// </summary>
public abstract class LayoutGroup : UiBehaviour, ILayoutElement
{
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;
    protected List<RectTransform> RectChildren { get; private set; } = new();

    public RectPadding Padding { get; set; }
    public TextAlignment ChildAlignment { get; set; } = TextAlignment.UpperLeft;

    public float MinWidth => _totalMin.X;
    public float PreferredWidth => _totalPreferred.X;
    public float FlexibleWidth => _totalFlexible.X;
    public float MinHeight => _totalMin.Y;
    public float PreferredHeight => _totalPreferred.Y;
    public float FlexibleHeight => _totalFlexible.Y;
    public int LayoutPriority => 0;

    protected internal override void OnInstantiated(Engine.Component source) => RectChildren = new List<RectTransform>();

    /// <summary>Gathers the children and works out the horizontal sizes this group needs.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        var rect = RectTransform;
        for (var i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is not RectTransform child || !child.GameObject.ActiveInHierarchy) continue;
            if (LayoutUtility.IsIgnored(child)) continue;
            RectChildren.Add(child);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { _totalMin.X = min; _totalPreferred.X = preferred; _totalFlexible.X = flexible; }
        else { _totalMin.Y = min; _totalPreferred.Y = preferred; _totalFlexible.Y = flexible; }
    }

    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Where content of the given size starts along an axis (from the left or the top) after padding and alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        var available = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        var surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Puts a child at a distance from the left (axis 0) or top (axis 1) edge with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        AnchorTopLeft(child);
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size);
    }

    /// <summary>Puts a child at a distance from the left or top edge keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos)
    {
        AnchorTopLeft(child);
        var size = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size);
    }

    private static void AnchorTopLeft(RectTransform child)
    {
        var up = new Vector2(0f, 1f);
        if (child.AnchorMin != up || child.AnchorMax != up)
        {
            // Keep the current size while moving the anchors together.
            var size = child.Size;
            child.AnchorMin = up;
            child.AnchorMax = up;
            child.SizeDelta = size;
        }
    }
}
