/*
 * Checks where layout groups and size fitters put and size their children. Each test builds a
 * small tree, runs a frame so that the layout is carried out, and compares the results with sums
 * worked out by hand. Child makes an element with chosen layout sizes, and Box measures a child
 * from its parent's top-left corner, so the expected numbers read like a page from the top down.
 */
using System.Numerics;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;

namespace Quvarel.Platform.Tests.Ui;

using Text = Quvarel.Platform.Ui.Text;

[Collection(UiCollection.Name)]
public sealed class LayoutGroupTests : UiFixture
{
    /// <summary>
    /// The default of -1 leaves a size unspecified, which differs from 0, an actual value.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float prefW = -1, float prefH = -1, float flexW = -1)
    {
        var r = RectTransform.Create(name, parent);
        var e = r.GameObject.AddComponent<LayoutElement>();
        e.PreferredWidth = prefW;
        e.PreferredHeight = prefH;
        e.FlexibleWidth = flexW;
        return r;
    }

    private static (float Top, float Left, float W, float H) Box(RectTransform parent, RectTransform child)
    {
        // Position of the child's top-left corner from the parent's top-left, in units.
        var pr = parent.Rect;
        var cr = child.Rect;
        var lp = child.LocalPosition;
        // Y grows upwards, so subtracting the child's top edge from the parent's gives a distance
        // downwards. With the parent's pivot at its top, YMax is 0, and a row whose top edge lies
        // at -5 has a Top of 5.
        return (pr.YMax - (lp.Y + cr.YMax), lp.X + cr.XMin - pr.XMin, cr.Width, cr.Height);
    }

    [Fact]
    public void A_list_sized_to_its_rows_inside_a_scroll_view()
    {
        var canvas = MakeCanvas();
        var content = Panel(canvas.Transform, "content", new(300, 10));
        // Anchored and pivoted at the top, so the content grows downwards when the fitter changes
        // its height.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1f);
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectPadding(5, 5, 5, 5);
        group.Spacing = 10;
        group.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = new[] { Child(content, "a", prefH: 50), Child(content, "b", prefH: 50), Child(content, "c", prefH: 70) };
        var hidden = Child(content, "hidden", prefH: 500);
        // An inactive child must add neither its 500 units nor a gap to the height.
        hidden.GameObject.SetActive(false);
        Frame();

        // Padding, three rows and two gaps add up to 200; the initial height of 10 is replaced.
        Assert.Equal(5 + 50 + 10 + 50 + 10 + 70 + 5, content.Size.Y, 3);
        Assert.Equal((5f, 5f, 290f, 50f), Box(content, rows[0]));
        // Each top is the previous top plus that row's height and the gap: 5 + 50 + 10 = 65, then
        // 65 + 50 + 10 = 125. The width is 300 less 5 of padding on both sides.
        Assert.Equal((65f, 5f, 290f, 50f), Box(content, rows[1]));
        Assert.Equal((125f, 5f, 290f, 70f), Box(content, rows[2]));

        // A row added later is placed on the next frame.
        Child(content, "d", prefH: 20);
        Frame();
        Assert.Equal(200f + 10 + 20, content.Size.Y, 3);
    }

    [Fact]
    public void A_row_shares_the_spare_width_by_flexibility()
    {
        var canvas = MakeCanvas();
        var row = Panel(canvas.Transform, "row", new(400, 50));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        // With forced expansion off, spare width goes only to children that declare flexibility.
        group.ChildForceExpandWidth = false;
        group.ChildAlignment = TextAlignment.MiddleCenter;
        var a = Child(row, "a", prefW: 100, flexW: 1);
        var b = Child(row, "b", prefW: 100);
        Frame();
        // The preferred widths use 200 of 400; the spare 200 all goes to "a", which becomes 300
        // wide and pushes "b" to 300.
        Assert.Equal((0f, 0f, 300f, 50f), Box(row, a));
        Assert.Equal((0f, 300f, 100f, 50f), Box(row, b));

        // Without flexible children the row is centred.
        a.GetComponent<LayoutElement>()!.FlexibleWidth = 0;
        Frame();
        // Now 200 units stay empty, half of them on each side, so "a" starts at 100 and "b" at
        // 200.
        Assert.Equal(100f, Box(row, a).Left, 3);
        Assert.Equal(200f, Box(row, b).Left, 3);
    }

    [Fact]
    public void A_grid_fills_rows_of_fixed_cells()
    {
        var canvas = MakeCanvas();
        var grid = Panel(canvas.Transform, "grid", new(400, 400));
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 80);
        g.Spacing = new Vector2(10, 20);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        var cells = Enumerable.Range(0, 5).Select(i => RectTransform.Create("c" + i, grid)).ToArray();
        Frame();
        Assert.Equal((0f, 0f, 100f, 80f), Box(grid, cells[0]));
        // The third cell starts two steps of 100 + 10 to the right. The fifth wraps to the second
        // row and column, at 80 + 20 down and 110 across.
        Assert.Equal((0f, 220f, 100f, 80f), Box(grid, cells[2]));
        Assert.Equal((100f, 110f, 100f, 80f), Box(grid, cells[4]));
        // Five cells in three columns need two rows: 2 × 80 + 20 = 180, whatever the panel's own
        // height of 400.
        Assert.Equal(180f, g.PreferredHeight, 3);
    }

    [Fact]
    public void A_label_sized_to_its_text()
    {
        var canvas = MakeCanvas();
        var r = Panel(canvas.Transform, "label", new(10, 10));
        var text = r.GameObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Value = "Hello";
        var fitter = r.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        Frame();
        // Built-in metrics: H 0.65, e 0.55, l 0.3, o 0.55 of the size; a line is the size tall.
        Assert.Equal((0.65f + 0.55f + 0.3f + 0.3f + 0.55f) * 20, r.Size.X, 3);
        Assert.Equal(20f, r.Size.Y, 3);
    }
}
