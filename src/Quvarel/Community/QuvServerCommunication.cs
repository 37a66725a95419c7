using System.Collections;
using System.Text;
using Quvarel.Core;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Services.Hashing;

namespace Quvarel.Community;

/// <summary>
/// The client of the game's server, in its smallest form until the community is built: requests are not sent
/// and every one reports a transport failure, so the game carries on without a server identity.
/// The addresses of the build's channel record are available already.
/// </summary>
public sealed class QuvServerCommunication : Behaviour
{
    public const string ObjectName = "ServerCommunication";

    /// <summary>The caller-owned result of one request.</summary>
    public sealed class QuvServerResponse
    {
        public bool error;
        public string text = "";
        public byte[] bytes = [];
        public string errorText = "";
    }

    private static QuvServerCommunication? _instance;

    /// <summary>Created on first use on its own object, kept across scene changes.</summary>
    public static QuvServerCommunication Instance
    {
        get
        {
            if (_instance != null && !_instance.IsDestroyed) return _instance;
            var go = new GameObject(ObjectName);
            GameObject.DontDestroyOnLoad(go);
            _instance = go.AddComponent<QuvServerCommunication>();
            return _instance;
        }
    }

    public static string quvConfig => APKVersionManager.Instance.Settings.quvConfig;
    public static string quvShop => APKVersionManager.Instance.Settings.quvShop;
    public static string quvSoundcloud => APKVersionManager.Instance.Settings.quvSoundcloud;
    public static string quvFlash => APKVersionManager.Instance.Settings.quvFlash;
    public static string quvServerNews => APKVersionManager.Instance.Settings.quvNews;

    /// <summary>MD5 of the ASCII bytes of the text, 32 lower-case hex digits.</summary>
    public static string Md5(string input) => Hashes.Md5Hex(Encoding.ASCII.GetBytes(input ?? ""));

    /// <summary>Counts login attempts (the developer screen and tests look at it).</summary>
    public int ConnectAttempts { get; private set; }

    /// <summary>Answers in place of the server in tests: the action's reply text, or null for a transport failure.</summary>
    internal static Func<string, string?>? FakeServer;

    /// <summary>The login. Ends one frame later with a transport failure.</summary>
    public IEnumerator Connect(string authName, string auth, string deviceName, string device, string onesignal, QuvServerResponse response)
    {
        ConnectAttempts++;
        LastConnect = (authName, auth, deviceName, device, onesignal);
        yield return null;
        if (FakeServer != null)
        {
            var reply = FakeServer("connect");
            response.error = reply == null;
            response.text = reply ?? "";
            yield break;
        }
        Logger.Log("Server login (" + authName + ", player " + (string.IsNullOrEmpty(auth) ? "0" : auth) + ") not sent: no server client in this build");
        Fail(response);
    }

    /// <summary>The fields of the last login (tests and the developer screen).</summary>
    public (string AuthName, string Auth, string DeviceName, string Device, string OneSignal) LastConnect { get; private set; }

    /// <summary>Sends one player setting; with uid "0" nothing is sent.</summary>
    public IEnumerator ChangeSettings(string uid, string setting, string value, QuvServerResponse response)
    {
        yield return null;
        if (uid != "0") Fail(response);
    }

    /// <summary>The player's notifications; without a server identity the empty list.</summary>
    public IEnumerator GetNotifications(string uid, QuvServerResponse response)
    {
        if (string.IsNullOrEmpty(uid) || uid == "0")
        {
            response.error = false;
            response.text = "[]";
            yield break;
        }
        yield return null;
        Fail(response);
    }

    public IEnumerator SetPurchasedTrack(string userId, string idTrack, QuvServerResponse response)
    {
        yield return null;
        Fail(response);
    }

    private static void Fail(QuvServerResponse response)
    {
        response.error = true;
        response.text = "";
        response.errorText = "server client not available";
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
