using System.Numerics;
using Quvarel.Core.Scenes;
using Quvarel.Creator.FirstGen;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using Quvarel.Tests.Menu;
using InputState = Quvarel.Platform.Input.Input;

namespace Quvarel.Tests.Creator;

/// <summary>The first-generation editor driven as a player: presses, holds and drags at its widgets, keys typed.</summary>
public class FirstGenSceneTests : MenuFixture
{
    private static CreatorUI Ui => CreatorUI.Instance ?? throw new InvalidOperationException("no editor");

    /// <summary>Opens the editor on a track of these events with a 12 s click-track song beside it.</summary>
    private static CreatorUI OpenTrack(params Event[] events)
    {
        Directory.CreateDirectory(AppPaths.DataPath);
        var clip = Songs.ClickTrack(120, 12);
        var samples = new float[clip.Samples];
        clip.GetData(samples, 0);
        File.WriteAllBytes(Path.Combine(AppPaths.DataPath, "l4.wav"), Platform.Audio.Synthesis.WavWriter.Encode16(samples, 1, clip.Frequency));
        var parser = new SequenceParser();
        parser.setHeaderData(new Dictionary<string, string> { ["Title"] = "Old", ["m4a"] = "file://@DATA@/l4.wav" });
        parser.setListOfEvents([.. events]);
        Assert.True(parser.writeToFile(Path.Combine(AppPaths.DataPath, "l4.nseq")));
        LoadSceneHelper.Instance.Add(HandOverKeys.Sequence, "@DATA@/l4.nseq");
        SceneManager.LoadSceneNow(CreatorFirstGenScene.Name);
        for (var i = 0; i < 30 && CreatorUI.Instance?.finishedLoadingOfSEB != true; i++) Frames(1);
        Frames(2);
        Assert.True(Ui.Clip != null, $"{Ui.customErrorPopUpTxt?.Value} {Ui.finishedLoadingOfSEQ} {Ui.finishedLoadingOfSEB} {LoadSceneHelper.Instance.GetData(HandOverKeys.Sequence, "")}");
        return Ui;
    }

    private static List<DraggableObject> Placed(bool seb = false) => [.. Ui.Markers(seb ? Ui.SEBZone : Ui.SEQZone)];

    [Fact]
    public void Loading_keeps_what_the_first_editor_shows_and_drops_what_follows_the_end()
    {
        var ui = OpenTrack(
            new Event { typeOfEvent = EventType.SPEED, time = 0, speed = 27.6f },
            new Event { typeOfEvent = EventType.OBSTACLE, time = 1000, typeOfObstacle = ObstacleType.CIRCLE, size = 5, zone = 2, id = 4 },
            new Event { typeOfEvent = EventType.DUST, time = 2000, zone = 2 },
            new Event { typeOfEvent = EventType.DUST, time = 2100, zone = 2 },
            new Event { typeOfEvent = EventType.DUST, time = 2200, zone = 2 },
            new Event { typeOfEvent = EventType.BORDER, time = 3000, typeOfBorder = BorderType.LEFT },
            new Event { typeOfEvent = EventType.KIT, time = 3500, kit = 5 },
            new Event { typeOfEvent = EventType.END, time = 50_000 }); // after the music: dropped
        Assert.Equal(28, ui.initialSpeed);
        var seq = Placed();
        Assert.DoesNotContain(seq, m => m.eventType is EventType.SPEED or EventType.KIT);
        var wall = seq.Single(m => m.eventType == EventType.OBSTACLE);
        Assert.Equal((5f, "4"), (wall.eventObj.zone, wall.LabelText));
        Assert.Equal([true, false, true], ui.Dust().Select(d => d.flag));
        Assert.Contains(seq, m => m.eventType == EventType.BORDER && m.LabelText == "Border LEFT");
        var end = seq.Single(m => m.eventType == EventType.END);
        Assert.Equal((long)Math.Ceiling(ui.ClipLength * 1000) - 1000, end.eventObj.time);
        Assert.Empty(ui.undoStack);
    }

    // ---- Pointer helpers: screen points on the strip, presses, holds and drags ----

    /// <summary>The screen point of a time (s) and a lane position (0 at the lanes' bottom edge, 5 at the top).</summary>
    private static Vector2 At(float seconds, float lane)
    {
        var strip = Ui.waveform!;
        var c = ((RectTransform)strip.Transform).GetWorldCorners();
        var units = (c[2].X - c[0].X) / strip.Width;
        var x = c[0].X + (strip.Width * strip.playheadFraction + (seconds - Ui.MusicPlayerTime()) * strip.pixelsPerSecond) * units;
        return new Vector2(x, c[0].Y + lane / 5 * (c[2].Y - c[0].Y));
    }

    private static Vector2 On(DraggableObject m) => Centre(m.Rect);

    private static Vector2 Centre(RectTransform r)
    {
        var c = r.GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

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
        Frames(hold ? 5 : 1);
        for (var i = 1; i <= steps; i++)
        {
            InputState.SetPointer(0, Vector2.Lerp(from, to, i / (float)steps), true);
            Frames(1);
        }
        InputState.SetPointer(0, to, false);
        Frames(1);
    }

    /// <summary>Two presses well apart, so they are not one double press.</summary>
    private static void Pause() => Frames(15);

    private static float LaneHeight => Ui.waveform!.getRealDataHeight() / 5;

    [Fact]
    public void Markers_dragged_from_the_palette_and_along_the_lanes_follow_the_lane_rules_and_undo_and_redo_replay_them()
    {
        var ui = OpenTrack(new Event { typeOfEvent = EventType.SPEED, time = 4000, speed = 30, zone = 3 }, new Event { typeOfEvent = EventType.END, time = 11_000 });
        DragTo(CentreOf("FirstGenSquare"), At(1, 1.5f));
        var square = Placed().Single(m => m.eventType == EventType.OBSTACLE);
        Assert.Equal((ObstacleType.SQUARE, 2f, 1), (square.obstacleType, square.eventObj.zone, square.eventObj.size));
        Assert.InRange(square.eventObj.time, 980, 1020);
        Assert.Equal(-0.2f * 5 * LaneHeight, square.Rect.AnchoredPosition.Y, 3);
        Assert.Equal(0.9f, square.Transform.LocalScale.X, 3);

        // A placed marker moves once held; undo puts it back, redo moves it again.
        Pause();
        DragTo(On(square), At(1, 3.5f), hold: true);
        Assert.Equal(4f, square.eventObj.zone);
        ui.undo();
        Assert.Equal(2f, square.eventObj.zone);
        Assert.InRange(square.eventObj.time, 980, 1020);
        Tap("FirstGenRedo");
        Assert.Equal(4f, square.eventObj.zone);
        Tap("FirstGenUndo");
        Tap("FirstGenUndo");
        Assert.DoesNotContain(Placed(), m => m.eventType == EventType.OBSTACLE);
        Tap("FirstGenRedo");
        Assert.Equal(2f, Placed().Single(m => m.eventType == EventType.OBSTACLE).eventObj.zone);

        // A triangle points down above the middle lane and sits on the edge lane it blocks.
        DragTo(CentreOf("FirstGenTriangle"), At(2, 4.2f));
        var down = Placed().Single(m => m.obstacleType is ObstacleType.TRIANGLE_DOWN or ObstacleType.TRIANGLE_UP);
        Assert.Equal((ObstacleType.TRIANGLE_DOWN, 5f), (down.obstacleType, down.eventObj.zone));
        Assert.Equal(MathF.PI, 2 * MathF.Acos(Math.Clamp(down.Transform.LocalRotation.W, -1, 1)), 2);
        DragTo(CentreOf("FirstGenTriangle"), At(2.5f, 1.2f));
        Assert.Contains(Placed(), m => m.obstacleType == ObstacleType.TRIANGLE_UP && m.eventObj.zone == 1);

        // Beside the lanes: a new marker is not placed; a placed one goes, and undo brings it back.
        var count = Placed().Count;
        var records = ui.undoStack.Count;
        DragTo(CentreOf("FirstGenCircle"), At(3, 5.6f));
        Assert.Equal((count, records), (Placed().Count, ui.undoStack.Count));
        var speed = Placed().Single(m => m.eventType == EventType.SPEED);
        ui.Scroll(3);
        Frames(1);
        Pause();
        DragTo(On(speed), At(4, -0.8f), hold: true);
        Assert.DoesNotContain(Placed(), m => m.eventType == EventType.SPEED);
        Tap("FirstGenUndo");
        var back = Placed().Single(m => m.eventType == EventType.SPEED);
        Assert.Equal((4000L, 30f, "Speed=30"), (back.eventObj.time, back.eventObj.speed, back.LabelText));
    }

    [Fact]
    public void A_double_press_on_a_palette_shape_opens_its_sizes_and_wide_shapes_sit_between_or_across_lanes()
    {
        var ui = OpenTrack(new Event { typeOfEvent = EventType.SPEED, time = 0, speed = 25 }, new Event { typeOfEvent = EventType.END, time = 11_000 });
        Tap("FirstGenSquare");
        Tap("FirstGenSquare");
        Assert.True(Shown("FirstGenSquareSizes"));
        Assert.False(ui.isGDMode());
        Tap("FirstGenSquareSizes2");
        Assert.False(Shown("FirstGenSquareSizes"));
        Assert.Equal((2, "2"), (ui.getSquareSize(), ui.squareSizeLabel!.Value));
        DragTo(CentreOf("FirstGenSquare"), At(1, 4.5f));
        var wide = Placed().Single(m => m.eventType == EventType.OBSTACLE);
        // Lane 5 holds no two-lane square: it stands between lanes 4 and 5.
        Assert.Equal((2, 4f), (wide.eventObj.size, wide.eventObj.zone));
        Assert.Equal(0.3f * 5 * LaneHeight, wide.Rect.AnchoredPosition.Y, 3);

        Pause();
        Tap("FirstGenCircle");
        Tap("FirstGenCircle");
        Tap("FirstGenCircleSizes5");
        DragTo(CentreOf("FirstGenCircle"), At(2, 1.5f));
        var wall = Placed().Single(m => m.obstacleType == ObstacleType.CIRCLE);
        Assert.Equal((5, 5f, 0f), (wall.eventObj.size, wall.eventObj.zone, wall.Rect.AnchoredPosition.Y));

        // A press arms placing mode with that shape and the next one (not a double press) disarms it.
        Pause();
        Tap("FirstGenTriangle");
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
        Press(On(speed));
        Press(On(speed));
        Assert.True(Shown("FirstGenCommand"));
        Assert.Equal("Speed 30", ui.inputField!.inputFieldComponent!.Value);
        Keyboard.Type("9");
        Tap("FirstGenCancel"); // cancelling an existing marker keeps its speed
        Assert.False(Shown("FirstGenCommand"));
        Assert.Equal(30, speed.eventObj.speed);

        // A command dropped from the palette: cancelled it goes, confirmed it is an event with its label.
        DragTo(CentreOf("FirstGenCustom"), At(1.5f, 2.5f));
        Assert.True(ui.inputField.inputFieldComponent.IsFocused);
        Tap("FirstGenCancel");
        Assert.DoesNotContain(Placed(), m => m.eventType == EventType.CUSTOM);
        DragTo(CentreOf("FirstGenCustom"), At(1.5f, 2.5f));
        Keyboard.Type("weather rain");
        Keyboard.Press(Key.Enter);
        var weather = Placed().Single(m => m.eventType == EventType.WEATHER);
        Assert.Equal((Weather.RAIN, "Weather=RAIN", 3f), (weather.eventObj.weather, weather.LabelText, weather.eventObj.zone));
        Assert.InRange(weather.eventObj.time, 1480, 1520);
        Tap("FirstGenUndo");
        Assert.DoesNotContain(Placed(), m => m.eventType == EventType.WEATHER);

        // An obstacle's line edits its id; a word that is no command leaves an event marker with a blank event.
        var wall = Placed().Single(m => m.eventType == EventType.OBSTACLE);
        Pause();
        Press(On(wall));
        Press(On(wall));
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
        Assert.Equal((EventType.NO_EVENT, EventType.SPEED, "Speed=30"), (speed.eventObj.typeOfEvent, speed.eventType, speed.LabelText));
        // Pressing elsewhere while the line is open ends the edit and applies it.
        Pause();
        Press(On(speed));
        Press(On(speed));
        Keyboard.Type("speed 45");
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
        Press(On(square));
        Assert.DoesNotContain(Placed(), m => m.obstacleType == ObstacleType.SQUARE);
        Tap("FirstGenUndo");
        Assert.Contains(Placed(), m => m.obstacleType == ObstacleType.SQUARE && m.eventObj.zone == 2 && m.eventObj.time == 1000);

        // Two quick presses toggle the mode twice and ask before clearing the layout.
        Pause();
        Tap("FirstGenDelete");
        Tap("FirstGenDelete");
        Assert.True(ui.isInDeleteMode());
        Assert.True(Shown("FirstGenDeleteLayout"));
        Assert.Equal("Obstacles?", ui.deleteLayoutPopUpText!.Value);
        Tap("FirstGenDeleteLayoutYes");
        Assert.False(Shown("FirstGenDeleteLayout"));
        Assert.DoesNotContain(Placed(), m => m.eventType == EventType.OBSTACLE);
        Assert.Empty(ui.Dust());
    }
}
