/*
 * Opens the creator and places obstacles, orbs, stars and events through taps, drags and direct
 * calls, then reads the document, the preview or the drawn timeline. Each test opens its own
 * creator, and most times are the playhead plus an offset. The strip has a column 0 and a column 6
 * beside the five lanes, so column 3.5 is the middle of lane 3 and 0.4 lies off the road. Labels
 * and links are read only after a frame has been rendered.
 */
using Quvarel.Creator.Editor;
using Quvarel.Level;
using Quvarel.Scenes;

namespace Quvarel.Tests.Creator;

/// <summary>Where a tap or a drop with an obstacle chosen puts it, and what beside the road does.</summary>
public class CreatorPlacementTests : CreatorFixture
{
    // Palette index, timeline column tapped, lane expected (0: nothing placed).
    [Theory]
    [InlineData(1, 2.45f, 1)] // two lanes: the two nearest the pointer
    [InlineData(1, 2.55f, 2)]
    [InlineData(1, 3.49f, 2)]
    [InlineData(1, 3.55f, 3)]
    [InlineData(1, 5.9f, 4)]
    [InlineData(4, 1.2f, 1)]
    [InlineData(2, 5.5f, 3)] // a wall fills the road wherever it is dropped
    [InlineData(5, 1.5f, 2)] // a triangle stands on the half of the road under the pointer
    [InlineData(5, 3.3f, 2)]
    [InlineData(5, 3.7f, 4)]
    [InlineData(0, 0.5f, 0)] // beside the road: refused, not pulled into lane 1 or 5
    [InlineData(3, 6.4f, 0)]
    [InlineData(1, 0.3f, 0)]
    public void A_tapped_obstacle_lands_where_its_rules_put_it(int item, float column, int lane)
    {
        OpenCreator();
        Tap(CreatorScene.Names.Item(item));
        var t = Editor.GetPlayerTimecode() + 800;
        // A two-lane item goes around the nearest lane border: 2.45 rounds to 2 and gives lane 1,
        // 2.55 rounds to 3 and gives lane 2. At 5.9 it is held back to lane 4, because it also
        // needs lane 5.
        TapAt(OnTimeline(column, t));
        if (lane == 0) Assert.Empty(Editor.Document.obstacles);
        else Assert.Equal(lane, Editor.Document.obstacles.Single().position);
    }

    [Fact]
    public void An_orb_button_places_one_orb_shows_it_placed_and_an_orb_moved_or_dropped_off_the_road_goes()
    {
        OpenCreator();
        var doc = Editor.Document;
        var t = Editor.GetPlayerTimecode() + 800;
        // Item 7 is an orb and carries id 12, by which the checks below find it in the document.
        Tap(CreatorScene.Names.Item(7));
        TapAt(OnTimeline(2.5f, t));
        Assert.Null(Editor.selected); // an orb button places one orb
        Assert.True(Find(CreatorScene.Names.Item(7)).GetComponentInChildren<PaletteIcon>()!.placed);
        // The first placing let go of the button, so it has to be chosen again before the next
        // tap.
        Tap(CreatorScene.Names.Item(7));
        TapAt(OnTimeline(4.5f, t + 400));
        Assert.Equal(4, doc.obstacles.Single(o => o.id == 12).position); // placing it again moves it

        // Dropped beside the road the orb is taken away, and the button shows it free again.
        Tap(CreatorScene.Names.Item(7));
        TapAt(OnTimeline(0.4f, t));
        Assert.DoesNotContain(doc.obstacles, o => o.id == 12);
        Assert.False(doc.HasOrbs);
        Assert.False(Find(CreatorScene.Names.Item(7)).GetComponentInChildren<PaletteIcon>()!.placed);

        // An obstacle held and dragged off the road is removed, as one undo step.
        doc.AddObstacle(3, t, TypeObstacle.square, 0, 1);
        // Counted after the obstacle is added, so that the drag alone has to account for the one
        // extra step.
        var steps = doc.actionUndo.Count;
        Platform.Input.Input.SetPointer(0, OnTimeline(3.5f, t), true);
        // Holding still for these frames makes the press pick the obstacle up; moved at once, it
        // would scroll the strip.
        Frames(4);
        DragScreen(OnTimeline(3.5f, t), OnTimeline(0.3f, t));
        Assert.Empty(doc.obstacles);
        Assert.Equal(steps + 1, doc.actionUndo.Count);
        Editor.OnClickUndo();
        Assert.Equal(3, doc.obstacles.Single().position);
    }

    [Fact]
    public void A_two_lane_item_dragged_from_the_palette_is_previewed_where_it_lands()
    {
        OpenCreator();
        var timeline = Get<TimelineView>(CreatorScene.Names.Timeline);
        var t = Editor.GetPlayerTimecode() + 800;
        var from = Along(CreatorScene.Names.Item(1), 0.5f);
        var to = OnTimeline(3.6f, t);
        Platform.Input.Input.SetPointer(0, from, true);
        Frames(1);
        for (var i = 1; i <= 8; i++)
        {
            Platform.Input.Input.SetPointer(0, System.Numerics.Vector2.Lerp(from, to, i / 8f), true);
            Frames(1);
        }
        timeline.Contains(to, out var column, out var at);
        // Asked while the pointer is still down. Column 3.6 is nearest to border 4, so the preview
        // and the later drop must both give lane 3.
        var preview = Editor.DragPreview(column, at);
        Assert.Equal(3, ((Obstacle)preview!.Value.item).position);
        Platform.Input.Input.SetPointer(0, to, false);
        Frames(1);
        Assert.Equal(3, Editor.Document.obstacles.Single().position);
    }

    [Fact]
    public void Events_sharing_a_time_are_labelled_one_under_the_other_at_every_zoom()
    {
        OpenCreator();
        var doc = Editor.Document;
        var t = Editor.GetPlayerTimecode() + 600;
        // Two events share column and time, and the third follows 20 ms later in the next column,
        // close enough for its label to collide too.
        doc.AddOther(2, t, Other.TypeCustom.speed, 30, false);
        doc.AddOther(2, t, Other.TypeCustom.border, 1, false);
        doc.AddOther(3, t + 20, Other.TypeCustom.tilt, 10, false);
        var timeline = Get<TimelineView>(CreatorScene.Names.Timeline);
        foreach (var zoom in new[] { CreatorScene.Names.ZoomIn, CreatorScene.Names.ZoomOut, CreatorScene.Names.ZoomOut, CreatorScene.Names.ZoomOut })
        {
            Tap(zoom);
            Quvarel.Platform.Rendering.RenderPipeline.RenderFrame(new Quvarel.Platform.Rendering.NullRenderer());
            var labels = timeline.EventLabels;
            // With too few labels the pair check below would pass without comparing what was
            // added.
            Assert.True(labels.Count >= 3);
            for (var i = 0; i < labels.Count; i++)
                for (var j = i + 1; j < labels.Count; j++)
                {
                    var (a, b) = (labels[i], labels[j]);
                    // Two boxes overlap only if their spans cross on both axes. The comparisons
                    // are strict, so a label ending at Y 30 and one starting at 30 pass.
                    Assert.False(a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height, $"labels {i} and {j} overlap at {zoom}");
                }
        }
    }

    [Fact]
    public void Leaving_the_stars_mode_while_the_star_panel_slides_down_sends_it_back_up()
    {
        OpenCreator();
        var panel = Editor.starPanel!;
        Tap(CreatorScene.Names.ModeSelector);
        // The list leaves out the current mode, so entry 0 is stars from here and obstacles once
        // stars is on.
        Tap(CreatorScene.Names.Mode(0)); // stars
        Frames(4);
        Assert.True(panel.moving);
        Tap(CreatorScene.Names.ModeSelector);
        Tap(CreatorScene.Names.Mode(0)); // back to obstacles, mid-slide
        Assert.Equal(0, Editor.modeEdit);
        Frames(120);
        Assert.False(panel.moving);
        Assert.False(panel.state);
        Assert.Equal(CreatorStarPanel.ShownClosed, Editor.percentScreenShowing, 3);
    }

    [Fact]
    public void A_hold_star_begun_above_the_strip_keeps_its_bar_down_to_its_end()
    {
        OpenCreator(20);
        var doc = Editor.Document;
        // Begun at 1 s and held for 6, the star ends at 7 s; a playhead at 6 s is inside the hold,
        // five seconds past its start.
        doc.AddStar(1000, 9, 6f, 9); // held six seconds
        Editor.SetPlayhead(6);
        var timeline = Get<TimelineView>(CreatorScene.Names.Timeline);
        var renderer = new Quvarel.Platform.Rendering.NullRenderer();
        Quvarel.Platform.Rendering.RenderPipeline.RenderFrame(renderer);
        Assert.True(timeline.DrawnLinks > 0, "the bar of a hold star whose start scrolled away is drawn");
    }

    [Fact]
    public void The_generate_popup_names_the_even_step_of_its_scale()
    {
        OpenCreator();
        Tap(CreatorScene.Names.Generate);
        string Shown(string name) => Get<Quvarel.Platform.Ui.Text>(name).Value;
        Assert.Equal(("even", "even"), (Shown("ObstaclesValue"), Shown("StarsValue")));
        // One press changes both words, and a press on the other side brings both back to even.
        Tap("StarsMore");
        Assert.Equal(("-", "+"), (Shown("ObstaclesValue"), Shown("StarsValue")));
        Tap("ObstaclesMore");
        Assert.Equal("even", Shown("StarsValue"));
    }
}
