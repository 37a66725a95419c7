/*
 * Takes tracks from the hub into the level and back, and tells songs apart by the length of the
 * clip that plays. PlayAndLeave is the common path: it taps a button of the difficulty popup,
 * waits for the music, notes the clip's length and returns through the pause menu. UseFolder
 * switches between the author's and the player's installation while the server keeps its tracks.
 * Each trip replaces the hub scene, so the CreatorLibrary must be fetched again before it is used.
 */
using Quvarel.Community;
using Quvarel.Community.Registration;
using Quvarel.Community.Tracks;
using Quvarel.Content;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Creator;
using Quvarel.Creator.Editor;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Spawn;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using Quvarel.TestSupport;
using Currency = Quvarel.Content.CurrencyManager.Currency;
using CurrencyValue = Quvarel.Content.CurrencyManager.CurrencyValue;

namespace Quvarel.Tests.Community;

/// <summary>
/// Every road a track takes to the level (generated, made in the creator, copied, downloaded, shared) plays that
/// track's own song; a song that cannot be had sends the player back where they were, charged nothing.
/// </summary>
public sealed class MusicRoadsTests : HubFixture
{
    /// <summary>
    /// A local HTTP server that answers in place of the online music service; it belongs to this
    /// test object and is closed in Dispose.
    /// </summary>
    private readonly TestHttpServer _music;

    public MusicRoadsTests()
    {
        // The online music service: track 77 exists, but its stream is refused.
        _music = new TestHttpServer(r => r.Path.StartsWith("/tracks/77.json", StringComparison.Ordinal)
            ? TestHttpReply.Text("{\"id\":77,\"streamable\":true,\"stream_url\":\"http://127.0.0.1:" + PortOf() + "/stream\"}")
            : TestHttpReply.Text("gone", 500));
    }

    /// <summary>
    /// Called when a request is answered, not while the server is being built: by then _music is
    /// assigned and its port is known.
    /// </summary>
    private int PortOf() => _music.Port;

    /// <summary>
    /// Switches to the own tracks and waits for exactly this many visible rows, so a missing or
    /// surplus track ends in a timeout.
    /// </summary>
    private static void OwnList(CreatorLibrary hub, int count)
    {
        hub.myPlaytracksButton();
        Until(() => hub.tracksLists!.rectPlaytracks.Count(r => r.GameObject.ActiveInHierarchy) == count && !hub.tracksLists.loadingGO!.ActiveSelf);
    }

    /// <summary>Plays from the difficulty popup until the music plays; returns the length of what plays, then leaves by the pause menu.</summary>
    private static float PlayAndLeave(Button road)
    {
        TapOn(road);
        Until(() => SceneManager.GetActiveScene().Name == SceneNames.Gameplay);
        var engine = (GameplayEngine?)null;
        // Looks up the engine anew each frame and stops once it exists, no longer waits to
        // continue and the music plays. The body checks for a failed level on the way, so a
        // failure is reported with its reason at once and not after 900 frames.
        for (var i = 0; i < 900 && !((engine = GameObject.FindObjectOfType<GameplayEngine>()) != null && !engine.waitingContinue && GameUtilities.audioObject?.IsPlaying == true); i++)
        {
            Assert.False(SpawnSystem.Instance?.failed == true, "the level failed: " + SpawnSystem.Instance?.FailureReason);
            Frames(1);
        }
        // The loop also ends when its frames run out, so the music is checked once more.
        Assert.True(GameUtilities.audioObject?.IsPlaying == true, "the level did not start its music; scene " + SceneManager.GetActiveScene().Name);
        // Read while the clip is still playing, because leaving the level takes its audio away.
        var length = GameUtilities.audioObject!.Clip!.Length;
        // The fade swallows input while one of its groups blocks raycasts, so Back and the tap on
        // Leave wait until it lets go.
        for (var i = 0; i < 300 && ScreenFade.Instance!.group.Any(g => g.BlocksRaycasts); i++) Frames(1);
        Back();
        Frames(5);
        TapOn(GameObject.Find("Leave")!.GetComponent<Button>()!);
        Until(() => SceneManager.GetActiveScene().Name == CreatorMenusScene.Name, 300);
        return length;
    }

    /// <summary>
    /// Finds the hub of the scene now loaded; a reference from before a trip to the level belongs
    /// to a scene that is gone.
    /// </summary>
    private static CreatorLibrary Hub() => GameObject.FindObjectOfType<CreatorLibrary>()!;

    private string Generate(string songName, float seconds, string track)
    {
        var song = Path.Combine(Root, songName);
        File.WriteAllBytes(song, Song(seconds));
        var output = Path.Combine(AppPaths.DataPath, track);
        // The fixed seed makes the same song yield the same track on each run; an exit code other
        // than zero fails the test here.
        Assert.Equal(0, GenerateCommand.Run(song, output, TextWriter.Null, TextWriter.Null, seed: 5));
        return output;
    }

    [Fact]
    public void Generated_creator_made_shared_copied_and_downloaded_tracks_each_play_their_own_song()
    {
        UseFolder("author");
        RegisterAs("Nova");
        // A track of the generate command, its song copied beside it as "l1.wav"; one of the creator on a 16 s song.
        Generate("night.wav", 20f, "l1.nseq");
        Assert.True(File.Exists(Path.Combine(AppPaths.DataPath, "l1.wav")));
        var keys = LoadSceneHelper.Instance;
        var made = new CreatorDocument();
        made.DefineBeginTrack(0);
        made.AddStar(1000, 3, 0, 3);
        // The track ends at 12 s on a 16 s song, so the length measured later can only come from
        // the audio and not from the track.
        made.DefineEndTrack(12000);
        MakeOwnTrack(2, "Made Here", Song(16f), made, 16);

        var hub = OpenHub();
        Assert.True(File.Exists(Path.Combine(AppPaths.DataPath, "l1.wav")), "opening the hub removed a track's song");
        OwnList(hub, 2);
        TapOn(ShownRow(hub, "l2.nseq").getMyPlayButton()!);
        // Compared to one decimal, so 15.98 passes as 16.0, while the other song's 20 s would
        // fail.
        Assert.Equal(16f, PlayAndLeave(hub.difficultyPlayButton!), 1);

        // The generated track is shared; its first play afterwards is its author's, with its own song.
        hub = Hub();
        OwnList(hub, 2);
        // The keys of a passed validation are added with the hub already open, so the tap on the
        // share button finds them and uploads without another validation play.
        keys.Add(HandOverKeys.Score, 5000);
        keys.Add(HandOverKeys.SharingValidation, "1");
        keys.Add(HandOverKeys.SharingSuccess, true);
        TapOn(ShownRow(hub, "l1.nseq").getMyShareButton()!);
        Until(() => hub.uploadScript!.trackShared!.ActiveSelf);
        var id = hub.uploadScript!.newID.ToString();
        var header = new SequenceParser();
        Assert.True(header.readSEQ(Path.Combine(AppPaths.DataPath, id + ".nseq")));
        // Sharing gives the track its server number: the sequence is now stored under that id, and
        // its header must point to a song of the same name.
        Assert.Equal("file://@DATA@/" + id + ".m4a", header.getHeaderData()[SequenceParser.PATH]);
        TapOn(hub.uploadScript.trackShared!.GetComponentInChildren<Button>()!);
        Until(() => !hub.tracksLists!.loadingGO!.ActiveSelf && Rows(hub).Any(r => r.getSEQFile() == id + ".seq"));
        TapOn(ShownRow(hub, id + ".seq").getMyPlayButton()!);
        Frames(2);
        // The author already has the song, so the popup that asks for a matching file must stay
        // shut.
        Assert.False(hub.downloadScript!.trackMatchPopUp!.ActiveSelf);
        Assert.Equal(20f, PlayAndLeave(hub.difficultyPlayButton!), 1);

        // A copy of it, left in the creator unsaved, plays its own copy of the song, which outlives the original's.
        hub = Hub();
        Until(() => !hub.tracksLists!.loadingGO!.ActiveSelf && Rows(hub).Any(r => r.getSEQFile() == id + ".seq"));
        // The weekly top-ten reward for the shared track is in the way; the player takes it.
        if (GameObject.Find("RewardPopupShop") is { ActiveInHierarchy: true } reward)
            TapOn(reward.Transform.Find("Frame/OK")!.GameObject.GetComponent<Button>()!);
        TapOn(ShownRow(hub, id + ".seq").getDuplicateButton()!);
        // Duplicating opens the creator on the copy; the pattern holds only when an instance
        // exists and has finished loading.
        Until(() => SceneManager.GetActiveScene().Name == SceneNames.CreatorV2 && CreatorUIV2.Instance is { Loading: false }, 900);
        Assert.NotNull(CreatorUIV2.Instance!.Clip);
        Assert.Equal(20f, CreatorUIV2.Instance.Clip!.Length, 1);
        for (var i = 0; i < 300 && ScreenFade.Instance!.group.Any(g => g.BlocksRaycasts); i++) Frames(1);
        Back();
        TapOn(GameObject.Find("ExitWithoutSaving")!.GetComponent<Button>()!);
        Until(() => SceneManager.GetActiveScene().Name == CreatorMenusScene.Name, 300);
        hub = Hub();
        Until(() => hub.listTracksPurchaseInit && !hub.tracksLists!.loadingGO!.ActiveSelf);
        hub.myPlaytracksButton();
        Until(() => !hub.tracksLists!.loadingGO!.ActiveSelf && Rows(hub).Any(r => r.getSEQFile().StartsWith('l') && r.getSEQFile() != "l2.nseq"));
        // The shared track goes by its number and the creator-made one is l2.nseq, so the
        // remaining file starting with "l" is the copy. Single fails if there are more.
        var copy = Rows(hub).Single(r => r.getSEQFile().StartsWith('l') && r.getSEQFile() != "l2.nseq");
        // Removing the original's song before the play leaves the copy nothing to fall back on but
        // its own file.
        File.Delete(Path.Combine(AppPaths.DataPath, id + ".m4a"));
        for (var i = 0; i < 300 && ScreenFade.Instance!.group.Any(g => g.BlocksRaycasts); i++) Frames(1);
        TapOn(copy.getMyPlayButton()!);
        Frames(2);
        Assert.False(hub.downloadScript!.trackMatchPopUp!.ActiveSelf, "the copy lost its song with the original's");
        Assert.Equal(20f, PlayAndLeave(hub.difficultyPlayButton!), 1);

        // Another player downloads the shared track and plays it on their own file of the song.
        UseFolder("player");
        RegisterAs("Milo");
        var mine = Path.Combine(Root, "my-copy.wav");
        File.WriteAllBytes(mine, Song(20f));
        hub = OpenHub();
        var row = ShownRow(hub, id + ".seq");
        // Sets the balance to the row's price, so the download can be paid for.
        SetBalance(row.cost.type, row.cost.value);
        SetBalance(Currency.MusicNote, 5);
        TapOn(row.getMyPayButton()!);
        Until(() => hub.downloadScript!.trackMatchPopUp!.ActiveSelf);
        hub.downloadScript!.matchMyLibrary();
        // Calls the browser's callback with the path directly, which spares walking through its
        // folders; matchMyLibrary has to run first so that the callback is there.
        hub.downloadScript.browser!.Picked!(mine);
        Until(() => hub.diffucultyPopUp!.ActiveSelf);
        Assert.Equal(20f, PlayAndLeave(hub.difficultyPayButton!), 1);
    }

    [Fact]
    public void A_track_whose_music_download_fails_says_why_and_returns_to_the_hub_charging_nothing()
    {
        UseFolder("author");
        var nova = RegisterAs("Nova");
        MakeOwnTrack(4, "Online Song");
        var path = Path.Combine(AppPaths.DataPath, "l4.nseq");
        var parser = new SequenceParser();
        Assert.True(parser.readSEQ(path));
        // The online id goes into the file's header before the upload, so the downloaded sequence
        // leads the other player to the same online song.
        parser.getHeaderData()[SequenceParser.SOUNDCOULD_ID] = "77";
        Assert.True(parser.writeToFile(path));
        var share = new QuvServerCommunication.QuvServerResponse();
        var done = false;
        ClientDriver.Start(QuvServerCommunication.Instance.ShareTrack(nova, "Online Song", "95", "Nova", "2", "0", "1", "1", "77", "", path, "", "10", share), () => done = true);
        Until(() => done);
        Assert.False(share.error, share.text);
        var id = System.Text.Json.JsonDocument.Parse(share.text).RootElement[0].GetProperty("id_musicTrack").GetInt64().ToString();

        UseFolder("player");
        SoundCloudCommunication.ResetForTests();
        // Set after the reset, which would otherwise discard it, and before the hub opens, so
        // requests for the song go to the local server.
        SoundCloudCommunication.Config = new SoundCloudCommunication.Settings { ApiBase = _music.Url("/"), BuiltInClientId = "test" };
        RegisterAs("Milo");
        var hub = OpenHub();
        var row = ShownRow(hub, id + ".seq");
        SetBalance(row.cost.type, row.cost.value);
        SetBalance(Currency.MusicNote, 5);
        TapOn(row.getMyPayButton()!);
        // No file has to be matched for an online song: the difficulty popup comes directly, and
        // the music is fetched only on the way into the level.
        Until(() => hub.diffucultyPopUp!.ActiveSelf);
        TapOn(hub.difficultyPayButton!);
        Until(() => SceneManager.GetActiveScene().Name == SceneNames.Gameplay);
        Until(() => SpawnSystem.Instance is { failed: true }, 900);
        // The message is read as soon as the failure is flagged, before the game returns to the
        // hub.
        Assert.Equal(SpawnSystem.MusicFailed, ScreenFade.Instance!.textString);
        Assert.Contains("download failed", ScreenFade.Instance.subTextString);
        Until(() => SceneManager.GetActiveScene().Name == CreatorMenusScene.Name, 600);
        Assert.False(GameUtilities.audioObject?.IsPlaying ?? false);
        // Both balances must equal what was set before the tap, and no hand-over key may remain
        // that asks for a deduction later.
        Assert.Equal(5, Balance(Currency.MusicNote));
        Assert.Equal(row.cost.value, Balance(row.cost.type));
        Assert.False(LoadSceneHelper.Instance.KeyExists(HandOverKeys.RemoveCurrency));
    }

    public override void Dispose()
    {
        // The music server and the client's static settings go first; the base class then aborts
        // open requests and stops the game server.
        _music.Dispose();
        SoundCloudCommunication.ResetForTests();
        base.Dispose();
    }
}
