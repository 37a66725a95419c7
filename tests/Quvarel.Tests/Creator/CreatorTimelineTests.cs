/*
 * Drives the creator's gestures and popups with a simulated pointer: timeline drags, live
 * recording of stardust and stars, event values, confirmations, old track files and the palette.
 * Each test opens a fresh creator, acts through the pointer, widget names or the editor's methods,
 * steps frames so the input is seen, and then reads the document and its undo list. Playhead and
 * item times are in milliseconds. PlayPreview both starts and pauses the music, so calls to it
 * come in pairs wherever a test records and then stops.
 */
using Quvarel.Creator.Editor;
using Quvarel.Level;
using Quvarel.Platform.Input;

namespace Quvarel.Tests.Creator;

/// <summary>Gestures on the creator's timeline: moving items, and what is never picked up.</summary>
public class CreatorTimelineTests : CreatorFixture
{
    [Fact]
    public void Pressing_a_locked_event_or_stardust_drags_the_strip_and_an_obstacle_is_moved_as_one_step()
    {
        OpenCreator();
        var doc = Editor.Document;
        var kit = doc.GetFirstKit()!;
        doc.AddStardust(1.5f, 300);
        // Taken after the stardust is added, so the two scrolling drags that follow must leave the
        // count as it is here.
        var steps = doc.actionUndo.Count;
        Assert.Equal(0, Editor.GetPlayerTimecode());

        // The press starts right on the kit event at time 0 and moves 120 pixels up. A locked
        // event must not follow, so the movement has to show in the playhead instead, which was at
        // 0 just before.
        DragScreen(OnTimeline(2.5f, kit.timecode), OnTimeline(2.5f, kit.timecode) + new System.Numerics.Vector2(0, 120));
        Assert.Equal(2, doc.others.Count);
        Assert.All(doc.others, o => Assert.True(o.isLocked));
        Assert.Same(kit, doc.GetFirstKit());
        Assert.Equal((2, 0), (kit.column, kit.timecode));
        Assert.Equal(steps, doc.actionUndo.Count);
        Assert.True(Editor.GetPlayerTimecode() > 200, "the strip scrolled instead");

        var scrolled = Editor.GetPlayerTimecode();
        // Stardust positions count from the road's edge and columns from one lane further out, so
        // position 1.5 is pressed at column 2.5. OnTimeline is asked again because the first drag
        // scrolled the strip.
        DragScreen(OnTimeline(2.5f, 300), OnTimeline(2.5f, 300) + new System.Numerics.Vector2(0, 120));
        Assert.Equal((1.5f, 300), (doc.stardust.Single().position, doc.stardust.Single().timecode));
        Assert.True(Editor.GetPlayerTimecode() > scrolled);

        var t = Editor.GetPlayerTimecode();
        doc.AddObstacle(3, t, TypeObstacle.circle, 0, 1);
        // Counted again once the obstacle is in, so that the whole move, however many frames it
        // takes, must add just one step.
        steps = doc.actionUndo.Count;
        // Held a moment, the press picks the obstacle up; moved away at once, it scrolls the strip instead.
        Input.SetPointer(0, OnTimeline(3.5f, t), true);
        Frames(4);
        Assert.NotNull(Get<TimelineView>(Quvarel.Scenes.CreatorScene.Names.Timeline).Moving);
        DragScreen(OnTimeline(3.5f, t), OnTimeline(5.5f, t));
        Assert.Equal((5, t), (doc.obstacles.Single().position, doc.obstacles.Single().timecode));
        Assert.Equal(steps + 1, doc.actionUndo.Count);
        Editor.OnClickUndo();
        Assert.Equal(3, doc.obstacles.Single().position);
        // No hold comes before this drag, so the same press on the same obstacle has to scroll.
        // The obstacle must keep lane 3 and its time while the playhead gains more than 300 ms.
        var at = Editor.GetPlayerTimecode();
        DragScreen(OnTimeline(3.5f, t), OnTimeline(3.5f, t) + new System.Numerics.Vector2(0, 150), 3);
        Assert.Equal((3, t), (doc.obstacles.Single().position, doc.obstacles.Single().timecode));
        Assert.True(Editor.GetPlayerTimecode() > at + 300, "a quick drag over an item scrolls");
    }
}

/// <summary>Stardust recorded live: the trail at the skate, the old trail wiped ahead, and steering the skate.</summary>
public class StardustRecordingTests : CreatorFixture
{
    /// <summary>
    /// Steps frames until the playhead reaches the time, and gives up after 400 so that a preview
    /// that never runs cannot hang the test. It stops on the first frame at or past the time, so
    /// the playhead may end a little beyond it.
    /// </summary>
    private static void PlayUntil(int ms)
    {
        for (var i = 0; i < 400 && Editor.GetPlayerTimecode() < ms; i++) Frames(1);
    }

    [Fact]
    public void Adding_lays_a_point_every_100_ms_at_the_skate_and_replaces_the_old_trail_it_covers()
    {
        OpenCreator(16);
        var doc = Editor.Document;
        Editor.SetMode(2);
        // Lies inside the recorded span but off the 100 ms grid. The recorded point at 10_500 is
        // 30 ms away, so this one must be replaced.
        doc.AddStardust(4.5f, 10_530);
        doc.AddStardust(4.5f, 13_000); // beyond the recording: kept
        Editor.skate!.SetPos(1.5f);
        Editor.SetPlayerTimecode(10_000);
        Editor.PlayPreview();
        Editor.OnClickAddDust();
        PlayUntil(12_050);
        Editor.PlayPreview();
        Assert.False(Editor.recordingDust); // the pause ends the recording
        // The twenty recorded points run from 10_000 to 11_900. The pause comes just after 12_050,
        // and a point at 12_000 is not among them. The untouched 13_000 closes the list.
        Assert.Equal(Enumerable.Range(0, 20).Select(k => 10_000 + 100 * k).Append(13_000), doc.stardust.Select(d => d.timecode));
        Assert.All(doc.stardust.SkipLast(1), d => Assert.Equal(1.5f, d.position));

        // Laid again, a point replaces every one within 50 ms of it.
        doc.AddStardust(3.5f, 10_040);
        // 10_000 is 40 ms from the new point and goes, while 10_100 is 60 ms away and stays.
        Assert.Equal([10_040, 10_100], doc.stardust.Take(2).Select(d => d.timecode));
        doc.AddStardust(3.5f, 10_150);
        // The limit differs by side: 10_100, exactly 50 ms before the new point, stays, but
        // 10_200, exactly 50 ms after it, goes. That is why 10_300 comes next.
        Assert.Equal([10_040, 10_100, 10_150, 10_300], doc.stardust.Take(4).Select(d => d.timecode));
        for (var i = 0; i < 4; i++) Editor.OnClickUndo(); // each replacement is undone with its point
        Assert.Equal([10_000, 10_100, 10_200], doc.stardust.Take(3).Select(d => d.timecode));
    }

    [Fact]
    public void Wiping_removes_the_trail_ahead_as_the_playhead_passes_it()
    {
        OpenCreator(16);
        var doc = Editor.Document;
        Editor.SetMode(2);
        // Both ends are included, so this lays 41 points, the number the final count starts from.
        for (var t = 10_000; t <= 14_000; t += 100) doc.AddStardust(2.5f, t);
        Editor.SetPlayerTimecode(11_000);
        Editor.OnClickRemoveDust();
        Editor.PlayPreview();
        PlayUntil(12_000);
        // Read before the pause, as the place up to which the trail must be gone. The check below
        // allows 50 ms before it, since the last point may not be wiped yet.
        var stop = Editor.GetPlayerTimecode();
        Editor.PlayPreview();
        Assert.All(doc.stardust, d => Assert.True(d.timecode <= 11_000 || d.timecode >= stop - 50, "wiped " + d.timecode));
        // Wiping starts after the playhead's first position, so the point exactly there survives.
        Assert.Contains(doc.stardust, d => d.timecode == 11_000);
        Assert.DoesNotContain(doc.stardust, d => d.timecode == 11_500);
        // The points from 11_100 to about 12_000 are wiped. Depending on the frame the pause falls
        // on, that is nine or ten of the 41, which leaves 32 or 31.
        Assert.InRange(doc.stardust.Count, 41 - 10, 41 - 9);
    }

    [Fact]
    public void The_skate_follows_a_drag_and_in_swipe_mode_moves_a_lane_a_swipe()
    {
        OpenCreator();
        Editor.SetMode(2);
        Frames(1);
        var skate = Editor.skate!;
        Assert.True(Shown(Quvarel.Scenes.CreatorScene.Names.Skate));
        Assert.Equal(2.5f, skate.pos);
        // The skate glides towards the held finger and stops where it is when the finger lifts.
        var left = Along(Quvarel.Scenes.CreatorScene.Names.Skate, 0.1f);
        Input.SetPointer(0, Along(Quvarel.Scenes.CreatorScene.Names.Skate, 0.5f), true);
        Frames(1);
        // Three frames are too few to arrive. The skate must have left 2.5 but still be short of
        // 0.5, which shows that it glides and does not jump. The finger shifts a pixel each frame
        // so that the drag goes on.
        for (var i = 0; i < 3; i++)
        {
            Input.SetPointer(0, left + new System.Numerics.Vector2(i, 0), true);
            Frames(1);
        }
        var moving = skate.pos;
        Assert.InRange(moving, 1.2f, 2.4f);
        Input.SetPointer(0, left, false);
        // If the skate still headed for the last finger position, ten frames would carry it well
        // past the 0.3 allowed below.
        Frames(10);
        Assert.Equal(moving, skate.pos, 0.3f);
        Input.SetPointer(0, left, true);
        Frames(1);
        Input.SetPointer(0, left + new System.Numerics.Vector2(30, 0), true);
        Frames(1);
        // Held long enough this time to arrive; the pointer rocks by one pixel to keep the drag
        // alive, and the skate must settle around 0.5.
        for (var i = 0; i < 20; i++)
        {
            Input.SetPointer(0, left + new System.Numerics.Vector2(i % 2, 0), true);
            Frames(1);
        }
        Input.SetPointer(0, left, false);
        Frames(1);
        Assert.InRange(skate.pos, 0.35f, 0.65f);

        Editor.SwitchModeMove();
        Assert.Equal(MoveSkate.MovementType.Swipe, skate.moveType);
        skate.SetPos(2.5f);
        var right = new System.Numerics.Vector2(40, 0);
        // Each swipe moves one lane, from 2.5 to 3.5 to 4.5, and the third finds no lane further
        // right. The frames after each swipe let the skate finish its move before the next one
        // starts.
        for (var swipe = 0; swipe < 3; swipe++)
        {
            var from = Along(Quvarel.Scenes.CreatorScene.Names.Skate, 0.5f);
            DragScreen(from, from + right, 2);
            Frames(10);
        }
        Assert.Equal(4.5f, skate.pos); // two lanes to the last, the third swipe leaves it there
        // A swipe shorter than the distance still counts when it ends the drag past half of it.
        var start = Along(Quvarel.Scenes.CreatorScene.Names.Skate, 0.5f);
        // At 0.7 of the swipe distance the drag is too short to count while moving, but past half
        // when it is let go, so the skate goes back one lane from 4.5.
        DragScreen(start, start - new System.Numerics.Vector2(skate.swipeDistance * 0.7f, 0), 1);
        Frames(10);
        Assert.Equal(3.5f, skate.pos);
    }
}

/// <summary>The star zone recorded live with the pointer: taps, holds, mash stars, and the shown stars moved or dropped.</summary>
public class StarZoneTests : CreatorFixture
{
    /// <summary>
    /// Gives the screen centre of a cell in the grid of seven columns and three rows. Rows count
    /// from the top while screen Y grows upwards, so row 0 lies 2.5 thirds above the bottom corner
    /// and row 2 half a third above it.
    /// </summary>
    private static System.Numerics.Vector2 Cell(int x, int y)
    {
        var c = ((Quvarel.Platform.Ui.RectTransform)Find("StarZone").Transform).GetWorldCorners();
        return new System.Numerics.Vector2(c[0].X + (x + 0.5f) / 7 * (c[2].X - c[0].X), c[0].Y + (2.5f - y) / 3 * (c[2].Y - c[0].Y));
    }

    /// <summary>
    /// Goes through the zone's own slot table, so the tests can name a star by the slot number the
    /// document stores as its position.
    /// </summary>
    private static System.Numerics.Vector2 SlotPoint(int slot)
    {
        var (x, y) = StarZoneCreator.GetPositionInStarCreator(slot);
        return Cell(x, y);
    }

    /// <summary>
    /// Leaves the zone open, at rest and in star mode. The wait matters because cell positions are
    /// read from the zone's corners, which move while the panel slides.
    /// </summary>
    private void OpenZone()
    {
        OpenCreator(12);
        Editor.SetMode(1);
        Frames(40); // the panel slides down in a second
        Assert.True(Editor.starPanel!.state);
        Assert.False(Editor.starPanel.moving);
    }

    [Fact]
    public void Slots_map_to_cells_and_back_and_the_pointer_never_picks_the_top_corners_or_middle()
    {
        OpenZone();
        var zone = Editor.starsCreator!;
        // Slots 1 to 19 without 5 are eighteen. Each maps back to itself, so they fill eighteen
        // different cells of the 21; the three left over are the ones that must give 0 below.
        for (var slot = 1; slot < 20; slot++)
        {
            if (slot == 5) continue;
            var (x, y) = StarZoneCreator.GetPositionInStarCreator(slot);
            Assert.Equal(slot, StarZoneCreator.Slot(x, y));
            Assert.Equal(slot, zone.MouseToStarAt(SlotPoint(slot)));
        }
        Assert.Equal(0, zone.MouseToStarAt(Cell(0, 0)));
        Assert.Equal(0, zone.MouseToStarAt(Cell(3, 0)));
        Assert.Equal(0, zone.MouseToStarAt(Cell(6, 0)));

        Editor.PlayPreview();
        foreach (var p in new[] { Cell(0, 0), Cell(3, 0), Cell(6, 0) }) TapAt(p);
        Assert.Empty(Editor.Document.stars);
        // This tap does add a star, which shows that the empty list above comes from the refused
        // cells and not from taps being ignored.
        TapAt(Cell(6, 2));
        Assert.Equal(19, Editor.Document.stars.Single().position);
    }

    [Fact]
    public void Five_quick_taps_make_a_mash_star_a_sixth_stretches_it_and_a_pause_starts_a_new_count()
    {
        OpenZone();
        var doc = Editor.Document;
        Editor.SetPlayerTimecode(2000);
        Editor.PlayPreview();
        var times = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            // Taken before the tap, because tapping steps frames and the star carries the time of
            // the press, not of the release.
            times.Add((int)(Editor.MusicPlayerTime() * 1000));
            TapAt(SlotPoint(7));
        }
        Assert.DoesNotContain(doc.stars, s => s.position == 7);
        var start = doc.mashableStars.Single(m => m.master);
        Assert.Equal((times[0], 7), (start.timecode, start.position));
        // A mash star's duration is in milliseconds, unlike a hold star's, which is in seconds.
        // The star runs from the first tap to the fifth, and the taps it was made of leave the
        // star list.
        Assert.Equal(times[4], start.timecode + (int)start.duration);

        var sixth = (int)(Editor.MusicPlayerTime() * 1000);
        TapAt(SlotPoint(7));
        // The sixth tap moves the end of the same star object, so start can be read again without
        // a new lookup.
        Assert.Equal(sixth, start.timecode + (int)start.duration);
        Assert.DoesNotContain(doc.stars, s => s.position == 7);

        Frames(20); // more than 500 ms
        TapAt(SlotPoint(7));
        Assert.Single(doc.stars, s => s.position == 7);
        // Still the start and the end of the first mash star: the late tap became an ordinary star
        // and did not stretch it.
        Assert.Equal(2, doc.mashableStars.Count);
    }

    [Fact]
    public void A_press_held_over_200_ms_and_released_on_another_cell_is_a_hold_star_joined_to_its_end()
    {
        OpenZone();
        var doc = Editor.Document;
        Editor.SetPlayerTimecode(3000);
        Editor.PlayPreview();
        // Read just before the press, as the hold star begins at this time and not when the finger
        // lifts.
        var pressed = (int)(Editor.MusicPlayerTime() * 1000);
        Input.SetPointer(0, SlotPoint(3), true);
        Frames(1);
        var to = SlotPoint(15);
        for (var i = 1; i <= 10; i++)
        {
            Input.SetPointer(0, System.Numerics.Vector2.Lerp(SlotPoint(3), to, i / 10f), true);
            Frames(1);
        }
        Assert.True(Editor.starsCreator!.Drawing, "the rubber band follows the finger");
        var renderer = new Quvarel.Platform.Rendering.NullRenderer();
        Quvarel.Platform.Rendering.RenderPipeline.RenderFrame(renderer);
        // Inactive bands are fetched too, so the active one is picked out. Its colour is what
        // identifies its tip among the drawn circles.
        var band = Editor.starsCreator.GetComponentsInChildren<TempShootingStar>(true).Single(b => b.GameObject.ActiveSelf).color;
        var tip = Assert.Single(renderer.Records, r => r.Kind == Quvarel.Platform.Rendering.DrawKind.Circle && r.Color.R == band.R && r.Color.G == band.G && r.Color.B == band.B);
        Assert.Equal(to.X, tip.Position.X, 1f);
        // The pointer's Y grows upwards and the renderer's downwards, so one is turned over before
        // they are compared.
        Assert.Equal(Quvarel.Platform.Input.Screen.Height - to.Y, tip.Position.Y, 1f);
        var released = (int)(Editor.MusicPlayerTime() * 1000);
        Input.SetPointer(0, to, false);
        Frames(1);
        Assert.False(Editor.starsCreator.Drawing);
        Assert.Equal(2, doc.stars.Count);
        var master = doc.stars.Single(s => s.master);
        Assert.Equal((pressed, 3, 15), (master.timecode, master.position, master.endPosition));
        Assert.Equal((released - pressed) / 1000f, master.duration, 0.001f);
        Assert.True(master.duration > 0.2f);
        var end = master.otherStar!;
        // The end's time is the start plus the duration turned into whole milliseconds. Computing
        // it the same way here keeps the rounding equal.
        Assert.Equal((master.timecode + (int)(master.duration * 1000), 15), (end.timecode, end.position));

        // Taking the end away leaves the start as a tap star; undo joins them again.
        doc.Remove(TypeItem.star, end);
        Assert.Equal((0f, (Star?)null), (master.duration, master.otherStar));
        Editor.OnClickUndo();
        Assert.Equal(2, doc.stars.Count);
    }

    [Fact]
    public void A_shown_star_dragged_to_another_cell_keeps_its_time_and_dropped_off_the_grid_is_removed()
    {
        OpenZone();
        var doc = Editor.Document;
        Editor.SetPlayerTimecode(4000);
        var star = doc.AddStar(4200, 8, 0, 0);
        var tap = doc.AddStar(4100, 12, 0, 0);
        // The viewers are made as frames run, so without these the stars would have nothing on
        // screen to grab.
        Frames(2);
        Assert.IsType<StarViewer>(star.viewer);
        // Only the cell changes: a shown star keeps its 4200 ms however far it is dragged, unlike
        // an item on the timeline strip.
        DragScreen(SlotPoint(8), SlotPoint(17));
        Assert.Equal((17, 4200), (star.position, star.timecode));
        Editor.OnClickUndo();
        Assert.Equal((8, 4200), (star.position, star.timecode));

        var steps = doc.actionUndo.Count;
        Frames(2);
        // Far enough below its cell to be off the grid, which removes the star instead of moving
        // it.
        var below = SlotPoint(12) - new System.Numerics.Vector2(0, 400);
        DragScreen(SlotPoint(12), below);
        Assert.DoesNotContain(tap, doc.stars);
        Assert.Equal(steps + 1, doc.actionUndo.Count);
        Editor.OnClickUndo();
        // Looked up by cell and time, so the check holds whether undo returns the same object or a
        // new one.
        Assert.Contains(doc.stars, s => s.position == 12 && s.timecode == 4100);
    }

    [Fact]
    public void A_press_below_the_zone_on_the_bottom_middle_star_toggles_the_panel_and_adds_no_star()
    {
        OpenZone();
        var doc = Editor.Document;
        Editor.SetPlayerTimecode(4000);
        var middle = doc.AddStar(4000, 16, 0, 0);
        var side = doc.AddStar(4000, 15, 0, 0);
        Frames(2);
        Assert.IsType<StarViewer>(middle.viewer);
        var zone = ((Quvarel.Platform.Ui.RectTransform)Find("StarZone").Transform).GetWorldCorners();
        var arrow = ((Quvarel.Platform.Ui.RectTransform)Find("StarPanelArrow").Transform).GetWorldCorners();
        // Below the zone, on the star's spill but beside the panel's arrow button.
        var under = new System.Numerics.Vector2(arrow[2].X + 4, zone[0].Y - 3);
        var stars = doc.stars.Count;
        TapAt(under);
        Assert.Equal(stars, doc.stars.Count);
        Assert.False(Editor.starPanel!.state);
        Frames(40);
        // With the panel closed no star may keep its viewer, or it could still be pressed where
        // nothing is seen.
        Assert.DoesNotContain(doc.stars, s => s.viewer != null);

        // The same press under another star is that star's: a quick tap adds a star in its cell.
        Editor.starPanel.Toggle();
        Frames(40);
        Assert.True(Editor.starPanel.state);
        Frames(2);
        Assert.IsType<StarViewer>(side.viewer);
        var (x, _) = StarZoneCreator.GetPositionInStarCreator(15);
        // The same three pixels below the zone, but in the column of slot 15. Here the panel must
        // stay open and the tap must count as one in that star's cell.
        TapAt(new System.Numerics.Vector2(zone[0].X + (x + 0.5f) / 7 * (zone[2].X - zone[0].X), zone[0].Y - 3));
        Assert.True(Editor.starPanel.state);
        Assert.Equal(stars + 1, doc.stars.Count);
    }
}

/// <summary>Event labels, the shake slider, the kit chooser and the number field of a double tap.</summary>
public class CreatorValueTests : CreatorFixture
{
    /// <summary>
    /// Tilt is brought into the half turn around zero, so 200 reads 200 - 360 = -160 while 179
    /// stays. A colour packs three decimal digits for each part: 255_000_128 splits into 255, 0 and
    /// 128, written FF, 00 and 80. A border value without a name leaves its place empty, and begin
    /// shows only its number.
    /// </summary>
    [Theory]
    [InlineData(Other.TypeCustom.tilt, 200, "- Tilt = -160 -")]
    [InlineData(Other.TypeCustom.tilt, 179, "- Tilt = 179 -")]
    [InlineData(Other.TypeCustom.color, 255_000_128, "- Color = #FF0080 -")]
    [InlineData(Other.TypeCustom.animation, 215, "- Shake Begin -")]
    [InlineData(Other.TypeCustom.animation, 211, "- Shake End -")]
    [InlineData(Other.TypeCustom.animation, 3, "- Animation = 3 -")]
    [InlineData(Other.TypeCustom.speed, 25.5, "- Speed = 25.5 -")]
    [InlineData(Other.TypeCustom.border, 7, "- Border =  -")]
    [InlineData(Other.TypeCustom.begin, 1, "1 -")]
    public void Events_read_name_and_value_on_the_timeline(Other.TypeCustom custom, double value, string text) =>
        Assert.Equal(text, ItemText.Label(new Other(custom, 0, 3, value, false)));

    [Fact]
    public void A_shake_is_two_animation_events_its_length_apart_and_a_locked_kit_is_chosen_only_once_bought()
    {
        OpenCreator(20);
        var doc = Editor.Document;
        var shake = PaletteItem.ForMode(4).Single(p => p.Custom == Other.TypeCustom.shake);
        // Placing opens the popup and leaves the shake pending; the slider's value is turned into
        // events when Ok is tapped.
        Editor.Place(shake, 3, 12_000);
        Assert.True(Shown(Quvarel.Scenes.CreatorScene.Names.ValueSlider));
        Assert.Equal("Shake duration in seconds", Editor.valuePopup!.title!.Value);
        Editor.valuePopup.slider!.Value = 3;
        var steps = doc.actionUndo.Count;
        Tap("ValueOk");
        Assert.DoesNotContain(doc.others, o => o.custom == Other.TypeCustom.shake);
        // Three seconds on the slider put the end at 12_000 + 3 * 1000 = 15_000. Value 215 begins
        // the shake and 211 ends it, and the two must share one undo step.
        Assert.Equal([(12_000, 215d), (15_000, 211d)],
            doc.others.Where(o => o.custom == Other.TypeCustom.animation).Select(o => (o.timecode, o.value)));
        Assert.Equal(steps + 1, doc.actionUndo.Count);
        Editor.OnClickUndo();
        Assert.DoesNotContain(doc.others, o => o.custom == Other.TypeCustom.animation);

        var catalogue = Quvarel.Content.ListKitBundle.Parse("""{ "allowedKits": [1, 2, 3], "kits": [] }""");
        catalogue.Config = () => null;
        // The override is static and would leak into other tests, so the finally block clears it
        // even when an assertion fails.
        CreatorKits.Override = catalogue;
        try
        {
            var kitItem = PaletteItem.ForMode(4).Single(p => p.Custom == Other.TypeCustom.kit);
            Editor.Place(kitItem, 3, 5000);
            // The event joins the track only when its popup is confirmed.
            Assert.DoesNotContain(doc.others, o => o.custom == Other.TypeCustom.kit && !o.isLocked);
            // Taken from the popup, since the event is not in the document yet. The chooser writes
            // its value straight into this object.
            var kit = Editor.valuePopup.target!;
            var chooser = Editor.valuePopup.kitRow!;
            Assert.True(Shown("ValueKitRow"));
            Tap(Quvarel.Scenes.CreatorScene.Names.KitMore);
            Assert.Equal(3, kit.value);
            Tap(Quvarel.Scenes.CreatorScene.Names.KitMore);
            // Kit 4 is not among the allowed 1, 2 and 3, so the number shown and the event's value
            // part here: the chooser moves on while the event stays at 3.
            Assert.Equal((4, 3d), (chooser.Kit, kit.value)); // locked: shown with its price, the event keeps its kit
            Assert.True(Shown(Quvarel.Scenes.CreatorScene.Names.ValueBuyKit));
            // Four steps back from 4 pass 3, 2 and 1 and then wrap round to the last kit.
            chooser.Step(-4); // round to the last visual: kit 57
            Assert.Equal(CreatorKits.LastKit, chooser.Kit);
            chooser.BuyKit();
            // Buying both unlocks the kit and gives it to the event, with no further step of the
            // chooser.
            Assert.Equal(57, kit.value);
            Assert.Contains(57, Quvarel.Core.Save.SaveUtilities.BoughtKits);
            Assert.False(Shown(Quvarel.Scenes.CreatorScene.Names.ValueBuyKit));
            Tap("ValueOk");
            Assert.Equal((5000, 57d), doc.others.Where(o => o.custom == Other.TypeCustom.kit && !o.isLocked).Select(o => (o.timecode, o.value)).Single());

            // Cancelled, a new event adds nothing; an edited one takes back the value it had.
            var count = doc.others.Count;
            Editor.Place(PaletteItem.ForMode(4).Single(p => p.Custom == Other.TypeCustom.speed), 3, 7000);
            Assert.Equal(ValuePopup.SpeedMin, Editor.valuePopup.slider!.Value); // a new speed starts at the slider's minimum
            Editor.valuePopup.slider.Value = 40;
            Tap("ValueCancel");
            Assert.False(Shown("ValuePopup"));
            Assert.Equal(count, doc.others.Count);
            var placed = doc.others.Single(o => o.custom == Other.TypeCustom.kit && !o.isLocked);
            Editor.valuePopup.Open(placed);
            Tap(Quvarel.Scenes.CreatorScene.Names.KitMore); // round to kit 1, allowed
            Assert.Equal(1d, placed.value);
            Tap("ValueCancel");
            // The chooser had already written 1 into the placed event, so cancelling has to
            // restore the value held when the popup opened.
            Assert.Equal(57d, placed.value);
        }
        finally
        {
            CreatorKits.Override = null;
        }
    }

    [Fact]
    public void A_double_tap_edits_an_id_or_value_within_what_the_item_may_take()
    {
        OpenCreator();
        var doc = Editor.Document;
        Editor.valuePopup!.Close();
        var t = Editor.GetPlayerTimecode() + 600;
        doc.AddObstacle(3, t, TypeObstacle.square, 0, 1);
        doc.AddObstacle(5, t, TypeObstacle.circle, 12, 1);
        // Picked out by its id while that is still 0; the object is kept because the id changes
        // below.
        var obstacle = doc.obstacles.Single(o => o.id == 0);
        var timeline = Get<TimelineView>(Quvarel.Scenes.CreatorScene.Names.Timeline);

        // Two taps with no frame between them count as a double tap and open the number field.
        timeline.Tap(3.5f, t);
        timeline.Tap(3.5f, t);
        Assert.True(Shown(Quvarel.Scenes.CreatorScene.Names.ValueId));
        // Refused input still closes the field, so each further attempt needs its own double tap.
        Editor.summitValue("12"); // an orb's id is refused
        Assert.Equal(0, obstacle.id);
        Assert.False(Shown(Quvarel.Scenes.CreatorScene.Names.ValueId));
        timeline.Tap(3.5f, t);
        timeline.Tap(3.5f, t);
        Editor.summitValue("x");
        Assert.Equal(0, obstacle.id);
        timeline.Tap(3.5f, t);
        timeline.Tap(3.5f, t);
        Editor.summitValue("7");
        Assert.Equal(7, obstacle.id);

        timeline.Tap(5.5f, t);
        timeline.Tap(5.5f, t);
        Assert.False(Shown(Quvarel.Scenes.CreatorScene.Names.ValueId)); // an orb opens nothing

        var speed = doc.AddOther(2, t + 1000, Other.TypeCustom.speed, 20, false);
        timeline.Tap(2.5f, t + 1000);
        // A single tap has to wait until no second one can follow, so the popup appears only after
        // these frames.
        Frames(20);
        Assert.True(Shown("ValuePopup")); // one tap on an event: its value popup, once no second tap came
        Editor.valuePopup.Close();
        timeline.Tap(2.5f, t + 1000);
        timeline.Tap(2.5f, t + 1000);
        Editor.summitValue("0");
        Assert.Equal(20, speed.value);
        // Long enough for a delayed single tap to act. The popup must stay shut, which shows that
        // the double tap cancelled it.
        Frames(20);
        Assert.False(Shown("ValuePopup"));
    }
}

/// <summary>Bulk removals ask first: the trash's double tap, clearing the layout, clearing the stardust.</summary>
public class CreatorConfirmTests : CreatorFixture
{
    [Fact]
    public void A_double_tap_on_the_trash_asks_to_delete_the_area_or_everything_and_the_other_clears_ask_too()
    {
        OpenCreator(20);
        var doc = Editor.Document;
        // One obstacle before, one inside and one after the area from 2000 to 4000 marked below,
        // so deleting the area must leave just 1000 and 5000.
        foreach (var t in new[] { 1000, 3000, 5000 }) doc.AddObstacle(2, t, TypeObstacle.circle, 0, 1);
        for (var t = 6000; t < 7000; t += 100) doc.AddStardust(2.5f, t);
        Editor.SetPlayerTimecode(2000);
        Tap(Quvarel.Scenes.CreatorScene.Names.Area);
        Assert.True(Get<Quvarel.Core.Widgets.BlinkableImage>("AreaIcon").blinking, "the area icon blinks while choosing");
        Editor.SetPlayerTimecode(4000);
        Tap(Quvarel.Scenes.CreatorScene.Names.Area);
        Assert.False(Get<Quvarel.Core.Widgets.BlinkableImage>("AreaIcon").blinking);

        Tap(Quvarel.Scenes.CreatorScene.Names.Trash);
        Frames(20); // too slow for a double tap: the second tap only puts the trash down
        Tap(Quvarel.Scenes.CreatorScene.Names.Trash);
        Assert.False(Editor.trashMode);
        Assert.False(Shown(Quvarel.Scenes.CreatorScene.Names.DeleteArea));
        Tap(Quvarel.Scenes.CreatorScene.Names.Trash);
        Tap(Quvarel.Scenes.CreatorScene.Names.Trash);
        Assert.True(Shown(Quvarel.Scenes.CreatorScene.Names.DeleteArea));
        Tap(Quvarel.Scenes.CreatorScene.Names.DeleteArea + "Yes");
        Assert.Equal([1000, 5000], doc.obstacles.Select(o => o.timecode));

        // With no area left, the same double tap must ask about everything instead.
        Tap(Quvarel.Scenes.CreatorScene.Names.Area); // the area is let go
        Tap(Quvarel.Scenes.CreatorScene.Names.Trash);
        Tap(Quvarel.Scenes.CreatorScene.Names.Trash);
        Assert.True(Shown(Quvarel.Scenes.CreatorScene.Names.DeleteAll));
        Tap(Quvarel.Scenes.CreatorScene.Names.DeleteAll + "No");
        Assert.Equal(2, doc.obstacles.Count);

        Editor.SetMode(2);
        Frames(1);
        Tap(Quvarel.Scenes.CreatorScene.Names.ClearDust);
        Tap(Quvarel.Scenes.CreatorScene.Names.RemoveAllDust + "Yes");
        Assert.Empty(doc.stardust);
        // Clearing the stardust must not touch the obstacles, and neither does opening the layout
        // question below before it is answered.
        Assert.Equal(2, doc.obstacles.Count);

        Editor.settingsPopUp!.Show();
        Frames(1);
        Tap("SettingsClear");
        Assert.True(Shown(Quvarel.Scenes.CreatorScene.Names.DeleteLayout));
        Assert.Equal(2, doc.obstacles.Count);
        Tap(Quvarel.Scenes.CreatorScene.Names.DeleteLayout + "Yes");
        Assert.Empty(doc.obstacles);
        Assert.Equal(2, doc.others.Count(o => o.isLocked)); // the start's speed and kit stay
    }

    [Fact]
    public void With_the_return_button_on_pausing_goes_back_to_where_the_play_started()
    {
        OpenCreator(12);
        Editor.SetPlayerTimecode(3000);
        Tap(Quvarel.Scenes.CreatorScene.Names.ReturnPosition);
        Assert.True(Editor.returnToPreviousPosition);
        Editor.PlayPreview();
        // The playhead has to be clearly away from 3000 before the pause, or returning there would
        // prove nothing.
        Frames(15);
        Assert.True(Editor.GetPlayerTimecode() > 3200);
        Editor.PlayPreview();
        Assert.Equal(3000, Editor.GetPlayerTimecode());
        Tap(Quvarel.Scenes.CreatorScene.Names.ReturnPosition);
        Editor.PlayPreview();
        Frames(15);
        Editor.PlayPreview();
        // With the button off again the same play and pause leave the playhead where the music
        // stopped.
        Assert.True(Editor.GetPlayerTimecode() > 3200);
    }
}

/// <summary>An older track in two text files: its side file's decor is shown and kept when the track is saved again.</summary>
public class CreatorSideFileTests : CreatorFixture
{
    [Fact]
    public void An_older_tracks_decor_is_loaded_from_its_side_file_and_saved_into_the_new_track()
    {
        var data = Quvarel.Platform.Storage.AppPaths.DataPath;
        var clip = Songs.ClickTrack(120, 10, "pad");
        var samples = new float[clip.Samples];
        clip.GetData(samples, 0);
        File.WriteAllBytes(Path.Combine(data, "l77.wav"), Quvarel.Platform.Audio.Synthesis.WavWriter.Encode16(samples, 1, clip.Frequency));
        // The main file holds the header and the obstacle. Its header names the side file and the
        // music, which is how the creator finds both.
        File.WriteAllText(Path.Combine(data, "l77.seq"), "Header:{\n\"Title\":\"Old One\"\n\"seb\":\"@DATA@/l77.seb\"\n\"mp3Path\":\"file://@DATA@/l77.wav\"\n}\n"
            + "Event:{\nTime:1500\nObstacle:{\nType:Square\nPosition:2\nSize:1\nId:0\n}\n}\nEvent:{\nTime:9000\nEnd\n}\n");
        // The side file adds a kit, two pieces of decor and a tilt, none of which the main file
        // has, so finding them in the document shows that both were read.
        File.WriteAllText(Path.Combine(data, "l77.seb"), "Event:{\nTime:0\nKit:4\n}\n"
            + "Event:{\nTime:2000\nElement:{\nType:Square\nPosition:0\nId:3\n}\n}\n"
            + "Event:{\nTime:2500\nElement:{\nType:TriangleDown\nPosition:6\nId:1\n}\n}\n"
            + "Event:{\nTime:3000\nTilt:20\n}\n");
        Quvarel.Core.Scenes.LoadSceneHelper.Instance.Add(Quvarel.Core.Scenes.HandOverKeys.Sequence, "@DATA@/l77.seq");
        Quvarel.Platform.Engine.SceneManager.LoadSceneNow(Quvarel.Scenes.CreatorScene.Name);
        Frames(2);
        for (var i = 0; i < 300 && (CreatorUIV2.Instance is null || Editor.Loading || Editor.Clip is null); i++) Frames(1);
        var doc = Editor.Document;
        // Writes the decor and the kit and tilt events as one string, so the state before saving
        // and after reopening is compared against the same text.
        string Decor(CreatorDocument d) => string.Join("|", d.landscapes.Select(l => $"{l.timecode},{l.position},{l.type},{l.id}"))
            + "|" + string.Join("|", d.others.Where(o => o.custom is Other.TypeCustom.kit or Other.TypeCustom.tilt).Select(o => $"{o.custom}{o.timecode},{o.column},{o.value}"));
        Assert.Equal("2000,0,square,3|2500,6,triangleDown,1|kit0,2,4|tilt3000,3,20", Decor(doc));
        // The visual's index starts at 0, so kit 4 is index 3.
        Assert.Equal(3, Editor.Settings.indiceVisual);
        Assert.Single(doc.obstacles);

        Editor.Save();
        // Waits for the new file itself. Saving turns the pair of text files into one track, so
        // both old ones must be gone afterwards.
        for (var i = 0; i < 120 && !File.Exists(Path.Combine(data, "l77.nseq")); i++) Frames(1);
        Frames(2);
        Assert.True(File.Exists(Path.Combine(data, "l77.nseq")));
        Assert.False(File.Exists(Path.Combine(data, "l77.seq")));
        Assert.False(File.Exists(Path.Combine(data, "l77.seb")));

        // The restart drops what was in memory, so the decor checked below can only come from the
        // saved file.
        Restart();
        Quvarel.Core.Scenes.LoadSceneHelper.Instance.Add(Quvarel.Core.Scenes.HandOverKeys.Sequence, "@DATA@/l77.nseq");
        Quvarel.Platform.Engine.SceneManager.LoadSceneNow(Quvarel.Scenes.CreatorScene.Name);
        Frames(2);
        for (var i = 0; i < 300 && (CreatorUIV2.Instance is null || Editor.Loading || Editor.Clip is null); i++) Frames(1);
        Assert.True(Editor.Clip != null, "music " + Editor.saveBlocked + " " + Editor.customErrorPopUpTxt?.Value);
        Assert.Equal("2000,0,square,3|2500,6,triangleDown,1|kit0,2,4|tilt3000,3,20", Decor(Editor.Document));
    }
}

/// <summary>The palette: the mode drop-down, and dragging a button onto the timeline.</summary>
public class CreatorPaletteTests : CreatorFixture
{
    [Fact]
    public void The_drop_down_lists_the_other_modes_and_a_button_dragged_left_onto_the_timeline_places_its_item()
    {
        OpenCreator(12);
        Tap(Quvarel.Scenes.CreatorScene.Names.ModeSelector);
        Assert.True(Shown("ModeList"));
        Assert.Equal("Stars", Find(Quvarel.Scenes.CreatorScene.Names.Mode(0)).GetComponentInChildren<Quvarel.Platform.Ui.Text>(true)!.Value);
        // Obstacles is the current mode and left out, so entry 4 stands for mode 5.
        Tap(Quvarel.Scenes.CreatorScene.Names.Mode(4)); // the fifth of the others: Dev Tools
        Assert.Equal(5, Editor.modeEdit);
        Assert.False(Shown("ModeList"));
        Assert.Equal("Dev Tools", Find(Quvarel.Scenes.CreatorScene.Names.ModeSelector).GetComponentInChildren<Quvarel.Platform.Ui.Text>(true)!.Value);
        Assert.Contains(PaletteItem.ForMode(5), p => p.Custom == Other.TypeCustom.angle);
        Assert.DoesNotContain(PaletteItem.ForMode(4), p => p.Custom == Other.TypeCustom.angle);
        Tap(Quvarel.Scenes.CreatorScene.Names.ModeSelector);
        Tap(Quvarel.Scenes.CreatorScene.Names.Mode(0));
        Assert.Equal(0, Editor.modeEdit);

        // Under the finger the drag shows the item's own picture; over the timeline the timeline draws the item where it lands.
        var t = Editor.GetPlayerTimecode() + 500;
        var start = CentreOfItem(0);
        Input.SetPointer(0, start, true);
        Frames(1);
        // Two legs of one drag: 30 pixels left, still off the timeline, then onto it. The dragged
        // picture must be visible on the first and hidden on the second, where the timeline draws
        // the item itself.
        foreach (var (at, over) in new[] { (start - new System.Numerics.Vector2(30, 0), false), (OnTimeline(3.5f, t), true) })
        {
            for (var i = 1; i <= 4; i++)
            {
                Input.SetPointer(0, System.Numerics.Vector2.Lerp(start, at, i / 4f), true);
                Frames(1);
            }
            // The next leg starts where this one ended, so the pointer never jumps, and the
            // release below happens at the last point.
            start = at;
            var picture = Editor.imgDragItem!;
            Assert.True(Editor.isDraggingItem);
            Assert.Equal(!over, picture.GameObject.ActiveSelf);
            Assert.Same(Editor.draggedItem, picture.item);
        }
        Input.SetPointer(0, start, false);
        Frames(1);
        var placed = Editor.Document.obstacles.Single();
        Assert.Equal((3, TypeObstacle.circle), (placed.position, placed.type));
        // The drop point is a screen position turned back into a time, so a small difference is
        // allowed.
        Assert.InRange(placed.timecode, t - 40, t + 40);
        Assert.False(Editor.isDraggingItem);
        Assert.Null(Editor.selected); // a drag places once and selects nothing

        // Pulled downwards first, the press is only a press: nothing is dragged.
        var from = CentreOfItem(3);
        DragScreen(from, from - new System.Numerics.Vector2(0, 200), 4);
        Assert.Single(Editor.Document.obstacles);
    }

    private static System.Numerics.Vector2 CentreOfItem(int i) => Along(Quvarel.Scenes.CreatorScene.Names.Item(i), 0.5f);
}

/// <summary>
/// Dragging the strip during playback has two outcomes: normally it pauses the music and scrolls,
/// but while stardust is recorded both the music and the recording go on.
/// </summary>
public class CreatorTimelineDragTests : CreatorFixture
{
    [Fact]
    public void Dragging_the_strip_while_the_music_plays_pauses_it_and_scrolls_but_not_while_recording_stardust()
    {
        OpenCreator(12);
        Editor.SetPlayerTimecode(4000);
        Editor.PlayPreview();
        Frames(3);
        var before = Editor.GetPlayerTimecode();
        // The drag starts at the playhead's own time, read a line earlier, because the strip keeps
        // moving while the music plays.
        DragScreen(OnTimeline(2.5f, before), OnTimeline(2.5f, before) + new System.Numerics.Vector2(0, 150));
        Assert.False(Editor.IsPlaying);
        Assert.True(Editor.GetPlayerTimecode() > before + 300, "dragged up: later music comes to the playhead");

        Editor.SetMode(2);
        Editor.PlayPreview();
        Editor.OnClickAddDust();
        var at = Editor.GetPlayerTimecode();
        // A sideways drag across the strip during recording. Pausing here would end the recording,
        // so both are checked to be still on.
        DragScreen(OnTimeline(2.5f, at), OnTimeline(4.5f, at));
        Assert.True(Editor.IsPlaying);
        Assert.True(Editor.recordingDust);
        // Pauses the music, which also ends the recording.
        Editor.PlayPreview();
    }
}
