/*
 * Checks the draw calls that a tree of canvases and images produces: their order, screen
 * positions, clipping, fading, sprite parts and render targets. Each test builds a small tree with
 * the UiFixture helpers, changes some properties, then calls Draw and reads what RecordingRenderer
 * noted. Canvas units become screen pixels at 540 / 800 = 0.675, and many expected numbers come
 * from that factor. Images get distinct colours where order matters, because the colour is how a
 * quad is recognised.
 */
using System.Numerics;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Platform.Tests.Ui;

using Text = Quvarel.Platform.Ui.Text;

/// <summary>
/// Classes in one xUnit collection do not run side by side, which matters here because canvases are
/// drawn and hit through static members of RenderPipeline and EventSystem.
/// </summary>
[Collection(UiCollection.Name)]
public sealed class DrawingTests : UiFixture
{
    private readonly RecordingRenderer _r = new();

    /// <summary>
    /// Clears the recorder, runs a frame so that changes take effect, then renders. The returned
    /// list is the recorder's own and the next call refills it, so copy or check what you need
    /// before drawing again.
    /// </summary>
    private List<RecordingRenderer.Call> Draw()
    {
        _r.Calls.Clear();
        Frame();
        RenderPipeline.RenderFrame(_r);
        return _r.Calls;
    }

    /// <summary>
    /// With the default numbers, borders of 8 leave a 16-pixel centre in a 32-pixel sprite.
    /// </summary>
    private static Sprite Bordered(int size = 32, int border = 8) =>
        Sprite.Create(Texture2D.Solid(Color.White, size), border: new Vector4(border));

    [Fact]
    public void Parents_draw_before_children_siblings_in_order_and_canvases_by_sorting()
    {
        // The canvas that belongs on top is created first, so creation order alone would give the
        // wrong result.
        var top = MakeCanvas("top", sortingOrder: 2);
        var bottom = MakeCanvas("bottom", sortingOrder: 1);
        var a = ImagePanel(bottom.Transform, "a", new(100, 100));
        a.Color = new Color(1, 0, 0);
        var child = ImagePanel(a.RectTransform, "child", new(50, 50));
        child.Color = new Color(0, 1, 0);
        var b = ImagePanel(bottom.Transform, "b", new(100, 100));
        b.Color = new Color(0, 0, 1);
        var popup = ImagePanel(top.Transform, "popup", new(100, 100));
        popup.Color = new Color(1, 1, 0);

        Assert.Equal([a.Color, child.Color, b.Color, popup.Color], Draw().Where(c => c.Kind == "quad").Select(c => c.Color));
        // Moving b to the front of its siblings makes it draw first; the child must still follow
        // its own parent directly.
        b.RectTransform.SetAsFirstSibling();
        Assert.Equal([b.Color, a.Color, child.Color, popup.Color], Draw().Where(c => c.Kind == "quad").Select(c => c.Color));
    }

    [Fact]
    public void A_raised_list_draws_and_takes_taps_over_the_rows_built_after_it_and_the_newest_popup_is_on_top()
    {
        // The screen's canvas sorts above an unrelated one, so a raised layer left at order 0 must still follow its host.
        var screen = MakeCanvas("screen", sortingOrder: 10);
        MakeCanvas("below", sortingOrder: 5);
        var list = ImagePanel(screen.Transform, "list", new(200, 400));
        list.Color = new Color(1, 0, 0);
        var choice = MakeButton(list.RectTransform, "choice", new(200, 40));
        var rows = ImagePanel(screen.Transform, "rows", new(600, 600));
        rows.Color = new Color(0, 0, 1);
        var picked = 0;
        choice.OnClick.AddListener(() => picked++);
        var at = ScreenCentre(choice.RectTransform);

        // This is the starting state: rows is a later sibling that covers the button, so it takes
        // the hit. Without this check the tap below would prove little.
        Assert.Equal("rows", EventSystem.Raycast(at, refresh: true).GameObject?.Name);
        Canvas.Raise(list.GameObject);
        // Hiding and showing the list again checks that the raise outlasts the object being
        // inactive.
        list.GameObject.SetActive(false);
        list.GameObject.SetActive(true);
        var quads = Draw().Where(c => c.Kind == "quad").Select(c => c.Color).ToList();
        // IndexOf gives -1 for a colour that was not drawn, so a list missing from the frame fails
        // here as well.
        Assert.True(quads.IndexOf(list.Color) > quads.IndexOf(rows.Color), "the list draws after the rows");
        Tap(at);
        Assert.Equal(1, picked);

        // Two raised popups: the one shown last is drawn last and hit first, and showing the other again swaps them.
        var first = ImagePanel(screen.Transform, "first", new(100, 100));
        var second = ImagePanel(screen.Transform, "second", new(100, 100));
        first.Color = new Color(0, 1, 0);
        second.Color = new Color(1, 1, 0);
        // Raised in the opposite order to their creation. The loop then shows each in turn, so in
        // one pass the popup shown last is the one raised first, and only the order of showing can
        // explain the result.
        Canvas.Raise(second.GameObject);
        Canvas.Raise(first.GameObject);
        var centre = ScreenCentre(first.RectTransform);
        foreach (var (shown, other) in new[] { (first, second), (second, first) })
        {
            shown.GameObject.SetActive(false);
            shown.GameObject.SetActive(true);
            quads = Draw().Where(c => c.Kind == "quad").Select(c => c.Color).ToList();
            Assert.True(quads.IndexOf(shown.Color) > quads.IndexOf(other.Color), shown.Name + " draws last");
            // Hits must follow the same order as drawing, or a tap would reach a popup hidden
            // under another.
            Assert.Equal(shown.Name, EventSystem.Raycast(centre, refresh: true).GameObject?.Name);
        }
    }

    [Fact]
    public void Quads_are_in_screen_pixels_from_the_top_left()
    {
        var canvas = MakeCanvas();
        var img = ImagePanel(canvas.Transform, "strip", new(800, 100));
        // In canvas space y grows upward, so an anchor and pivot y of 1 hold the strip against the
        // top edge. The recorded points have y growing downward from 0.
        img.RectTransform.AnchorMin = img.RectTransform.AnchorMax = img.RectTransform.Pivot = new Vector2(0.5f, 1f);
        var quad = Draw().Single(c => c.Kind == "quad");
        var s = 540 / 800f;
        AssertNear(new Vector2(0, 0), quad.Points[0]);
        AssertNear(new Vector2(540, 0), quad.Points[1]);
        AssertNear(new Vector2(540, 100 * s), quad.Points[2]);
        AssertNear(new Vector2(0, 100 * s), quad.Points[3]);
    }

    [Fact]
    public void Masks_clip_their_children_and_groups_fade_whole_branches()
    {
        var canvas = MakeCanvas();
        var view = ImagePanel(canvas.Transform, "view", new(200, 200));
        // The mask's own image is not drawn but still clips, which is why only one quad stands
        // between clip and unclip.
        view.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var row = ImagePanel(view.RectTransform, "row", new(100, 20));
        // The row sits 500 units from the centre of a view that reaches only 100, so it is left
        // out entirely instead of being sent and clipped.
        var far = ImagePanel(view.RectTransform, "far", new(100, 20), new(0, 500));
        var fading = ImagePanel(canvas.Transform, "fading", new(50, 50));
        var group = fading.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var inner = ImagePanel(fading.RectTransform, "inner", new(20, 20));
        inner.Color = new Color(1, 1, 1, 0.5f);

        var calls = Draw();
        Assert.Equal(["clip", "quad", "unclip", "quad", "quad"], calls.Select(c => c.Kind));
        var s = 540 / 800f;
        var clip = calls[0].Source;
        // The view is centred on a 540 by 960 screen: 100 units are 67.5 pixels, so the clip
        // starts at (202.5, 412.5) and is 135 pixels wide and high.
        AssertNear(new Vector2(270 - 100 * s, 480 - 100 * s), clip.Min, 0.01f);
        AssertNear(new Vector2(200 * s, 200 * s), clip.Size, 0.01f);
        Assert.Equal(0.5f, calls[3].Color.A, 4);
        // The group's alpha reaches the child and multiplies with its own: 0.5 * 0.5.
        Assert.Equal(0.25f, calls[4].Color.A, 4);
        _ = row; _ = far;

        group.Alpha = 0f;
        // At alpha 0 the whole branch produces no calls, rather than fully transparent quads.
        Assert.Equal(["clip", "quad", "unclip"], Draw().Select(c => c.Kind));
    }

    [Fact]
    public void Sliced_images_keep_their_corners_and_can_leave_out_the_centre()
    {
        var canvas = MakeCanvas();
        var img = ImagePanel(canvas.Transform, "panel", new(300, 100));
        img.Sprite = Bordered();
        img.Type = ImageType.Sliced;
        var quads = Draw().Where(c => c.Kind == "quad").ToList();
        // Borders on all four sides cut the sprite into three columns by three rows.
        Assert.Equal(9, quads.Count);
        // A corner keeps 8 sprite pixels (8 units at 100 pixels per unit), whatever the panel's size.
        var s = 540 / 800f;
        var corner = quads[0];
        // 24 is the sprite's 32 pixels less the border of 8, so this source piece is a corner of
        // the sprite.
        Assert.Equal(new Rect(0, 24, 8, 8), corner.Source);
        Assert.Equal(8 * s, corner.Points[1].X - corner.Points[0].X, 3);
        img.FillCenter = false;
        Assert.Equal(8, Draw().Count(c => c.Kind == "quad"));
    }

    [Theory]
    [InlineData(FillMethod.Radial360, 0, 0.25f)]
    [InlineData(FillMethod.Radial360, 2, 0.6f)]
    [InlineData(FillMethod.Radial180, 1, 0.5f)]
    [InlineData(FillMethod.Radial90, 3, 0.3f)]
    public void Radial_fills_cover_their_share_of_the_rectangle(FillMethod method, int origin, float amount)
    {
        var canvas = MakeCanvas();
        var img = ImagePanel(canvas.Transform, "dial", new(200, 200));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        // The points come as a flat list, three for each triangle.
        var tris = Draw().Single(c => c.Kind == "triangles").Points;
        var area = 0f;
        for (var i = 0; i < tris.Length; i += 3)
        {
            var (a, b, c) = (tris[i], tris[i + 1], tris[i + 2]);
            // The cross product is twice the signed area. With y pointing down it is negative for
            // counter-clockwise corners: (0,0), (0,1), (1,0) gives -1 and so an area of 0.5. Each
            // triangle must have this winding, so the sum below only grows.
            var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(cross < 0, "counter-clockwise on a y-down screen");
            area += -cross / 2f;
        }
        // The side is 135 pixels and the full area 18225, so the quarter case expects 4556.25 and
        // the half case 9112.5. The other two cases may differ by 30 percent either way.
        var side = 200 * 540 / 800f;
        // A quarter-turn sweep of a square is not a quarter of its area except at the corners; check the 360 and half cases exactly.
        if (method == FillMethod.Radial360 && amount == 0.25f || method == FillMethod.Radial180) Assert.Equal(side * side * amount, area, 0);
        else Assert.InRange(area, side * side * amount * 0.7f, side * side * amount * 1.3f);
    }

    [Fact]
    public void Horizontal_fill_and_mirroring_choose_the_part_of_the_sprite()
    {
        var canvas = MakeCanvas();
        var img = ImagePanel(canvas.Transform, "bar", new(200, 20));
        img.Sprite = Sprite.Create(new Texture2D(100, 10));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0.3f;
        var q = Draw().Single(c => c.Kind == "quad");
        // 0.3 of the 100-pixel sprite: the fill crops the source instead of squeezing the whole
        // picture into a shorter bar.
        Assert.Equal(30f, q.Source.Width, 3);
        Assert.Equal((0f, 0f, 10f), (q.Source.X, q.Source.Y, q.Source.Height));

        // A negative x scale mirrors the image; the first point stays tied to the sprite's left
        // edge, so it ends up to the right of the second.
        img.RectTransform.LocalScale = new System.Numerics.Vector3(-1, 1, 1);
        q = Draw().Single(c => c.Kind == "quad");
        // The sprite's left edge is drawn on the right.
        Assert.True(q.Points[0].X > q.Points[1].X);
    }

    [Fact]
    public void Text_is_drawn_at_canvas_scale_and_a_target_canvas_draws_off_screen()
    {
        var canvas = MakeCanvas();
        var label = Panel(canvas.Transform, "label", new(400, 100)).GameObject.AddComponent<Text>();
        label.FontSize = 40;
        label.Value = "Hi";
        label.Color = new Color(0, 0, 0, 1);
        var text = Draw().Single(c => c.Kind == "layout");
        Assert.Equal("Hi", text.Text);
        Assert.Equal(Color.Black, text.Color);
        // Layout units are canvas units, from the rectangle's top-left, y down.
        AssertNear(new Vector2(270 - 200 * 0.675f, 480 - 50 * 0.675f), text.Points[0], 0.01f);
        // The second point lies one layout unit from the first on both axes, so their difference
        // is the scale.
        AssertNear(new Vector2(0.675f, 0.675f), text.Points[1] - text.Points[0], 0.001f);

        var offscreen = MakeCanvas("offscreen");
        // The off-screen canvas scales to its target, not to the screen: 100 units become 32 of
        // its 256 pixels.
        offscreen.TargetTexture = new RenderTarget(256, 128);
        ImagePanel(offscreen.Transform, "thumb", new(100, 100));
        var calls = Draw();
        var start = calls.FindIndex(c => c.Kind == "target");
        Assert.True(start >= 0);
        // Only the thumbnail may stand between target and untarget; the label of the on-screen
        // canvas must not be drawn into the texture.
        Assert.Equal("quad", calls[start + 1].Kind);
        Assert.Equal("untarget", calls[start + 2].Kind);
        // The target is 800 units wide across its 256 pixels.
        Assert.Equal(100 * 256 / 800f, calls[start + 1].Points[1].X - calls[start + 1].Points[0].X, 3);
    }
}
