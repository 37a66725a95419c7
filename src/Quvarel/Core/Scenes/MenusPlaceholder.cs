using Quvarel.Core.Save;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Services.Desktop;

namespace Quvarel.Core.Scenes;

/// <summary>
/// The main menu's stand-in until the menu is built: it does what the start-up expects of the menu (opens a link
/// or quick action relayed during the splash, uncovers the overlay on every later visit, owns the base back-key
/// handler) and says plainly that the screens behind it are not there yet.
/// </summary>
public sealed class MenusPlaceholder : Behaviour, IMainMenu
{
    /// <summary>Real seconds within which a second back press quits.</summary>
    public float quitWindow = 2f;

    private double _lastBack = double.NegativeInfinity;
    private Func<bool>? _backHandler;

    public bool JustLaunched { get; private set; }
    public string LastRequest { get; private set; } = "";

    protected override void Start()
    {
        var helper = LoadSceneHelper.Instance;
        JustLaunched = helper.GetData(HandOverKeys.JustLaunched, true);
        helper.Add(HandOverKeys.JustLaunched, false);
        helper.Remove(HandOverKeys.Title);

        var global = GlobalScript.Instance;
        var url = helper.GetData(HandOverKeys.RelayUrl, "");
        helper.Remove(HandOverKeys.RelayUrl);
        if (url.Length > 0) global?.OpenUrl(url);
        var action = helper.GetData(HandOverKeys.RelayQuickAction, "");
        helper.Remove(HandOverKeys.RelayQuickAction);
        if (action.Length > 0) global?.OpenAction(action);

        // The first menu of a run is uncovered by the splash; every later one uncovers itself.
        if (!JustLaunched) ScreenFade.Instance?.FadeOut(0.5f);

        _backHandler = OnBack;
        global?.backButton?.Add(_backHandler);
    }

    protected override void OnDestroy()
    {
        if (_backHandler != null) GlobalScript.Instance?.backButton?.Remove(_backHandler);
    }

    private bool OnBack()
    {
        if (Time.UnscaledTime - _lastBack <= quitWindow)
        {
            Application.Quit();
            return true;
        }
        _lastBack = Time.UnscaledTime;
        PlatformServices.Dialogs.ShowToast("Press back again to quit");
        return true;
    }

    public void Creator() => NotYet(SaveUtilities.UGCAvailable ? "community" : "community (switched off)");
    public void BrenksRoom() => NotYet("story hub");
    public void Japan() => NotYet("second adventure");
    public void RefreshNotificationCount() { }

    private void NotYet(string what)
    {
        LastRequest = what;
        Logger.Log("Main menu placeholder: the " + what + " is not built yet");
    }
}
