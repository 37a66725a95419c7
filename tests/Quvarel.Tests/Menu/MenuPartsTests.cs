using System.Numerics;
using Quvarel.Core.DevTools;
using Quvarel.Core.Menu.Standins;
using Quvarel.Core.Notifications;
using Quvarel.Core.Popups;
using Quvarel.Core.Widgets;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Services.Notifications;
using Quvarel.Platform.Storage;

namespace Quvarel.Tests.Menu;

public sealed class MenuPartsTests : MenuFixture
{
    private sealed class Recorder : ILocalNotifications
    {
        public readonly List<(int Id, long Delay)> Calls = new();
        public void Schedule(int id, string title, string message, long delaySeconds) => Calls.Add((id, delaySeconds));
        public IReadOnlyList<ScheduledNotification> Pending => [];
    }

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
        s.BuildDictionary();
        s.ScheduleNotifications("rep", TimeSpan.Zero);
        s.ScheduleNotifications("fixed", TimeSpan.FromHours(9));
        s.ScheduleNotifications("LifeAd", TimeSpan.FromHours(4));
        s.ScheduleNotifications("absent", TimeSpan.Zero);
        s.ScheduleUGCNotification(false);
        Assert.Equal([(100, 10800L), (101, 183600L), (102, 356400L), (103, 529200L), (7, 81000L), (40, 14400L)], rec.Calls);
    }

    [Fact]
    public void Notification_file_store_keeps_entries_across_runs()
    {
        var store = new FileNotificationStore(() => new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        store.Schedule(3, "Quvarel", "hello", 60);
        var again = new FileNotificationStore();
        Assert.Equal("hello", Assert.Single(again.Pending).Message);
        File.WriteAllText(FileNotificationStore.FilePath, "{not json");
        Assert.Empty(new FileNotificationStore().Pending);
    }

    [Fact]
    public void Carousel_with_fewer_than_two_elements_stays_on_the_first()
    {
        var canvas = new GameObject("c");
        canvas.AddComponent<UiCanvas>();
        var viewGo = new GameObject("view");
        viewGo.Transform.SetParent(canvas.Transform, false);
        var view = viewGo.AddComponent<ScrollRect>();
        view.rect = new Rect(0, 0, 540, 300);
        var content = new GameObject("content");
        content.Transform.SetParent(viewGo.Transform, false);
        view.content = content.AddComponent<UiElement>();
        view.content.rect = new Rect(0, 0, 540, 300);
        var snap = viewGo.AddComponent<ScrollRectSnap>();
        snap.scrollRect = view;
        view.dragTarget = snap;
        snap.numberOfElements = 1;
        var got = -1;
        snap.Snap += (_, i) => got = i;
        snap.ShowElement(1);
        Assert.Equal(0f, snap.CalculateElement(5));
        Drag(new Vector2(400, 100), new Vector2(100, 100), 3);
        Frames(30);
        Assert.Equal(0, got);
        Assert.Equal(0f, view.horizontalNormalizedPosition);
    }

    [Theory]
    [InlineData("https://example.org/video", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void Featured_link_opens_only_web_addresses(string link, bool opened)
    {
        var urls = new List<string>();
        Application.UrlOpener = urls.Add;
        try
        {
            LoadSceneHelper.Instance.Add(ButtonScript.FeaturedLinkKey, link);
            new GameObject("b").AddComponent<ButtonScript>().OpenFeaturedLink();
            Assert.Equal(opened ? [link] : [], urls);
        }
        finally { Application.UrlOpener = null; }
    }

    [Fact]
    public void Data_reset_needs_the_developer_switch_and_stays_in_the_data_folder()
    {
        Directory.CreateDirectory(Path.Combine(AppPaths.DataPath, "Levels"));
        File.WriteAllText(Path.Combine(AppPaths.DataPath, "Levels", "Level1.nseq"), "x");
        var outside = Path.Combine(TempDir, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "x");
        Directory.CreateSymbolicLink(Path.Combine(AppPaths.DataPath, "link"), outside);
        var steps = new List<string>();
        try
        {
            DevSwitch.Enabled = false;
            Assert.False(DataReset.DeleteDataFolder(steps.Add));
            Assert.True(File.Exists(Path.Combine(AppPaths.DataPath, "Levels", "Level1.nseq")));

            DevSwitch.Enabled = true;
            Assert.True(DataReset.DeleteDataFolder(steps.Add));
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
        var panel = new GameObject("panel");
        panel.SetActive(false);
        var d = new GameObject("d").AddComponent<PopupDisplay>();
        d.mainTransform = panel.Transform;
        d.appearSide = PopupDisplay.Side.Top;
        Assert.Equal(1422.2f, d.CalculatePosition(PopupDisplay.Side.Top).Y, 1);
        d.Hide();
        Assert.False(d.moving);
        d.Show();
        Assert.Equal(1422.2f, panel.Transform.LocalPosition.Y, 1);
        d.Show();
        Frames(20);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
        Assert.False(d.moving);
        d.Hide();
        Frames(20);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
    }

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
        Frames(3); cheat.CheatTap(); Frames(9); cheat.CheatTap();
        Assert.True(target.ActiveSelf);
        cheat.CheatTap(); Frames(18); cheat.CheatTap();
        Assert.True(target.ActiveSelf);

        var p = new PasswordContainer();
        Assert.Equal("", p.getString());
        foreach (var c in "aab") p.addChar(c);
        Assert.Equal("aab", p.getString());
    }
}
