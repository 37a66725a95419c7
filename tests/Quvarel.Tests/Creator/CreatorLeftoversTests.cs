using Quvarel.Core.Scenes;
using Quvarel.Core.Startup;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Scenes;

namespace Quvarel.Tests.Creator;

/// <summary>Creator sessions killed mid-way, and the next start of the game, which finishes or clears what they left.</summary>
public sealed class CreatorLeftoversTests : CreatorFixture
{
    private static string Data(string name) => Path.Combine(AppPaths.DataPath, name);

    private static string[] Songs() =>
        Directory.GetFiles(AppPaths.DataPath).Select(Path.GetFileName).Where(f => f!.StartsWith('l') && f.EndsWith(".mp3")).Select(f => f!).ToArray();

    /// <summary>A session in the creator on a new song, with one obstacle placed; returns its track file name.</summary>
    private string Session(bool save)
    {
        OpenCreator(12);
        Tap(CreatorScene.Names.Item(3));
        Editor.SetPlayhead(4);
        Tap(CreatorScene.Names.Timeline);
        var track = Path.GetFileName(Path.ChangeExtension(LoadSceneHelper.Instance.GetData(HandOverKeys.Sequence, "").Replace("@DATA@", AppPaths.DataPath), ".nseq"));
        if (save)
        {
            Tap(CreatorScene.Names.Save);
            for (var i = 0; i < 60 && !File.Exists(Data(track)); i++) Frames(1);
            Assert.True(File.Exists(Data(track)));
        }
        return track;
    }

    private void StartGame()
    {
        Restart();
        SceneManager.LoadSceneNow(SceneNames.Splash);
        var splash = GameObject.FindObjectOfType<SplashScript>()!;
        for (var i = 0; i < 30 && splash.Stage is "" or "settings" or "expansion" or "leftovers"; i++) Frames(1);
        Assert.NotEqual("leftovers", splash.Stage);
    }

    [Fact]
    public void The_next_start_finishes_a_whole_save_and_clears_a_cut_one_and_the_song_of_a_track_never_saved()
    {
        // Killed after its first save was written, before the rename: the whole save waits beside its name.
        var kept = Session(save: true);
        var bytes = File.ReadAllBytes(Data(kept));
        File.Move(Data(kept), Data(kept + ".00112233aabb.tmp"));
        // Killed while its first save was being written: half of it.
        Restart();
        var cut = Session(save: true);
        var half = File.ReadAllBytes(Data(cut));
        File.WriteAllBytes(Data(cut + ".a1b2c3d4e5f6.tmp"), half[..(half.Length / 2)]);
        File.Delete(Data(cut));
        // Killed before any save.
        Restart();
        var never = Session(save: false);
        Assert.Equal(3, Songs().Length);

        StartGame();

        Assert.Equal(bytes, File.ReadAllBytes(Data(kept)));
        var level = new SequenceParser { AllowEmptyLevel = true };
        Assert.True(level.readSEQ(Data(kept)), level.LastError);
        Assert.Empty(Directory.GetFiles(AppPaths.DataPath, "*.tmp"));
        Assert.False(File.Exists(Data(cut)));
        Assert.Equal([Path.ChangeExtension(kept, ".mp3")], Songs());
        Assert.False(File.Exists(Data(Path.ChangeExtension(never, ".mp3"))));
    }

    [Fact]
    public void A_whole_save_older_than_the_track_file_is_dropped_and_the_later_save_kept()
    {
        var track = Session(save: true);
        var stale = Data(track + ".0123456789ab.tmp");
        File.Copy(Data(track), stale);
        // Cut off moments before the player saved again: too young for that save to sweep it away.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddSeconds(-30));
        var placed = Editor.Document.obstacles.Count;
        Tap(CreatorScene.Names.Item(3));
        Editor.SetPlayhead(8);
        Tap(CreatorScene.Names.Timeline);
        Assert.Equal(placed + 1, Editor.Document.obstacles.Count);
        Tap(CreatorScene.Names.Save);
        Frames(10);
        var later = File.ReadAllBytes(Data(track));
        Assert.NotEqual(File.ReadAllBytes(stale), later);

        StartGame();

        Assert.False(File.Exists(stale));
        Assert.Equal(later, File.ReadAllBytes(Data(track)));
        Assert.Single(Songs());
    }
}
