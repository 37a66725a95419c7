using Quvarel.Core.Notifications;
using Quvarel.Core.Sound.Standins;
using Quvarel.Platform.Engine;

namespace Quvarel.Core.Menu.Standins;

/// <summary>
/// Stand-in for the persistent application object: the back-key stack, the notification scheduler and the mixer.
/// Services that are not built yet say so in the log instead of pretending to work.
/// </summary>
public sealed class GlobalScript : Behaviour
{
    public static GlobalScript? Instance { get; private set; }

    public BackButton backButton = null!;
    public NotificationScheduler notificationScheduler = null!;
    public AudioMixer mixer = new("Menu");
    public AudioMixerGroup baseGroup = null!;

    protected override void Awake()
    {
        if (Instance != null && Instance != this) { GameObject.Destroy(GameObject); return; }
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        baseGroup = mixer.AddGroup("SFX");
        backButton = GameObject.GetComponent<BackButton>() ?? GameObject.AddComponent<BackButton>();
        notificationScheduler = GameObject.GetComponent<NotificationScheduler>() ?? GameObject.AddComponent<NotificationScheduler>();
    }

    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    public static GlobalScript Ensure() => Instance ?? new GameObject("GlobalScript").AddComponent<GlobalScript>();

    /// <summary>Opens a web address; only http and https leave the game.</summary>
    public static void OpenUrl(string url)
    {
        if (!IsWebAddress(url)) { Logger.LogWarning("Refused to open a link that is not http or https"); return; }
        Application.OpenURL(url);
    }

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    public static void OpenAction(string action) => Logger.Log("Quick action \"" + action + "\" is not handled yet");
    public static void RateUs(bool direct) => Logger.Log("Rating prompt is not built yet");
    public static void ShowAchievements() => Logger.Log("Achievements are not built yet");
    public static void ShowLeaderBoards() => Logger.Log("Leaderboards are not built yet");
    public static void SaveGame() => Logger.Log("Cloud copy upload is not built yet");
    public static void LoadGame() => Logger.Log("Cloud copy download is not built yet");
}
