using Quvarel.Core.Scenes;
using Quvarel.Creator.Editor;
using Quvarel.Level;
using Quvarel.Platform.Audio.Synthesis;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Storage;
using Quvarel.Scenes;
using Quvarel.Tests.Menu;

namespace Quvarel.Tests.Creator;

/// <summary>The creator screen driven like a player: drop a song, generate, edit, undo, test-play, save, restart, load.</summary>
public class CreatorSceneTests : MenuFixture
{
    private static CreatorUIV2 Editor => CreatorUIV2.Instance ?? throw new InvalidOperationException("no creator");

    private string WriteSong(double seconds = 30)
    {
        var clip = Songs.ClickTrack(120, seconds, "pad");
        var samples = new float[clip.Samples];
        clip.GetData(samples, 0);
        var path = Path.Combine(Root, "My Song.wav");
        File.WriteAllBytes(path, WavWriter.Encode16(samples, 1, clip.Frequency));
        return path;
    }

    private static void WaitForEditor()
    {
        for (var i = 0; i < 300 && (CreatorUIV2.Instance is null || Editor.Loading || Editor.Clip is null); i++) Frames(1);
        Assert.NotNull(Editor.Clip);
    }

    private static string Dump(CreatorDocument d) => string.Join("|",
        d.obstacles.Select(o => $"o{o.timecode},{o.position},{o.size},{o.type},{o.id}")
        .Concat(d.stars.Select(s => $"s{s.timecode},{s.position},{s.duration}"))
        .Concat(d.stardust.Select(s => $"d{s.timecode},{s.position}"))
        .Concat(d.landscapes.Select(l => $"l{l.timecode},{l.position},{l.type}"))
        .Concat(d.others.OrderBy(o => o.timecode).ThenBy(o => o.custom).Select(o => $"e{o.timecode},{o.custom},{o.value},{o.isLocked}"))
        .Append($"b{d.timecodeStartTrack},{d.timecodeEndTrack}"));

    /// <summary>Opens the mode drop-down and picks a mode from its list (the list leaves out the current one).</summary>
    private static void SwitchMode(int mode)
    {
        if (Editor.modeEdit == mode) return;
        Tap(CreatorScene.Names.ModeSelector);
        Tap(CreatorScene.Names.Mode(mode < Editor.modeEdit ? mode : mode - 1));
        Assert.Equal(mode, Editor.modeEdit);
        Frames(40); // the star panel finishes its slide
    }

    private static void TapAt(TimelineView timeline, float column, int ms)
    {
        var r = ((Quvarel.Platform.Ui.RectTransform)timeline.Transform).Rect;
        var c = ((Quvarel.Platform.Ui.RectTransform)timeline.Transform).GetWorldCorners();
        var fy = 1 - timeline.YAt(ms) / r.Height;
        var p = new System.Numerics.Vector2(c[0].X + (c[2].X - c[0].X) * column / TimelineView.Columns, c[0].Y + (c[2].Y - c[0].Y) * fy);
        Input.SetPointer(0, p, true);
        Frames(1);
        Input.SetPointer(0, p, false);
        Frames(1);
        Frames(20); // past the double-tap window
    }

    [Fact]
    public void A_dropped_song_is_generated_edited_undone_tested_saved_and_loaded_back_after_a_restart()
    {
        var song = WriteSong();
        SceneManager.LoadSceneNow(CreatorScene.Name);
        Frames(2);
        Assert.True(Shown(CreatorScene.Names.Choose)); // nothing handed over: pick a song
        Input.AddDroppedFile(song);
        Frames(3);
        WaitForEditor();
        Assert.Equal("My Song", Editor.songTitle!.Value);
        var own = Path.Combine(AppPaths.DataPath, Path.GetFileNameWithoutExtension(CreatorUIV2.Data(LoadSceneHelper.Instance.GetData(HandOverKeys.Sequence, ""))) + ".mp3");
        Assert.True(File.Exists(own), "the song is copied beside the track");

        Tap("SettingsOk");
        Assert.True(Shown(CreatorScene.Names.GeneratePopup));
        Tap(CreatorScene.Names.GenerateGo);
        for (var i = 0; i < 200 && Editor.generatorPopup!.busy; i++) Frames(1);
        Assert.False(Shown(CreatorScene.Names.GeneratePopup));
        var doc = Editor.Document;
        Assert.True(doc.obstacles.Count + doc.stars.Count > 20, "the generator filled the track");

        // Place an obstacle by tapping the timeline with a palette button chosen, then undo it.
        var before = Dump(doc);
        Tap(CreatorScene.Names.Item(3));
        var timeline = Find(CreatorScene.Names.Timeline).GetComponent<TimelineView>()!;
        Editor.SetPlayhead(12.1);
        Tap(CreatorScene.Names.Timeline);
        Assert.NotEqual(before, Dump(doc));
        Assert.Contains(doc.obstacles, o => o.type == TypeObstacle.square && Math.Abs(o.timecode - 12_100) < 50);
        Tap(CreatorScene.Names.Undo);
        Assert.Equal(before, Dump(doc));
        Assert.True(timeline.DrawnItems >= 0);

        // An item of every mode, placed with the palette and a tap on the strip as a player does.
        var counts = (doc.obstacles.Count, doc.stars.Count, doc.stardust.Count, doc.landscapes.Count, doc.others.Count);
        SwitchMode(1);
        Tap(CreatorScene.Names.Item(0));
        Editor.SetPlayhead(14);
        TapAt(timeline, 3.5f, 14_600);
        SwitchMode(2);
        Tap(CreatorScene.Names.Item(0));
        TapAt(timeline, 2.5f, 14_700);
        SwitchMode(3);
        Tap(CreatorScene.Names.Item(4)); // a giant
        TapAt(timeline, 0.5f, 14_800);
        SwitchMode(4);
        Tap(CreatorScene.Names.Item(0)); // speed: its popup, confirmed
        TapAt(timeline, 4.5f, 15_200);
        Tap("ValueOk");
        SwitchMode(5);
        Tap(CreatorScene.Names.Item(0)); // an angle of the dev tools
        TapAt(timeline, 4.5f, 15_600);
        Tap("ValueOk");
        Tap(CreatorScene.Names.Item(1)); // and a curve
        TapAt(timeline, 5.5f, 15_650);
        Tap("ValueOk");
        SwitchMode(0);
        Tap(CreatorScene.Names.Item(4)); // two squares
        TapAt(timeline, 2.6f, 15_000);
        Assert.Equal((counts.Item1 + 1, counts.Item2 + 1, counts.Item4 + 1, counts.Item5 + 3),
            (doc.obstacles.Count, doc.stars.Count, doc.landscapes.Count, doc.others.Count));
        // A stardust laid where the trail runs takes the old one's place.
        Assert.Contains(doc.stardust, d => d.position == 1.5f && Math.Abs(d.timecode - 14_700) < 60);
        Assert.Contains(doc.obstacles, o => o is { type: TypeObstacle.square, size: 2, position: 2 } && Math.Abs(o.timecode - 15_000) < 60);
        Assert.Contains(doc.landscapes, l => l is { type: TypeObstacle.bigElement, position: 0 });

        // Copy the span that holds them and paste it ten seconds on.
        Tap(CreatorScene.Names.Item(4)); // chosen again: nothing chosen, taps on the strip place nothing
        Editor.SetPlayhead(14.5);
        Tap(CreatorScene.Names.Area);
        Editor.SetPlayhead(15.7);
        Tap(CreatorScene.Names.Area);
        Assert.True(doc.isAreaSelected);
        Tap(CreatorScene.Names.Copy);
        Tap(CreatorScene.Names.Area); // the area goes, the clipboard stays
        Editor.SetPlayhead(24.5);
        var beforePaste = doc.obstacles.Count + doc.stars.Count + doc.stardust.Count + doc.landscapes.Count + doc.others.Count;
        Tap(CreatorScene.Names.Copy); // now the paste
        Assert.Contains(doc.obstacles, o => o is { type: TypeObstacle.square, size: 2, position: 2 } && Math.Abs(o.timecode - 25_000) < 60);
        Assert.True(doc.obstacles.Count + doc.stars.Count + doc.stardust.Count + doc.landscapes.Count + doc.others.Count >= beforePaste + 6);
        var edited = Dump(doc);
        Assert.Contains(",angle,", edited);
        Assert.Contains(",curve,", edited);

        // Saved with its button, the file read back holds what the editor holds.
        Tap(CreatorScene.Names.Save);
        for (var i = 0; i < 100 && !Editor.saveFinished; i++) Frames(1);
        var written = CreatorUIV2.Data(LoadSceneHelper.Instance.GetData(HandOverKeys.Sequence, ""));
        Assert.EndsWith(".nseq", written);
        var read = new SequenceParser();
        Assert.True(read.readSEQ(written));
        Assert.Equal("My Song", read.getHeaderData()["Title"]);
        var events = read.getListOfEvents();
        Assert.Equal(doc.obstacles.Count, events.Count(e => e.typeOfEvent == EventType.OBSTACLE));
        var pasted = doc.obstacles.Single(o => o is { type: TypeObstacle.square, size: 2, position: 2 } && Math.Abs(o.timecode - 25_000) < 60);
        Assert.Contains(events, e => e.typeOfEvent == EventType.OBSTACLE && e.time == pasted.timecode && e.size == 2);
        Assert.Equal(doc.stardust.Count, events.Count(e => e.typeOfEvent == EventType.DUST));
        // The dev tools' angle and curve are kept in the file with their values, though a level plays them as nothing.
        string DevTools(IEnumerable<(Other.TypeCustom kind, long time, double value)> list) => string.Join("|", list.Select(x => $"{x.kind}{x.time}={x.value}"));
        Assert.Equal(DevTools(doc.others.Where(o => o.custom is Other.TypeCustom.angle or Other.TypeCustom.curve).Select(o => (o.custom, (long)o.timecode, o.value))),
            DevTools(events.Where(e => e.otherCode is 401 or 405)
                .Select(e => ((Other.TypeCustom)e.otherCode, e.time, e.otherCode == 401 ? (double)e.angle : e.curve))));
        Assert.Contains(events, e => e.otherCode == 405);
        Assert.All(events.Where(e => e.otherCode != 0), e => Assert.Equal(EventType.NO_EVENT, e.typeOfEvent));

        // Then a test play from the start: the track is saved and the level opens.
        Editor.playPopUp!.PlayTrack(true);
        for (var i = 0; i < 60 && SceneManager.GetActiveScene().Name == CreatorScene.Name; i++) Frames(1);
        Assert.NotEqual(CreatorScene.Name, SceneManager.GetActiveScene().Name);
        var stored = LoadSceneHelper.Instance.GetData(HandOverKeys.Sequence, "");
        Assert.EndsWith(".nseq", stored);
        Assert.True(LoadSceneHelper.Instance.GetData(HandOverKeys.Editor, false));
        Assert.Equal(0f, LoadSceneHelper.Instance.GetData(HandOverKeys.MusicOffset, -1f));
        Assert.Equal(own, LoadSceneHelper.Instance.GetData(HandOverKeys.MusicFile, ""));

        // The level plays the track; its edit button brings the player back to the creator, the track unchanged.
        for (var i = 0; i < 600 && Quvarel.Gameplay.Core.GameUtilities.engine is not { } e0; i++) Frames(1);
        Frames(150);
        Assert.Equal("Gameplay", SceneManager.GetActiveScene().Name);
        Assert.True(Shown("EditButton"), "a test play offers its edit button");
        var leftAt = Quvarel.Gameplay.Core.GameUtilities.GetCurrentAudioTime();
        Assert.True(leftAt > 1f, "the level is playing");
        Tap("EditButton");
        for (var i = 0; i < 120 && SceneManager.GetActiveScene().Name != CreatorScene.Name; i++) Frames(1);
        Frames(2);
        WaitForEditor();
        Assert.Equal(edited, Dump(Editor.Document));
        Assert.InRange(Editor.MusicPlayerTime(), leftAt - 0.2f, leftAt + 0.5f);
        Assert.False(LoadSceneHelper.Instance.KeyExists(HandOverKeys.MusicFile));

        // A restart forgets everything but the files; opening the track again shows it unchanged, with its own music.
        Restart();
        File.WriteAllText(Path.Combine(AppPaths.DataPath, "cache.mp3"), "another song came in since");
        LoadSceneHelper.Instance.Add(HandOverKeys.Sequence, stored);
        SceneManager.LoadSceneNow(CreatorScene.Name);
        Frames(2);
        WaitForEditor();
        Assert.Null(Editor.saveBlocked);
        Assert.Equal(edited, Dump(Editor.Document));
        Assert.Equal("My Song", Editor.songTitle!.Value);
    }

    [Fact]
    public void A_song_dropped_on_the_menu_opens_the_creator_on_it()
    {
        var song = WriteSong(10);
        OpenMenu();
        Input.AddDroppedFile(song);
        Frames(3);
        WaitForEditor();
        Assert.Equal(CreatorScene.Name, SceneManager.GetActiveScene().Name);
        Assert.Equal("My Song", Editor.songTitle!.Value);

        // Five quick taps on one star slot while the music plays make a mash star; a sixth stretches it.
        Editor.settingsPopUp!.Close();
        Editor.generatorPopup!.GameObject.SetActive(false);
        Editor.SetMode(1);
        Editor.SetPlayhead(2);
        Editor.PlayPreview();
        for (var i = 0; i < 6; i++)
        {
            Editor.starsCreator!.TapSlot(7);
            Frames(4);
        }
        Editor.PlayPreview();
        var mash = Editor.Document.mashableStars;
        Assert.Equal(2, mash.Count);
        Assert.DoesNotContain(Editor.Document.stars, s => s.position == 7);
        Assert.InRange(mash.Single(m => m.master).duration, 600, 800);
    }

    [Fact]
    public void Broken_and_unsupported_music_and_newer_tracks_show_a_message_and_keep_what_is_saved()
    {
        SceneManager.LoadSceneNow(CreatorScene.Name);
        Frames(2);
        var text = Path.Combine(Root, "notes.mp3");
        File.WriteAllText(text, "this is not music");
        Input.AddDroppedFile(text);
        Frames(3);
        Assert.True(Shown(CreatorScene.Names.Error));
        Assert.Contains("notes.mp3", Editor.customErrorPopUpTxt!.Value);
        Assert.Equal(CreatorScene.Name, SceneManager.GetActiveScene().Name);

        // A track from a newer version: shown as refused, and saving leaves its file as it was.
        Directory.CreateDirectory(AppPaths.DataPath);
        File.WriteAllBytes(Path.Combine(AppPaths.DataPath, "l5.mp3"), File.ReadAllBytes(WriteSong(8)));
        var track = Path.Combine(AppPaths.DataPath, "l5.nseq");
        var content = "{\"Header\":{\"Title\":\"Later\",\"Version\":\"7\",\"m4a\":\"file://@DATA@/l5.mp3\",\"mp3Path\":\"file://@DATA@/cache.wav\"},\"Other\":[]}";
        File.WriteAllText(track, content);
        Restart();
        LoadSceneHelper.Instance.Add(HandOverKeys.Sequence, "@DATA@/l5.nseq");
        SceneManager.LoadSceneNow(CreatorScene.Name);
        Frames(2);
        Assert.NotNull(Editor.saveBlocked);
        Assert.True(Shown(CreatorScene.Names.Error));
        Assert.Contains("newer version", Editor.customErrorPopUpTxt!.Value);
        Editor.Save();
        Frames(3);
        Assert.Equal(content, File.ReadAllText(track));
    }
}
