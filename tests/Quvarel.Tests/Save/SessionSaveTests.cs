using Quvarel.Core.Save;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Services.GameServices;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using Quvarel.Tests.Menu;

namespace Quvarel.Tests.Save;

/// <summary>The save of a running game, with the global object alive and its play-time counter ticking.</summary>
public sealed class SessionSaveTests : MenuFixture
{
    private string Data => Path.Combine(Root, "data");

    public SessionSaveTests() => Assert.True(LocalizationService.Instance.SetLanguage("en", save: false));

    [Fact]
    public void A_menu_session_keeps_its_save_on_disk_a_few_seconds_behind()
    {
        // Opened on its own, so no scene change writes the save: only the scheduler does.
        SceneManager.LoadSceneNow(MenusScene.Name);
        Assert.NotNull(GlobalScript.Instance);
        Frames(30 * 6 + 10);
        Assert.InRange(StoredSave.PlayTimeOnDisk(Data), 1, 6);

        Frames(30 * 30);
        // 36 s played; the counter touches the save every second, and the disk is still at most 5 s behind.
        Assert.InRange(StoredSave.PlayTimeOnDisk(Data), 31, 36);
    }

    [Fact]
    public void Save_to_cloud_has_the_session_to_save()
    {
        // A fresh player who only looked at the menu: no scene change has written the save.
        SceneManager.LoadSceneNow(MenusScene.Name);
        Frames(30 * 6);
        Tap("SettingsButton");
        Frames(20);
        Tap("SignIn");
        Frames(2);
        Assert.True(GameServices.Account.IsSignedIn);
        Tap("Upload");
        var message = Find(MenusScene.Names.Message).Transform.Find("Frame")!.Find("Text")!.GameObject.GetComponent<Text>()!.Value;
        Assert.Equal("Your progress was saved to the cloud copy.", message);
    }

    /// <summary>A disk that holds every write of the preferences until it is freed; what each write carried.</summary>
    private sealed class StuckDisk : IDisposable
    {
        private readonly ManualResetEventSlim _free = new();
        private readonly SemaphoreSlim _entered = new(0);
        private readonly List<int> _writes = [];

        public StuckDisk() => AtomicFile.WriteInterceptor = (tmp, bytes) =>
        {
            if (!Path.GetFileName(tmp).StartsWith(PlayerPrefs.FileName, StringComparison.Ordinal)) return;
            lock (_writes) _writes.Add(StoredSave.PlayTimeIn(bytes));
            _entered.Release();
            Assert.True(_free.Wait(TimeSpan.FromSeconds(30)), "the disk was never freed");
        };

        public int[] Writes
        {
            get { lock (_writes) return [.. _writes]; }
        }

        /// <summary>Waits (in real time) until a write reaches the disk.</summary>
        public void AwaitWrite() => Assert.True(_entered.Wait(TimeSpan.FromSeconds(10)), "no write reached the disk");

        public void Free() => _free.Set();

        public void Dispose()
        {
            _free.Set();
            PlayerPrefs.Flush();
            AtomicFile.WriteInterceptor = null;
        }
    }

    [Fact]
    public void A_disk_that_hangs_holds_no_frame_and_the_newest_save_lands_once_it_frees()
    {
        SceneManager.LoadSceneNow(MenusScene.Name);
        PlayerPrefs.WriteInBackground = true;
        using var disk = new StuckDisk();
        Frames(30 * 6);
        disk.AwaitWrite();
        // The scheduler's write left the frame at once: the save is handed over, nothing is on disk yet.
        Assert.True(PlayerPrefs.WritePending);
        Assert.Equal(-1, StoredSave.PlayTimeOnDisk(Data));

        // Twelve more seconds run while the disk is stuck; the saves of 10 s and 15 s wait, and only the newer is kept.
        Frames(30 * 12);
        Assert.Equal(-1, StoredSave.PlayTimeOnDisk(Data));
        disk.Free();
        Assert.True(PlayerPrefs.Flush());
        var writes = disk.Writes;
        Assert.Equal(2, writes.Length);
        Assert.InRange(writes[0], 1, 6);
        Assert.InRange(writes[1], writes[0] + 9, PlayerPrefsSerializer.GetInt(PlayTime.SaveKey));
        Assert.Equal(writes[1], StoredSave.PlayTimeOnDisk(Data));
        Assert.Empty(Directory.GetFiles(Data, "*.tmp"));
    }

    [Fact]
    public void A_quit_with_a_set_time_does_not_outwait_a_frozen_disk_and_says_the_save_is_not_written()
    {
        SceneManager.LoadSceneNow(MenusScene.Name);
        PlayerPrefs.WriteInBackground = true;
        using var disk = new StuckDisk();
        Frames(30 * 6);
        disk.AwaitWrite();
        Frames(30 * 2);
        var played = PlayerPrefsSerializer.GetInt(PlayTime.SaveKey);

        // A signal's quit: the disk never answers within the time set, and the quit says so instead of hanging.
        Application.Quit(TimeSpan.FromMilliseconds(400));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.False(EngineLoop.Shutdown());
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.3, 2);
        Assert.Contains("did not answer", PlayerPrefs.QuitProblem);
        Assert.Equal(-1, StoredSave.PlayTimeOnDisk(Data));

        // The disk thaws: the last moment, handed over at the quit, lands whole after the older write.
        disk.Free();
        Assert.True(PlayerPrefs.Flush());
        Assert.Equal(played, StoredSave.PlayTimeOnDisk(Data));
    }

    [Fact]
    public void Closing_while_a_write_is_stuck_waits_for_it_then_writes_the_last_moment_whole()
    {
        SceneManager.LoadSceneNow(MenusScene.Name);
        PlayerPrefs.WriteInBackground = true;
        using var disk = new StuckDisk();
        Frames(30 * 6);
        disk.AwaitWrite();
        Frames(30 * 3);
        var played = PlayerPrefsSerializer.GetInt(PlayTime.SaveKey);
        Assert.True(played >= 8, "play time " + played);

        // The close button's path: the quit must not end before the stuck write, nor let it land last.
        var freeLater = Task.Delay(300).ContinueWith(_ => disk.Free());
        EngineLoop.Shutdown();
        Assert.True(freeLater.IsCompleted);
        Assert.False(PlayerPrefs.WritePending);
        Assert.Equal(played, StoredSave.PlayTimeOnDisk(Data));
        Assert.Equal(played, disk.Writes[^1]);
        Assert.Empty(Directory.GetFiles(Data, "*.tmp"));
    }
}
