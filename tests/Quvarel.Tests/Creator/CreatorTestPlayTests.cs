/*
 * Starts a test play from the creator's popup and follows it back to the creator, once through the
 * pause menu and once after the song's files were deleted. Scenes change over several frames, so
 * the tests step frames in loops with an upper limit and assert afterwards; a scene that never
 * opens then fails the test instead of hanging it. The obstacle count and the handed-over sequence
 * show that the creator came back to the same track.
 */
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Scenes;

namespace Quvarel.Tests.Creator;

/// <summary>A test play started from the creator's popup and left through the level's pause menu.</summary>
public class CreatorTestPlayTests : CreatorFixture
{
    [Fact]
    public void Leaving_a_test_play_from_its_pause_menu_returns_to_the_creator_where_the_level_was()
    {
        OpenCreator(24);
        Tap(CreatorScene.Names.Item(3));
        Editor.SetPlayhead(9);
        Tap(CreatorScene.Names.Timeline);
        var placed = Editor.Document.obstacles.Count;
        Assert.True(placed > 0);

        Tap(CreatorScene.Names.Test);
        Assert.True(Shown(CreatorScene.Names.PlayPopup), "popup");
        Tap("FromHere");
        Assert.True(Editor.playPopUp!.whenToggles[1].IsOn, "from here chosen");
        Tap("PlayGo");
        for (var i = 0; i < 600 && (SceneManager.GetActiveScene().Name != "Gameplay" || GameUtilities.engine is null); i++) Frames(1);
        Frames(120);
        Assert.True(Shown("EditButton"));

        Tap("PauseButton");
        Frames(5);
        // Read once paused, so the time does not run on while Leave is tapped and can be compared
        // with the creator's playhead to within 0.2 s.
        var leftAt = GameUtilities.GetCurrentAudioTime();
        Assert.True(leftAt > 9f, "the level played on from where the test started: " + leftAt);
        Tap("Leave");
        for (var i = 0; i < 120 && SceneManager.GetActiveScene().Name != CreatorScene.Name; i++) Frames(1);
        for (var i = 0; i < 300 && (CreatorUIV2Ready() is false); i++) Frames(1);
        Assert.Equal(CreatorScene.Name, SceneManager.GetActiveScene().Name);
        Assert.Equal(placed, Editor.Document.obstacles.Count);
        Assert.InRange(Editor.MusicPlayerTime(), leftAt - 0.2f, leftAt + 0.2f);
    }

    [Fact]
    public void A_test_play_whose_song_is_gone_says_why_and_returns_to_the_creator_on_its_track()
    {
        OpenCreator(24);
        Tap(CreatorScene.Names.Item(3));
        Editor.SetPlayhead(9);
        Tap(CreatorScene.Names.Timeline);
        // The song went away while the creator held it in memory.
        foreach (var song in Directory.GetFiles(Quvarel.Platform.Storage.AppPaths.DataPath).Where(f => f.EndsWith(".mp3") || f.EndsWith(".wav"))) File.Delete(song);

        Tap(CreatorScene.Names.Test);
        Tap("PlayGo");
        // The pattern also holds while Instance is null, so the loop waits through the scene
        // change until the spawn system reports its failure.
        for (var i = 0; i < 600 && Quvarel.Gameplay.Spawn.SpawnSystem.Instance is not { failed: true }; i++) Frames(1);
        Assert.Equal(Quvarel.Gameplay.Spawn.SpawnSystem.MusicFailed, ScreenFade.Instance!.textString);
        Assert.Contains("not found", ScreenFade.Instance.subTextString);
        var track = LoadSceneHelper.Instance.GetData(HandOverKeys.Sequence, "");
        Assert.EndsWith(".nseq", track);
        for (var i = 0; i < 600 && SceneManager.GetActiveScene().Name != CreatorScene.Name; i++) Frames(1);
        Assert.Equal(CreatorScene.Name, SceneManager.GetActiveScene().Name);
        Assert.Equal(track, LoadSceneHelper.Instance.GetData(HandOverKeys.Sequence, ""));
    }

    /// <summary>
    /// False for a missing instance as well as for one still loading or without its clip, so the
    /// waiting loop needs no null check.
    /// </summary>
    private static bool CreatorUIV2Ready() => Quvarel.Creator.Editor.CreatorUIV2.Instance is { Loading: false, Clip: not null };
}
