/*
 * Plays a featured track from its screen into gameplay and back, once with its music and once with
 * the stream refused. Featured prepares the server side: it registers a creator, shares a track
 * and features it, while a second local server plays the music service. Both tests choose the data
 * folder and point the music client at that server before calling Featured, since the track file
 * is written into the folder. They then load the screen and tap through it as a player would.
 */
using System.Text;
using Quvarel.Community;
using Quvarel.Community.Registration;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Core;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using Quvarel.TestSupport;

namespace Quvarel.Tests.Community;

/// <summary>The featured-artists screen on the stand-in server, with a stand-in of the online music service.</summary>
public sealed class FeaturedRoadTests : HubFixture
{
    private readonly TestHttpServer _music;
    /// <summary>
    /// Kept in a field so that the cached file can be compared with the bytes that were sent.
    /// </summary>
    private readonly byte[] _song = Song(20f);
    /// <summary>
    /// Volatile, so that a request handler on another thread sees the test's change.
    /// </summary>
    private volatile bool _streamRefused;

    public FeaturedRoadTests()
    {
        // The track reply contains the server's own port, which isn't known until the server
        // exists, so PortOf is asked per request, when the field is set. A refused stream gives
        // 404 while the track lookup still succeeds, so the failure comes at the download.
        _music = new TestHttpServer(r => r.Path.StartsWith("/tracks/77.json", StringComparison.Ordinal)
            ? TestHttpReply.Text("{\"id\":77,\"streamable\":true,\"stream_url\":\"" + "http://127.0.0.1:" + PortOf() + "/stream\"}")
            : r.Path.StartsWith("/stream", StringComparison.Ordinal) && !_streamRefused ? TestHttpReply.Data(_song) : TestHttpReply.Text("no", 404));
    }

    private void PointMusicService()
    {
        SoundCloudCommunication.ResetForTests();
        SoundCloudCommunication.Config = new SoundCloudCommunication.Settings { ApiBase = _music.Url("/"), BuiltInClientId = "test" };
    }

    private int PortOf() => _music.Port;

    /// <summary>
    /// Returns the server's id of the shared track as text, the name under which the fan's copy is
    /// later stored.
    /// </summary>
    private string Featured(string country)
    {
        var r = new QuvServerCommunication.QuvServerResponse();
        var done = false;
        ClientDriver.Start(QuvServerCommunication.Instance.Register("Nova", "FR", "GooglePlay", "local_nova", r), () => done = true);
        Until(() => done);
        Assert.Equal(RegistrationOutcome.Registered, RegistrationReply.Read(r, out var uid, out _));
        MakeOwnTrack(2, "Skyline");
        var path = Path.Combine(AppPaths.DataPath, "l2.nseq");
        var parser = new SequenceParser();
        Assert.True(parser.readSEQ(path));
        // The id in the file must match the 77 that the music server answers for; it is written
        // back before sharing because the upload reads this path.
        parser.getHeaderData()[SequenceParser.SOUNDCOULD_ID] = "77";
        Assert.True(parser.writeToFile(path));
        var share = new QuvServerCommunication.QuvServerResponse();
        // Left at true, the flag would end the next wait at once, before the share reply has
        // arrived.
        done = false;
        ClientDriver.Start(QuvServerCommunication.Instance.ShareTrack(uid, "Skyline", "95", "DJ Aurora", "2", "0", "1", "1", "77", "", path, "", "10", share), () => done = true);
        Until(() => done);
        var id = System.Text.Json.JsonDocument.Parse(share.text).RootElement[0].GetProperty("id_musicTrack").GetInt64();
        // The same track is featured in another country under other names. The tests wait for DJ
        // Aurora, so a screen that shows this entry instead runs into the time limit.
        Server.Actions.Feature(id, 0, "US", "Somebody Else", "Elsewhere", "");
        Server.Actions.Feature(id, 0, country, "DJ Aurora", "Skyline", "");
        return id.ToString();
    }

    [Fact]
    public void A_featured_track_opened_from_a_link_takes_the_screens_own_road_and_comes_back_to_it()
    {
        UseFolder("fan");
        PointMusicService();
        var id = Featured("DE");
        // Opened before the configuration knew the country: the sign-in's country is asked for.
        LoadSceneHelper.Instance.Add(HandOverKeys.CountryCode, "DE");
        PlayerPrefs.SetInt(CreatorLibrary.FirstUgcKey, 0);
        SceneManager.LoadSceneNow(FeaturedArtistsScene.Name);
        Global.configManager!.countryCode = "";
        var menu = GameObject.FindObjectOfType<FeaturedMenu>()!;
        Until(() => menu.artistName!.Value == "DJ Aurora");

        TapOn(GameObject.Find("PlayMain")!.GetComponent<Button>()!);
        var hub = menu.library!;
        Until(() => hub.diffucultyPopUp!.ActiveSelf);
        // The popup lies over the screen's panels: a tap at its middle reaches the popup, not the panel below.
        var corners = ((RectTransform)hub.diffucultyPopUp!.Transform.Find("Frame")!).GetWorldCorners();
        // Corners 0 and 2 lie diagonally opposite, so their mean is the middle of the frame.
        var hit = EventSystem.Raycast(new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2), true);
        Assert.True(hit.GameObject!.Transform.IsChildOf(hub.diffucultyPopUp.Transform), "the tap reached " + hit.GameObject.Name);
        Assert.False(hub.difficultyPayButton!.GameObject.ActiveSelf);

        TapOn(hub.difficultyPlayButton!);
        Until(() => SceneManager.GetActiveScene().Name == SceneNames.Gameplay);
        var engine = GameObject.FindObjectOfType<GameplayEngine>()!;
        // Frames alone could run out before a real socket answers, so each round also gives the
        // transfers up to 20 ms. The loop ends quietly after 900 rounds and leaves the failure to
        // the assertion below, which names the cause.
        for (var i = 0; i < 900 && !(engine.waitingContinue == false && GameUtilities.audioObject?.IsPlaying == true); i++)
        {
            WebRequestPump.WaitForTransfers(TimeSpan.FromMilliseconds(20));
            Frames(1);
        }
        Assert.True(GameUtilities.audioObject?.IsPlaying, "the featured level never started its music");
        Assert.Equal("DJ Aurora", engine.levelNameText);
        Assert.Equal("Skyline", engine.levelNumberText);
        // Comparing all bytes shows that the stream was stored whole and unchanged.
        Assert.Equal(_song, File.ReadAllBytes(Path.Combine(AppPaths.DataPath, "cache.mp3")));

        // The fade blocks raycasts while it runs, so the test waits for it to clear before going
        // back and tapping.
        for (var i = 0; i < 300 && ScreenFade.Instance!.group.Any(g => g.BlocksRaycasts); i++) Frames(1);
        Back();
        Frames(5);
        TapOn(GameObject.Find("Leave")!.GetComponent<Button>()!);
        Until(() => SceneManager.GetActiveScene().Name == FeaturedArtistsScene.Name, 300);
        // The level is stored under its server id, not as l2, and is still there after leaving.
        Assert.True(File.Exists(Path.Combine(AppPaths.DataPath, id + ".nseq")));
    }

    [Fact]
    public void A_featured_track_whose_music_cannot_be_had_says_so_and_comes_back_to_the_featured_screen()
    {
        UseFolder("fan");
        PointMusicService();
        Featured("DE");
        // Set once the track is featured, so the preparation runs normally and only the later
        // stream request is refused.
        _streamRefused = true;
        LoadSceneHelper.Instance.Add(HandOverKeys.CountryCode, "DE");
        PlayerPrefs.SetInt(CreatorLibrary.FirstUgcKey, 0);
        SceneManager.LoadSceneNow(FeaturedArtistsScene.Name);
        Global.configManager!.countryCode = "";
        var menu = GameObject.FindObjectOfType<FeaturedMenu>()!;
        Until(() => menu.artistName!.Value == "DJ Aurora");
        // Taken before the level starts and compared at the end: a level that couldn't load its
        // music must not cost a life.
        var lives = Global.currency!.GetCurrency(Quvarel.Content.CurrencyManager.Currency.MusicNote);

        TapOn(GameObject.Find("PlayMain")!.GetComponent<Button>()!);
        var hub = menu.library!;
        Until(() => hub.diffucultyPopUp!.ActiveSelf);
        TapOn(hub.difficultyPlayButton!);
        Until(() => SceneManager.GetActiveScene().Name == SceneNames.Gameplay);
        // The pattern is also false for null, so the wait covers the time before the spawn system
        // exists.
        Until(() => Quvarel.Gameplay.Spawn.SpawnSystem.Instance is { failed: true }, 900);
        Assert.Contains("download failed", Quvarel.Gameplay.Spawn.SpawnSystem.Instance!.FailureReason);
        // Nothing is tapped here: after the failure the game has to return to the featured screen
        // by itself.
        Until(() => SceneManager.GetActiveScene().Name == FeaturedArtistsScene.Name, 600);
        Assert.Equal(lives, Global.currency!.GetCurrency(Quvarel.Content.CurrencyManager.Currency.MusicNote));
    }

    public override void Dispose()
    {
        _music.Dispose();
        // The static settings still hold the address of the server just closed, so they are
        // cleared for the next test.
        SoundCloudCommunication.ResetForTests();
        base.Dispose();
    }
}
