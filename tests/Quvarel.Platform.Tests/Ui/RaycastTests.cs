/*
 * Checks which object a screen point hits, depending on sibling order, canvas order, canvas
 * groups, masks, rotation and raycast flags. HitAt reduces a raycast to the name of the topmost
 * object, or null where nothing is hit. The tests change one property at a time and ask again at
 * the same point, so each answer builds on the state left by the steps before it.
 */
using System.Numerics;
using Quvarel.Platform.Ui;

namespace Quvarel.Platform.Tests.Ui;

[Collection(UiCollection.Name)]
public sealed class RaycastTests : UiFixture
{
    /// <summary>
    /// The tests change the scene and ask again without running a frame in between, hence the
    /// refresh.
    /// </summary>
    private static string? HitAt(Vector2 p) => EventSystem.Raycast(p, refresh: true).GameObject?.Name;

    [Fact]
    public void The_later_sibling_is_on_top_until_the_order_changes()
    {
        var canvas = MakeCanvas();
        var back = ImagePanel(canvas.Transform, "back", new(300, 300));
        var front = ImagePanel(canvas.Transform, "front", new(300, 300), new(100, 0));
        // Relative to its centre, "back" reaches 150 units to either side, and "front" covers from
        // -50 to 250. The first point lies in both, the second in "back" alone.
        var overlap = ScreenCentre(back.RectTransform) + new Vector2(60, 0);
        var backOnly = ScreenCentre(back.RectTransform) - new Vector2(100, 0);

        Assert.Equal("front", HitAt(overlap));
        Assert.Equal("back", HitAt(backOnly));
        front.RectTransform.SetAsFirstSibling();
        Assert.Equal("back", HitAt(overlap));

        // A child is drawn after (over) its parent.
        var child = ImagePanel(back.RectTransform, "child", new(50, 50), new(60 / canvas.ScaleFactor, 0));
        Assert.Equal("child", HitAt(overlap));
        var all = new List<RaycastResult>();
        EventSystem.RaycastAll(overlap, all);
        // Results come topmost first. "front" is last because it was made the first sibling above.
        Assert.Equal(["child", "back", "front"], all.Select(r => r.GameObject!.Name));
    }

    [Fact]
    public void Canvases_are_hit_by_sorting_order()
    {
        var low = MakeCanvas("low", sortingOrder: 5);
        var high = MakeCanvas("high", sortingOrder: 10);
        ImagePanel(high.Transform, "popup", new(200, 200));
        // Added after the popup and larger than it, so only the canvas order can put the popup on
        // top.
        ImagePanel(low.Transform, "screen", new(800, 800));
        var centre = new Vector2(270, 480);
        Assert.Equal("popup", HitAt(centre));
        // 0 is below the other canvas's 5, so the screen now covers the popup.
        high.SortingOrder = 0;
        Assert.Equal("screen", HitAt(centre));
    }

    [Fact]
    public void Canvas_groups_decide_what_blocks_and_what_can_be_used()
    {
        var canvas = MakeCanvas();
        var under = MakeButton(canvas.Transform, "under", new(300, 300));
        var overlay = ImagePanel(canvas.Transform, "overlay", new(300, 300));
        var group = overlay.GameObject.AddComponent<CanvasGroup>();
        var centre = ScreenCentre(under.RectTransform);
        // Counts across the whole test, so each later check shows whether the latest tap added
        // one.
        var clicks = 0;
        under.OnClick.AddListener(() => clicks++);

        // Invisible but blocking: the overlay takes the tap.
        group.Alpha = 0f;
        Assert.Equal("overlay", HitAt(centre));
        Tap(centre);
        Assert.Equal(0, clicks);

        group.BlocksRaycasts = false;
        Assert.Equal("under", HitAt(centre));
        Tap(centre);
        Assert.Equal(1, clicks);

        // A parent group that is not interactable keeps the button from clicking but it still blocks.
        var holder = RectTransform.Create("holder", canvas.Transform);
        // The holder fills the canvas, so the button keeps its place on screen when it is moved
        // into it with its local layout unchanged.
        holder.Stretch();
        var parentGroup = holder.GameObject.AddComponent<CanvasGroup>();
        under.RectTransform.SetParent(holder, false);
        holder.SetAsFirstSibling();
        parentGroup.Interactable = false;
        Tap(centre);
        Assert.Equal(1, clicks);
        Assert.False(under.IsInteractable());
        Assert.Equal("under", HitAt(centre));

        // A group that ignores its parents starts afresh.
        var own = under.GameObject.AddComponent<CanvasGroup>();
        own.IgnoreParentGroups = true;
        Tap(centre);
        Assert.Equal(2, clicks);

        parentGroup.BlocksRaycasts = false;
        // The button again follows its parent group, which no longer blocks, and the overlay
        // stopped blocking earlier, so the point hits nothing.
        own.IgnoreParentGroups = false;
        Assert.Null(HitAt(centre));
    }

    [Fact]
    public void Raycast_targets_masks_and_rotation_shape_the_hit_area()
    {
        var canvas = MakeCanvas();
        var s = canvas.ScaleFactor;
        var view = ImagePanel(canvas.Transform, "view", new(200, 200));
        view.GameObject.AddComponent<Mask>();
        var inside = ImagePanel(view.RectTransform, "row", new(400, 50));
        var centre = ScreenCentre(view.RectTransform);

        // The view reaches 100 units from its centre and the row 200. So 90 lies inside both,
        // while 150 lies on the row but beyond the mask.
        Assert.Equal("row", HitAt(centre + new Vector2(90 * s, 0)));
        // Outside the mask the row is neither drawn nor hit.
        Assert.Null(HitAt(centre + new Vector2(150 * s, 0)));

        // An object that is no raycast target lets the hit through to what lies behind it.
        inside.RaycastTarget = false;
        Assert.Equal("view", HitAt(centre));

        var bar = ImagePanel(canvas.Transform, "bar", new(300, 20), new(0, 300));
        // Turned by 90 degrees, the 300 × 20 bar reaches 150 units up and only 10 sideways, so 140
        // hits upwards and misses across. A test against the unrotated rectangle would give the
        // opposite.
        bar.RectTransform.LocalEulerAngles = new Vector3(0, 0, 90);
        var barCentre = ScreenCentre(bar.RectTransform);
        Assert.Equal("bar", HitAt(barCentre + new Vector2(0, 140 * s)));
        Assert.Null(HitAt(barCentre + new Vector2(140 * s, 0)));

        bar.GameObject.SetActive(false);
        Assert.Null(HitAt(barCentre));
    }
}
