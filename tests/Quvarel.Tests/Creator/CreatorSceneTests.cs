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

        // Another edit that stays, then a test play from the start: the track is saved and the level opens.
        Editor.Place(PaletteItem.ForMode(0)[0], 2.5f, 15_000);
        var edited = Dump(doc);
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
