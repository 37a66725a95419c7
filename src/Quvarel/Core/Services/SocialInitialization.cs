using System.Collections;
using System.Text.Json;
using Quvarel.Community;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Services.Desktop;
using Quvarel.Platform.Services.GameServices;
using Quvarel.Platform.Storage;

namespace Quvarel.Core.Services;

/// <summary>
/// Connects the player to the outside world once per run: the device's country, push registration, the
/// game-services sign-in and then the login to the game's server, whose answers are kept as login values in the
/// hand-over store. Also the network test the whole game uses.
/// </summary>
public sealed class SocialInitialization : Behaviour
{
    public const string ConnectOnStartKey = "ConnectOnStart";
    public const string NoServerName = "Verideruvur";

    public static bool alreadyDone;
    public static SocialInitialization? instance;

    private static bool _resetHooked;

    /// <summary>How many server logins were started (tests and the developer screen).</summary>
    public static int LoginsStarted { get; private set; }

    protected override void Start()
    {
        if (!_resetHooked)
        {
            _resetHooked = true;
            EngineLoop.ResetHooks += static () =>
            {
                alreadyDone = false;
                instance = null;
                LoginsStarted = 0;
            };
        }
        StartCoroutine(StartRoutine());
    }

    private IEnumerator StartRoutine()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        if (alreadyDone)
        {
            GameObject.Destroy(GameObject);
            yield break;
        }
        alreadyDone = true;
        instance = this;
        yield return null;

        switch (Application.Platform)
        {
            case "iOS":
                break;
            case "Android":
                PlatformServices.Locale.RequestCountryCode(LocaleInfoLoaded);
                var autoSignIn = PlayerPrefs.GetInt(ConnectOnStartKey, 1) == 1;
                InitGooglePlay();
                // Without automatic sign-in no sign-in answer comes to start the login; log in as "not signed in"
                // so that every start still learns its server identity.
                if (!autoSignIn) StartCoroutine(updateUserID());
                PlatformServices.Push.Register(OnPushRegistration);
                break;
            default:
                var helper = LoadSceneHelper.Instance;
                foreach (var (key, value) in DesktopLoginValues.Load()) helper.Add(key, value);
                StartCoroutine(updateUserID());
                StartCoroutine(NotificationList.refreshNotificationCache());
                break;
        }
        alreadyDone = true;
    }

    /// <summary>True when the device reports any network reachability.</summary>
    public static bool isInternet() => iOSGlobal.isConnected();

    public void InitGooglePlay()
    {
        if (PlayerPrefs.GetInt(ConnectOnStartKey, 1) == 1)
            GameServices.Account.SignIn(ok => OnSignIn(ok, atStart: true));
    }

    /// <summary>Sign-in on the player's request (the menu's game-services button).</summary>
    public static void ConnectToGplay() => GameServices.Account.SignIn(ok => OnSignIn(ok, atStart: false));

    private static void OnSignIn(bool success, bool atStart)
    {
        var helper = LoadSceneHelper.Instance;
        var account = GameServices.Account;
        if (success)
        {
            PlayerPrefs.SetInt(ConnectOnStartKey, 1);
            PlayerPrefs.Save();
            helper.Add(HandOverKeys.GameCenterAlias, account.PlayerName);
            helper.Add(HandOverKeys.GameCenterId, account.PlayerId);
            if (atStart) Logger.Log("Play Services : Connected!");
            PlayerPrefsSerializer.UpdateCloud();
            GlobalScript.Instance?.LoadGame();
        }
        else
        {
            PlayerPrefs.SetInt(ConnectOnStartKey, 0);
            PlayerPrefs.Save();
            SaveUtilities.canRegister = false;
            helper.Remove(HandOverKeys.GameCenterAlias);
            helper.Remove(HandOverKeys.GameCenterId);
        }
        LaunchLogin();
    }

    private void LocaleInfoLoaded(string countryCode)
    {
        if (!string.IsNullOrEmpty(countryCode) && countryCode.Length > 1)
            LoadSceneHelper.Instance.Add(HandOverKeys.CountryCode, countryCode);
    }

    private static void OnPushRegistration(bool success, string registrationId)
    {
        var helper = LoadSceneHelper.Instance;
        if (success && !string.IsNullOrEmpty(registrationId)) helper.Add(HandOverKeys.DeviceToken, registrationId);
        // Only a login that returned a real user needs to learn the new token.
        if (helper.GetData(HandOverKeys.RemoteName, NoServerName) != NoServerName) LaunchLogin();
    }

    private static void LaunchLogin()
    {
        var host = instance;
        if (host != null && host.IsActiveAndEnabled) host.StartCoroutine(host.updateUserID());
        else Logger.LogWarning("Server login skipped: the sign-in component is gone");
    }

    /// <summary>Frame task: the login to the game's server; its answer sets the player's server identity.</summary>
    public IEnumerator updateUserID()
    {
        LoginsStarted++;
        var helper = LoadSceneHelper.Instance;
        helper.Add(HandOverKeys.Internet, "false");
        var account = GameServices.Account;
        var signedIn = account.IsSignedIn;
        var playerId = signedIn ? account.PlayerId : "0";
        if (string.IsNullOrEmpty(playerId)) playerId = "0";

        var response = new QuvServerCommunication.QuvServerResponse();
        yield return QuvServerCommunication.Instance.Connect("GooglePlay", playerId, "Android",
            helper.GetData(HandOverKeys.DeviceToken, ""), helper.GetData(HandOverKeys.OneSignalUser, ""), response);

        var text = response.text ?? "";
        if (!response.error && text.Length > 10 && text != "null")
        {
            // A malformed answer changes nothing: the identity of an earlier login stays.
            if (TryReadLogin(text, out var uid, out var name, out var followers))
            {
                helper.Add(HandOverKeys.RemoteUid, uid);
                helper.Add(HandOverKeys.RemoteName, name);
                Logger.Log("Login OK");
                SaveUtilities.CheckFollowersAchievement(followers);
                var language = GlobalScript.Instance?.configManager?.LanguageCodeSource() ?? "en";
                QuvServerCommunication.Instance.StartCoroutine(
                    QuvServerCommunication.Instance.ChangeSettings(uid, "loc", language, new QuvServerCommunication.QuvServerResponse()));
            }
        }
        else
        {
            if (signedIn && playerId != "0")
            {
                SaveUtilities.canRegister = true;
                SaveUtilities.registerCountry = helper.GetData(HandOverKeys.CountryCode, "??");
                SaveUtilities.registerType = "GooglePlay";
                SaveUtilities.registerAuth = playerId;
            }
            else SaveUtilities.canRegister = false;
            helper.Add(HandOverKeys.RemoteUid, "0");
            helper.Add(HandOverKeys.RemoteName, NoServerName);
        }

        yield return null;
        if (!response.error) helper.Add(HandOverKeys.Internet, true);
        var menu = GameObject.FindObjectOfType<IMainMenu>();
        menu?.RefreshNotificationCount();
    }

    // The answer is an array whose first element carries "uid", "userName" and "nbFollowers".
    private static bool TryReadLogin(string text, out string uid, out string name, out int followers)
    {
        uid = name = "";
        followers = 0;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var first = doc.RootElement[0];
            uid = Text(first.GetProperty("uid"));
            name = Text(first.GetProperty("userName"));
            var f = first.TryGetProperty("nbFollowers", out var n) ? Text(n) : "0";
            followers = int.TryParse(f, out var count) ? count : 0;
            // The id names files and goes back to the server: as strict as a registration's.
            if (Community.Registration.RegistrationReply.IsUserId(uid) && name.Trim().Length > 0 && !name.Any(char.IsControl)) return true;
            Logger.LogWarning("Login answer with an unusable user id or name; staying without a server identity");
            return false;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException)
        {
            Logger.LogWarning("Login answer unreadable (" + e.Message + "); staying without a server identity");
            return false;
        }
    }

    private static string Text(JsonElement e) => e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.GetRawText();
}
