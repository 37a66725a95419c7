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
    [Theory]
    [InlineData("speed 30", EventType.SPEED, "Speed 30")]
    [InlineData("SPEED -5", EventType.SPEED, "Speed 5")]
    [InlineData("Speed 1.5", EventType.SPEED, "Speed 1")]
    [InlineData("speed X20Y", EventType.SPEED, "Speed 20")]
    [InlineData("speed", EventType.SPEED, "Speed -1")]
    [InlineData("border left", EventType.BORDER, "Border LEFT")]
    [InlineData("BORDER", EventType.BORDER, "Border BOTH_SIDES")]
    [InlineData("fade 2 3", EventType.FADE, "Fade 2 3")]
    [InlineData("weather rain", EventType.WEATHER, "Weather RAIN")]
    [InlineData("daytime dusk", EventType.DAYTIME, "Daytime  ")]
    [InlineData("shake", EventType.SHAKE, "Shake True")]
    [InlineData("shake no", EventType.SHAKE, "Shake False")]
    [InlineData("kit 7", EventType.KIT, "Kit 7")]
    [InlineData("turn 1 2 3", EventType.TURN, "Turn 1 2 3")]
    [InlineData("end", EventType.END, "End")]
    public void Commands_parse_and_show_back(string text, EventType type, string shown)
    {
        var e = CustomCommand.Parse(text, 1234);
        Assert.NotNull(e);
        Assert.Equal(type, e.typeOfEvent);
        Assert.Equal(1234, e.time);
        Assert.Equal(shown, CustomCommand.Show(e));
    }

    [Theory]
    [InlineData("")]
    [InlineData("jump 3")]
    [InlineData("kit 2.5")]
    [InlineData("speed 40000")]
    public void Invalid_commands_give_nothing(string text) => Assert.Null(CustomCommand.Parse(text, 0));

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
        editor.EndEdit("nonsense");
        Assert.DoesNotContain(tilt, editor.markers);

        editor.modeChanged(1);
        Assert.True(editor.starGrid!.ActiveSelf);
        editor.starClick(12);
        Assert.Equal(2, editor.stars.Count);
        editor.undo();
        Assert.Single(editor.stars);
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
