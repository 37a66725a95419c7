/*
 * Plays through the hub's lists, popups and labels against the running server, with both the
 * signed-in player and the other accounts created through the real client. Ask runs one server
 * request to its end and Account builds on it to register a name; neither signs anyone in, so a
 * test calls AsPlayer or uses the registration popup when the hub should open as somebody.
 * Hand-over keys and the static registration fields are set before OpenHub, because the newly
 * loaded scene has to pick them up.
 */
using Quvarel.Community;
using Quvarel.Community.Import;
using Quvarel.Community.Registration;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using Quvarel.Tests.Menu;

namespace Quvarel.Tests.Community;

/// <summary>The hub's lists, titles, news, drop-downs, flag, name field and rows, as a player meets them.</summary>
public sealed class HubListsTests : HubFixture
{
    public override void Dispose()
    {
        // These fields are static and outlive the test, so they are put back before the base class
        // tears down the server and the game; otherwise the registration popup could turn up in a
        // later test.
        SaveUtilities.canRegister = false;
        RegisterPopup.shown = false;
        base.Dispose();
    }

    private static string Title(CreatorLibrary hub) => hub.upBarTitleText!.Value;

    /// <summary>
    /// Hands a fresh response object to the request, steps frames until the coroutine ends, and
    /// fails with the server's own text if the response is marked as an error. Callers may
    /// therefore read the reply without checking it again.
    /// </summary>
    private static void Ask(Func<QuvServerCommunication.QuvServerResponse, System.Collections.IEnumerator> call, out QuvServerCommunication.QuvServerResponse r)
    {
        var response = new QuvServerCommunication.QuvServerResponse();
        var done = false;
        ClientDriver.Start(call(response), () => done = true);
        Until(() => done);
        Assert.False(response.error, response.text);
        r = response;
    }

    /// <summary>
    /// Unlike RegisterAs, this leaves the hand-over keys alone, so other players can be created
    /// while the current one stays signed in.
    /// </summary>
    private static string Account(string name)
    {
        Ask(r => QuvServerCommunication.Instance.Register(name, "FR", "GooglePlay", "local_" + name, r), out var reply);
        Assert.Equal(RegistrationOutcome.Registered, RegistrationReply.Read(reply, out var uid, out _));
        return uid;
    }

    private static void CloseRiders()
    {
        // The riders screen may or may not be up, depending on the saved preference; while it is,
        // it would be in the way of the taps that follow.
        if (Shown(CharacterSelectionScene.Names.Ok)) Tap(CharacterSelectionScene.Names.Ok);
    }

    [Fact]
    public void Search_results_and_the_own_list_after_a_share_carry_their_own_titles()
    {
        var uid = Account("Nova");
        AsPlayer(uid, "Nova");
        MakeOwnTrack(1, "Night Ride");
        var hub = OpenHub();
        CloseRiders();
        Tap("SearchButton");
        // No field is tapped first, so this also relies on the search button giving the keyboard
        // focus to the search field.
        Keyboard.Type("Night");
        Keyboard.Press(Key.Enter);
        Until(() => !hub.tracksLists!.loadingGO!.ActiveSelf);
        Assert.Equal("Search: Night", Title(hub));
        // A search belongs to neither tab, so both captions must have lost the active colour.
        Assert.All(new[] { hub.myPlaytracksButtonText, hub.top100ButtonText }, t => Assert.Equal(hub.inactiveColor, t!.Color));
        Tap(CreatorMenusScene.Names.TabTop);
        Assert.Equal("Top 100", Title(hub));

        // Back from the validation play that the score screen passed: the hub opens and shares the track.
        var keys = LoadSceneHelper.Instance;
        // The four keys must be in place before the hub opens, as the share starts from them
        // without a tap.
        keys.Add(HandOverKeys.Score, 5000);
        keys.Add(HandOverKeys.SharingValidation, "1");
        keys.Add(HandOverKeys.SharingSuccess, true);
        keys.Add(HandOverKeys.Sequence, Path.Combine(AppPaths.DataPath, "l1.nseq"));
        hub = OpenHub();
        // Waits for the list as well as the popup, since the title and tab are only settled once
        // the own list has been reloaded.
        Until(() => hub.uploadScript!.trackShared!.ActiveSelf && !hub.tracksLists!.loadingGO!.ActiveSelf);
        Assert.Equal(SocialTab.MY_PLAYTRACKS, hub.currentSocialTab);
        Assert.Equal("My tracks", Title(hub));
        Assert.Equal(hub.activeColor, hub.myPlaytracksButtonText!.Color);
        Assert.Equal(hub.inactiveColor, hub.top100ButtonText!.Color);
    }

    [Fact]
    public void News_after_registering_shows_the_new_account_s_notifications_and_a_deleted_one_leaves_no_gap()
    {
        // A guest looks at the news first.
        var hub = OpenHub();
        CloseRiders();
        Tap(CreatorMenusScene.Names.TabNotes);
        Until(() => !hub.tracksLists!.loadingGO!.ActiveSelf);
        Assert.True(hub.noNotificationText!.ActiveSelf);

        // Then registers through the popup, and two players follow the new account.
        SaveUtilities.canRegister = true;
        // Fills in what a platform sign-in would supply; with registration allowed and the shown
        // flag cleared, the reopened hub brings up the popup.
        SaveUtilities.registerCountry = "FR";
        SaveUtilities.registerType = "GooglePlay";
        SaveUtilities.registerAuth = "g-nova";
        RegisterPopup.shown = false;
        hub = OpenHub();
        var popup = hub.registerPopup!;
        Assert.True(popup.GameObject.ActiveSelf);
        TapOn(popup.input!);
        Keyboard.Type("Nova");
        TapOn(popup.registerButton!);
        Until(() => popup.LastOutcome == RegistrationOutcome.Registered);
        // Milo follows before Zoe, so the later follower is expected at the top of the news.
        foreach (var fan in new[] { "Milo", "Zoe" })
        {
            var id = Account(fan);
            Ask(r => QuvServerCommunication.Instance.FollowPlayer(id, "Nova", r), out _);
        }

        Tap(CreatorMenusScene.Names.TabNotes);
        Until(() => !hub.tracksLists!.loadingGO!.ActiveSelf);
        // Sorted by height on the screen, highest first, because the order of the components in
        // the hierarchy need not match what the player sees.
        var rows = hub.dataZone!.GetComponentsInChildren<Notification>().OrderByDescending(n => ((RectTransform)n.Transform).AnchoredPosition.Y).ToList();
        Assert.Equal(["Zoe follows you", "Milo follows you"], rows.Select(n => n.notificationText!.Value));

        TapOn(rows[0].deleteNotifButton!);
        Frames(1);
        var left = Assert.Single(hub.dataZone.GetComponentsInChildren<Notification>());
        Assert.Equal("Milo follows you", left.notificationText!.Value);
        // Zero is the top place: the remaining row has moved up into the gap.
        Assert.Equal(0f, ((RectTransform)left.Transform).AnchoredPosition.Y);
        TapOn(left.deleteNotifButton!);
        Frames(1);
        Assert.True(hub.noNotificationText!.ActiveSelf);
    }

    [Fact]
    public void Escape_folds_an_open_drop_down_and_only_the_next_one_closes_its_popup()
    {
        var hub = OpenHub();
        CloseRiders();
        Tap("NewTrack");
        Assert.True(hub.importMusicScreen!.ActiveSelf);
        Tap("Source");
        var list = hub.importMusicScreen.GetComponent<ImportFrom>()!.unselectedItemList!;
        Assert.True(list.ActiveInHierarchy);
        // The same key means two things here: while the drop-down is unfolded it only folds it,
        // and the popup has to survive.
        Back();
        Assert.False(list.ActiveSelf);
        Assert.True(hub.importMusicScreen.ActiveSelf);
        Frames(5);
        Back();
        Assert.False(hub.importMusicScreen.ActiveSelf);
        // Leaving a scene takes some frames, so a Back that had also reached the hub would show
        // only after this wait.
        Frames(20);
        Assert.Equal(CreatorMenusScene.Name, SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void The_flag_shows_the_country_the_game_uses_for_the_player()
    {
        // This first opening comes before the country is set, so the second one has to take up the
        // changed value.
        OpenHub();
        // The look-up placed the player in Germany; the sign-in's locale says France.
        Global.configManager!.countryCode = "DE";
        LoadSceneHelper.Instance.Add(HandOverKeys.CountryCode, "FR");
        OpenHub();
        var flag = GameObject.Find("CountryButton")!.Transform.Find("Flag")!.GameObject.GetComponent<Image>()!;
        // Same compares the sprite object itself, so it holds only if the lower-case code here and
        // the hub's own look-up lead to one shared sprite.
        Assert.Same(CountryFlags.For("de"), flag.Sprite);
        Assert.Equal("DE", CreatorLibrary.DisplayCountry());
    }

    [Fact]
    public void The_name_field_takes_sixteen_characters_and_says_so()
    {
        SaveUtilities.canRegister = true;
        RegisterPopup.shown = false;
        var hub = OpenHub();
        var field = hub.registerPopup!.input!;
        TapOn(field);
        // Twenty characters are typed; the first sixteen stay and the last four, "qrsT", are
        // dropped.
        Keyboard.Type("AbcdefghijklmnopqrsT");
        Assert.Equal("Abcdefghijklmnop", field.Value);
        Assert.Equal("16/16", field.Transform.Find("Count")!.GameObject.GetComponent<Text>()!.Value);
        Assert.True(Shown("Limit"));
        Assert.Equal("3 to 16 characters", GameObject.Find("Limit")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_chart_row_labels_its_rank_plays_and_best_score()
    {
        var nova = Account("Nova");
        AsPlayer(nova, "Nova");
        MakeOwnTrack(2, "Skyline");
        var path = Path.Combine(AppPaths.DataPath, "l2.nseq");
        Ask(r => QuvServerCommunication.Instance.ShareTrack(nova, "Skyline", "95", "Nova", "2", "0", "1", "2", "", "", path, "", "10", r), out var share);
        // The reply is a JSON array whose first element carries the new track's number; the hub
        // names the row's file after it, so 12 would give "12.seq".
        var id = System.Text.Json.JsonDocument.Parse(share.text).RootElement[0].GetProperty("id_musicTrack").GetInt64().ToString();
        var milo = Account("Milo");
        // Milo plays and votes while Nova stays the hub's player, so the best score on the row
        // must carry the name of somebody other than its viewer.
        Ask(r => QuvServerCommunication.Instance.ReportPlay(milo, id, 4321, true, r), out _);
        Ask(r => QuvServerCommunication.Instance.Vote(milo, id, 5, "Fun", r), out _);

        var hub = OpenHub();
        var row = Assert.Single(PooledRows(hub), r => r.GameObject.ActiveSelf && r.getSEQFile() == id + ".seq");
        Assert.Equal("#1", row.number!.Value);
        // Only the form is checked, so the test does not depend on which requests the server
        // counts as plays.
        Assert.Matches(@"^Plays: \d+$", row.numberOfDownloads!.Value);
        Assert.StartsWith("Best: ", row.highScore!.Value);
        Assert.EndsWith(" Milo", row.highScore.Value);
    }
}
