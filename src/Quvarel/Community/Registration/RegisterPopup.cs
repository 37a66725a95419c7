using System.Collections;
using Quvarel.Core;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Community.Registration;

/// <summary>The popup in which a signed-in player without a server account picks a user name.</summary>
public sealed class RegisterPopup : Behaviour
{
    public const int MinTypedLength = 3;
    public const int MaxNameLength = 16;

    /// <summary>A reply this short or shorter cannot hold an account record: the server refused the name.</summary>
    public const int RefusalReplyLength = 50;

    public GameObject? usernameTakenText;
    public Button? registerButton, laterButton, closeButton;
    public InputField? input;
    public string lastTry = "";

    /// <summary>Set once the popup has been shown in this run.</summary>
    public static bool shown;

    /// <summary>What the last request ended with (tests and the developer screen).</summary>
    public RegistrationOutcome LastOutcome { get; private set; }

    /// <summary>Shows the popup when the login left the player able to register and it has not been shown this run.</summary>
    public void ShowIfAllowed()
    {
        if (SaveUtilities.canRegister) Show();
    }

    public void Show()
    {
        if (shown) return;
        GameObject.SetActive(true);
        shown = true;
    }

    public void Register()
    {
        var typed = input?.Value ?? "";
        var name = UserNameRules.Clean(typed);
        if (name == null)
        {
            UsernameTaken();
            return;
        }
        if (name == lastTry) return;
        lastTry = name;
        SetButtons(false);
        usernameTakenText?.SetActive(false);
        StartCoroutine(RegisterCoroutine(name));
    }

    public void UsernameTaken()
    {
        SetButtons(true);
        usernameTakenText?.SetActive(true);
    }

    public IEnumerator RegisterCoroutine(string username)
    {
        var response = new QuvServerCommunication.QuvServerResponse();
        var client = QuvServerCommunication.Instance;
        yield return client.Register(username, SaveUtilities.registerCountry, SaveUtilities.registerType, SaveUtilities.registerAuth, response);

        LastOutcome = RegistrationReply.Read(response, out var uid, out var userName);
        if (LastOutcome == RegistrationOutcome.Registered)
        {
            GameObject.SetActive(false);
            LoadSceneHelper.Instance.Add(HandOverKeys.RemoteUid, uid);
            LoadSceneHelper.Instance.Add(HandOverKeys.RemoteName, userName);
            SaveUtilities.canRegister = false;
            ForgetGuestNotifications();
            Logger.Log("Registered on the server as " + userName);
            yield break;
        }
        // Only a refusal by the server blocks sending the same name again; a lost or garbled answer may be retried.
        if (LastOutcome != RegistrationOutcome.Refused) lastTry = "";
        UsernameTaken();
    }

    /// <summary>What was cached before the account existed is no one's notifications: the next look asks the server.</summary>
    private static void ForgetGuestNotifications()
    {
        var cache = System.IO.Path.Combine(Quvarel.Platform.Storage.AppPaths.CachePath, QuvServerCommunication.NotificationsCache);
        foreach (var f in new[] { cache, cache + ".date" })
        {
            try { if (File.Exists(f)) File.Delete(f); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Logger.LogWarning("Notifications cache not removed: " + e.Message); }
        }
    }

    private void SetButtons(bool on)
    {
        if (registerButton != null) registerButton.Interactable = on;
        if (laterButton != null) laterButton.Interactable = on;
        if (closeButton != null) closeButton.Interactable = on;
    }
}
