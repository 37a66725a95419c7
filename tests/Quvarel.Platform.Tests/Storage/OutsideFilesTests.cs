/*
 * Plants FIFOs, device links and symbolic links at paths the platform reads or writes, and checks
 * the outcome. `Traps` puts one obstacle at a time at a path and `Quickly` turns a hang into a
 * test failure, so the reading tests loop over the first and wrap each call in the second. The
 * link tests write through `PlayerPrefs` and `AtomicFile`, then look at what lies on disk on both
 * sides of the link.
 */
using Quvarel.Platform.Audio;
using Quvarel.Platform.Bundles;
using Quvarel.Platform.Services.Hashing;
using Quvarel.Platform.Storage;
using Quvarel.TestSupport;
using Gs = Quvarel.Platform.Services.GameServices.GameServices;

namespace Quvarel.Platform.Tests.Storage;

/// <summary>
/// FIFOs, devices and links put where the game expects its own files: every reader refuses them at once, and no
/// write goes through a link or out of the data folder.
/// </summary>
public sealed class OutsideFilesTests : EngineFixture
{
    /// <summary>
    /// Lies apart from the data folder and holds the files that links point to, so a write that
    /// escapes shows up here.
    /// </summary>
    private readonly string _outside = Directory.CreateTempSubdirectory("quvarel-outside-").FullName;

    public override void Dispose()
    {
        Gs.Reset();
        // Deleting recursively removes links without following them; an `IOException` here is
        // ignored so cleanup cannot fail the test.
        try { Directory.Delete(_outside, recursive: true); } catch (IOException) { }
        base.Dispose();
    }

    /// <summary>A FIFO, and a link to /dev/zero, at the path; none where the system cannot make them.</summary>
    private static IEnumerable<string> Traps(string path)
    {
        // The iterator is lazy: a trap exists only while the caller's loop body runs, and the next
        // step deletes it. Away from Linux it yields nothing, so the loops check nothing. The
        // parent folder must already exist, because `File.Delete` tolerates a missing file but not
        // a missing folder.
        if (!OperatingSystem.IsLinux()) yield break;
        File.Delete(path);
        if (SpecialFiles.MakeFifo(path)) yield return "FIFO";
        File.Delete(path);
        File.CreateSymbolicLink(path, "/dev/zero");
        yield return "link to /dev/zero";
        File.Delete(path);
    }

    private static T Quickly<T>(Func<T> read, string what)
    {
        // Opening a FIFO with no writer blocks, and `/dev/zero` never ends, so the read runs on a
        // pool thread with a ten-second limit. After a timeout that thread is left behind. An
        // exception from `read` surfaces from `Wait` wrapped in an `AggregateException`.
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), what + " blocked");
        return task.Result;
    }

    [Fact]
    public void Readers_refuse_fifos_and_devices_in_place_of_their_files()
    {
        var bundle = Path.Combine(AppPaths.CachePath, "kit1");
        var song = Path.Combine(AppPaths.DataPath, "l1.mp3");
        foreach (var trap in Traps(bundle))
        {
            // A refused hash is null, whereas the fetch and the audio clip below return an object
            // that carries the reason in `Error`.
            Assert.Null(Quickly(() => Hashes.Md5HexOfFile(bundle), "hash of a " + trap));
            var fetch = Quickly(() => BundleFetch.Get(new Uri(bundle).AbsoluteUri).Send(), "file:// fetch of a " + trap);
            Assert.Contains("not a regular file", fetch.Error);
            Assert.Empty(fetch.Bytes);
        }
        foreach (var trap in Traps(song))
        {
            var clip = Quickly(() => AudioClip.Load(song), "audio of a " + trap);
            Assert.Contains("not a regular file", clip.Error);
        }
    }

    [Fact]
    public void A_fifo_in_place_of_the_local_profile_does_not_block_signing_in()
    {
        var player = Path.Combine(Gs.LocalFolder, "player.json");
        Directory.CreateDirectory(Gs.LocalFolder);
        foreach (var trap in Traps(player))
        {
            Gs.UseLocalStandIns();
            bool ok = Quickly(() =>
            {
                var signedIn = false;
                // `signedIn` is read as soon as `SignIn` returns, so the callback has to run
                // before then; a later one would leave it false.
                Gs.Account.SignIn(r => signedIn = r);
                return signedIn;
            }, "signing in over a " + trap);
            Assert.True(ok, trap);
            Assert.StartsWith("local_", Gs.Account.PlayerId);
            // Signing out lets the next trap start from a signed-out account.
            Gs.Account.SignOut();
        }
    }

    [Fact]
    public void A_link_at_the_target_is_replaced_never_written_through()
    {
        var victim = Path.Combine(_outside, "victim.txt");
        File.WriteAllText(victim, "theirs");
        var source = Path.Combine(_outside, "song.mp3");
        File.WriteAllText(source, "song");
        var target = Path.Combine(AppPaths.DataPath, "l7.mp3");
        var prefs = PlayerPrefs.FilePath;

        // The link has to be in place before `Save`, which must swap the link itself for a regular
        // file. A null `LinkTarget` below proves the swap, and the untouched victim proves nothing
        // went through.
        File.CreateSymbolicLink(prefs, victim);
        PlayerPrefs.SetInt("stars", 3);
        PlayerPrefs.Save();
        File.CreateSymbolicLink(target, victim);
        AtomicFile.Copy(source, target);

        Assert.Equal("theirs", File.ReadAllText(victim));
        Assert.Null(new FileInfo(prefs).LinkTarget);
        Assert.Null(new FileInfo(target).LinkTarget);
        Assert.Equal("song", File.ReadAllText(target));
        // Reloading drops the values in memory, so the 3 must come from the new file on disk.
        PlayerPrefs.Reload();
        Assert.Equal(3, PlayerPrefs.GetInt("stars"));
    }

    [Fact]
    public void A_folder_link_leading_out_of_the_data_folder_is_refused()
    {
        var linked = Path.Combine(AppPaths.DataPath, "gameservices-elsewhere");
        Directory.CreateSymbolicLink(linked, _outside);

        // By its text the path lies within the data folder; only following the link shows that it
        // leads out.
        var e = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(Path.Combine(linked, "player.json"), "{}"));
        Assert.Contains("outside", e.Message);
        // Here the folder `new` does not exist yet. The refusal must come before any folder is
        // created, which the empty listing of `_outside` confirms.
        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(Path.Combine(linked, "new", "deeper.json"), "{}"));
        Assert.Empty(Directory.GetFileSystemEntries(_outside));

        // A link that stays inside the folder is fine.
        var inside = Path.Combine(AppPaths.DataPath, "real");
        Directory.CreateDirectory(inside);
        var alias = Path.Combine(AppPaths.DataPath, "alias");
        Directory.CreateSymbolicLink(alias, inside);
        AtomicFile.WriteAllText(Path.Combine(alias, "ok.json"), "{}");
        Assert.True(File.Exists(Path.Combine(inside, "ok.json")));
    }

    [Fact]
    public void Copies_refuse_sources_that_are_not_regular_files()
    {
        var target = Path.Combine(AppPaths.DataPath, "cache.mp3");
        File.WriteAllText(target, "kept");
        var source = Path.Combine(_outside, "pick.mp3");
        foreach (var trap in Traps(source))
        {
            // `Record.Exception` sits inside the task so the `IOException` comes back as a value,
            // not wrapped by `Wait`; `IsType` demands that exact type.
            var error = Quickly(() => Record.Exception(() => AtomicFile.Copy(source, target)), "copy of a " + trap);
            Assert.IsType<IOException>(error);
            // A refused source must leave the existing target whole, neither emptied nor replaced.
            Assert.Equal("kept", File.ReadAllText(target));
        }
    }
}
