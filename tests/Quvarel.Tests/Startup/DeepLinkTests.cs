/*
 * Checks how outside links and quick actions are parsed and where they lead. ParseTrackLink sorts
 * a link into Track, Refused or Other; ProcessUrl and ProcessQuickAction on the global object then
 * act on the open scene, or leave a value in the hand-over store for a later one. Links that come
 * too early, from the command line or during the splash, wait there under RelayUrl until a global
 * object wakes outside the splash. The tests follow a link by looking at the store, the calls
 * noted by the fake menu and the active scene.
 */
using Quvarel.Community;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Core.Startup;
using Quvarel.Platform.Engine;

namespace Quvarel.Tests.Startup;

public sealed class DeepLinkTests : StartupFixture
{
    private static LoadSceneHelper Store => LoadSceneHelper.Instance;

    /// <summary>
    /// Refused means a track link with a bad id, Other means no track link at all. An id must be a
    /// short run of plain digits: the Arabic digit ٣ counts as a digit in Unicode but is refused,
    /// and so is a line break between digits. A link nested inside other text is Other, because the
    /// address is judged from its start and not searched for a match further in.
    /// </summary>
    [Theory]
    [InlineData("quvgame://track?id=123", DeepLinks.LinkKind.Track, "123")]
    [InlineData("https://quvarel.example/track?id=9", DeepLinks.LinkKind.Track, "9")]
    [InlineData("https://www.quvarel.example/track?id=9&ref=mail", DeepLinks.LinkKind.Track, "9")]
    [InlineData("quvgame://news", DeepLinks.LinkKind.Other, "")]
    [InlineData("quvgame://track?id=../../etc/passwd", DeepLinks.LinkKind.Refused, "")]
    [InlineData("quvgame://track?id=12ab", DeepLinks.LinkKind.Refused, "")]
    [InlineData("quvgame://track?id=", DeepLinks.LinkKind.Refused, "")]
    [InlineData("quvgame://track?id=1234567890123", DeepLinks.LinkKind.Refused, "")]
    [InlineData("quvgame://track?id=٣", DeepLinks.LinkKind.Refused, "")]
    [InlineData("quvgame://track?id=4\n2", DeepLinks.LinkKind.Refused, "")]
    [InlineData("quvgame://quvgame://track?id=42", DeepLinks.LinkKind.Other, "")]
    [InlineData("https://quvarel.example/https://quvarel.example/track?id=42", DeepLinks.LinkKind.Other, "")]
    [InlineData("news/quvgame://track?id=42", DeepLinks.LinkKind.Other, "")]
    public void Track_links_give_a_plain_number_or_are_refused(string url, DeepLinks.LinkKind kind, string id)
    {
        Assert.Equal(kind, DeepLinks.ParseTrackLink(url, DeepLinkSettings.Shipped, out var got, out _));
        Assert.Equal(id, got);
    }

    [Fact]
    public void A_very_long_link_is_refused()
    {
        // The id consists of digits throughout, so its length is the sole ground for refusal.
        var url = "quvgame://track?id=" + new string('1', 5000);
        Assert.Equal(DeepLinks.LinkKind.Refused, DeepLinks.ParseTrackLink(url, DeepLinkSettings.Shipped, out _, out _));
    }

    [Fact]
    public void A_track_link_in_the_menu_opens_the_community_entry_and_in_the_hub_searches_there()
    {
        var global = Scenes.WithGlobal("Menus");
        global.ProcessUrl("quvgame://track?id=123");
        Assert.Equal("123", Store.GetData(HandOverKeys.TrackSearch, ""));
        Assert.Equal(["Creator"], Scenes.Menu!.Calls);

        // With the hub open the id goes straight to CreatorLibrary. The key must be absent
        // afterwards, which also covers the 123 left by the menu step; otherwise a later visit
        // would search for an old track.
        Scenes.Open("CreatorMenus");
        global.ProcessUrl("quvgame://track?id=77");
        Assert.Equal("77", GameObject.FindObjectOfType<CreatorLibrary>()!.LastSearch);
        Assert.False(Store.KeyExists(HandOverKeys.TrackSearch));
    }

    [Fact]
    public void A_malicious_link_is_refused_with_one_log_line_and_changes_nothing()
    {
        var global = Scenes.WithGlobal("Menus");
        // Empties the log first, so that Problems counts what the links below cause. The refused
        // link adds one entry and the unrelated one adds none.
        Log.Clear();
        global.ProcessUrl("quvgame://track?id=../../../home");
        Assert.False(Store.KeyExists(HandOverKeys.TrackSearch));
        Assert.Empty(Scenes.Menu!.Calls);
        Assert.Single(Problems);
        global.ProcessUrl("quvgame://news");
        Assert.Single(Problems);
    }

    [Fact]
    public void During_the_splash_a_link_waits_for_the_menu_and_a_command_line_link_before_start_up_waits_too()
    {
        // No global object exists yet, so the text is stored: a link under RelayUrl, a bare word
        // under RelayQuickAction. Text of 10,000 characters is turned away with false.
        Assert.True(DeepLinks.HandleCommandLine("quvgame://track?id=42"));
        Assert.Equal("quvgame://track?id=42", Store.GetData(HandOverKeys.RelayUrl, ""));
        Assert.True(DeepLinks.HandleCommandLine("japan"));
        Assert.Equal("japan", Store.GetData(HandOverKeys.RelayQuickAction, ""));
        Assert.False(DeepLinks.HandleCommandLine(new string('x', 10_000)));

        // Removes the values stored above, so the RelayUrl found below can come only from the
        // splash.
        Store.ClearData();
        var global = Scenes.WithGlobal("splash");
        global.ProcessUrl("quvgame://track?id=5");
        Assert.Equal("quvgame://track?id=5", Store.GetData(HandOverKeys.RelayUrl, ""));
        Assert.False(Store.KeyExists(HandOverKeys.TrackSearch));
    }

    [Fact]
    public void A_second_global_object_destroys_itself_and_a_first_one_waking_outside_the_splash_opens_a_waiting_link()
    {
        Store.Add(HandOverKeys.RelayUrl, "quvgame://track?id=8");
        // The menu is built before the global object because that object opens the waiting link
        // while it wakes, and needs a menu to call.
        SceneManager.Register("Menus", _ =>
        {
            new GameObject("Menu").AddComponent<FakeMenu>();
            Quvarel.Scenes.GlobalObject.Build();
        });
        SceneManager.LoadSceneNow("Menus");
        var first = GlobalScript.Instance;
        Assert.Equal("8", Store.GetData(HandOverKeys.TrackSearch, ""));
        Assert.False(Store.KeyExists(HandOverKeys.RelayUrl));
        Assert.Equal(["Creator"], Scenes.Menu!.Calls);

        // The second load builds another global object beside the one that survived. The duplicate
        // must go without touching the store, so this link is still waiting at the end.
        Store.Add(HandOverKeys.RelayUrl, "quvgame://track?id=9");
        SceneManager.LoadScene("Menus");
        // Two frames let the requested load happen and the duplicate's destruction take effect.
        Frames(2);
        Assert.Same(first, GlobalScript.Instance);
        Assert.Single(GameObject.FindObjectsOfType<GlobalScript>());
        Assert.True(Store.KeyExists(HandOverKeys.RelayUrl));
    }

    /// <summary>
    /// In the menu an action becomes a menu call; elsewhere it loads a scene. For example,
    /// vetto-adventure calls BrenksRoom in Menus but loads the scene VettoAdventure from
    /// JapanAdventure. Two nulls mean that nothing happens, either because the player is already
    /// there or because the action is unknown.
    /// </summary>
    [Theory]
    [InlineData("Menus", "japan", "Japan", null)]
    [InlineData("Menus", "vetto-adventure", "BrenksRoom", null)]
    [InlineData("Menus", "community", "Creator", null)]
    [InlineData("JapanAdventure", "japan", null, null)]
    [InlineData("JapanAdventure", "vetto-adventure", null, "VettoAdventure")]
    [InlineData("VettoAdventure", "community", null, "CreatorMenus")]
    [InlineData("CreatorMenus", "japan", null, "JapanAdventure")]
    [InlineData("Menus", "settings", null, null)]
    public void Quick_actions_act_on_the_menu_or_go_to_their_scene(string scene, string action, string? menuCall, string? goesTo)
    {
        var global = Scenes.WithGlobal(scene);
        // Registers empty target scenes so that they can be opened; the current one is skipped and
        // stays as WithGlobal set it up.
        foreach (var name in new[] { "VettoAdventure", "CreatorMenus", "JapanAdventure" })
            if (name != scene) SceneManager.Register(name, _ => { });
        global.ProcessQuickAction(action);
        Frames(1);
        // Outside Menus there is no fake menu, so a missing menu is compared as an empty list of
        // calls.
        Assert.Equal(menuCall == null ? [] : [menuCall], Scenes.Menu?.Calls ?? []);
        Assert.Equal(goesTo ?? scene, SceneManager.GetActiveScene().Name);
    }
}
