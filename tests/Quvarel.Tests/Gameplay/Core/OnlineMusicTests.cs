/*
 * Opens a level whose song comes from a local test server, with the reply held back by a semaphore
 * so that each test decides when the download ends. The constructor writes the level, puts a
 * different song in the music cache, and hands over the level path, a user id and a request that
 * has already been sent. Each test then opens gameplay, releases the gate at its chosen moment and
 * steps frames until loading succeeds or fails.
 */
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Spawn;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Quvarel.Platform.Storage;
using Quvarel.TestSupport;

namespace Quvarel.Tests.Gameplay.Core;

/// <summary>An online track's level opens while its music is still downloading into the music cache.</summary>
public sealed class OnlineMusicTests : GameplayFixture
{
    /// <summary>
    /// Starts at zero, so a reply is held until a test or Dispose releases it.
    /// </summary>
    private readonly SemaphoreSlim _gate = new(0);
    private readonly byte[] _song = DemoLevel.Music(12f, 120f);
    private int _status = 200;
    private readonly TestHttpServer _server;

    public OnlineMusicTests()
    {
        _server = new TestHttpServer(_ =>
        {
            // The timeout ends a forgotten wait; its result is not looked at, so the reply goes
            // out either way.
            _gate.Wait(TimeSpan.FromSeconds(20));
            return _status == 200 ? TestHttpReply.Data(_song) : TestHttpReply.Text("refused", _status);
        });
        SceneManager.Register("Menus", _ => new GameObject("MenuRoot"));
        var dir = Path.Combine(AppPaths.DataPath, "levels");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "online.nseq");
        Assert.True(DemoLevel.Write(path, "file://@DATA@/cache.mp3", 10f));
        // The song of the track played before: it must never stand in for this one.
        File.WriteAllBytes(Path.Combine(AppPaths.DataPath, "cache.mp3"), DemoLevel.Music(30f, 90f));
        var hand = LoadSceneHelper.Instance;
        hand.Add(HandOverKeys.Sequence, path);
        hand.Add(HandOverKeys.Uid, "user_7");
        hand.Add(HandOverKeys.SoundCloudDownload, WebRequest.Get(_server.Url("/stream")).Send());
    }

    [Fact]
    public void The_level_waits_for_its_music_with_the_progress_shown_then_plays_the_downloaded_song()
    {
        var engine = OpenGameplay();
        EngineLoop.Run(90);
        var spawn = SpawnSystem.Instance!;
        Assert.False(GameUtilities.trackLoaded);
        Assert.False(GameUtilities.audioObject?.IsPlaying ?? false);
        Assert.Contains("%", spawn.DownloadNotice);

        _gate.Release();
        RunUntil(() => GameUtilities.trackLoaded, 600);
        RunUntilPlaying(engine);
        // The length tells the songs apart: 12 seconds is the download, 30 would be the cached
        // one.
        Assert.Equal(12f, GameUtilities.audioObject!.Clip!.Length, 1);
        Assert.Equal(_song, File.ReadAllBytes(Path.Combine(AppPaths.DataPath, "cache.mp3")));
        Assert.False(LoadSceneHelper.Instance.KeyExists(HandOverKeys.SoundCloudDownload));
    }

    [Theory]
    [InlineData(500)]
    [InlineData(403)]
    public void A_failed_download_says_so_and_leaves_without_playing_the_previous_song(int status)
    {
        // Set before the release, because the handler reads the status only once its wait is over.
        _status = status;
        _gate.Release();
        OpenGameplay();
        RunUntil(() => SpawnSystem.Instance is { failed: true }, 600);
        Assert.Equal("Fail to load music.", SpawnSystem.Instance!.DownloadNotice);
        Assert.False(GameUtilities.trackLoaded);
        RunUntil(() => SceneManager.GetActiveScene().Name == "Menus", 600);
        Assert.False(GameUtilities.audioObject?.IsPlaying ?? false);
    }

    public override void Dispose()
    {
        // Frees handlers that are still waiting, which would otherwise sit out their 20 seconds
        // while the server shuts down.
        _gate.Release(10);
        _server.Dispose();
        base.Dispose();
    }
}
