/*
 * Checks the menu's smaller components: notifications, remote switches, carousels, the endless
 * list, popups, data reset and the debug tools. A test either loads the Menus scene and acts
 * through Menu and Global, or builds bare objects, some with the helpers Carousel, List and
 * ClosePopup. Time passes only through Frames, so the frame counts between two steps decide
 * whether a fade, a swipe or a tap lock has ended. The fixture's constructor resets the process
 * before each test, and static hooks changed here, such as the URL opener and the developer
 * switch, are restored in finally blocks.
 */
using System.Numerics;
using Quvarel.Content;
using Quvarel.Core.DevTools;
using Quvarel.Core.Notifications;
using Quvarel.Core.Popups;
using Quvarel.Core.Scenes;
using Quvarel.Core.Widgets;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Services.Notifications;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;

namespace Quvarel.Tests.Menu;

public sealed class MenuPartsTests : MenuFixture
{
    /// <summary>
    /// Stands in for the notification service and keeps only id and delay, in call order, so a
    /// whole schedule can be compared as one list.
    /// </summary>
    private sealed class Recorder : ILocalNotifications
    {
        public readonly List<(int Id, long Delay)> Calls = new();
        public void Schedule(int id, string title, string message, long delaySeconds) => Calls.Add((id, delaySeconds));
        public IReadOnlyList<ScheduledNotification> Pending => [];
    }

    /// <summary>
    /// The clock is fixed at 20:00, which makes every delay computable. "rep" starts 3 h ahead
    /// (10800 s) and adds 2 days (172800 s) per repeat, with ids 100 to 103. "fixed" means tomorrow
    /// at 18:30, 22.5 h away or 81000 s, and ignores the 9 h passed in. "LifeAd" takes the 4 h
    /// passed in (14400 s) instead of its own 1:15.
    /// </summary>
    [Fact]
    public void Notifications_repeat_fixed_dates_and_custom_delays()
    {
        var go = new GameObject("n");
        var s = go.AddComponent<NotificationScheduler>();
        var rec = new Recorder();
        s.service = rec;
        s.now = () => new DateTime(2024, 5, 1, 20, 0, 0);
        s.notifications = new NotificationListAsset
        {
            notifs =
            [
                new() { notifId = "rep", id = 100, repeat = true, frequencyDays = 2, hour = 3 },
                new() { notifId = "fixed", id = 7, fixedDate = true, daysFromNow = 1, hour = 18, minute = 30 },
                new() { notifId = "LifeAd", id = 40, hour = 1, minute = 15 },
            ],
        };
        // The scheduler finds entries by notifId in this dictionary, so it is built after the list
        // is assigned and before the first request.
        s.BuildDictionary();
        s.ScheduleNotifications("rep", TimeSpan.Zero);
        s.ScheduleNotifications("fixed", TimeSpan.FromHours(9));
        s.ScheduleNotifications("LifeAd", TimeSpan.FromHours(4));
        // An unknown id and the UGC call with false both add nothing, which the exact list below
        // proves.
        s.ScheduleNotifications("absent", TimeSpan.Zero);
        s.ScheduleUGCNotification(false);
        Assert.Equal([(100, 10800L), (101, 183600L), (102, 356400L), (103, 529200L), (7, 81000L), (40, 14400L)], rec.Calls);
    }

    [Fact]
    public void Notification_file_store_keeps_entries_across_runs()
    {
        var store = new FileNotificationStore(() => new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        store.Schedule(3, "Quvarel", "hello", 60);
        // A second store has no memory of the first, so the message can only come from disk.
        var again = new FileNotificationStore();
        Assert.Equal("hello", Assert.Single(again.Pending).Message);
        File.WriteAllText(FileNotificationStore.FilePath, "{not json");
        // Unreadable JSON gives an empty list instead of an exception.
        Assert.Empty(new FileNotificationStore().Pending);

        // A null entry is skipped; a folder in the file's place neither throws on reading nor on scheduling.
        File.WriteAllText(FileNotificationStore.FilePath, "[null, {\"Id\":4,\"Title\":\"T\",\"Message\":\"m\",\"DueUtc\":\"2030-01-01T00:00:00Z\"}]");
        Assert.Equal(4, Assert.Single(new FileNotificationStore().Pending).Id);
        File.Delete(FileNotificationStore.FilePath);
        // A folder at the file's path makes reading and writing fail; the entry scheduled below
        // still has to be pending in memory.
        Directory.CreateDirectory(FileNotificationStore.FilePath);
        var odd = new FileNotificationStore();
        Assert.Empty(odd.Pending);
        odd.Schedule(5, "Quvarel", "later", 60);
        Assert.Single(odd.Pending);
    }

    /// <summary>
    /// Without remote values the social items stay hidden and the second adventure is open, so the
    /// two switches have opposite defaults. Values are compared without regard to case, and "off"
    /// swaps the adventure for its coming-soon item.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, true, false)]
    [InlineData("on", null, true, true, false)]
    [InlineData("OFF", "off", false, false, true)]
    [InlineData("On", "oN", true, true, false)]
    public void Remote_switches_show_the_social_items_and_the_second_adventure(string? facebook, string? tolvi, bool social, bool open, bool soon)
    {
        SceneManager.LoadSceneNow("Menus");
        var config = Global.configManager!;
        // The values are set after the scene has loaded, since the config manager is reached
        // through Global, and the following frames let the menu pick them up.
        if (facebook != null) config.dataConfig["FACEBOOK_STATE"] = facebook;
        if (tolvi != null) config.dataConfig["TOLVI_AVAILABLE"] = tolvi;
        Frames(5);
        Assert.Equal(social, Menu.facebookConnectedText!.GameObject.ActiveInHierarchy);
        Assert.Equal(open, Menu.ToTolvi!.ActiveSelf);
        Assert.Equal(soon, Menu.TolviComingSoon!.ActiveSelf);
    }

    /// <summary>
    /// The badge shows the number of array elements, whatever they contain: three empty objects
    /// give "3". A missing cache, an empty array and broken JSON all leave it hidden with no text.
    /// </summary>
    [Theory]
    [InlineData(null, false, "")]
    [InlineData("[]", false, "")]
    [InlineData("[{}, {}, {}]", true, "3")]
    [InlineData("{\"not\": ", false, "")]
    public void Notification_badge_counts_the_cached_list(string? cache, bool shown, string text)
    {
        if (cache != null)
        {
            // WriteAllText does not create folders, and the cache has to be in place before the
            // menu loads.
            Directory.CreateDirectory(AppPaths.CachePath);
            File.WriteAllText(Quvarel.Core.Menu.Menu.NotificationsCachePath, cache);
        }
        SceneManager.LoadSceneNow("Menus");
        Frames(5);
        Assert.Equal(shown, Menu.iconNotifications!.GameObject.ActiveSelf);
        Assert.Equal(text, Menu.textNotifications!.Value);
    }

    [Fact]
    public void First_menu_of_a_run_stays_covered_and_the_next_one_uncovers_itself()
    {
        SceneManager.LoadSceneNow("Menus");
        Frames(5);
        // The default is true, so a result of false proves that the menu stored the key rather
        // than left it missing.
        Assert.False(LoadSceneHelper.Instance.GetData(HandOverKeys.JustLaunched, true));
        Assert.False(ScreenFade.Instance!.status);
        // The second load happens in the same run with JustLaunched already cleared, which is what
        // lets the fade's status turn true.
        SceneManager.LoadScene("Menus");
        Frames(5);
        Assert.True(ScreenFade.Instance.status);
        Assert.NotNull(NotificationScheduler.Current);
    }

    [Fact]
    public void Sign_in_toggle_ignores_a_second_tap_within_a_second()
    {
        Quvarel.Platform.Services.GameServices.GameServices.UseLocalStandIns();
        SceneManager.LoadSceneNow("Menus");
        Frames(5);
        Menu.ToggleConnection();
        Assert.True(Quvarel.Platform.Services.GameServices.GameServices.Account.IsSignedIn);
        // Ten frames are still inside the one-second lock, so the next toggle must leave the
        // account signed in.
        Frames(10);
        Menu.ToggleConnection();
        Assert.True(Quvarel.Platform.Services.GameServices.GameServices.Account.IsSignedIn);
        Frames(1);
        Assert.False(Menu.googleServiceButtons[0]!.ActiveSelf);
        Assert.True(Menu.googleServiceButtons[1]!.ActiveSelf);
        // With the earlier 11 frames this makes 36 since the accepted tap, enough for the lock to
        // end and the next toggle to sign out.
        Frames(25);
        Menu.ToggleConnection();
        Assert.False(Quvarel.Platform.Services.GameServices.GameServices.Account.IsSignedIn);
        // Signing out also stores 0 for the start-up choice; the default of 1 would expose a
        // missing key.
        Assert.Equal(0, PlayerPrefs.GetInt("ConnectOnStart", 1));
    }

    /// <summary>
    /// The buffer only grows within a run: 512 frames until the fix is on, then 2048 even after
    /// FixAudio(false).
    /// </summary>
    [Fact]
    public void Audio_fix_keeps_the_larger_buffer_once_switched_on_in_a_run()
    {
        SceneManager.LoadSceneNow("Menus");
        Frames(3);
        Menu.FixAudio(false);
        Assert.Equal(512, Quvarel.Core.Menu.Menu.AudioBufferSize);
        Assert.Equal(512, Quvarel.Platform.Audio.AudioSystem.OutputBufferFrames);
        // The toggle reaches the output itself, not only a recorded number.
        Menu.fixAudio!.IsOn = true;
        Assert.Equal(2048, Quvarel.Platform.Audio.AudioSystem.OutputBufferFrames);
        Menu.FixAudio(false);
        Assert.Equal(2048, Quvarel.Core.Menu.Menu.AudioBufferSize);
        Assert.Equal(2048, Quvarel.Platform.Audio.AudioSystem.OutputBufferFrames);
        // The hand-over key does follow the last request: it holds false although the larger
        // buffer stays.
        Assert.False(LoadSceneHelper.Instance.GetData(HandOverKeys.AudioFix, true));
    }

    /// <summary>
    /// One level number feeds several formats: plain in "brenkL3", "Level3.nseq" and "level/3", but
    /// padded to two digits in term ids such as VETTO_TITLE_MAP_03.
    /// </summary>
    [Fact]
    public void Story_level_launch_names_the_level_in_every_key_and_term()
    {
        SceneManager.LoadSceneNow("Menus");
        Frames(3);
        Menu.Gameplay(3);
        var lsh = LoadSceneHelper.Instance;
        Assert.Equal("brenkL3", lsh.GetData("uid", ""));
        Assert.EndsWith("/Levels/Level3.nseq", lsh.GetData("sequence", ""));
        Assert.Equal("level/3", lsh.GetData("trackBundle", ""));
        Assert.Equal(3, lsh.GetData("Story_level", 0));
        // A story launch must not leave a difficulty key among the values handed to the next
        // scene.
        Assert.False(lsh.KeyExists("difficulty"));
        var fade = ScreenFade.Instance!;
        Assert.Equal("Level 3", fade.textString);
        Assert.Equal(Quvarel.Platform.Localization.LocalizationService.Instance.GetTranslation("VETTO_TITLE_MAP_03"), fade.subTextString);
        // The tip is the level's own, in words, never its term id.
        Assert.Equal(Quvarel.Platform.Localization.LocalizationService.Instance.GetTranslation("GAMEPLAY_TIP_VT_03"), fade.tip[0].Value);
        Assert.DoesNotContain("GAMEPLAY_TIP", fade.tip[0].Value);

        // An Arabic title writes its placeholder with an Arabic-Indic zero; the level number still goes in.
        Assert.True(Quvarel.Platform.Localization.LocalizationService.Instance.SetLanguage("Arabic", save: false));
        Menu.Gameplay(3);
        Assert.Contains("3", fade.textString);
        Assert.DoesNotContain("{", fade.textString);
        Assert.DoesNotContain("{gameservice}", Quvarel.Core.Menu.Menu.CloudSyncNotice());
    }

    /// <summary>
    /// The first call shows the popup and stores reward_invite as 1. The popup is then hidden by
    /// hand, so if it were visible at the end, one of the later calls would have opened it again.
    /// </summary>
    [Fact]
    public void Rewards_are_granted_once()
    {
        SceneManager.LoadSceneNow("Menus");
        Frames(3);
        Menu.RewardInvite();
        Assert.True(Shown(Quvarel.Scenes.MenusScene.Names.Reward));
        Assert.Equal(1, Quvarel.Core.Save.PlayerPrefsSerializer.GetInt("reward_invite"));
        Menu.rewardPopup!.SetActive(false);
        Menu.RewardInvite();
        Menu.Reward(0);
        Frames(30);
        Assert.False(Shown(Quvarel.Scenes.MenusScene.Names.Reward));
    }

    /// <summary>A screen canvas with a horizontal view of the given content width.</summary>
    private static (ScrollRect View, ScrollRectSnap Snap) Carousel(int elements)
    {
        var canvas = RectTransform.Create("canvas");
        canvas.GameObject.AddComponent<Canvas>().ReferenceResolution = new Vector2(540, 960);
        var view = RectTransform.Create("view", canvas);
        // The view spans the canvas width and is 300 high around the middle, so drags at y 480 on
        // the 960-high canvas land on it.
        view.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -150), new Vector2(0, 150));
        // The transparent image gives the view a graphic that can take touches without drawing
        // anything.
        view.GameObject.AddComponent<Image>().Color = Color.Clear;
        var snap = view.GameObject.AddComponent<ScrollRectSnap>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        var content = RectTransform.Create("content", view);
        // The content is one screen width per element, at least one. Five elements make 2700
        // units, of which 2160 can scroll, so the stops lie 0.25 apart in normalized position.
        content.Set(new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(540 * Math.Max(1, elements), 0), new Vector2(0, 0.5f));
        scroll.Content = content;
        snap.scrollRect = scroll;
        snap.numberOfElements = elements;
        return (scroll, snap);
    }

    /// <summary>
    /// ShowElement counts from 1, while the Snap event reports an index from 0: element 3 of 5
    /// rests at 0.5, and the fourth element at 0.75 is reported as 3.
    /// </summary>
    [Fact]
    public void Carousel_swipes_by_one_element_and_slow_drags_settle_on_the_nearest()
    {
        var (view, snap) = Carousel(5);
        var got = new List<int>();
        snap.Snap += (_, i) => got.Add(i);
        Frames(1);
        snap.ShowElement(3);
        Frames(1);
        Assert.Equal(0.5f, view.HorizontalNormalizedPosition, 3);
        // Quick: a small move to the left goes on to the next element.
        Drag(new Vector2(300, 480), new Vector2(200, 480), 2);
        Frames(60);
        Assert.Equal(0.75f, view.HorizontalNormalizedPosition, 2);
        // Slow: the same kind of move over more than the swipe time settles back on the nearest.
        Drag(new Vector2(300, 480), new Vector2(250, 480), 12);
        Frames(60);
        Assert.Equal(0.75f, view.HorizontalNormalizedPosition, 2);
        // Both drags end on index 3 and raise the event, even the one that returns to the same
        // element; ShowElement raised none.
        Assert.Equal([3, 3], got);
        // An element's position is (5 - 1) / (5 - 1) = 1 for the last of five.
        Assert.Equal(1f, snap.CalculateElement(5));
    }

    /// <summary>
    /// With one element the content is as wide as the view and there are no gaps to divide by, so
    /// positions must come out as 0. A drag still reports index 0.
    /// </summary>
    [Fact]
    public void Carousel_with_fewer_than_two_elements_stays_on_the_first()
    {
        var (view, snap) = Carousel(1);
        var got = -1;
        snap.Snap += (_, i) => got = i;
        Frames(1);
        snap.ShowElement(1);
        Assert.Equal(0f, snap.CalculateElement(5));
        Drag(new Vector2(400, 480), new Vector2(100, 480), 3);
        Frames(30);
        Assert.Equal(0, got);
        Assert.Equal(0f, view.HorizontalNormalizedPosition);
    }

    /// <summary>
    /// The slave receives 0.95 of the master's position: 0.5 becomes 0.475.
    /// </summary>
    [Fact]
    public void Linked_views_follow_the_master_at_95_percent_on_their_axes()
    {
        var (master, _) = Carousel(3);
        var (slave, _) = Carousel(3);
        slave.Vertical = true;
        var linker = master.GameObject.AddComponent<ScrollRectLinker>();
        linker.master = master;
        linker.slaves = [slave];
        Frames(2);
        master.HorizontalNormalizedPosition = 0.5f;
        Frames(2);
        Assert.Equal(0.475f, slave.HorizontalNormalizedPosition, 3);
    }

    /// <summary>
    /// Remembers the last entry number given to Init, so a test can tell which entry a recycled row
    /// shows; -1 means it was never initialised.
    /// </summary>
    private sealed class Row : ScrollElement
    {
        public int shown = -1;
        public override void Init(int number) => shown = number;
    }

    /// <summary>
    /// Builds a top-anchored view of the given height with an empty content and a row template 100
    /// high. The template stays outside the content and inactive, so it is not mistaken for a
    /// pooled row.
    /// </summary>
    private static (InfiniteScroll List, RectTransform Content, Row Template) List(float viewHeight)
    {
        var canvas = RectTransform.Create("canvas");
        canvas.GameObject.AddComponent<Canvas>().ReferenceResolution = new Vector2(540, 960);
        var view = RectTransform.Create("view", canvas);
        view.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -viewHeight), Vector2.Zero, new Vector2(0.5f, 1));
        var content = RectTransform.Create("content", view);
        content.Set(new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        var template = RectTransform.Create("row", canvas);
        template.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -100), Vector2.Zero, new Vector2(0.5f, 1));
        var row = template.GameObject.AddComponent<Row>();
        // The declared size has to agree with the template's height of 100, since the list places
        // rows by it.
        row.size = 100;
        template.GameObject.SetActive(false);
        var list = view.GameObject.AddComponent<InfiniteScroll>();
        list.dataTransform = content;
        list.viewTransform = view;
        return (list, content, row);
    }

    [Fact]
    public void Endless_list_pools_enough_rows_and_recycles_at_most_two_a_frame()
    {
        var (list, content, template) = List(800);
        Frames(1);
        // PopulateBase takes the entry count and the template; InitBase then creates the rows, so
        // the order matters.
        list.PopulateBase(1000, template);
        list.InitBase();
        // A view of 800 holds 8 rows of 100, and the pool has two more. The content is sized for
        // all 1000 entries, so scrolling covers rows that do not exist as objects.
        Assert.Equal(10, list.poolCount);
        Assert.Equal(100_000f, content.Height);
        Assert.Equal(Enumerable.Range(0, 10), list.objects.Select(r => ((Row)r).shown));

        // Scrolling by 1000 puts entry 10 at the top edge. The first frame moves only two rows
        // from top to bottom, so the index is 2; later frames catch up and stop at 9, keeping one
        // row above the edge. The ten rows then show entries 9 to 18, the first at y -900.
        content.AnchoredPosition = new Vector2(0, 1000);
        Frames(1);
        Assert.Equal(2, list.currentIndexTotal);
        Frames(10);
        Assert.Equal(9, list.currentIndexTotal);
        Assert.Equal(9, ((Row)list.GetFirst()).shown);
        Assert.Equal(18, ((Row)list.GetLast()).shown);
        Assert.Equal(-900f, list.GetFirst().rectTransform.AnchoredPosition.Y, 1);

        // Scrolling back recycles in the other direction and has to stop at entry 0.
        content.AnchoredPosition = Vector2.Zero;
        Frames(10);
        Assert.Equal(0, list.currentIndexTotal);
        Assert.Equal(0, ((Row)list.GetFirst()).shown);

        list.Clear();
        Assert.False(list.init);
        // The destroyed rows are looked for one frame after Clear; the template must survive, as
        // it belongs to the caller.
        Frames(1);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<Row>(), r => r != template && !r.IsDestroyed);
    }

    /// <summary>
    /// Three entries need just three rows although a view of 1000 has space for ten. A view of
    /// 20,000 has space for 200 rows, but the pool stops at 51.
    /// </summary>
    [Theory]
    [InlineData(3, 1000f, 3)]
    [InlineData(1000, 20_000f, 51)]
    public void Endless_list_pool_is_bounded_by_the_entries_and_by_51(int entries, float view, int rows)
    {
        var (list, content, template) = List(view);
        Frames(1);
        list.PopulateBase(entries, template);
        list.InitBase();
        Assert.Equal(rows, list.poolCount);
        content.AnchoredPosition = new Vector2(0, 50);
        Frames(3);
        // When every entry already has its row there is nothing to recycle, so a scroll of 50 must
        // not move the index.
        if (entries == 3) Assert.Equal(0, list.currentIndexTotal);
    }

    /// <summary>
    /// Only http and https links reach the opener. A rejected link opens nothing at all; the
    /// default video is used only when the key is missing, as the second half shows.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/video", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void Featured_link_opens_only_web_addresses(string link, bool opened)
    {
        var urls = new List<string>();
        // The opener is static: it records addresses instead of starting a browser and is cleared
        // in the finally block.
        Application.UrlOpener = urls.Add;
        try
        {
            LoadSceneHelper.Instance.Add(ButtonScript.FeaturedLinkKey, link);
            new GameObject("b").AddComponent<ButtonScript>().OpenFeaturedLink();
            Assert.Equal(opened ? [link] : [], urls);
            LoadSceneHelper.Instance.Remove(ButtonScript.FeaturedLinkKey);
            urls.Clear();
            new GameObject("c").AddComponent<ButtonScript>().OpenFeaturedLink();
            Assert.Equal([MenuLinks.Current.featuredVideo], urls);
        }
        finally { Application.UrlOpener = null; }
    }

    [Fact]
    public void Data_reset_needs_the_developer_switch_and_stays_in_the_data_folder()
    {
        Directory.CreateDirectory(Path.Combine(AppPaths.DataPath, "Levels"));
        File.WriteAllText(Path.Combine(AppPaths.DataPath, "Levels", "Level1.nseq"), "x");
        var outside = Path.Combine(Root, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "x");
        // The link inside the data folder points outside it. Deleting has to remove the link
        // itself and not follow it, which keep.txt proves.
        Directory.CreateSymbolicLink(Path.Combine(AppPaths.DataPath, "link"), outside);
        var steps = new List<string>();
        SceneManager.LoadSceneNow("Menus");
        Frames(3);
        Quvarel.Core.Save.PlayerPrefsSerializer.SetInt("story_level_completed", 4);
        try
        {
            DevSwitch.Enabled = false;
            // With the switch off the deletion reports false, and neither menu reset touches the
            // level file or the saved progress.
            Assert.False(DataReset.DeleteDataFolder(steps.Add));
            Menu.ResetAll();
            Menu.ResetAllData();
            Assert.True(File.Exists(Path.Combine(AppPaths.DataPath, "Levels", "Level1.nseq")));
            Assert.Equal(4, Quvarel.Core.Save.SaveUtilities.LastCompletedLevel);

            DevSwitch.Enabled = true;
            Menu.ResetAll();
            Assert.Equal(0, Quvarel.Core.Save.SaveUtilities.LastCompletedLevel);
            Assert.True(DataReset.DeleteDataFolder(steps.Add));
            // The folder itself must remain, because listing a missing folder would throw.
            Assert.Empty(Directory.GetFileSystemEntries(AppPaths.DataPath));
            Assert.True(File.Exists(Path.Combine(outside, "keep.txt")));
            Assert.Equal("Everything should be clear!", steps[^1]);
        }
        finally { DevSwitch.Enabled = false; }
    }

    [Fact]
    public void Sliding_panel_ignores_requests_while_moving_and_starts_off_screen()
    {
        Screen.SetSize(1080, 1920);
        var panel = RectTransform.Create("panel");
        panel.GameObject.SetActive(false);
        var d = new GameObject("d").AddComponent<PopupDisplay>();
        d.mainTransform = panel;
        d.appearSide = PopupDisplay.Side.Top;
        Assert.Equal(1422.2f, d.CalculatePosition(PopupDisplay.Side.Top).Y, 1);
        // Hiding a panel that is already inactive must not start a movement, or the following Show
        // would be ignored.
        d.Hide();
        Assert.False(d.moving);
        d.Show();
        Assert.Equal(1422.2f, panel.LocalPosition.Y, 1);
        // This request comes while the panel is moving and has no effect; the panel still arrives
        // at zero.
        d.Show();
        Frames(20);
        Assert.Equal(Vector3.Zero, panel.LocalPosition);
        Assert.False(d.moving);
        d.Hide();
        Frames(20);
        Assert.False(panel.GameObject.ActiveSelf);
        // After sliding out, the panel is inactive and back at its resting position, not left off
        // screen.
        Assert.Equal(Vector3.Zero, panel.LocalPosition);
    }

    [Fact]
    public void Popup_fades_in_and_out_and_takes_touches_only_when_shown()
    {
        var go = new GameObject("popup");
        var popup = go.AddComponent<PopupScript>();
        popup.group = go.AddComponent<CanvasGroup>();
        popup.mainText = RectTransform.Create("text").GameObject.AddComponent<Text>();
        go.SetActive(false);
        popup.Show();
        // Twelve frames fall in the middle of the fade, where the popup is visible but must not
        // yet react to touches.
        Frames(12);
        Assert.InRange(popup.group.Alpha, 0.3f, 0.7f);
        Assert.False(popup.group.Interactable);
        Frames(20);
        Assert.Equal(1f, popup.group.Alpha);
        Assert.True(popup.group.Interactable && popup.group.BlocksRaycasts);
        popup.InitText("ignored: no title", null);
        popup.Hide();
        Frames(30);
        Assert.False(go.ActiveSelf);
        Assert.False(popup.group.BlocksRaycasts);
    }

    /// <summary>
    /// Builds an inactive popup with its text, timer and button already wired. The label starts as
    /// "Close", so a test can see whether Show replaced it.
    /// </summary>
    private static PopupWithClose ClosePopup(out Button button)
    {
        var root = RectTransform.Create("flash");
        var popup = root.GameObject.AddComponent<PopupWithClose>();
        popup.text = RectTransform.Create("text", root).GameObject.AddComponent<Text>();
        popup.timerText = RectTransform.Create("timer", root).GameObject.AddComponent<Text>();
        var b = RectTransform.Create("button", root);
        button = b.GameObject.AddComponent<Button>();
        b.GameObject.AddComponent<ButtonScript>();
        popup.buttonText = RectTransform.Create("label", b).GameObject.AddComponent<Text>();
        popup.buttonText.Value = "Close";
        root.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// 3725.5 s are 1 h, 2 min and 5.5 s; the fraction is dropped, giving 01:02:05. After 31
    /// frames, a little over a second, the text reads 01:02:04.
    /// </summary>
    [Fact]
    public void Timed_shop_popup_counts_down_and_its_button_opens_the_shop()
    {
        // The menu scene is loaded first because pressing the button opens a shop window and plays
        // a sound, neither of which the bare popup has.
        SceneManager.LoadSceneNow("Menus");
        Frames(3);
        var popup = ClosePopup(out var button);
        popup.Show("Offer", CurrencyManager.Currency.Orb, 3725.5);
        Assert.Equal("Time left 01:02:05", popup.timerText.Value);
        Frames(31);
        Assert.Equal("Time left 01:02:04", popup.timerText.Value);
        Assert.Equal("Go to shop", popup.buttonText.Value);
        button.Press();
        Assert.True(Shown(Quvarel.Content.Shop.ShopOverlay.Names.Window(CurrencyManager.Currency.Orb)));
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Contains(((Quvarel.Core.Sound.SoundEffects)Quvarel.Gameplay.Core.GameUtilities.soundFX!).sourcesList, s => s.bankName == "menu_valid" && s.isPlaying);
    }

    [Fact]
    public void Global_messages_show_in_the_menu_popup_while_the_menu_lives()
    {
        SceneManager.LoadSceneNow("Menus");
        // Seventy frames outlast the menu's input lock; the back key below has to work.
        Frames(70);
        Global.ShowPopup("Saved to the cloud");
        Assert.True(Shown(Quvarel.Scenes.MenusScene.Names.Message));
        Assert.Equal("Saved to the cloud", GameObject.FindObjectOfType<PopupWithClose>()!.text.Value);
        Back();
        Assert.False(Shown(Quvarel.Scenes.MenusScene.Names.Message));
        SceneManager.LoadScene(Quvarel.Scenes.DebugScene.Name);
        Frames(2);
        // Leaving the menu must clear the global reference, or a later message would go to a
        // destroyed popup.
        Assert.Null(Global.popupShow);
    }

    [Fact]
    public void A_video_popup_keeps_its_button_and_hides_the_countdown()
    {
        var popup = ClosePopup(out var button);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The Video currency keeps the label and the button's own listener, unlike the shop
        // currencies, whose button leads to the shop.
        popup.Show("Watch", CurrencyManager.Currency.Video, 0);
        button.Press();
        Assert.Equal(1, clicks);
        Assert.Equal("Close", popup.buttonText.Value);
        Assert.False(popup.timerText.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Hours are not wrapped into days: 360000 s read 100:00:00.
    /// </summary>
    [Theory]
    [InlineData(3725.5, "01:02:05")]
    [InlineData(360000, "100:00:00")]
    [InlineData(59, "00:00:59")]
    public void Countdown_text(double seconds, string text) => Assert.Equal(text, PopupWithClose.FormatTime(seconds));

    [Fact]
    public void Cheat_taps_and_scrambled_text()
    {
        var cheat = new GameObject("cheat").AddComponent<CheatComponent>();
        var target = new GameObject("t");
        cheat.objectToEnable = [target];
        Frames(1);
        Assert.False(target.ActiveSelf);
        // Two taps 9 frames apart count as a pair and enable the target, which the component had
        // switched off at the start.
        Frames(3); cheat.CheatTap(); Frames(9); cheat.CheatTap();
        Assert.True(target.ActiveSelf);
        // Two further taps 18 frames apart leave the target as it is.
        cheat.CheatTap(); Frames(18); cheat.CheatTap();
        Assert.True(target.ActiveSelf);

        var p = new PasswordContainer();
        Assert.Equal("", p.getString());
        foreach (var c in "aab") p.addChar(c);
        Assert.Equal("aab", p.getString());
    }

    /// <summary>
    /// Input is split at colons and only the first two parts count, so "name:ada:x" stores "ada".
    /// Text without a colon stores nothing.
    /// </summary>
    [Fact]
    public void Debug_screen_stores_numbers_as_ints_and_other_values_as_text()
    {
        SceneManager.LoadSceneNow(Quvarel.Scenes.DebugScene.Name);
        Frames(2);
        var screen = GameObject.FindObjectOfType<dummyScript>()!;
        void Run(string input, Action command)
        {
            // The field is filled without raising its change event, so only the command under test
            // acts on the text.
            screen.input!.SetTextWithoutNotify(input);
            command();
        }
        Run("coins:12", screen.UpdatePlayerPrefs);
        Run("name:ada:x", screen.UpdatePlayerPrefs);
        Run("no separator", screen.UpdatePlayerPrefs);
        Run("level:3", screen.UpdateLSH);
        Run("title:Intro", screen.UpdateLSH);
        Run("fast", screen.UpdateSwipe);
        // The swipe value is read as a float; the earlier "fast" is no number and must not get in
        // the way.
        Run("42.5", screen.UpdateSwipe);
        Assert.Equal(12, PlayerPrefs.GetInt("coins"));
        Assert.Equal("ada", PlayerPrefs.GetString("name"));
        Assert.False(PlayerPrefs.HasKey("no separator"));
        Assert.Equal(3, LoadSceneHelper.Instance.GetData("level", 0));
        Assert.Equal("Intro", LoadSceneHelper.Instance.GetData("title", ""));
        Assert.Equal(42.5f, PlayerPrefs.GetFloat(dummyScript.SwipeKey));
        Frames(1);
        Assert.Contains("[level]: 3", screen.t!.Value);

        // An unknown scene name must leave the debug scene active.
        Run("NoSuchScene", screen.LoadLevel);
        Frames(2);
        Assert.Equal(Quvarel.Scenes.DebugScene.Name, SceneManager.GetActiveScene().Name);
    }

    /// <summary>
    /// Numbers 000 and 001 are taken, so the shots become 002 and 003, and the old content stays.
    /// </summary>
    [Fact]
    public void Screenshots_take_the_next_free_number_and_keep_older_files()
    {
        var shot = new GameObject("shots").AddComponent<ScreenshotScript>();
        var frame = new Texture2D(4, 2);
        frame.Fill(Color.Red.WithAlpha(0.5f));
        shot.capture = () => frame;
        shot.screenshotSizeFactor = 2;
        Directory.CreateDirectory(ScreenshotScript.Folder);
        File.WriteAllText(Path.Combine(ScreenshotScript.Folder, "Screenshot_000.png"), "old");
        File.WriteAllText(Path.Combine(ScreenshotScript.Folder, "Screenshot_001.png"), "old");
        // Writing and loading PNG files goes through the installed codec, so it has to be set
        // before the first shot.
        Quvarel.Platform.Backends.Raylib.Imaging.RaylibImageCodec.Install();
        Assert.EndsWith("Screenshot_002.png", shot.TakeScreenshot());
        Assert.EndsWith("Screenshot_003.png", shot.TakeScreenshot());
        Assert.Equal("old", File.ReadAllText(Path.Combine(ScreenshotScript.Folder, "Screenshot_001.png")));
        var written = ImageCodec.LoadFile(Path.Combine(ScreenshotScript.Folder, "Screenshot_002.png"))!;
        // A factor of 2 turns the 4 × 2 frame into 8 × 4, and the half-transparent red is written
        // fully opaque.
        Assert.Equal((8, 4), (written.Width, written.Height));
        Assert.Equal(1f, written.GetPixel(7, 3).A);
        // When no frame can be captured the method returns null instead of a path.
        shot.capture = () => null;
        Assert.Null(shot.TakeScreenshot());
    }
}
