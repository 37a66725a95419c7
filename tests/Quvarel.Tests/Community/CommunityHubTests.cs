/*
 * Plays through the community hub as a user would, against a loopback server, with a separate data
 * folder for each player. HubFixture supplies the steps: UseFolder and AsPlayer choose who is
 * playing, OpenHub loads the scene, and Until or Frames runs the engine while requests and popups
 * finish. Screens pass values to each other through LoadSceneHelper under the HandOverKeys names,
 * so the tests add such keys to stand for a screen they skip and read them to see what the hub
 * hands on. Keys the hub consumes on opening must be added before OpenHub.
 */
using Quvarel.Community;
using Quvarel.Community.Registration;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Core;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Scenes;

namespace Quvarel.Tests.Community;

public sealed class CommunityHubTests : HubFixture
{
    /// <summary>
    /// Reads a handed-over value as text. A missing key and a null value both give an empty string,
    /// so a wrong state shows up as a failed comparison and not as an exception.
    /// </summary>
    private static string Key(string k) => LoadSceneHelper.Instance.GetData<object?>(k, null)?.ToString() ?? "";

    [Fact]
    public void A_track_goes_from_registration_and_sharing_to_another_player_who_downloads_matches_plays_and_votes()
    {
        // The author registers from the hub's popup.
        UseFolder("author");
        // The registration details and the cleared flag are static and are set before the hub
        // opens, since the popup is expected to be up as soon as OpenHub returns.
        SaveUtilities.canRegister = true;
        SaveUtilities.registerType = "GooglePlay";
        SaveUtilities.registerAuth = "local_author";
        RegisterPopup.shown = false;
        var hub = OpenHub();
        var popup = hub.registerPopup!;
        Assert.True(popup.GameObject.ActiveSelf);
        popup.input!.Value = "Nova";
        popup.Register();
        // Register only starts the request. The outcome arrives some frames later, and the remote
        // id and name are read after that.
        Until(() => popup.LastOutcome == RegistrationOutcome.Registered);
        var authorId = Key(HandOverKeys.RemoteUid);
        Assert.Equal("Nova", Key(HandOverKeys.RemoteName));

        // A track made in the creator, validated by one full play, is shared and takes the server's id.
        MakeOwnTrack(5, "Night Ride");
        hub.myPlaytracksButton();
        // The row may exist while the list is still loading, so the wait also asks for the loading
        // sign to be gone before the row is used.
        Until(() => hub.tracksLists!.rectPlaytracks.Count == 1 && !hub.tracksLists.loadingGO!.ActiveSelf);
        var own = hub.tracksLists!.rectPlaytracks[0];
        Assert.True(own.getMyShareButton()!.GameObject.ActiveSelf);
        own.getMyShareButton()!.OnClick.Invoke();
        // The first press does not share: without a validation on record the hub asks for one full
        // play.
        Assert.True(hub.uploadScript!.validateTrackPopUp!.ActiveSelf);
        // These three keys stand for the score screen's result after that play. With them in
        // place, the second press of the same button uploads the track.
        LoadSceneHelper.Instance.Add(HandOverKeys.Score, 5000);
        LoadSceneHelper.Instance.Add(HandOverKeys.SharingValidation, "1");
        LoadSceneHelper.Instance.Add(HandOverKeys.SharingSuccess, true);
        own.getMyShareButton()!.OnClick.Invoke();
        Until(() => hub.uploadScript.trackShared!.ActiveSelf);
        var id = hub.uploadScript.newID.ToString();
        // Sharing renames the sequence from its local name, l5, to the id the server gave it, so
        // the old file must be gone.
        Assert.True(File.Exists(Path.Combine(AppPaths.DataPath, id + ".nseq")));
        Assert.False(File.Exists(Path.Combine(AppPaths.DataPath, "l5.nseq")));
        Assert.Contains("track?id=" + id, hub.uploadScript.LastShareText);

        // Another player, another data folder, the same server.
        UseFolder("player");
        // The second player registers directly through the client, since the popup was already
        // covered above.
        var registered = new QuvServerCommunication.QuvServerResponse();
        var done = false;
        ClientDriver.Start(QuvServerCommunication.Instance.Register("Milo", "FR", "GooglePlay", "local_player", registered), () => done = true);
        Until(() => done);
        Assert.Equal(RegistrationOutcome.Registered, RegistrationReply.Read(registered, out var playerId, out _));
        AsPlayer(playerId, "Milo");
        var music = Path.Combine(Root, "my-song.mp3");
        // The content does not matter here: the test looks just for the file's arrival under the
        // track's name.
        File.WriteAllBytes(music, new byte[2048]);

        hub = OpenHub();
        // Rows come from a pool, so the inactive spares are left out before expecting exactly one.
        var row = Assert.Single(PooledRows(hub), r => r.GameObject.ActiveSelf);
        Assert.Equal("Night Ride", row.getTitle());
        Assert.Equal("Nova", row.AuthorName);
        // A priced track: the price button shows instead of the download until the player can pay.
        Assert.True(row.getMyPayButton()!.GameObject.ActiveSelf);
        Assert.False(row.getMyDownloadButton()!.GameObject.ActiveSelf);
        Assert.Equal(Quvarel.Content.CurrencyManager.Currency.Dust, row.cost.type);
        Assert.True(row.cost.value > 0);
        // Exactly the price is added to the balance, which is enough for the pay button to start
        // the download.
        Global.currency!.Add(new Quvarel.Content.CurrencyManager.CurrencyValue(row.cost.value, Quvarel.Content.CurrencyManager.Currency.Dust), false, false);
        row.getMyPayButton()!.OnClick.Invoke();
        var download = hub.downloadScript!;
        Until(() => download.trackMatchPopUp!.ActiveSelf);
        var stored = new SequenceParser();
        Assert.True(stored.readSEQ(Path.Combine(AppPaths.DataPath, id + ".nseq")));
        // The downloaded sequence does not carry the author's own music path. It points at
        // cache.mp3 in the data folder, so the player's matching song has to be put there before
        // the track can play.
        Assert.Equal("file://@DATA@/cache.mp3", stored.getHeaderData()[SequenceParser.PATH]);

        download.matchMyLibrary();
        Assert.True(download.browser!.GameObject.ActiveSelf);
        // Calling Picked directly stands for a tap on a file in the browser. The browser closes at
        // once, while the difficulty popup needs some frames.
        download.browser.Picked!(music);
        Assert.False(download.browser.GameObject.ActiveSelf);
        Until(() => hub.diffucultyPopUp!.ActiveSelf);
        Assert.True(File.Exists(Path.Combine(AppPaths.DataPath, id + ".mp3")));
        hub.payAndPlayWithDifficulty();
        Until(() => Key(HandOverKeys.Uid) == "user_" + id);
        Assert.Equal(Path.Combine(AppPaths.DataPath, id + ".nseq"), Key(HandOverKeys.Sequence));
        Assert.Equal(GameDifficulty.UserNormal.ToString(), Key(HandOverKeys.Difficulty));
        // The hub hands the charges over as text: one MusicNote to be removed for the play, and
        // the track's own price under a separate key.
        Assert.Equal("1 MusicNote", Key(HandOverKeys.RemoveCurrency));
        Assert.Equal(row.cost.ToString(), Key(HandOverKeys.UserTrackCost));
        // This is the file the sequence header names, so the music is in place before the gameplay
        // scene opens.
        Assert.True(File.Exists(Path.Combine(AppPaths.DataPath, "cache.mp3")));
        Until(() => SceneManager.GetActiveScene().Name == SceneNames.Gameplay);

        // The score screen's reports, then the counts on the list.
        foreach (var report in new[]
                 {
                     QuvServerCommunication.Instance.ReportPlay(playerId, id, 4321, true, new QuvServerCommunication.QuvServerResponse()),
                     QuvServerCommunication.Instance.Vote(playerId, id, 4, "Fun", new QuvServerCommunication.QuvServerResponse()),
                 })
        {
            // Declared inside the loop, so each report has its own flag and the vote starts after
            // the play report has ended.
            var finished = false;
            ClientDriver.Start(report, () => finished = true);
            Until(() => finished);
        }
        // The list was cached within this same hour and would still count as fresh. Without
        // deleting it the hub could show the counts from before the play and the vote.
        File.Delete(Path.Combine(AppPaths.CachePath, "top100.cache"));
        hub = OpenHub();
        row = Assert.Single(PooledRows(hub), r => r.GameObject.ActiveSelf);
        Assert.Equal(1, row.getDownloads());
        // With a single vote of 4 the average is 4, and the score to beat is the 4321 reported
        // just above.
        Assert.Equal(4f, row.rating);
        Assert.Equal(4321, row.getScoreToBeat());
        Assert.True(row.trackDownloaded);
        Assert.False(row.getMyDownloadButton()!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_back_key_waits_while_the_hub_shows_it_is_loading()
    {
        var hub = OpenHub();
        // Stands for the hub's own leave handler and anything pushed before the wait began.
        var reached = 0;
        Global.backButton!.Add(() => { reached++; return true; });
        // Each popup is tried alone, which shows that either one is enough to hold the key back.
        // Once both are closed, the next press reaches the handler exactly once.
        foreach (var busy in new[] { hub.loadingPopUp!, hub.downloadingPopUp! })
        {
            busy.SetActive(true);
            Global.backButton!.HandleBack();
            Assert.Equal(0, reached);
            busy.SetActive(false);
        }
        Global.backButton!.HandleBack();
        Assert.Equal(1, reached);
    }

    [Fact]
    public void A_track_link_opens_the_hub_on_that_track_and_its_detail()
    {
        UseFolder("link");
        var r = new QuvServerCommunication.QuvServerResponse();
        var done = false;
        ClientDriver.Start(QuvServerCommunication.Instance.Register("Ada", "FR", "GooglePlay", "ada", r), () => done = true);
        Until(() => done);
        RegistrationReply.Read(r, out var uid, out _);
        AsPlayer(uid, "Ada");
        MakeOwnTrack(7, "Sunrise");
        var share = new QuvServerCommunication.QuvServerResponse();
        // The flag is shared by both requests, so it has to be cleared or the next wait would end
        // at once.
        done = false;
        var path = Path.Combine(AppPaths.DataPath, "l7.nseq");
        ClientDriver.Start(QuvServerCommunication.Instance.ShareTrack(uid, "Sunrise", "95", "A", "2", "0", "1", "2", "", "", path, "", "10", share), () => done = true);
        Until(() => done);
        // The reply is an array whose first element carries the new id. The raw JSON text is
        // taken, so a number gives plain digits that can serve as the search text.
        var id = System.Text.Json.JsonDocument.Parse(share.text).RootElement[0].GetProperty("id_musicTrack").GetRawText();

        // Stands for the link that started the game. The hub reads it while opening, so it is
        // added first.
        LoadSceneHelper.Instance.Add(HandOverKeys.TrackSearch, id);
        var hub = OpenHub();
        Until(() => hub.trackInfoPopUp!.GameObject.ActiveSelf);
        Assert.Equal(id, hub.LastSearch);
        Assert.Equal(id, hub.trackInfoPopUp!.GetId());
        Assert.Equal("Sunrise", hub.trackInfoPopUp.title!.Value);
        // The key is used up, so a later visit to the hub does not open the same track again.
        Assert.False(LoadSceneHelper.Instance.KeyExists(HandOverKeys.TrackSearch));
    }

    /// <summary>
    /// Runs one client call to its end and returns the response whether it succeeded or not, so
    /// callers check error themselves where it matters.
    /// </summary>
    private static QuvServerCommunication.QuvServerResponse Ask(Func<QuvServerCommunication.QuvServerResponse, System.Collections.IEnumerator> call)
    {
        var r = new QuvServerCommunication.QuvServerResponse();
        var done = false;
        ClientDriver.Start(call(r), () => done = true);
        Until(() => done);
        return r;
    }

    [Fact]
    public void A_new_follower_shows_in_the_news_tab_and_a_deleted_row_leaves_the_file_and_the_badge()
    {
        UseFolder("followed");
        var c = QuvServerCommunication.Instance;
        RegistrationReply.Read(Ask(r => c.Register("Iris", "FR", "GooglePlay", "iris", r)), out var iris, out _);
        RegistrationReply.Read(Ask(r => c.Register("Otto", "FR", "GooglePlay", "otto", r)), out var otto, out _);
        // The follower is given by id and the followed player by name: Otto follows Iris, so the
        // notice belongs in Iris's news.
        Assert.False(Ask(r => c.FollowPlayer(otto, "Iris", r)).error);

        AsPlayer(iris, "Iris");
        var hub = OpenHub();
        hub.notificationButton();
        // Waits for the rows as well as for the end of loading, because the first child is read
        // straight afterwards.
        Until(() => !hub.tracksLists!.loadingGO!.ActiveSelf && hub.dataZone!.Transform.ChildCount > 0);
        var row = hub.dataZone!.Transform.GetChild(0).GameObject.GetComponent<Notification>()!;
        Assert.Equal("Otto follows you", row.notificationText!.Value);
        Assert.False(row.notifButton!.Interactable);
        Assert.Equal(1, hub.GetNotifCount());

        row.delete();
        // The badge is checked one frame after the deletion. At a count of zero its picture is
        // hidden, not shown with a 0.
        Frames(1);
        Assert.Equal(0, hub.GetNotifCount());
        Assert.False(hub.nofiticationNumberImage!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_new_track_takes_a_song_of_this_computer_through_the_file_browser_into_the_creator()
    {
        UseFolder("maker");
        var hub = OpenHub();
        hub.createTrack();
        var import = hub.importMusicScreen!.GetComponent<Quvarel.Community.Import.ImportFrom>()!;
        Frames(1);
        // The chosen method is static and starts as SOUNDCLOUD here; picking option 0 of the list
        // switches it to ITUNES, which brings up the file browser on import.
        Assert.Equal(ImportMusicMethod.SOUNDCLOUD, Quvarel.Community.Import.ImportFrom.importMethod);
        import.newOptionSelected(0);
        Assert.Equal(ImportMusicMethod.ITUNES, Quvarel.Community.Import.ImportFrom.importMethod);
        import.import();
        Assert.True(import.browser!.GameObject.ActiveSelf);

        // 22050 × 6 mono samples at 22050 Hz make six seconds. The sine moves 0.05 radians a
        // sample, about 175 Hz, so this is a real sound file and not just bytes with a music name.
        var samples = new float[22050 * 6];
        for (var i = 0; i < samples.Length; i++) samples[i] = (float)Math.Sin(i * 0.05) * 0.3f;
        var song = Path.Combine(Root, "Morning Song.wav");
        File.WriteAllBytes(song, Quvarel.Platform.Audio.Synthesis.WavWriter.Encode16(samples, 1, 22050));
        import.browser.Picked!(song);
        Assert.Equal("", import.lastProblem);
        // The song is kept as cache.mp3 although a WAV was picked, so that name says nothing about
        // the format inside.
        Assert.True(File.Exists(Path.Combine(AppPaths.DataPath, "cache.mp3")));
        // Both titles come from the file name without its extension.
        Assert.Equal("Morning Song", Key(HandOverKeys.Title));
        Assert.Equal("Morning Song", Key(HandOverKeys.ITunesTitle));

        // A file that is not music is refused with the reason and leaves the player on the import screen.
        var junk = Path.Combine(Root, "notes.mp3");
        // The extension suggests music but the content is text, so the refusal has to come from
        // reading the file.
        File.WriteAllText(junk, "not music");
        Assert.False(import.ImportFile(junk));
        Assert.NotEqual("", import.lastProblem);
        Assert.True(import.errorPopUp!.ActiveSelf);
    }

    [Fact]
    public void A_refused_song_picked_in_the_browser_shows_why_in_its_popup()
    {
        UseFolder("refused");
        // OpenHub may leave the rider choice on top, and the taps below need it out of the way.
        var hub = OpenHub();
        // A first visit opens the rider choice over the hub; the player closes it first.
        if (Shown("CharacterScreen")) Back();
        hub.createTrack();
        Frames(2);
        // The source is a drop-down: the chosen one opens the list, the other is chosen from it and the list closes.
        Assert.False(Shown("OtherSource"));
        Tap("Source");
        Assert.True(Shown("OtherSource"));
        Tap("OtherSource");
        Assert.False(Shown("OtherSource"));
        Assert.Equal(ImportMusicMethod.ITUNES, Quvarel.Community.Import.ImportFrom.importMethod);
        Tap("Import");
        var import = hub.importMusicScreen!.GetComponent<Quvarel.Community.Import.ImportFrom>()!;
        var folder = Directory.CreateDirectory(Path.Combine(Root, "songs")).FullName;
        File.WriteAllText(Path.Combine(folder, "notes.mp3"), "not music");
        Assert.True(import.browser!.GameObject.ActiveSelf);
        import.browser.Show(folder);
        Tap("BrowserRow0");
        Assert.True(Shown("ImportError"));
        // The popup holds several texts, so the message is found by its wording; First throws if
        // none has it. It must name the file and include the reason kept in lastProblem.
        var text = Find("ImportError").GetComponentsInChildren<Quvarel.Platform.Ui.Text>().Select(t => t.Value).First(v => v.Contains("could not be used"));
        Assert.Contains("notes.mp3", text);
        Assert.Contains(import.lastProblem, text);
        // A refused song must not move the player on to another scene.
        Assert.Equal(SceneNames.CreatorMenus, SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void The_file_browser_marks_folders_and_songs_in_padded_rows_opens_a_folder_on_a_tap_and_closes_on_the_back_key()
    {
        UseFolder("browsing");
        var hub = OpenHub();
        if (Shown("CharacterScreen")) Back();
        hub.createTrack();
        Frames(2);
        Tap("Source");
        Tap("OtherSource");
        Tap("Import");
        var import = hub.importMusicScreen!.GetComponent<Quvarel.Community.Import.ImportFrom>()!;
        var browser = import.browser!;
        Assert.True(browser.GameObject.ActiveSelf);
        var folder = Directory.CreateDirectory(Path.Combine(Root, "songs")).FullName;
        var inner = Directory.CreateDirectory(Path.Combine(folder, "夜の道")).FullName;
        File.WriteAllBytes(Path.Combine(folder, "Morning Song.wav"), Song(2));
        browser.Show(folder);
        Frames(1);

        // Folders come before songs. By character code 夜 sorts after M, so a plain sort by name
        // would turn the two round. Unused rows are inactive and are left out.
        Assert.Equal(new[] { "夜の道", "Morning Song.wav" }, browser.rowTexts.Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.Value));
        Assert.Same(MenuArt.IconSprite(MenuArt.Icon.Folder), browser.rowMarks[0]!.Sprite);
        Assert.Same(MenuArt.IconSprite(MenuArt.Icon.Note), browser.rowMarks[1]!.Sprite);
        Assert.Equal(folder, browser.pathText!.Value);
        // The mark, then the name, inside the row and clear of its edges.
        static (float L, float R) Span(Component c)
        {
            // The corners start at the bottom left and go round, so corner 0 gives the left edge
            // and corner 2, the top right, gives the right edge.
            var k = ((Quvarel.Platform.Ui.RectTransform)c.Transform).GetWorldCorners();
            return (k[0].X, k[2].X);
        }
        var row = Span(browser.rows[0]);
        var mark = Span(browser.rowMarks[0]!);
        var name = Span(browser.rowTexts[0]);
        // At least 8 units stay free at both ends of the row, and the mark ends before the name
        // begins.
        Assert.True(mark.L >= row.L + 8 && mark.R <= name.L && name.R <= row.R - 8, $"row {row}, mark {mark}, name {name}");

        Tap("BrowserRow0");
        Assert.Equal(inner, browser.CurrentFolder);
        Assert.Equal(inner, browser.pathText.Value);
        Tap("BrowserUp");
        Assert.Equal(folder, browser.CurrentFolder);
        // The back key closes just the browser; the import screen below it stays open.
        Back();
        Assert.False(browser.GameObject.ActiveSelf);
        Assert.True(hub.importMusicScreen.ActiveInHierarchy);
    }

    [Fact]
    public void The_file_browser_shows_the_home_folder_as_a_tilde()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var sep = Path.DirectorySeparatorChar;
        Assert.Equal("~", Quvarel.Creator.Import.FileBrowser.ShownPath(home));
        Assert.Equal("~" + sep + "Music", Quvarel.Creator.Import.FileBrowser.ShownPath(Path.Combine(home, "Music")));
        // The home path with a 2 behind it is a neighbouring folder, not one inside home. It must
        // stay as it is, so the match has to end at a separator and not merely share the
        // beginning.
        Assert.Equal(home + "2", Quvarel.Creator.Import.FileBrowser.ShownPath(home + "2"));
        Assert.Equal(sep + "srv" + sep + "songs", Quvarel.Creator.Import.FileBrowser.ShownPath(sep + "srv" + sep + "songs"));
    }

    [Fact]
    public void Unlocked_items_are_announced_one_popup_at_a_time_and_the_community_gift_comes_once()
    {
        UseFolder("gifts");
        var hub = OpenHub();
        var known = new Dictionary<string, Quvarel.Content.Characters.Customization.CustomizationItem>
        {
            ["brenk_custom1_4"] = new() { uid = "brenk_custom1_4" },
            ["ilme_custom3_3"] = new() { uid = "ilme_custom3_3" },
        };
        // Replaces the hub's item lookup with these two ids; any other id gives null, as for an
        // unknown item.
        hub.items = uid => known.GetValueOrDefault(uid);
        var popup = hub.itemPopUp!;

        // An id no catalogue knows is skipped; the known one waits until the popup is closed.
        LoadSceneHelper.Instance.Add(HandOverKeys.ItemPopup, "nobody_custom9_9,ilme_custom3_3");
        hub.StartCoroutine(hub.ProcessPopups());
        Frames(2);
        // The key is removed as soon as the ids are taken over, before the popup is closed, so the
        // same items are not announced again.
        Assert.False(LoadSceneHelper.Instance.KeyExists(HandOverKeys.ItemPopup));
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.True(hub.popupShown);
        Assert.Equal(Quvarel.Core.Services.Terms.Get("SHOP_UNLOCK_CONGRATS", ""), popup.titleText!.Value);
        // Presses the popup's own button, found by its path, so renaming Frame or Ok breaks this
        // step. Closing is given 30 frames to finish.
        popup.GameObject.Transform.Find("Frame/Ok")!.GameObject.GetComponent<Quvarel.Platform.Ui.Button>()!.OnClick.Invoke();
        Frames(30);
        Assert.False(hub.popupShown);
        Assert.False(popup.GameObject.ActiveSelf);

        // The community button grants its item once, announced with what was already queued.
        LoadSceneHelper.Instance.Add(HandOverKeys.ItemPopup, "ilme_custom3_3");
        hub.CommunityBtn();
        // The stored 1 is what remembers the gift, so it is written with the press and does not
        // wait for the popups.
        Assert.Equal(1, PlayerPrefsSerializer.GetInt(CreatorLibrary.CommunityGift));
        Frames(2);
        Assert.True(popup.GameObject.ActiveSelf);
        // Two items are queued, the handed-over one and the gift. The first close brings up the
        // second popup, so popupShown stays true until the next close.
        hub.HidePopup();
        Frames(10);
        Assert.True(hub.popupShown);
        hub.HidePopup();
        Frames(10);
        Assert.False(hub.popupShown);
        // The gift is already recorded, so a second press opens no popup and leaves no item key
        // behind.
        hub.CommunityBtn();
        Frames(2);
        Assert.False(hub.popupShown);
        Assert.False(LoadSceneHelper.Instance.KeyExists(HandOverKeys.ItemPopup));
    }

    [Fact]
    public void The_weekly_top_ten_reward_comes_once_per_week_starting_monday()
    {
        // The hub itself is not used, but it is opened before Global.currency is read.
        OpenHub();
        var orbs = Global.currency!.Balance(Quvarel.Content.CurrencyManager.Currency.Orb);
        var sunday = new DateTime(2026, 12, 27, 15, 0, 0, DateTimeKind.Utc);
        Assert.True(Quvarel.Community.Tracks.TrackLists.GrantWeeklyReward(2, sunday));
        // Compared with the balance taken beforehand, so the starting amount does not matter: a
        // first argument of 2 pays 20 orbs.
        Assert.Equal(orbs + 20, Global.currency.Balance(Quvarel.Content.CurrencyManager.Currency.Orb));
        var monday = new DateTime(2026, 12, 28, 0, 0, 0, DateTimeKind.Utc);
        // The next allowed time is stored as Unix seconds of the coming Monday at 00:00 UTC, nine
        // hours after this Sunday afternoon.
        Assert.Equal((int)(monday - DateTime.UnixEpoch).TotalSeconds, Quvarel.Core.Save.PlayerPrefsSerializer.GetInt("NextTopTrack", 0));
        // Sunday 20:00 is still before the stored time, so nothing is granted. One minute into
        // Monday it is granted again, and the limit moves on by seven days to 4 January.
        Assert.False(Quvarel.Community.Tracks.TrackLists.GrantWeeklyReward(1, sunday.AddHours(5)));
        Assert.True(Quvarel.Community.Tracks.TrackLists.GrantWeeklyReward(1, monday.AddMinutes(1)));
        Assert.Equal((int)(monday.AddDays(7) - DateTime.UnixEpoch).TotalSeconds, Quvarel.Core.Save.PlayerPrefsSerializer.GetInt("NextTopTrack", 0));
    }
}
