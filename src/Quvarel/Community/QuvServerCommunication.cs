using System.Collections;
using System.Text;
using Quvarel.Core;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Quvarel.Platform.Services.Hashing;
using Quvarel.Platform.Storage;

namespace Quvarel.Community;

/// <summary>
/// The one client of the game's server: signed form POSTs to the server script, one frame task per request.
/// The request routines of the single actions live in QuvServerCommunication.Actions.cs.
/// </summary>
public sealed partial class QuvServerCommunication : Behaviour
{
    public const string ObjectName = "ServerCommunication";

    public enum ServerActions
    {
        addReplay = 0, changeFollow = 1, changeSetting = 2, connect = 3, deleteNotification = 4, download = 5, follow = 6,
        getCreatedTracks = 7, getFeaturedTrack = 8, getFinishRate = 9, getFolloweds = 10, getFollowers = 11, getNotifications = 12,
        getRating = 13, getReplays = 14, getSettings = 15, getTracks = 16, getTrackScore = 17, getUserTracks = 18, play = 19,
        register = 20, reportTrack = 21, reportUser = 22, unfollow = 23, upload = 24, vote = 25, getLastTracks = 26,
        getFollowersTracks = 27, searchTrack = 28, setPurchasedTrack = 29, getFacebookScores = 30, sendFacebookScore = 31,
    }

    /// <summary>The query suffix the server receives for each action (four differ from the enum's names).</summary>
    public static readonly IReadOnlyDictionary<ServerActions, string> actions = BuildActions();

    private static Dictionary<ServerActions, string> BuildActions()
    {
        var map = new Dictionary<ServerActions, string>();
        foreach (var a in Enum.GetValues<ServerActions>()) map[a] = "?action=" + a;
        map[ServerActions.getFeaturedTrack] = "?action=getCurrentFeaturedTrack";
        map[ServerActions.getLastTracks] = "?action=getRating";
        map[ServerActions.getFollowersTracks] = "?action=getFollowedTracks";
        map[ServerActions.searchTrack] = "?action=searchTracks";
        return map;
    }

    /// <summary>The caller-owned result of one request; the client only writes it.</summary>
    public sealed class QuvServerResponse
    {
        public bool error;
        public string text = "";
        public byte[]? bytes;
        public string errorText = "";

        public void OkDelegate(string response, byte[] bytes)
        {
            error = false;
            text = response;
            this.bytes = bytes;
        }

        /// <summary>Used as a fail callback, which passes the error message first and the body second.</summary>
        public void ErrorDelegate(string response, string error)
        {
            this.error = true;
            text = response;
            errorText = error;
        }
    }

    public delegate void RequestOkDelegate(string response, byte[] bytes);
    public delegate void RequestFailDelegate(string error, string response);

    private static QuvServerCommunication? instance;
    private static ServerSettings? _settings;

    /// <summary>Created on first use on its own object, kept across scene changes.</summary>
    public static QuvServerCommunication Instance
    {
        get
        {
            if (instance != null && !instance.IsDestroyed) return instance;
            var go = new GameObject(ObjectName);
            GameObject.DontDestroyOnLoad(go);
            instance = go.AddComponent<QuvServerCommunication>();
            return instance;
        }
    }

    private static ServerSettings Settings => _settings ??= ServerSettings.Load();

    /// <summary>Address of the server script; every request goes to it followed by the action's suffix.</summary>
    public static string quvServer => Settings.Script;

    private static string salt => Settings.Salt;

    /// <summary>Points the client at another script and salt (tests start their own server).</summary>
    internal static void Configure(string script, string saltValue) => _settings = new ServerSettings { Script = script, Salt = saltValue };

    internal static void ResetForTests()
    {
        _settings = null;
    }

    public static string quvConfig => APKVersionManager.Instance.Settings.quvConfig;
    public static string quvShop => APKVersionManager.Instance.Settings.quvShop;
    public static string quvSoundcloud => APKVersionManager.Instance.Settings.quvSoundcloud;
    public static string quvFlash => APKVersionManager.Instance.Settings.quvFlash;
    public static string quvServerNews => APKVersionManager.Instance.Settings.quvNews;

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed && !ReferenceEquals(instance, this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>MD5 of the text as 7-bit ASCII (every character above 127 counts as '?'), 32 lower-case hex digits.</summary>
    public static string Md5(string input)
    {
        input ??= "";
        var bytes = new byte[input.Length];
        for (var i = 0; i < input.Length; i++) bytes[i] = input[i] > 127 ? (byte)'?' : (byte)input[i];
        return Hashes.Md5Hex(bytes);
    }

    private static string FieldValue(string? value) => string.IsNullOrEmpty(value) ? "NULL" : value;

    private static IEnumerable<KeyValuePair<string, string?>> Sorted(IReadOnlyDictionary<string, string?>? dicParams) =>
        dicParams == null ? [] : dicParams.OrderBy(p => p.Key, StringComparer.Ordinal);

    /// <summary>SHA-1 of "k=v&amp;k=v..." in key order with the salt appended; covers the text fields only.</summary>
    public string MakeHash(IReadOnlyDictionary<string, string?>? dicParams) => Sign(dicParams);

    internal static string Sign(IReadOnlyDictionary<string, string?>? dicParams)
    {
        var text = string.Join("&", Sorted(dicParams).Select(p => p.Key + "=" + FieldValue(p.Value))) + salt;
        return Hashes.Sha1Hex(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>Seconds a server request may take before it fails.</summary>
    public const double RequestTimeoutSeconds = 30;

    /// <summary>Largest server reply read (lists of tracks are a few hundred kilobytes).</summary>
    public const long MaxReplyBytes = 16L << 20;

    /// <summary>Largest file sent with a request (a track, its decor and its artwork).</summary>
    public const long MaxUploadFileBytes = 32L << 20;

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Builds the signed form: sorted fields, "hash", then the file parts "file0", "file1"...</summary>
    internal static WebForm BuildForm(IReadOnlyDictionary<string, string?>? dicParams, IEnumerable<string?>? filesToUpload)
    {
        var form = new WebForm();
        foreach (var p in Sorted(dicParams)) form.AddField(p.Key, FieldValue(p.Value));
        form.AddField("hash", Sign(dicParams));
        if (filesToUpload == null) return form;
        var k = 0;
        foreach (var path in filesToUpload)
        {
            if (string.IsNullOrEmpty(path)) continue;
            if (!SafeFile.TryReadAllBytes(path, MaxUploadFileBytes, out var data, out var error)) throw new IOException(error);
            var mime = data.AsSpan().StartsWith(PngSignature) ? "image/png" : "application/octet-stream";
            form.AddBinaryData("file" + k, data, "file" + Path.GetExtension(path), mime);
            k++;
        }
        return form;
    }

    /// <summary>Frame task of one request: sign, send, wait, then call exactly one of the callbacks (if given).</summary>
    public IEnumerator StartRequest(string url, IReadOnlyDictionary<string, string?>? dicParams, RequestOkDelegate? okDelegate,
        RequestFailDelegate? failDelegate, IReadOnlyList<string?>? filesToUpload = null)
    {
        WebForm form;
        try
        {
            form = BuildForm(dicParams, filesToUpload);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Logger.LogWarning("Server request " + url + " not sent: a file to upload could not be read (" + e.Message + ")");
            failDelegate?.Invoke(e.Message, "");
            yield break;
        }

        using var request = WebRequest.Post(quvServer + url, form);
        // A stalled or hostile server must not hold a screen forever or fill memory, and the signed form never
        // follows a redirect to another host.
        request.TimeoutSeconds = RequestTimeoutSeconds;
        request.MaxResponseBytes = MaxReplyBytes;
        request.Redirects = RedirectPolicy.SameOrigin;
        request.Send();
        yield return request;

        if (request.Error)
        {
            var message = StatusMessage(request.ErrorText);
            Logger.Log("Server request " + url + " failed: " + message);
            failDelegate?.Invoke(message, request.Bytes.Length == 0 ? "" : request.Text);
        }
        else okDelegate?.Invoke(request.Text, request.Bytes);
    }

    /// <summary>"HTTP/1.1 404 Not Found" becomes "404 Not Found"; network messages pass unchanged.</summary>
    private static string StatusMessage(string errorText)
    {
        if (errorText.StartsWith("HTTP/", StringComparison.Ordinal))
        {
            var blank = errorText.IndexOf(' ');
            if (blank > 0) return errorText[(blank + 1)..];
        }
        return errorText;
    }

    /// <summary>Runs one request on the client's own object into <paramref name="response"/>, then waits one frame more.</summary>
    public IEnumerator StartRequestR(string url, IReadOnlyDictionary<string, string?>? dicParams, QuvServerResponse? response,
        IReadOnlyList<string?>? filesToUpload = null)
    {
        var task = response == null
            ? StartRequest(url, dicParams, null, null, filesToUpload)
            : StartRequest(url, dicParams, response.OkDelegate, response.ErrorDelegate, filesToUpload);
        yield return Instance.StartCoroutine(task);
        yield return null;
    }
}
