/*
 * Checks the services that hang on the global object: currencies, file picking, rewards, rating,
 * sharing, achievements and the client id list. Most tests build the object through
 * Scenes.WithGlobal, call one of its methods, step some frames and read the result from its fields
 * or from stored preferences. Addresses that would open a browser are collected in _opened. The
 * last test works without a global object and runs the download coroutine against a local HTTP
 * server. Several services are static, so tests set or restore what they change.
 */
using System.Text;
using Quvarel.Community;
using Quvarel.Content;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Quvarel.Platform.Services.Desktop;
using Quvarel.Platform.Storage;
using Quvarel.Tests.Config;

namespace Quvarel.Tests.Startup;

public sealed class GlobalServicesTests : StartupFixture
{
    private readonly List<string> _opened = new();

    /// <summary>
    /// Redirects opened addresses into the list, so that no test starts a browser and each can
    /// check exactly what was requested.
    /// </summary>
    public GlobalServicesTests() => Application.UrlOpener = _opened.Add;

    public override void Dispose()
    {
        // UrlOpener is static and would otherwise keep pointing at this test's list after the test
        // has ended.
        Application.UrlOpener = null;
        base.Dispose();
    }

    [Fact]
    public void The_currencies_are_set_up_once_the_configuration_has_been_read()
    {
        var global = Scenes.WithGlobal("Menus");
        // Ten frames without a configuration must not be enough: the currency manager waits until
        // one has been read.
        Frames(10);
        Assert.False(global.currency!.IsInitialized);
        global.configManager!.LoadCachedConfig();   // the built-in configuration
        Frames(4);
        Assert.True(global.currency.IsInitialized);
        // The fallback of -1 makes a missing key show up as a mismatch with MaxLives.
        Assert.Equal(global.configManager.GetInt("LIFE_INITIAL_COUNT", -1), global.currency.MaxLives);
    }

    [Fact]
    public void The_smallest_currencies_never_go_below_zero_and_a_video_price_is_not_a_soft_payment()
    {
        var global = Scenes.WithGlobal("Menus");
        global.configManager!.LoadCachedConfig();
        Frames(4);
        var c = global.currency!;
        Assert.True(c.IsInitialized);
        // Spends the whole balance first, so the next two purchases start at exactly 0. A price of
        // 1 is then refused. A price of -3 is accepted but leaves the balance at 0, so a negative
        // price cannot be used to gain notes.
        var lives = c.Balance(CurrencyManager.Currency.MusicNote);
        Assert.True(c.Buy(new CurrencyManager.CurrencyValue(lives, CurrencyManager.Currency.MusicNote), false));
        Assert.False(c.Buy(new CurrencyManager.CurrencyValue(1, CurrencyManager.Currency.MusicNote), false));
        Assert.True(c.Buy(new CurrencyManager.CurrencyValue(-3, CurrencyManager.Currency.MusicNote), false));
        Assert.Equal(0, c.Balance(CurrencyManager.Currency.MusicNote));
        Assert.False(c.Add(new CurrencyManager.CurrencyValue(5, CurrencyManager.Currency.Video), false, false));
        // Null means that no answer has come yet, which a plain bool could not tell from a
        // refusal. The answer arrives one frame after the start.
        bool? answer = null;
        global.StartCoroutine(c.Buy(new CurrencyManager.CurrencyValue(1, CurrencyManager.Currency.Video), ok => answer = ok, false));
        Assert.Null(answer);
        Frames(1);
        Assert.True(answer);
    }

    /// <summary>
    /// The answer is a status, a bar and a name. An empty name becomes No title. The first part
    /// decides, so the last case fails although ok appears later in it, and a failure leaves the
    /// earlier file name in place.
    /// </summary>
    [Theory]
    [InlineData("ok|My Song", true, "My Song")]
    [InlineData("ok|", true, "No title")]
    [InlineData("error", false, "before")]
    [InlineData("error|ok|", false, "before")]
    public void The_file_pickers_answer_sets_result_and_name(string answer, bool ok, string name)
    {
        var global = Scenes.WithGlobal("Menus");
        global.fileName = "before";
        global.fileWait = true;
        global.FileCopy(answer);
        // fileWait is cleared on failure too; otherwise code waiting for the picker would never go
        // on.
        Assert.False(global.fileWait);
        Assert.Equal(ok, global.fileResult);
        Assert.Equal(name, global.fileName);
    }

    [Fact]
    public void Picking_a_file_copies_it_into_the_data_folder_and_never_outside()
    {
        var global = Scenes.WithGlobal("Menus");
        var source = Path.Combine(Root, "tune.mp3");
        File.WriteAllBytes(source, [1, 2, 3]);
        // The cast gives access to ChosenPath, which stands for the user's choice in the file
        // dialog.
        var picker = (DesktopFilePicker)PlatformServices.FilePicker;

        picker.ChosenPath = source;
        var task = global.StartCoroutine(global.PickFileCoroutine("audio/*", "/cache.mp3"));
        Frames(3);
        Assert.False(task.IsRunning);
        Assert.True(global.fileResult);
        // The title is the name of the chosen file without its extension, not the name of the
        // copy.
        Assert.Equal("tune", global.fileName);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(AppPaths.DataPath, "cache.mp3")));

        // The path is set again because a pick uses it up; the third pick below relies on that to
        // act as a cancelled dialog.
        picker.ChosenPath = source;
        // The .. would lead out of the data folder, so the copy fails and nothing is written
        // beside it.
        global.StartCoroutine(global.PickFileCoroutine("audio/*", "/../escaped.mp3"));
        Frames(3);
        Assert.False(global.fileResult);
        Assert.False(File.Exists(Path.Combine(Root, "escaped.mp3")));

        global.StartCoroutine(global.PickFileCoroutine("audio/*", "/cache.mp3"));   // nothing chosen
        Frames(3);
        Assert.False(global.fileResult);
    }

    [Fact]
    public void The_video_reward_is_granted_and_announced_once()
    {
        var global = Scenes.WithGlobal("Menus");
        // An item already waiting to be announced must be kept: the reward is appended after a
        // comma. The second upload adds neither another entry nor another item.
        LoadSceneHelper.Instance.Add(HandOverKeys.ItemPopup, "brenk_custom0_1");
        global.Everyplay_UploadDidComplete("v1");
        global.Everyplay_UploadDidComplete("v2");
        Assert.Equal("brenk_custom0_1,ilme_custom3_2", LoadSceneHelper.Instance.GetData(HandOverKeys.ItemPopup, ""));
        Assert.Equal(1, PlayerPrefsSerializer.GetInt("ilme_custom3_2", 0));
    }

    [Fact]
    public void Rating_opens_the_web_store_page_or_asks_and_never_claims_a_rating()
    {
        var global = Scenes.WithGlobal("Menus");
        global.RateUs(true);
        Assert.Equal(1, PlayerPrefs.GetInt("RateShown", 0));
        Assert.Equal(["https://quvarel.example/store/com.quvarel.test"], _opened);

        // Clears the log so that the later check for a thank-you text sees just the second call.
        // That call opens no page, so the list still holds the single address from the first.
        Log.Clear();
        global.RateUs(false);
        Frames(2);
        Assert.Single(_opened);
        Assert.False(Logged("Thank you"));
    }

    [Fact]
    public void Sharing_opens_only_web_addresses()
    {
        Assert.True(PlatformServices.Share.Share("Share", "my score & more", null));
        // Spaces and the ampersand are escaped. An unescaped & would end the text parameter and
        // cut the message short.
        Assert.Equal("https://quvarel.example/share?text=my%20score%20%26%20more", Assert.Single(_opened));
        var store = new DesktopStorePage(new DesktopServiceSettings());
        // Addresses with a scheme other than the web ones return false and never reach the opener,
        // so the list keeps its one entry.
        Assert.False(store.Open("market://details?id=com.quvarel.test"));
        Assert.False(store.Open("file:///etc/passwd"));
        Assert.Single(_opened);
    }

    [Fact]
    public void Game_services_screens_need_a_sign_in()
    {
        var global = Scenes.WithGlobal("Menus");
        global.ShowAchievements();
        Frames(1);
        // The desktop names its own stand-ins, not a phone service.
        Assert.True(Logged("This feature requires a connection to game services"));
        Assert.False(Logged("Google Play"));
    }

    [Fact]
    public void The_client_id_list_picks_a_valid_id_and_keeps_the_built_in_one_otherwise()
    {
        // The server's handler captures this variable, so assigning a new body in the loop changes
        // the next reply without a new server.
        var reply = "{\"id\":[\"abcDEF123\"]}";
        using var server = new TestHttpServer(_ => TestHttpReply.Text(reply));
        // Makes the channel record point at the test server, since the coroutine takes the list's
        // address from it.
        APKVersionManager.Instance = APKVersionManager.Parse(
            "{\"versions\":[{\"quvSoundcloud\":\"" + server.Url("/ids.json") + "\"}]}");
        Reachability.Mode = ReachabilityMode.Online;
        var builtIn = SoundCloudCommunication.oAuthToken;

        // The first id is accepted. The second contains an &, which would add a parameter of its
        // own to later requests. The rest are an empty list, JSON of the wrong shape and plain
        // text, and these keep the built-in value.
        foreach (var (body, expected) in new[]
                 {
                     ("{\"id\":[\"abcDEF123\"]}", "client_id=abcDEF123"),
                     ("{\"id\":[\"x&secret=1\"]}", builtIn),
                     ("{\"id\":[]}  ", builtIn),
                     ("[1]", builtIn),
                     ("not json at all", builtIn),
                 })
        {
            // Undoes the previous round, so an id accepted earlier cannot pass for the built-in
            // one. The last case keeps the built-in value, which leaves the static field as it was
            // found.
            SoundCloudCommunication.oAuthToken = builtIn;
            reply = body;
            var host = new GameObject("host").AddComponent<FakeMenu>();
            var task = host.StartCoroutine(GlobalScript.InitSoundcloudId());
            // The transfer runs outside the frame loop, so it is awaited first and a frame then
            // lets the coroutine see its result. The limit of 300 rounds turns a hang into a
            // failed assertion.
            for (var i = 0; i < 300 && task.IsRunning; i++)
            {
                WebRequestPump.WaitForTransfers(TimeSpan.FromSeconds(5));
                Frames(1);
            }
            Assert.False(task.IsRunning);
            Assert.Equal(expected, SoundCloudCommunication.oAuthToken);
        }
        // Five bodies, five requests: the list is fetched again in each round and not cached.
        Assert.Equal(5, server.Requests.Count);
    }
}
