/*
 * Drives the community hub through taps and stepped frames, against one server and with a data
 * folder per installation. UseFolder switches the folder behind AppPaths.DataPath, so the same
 * process acts as author, then player, then author again. The id the server gives at sharing ties
 * the stages together: it names the author's files, the player's row and the vote. LoadSceneHelper
 * carries values between scenes and is both filled and read here. The second test stays with one
 * player and checks that cancelling a music match deletes nothing.
 */
using Quvarel.Community;
using Quvarel.Community.Registration;
using Quvarel.Community.Tracks;
using Quvarel.Content;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Core;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using Currency = Quvarel.Content.CurrencyManager.Currency;
using CurrencyValue = Quvarel.Content.CurrencyManager.CurrencyValue;

namespace Quvarel.Tests.Community;

/// <summary>Two installations of the game on one server: the author and a player, each with its own data folder.</summary>
public sealed class TwoPlayersTests : HubFixture
{
    /// <summary>
    /// Reads a hand-over value as text whatever type it was stored with; a missing or null value
    /// comes back as an empty string.
    /// </summary>
    private static string Key(string k) => LoadSceneHelper.Instance.GetData<object?>(k, null)?.ToString() ?? "";

    /// <summary>Plays the chosen track from the difficulty popup until its music plays, then leaves by the pause menu.</summary>
    private static void PlayAndLeave(Button road)
    {
        TapOn(road);
        Until(() => SceneManager.GetActiveScene().Name == SceneNames.Gameplay);
        var engine = (GameplayEngine?)null;
        // The condition assigns engine on each pass, so after the loop it holds the latest lookup.
        // The wait ends early once the engine exists, no longer waits to continue and the music
        // plays; otherwise it gives up after 900 frames.
        for (var i = 0; i < 900 && !((engine = GameObject.FindObjectOfType<GameplayEngine>()) != null && !engine.waitingContinue && GameUtilities.audioObject?.IsPlaying == true); i++)
            Frames(1);
        // The loop above ends the same way on success and on running out of frames, so the
        // conditions are checked again. The pattern also fails cleanly when engine is null.
        Assert.True(engine is { waitingContinue: false } && GameUtilities.audioObject?.IsPlaying == true, "the level did not start its music; scene " + SceneManager.GetActiveScene().Name);
        // The player waits for the loading overlay to clear before reaching for the pause menu.
        for (var i = 0; i < 300 && Quvarel.Core.Scenes.ScreenFade.Instance!.group.Any(g => g.BlocksRaycasts); i++) Frames(1);
        // Back brings up the pause menu; the few frames after it let the Leave button exist before
        // it is looked up by name.
        Back();
        Frames(5);
        TapOn(GameObject.Find("Leave")!.GetComponent<Button>()!);
        Until(() => SceneManager.GetActiveScene().Name == CreatorMenusScene.Name, 300);
    }

    [Fact]
    public void A_generated_track_is_shared_and_played_by_its_author_then_bought_once_and_followed_by_another_player()
    {
        // The author generates a track on a song of this computer.
        UseFolder("author");
        var nova = RegisterAs("Nova");
        var song = Song(20f);
        // The clip is loaded from the same bytes that MakeOwnTrack stores as the track's music,
        // which is what the byte comparison after sharing relies on.
        var clip = Quvarel.Platform.Audio.AudioClip.Load(WriteTemp("tone.wav", song)).Clip!;
        // The constant seed makes the random draws repeat from run to run.
        var doc = Quvarel.Creator.GenerateCommand.Generate(clip, new Quvarel.Creator.Generator.GeneratorSettings(), new Random(7), out _);
        MakeOwnTrack(1, "Night Ride", song, doc, clip.Length);

        var hub = OpenHub();
        hub.myPlaytracksButton();
        Until(() => hub.tracksLists!.rectPlaytracks.Count == 1 && !hub.tracksLists.loadingGO!.ActiveSelf);
        var own = hub.tracksLists!.rectPlaytracks[0];
        // These three values are put in by hand where a finished validation play would leave them,
        // so the author need not play the level first. They must be present before the share
        // button is tapped. The "1" is the number of the track made above.
        LoadSceneHelper.Instance.Add(HandOverKeys.Score, 5000);
        LoadSceneHelper.Instance.Add(HandOverKeys.SharingValidation, "1");
        LoadSceneHelper.Instance.Add(HandOverKeys.SharingSuccess, true);
        TapOn(own.getMyShareButton()!);
        Until(() => hub.uploadScript!.trackShared!.ActiveSelf);
        var id = hub.uploadScript!.newID.ToString();
        // Sharing renames the music from the local number to the server's id. Only the name and
        // extension change: the content must stay byte for byte the same.
        Assert.False(File.Exists(Path.Combine(AppPaths.DataPath, "l1.mp3")));
        Assert.Equal(song, File.ReadAllBytes(Path.Combine(AppPaths.DataPath, id + ".m4a")));
        TapOn(hub.uploadScript.trackShared!.GetComponentInChildren<Button>()!);

        // Shared, it plays at once with its own music: no matching, no price for its author.
        Until(() => !hub.tracksLists!.loadingGO!.ActiveSelf && Rows(hub).Any(r => r.getSEQFile() == id + ".seq"));
        TapOn(ShownRow(hub, id + ".seq").getMyPlayButton()!);
        Frames(2);
        Assert.False(hub.downloadScript!.trackMatchPopUp!.ActiveSelf);
        Assert.True(hub.diffucultyPopUp!.ActiveSelf);
        // The author sees play and no pay button; the buyer further down must see the reverse.
        Assert.False(hub.difficultyPayButton!.GameObject.ActiveSelf);
        PlayAndLeave(hub.difficultyPlayButton!);
        Assert.True(File.Exists(Path.Combine(AppPaths.DataPath, id + ".nseq")));

        // Another player finds it among the newest tracks and pays its price once.
        UseFolder("player");
        RegisterAs("Milo");
        var mine = Path.Combine(Root, "the-same-song.wav");
        // The same bytes under a different file name, so the match cannot rest on the name.
        File.WriteAllBytes(mine, song);
        hub = OpenHub();
        var row = ShownRow(hub, id + ".seq");
        var price = row.cost;
        // The price is taken from the row instead of being written into the test. It must be above
        // zero, or the zero balance checked later would prove nothing.
        Assert.True(price.value > 0);
        // The balance is exactly one price, so one purchase brings it to 0. The price must be in a
        // currency other than MusicNote, because the next call would otherwise overwrite this
        // balance.
        SetBalance(price.type, price.value);
        SetBalance(Currency.MusicNote, 5);
        TapOn(row.getMyPayButton()!);
        var download = hub.downloadScript!;
        Until(() => download.trackMatchPopUp!.ActiveSelf);
        download.matchMyLibrary();
        // Hands the file straight to the browser's callback, which stands in for choosing it by
        // hand in the file list.
        download.browser!.Picked!(mine);
        Until(() => hub.diffucultyPopUp!.ActiveSelf);
        Assert.True(hub.difficultyPayButton!.GameObject.ActiveSelf);
        Assert.False(hub.difficultyPlayButton!.GameObject.ActiveSelf);
        // Following has to come before the play, which leaves this popup's scene. The author's
        // notification at the end of the test depends on it.
        TapOn(hub.followButton!);
        PlayAndLeave(hub.difficultyPayButton);
        Assert.Equal(0, Balance(price.type));
        // A play costs one note on top of the price: 5 becomes 4 here, and 3 after the replay
        // below.
        Assert.Equal(4, Balance(Currency.MusicNote));

        // Bought, it plays again with an empty balance and is not charged twice.
        hub = GameObject.FindObjectOfType<CreatorLibrary>()!;
        // The hub was found anew because playing changed scenes. Its purchase list must also be in
        // before the row can tell that the track was bought.
        Until(() => hub.listTracksPurchaseInit && !hub.tracksLists!.loadingGO!.ActiveSelf);
        row = ShownRow(hub, id + ".seq");
        Assert.True(row.trackBought);
        Assert.False(row.getMyPayButton()!.GameObject.ActiveSelf);
        TapOn(row.getMyPlayButton()!);
        Frames(2);
        Assert.True(hub.difficultyPlayButton!.GameObject.ActiveSelf);
        // With no cost handed over to the gameplay scene, the replay has no price to charge.
        Assert.False(LoadSceneHelper.Instance.KeyExists(HandOverKeys.UserTrackCost));
        PlayAndLeave(hub.difficultyPlayButton);
        Assert.Equal(0, Balance(price.type));
        Assert.Equal(3, Balance(Currency.MusicNote));

        var vote = new QuvServerCommunication.QuvServerResponse();
        var voted = false;
        // Vote is a coroutine that fills the response object as it runs, so the response is read
        // only after the completion callback has set the flag.
        ClientDriver.Start(QuvServerCommunication.Instance.Vote(Key(HandOverKeys.RemoteUid), id, 5, "Fun", vote), () => voted = true);
        Until(() => voted);
        Assert.False(vote.error, vote.text);

        // The author hears of the new follower.
        UseFolder("author");
        // Returns to the account registered at the start, after its own data folder has been
        // selected again.
        AsPlayer(nova, "Nova");
        hub = OpenHub();
        hub.notificationButton();
        Until(() => !hub.tracksLists!.loadingGO!.ActiveSelf && hub.dataZone!.Transform.ChildCount > 0);
        var notes = hub.dataZone!.GetComponentsInChildren<Notification>().Select(n => n.notificationText!.Value).ToList();
        Assert.Contains("Milo follows you", notes);
    }

    [Fact]
    public void Cancelling_the_music_match_of_a_track_the_player_made_keeps_the_track()
    {
        UseFolder("maker");
        RegisterAs("Ada");
        MakeOwnTrack(3, "Lost Song");
        // Track number 3 keeps its files under l3. With only the music removed, playing has to ask
        // for a match while the track itself is still there to lose.
        File.Delete(Path.Combine(AppPaths.DataPath, "l3.mp3"));
        var hub = OpenHub();
        hub.myPlaytracksButton();
        Until(() => hub.tracksLists!.rectPlaytracks.Count == 1 && !hub.tracksLists.loadingGO!.ActiveSelf);
        TapOn(hub.tracksLists!.rectPlaytracks[0].getMyPlayButton()!);
        Assert.True(hub.downloadScript!.trackMatchPopUp!.ActiveSelf);
        TapOn(hub.downloadScript.trackMatchPopUp.Transform.Find("Frame/Cancel")!.GameObject.GetComponent<Button>()!);
        Assert.False(hub.downloadScript.trackMatchPopUp.ActiveSelf);
        Assert.True(File.Exists(Path.Combine(AppPaths.DataPath, "l3.nseq")));
    }

    /// <summary>
    /// Writes into the fixture's root folder and returns the full path; a second call with the same
    /// name replaces the file.
    /// </summary>
    private string WriteTemp(string name, byte[] bytes)
    {
        var p = Path.Combine(Root, name);
        File.WriteAllBytes(p, bytes);
        return p;
    }
}
