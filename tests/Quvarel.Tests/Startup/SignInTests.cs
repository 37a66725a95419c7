/*
 * Checks how the social start-up object signs the player in, logs in to the game server and
 * records the outcome in the hand-over store, the preferences and SaveUtilities. A test first
 * chooses the account, push service and server reply; StartSocial then loads a scene with only
 * that object and runs eight frames for the answers to land. The network stays offline unless
 * Serve is called. After a FreshProcess in mid-test, the account, push service and server have to
 * be set up again, because it resets them.
 */
using Quvarel.Platform.Net;
using Quvarel.TestSupport;
using Quvarel.Community;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Services.Desktop;
using Quvarel.Platform.Services.GameServices;
using Quvarel.Platform.Storage;

namespace Quvarel.Tests.Startup;

public sealed class SignInTests : StartupFixture
{
    private static LoadSceneHelper Store => LoadSceneHelper.Instance;

    /// <summary>
    /// Gives the fixed answer to each sign-in and counts the requests. The id and name are empty
    /// until a sign-in has been accepted.
    /// </summary>
    private sealed class Account(bool answer) : IGameServicesAccount
    {
        public int SignIns;
        public bool IsSignedIn { get; private set; }
        public string PlayerId => IsSignedIn ? "g-42" : "";
        public string PlayerName => IsSignedIn ? "Rider" : "";

        public void SignIn(Action<bool> done)
        {
            SignIns++;
            IsSignedIn = answer;
            // The state changes at once but the callback is posted, so the caller hears the answer
            // only after its request has returned.
            DeferredAnswers.Post(() => done(answer));
        }

        public void SignOut() => IsSignedIn = false;
    }

    /// <summary>
    /// Delivers token-1 after a chosen delay, to place it before or after the login.
    /// </summary>
    private sealed class Push(int afterFrames) : IPushRegistration
    {
        public void Register(Action<bool, string> done) => Later(afterFrames, () => done(true, "token-1"));

        private static void Later(int frames, Action a)
        {
            // Each round posts the next with one less to go: a delay of 0 takes one post, a delay
            // of 5 takes six.
            if (frames <= 0) DeferredAnswers.Post(a);
            else DeferredAnswers.Post(() => Later(frames - 1, a));
        }
    }

    private static void StartSocial()
    {
        SceneManager.Register("social", _ => new GameObject("Social").AddComponent<SocialInitialization>());
        SceneManager.LoadSceneNow("social");
        for (var i = 0; i < 8; i++)
        {
            // Waits in real time, at most half a second a frame, so that a loopback reply is there
            // before the frame that handles it.
            WebRequestPump.WaitForTransfers(TimeSpan.FromMilliseconds(500));
            Frames(1);
        }
    }

    private readonly List<TestHttpServer> _servers = new();

    /// <summary>A game server on loopback that gives every request this reply; null answers with a server error.</summary>
    private void Serve(string? reply)
    {
        var server = new TestHttpServer(_ => reply == null ? TestHttpReply.Text("", 503) : TestHttpReply.Text(reply));
        _servers.Add(server);
        QuvServerCommunication.Configure(server.Url("/quvNew.php"), "0123456789abcdef0123456789abcdef");
        // Has to run after FreshProcess, which goes offline and resets the server settings.
        Reachability.Mode = ReachabilityMode.Online;
    }

    public override void Dispose()
    {
        // The base class aborts open transfers first, before the servers they talk to are closed.
        base.Dispose();
        foreach (var s in _servers) s.Dispose();
        QuvServerCommunication.ResetForTests();
    }

    [Fact]
    public void A_fresh_install_signs_in_logs_in_once_and_has_no_server_identity_without_a_server()
    {
        // The country code FR expected below comes from the region part of this language.
        Application.SystemLanguage = "fr-FR";
        var account = new Account(true);
        GameServices.Account = account;
        StartSocial();

        Assert.Equal(1, account.SignIns);
        Assert.Equal(1, PlayerPrefs.GetInt(SocialInitialization.ConnectOnStartKey, -1));
        Assert.Equal("Rider", Store.GetData(HandOverKeys.GameCenterAlias, ""));
        Assert.Equal("FR", Store.GetData(HandOverKeys.CountryCode, ""));
        Assert.Equal(1, SocialInitialization.LoginsStarted);
        Assert.Equal("g-42", QuvServerCommunication.Instance.LastConnect.Auth);
        Assert.Equal("0", Store.GetData(HandOverKeys.RemoteUid, ""));
        Assert.Equal("Verideruvur", Store.GetData(HandOverKeys.RemoteName, ""));
        // Offline the value is the text "false", while a login that got a reply stores a boolean
        // true, so the key is read as an object.
        Assert.Equal("false", Store.GetData<object?>(HandOverKeys.Internet, null));
        // A game-services id without a server identity leaves registration open, under that id and
        // country.
        Assert.True(SaveUtilities.canRegister);
        Assert.Equal("g-42", SaveUtilities.registerAuth);
        Assert.Equal("FR", SaveUtilities.registerCountry);
    }

    [Fact]
    public void A_refused_sign_in_turns_automatic_sign_in_off_for_the_next_start()
    {
        // An alias from an earlier session, which the refusal has to remove.
        Store.Add(HandOverKeys.GameCenterAlias, "old");
        var refused = new Account(false);
        GameServices.Account = refused;
        StartSocial();
        Assert.Equal(0, PlayerPrefs.GetInt(SocialInitialization.ConnectOnStartKey, -1));
        Assert.False(Store.KeyExists(HandOverKeys.GameCenterAlias));
        Assert.Equal("0", QuvServerCommunication.Instance.LastConnect.Auth);
        Assert.False(SaveUtilities.canRegister);

        // The restart keeps the data folder, so the stored 0 survives. The next account would
        // accept but is not asked, and the login still runs with auth 0.
        FreshProcess();
        var next = new Account(true);
        GameServices.Account = next;
        StartSocial();
        Assert.Equal(0, next.SignIns);
        Assert.Equal(1, SocialInitialization.LoginsStarted);
        Assert.Equal("0", QuvServerCommunication.Instance.LastConnect.Auth);
    }

    [Fact]
    public void A_sign_in_refused_on_the_spot_still_gives_exactly_one_login()
    {
        GameServices.Reset();   // no game services: the sign-in fails inside the request
        StartSocial();
        // The refusal arrives while the request is still being made; a login started both by the
        // callback and by the code after the request would count 2.
        Assert.Equal(1, SocialInitialization.LoginsStarted);
        Assert.Equal(0, PlayerPrefs.GetInt(SocialInitialization.ConnectOnStartKey, -1));
    }

    /// <summary>
    /// The first three replies hold no user and give the anonymous identity 0. The fourth is
    /// complete and is taken over. The last three, an object instead of a list, a uid with path
    /// characters and a name of only blanks and a control character, leave the earlier identity in
    /// place.
    /// </summary>
    [Theory]
    [InlineData(null, "0", "Verideruvur")]
    [InlineData("null", "0", "Verideruvur")]
    [InlineData("[{\"u\":1}]", "0", "Verideruvur")]
    [InlineData("[{\"uid\":\"77\",\"userName\":\"Ana\",\"nbFollowers\":\"12\"}]", "77", "Ana")]
    [InlineData("{\"this is\": \"not an array at all\"}", "prev", "prev")]
    [InlineData("[{\"uid\":\"../../save\",\"userName\":\"Ana\",\"nbFollowers\":\"12\"}]", "prev", "prev")]
    [InlineData("[{\"uid\":\"77\",\"userName\":\" \\u0007 \",\"nbFollowers\":\"12\"}]", "prev", "prev")]
    public void The_login_answer_sets_the_server_identity_only_when_usable(string? reply, string uid, string name)
    {
        GameServices.Account = new Account(false);
        // The value "prev" tells an identity left alone from one reset to 0.
        Store.Add(HandOverKeys.RemoteUid, "prev");
        Store.Add(HandOverKeys.RemoteName, "prev");
        Serve(reply);
        StartSocial();
        Assert.Equal(uid, Store.GetData(HandOverKeys.RemoteUid, ""));
        Assert.Equal(name, Store.GetData(HandOverKeys.RemoteName, ""));
        // Internet is true once a reply body has arrived, even an unusable one; only the server
        // error, the null row, leaves it otherwise.
        Assert.Equal(reply != null, Store.GetData<object?>(HandOverKeys.Internet, null) is true);
    }

    [Fact]
    public void A_push_token_sends_the_login_again_only_after_a_login_that_gave_a_real_user()
    {
        GameServices.Account = new Account(true);
        PlatformServices.Push = new Push(afterFrames: 0);   // answers before any login
        StartSocial();
        Assert.Equal(1, SocialInitialization.LoginsStarted);
        Assert.Equal("token-1", Store.GetData(HandOverKeys.DeviceToken, ""));

        FreshProcess();
        GameServices.Account = new Account(true);
        // The token now comes after the login has returned uid 77, so a second login carries it to
        // the server. In the first half it came before the login, and one login was enough.
        PlatformServices.Push = new Push(afterFrames: 5);
        Serve("[{\"uid\":\"77\",\"userName\":\"Ana\",\"nbFollowers\":0}]");
        StartSocial();
        Frames(5);
        Assert.Equal(2, SocialInitialization.LoginsStarted);
        Assert.Equal("token-1", QuvServerCommunication.Instance.LastConnect.Device);
    }

    [Fact]
    public void Off_the_phone_road_the_development_values_are_stored_and_one_login_runs_with_player_zero()
    {
        // Set after the fixture's constructor, which chooses Android.
        Application.Platform = "Desktop";
        StartSocial();
        Assert.Equal("Pemwrite_PC", Store.GetData(HandOverKeys.GameCenterAlias, ""));
        Assert.Equal("1", Store.GetData(HandOverKeys.UserId, ""));
        Assert.Equal("FR", Store.GetData(HandOverKeys.CountryCodeDisplay, ""));
        Assert.Equal(1, SocialInitialization.LoginsStarted);
        Assert.Equal("0", QuvServerCommunication.Instance.LastConnect.Auth);
    }

    [Fact]
    public void Only_the_first_copy_does_the_work()
    {
        var account = new Account(true);
        GameServices.Account = account;
        StartSocial();
        // Loading the scene again creates a second copy; after eight frames one is left and the
        // account has still been asked only once.
        SceneManager.LoadScene("social");
        Frames(8);
        Assert.Single(GameObject.FindObjectsOfType<SocialInitialization>());
        Assert.Equal(1, account.SignIns);
    }
}
