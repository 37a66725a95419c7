using System.Collections;
using Quvarel.Core;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Creator.Import;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Services.Desktop;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;

namespace Quvarel.Community.Import;

/// <summary>
/// The music source chooser of a new track: the online music service, or a file of this computer, which the
/// in-game file browser picks and which is copied in as "cache.mp3" for the creator.
/// </summary>
public sealed class ImportFrom : Behaviour
{
    public static ImportMusicMethod importMethod = ImportMusicMethod.SOUNDCLOUD;

    public GameObject? soundCloudImport, unselectedItemList, loadingPopUp, errorPopUp;
    /// <summary>The error popup's text: the general message, then the reason of this refusal.</summary>
    public Text? errorText;
    public Text?[] texts = new Text?[2];
    public CreatorLibrary? ui;

    /// <summary>The creator's file browser; the device road goes through it.</summary>
    public FileBrowser? browser;

    /// <summary>Why the last device import was refused, for the player ("" when it worked).</summary>
    public string lastProblem = "";

    private static readonly string[] Keys =
    [
        HandOverKeys.ITunes, HandOverKeys.Title, HandOverKeys.Artist, HandOverKeys.Album, HandOverKeys.Bpm, HandOverKeys.Genre,
        HandOverKeys.ITunesUrl, HandOverKeys.ITunesTrackId, HandOverKeys.Difficulty, HandOverKeys.ArtWorkUrl, HandOverKeys.Sequence,
    ];

    protected override void OnEnable()
    {
        importMethod = ImportMusicMethod.SOUNDCLOUD;
        FillTexts();
        unselectedItemList?.SetActive(false);
    }

    private void FillTexts()
    {
        var sc = Terms.Get("SOCIAL_MUSIC_SOURCE_01", "Online music");
        var device = Terms.Get("SOCIAL_MUSIC_SOURCE_02", "This computer");
        if (texts.Length > 0 && texts[0] != null) texts[0]!.Value = importMethod == ImportMusicMethod.SOUNDCLOUD ? sc : device;
        if (texts.Length > 1 && texts[1] != null) texts[1]!.Value = importMethod == ImportMusicMethod.SOUNDCLOUD ? device : sc;
    }

    public void arrow() => unselectedItemList?.SetActive(!(unselectedItemList?.ActiveSelf ?? true));

    public void newOptionSelected(int _)
    {
        importMethod = importMethod == ImportMusicMethod.SOUNDCLOUD ? ImportMusicMethod.ITUNES : ImportMusicMethod.SOUNDCLOUD;
        FillTexts();
        arrow();
    }

    public void import()
    {
        var hand = LoadSceneHelper.Instance;
        foreach (var k in Keys) hand.Remove(k);
        switch (importMethod)
        {
            case ImportMusicMethod.SOUNDCLOUD:
                if (SocialInitialization.isInternet()) soundCloudImport?.SetActive(true);
                else ui?.noInternetPopUp?.SetActive(true);
                break;
            case ImportMusicMethod.ITUNES:
                if (browser == null)
                {
                    Logger.LogWarning("Device import: no file browser on this screen");
                    displayErrorPopUp();
                    break;
                }
                browser.filter = MusicImport.IsMusicFile;
                browser.Picked = picked =>
                {
                    browser.Close();
                    ImportFile(picked);
                };
                browser.Open();
                break;
            default:
                displayErrorPopUp();
                break;
        }
    }

    /// <summary>The device road: the file is checked, copied in as the music cache, and the creator opens on it.</summary>
    public bool ImportFile(string path)
    {
        var hand = LoadSceneHelper.Instance;
        foreach (var k in Keys) hand.Remove(k);
        var result = MusicImport.Import(path);
        if (!result.Ok)
        {
            lastProblem = result.Message;
            displayErrorPopUp(result.Message);
            return false;
        }
        lastProblem = "";
        var title = hand.GetData(HandOverKeys.Title, "") ?? "";
        if (title.Length == 0) hand.Add(HandOverKeys.Title, title = Path.GetFileNameWithoutExtension(path));
        hand.Add(HandOverKeys.ITunesTitle, title);
        if (!hand.KeyExists(HandOverKeys.Artist)) hand.Add(HandOverKeys.Artist, "");
        if (!hand.KeyExists(HandOverKeys.Album)) hand.Add(HandOverKeys.Album, "");
        hand.Add(HandOverKeys.Bpm, "");
        SceneManager.LoadScene(SceneNames.CreatorV2);
        return true;
    }

    public void displayErrorPopUp() => displayErrorPopUp("");

    /// <summary>Shows the error popup with the reason under the general message, so the player learns why.</summary>
    public void displayErrorPopUp(string reason)
    {
        if (errorText != null)
        {
            var general = Terms.Get("SOCIAL_IMPORT_ERROR", "This file could not be used");
            errorText.Value = reason.Length == 0 ? general : general + "\n" + reason;
            // A long reason (a long file name) shrinks to fit the popup instead of running out of it.
            errorText.BestFit = true;
        }
        errorPopUp?.SetActive(true);
    }

    public void undisplayErrorLoadingPopups()
    {
        loadingPopUp?.SetActive(false);
        errorPopUp?.SetActive(false);
    }
}
