/*
 * Drives the first-generation editor through simulated pointer and key input, then checks its
 * markers, layout, star lists and saved tracks. Most tests start in OpenTrack, which writes a song
 * and a track, hands over the track's path and loads the scene; Placed, At, Press and DragTo then
 * find markers and act on them. Input becomes visible to the editor when frames run, so helpers
 * advance frames between pointer states. Scene, input, hand-over data and the StarsCreator lists
 * are static, so each step works on what earlier steps left behind.
 */
using System.Numerics;
using Quvarel.Core.Scenes;
using Quvarel.Creator.FirstGen;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using Quvarel.Tests.Menu;
using InputState = Quvarel.Platform.Input.Input;

namespace Quvarel.Tests.Creator;

/// <summary>The first-generation editor driven as a player: presses, holds and drags at its widgets, keys typed.</summary>
public class FirstGenSceneTests : MenuFixture
{
    /// <summary>
    /// Looks the instance up at each use, so after a scene is loaded again it gives the new editor,
    /// while a local taken from OpenTrack still holds the earlier one. With no editor it throws at
    /// once rather than letting a null travel on into an assertion.
    /// </summary>
    private static CreatorUI Ui => CreatorUI.Instance ?? throw new InvalidOperationException("no editor");

    /// <summary>Opens the editor on a track of these events with a 12 s click-track song beside it.</summary>
    private static CreatorUI OpenTrack(params Event[] events)
    {
        // The folder has to exist before the song and the track are written into it.
        Directory.CreateDirectory(AppPaths.DataPath);
        var clip = Songs.ClickTrack(120, 12);
        var samples = new float[clip.Samples];
        clip.GetData(samples, 0);
        File.WriteAllBytes(Path.Combine(AppPaths.DataPath, "l4.wav"), Platform.Audio.Synthesis.WavWriter.Encode16(samples, 1, clip.Frequency));
        var parser = new SequenceParser();
        parser.setHeaderData(new Dictionary<string, string> { ["Title"] = "Old", ["m4a"] = "file://@DATA@/l4.wav" });
        parser.setListOfEvents([.. events]);
        Assert.True(parser.writeToFile(Path.Combine(AppPaths.DataPath, "l4.nseq")));
        // The scene learns which track to open from this key, so it must be set before the load.
        LoadSceneHelper.Instance.Add(HandOverKeys.Sequence, "@DATA@/l4.nseq");
        SceneManager.LoadSceneNow(CreatorFirstGenScene.Name);
        // Waits for loading to end, at most 30 frames. A null instance also compares as not true,
        // so the wait covers the time before the editor exists.
        for (var i = 0; i < 30 && CreatorUI.Instance?.finishedLoadingOfSEB != true; i++) Frames(1);
        Frames(2);
        // The clip stands for a successful load. On failure the message gathers the error text,
        // both loading flags and the handed-over path, which tells a missing song from a load that
        // did not end.
        Assert.True(Ui.Clip != null, $"{Ui.customErrorPopUpTxt?.Value} {Ui.finishedLoadingOfSEQ} {Ui.finishedLoadingOfSEB} {LoadSceneHelper.Instance.GetData(HandOverKeys.Sequence, "")}");
        return Ui;
    }

    [Fact]
    public void A_track_named_on_the_command_line_finds_its_song_beside_it_and_a_missing_song_says_so()
    {
        // A level folder outside the data folder, as --play hands it over: the song is named relative to the track.
        var folder = Directory.CreateDirectory(Path.Combine(AppPaths.DataPath, "..", "levels-" + Guid.NewGuid().ToString("N"))).FullName;
        var clip = Songs.ClickTrack(120, 12);
        var samples = new float[clip.Samples];
        clip.GetData(samples, 0);
        File.WriteAllBytes(Path.Combine(folder, "song.wav"), Platform.Audio.Synthesis.WavWriter.Encode16(samples, 1, clip.Frequency));
        // Both rounds use the same folder and rewrite the same track; what differs is the song's
        // name. song.wav exists there and gone.wav does not, so a changed result can come from the
        // song alone.
        foreach (var (song, found) in new[] { ("song.wav", true), ("gone.wav", false) })
        {
            var parser = new SequenceParser();
            parser.setHeaderData(new Dictionary<string, string> { ["Title"] = "Beside", [SequenceParser.PATH] = song });
            parser.setListOfEvents([
                new Event { typeOfEvent = EventType.SPEED, time = 0, speed = 20f },
                new Event { typeOfEvent = EventType.OBSTACLE, time = 1000, typeOfObstacle = ObstacleType.CIRCLE, size = 5, zone = 2, id = 4 }]);
            var track = Path.Combine(folder, "t.nseq");
            Assert.True(parser.writeToFile(track));
            // HandOver takes the place of setting the key by hand as OpenTrack does; when it
            // refuses, its reason becomes the failure message.
            Assert.True(Quvarel.Gameplay.Core.PlayLevel.HandOver(track, null, out var why), why);
            SceneManager.LoadSceneNow(CreatorFirstGenScene.Name);
            for (var i = 0; i < 30 && CreatorUI.Instance?.finishedLoadingOfSEB != true; i++) Frames(1);
            Frames(2);
            // Compares two booleans, so one line checks both rounds: a clip for song.wav, none for
            // gone.wav.
            Assert.True(found == (Ui.Clip != null), song + ": " + Ui.customErrorPopUpTxt?.Value);
            // A song that cannot be had ends the loading with the reason, not a loading notice for ever.
            Assert.Equal(!found, Ui.errorPopUp!.ActiveSelf);
            // The loading notice has to be gone in both rounds, with or without a song.
            Assert.False(Ui.loadingPopUp!.ActiveSelf);
        }
    }

    /// <summary>
    /// Copies the zone's markers into a new list, so a count or lookup taken before an action does
    /// not change with it. Call it again after an undo or redo instead of trusting an older list.
    /// </summary>
    private static List<DraggableObject> Placed(bool seb = false) => [.. Ui.Markers(seb ? Ui.SEBZone : Ui.SEQZone)];

    [Fact]
    public void Loading_keeps_what_the_first_editor_shows_and_drops_what_follows_the_end()
    {
        // The song lasts 12 s, so the END at 50 000 ms lies beyond it, while the other events lie
        // within it. The second track further down puts END inside the music to test the other
        // branch.
        var ui = OpenTrack(
            new Event { typeOfEvent = EventType.SPEED, time = 0, speed = 27.6f },
            new Event { typeOfEvent = EventType.OBSTACLE, time = 1000, typeOfObstacle = ObstacleType.CIRCLE, size = 5, zone = 2, id = 4 },
            new Event { typeOfEvent = EventType.DUST, time = 2000, zone = 2 },
            new Event { typeOfEvent = EventType.DUST, time = 2100, zone = 2 },
            new Event { typeOfEvent = EventType.DUST, time = 2200, zone = 2 },
            new Event { typeOfEvent = EventType.BORDER, time = 3000, typeOfBorder = BorderType.LEFT },
            new Event { typeOfEvent = EventType.KIT, time = 3500, kit = 5 },
            new Event { typeOfEvent = EventType.END, time = 50_000 }); // after the music: dropped
        // The opening speed is held as a rounded number, 27.6 becoming 28, and has no marker on
        // the strip, as the next check shows.
        Assert.Equal(28, ui.initialSpeed);
        var seq = Placed();
        Assert.DoesNotContain(seq, m => m.eventType is EventType.SPEED or EventType.KIT);
        var wall = seq.Single(m => m.eventType == EventType.OBSTACLE);
        // A circle of size 5 fills the five lanes, so the zone 2 it was written with is replaced
        // by 5. The label shows the obstacle's id.
        Assert.Equal((5f, "4"), (wall.eventObj.zone, wall.LabelText));
        // Neighbouring stardust alternates its flag in time order, starting with true.
        Assert.Equal([true, false, true], ui.Dust().Select(d => d.flag));
        Assert.Contains(seq, m => m.eventType == EventType.BORDER && m.LabelText == "Border LEFT");
        var end = seq.Single(m => m.eventType == EventType.END);
        // With its own END dropped, the track gets one a second before the music ends: for a clip
        // of exactly 12 s, 12 000 - 1000 = 11 000 ms.
        Assert.Equal((long)Math.Ceiling(ui.ClipLength * 1000) - 1000, end.eventObj.time);
        // Placing markers while loading must not leave steps that the player could undo.
        Assert.Empty(ui.undoStack);

        // Nothing at or after the END the music reaches is shown, even at its own time.
        OpenTrack(
            new Event { typeOfEvent = EventType.END, time = 8000 },
            new Event { typeOfEvent = EventType.SPEED, time = 8000, speed = 40 },
            new Event { typeOfEvent = EventType.SPEED, time = 6000, speed = 35 },
            new Event { typeOfEvent = EventType.OBSTACLE, time = 9000, typeOfObstacle = ObstacleType.SQUARE, zone = 2 });
        // The events were given out of time order, so the cut goes by time and not by position in
        // the list: the speed at 6000 stays, the speed at 8000 and the obstacle at 9000 go.
        Assert.Equal([(EventType.SPEED, 6000L), (EventType.END, 8000L)], Placed().Select(m => (m.eventType, m.eventObj.time)).OrderBy(p => p.Item2));
    }

    // ---- Pointer helpers: screen points on the strip, presses, holds and drags ----

    /// <summary>The screen point of a time (s) and a lane position (0 at the lanes' bottom edge, 5 at the top).</summary>
    private static Vector2 At(float seconds, float lane)
    {
        // Reads the strip's present place and the music's present time, so a point is good until
        // the strip scrolls or the layout changes. Work it out just before using it.
        var strip = Ui.waveform!;
        var c = ((RectTransform)strip.Transform).GetWorldCorners();
        // Screen units for one unit of the strip's own width, needed because width, playhead and
        // pixels per second are in strip units while touches are in screen units.
        var units = (c[2].X - c[0].X) / strip.Width;
        // The playhead stands at a fixed fraction of the width, and a time is placed by its
        // distance from the current one: the current time lands on the playhead, one second later
        // lies pixelsPerSecond to its right.
        var x = c[0].X + (strip.Width * strip.playheadFraction + (seconds - Ui.MusicPlayerTime()) * strip.pixelsPerSecond) * units;
        // Lane 1.5 lies at 1.5 / 5 = 30 % of the height, the middle of the second lane, which
        // events call zone 2. Values below 0 or above 5 give points beside the lanes, which the
        // removal tests use.
        return new Vector2(x, c[0].Y + lane / 5 * (c[2].Y - c[0].Y));
    }

    private static Vector2 On(DraggableObject m) => Centre(m.Rect);

    /// <summary>
    /// The midpoint of two opposite corners, which does not depend on the pivot of the rectangle.
    /// </summary>
    private static Vector2 Centre(RectTransform r)
    {
        var c = r.GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    /// <summary>
    /// Down and up each get a frame of their own; set within one frame, the press could be
    /// overwritten before the editor looked at it. Two calls in a row count as a double press
    /// unless Pause stands between them.
    /// </summary>
    private static void Press(Vector2 at)
    {
        InputState.SetPointer(0, at, true);
        Frames(1);
        InputState.SetPointer(0, at, false);
        Frames(1);
    }

    /// <summary>A finger down, held still for a moment when asked (a placed marker moves only after that), moved and lifted.</summary>
    private static void DragTo(Vector2 from, Vector2 to, bool hold = false, int steps = 6)
    {
        InputState.SetPointer(0, from, true);
        // Five still frames are enough for the editor to take the touch as a hold; one frame just
        // registers the press, which suits palette shapes, stars and the strip itself.
        Frames(hold ? 5 : 1);
        for (var i = 1; i <= steps; i++)
        {
            // The cast keeps the division fractional. With whole numbers i / steps would stay 0
            // until the last step, and the finger would jump instead of moving.
            InputState.SetPointer(0, Vector2.Lerp(from, to, i / (float)steps), true);
            Frames(1);
        }
        // Lifts at the point the last step reached, so the release adds no movement of its own.
        InputState.SetPointer(0, to, false);
        Frames(1);
    }

    /// <summary>Two presses well apart, so they are not one double press.</summary>
    private static void Pause() => Frames(15);

    /// <summary>
    /// A fifth of the height the lanes really take, read at each call because the layout can change
    /// it.
    /// </summary>
    private static float LaneHeight => Ui.waveform!.getRealDataHeight() / 5;

    [Fact]
    public void Markers_dragged_from_the_palette_and_along_the_lanes_follow_the_lane_rules_and_undo_and_redo_replay_them()
    {
        // The speed at 4 s gets a marker, unlike one at time 0, and is used at the end of the test
        // for removal and undo.
        var ui = OpenTrack(new Event { typeOfEvent = EventType.SPEED, time = 4000, speed = 30, zone = 3 }, new Event { typeOfEvent = EventType.END, time = 11_000 });
        DragTo(CentreOf("FirstGenSquare"), At(1, 1.5f));
        var square = Placed().Single(m => m.eventType == EventType.OBSTACLE);
        Assert.Equal((ObstacleType.SQUARE, 2f, 1), (square.obstacleType, square.eventObj.zone, square.eventObj.size));
        // A drop goes through screen units and back to a time, so it is checked within 20 ms and
        // not exactly.
        Assert.InRange(square.eventObj.time, 980, 1020);
        // Heights are measured from the middle lane: zone 2 is one lane below zone 3, and -0.2 * 5
        // lane heights is minus one.
        Assert.Equal(-0.2f * 5 * LaneHeight, square.Rect.AnchoredPosition.Y, 3);
        Assert.Equal(0.9f, square.Transform.LocalScale.X, 3);

        // A placed marker moves once held; undo puts it back, redo moves it again.
        Pause();
        // The hold is what makes a placed marker movable. The Pause before it keeps this press
        // apart from the drop, so the two are not read as a double press.
        DragTo(On(square), At(1, 3.5f), hold: true);
        Assert.Equal(4f, square.eventObj.zone);
        // Undo is called directly here and through its button further on, so both ways are
        // covered.
        ui.undo();
        Assert.Equal(2f, square.eventObj.zone);
        Assert.InRange(square.eventObj.time, 980, 1020);
        Tap("FirstGenRedo");
        Assert.Equal(4f, square.eventObj.zone);
        Tap("FirstGenUndo");
        // Two steps back: the first undoes the repeated move from zone 2 to 4, the second undoes
        // the placing itself, after which no obstacle is left.
        Tap("FirstGenUndo");
        Assert.DoesNotContain(Placed(), m => m.eventType == EventType.OBSTACLE);
        Tap("FirstGenRedo");
        // Looks the marker up again, as the placing was undone and the earlier variable may no
        // longer stand for the marker on the strip. It returns in zone 2, since just the placing
        // was redone.
        Assert.Equal(2f, Placed().Single(m => m.eventType == EventType.OBSTACLE).eventObj.zone);

        // A triangle points down above the middle lane and sits on the edge lane it blocks.
        DragTo(CentreOf("FirstGenTriangle"), At(2, 4.2f));
        var down = Placed().Single(m => m.obstacleType is ObstacleType.TRIANGLE_DOWN or ObstacleType.TRIANGLE_UP);
        Assert.Equal((ObstacleType.TRIANGLE_DOWN, 5f), (down.obstacleType, down.eventObj.zone));
        // A unit quaternion's angle is 2 * acos(W), so a half turn has W = 0 and gives pi. The
        // clamp keeps a W rounded slightly past 1 from turning the result into NaN.
        Assert.Equal(MathF.PI, 2 * MathF.Acos(Math.Clamp(down.Transform.LocalRotation.W, -1, 1)), 2);
        // Lane 1.2 lies in the second lane, below the middle, so the triangle points up and goes
        // to zone 1, the edge lane on that side.
        DragTo(CentreOf("FirstGenTriangle"), At(2.5f, 1.2f));
        Assert.Contains(Placed(), m => m.obstacleType == ObstacleType.TRIANGLE_UP && m.eventObj.zone == 1);

        // Beside the lanes: a new marker is not placed; a placed one goes, and undo brings it back.
        var count = Placed().Count;
        // The history's length is kept as well as the marker count, because a refused drop must
        // not leave an undo step that does nothing.
        var records = ui.undoStack.Count;
        DragTo(CentreOf("FirstGenCircle"), At(3, 5.6f));
        Assert.Equal((count, records), (Placed().Count, ui.undoStack.Count));
        var speed = Placed().Single(m => m.eventType == EventType.SPEED);
        // Brings the strip on so that the marker at 4 s can be pressed. The frame after it lets
        // the markers take their new places before On reads one.
        ui.Scroll(3);
        Frames(1);
        Pause();
        DragTo(On(speed), At(4, -0.8f), hold: true);
        Assert.DoesNotContain(Placed(), m => m.eventType == EventType.SPEED);
        Tap("FirstGenUndo");
        var back = Placed().Single(m => m.eventType == EventType.SPEED);
        // Undo brings back the whole event, not just a marker at that spot: the time is exactly
        // 4000, with the speed and label it had.
        Assert.Equal((4000L, 30f, "Speed=30"), (back.eventObj.time, back.eventObj.speed, back.LabelText));
    }

    [Fact]
    public void A_double_press_on_a_palette_shape_opens_its_sizes_and_wide_shapes_sit_between_or_across_lanes()
    {
        var ui = OpenTrack(new Event { typeOfEvent = EventType.SPEED, time = 0, speed = 25 }, new Event { typeOfEvent = EventType.END, time = 11_000 });
        // Two taps with no Pause between them form the double press. The single press that arms
        // placing mode is tested at the end of the method.
        Tap("FirstGenSquare");
        Tap("FirstGenSquare");
        Assert.True(Shown("FirstGenSquareSizes"));
        // A single press arms placing mode, so the second press of the pair has to leave it off;
        // otherwise choosing a size would also start placing shapes.
        Assert.False(ui.isGDMode());
        Tap("FirstGenSquareSizes2");
        Assert.False(Shown("FirstGenSquareSizes"));
        Assert.Equal((2, "2"), (ui.getSquareSize(), ui.squareSizeLabel!.Value));
        DragTo(CentreOf("FirstGenSquare"), At(1, 4.5f));
        var wide = Placed().Single(m => m.eventType == EventType.OBSTACLE);
        // Lane 5 holds no two-lane square: it stands between lanes 4 and 5.
        Assert.Equal((2, 4f), (wide.eventObj.size, wide.eventObj.zone));
        // Zone 4 with size 2 covers lanes 4 and 5, whose middle is 4.5. That is 1.5 lanes above
        // the middle lane 3, and 0.3 * 5 = 1.5.
        Assert.Equal(0.3f * 5 * LaneHeight, wide.Rect.AnchoredPosition.Y, 3);

        Pause();
        Tap("FirstGenCircle");
        Tap("FirstGenCircle");
        Tap("FirstGenCircleSizes5");
        DragTo(CentreOf("FirstGenCircle"), At(2, 1.5f));
        var wall = Placed().Single(m => m.obstacleType == ObstacleType.CIRCLE);
        // A five-lane circle covers the lanes whole: wherever it is dropped it takes zone 5 and is
        // drawn at height 0, the middle of the strip.
        Assert.Equal((5, 5f, 0f), (wall.eventObj.size, wall.eventObj.zone, wall.Rect.AnchoredPosition.Y));

        // A press arms placing mode with that shape and the next one (not a double press) disarms it.
        Pause();
        Tap("FirstGenTriangle");
        // The preview button shows the armed state through index 2 and goes back to 0 once the
        // mode is off.
        Assert.Equal((true, ObstacleType.TRIANGLE_UP, 2), (ui.isGDMode(), ui.getGDObstacleType(), ui.previewButton!.index));
        Pause();
        Tap("FirstGenTriangle");
        Assert.Equal((false, 0), (ui.isGDMode(), ui.previewButton!.index));
    }

    [Fact]
    public void A_second_press_opens_the_command_line_and_the_edit_ends_as_the_player_chooses()
    {
        var ui = OpenTrack(
            new Event { typeOfEvent = EventType.SPEED, time = 1000, speed = 30, zone = 2 },
            new Event { typeOfEvent = EventType.OBSTACLE, time = 2000, typeOfObstacle = ObstacleType.SQUARE, zone = 4 });
        var speed = Placed().Single(m => m.eventType == EventType.SPEED);
        // The two presses follow each other without a Pause, and the marker's centre is read
        // afresh for each.
        Press(On(speed));
        Press(On(speed));
        Assert.True(Shown("FirstGenCommand"));
        // The line shows the command in the form the player types, with a space, while the
        // marker's label uses an equals sign.
        Assert.Equal("Speed 30", ui.inputField!.inputFieldComponent!.Value);
        Keyboard.Type("9");
        Tap("FirstGenCancel"); // cancelling an existing marker keeps its speed
        Assert.False(Shown("FirstGenCommand"));
        Assert.Equal(30, speed.eventObj.speed);

        // A command dropped from the palette: cancelled it goes, confirmed it is an event with its label.
        DragTo(CentreOf("FirstGenCustom"), At(1.5f, 2.5f));
        // The field takes the focus on the drop, so the typing below needs no tap on it first.
        Assert.True(ui.inputField.inputFieldComponent.IsFocused);
        // Cancelling differs by origin: an existing marker stays as it was, a newly dropped
        // command has nothing to return to and is removed.
        Tap("FirstGenCancel");
        Assert.DoesNotContain(Placed(), m => m.eventType == EventType.CUSTOM);
        DragTo(CentreOf("FirstGenCustom"), At(1.5f, 2.5f));
        Keyboard.Type("weather rain");
        Keyboard.Press(Key.Enter);
        var weather = Placed().Single(m => m.eventType == EventType.WEATHER);
        // The command is read without regard to case and changes the marker's type from CUSTOM to
        // WEATHER. The drop at lane 2.5 gives zone 3.
        Assert.Equal((Weather.RAIN, "Weather=RAIN", 3f), (weather.eventObj.weather, weather.LabelText, weather.eventObj.zone));
        Assert.InRange(weather.eventObj.time, 1480, 1520);
        // Dropping the command and typing it form one step of the history, so a single undo
        // removes the marker.
        Tap("FirstGenUndo");
        Assert.DoesNotContain(Placed(), m => m.eventType == EventType.WEATHER);

        // An obstacle's line edits its id; a word that is no command leaves an event marker with a blank event.
        var wall = Placed().Single(m => m.eventType == EventType.OBSTACLE);
        Pause();
        Press(On(wall));
        Press(On(wall));
        // The track gave this obstacle no id, so the line opens with the default 0.
        Assert.Equal("0", ui.inputField.inputFieldComponent.Value);
        Keyboard.Type("7");
        Keyboard.Press(Key.Enter);
        Assert.Equal((7, "7", 4f), (wall.eventObj.id, wall.LabelText, wall.eventObj.zone));
        Pause();
        Press(On(speed));
        Press(On(speed));
        Keyboard.Type("hello");
        Keyboard.Press(Key.Enter);
        Assert.Contains(speed, Placed());
        // The marker keeps its own type and label while the event it carries becomes NO_EVENT.
        // Code that reads a marker therefore has to know which of the two types it wants.
        Assert.Equal((EventType.NO_EVENT, EventType.SPEED, "Speed=30"), (speed.eventObj.typeOfEvent, speed.eventType, speed.LabelText));
        // Pressing elsewhere while the line is open ends the edit and applies it.
        Pause();
        Press(On(speed));
        Press(On(speed));
        Keyboard.Type("speed 45");
        // The press lands on the tool row, outside the command line, and has to apply the text
        // like Enter rather than drop it like Cancel.
        Press(CentreOf("FirstGenTools"));
        Assert.False(Shown("FirstGenCommand"));
        Assert.Equal((EventType.SPEED, 45f, "Speed=45"), (speed.eventObj.typeOfEvent, speed.eventObj.speed, speed.LabelText));
    }

    [Fact]
    public void Delete_mode_removes_what_is_pressed_and_a_double_press_offers_to_clear_the_layout()
    {
        var ui = OpenTrack(
            new Event { typeOfEvent = EventType.OBSTACLE, time = 1000, typeOfObstacle = ObstacleType.SQUARE, zone = 2 },
            new Event { typeOfEvent = EventType.OBSTACLE, time = 2000, typeOfObstacle = ObstacleType.CIRCLE, zone = 3 },
            new Event { typeOfEvent = EventType.DUST, time = 1500, zone = 2.5f });
        Tap("FirstGenDelete");
        Assert.True(ui.isInDeleteMode());
        var square = Placed().Single(m => m.obstacleType == ObstacleType.SQUARE);
        // One press removes a marker in this mode, without a hold or a question.
        Press(On(square));
        Assert.DoesNotContain(Placed(), m => m.obstacleType == ObstacleType.SQUARE);
        // Undo works while delete mode is still on, and the square comes back with its exact time
        // and zone.
        Tap("FirstGenUndo");
        Assert.Contains(Placed(), m => m.obstacleType == ObstacleType.SQUARE && m.eventObj.zone == 2 && m.eventObj.time == 1000);

        // Two quick presses toggle the mode twice and ask before clearing the layout.
        Pause();
        Tap("FirstGenDelete");
        Tap("FirstGenDelete");
        // The mode was on before the two presses, so off and on again leaves it on, now with the
        // question over it.
        Assert.True(ui.isInDeleteMode());
        Assert.True(Shown("FirstGenDeleteLayout"));
        Assert.Equal("Obstacles?", ui.deleteLayoutPopUpText!.Value);
        Tap("FirstGenDeleteLayoutYes");
        Assert.False(Shown("FirstGenDeleteLayout"));
        // Saying yes clears the stardust together with the obstacles, although the question names
        // obstacles alone.
        Assert.DoesNotContain(Placed(), m => m.eventType == EventType.OBSTACLE);
        Assert.Empty(ui.Dust());
    }

    /// <summary>Drags the strip where nothing lies (along the bottom lane) so the playhead moves on by some seconds.</summary>
    private static void ScrollStrip(float seconds)
    {
        // Splits the distance into drags of at most 3 s so that both ends stay near the playhead:
        // 4.8 s becomes 3 and then 1.8. The small limit stops the loop on a float remainder that
        // is not quite 0.
        for (var left = seconds; Math.Abs(left) > 0.0001f;)
        {
            var step = Math.Clamp(left, -3, 3);
            var t = Ui.MusicPlayerTime();
            // Moving on by 3 s drags from t + 2 to t - 1; moving back by 3 s drags from t to t +
            // 3. The strip follows the finger, so a drag to the left makes the time later.
            var anchor = t + (step > 0 ? -1 : 3);
            DragTo(At(anchor + step, 0.3f), At(anchor, 0.3f), steps: 8);
            left -= step;
        }
    }

    [Fact]
    public void Stars_tapped_on_the_grid_in_both_modes_are_dragged_removed_and_undone()
    {
        var ui = OpenTrack(new Event { typeOfEvent = EventType.SPEED, time = 0, speed = 25 }, new Event { typeOfEvent = EventType.END, time = 11_000 });
        // The bar's height is kept now, because star mode shifts it and leaving that mode has to
        // put it back exactly.
        var bar = (RectTransform)ui.progressionBar!.Transform;
        var barY = bar.AnchoredPosition.Y;
        Press(Centre(bar));
        // A press on the bar's middle jumps to half the song, about 6 s. Rewind goes 5 s at a time
        // and stops at 0, so the two rewinds that follow give 6, 1, 0.
        Assert.Equal(ui.ClipLength / 2, ui.MusicPlayerTime(), 1);
        Tap("FirstGenRewind");
        Tap("FirstGenRewind");
        Tap("FirstGenSTAR");
        Assert.True(ui.isInStarMode() && Shown("FirstGenStars"));
        Assert.Equal(CreatorUI.StarLayoutDrawingShift, ui.waveform!.drawingOffset, 3);
        Assert.Equal(barY - CreatorUI.StarLayoutProgressShift, bar.AnchoredPosition.Y, 3);
        Tap("FirstGenForward");
        Tap("FirstGenForward");
        // Two forward steps of 5 s from 0. The star times below build on this 10.
        Assert.Equal(10f, ui.MusicPlayerTime(), 3);
        Tap("FirstGenSlot3");
        // The slot number is turned into an index of staticStars, where the tapped slot now shows
        // its star.
        Assert.True(ui.staticStars[CreatorUI.SlotIndex(3)!.Value]!.GameObject.ActiveSelf);

        // Shooting stars: a first tap waits, a later tap ends the hold at its slot.
        Tap("FirstGenStarMode");
        Assert.Equal(StarsCreator.StarMode.ShootingStars, ui.starsCreator!.mode);
        ScrollStrip(0.5f);
        // Starts the hold at 10 + 0.5 = 10.5 s in slot 7. It stays open until the tap on slot 9,
        // 1.25 s later.
        Tap("FirstGenSlot7");
        ScrollStrip(1.25f);
        Assert.Equal(11.75f, ui.MusicPlayerTime(), 2);
        Tap("FirstGenSlot9");
        // The StarsCreator lists run in parallel, one index for each star: index 0 is the tap
        // star, index 1 the hold. Times are in seconds and durations in milliseconds, so 11.75 -
        // 10.5 s is stored as about 1250.
        Assert.Equal(10.5f, StarsCreator.timeOfStars[1], 2);
        Assert.Equal([3, 7], StarsCreator.posOfStars);
        Assert.InRange(StarsCreator.durationOfStars[1], 1240, 1260);
        // A hold stores the slot where it ends, here 9; a tap star has 1 in that place.
        Assert.Equal([1, 9], StarsCreator.finishOfStars);
        var end = ui.Stars().Single(s => s.slaveStar);

        // Dragging the end later lengthens the hold; pressing it in delete mode leaves a tap star.
        var from = Centre(end.Rect);
        // The difference of two At points is a pure shift of half a second, wherever the playhead
        // stands. Dragged right by it, the hold grows from 1250 to about 1750 ms.
        DragTo(from, from + (At(1, 0) - At(0.5f, 0)));
        Assert.InRange(StarsCreator.durationOfStars[1], 1730, 1770);
        Tap("FirstGenDelete");
        Press(Centre(ui.Stars().Single(s => s.slaveStar).Rect));
        // Without its end the hold takes the values of a tap star, duration 0 and finish 1, while
        // its start stays in the lists.
        Assert.Equal((0, 1), (StarsCreator.durationOfStars[1], StarsCreator.finishOfStars[1]));
        Assert.DoesNotContain(ui.Stars(), s => s.slaveStar);
        Pause();
        Tap("FirstGenDelete");
        Assert.False(ui.isInDeleteMode() || Shown("FirstGenDeleteLayout"));

        // A star dropped off the lanes is removed, its entries kept as −1; undo brings it back.
        ScrollStrip(-1.5f);
        // The strip now stands at 11.75 - 1.5 = 10.25 s, which brings the tap star at 10 s near
        // the playhead.
        var tap = ui.Stars().Single(s => s.getIndex() == 0);
        // The height from lane 0 to lane 5 divided by 5 is one lane on the screen, so the star is
        // dragged three lanes down, off the strip.
        DragTo(Centre(tap.Rect), Centre(tap.Rect) - new Vector2(0, 3 * (At(0, 5) - At(0, 0)).Y / 5));
        Assert.Equal((-1f, -1), (StarsCreator.timeOfStars[0], StarsCreator.posOfStars[0]));
        // The entry is blanked and not taken out, because removing it would shift the index by
        // which the other stars find their values.
        Assert.Equal(2, StarsCreator.timeOfStars.Count);
        Tap("FirstGenUndo");
        // Undo appends the star at the end, index 2, and leaves index 0 blank, so an index
        // remembered from before the removal is no longer good. Redo then blanks index 2.
        Assert.Equal((10f, 3), (StarsCreator.timeOfStars[2], StarsCreator.posOfStars[2]));
        Tap("FirstGenRedo");
        Assert.Equal(-1, StarsCreator.posOfStars[2]);

        // A star dragged along the strip takes the time where it is dropped; undo puts it back at its old time.
        var hold = ui.Stars().Single(s => s.getIndex() == 1);
        // The shift is 0.4 s to the left, so the star goes from 10.5 to 10.1 s.
        DragTo(Centre(hold.Rect), Centre(hold.Rect) - (At(1, 2.5f) - At(0.6f, 2.5f)));
        Assert.Equal(10.1f, StarsCreator.timeOfStars[1], 1);
        Tap("FirstGenUndo");
        // Undoing a move blanks the entry at the moved time and appends a new one with the old
        // time and slot, which is why the last entry is checked next.
        Assert.Equal(-1f, StarsCreator.timeOfStars[1]);
        Assert.Equal((10.5f, 7), (StarsCreator.timeOfStars[^1], StarsCreator.posOfStars[^1]), new ApproxStar());

        // While the preview plays, a star pops on the grid as its moment passes, then goes.
        Tap("FirstGenRewind");
        // Rewinding 5 s from 10.25 and moving on 4.8 gives 10.05 s, so the preview starts a little
        // before the star at 10.5.
        ScrollStrip(4.8f);
        Tap("FirstGenSmallPlay");
        Assert.True(ui.playMode);
        var popped = false;
        // Looks after each frame, because the animation object lives briefly and a single check
        // could miss it.
        for (var i = 0; i < 30 && !popped; i++)
        {
            Frames(1);
            popped = GameObject.FindObjectsOfType<CreatorStarAnim>().Length > 0;
        }
        Assert.True(popped, $"{ui.MusicPlayerTime()} {StarsCreator.timeOfStars[1]} {StarsCreator.posOfStars[1]}");
        Frames(20);
        Assert.Empty(GameObject.FindObjectsOfType<CreatorStarAnim>());
        Tap("FirstGenSmallPlay");

        // Leaving star mode puts the layout back and forgets the history.
        Tap("FirstGenSEQ");
        // Offset, star grid and history are all reset on leaving, so star edits cannot be undone
        // from the obstacle mode.
        Assert.Equal((0f, false, 0), (ui.waveform.drawingOffset, Shown("FirstGenStars"), ui.undoStack.Count));
        Assert.Equal(barY, bar.AnchoredPosition.Y, 3);
    }

    /// <summary>A rectangle's bottom and top on the screen (touch coordinates, y up).</summary>
    private static (float bottom, float top) Span(string name)
    {
        var c = ((RectTransform)Find(name).Transform).GetWorldCorners();
        return (c[0].Y, c[2].Y);
    }

    [Fact]
    public void The_star_layout_gives_the_timeline_the_palettes_room_and_every_marker_keeps_its_lane()
    {
        // The tracks' items differ in kind and lane so that each parent of markers, DustZone,
        // SEQZone and starsParent, has something to compare.
        var ui = OpenTrack(
            new Event { typeOfEvent = EventType.OBSTACLE, time = 6000, typeOfObstacle = ObstacleType.SQUARE, zone = 1 },
            new Event { typeOfEvent = EventType.OBSTACLE, time = 6500, typeOfObstacle = ObstacleType.CIRCLE, zone = 5 },
            new Event { typeOfEvent = EventType.STAR, time = 6200, zone = 4, scale = 0.5f },
            new Event { typeOfEvent = EventType.DUST, time = 6300, zone = 4.5f });
        ui.Scroll(6);
        Frames(1);
        var strip = (RectTransform)ui.waveform!.Transform;
        // Each marker's height on the lanes, as a fraction of the strip: its lane.
        List<float> Lanes()
        {
            // Dividing by the strip's present height makes the result independent of its size, so
            // the same marker gives the same fraction in both layouts. A fixed order of parents
            // keeps the two lists comparable item by item.
            var s = strip.GetWorldCorners();
            return [.. new[] { ui.DustZone!, ui.SEQZone!, ui.starsParent! }.SelectMany(z => Enumerable.Range(0, z.ChildCount).Select(z.GetChild))
                .Select(t => (Centre((RectTransform)t).Y - s[0].Y) / (s[2].Y - s[0].Y))];
        }
        var lanes = Lanes();
        var positions = ui.Markers(ui.SEQZone).Select(m => m.Rect.AnchoredPosition).ToList();
        var (stripBottom, stripTop) = Span("FirstGenTimeline");
        var (viewBottom, viewTop) = Span("FirstGenView");
        var skate = Span("FirstGenSkate");

        Tap("FirstGenSTAR");
        var (grown, top) = Span("FirstGenView");
        var background = Span("FirstGenStarBackground");
        var grid = Span("FirstGenStars");
        // Top bar, timeline, the rows behind the background and the grid share the creator zone with nothing over.
        Assert.Equal((viewTop, Span("TopBar").bottom), (top, top), new Near());
        // Each part ends where the next begins: timeline, background, grid, bottom bar. A gap or
        // an overlap of 0.01 or more fails.
        Assert.Equal((background.top, grid.top, Span("BottomBar").top), (grown, background.bottom, grid.bottom), new Near3());
        Assert.True(grown < viewBottom - 50, $"the timeline did not grow: {viewBottom} -> {grown}");
        var palette = Span("FirstGenPaletteZone");
        // The skate row moves down by exactly the height of the palette zone, the room that the
        // timeline takes over.
        Assert.Equal(skate.bottom - (palette.top - palette.bottom), Span("FirstGenSkate").bottom, 2);
        // Sorting from the highest row down lets the loop below compare neighbours, which is
        // enough to show that no two rows overlap.
        var rows = new[] { Span("FirstGenProgress"), Span("FirstGenSkate"), Span("FirstGenTools") }.OrderByDescending(r => r.top).ToList();
        Assert.All(rows, r => Assert.InRange(r.bottom, background.bottom, r.top));
        Assert.All(rows, r => Assert.InRange(r.top, r.bottom, background.top));
        for (var i = 1; i < rows.Count; i++) Assert.True(rows[i].top <= rows[i - 1].bottom, $"rows {i - 1} and {i} overlap");
        Assert.Equal(lanes, Lanes(), new NearFloat());

        Tap("FirstGenSEQ");
        // Going back must give the very same edges, compared without a tolerance, so repeated
        // switching cannot let the layout drift.
        Assert.Equal((viewBottom, viewTop, stripBottom, stripTop), (Span("FirstGenView").bottom, Span("FirstGenView").top, Span("FirstGenTimeline").bottom, Span("FirstGenTimeline").top));
        Assert.Equal(skate, Span("FirstGenSkate"));
        Assert.False(Shown("FirstGenStarBackground"));
        Assert.Equal(positions, ui.Markers(ui.SEQZone).Select(m => m.Rect.AnchoredPosition), new NearVector());
        Assert.Equal(lanes, Lanes(), new NearFloat());
    }

    /// <summary>How far a label's text stands out from what lies behind it (relative luminance, 0 to 1).</summary>
    private static float Contrast(Graphic label, Graphic back)
    {
        // Weighs the colour channels by how bright they look, green most and blue least, directly
        // on the stored colour values.
        static float L(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        var a = label.Color.A;
        // Blends the text over its background first, since a faded label is harder to read: white
        // at alpha 0.5 on black becomes mid grey and gives 0.5, not 1.
        var ink = new Color(label.Color.R * a + back.Color.R * (1 - a), label.Color.G * a + back.Color.G * (1 - a), label.Color.B * a + back.Color.B * (1 - a));
        return Math.Abs(L(ink) - L(back.Color));
    }

    [Fact]
    public void The_tool_buttons_the_hold_grid_and_the_star_play_button_read_right_in_every_state()
    {
        var ui = OpenTrack(new Event { typeOfEvent = EventType.SPEED, time = 0, speed = 25 }, new Event { typeOfEvent = EventType.OBSTACLE, time = 1000, typeOfObstacle = ObstacleType.SQUARE, zone = 3 });
        var undo = Get<Image>("FirstGenUndo");
        var del = Get<Image>("FirstGenDelete");
        Tap("FirstGenDelete");
        // The undo button serves as the resting colour, so the test needs no fixed colour of its
        // own.
        Assert.NotEqual(undo.Color, del.Color);
        Pause();
        Tap("FirstGenDelete");
        Assert.Equal(undo.Color, del.Color);
        Assert.True(Contrast(Find("FirstGenDelete").GetComponentInChildren<Text>()!, del) > 0.4f);

        var record = Get<Image>("FirstGenAddDust");
        foreach (var on in new[] { true, false })
        {
            Tap("FirstGenAddDust");
            Assert.Equal(on, ui.addingDustMode);
            Assert.True(Contrast(Find("FirstGenAddDust").GetComponentInChildren<Text>()!, record) > 0.4f, $"Record unreadable (on: {on})");
        }

        Tap("FirstGenSTAR");
        var cell = Find("FirstGenSlot8");
        // Each round checks before it taps, so the list states the expected sequence: normal on
        // entry, shooting after one tap, normal again after two.
        foreach (var mode in new[] { StarsCreator.StarMode.NormalStars, StarsCreator.StarMode.ShootingStars, StarsCreator.StarMode.NormalStars })
        {
            Assert.Equal(mode, ui.starsCreator!.mode);
            Assert.True(Contrast(cell.GetComponentInChildren<Text>()!, cell.GetComponent<Image>()!) > 0.3f, $"slot numbers unreadable in {mode}");
            Tap("FirstGenStarMode");
        }

        var icon = Find("FirstGenSmallPlay").GetComponentInChildren<PreviewIcon>()!;
        // The icon shows 0 while stopped and 1 while playing, and has to follow playMode in both
        // directions.
        Assert.Equal(0, icon.Shown);
        Tap("FirstGenSmallPlay");
        Assert.Equal((true, 1), (ui.playMode, icon.Shown));
        Tap("FirstGenSmallPlay");
        Assert.Equal((false, 0), (ui.playMode, icon.Shown));
    }

    [Fact]
    public void Stardust_is_recorded_at_the_cursor_while_the_preview_plays_and_removed_the_same_way()
    {
        var ui = OpenTrack(new Event { typeOfEvent = EventType.SPEED, time = 0, speed = 25 }, new Event { typeOfEvent = EventType.OBSTACLE, time = 9000, typeOfObstacle = ObstacleType.SQUARE, zone = 3 });
        Tap("FirstGenAddDust");
        Assert.Equal((true, 2), (ui.addingDustMode, ui.previewButton!.index));
        Tap("FirstGenPlay");
        Assert.Equal((true, 3), (ui.playMode, ui.previewButton.index));
        // Gathers the different indices seen during recording; the button has to alternate between
        // 2 and 3, and a single look would catch one of them.
        var shown = new HashSet<int>();
        // Runs until a second of music has passed and both indices were seen. The limit of 300
        // frames makes a stuck preview fail at the assertions instead of looping on.
        for (var i = 0; i < 300 && (ui.MusicPlayerTime() < 1 || shown.Count < 2); i++)
        {
            Frames(1);
            shown.Add(ui.previewButton.index);
        }
        Assert.Equal([2, 3], shown.Order());
        Tap("FirstGenPlay");
        // Stopping the preview ends the recording mode as well, so the next play does not record
        // unless it is armed again.
        Assert.Equal((false, false, 0), (ui.playMode, ui.addingDustMode, ui.previewButton.index));
        var dust = ui.Dust().OrderBy(d => d.time).ToList();
        // From where the music started, one every 100 ms of music, however the frames fell.
        Assert.True(dust.Count >= 11);
        Assert.Equal(0, dust[0].time);
        // Pairs each grain with the next one. From 0 to 1000 ms, one every 100 ms makes the 11
        // grains that the count above asks for at least.
        Assert.All(dust.Zip(dust.Skip(1)), p => Assert.Equal(100, p.Second.time - p.First.time));
        Assert.All(dust, d => Assert.Equal(2.5f, d.lane));
        // The recording is one step of the history.
        Tap("FirstGenUndo");
        Assert.Empty(ui.Dust());
        Tap("FirstGenRedo");
        Assert.Equal(dust.Select(d => (d.time, d.lane)), ui.Dust().OrderBy(d => d.time).Select(d => (d.time, d.lane)));
        dust = [.. ui.Dust().OrderBy(d => d.time)];

        // The remove mode takes away the stardust the playhead passes, and only that.
        Tap("FirstGenRewind");
        Tap("FirstGenRemoveDust");
        Tap("FirstGenPlay");
        // Half of the last grain's time, in seconds: a last grain at 1000 ms gives 1000 / 2000 =
        // 0.5. Stopping there leaves grains on both sides of the playhead.
        var stop = dust[^1].time / 2000f;
        for (var i = 0; i < 300 && ui.MusicPlayerTime() < stop; i++) Frames(1);
        var passed = ui.MusicPlayerTime();
        Assert.All(ui.Dust(), d => Assert.True(d.time > passed * 1000));
        Tap("FirstGenPlay");
        Assert.NotEmpty(ui.Dust());
        // Together with the check before it, this shows that some stardust went and some stayed.
        Assert.True(ui.Dust().Count() < dust.Count);

        // In swipe mode a swipe right moves the cursor one lane, and the next recording follows it.
        Tap("FirstGenMoveMode");
        Assert.True(Shown("Swipe") && !Shown("Drag"));
        var skate = ui.skate!;
        Assert.Equal(Quvarel.Creator.Editor.MoveSkate.MovementType.Swipe, skate.moveType);
        var centre = CentreOf("FirstGenSkate");
        // Twice the needed distance, so the swipe counts clearly and still moves the cursor by one
        // lane, from 2.5 to 3.5.
        DragTo(centre, centre + new Vector2(skate.swipeDistance * 2, 0), steps: 3);
        Frames(15);
        Assert.Equal(3.5f, skate.pos, 2);
        Tap("FirstGenAddDust");
        Tap("FirstGenPlay");
        // The music goes on from where the removal stopped, so half a second more is enough to
        // record grains in the new lane.
        for (var i = 0; i < 300 && ui.MusicPlayerTime() < passed + 0.5f; i++) Frames(1);
        Tap("FirstGenPlay");
        Assert.Contains(ui.Dust(), d => d.lane == 3.5f);

        // Two quick presses on remove ask before removing all of it.
        Pause();
        Tap("FirstGenRemoveDust");
        Tap("FirstGenRemoveDust");
        Assert.True(Shown("FirstGenRemoveAllDust"));
        Tap("FirstGenRemoveAllDustYes");
        Assert.Empty(ui.Dust());
    }

    [Fact]
    public void A_track_edited_here_is_written_by_the_creators_saver_and_opens_again_as_it_was()
    {
        // The triangle at 1007 ms shows that saving does not round times to a coarser step, and
        // the element has to come back through the landscape zone, apart from the obstacles.
        var ui = OpenTrack(
            new Event { typeOfEvent = EventType.SPEED, time = 0, speed = 26 },
            new Event { typeOfEvent = EventType.OBSTACLE, time = 1000, typeOfObstacle = ObstacleType.SQUARE, zone = 2, id = 3 },
            new Event { typeOfEvent = EventType.OBSTACLE, time = 1007, typeOfObstacle = ObstacleType.TRIANGLE_UP, zone = 1 },
            new Event { typeOfEvent = EventType.STAR, time = 3000, zone = 8, scale = 0.5f },
            new Event { typeOfEvent = EventType.DUST, time = 4000, zone = 1.5f },
            new Event { typeOfEvent = EventType.ELEMENT, time = 2000, zone = 6, id = 4, typeOfObstacle = ObstacleType.TRIANGLE_UP },
            new Event { typeOfEvent = EventType.END, time = 11_000 });
        Assert.Contains(Placed(seb: true), m => m.eventType == EventType.ELEMENT && m.eventObj.id == 4);
        DragTo(CentreOf("FirstGenCircle"), At(1.5f, 3.5f));
        Tap("FirstGenSTAR");
        Tap("FirstGenForward");
        Tap("FirstGenSlot12");
        // Goes back to the obstacle mode before saving; saving from inside the other modes has a
        // test of its own.
        Tap("FirstGenSEQ");
        Tap("FirstGenSave");
        Frames(3);
        Assert.True(ui.saveFinished);

        // Reads the file with a fresh parser, so the checks see what is on disk and not what the
        // editor still holds.
        var parser = new SequenceParser();
        Assert.True(parser.readSEQ(Path.Combine(AppPaths.DataPath, "l4.nseq")));
        var events = parser.getListOfEvents();
        Assert.Contains(events, e => e is { typeOfEvent: EventType.OBSTACLE, typeOfObstacle: ObstacleType.SQUARE, zone: 2, time: 1000, id: 3 });
        Assert.Contains(events, e => e is { typeOfEvent: EventType.OBSTACLE, typeOfObstacle: ObstacleType.CIRCLE, zone: 4, time: >= 1480 and <= 1520 });
        Assert.Contains(events, e => e is { typeOfEvent: EventType.OBSTACLE, typeOfObstacle: ObstacleType.TRIANGLE_UP, time: 1007 });
        Assert.Contains(events, e => e is { typeOfEvent: EventType.STAR, zone: 8, time: 3000 });
        // The star was tapped after one forward step, so its time is exactly 5000, unlike the
        // dragged circle, which gets a range.
        Assert.Contains(events, e => e is { typeOfEvent: EventType.STAR, zone: 12, time: 5000 });
        Assert.Contains(events, e => e is { typeOfEvent: EventType.DUST, zone: 1.5f, time: 4000 });
        Assert.Contains(events, e => e is { typeOfEvent: EventType.SPEED, time: 0, speed: 26 });
        Assert.Contains(events, e => e is { typeOfEvent: EventType.ELEMENT, zone: 6, id: 4 });
        Assert.Contains(events, e => e is { typeOfEvent: EventType.END, time: 11_000 });

        // Opened again, the editor shows what was saved.
        SceneManager.LoadSceneNow(CreatorFirstGenScene.Name);
        for (var i = 0; i < 30 && CreatorUI.Instance?.finishedLoadingOfSEB != true; i++) Frames(1);
        Frames(2);
        // Two obstacles from the first track and the dropped circle. From here on Ui is used,
        // because ui still refers to the editor before the reload.
        Assert.Equal(3, Placed().Count(m => m.eventType == EventType.OBSTACLE));
        // The star lists are static, so this also shows that loading clears them: a leftover would
        // appear beside 3 and 5.
        Assert.Equal([3f, 5f], StarsCreator.timeOfStars.Order());
        Assert.Single(Ui.Dust());
        Assert.Contains(Placed(seb: true), m => m.eventType == EventType.ELEMENT && m.eventObj.id == 4);
        Assert.Equal(26, Ui.initialSpeed);
    }

    /// <summary>
    /// Null saves from the mode the editor opens in; the other two values name the button that
    /// switches mode first.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("FirstGenSTAR")]
    [InlineData("FirstGenSEB")]
    public void A_save_from_any_mode_writes_every_marker_of_every_zone(string? mode)
    {
        // Three trails of stardust, obstacles, stars and scenery: the zones that hide outside their own mode.
        var events = new List<Event>
        {
            new() { typeOfEvent = EventType.SPEED, time = 0, speed = 24 },
            new() { typeOfEvent = EventType.OBSTACLE, time = 1000, typeOfObstacle = ObstacleType.SQUARE, zone = 2, id = 3 },
            new() { typeOfEvent = EventType.OBSTACLE, time = 2500, typeOfObstacle = ObstacleType.TRIANGLE_UP, zone = 2 },
            new() { typeOfEvent = EventType.OBSTACLE, time = 6000, typeOfObstacle = ObstacleType.CIRCLE, zone = 3 },
            new() { typeOfEvent = EventType.STAR, time = 3000, zone = 8, scale = 0.5f },
            new() { typeOfEvent = EventType.STAR, time = 7000, zone = 15, scale = 0.5f },
            new() { typeOfEvent = EventType.ELEMENT, time = 2000, zone = 6, id = 4, typeOfObstacle = ObstacleType.TRIANGLE_UP },
            new() { typeOfEvent = EventType.ELEMENT, time = 5000, zone = 0, id = 2, typeOfObstacle = ObstacleType.SQUARE },
            new() { typeOfEvent = EventType.END, time = 11_000 },
        };
        // The trails cover 1200 to 3100, 4000 to 6400 and 8000 to 9900 ms, 65 grains in all, each
        // trail in its own lane.
        foreach (var (from, count, lane) in new[] { (1200, 20, 1.5f), (4000, 25, 3.5f), (8000, 20, 2.5f) })
            for (var i = 0; i < count; i++) events.Add(new Event { typeOfEvent = EventType.DUST, time = from + i * 100, zone = lane });
        var ui = OpenTrack([.. events]);
        if (mode != null) Tap(mode);
        Tap("FirstGenSave");
        Frames(3);
        Assert.True(ui.saveFinished);

        var parser = new SequenceParser();
        Assert.True(parser.readSEQ(Path.Combine(AppPaths.DataPath, "l4.nseq")));
        // Reduces both lists to sorted tuples, so the order in the file does not matter but a
        // lost, doubled or moved item does. Stardust ids count as 0 and are not compared; speed
        // and END are left out.
        static IEnumerable<(EventType, long, float, int)> Kept(IEnumerable<Event> list) => list
            .Where(e => e.typeOfEvent is EventType.OBSTACLE or EventType.STAR or EventType.DUST or EventType.ELEMENT)
            .Select(e => (e.typeOfEvent, e.time, e.zone, e.typeOfEvent == EventType.DUST ? 0 : e.id)).Order();
        Assert.Equal(Kept(events), Kept(parser.getListOfEvents()));
    }

    [Fact]
    public void The_back_key_asks_before_leaving_and_save_and_leave_writes_the_track_first()
    {
        var ui = OpenTrack(new Event { typeOfEvent = EventType.SPEED, time = 0, speed = 25 }, new Event { typeOfEvent = EventType.OBSTACLE, time = 1000, typeOfObstacle = ObstacleType.SQUARE, zone = 3 });
        Back();
        Assert.True(Shown("FirstGenSaveQuit"));
        Frames(3);
        // A second press of the back key closes the question and stays in the editor.
        Back();
        Assert.False(Shown("FirstGenSaveQuit"));
        Assert.Equal(CreatorFirstGenScene.Name, Name());
        // Makes a change after the question was dismissed, so the file can show that leaving
        // through this button saved it. Lane 0.5 is zone 1.
        DragTo(CentreOf("FirstGenCircle"), At(2, 0.5f));
        Back();
        Tap("FirstGenSaveExit");
        Frames(30);
        Assert.True(ui.saveFinished);
        Assert.NotEqual(CreatorFirstGenScene.Name, Name());
        // The hand-over key has to be gone after leaving, or the next scene to look for a track
        // would find this one.
        Assert.False(LoadSceneHelper.Instance.KeyExists(HandOverKeys.Sequence));
        Assert.Equal("CreatorMenus", LoadSceneHelper.Instance.GetData(HandOverKeys.CancelScene, ""));
        var parser = new SequenceParser();
        Assert.True(parser.readSEQ(Path.Combine(AppPaths.DataPath, "l4.nseq")));
        Assert.Contains(parser.getListOfEvents(), e => e is { typeOfEvent: EventType.OBSTACLE, typeOfObstacle: ObstacleType.CIRCLE, zone: 1 });
    }

    private static string Name() => SceneManager.GetActiveScene().Name;

    [Fact]
    public void The_landscape_mode_places_scenery_on_its_own_lanes_and_types_its_commands()
    {
        var ui = OpenTrack(new Event { typeOfEvent = EventType.SPEED, time = 0, speed = 25 }, new Event { typeOfEvent = EventType.OBSTACLE, time = 1000, typeOfObstacle = ObstacleType.SQUARE, zone = 3 });
        var wall = Placed().Single(m => m.eventType == EventType.OBSTACLE);
        Tap("FirstGenSEB");
        Assert.Equal((true, false, 0.2f), (ui.isSEBMode(), ui.SEQMode, ui.waveform!.heightScale));
        // Obstacles stay visible as greyed context in this mode; the last line of the test checks
        // that they get their full colour back.
        Assert.Equal(ui.grayCoef, wall.picture!.Color.R, 3);
        Assert.True(Shown("FirstGenLandscapePalette") && !Shown("FirstGenObstaclePalette") && !Shown("FirstGenSkate"));

        // Scenery takes the lane it is dropped on, triangles too.
        DragTo(CentreOf("FirstGenDecorUp"), At(1.5f, 4.5f));
        var spire = Placed(seb: true).Single();
        // In the obstacle mode a triangle dropped here would turn downwards; scenery keeps the
        // direction of its palette shape.
        Assert.Equal((EventType.ELEMENT, ObstacleType.TRIANGLE_UP, 5f), (spire.eventType, spire.obstacleType, spire.eventObj.zone));
        Pause();
        Press(On(spire));
        Press(On(spire));
        Assert.True(Shown("FirstGenCommand"));
        Keyboard.Type("4");
        Keyboard.Press(Key.Enter);
        Assert.Equal((4, "4"), (spire.eventObj.id, spire.LabelText));

        DragTo(CentreOf("FirstGenDecorCustom"), At(2, 2.5f));
        Keyboard.Type("tilt 15");
        Keyboard.Press(Key.Enter);
        var tilt = Placed(seb: true).Single(m => m.eventType == EventType.TILT);
        // The typed command is marked as landscape, as isFromSEB shows, and is listed in that zone
        // and not among the obstacles.
        Assert.Equal((15f, "Tilt=15", true), (tilt.eventObj.tilt, tilt.LabelText, tilt.isFromSEB));

        // The obstacle under the scenery takes no press here.
        Press(On(wall));
        Press(On(wall));
        Assert.False(Shown("FirstGenCommand"));

        Tap("FirstGenSEQ");
        Assert.Equal((false, true, 1f, 0), (ui.isSEBMode(), ui.SEQMode, ui.waveform.heightScale, ui.undoStack.Count));
        Assert.Equal(1f, wall.picture.Color.R, 3);
    }

    /// <summary>
    /// Lets edges differ by less than 0.01 for float rounding in the layout. The hash is constant
    /// because two values that count as equal must share a hash, and nearly equal floats would not.
    /// </summary>
    private sealed class Near : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => Math.Abs(a.Item1 - b.Item1) < 0.01f && Math.Abs(a.Item2 - b.Item2) < 0.01f;
        public int GetHashCode((float, float) o) => 0;
    }

    private sealed class Near3 : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) => Math.Abs(a.Item1 - b.Item1) < 0.01f && Math.Abs(a.Item2 - b.Item2) < 0.01f && Math.Abs(a.Item3 - b.Item3) < 0.01f;
        public int GetHashCode((float, float, float) o) => 0;
    }

    /// <summary>
    /// A tighter limit, 0.001, because these are fractions of the strip's height: one lane is 0.2.
    /// </summary>
    private sealed class NearFloat : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 0.001f;
        public int GetHashCode(float o) => 0;
    }

    private sealed class NearVector : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.001f;
        public int GetHashCode(Vector2 o) => 0;
    }

    /// <summary>
    /// Time may differ by less than 0.01 s, since it was set by dragging the strip, but the slot
    /// must match. The hash can therefore use the slot and still agree with Equals.
    /// </summary>
    private sealed class ApproxStar : IEqualityComparer<(float, int)>
    {
        public bool Equals((float, int) a, (float, int) b) => Math.Abs(a.Item1 - b.Item1) < 0.01f && a.Item2 == b.Item2;
        public int GetHashCode((float, int) o) => o.Item2;
    }
}
