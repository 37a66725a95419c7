using Quvarel.Core.Scenes;
using Quvarel.Creator.Editor;
using Quvarel.Creator.FirstGen;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Scenes;
using Quvarel.Tests.Menu;

namespace Quvarel.Tests.Creator;

public class FirstGenTests : MenuFixture
{
    // The command line's answers: the event a line gives, as the line shows it back, or what becomes of the marker.
    [Theory]
    [InlineData("SPEED 30", "Speed 30")]
    [InlineData("speed 30", "Speed 30")]
    [InlineData("SPEED=30", "Speed 30")]
    [InlineData("  SPEED:30", "Speed 30")]
    [InlineData("ANGLE -15", "Angle 15")]
    [InlineData("SPEED 12.9", "Speed 12")]
    [InlineData("SPEED FAST", "Speed -1")]
    [InlineData("speed X20Y", "Speed 20")]
    [InlineData("BORDER", "Border BOTH_SIDES")]
    [InlineData("BORDER RIGHT", "Border RIGHT")]
    [InlineData("NOBORDER NORTH", "NoBorder")]
    [InlineData("WEATHER FOG", "Weather FOG")]
    [InlineData("KIT 12", "Kit 12")]
    [InlineData("KIT 13", "Kit 1")] // not allowed: the first kit
    [InlineData("FADE 2 3", "Fade 2 3")]
    [InlineData("TURN 90 0 45", "Turn 90 0 45")]
    [InlineData("SHAKE", "Shake True")]
    [InlineData("SHAKE 1", "Shake True")]
    [InlineData("SHAKE NO", "Shake False")]
    [InlineData("TUTO 3.7", "Tuto 3")]
    [InlineData("ANIM 2.6", "Animation 3")]
    [InlineData("END", "End")]
    public void A_command_gives_its_event(string text, string shown)
    {
        Assert.Equal(CustomCommand.Outcome.Valid, CustomCommand.Parse(text, kit => kit == 12, out var e));
        Assert.Equal(shown, CustomCommand.Show(e));
        Assert.Equal((-1L, 3f, 1f), (e.time, e.zone, e.scale));
    }

    [Theory]
    [InlineData("SPEED 30 ", CustomCommand.Outcome.Invalid)] // a trailing blank is a third, empty word
    [InlineData("SPEED  30", CustomCommand.Outcome.Invalid)]
    [InlineData("DAYTIME DUSK", CustomCommand.Outcome.Invalid)]
    [InlineData("KIT X", CustomCommand.Outcome.Invalid)]
    [InlineData("FADE 2", CustomCommand.Outcome.Invalid)]
    [InlineData("TURN 90 0", CustomCommand.Outcome.Invalid)]
    [InlineData("END 5", CustomCommand.Outcome.Invalid)]
    [InlineData("SPEED 40000", CustomCommand.Outcome.Invalid)]
    [InlineData("SPEED", CustomCommand.Outcome.Invalid)]
    [InlineData("HELLO", CustomCommand.Outcome.UnknownWord)]
    [InlineData("JUMP 3", CustomCommand.Outcome.UnknownWord)]
    public void A_line_that_is_not_a_command_says_why(string text, CustomCommand.Outcome outcome) =>
        Assert.Equal(outcome, CustomCommand.Parse(text, _ => true, out _));

    /// <summary>The first-generation editor opened on a saved track with a click-track song.</summary>
    private static FirstGenEditor OpenEditor()
    {
        Directory.CreateDirectory(AppPaths.DataPath);
        var clip = Songs.ClickTrack(120, 12);
        var samples = new float[clip.Samples];
        clip.GetData(samples, 0);
        File.WriteAllBytes(Path.Combine(AppPaths.DataPath, "l3.mp3"), Platform.Audio.Synthesis.WavWriter.Encode16(samples, 1, clip.Frequency));
        var doc = new CreatorDocument();
        doc.AddObstacle(2, 2000, TypeObstacle.square, 0, 1);
        doc.AddOther(3, 3000, Other.TypeCustom.speed, 30, false);
        doc.AddStar(4000, 8, 0, 8);
        doc.DefineEndTrack(10_000);
        LoadSceneHelper.Instance.Add("m4a", "file://@DATA@/l3.mp3");
        LoadSceneHelper.Instance.Add(HandOverKeys.Sequence, "@DATA@/l3.seq");
        Assert.True(TrackSave.WriteToFile(TrackSave.BuildTree(doc, new CreatorSettings(), "Old", 12), out _));
        LoadSceneHelper.Instance.Add(HandOverKeys.Sequence, "@DATA@/l3.nseq");

        SceneManager.LoadSceneNow(CreatorFirstGenScene.Name);
        for (var i = 0; i < 30 && FirstGenEditor.Instance?.finishedLoadingOfSEB != true; i++) Frames(1);
        return FirstGenEditor.Instance!;
    }

    [Fact]
    public void A_saved_track_opens_as_markers_that_are_placed_moved_deleted_and_undone()
    {
        var editor = OpenEditor();
        Assert.Equal("Old", editor.songTitle!.Value);
        Assert.Contains(editor.markers, m => m.ev.typeOfEvent == EventType.OBSTACLE && m.ev.time == 2000);
        Assert.Contains(editor.markers, m => m.ev.typeOfEvent == EventType.SPEED && m.ev.speed == 30);
        Assert.Single(editor.stars);

        editor.GDAddingMode(EventType.OBSTACLE, ObstacleType.CIRCLE);
        editor.Tap(4, 5000);
        var placed = editor.markers.Single(m => m.ev.time == 5000);
        editor.MoveMarker(placed, 1, 6000);
        Assert.Equal((6000L, 1f), (placed.ev.time, placed.ev.zone));
        editor.undo();
        Assert.Equal((5000L, 4f), (placed.ev.time, placed.ev.zone));
        editor.undo();
        Assert.DoesNotContain(placed, editor.markers);

        // A custom marker typed on the command line; an invalid command removes it.
        editor.GDAddingMode(EventType.CUSTOM, ObstacleType.NO_OBSTACLE);
        editor.Tap(0, 7000);
        Assert.True(editor.commandLine!.ActiveSelf);
        editor.EndEdit("tilt 15");
        Assert.Contains(editor.markers, m => m.ev.typeOfEvent == EventType.TILT && m.ev.tilt == 15 && m.ev.time == 7000);
        var tilt = editor.markers.Single(m => m.ev.typeOfEvent == EventType.TILT);
        editor.GDAddingMode(EventType.CUSTOM, ObstacleType.NO_OBSTACLE); // disarm
        editor.OpenCommandLine(tilt);
        Assert.Equal("Tilt 15", editor.commandField!.Value);
        editor.EndEdit("nonsense"); // no command: a placed marker stays, with a blank event and its label
        Assert.Contains(tilt, editor.markers);
        Assert.Equal((EventType.NO_EVENT, EventType.TILT, "Tilt 15", 7000L), (tilt.ev.typeOfEvent, tilt.type, tilt.label, tilt.ev.time));

        editor.modeChanged(1);
        Assert.True(editor.starGrid!.ActiveSelf);
        editor.starClick(12);
        Assert.Equal(2, editor.stars.Count);
        editor.undo();
        Assert.Single(editor.stars);
    }

    private static FirstGenEditor OpenTrack(params Event[] events)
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
        for (var i = 0; i < 30 && FirstGenEditor.Instance?.finishedLoadingOfSEB != true; i++) Frames(1);
        return FirstGenEditor.Instance!;
    }

    [Fact]
    public void Loading_keeps_what_the_first_editor_shows_and_drops_what_follows_the_end()
    {
        var editor = OpenTrack(
            new Event { typeOfEvent = EventType.SPEED, time = 0, speed = 27.6f },
            new Event { typeOfEvent = EventType.OBSTACLE, time = 1000, typeOfObstacle = ObstacleType.CIRCLE, size = 5, zone = 2, id = 4 },
            new Event { typeOfEvent = EventType.DUST, time = 2000, zone = 2 },
            new Event { typeOfEvent = EventType.DUST, time = 2100, zone = 2 },
            new Event { typeOfEvent = EventType.DUST, time = 2200, zone = 2 },
            new Event { typeOfEvent = EventType.BORDER, time = 3000, typeOfBorder = BorderType.LEFT },
            new Event { typeOfEvent = EventType.KIT, time = 3500, kit = 5 },
            new Event { typeOfEvent = EventType.END, time = 50_000 }); // after the music: dropped
        Assert.Equal(28, editor.initialSpeed);
        Assert.DoesNotContain(editor.markers, m => m.ev.typeOfEvent is EventType.SPEED or EventType.KIT);
        var wall = editor.markers.Single(m => m.type == EventType.OBSTACLE);
        Assert.Equal((5f, "4"), (wall.ev.zone, wall.label));
        Assert.Equal([true, false, true], editor.dust.Select(d => d.flag));
        Assert.Contains(editor.markers, m => m.type == EventType.BORDER && m.label == "Border LEFT");
        var end = editor.markers.Single(m => m.type == EventType.END);
        Assert.Equal((long)Math.Ceiling(editor.ClipLength * 1000) - 1000, end.ev.time);

        editor = OpenTrack(
            new Event { typeOfEvent = EventType.END, time = 8000 },
            new Event { typeOfEvent = EventType.SPEED, time = 8000, speed = 40 },
            new Event { typeOfEvent = EventType.SPEED, time = 6000, speed = 35 },
            new Event { typeOfEvent = EventType.OBSTACLE, time = 9000, typeOfObstacle = ObstacleType.SQUARE, zone = 2 });
        Assert.Equal([(EventType.SPEED, 6000L), (EventType.END, 8000L)], editor.markers.Select(m => (m.type, m.ev.time)));
    }

    [Fact]
    public void A_command_typed_on_the_line_and_confirmed_or_cancelled()
    {
        var editor = OpenTrack(new Event { typeOfEvent = EventType.SPEED, time = 4000, speed = 30, zone = 2 }, new Event { typeOfEvent = EventType.DUST, time = 500 });
        var speed = editor.markers.Single(m => m.type == EventType.SPEED);
        editor.Tap(2, 4000);
        Assert.True(Shown("FirstGenCommand"));
        Assert.Equal("Speed 30", editor.commandField!.Value);
        Platform.Input.Input.AddTyped("9");
        Frames(1);
        Tap("FirstGenCancel"); // cancelling an existing marker keeps its speed
        Assert.False(Shown("FirstGenCommand"));
        Assert.Equal(30, speed.ev.speed);

        editor.GDAddingMode(EventType.CUSTOM, ObstacleType.NO_OBSTACLE);
        editor.Tap(3, 6000);
        Tap("FirstGenCancel"); // a new command never confirmed goes
        Assert.DoesNotContain(editor.markers, m => m.ev.time == 6000);

        editor.Tap(3, 6000);
        Frames(1);
        Assert.True(editor.commandField!.IsFocused);
        Platform.Input.Input.AddTyped("weather rain");
        Frames(1);
        Platform.Input.Input.TapKey(Platform.Input.Key.Enter);
        Frames(2);
        var weather = editor.markers.Single(m => m.ev.time == 6000);
        Assert.Equal((EventType.WEATHER, Weather.RAIN, "Weather RAIN"), (weather.type, weather.ev.weather, weather.label));
    }

    [Fact]
    public void The_command_line_opened_by_a_tap_takes_the_typing()
    {
        var editor = OpenEditor();
        Tap("FirstGenCMD");
        Tap("FirstGenTimeline");
        Assert.True(editor.commandLine!.ActiveSelf);
        Assert.True(editor.commandField!.IsFocused);
        var marker = editor.markers.Single(m => m.ev.typeOfEvent == EventType.CUSTOM);
        Keyboard.Type("fade 2 3");
        Keyboard.Press(Platform.Input.Key.Enter);
        Assert.False(editor.commandLine.ActiveSelf);
        Assert.Equal((EventType.FADE, "Fade 2 3"), (marker.ev.typeOfEvent, CustomCommand.Show(marker.ev)));
    }
}
