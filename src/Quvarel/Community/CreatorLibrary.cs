/*
 * Runs the community hub screen: its tabs, source filters, searches, country choice, popups and
 * back key. OnEnable clears leftover music, deals with what a finished level put into Hand, and
 * then shows either a requested track or the Top 100. Tab buttons go through OpenTab, which tells
 * them whether their list needs loading, while tracksLists and notifications do the loading.
 * Searches set tracksLists.searchMode, so that a tap on the tab already open still brings its list
 * back. Values pass between scenes through Hand, and StopAll ends running work and empties it on
 * the way out.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Quvarel.Community.Registration;
using Quvarel.Community.Tracks;
using Quvarel.Content;
using Quvarel.Core;
using Quvarel.Core.Menu;
using Quvarel.Core.Notifications;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Core.Sound;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;

namespace Quvarel.Community;

/// <summary>
/// The community hub ("CreatorMenus"): one list of tracks at a time under its tabs, the source filters, the
/// search, and the popups every community component reports through.
/// </summary>
public sealed partial class CreatorLibrary : Behaviour
{
    /// <summary>
    /// Read as 1 when absent, which marks the first visit; OnEnable then sets it to 0.
    /// </summary>
    public const string FirstUgcKey = "FirstUGC";
    /// <summary>
    /// The name of the follow list in the cache folder, written by EditFollowCache and
    /// refreshFollowingCache and read by IsFollowed.
    /// </summary>
    public const string FollowingCache = "following.cache";

    // Wired by the scene builder.
    public GameObject? importMusicScreen;
    public Content.Characters.Customization.PopupItemScript? itemPopUp;
    public Text? myPlaytracksButtonText, top100ButtonText, recentTracksButtonText, followerTracksButtonText, followingButtonText;
    /// <summary>
    /// These two are more than decoration: Flip reads a label's present colour to find out whether
    /// it is lit.
    /// </summary>
    public Color activeColor = new(1f, 0.75f, 0.35f), inactiveColor = new(0.72f, 0.7f, 0.86f);
    public int priceDownloadTrack, priceShareTrack;
    public Text? scoreToBeatText, errorText, upBarTitleText, soundCloudFilterButtonText, itunesFilterButtonText, mp3FilterButtonText;
    public TrackUpload? uploadScript;
    public TrackDownload? downloadScript;
    public Color colorMyPlaytracks = new(0.22f, 0.2f, 0.42f), colorOthersPlaytraks = new(0.16f, 0.13f, 0.3f);
    public GameObject? dataZone, noMatchingSongText, noNotificationText;
    public TrackLists? tracksLists;
    public Toggle? recordToggle;
    public Image? recordIcon, countryPicture, nofiticationNumberImage, difficultyPopupIcon;
    public TrackInfo? trackInfoPopUp;
    public NotificationList? notifications;
    public Text? notificationNumberText, difficultyPopupText;
    public InputField? inputFieldSearch;
    public GameObject? listCountries;

    /// <summary>The genres offered under the search field.</summary>
    public GameObject? genreList;
    public SoundCloudCommunication? scc;
    public Sprite? baseTrackArtwork;
    public Button? followButton, unfollowButton, infosButton, featuredLink;
    public GameObject? diffucultyPopUp, characterSelection;

    /// <summary>The difficulty popup's two roads: play an owned or free track, or pay its price and play.</summary>
    public Button? difficultyPlayButton, difficultyPayButton;
    public RegisterPopup? registerPopup;
    public GameObject? confirmationDeletionPopUp, downloadingPopUp, errorPopUp, loadingPopUp, noInternetPopUp;
    public Action<string>? countryFlagLoader;

    /// <summary>False on the featured screen, whose copy of the hub only lends its popups and play road.</summary>
    public bool hubScreen = true;

    // State.
    public SocialTab currentSocialTab = SocialTab.TOP100;
    /// <summary>
    /// While this is false, filterNature is a leftover of the last filter and means nothing.
    /// </summary>
    public bool filter;
    public ImportMusicMethod filterNature;
    /// <summary>
    /// The first is the track that passed its sharing test and is uploaded; the second is the one
    /// playWithDifficulty starts.
    /// </summary>
    public string seqValidated = "", seqToLaunch = "";
    /// <summary>
    /// The first holds the outcome of the last streamMusicInCache. The second keeps ProcessPopups
    /// waiting until HidePopup clears it.
    /// </summary>
    public bool streamError, popupShown;
    public Playtrack? currentDeletingPlaytrack;
    /// <summary>
    /// Null until the first load. isTrackAlreadyPurchase looks at this list and at the flag below.
    /// </summary>
    public List<string>? idTracksPurchase;
    public bool listTracksPurchaseInit;

    /// <summary>The last track id searched for (tests and the developer screen).</summary>
    public string? LastSearch { get; private set; }

    /// <summary>The code of the last error popup (tests and the developer screen).</summary>
    public string? LastErrorCode { get; private set; }

    private static LoadSceneHelper Hand => LoadSceneHelper.Instance;
    private static string Data(string name) => Path.Combine(AppPaths.DataPath, name);
    private static bool Online => SocialInitialization.isInternet();

    /// <summary>
    /// The order counts: the music caches go before anything can stream into them again, and
    /// ReturnFromLevel sorts out the hand-over before a list is shown.
    /// </summary>
    protected override void OnEnable()
    {
        // On the featured screen only the bought tracks are loaded; tabs, lists and the back key
        // are left untouched.
        if (!hubScreen)
        {
            StartCoroutine(GetPurchasedTracks());
            return;
        }
        NotificationScheduler.Current?.ScheduleTopNotification();
        if (SaveUtilities.canRegister) registerPopup?.Show();
        DeleteMusicCaches();
        StartCoroutine(GetPurchasedTracks());
        ScreenFade.Instance?.FadeOut(2f);
        if (MenuSounds.Instance is { } sounds)
        {
            sounds.MainMusicStop(4f);
            sounds.sfx?.StopAll(4);
        }
        if (PlayerPrefs.GetInt(FirstUgcKey, 1) == 1)
        {
            // Saved before the panel opens, so the character selection is not offered again even
            // if the player quits while it is open.
            PlayerPrefs.SetInt(FirstUgcKey, 0);
            PlayerPrefs.Save();
            characterSelection?.SetActive(true);
        }
        RefreshNotifCount();
        Hand.Remove(HandOverKeys.Record);
        ReturnFromLevel();
        Paint(followingButtonText, false);

        // A track id left in Hand, by a link for instance, takes the place of the Top 100.
        var search = Hand.GetData(HandOverKeys.TrackSearch, "") ?? "";
        if (search.Length > 0)
        {
            // The fifth label, followingButtonText, has been painted just above.
            foreach (var t in new[] { myPlaytracksButtonText, top100ButtonText, recentTracksButtonText, followerTracksButtonText }) Paint(t, false);
            SearchOneTrack(search);
        }
        else
        {
            // Set up directly and not through OpenTab, which returns false when TOP100 is already
            // the current tab and would leave the list unloaded.
            currentSocialTab = SocialTab.TOP100;
            SetTitle("SOCIAL_ITEM01", "Top 100");
            tracksLists?.refreshTop100(false);
            PaintTabs(top100ButtonText);
        }
        countryFlagLoader?.Invoke(DisplayCountry().ToLowerInvariant());
        StartCoroutine(refreshFollowingCache(false));
        // Items queued in Hand before the hub opened are announced now.
        if (Hand.KeyExists(HandOverKeys.ItemPopup)) StartCoroutine(ProcessPopups());
        GlobalScript.Instance?.backButton?.Add(BackToMainMenu);
    }

    /// <summary>
    /// Takes back the handler OnEnable added, so the back key does not reach a hub that is off.
    /// </summary>
    protected override void OnDisable() => GlobalScript.Instance?.backButton?.Remove(BackToMainMenu);

    private static void DeleteMusicCaches()
    {
        // One try covers the whole clean-up, so the first file that cannot be deleted ends it; the
        // rest wait for the next visit.
        try
        {
            foreach (var name in new[] { "cache.mp3", "cache.wav" })
                if (File.Exists(Data(name))) File.Delete(Data(name));
            // Leftover conversions go; a song kept beside its track (the generate command's copy) is that track's music.
            if (Directory.Exists(AppPaths.DataPath))
                foreach (var wav in Directory.GetFiles(AppPaths.DataPath, "*.wav"))
                    if (!File.Exists(Path.ChangeExtension(wav, ".nseq")) && !File.Exists(Path.ChangeExtension(wav, ".seq"))) File.Delete(wav);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("Music caches not removed: " + e.Message);
        }
    }

    /// <summary>
    /// Decides what becomes of the track just played. Without a score its Sequence is dropped. With
    /// a score from a sharing test the track is uploaded if the test succeeded. For any other score
    /// Sequence is dropped unless GameCenterId is present.
    /// </summary>
    private void ReturnFromLevel()
    {
        if (!Hand.KeyExists(HandOverKeys.Score)) Hand.Remove(HandOverKeys.Sequence);
        else if (Hand.KeyExists(HandOverKeys.SharingValidation) && Hand.KeyExists(HandOverKeys.Sequence))
        {
            if (Hand.KeyExists(HandOverKeys.SharingSuccess) && uploadScript != null)
            {
                uploadScript.sharingPopUp?.SetActive(true);
                // The upload wants the .seq name: "/data/l5.nseq" becomes "/data/l5.seq", and
                // ShareTrack gets "l5.seq".
                seqValidated = (Hand.GetData(HandOverKeys.Sequence, "") ?? "").Replace(".nseq", ".seq");
                uploadScript.ShareTrack(Path.GetFileName(seqValidated));
            }
        }
        else if (!Hand.KeyExists(HandOverKeys.GameCenterId)) Hand.Remove(HandOverKeys.Sequence);
    }

    // ------------------------------------------------------------------ tabs, filters, search

    private void SetTitle(string term, string fallback)
    {
        if (upBarTitleText != null) upBarTitleText.Value = Terms.Get(term, fallback);
    }

    private void Paint(Text? t, bool active)
    {
        if (t != null) t.Color = active ? activeColor : inactiveColor;
    }

    /// <summary>
    /// Lights one label and dims the rest. Null dims them all: a label that is itself null would
    /// match, but Paint ignores it.
    /// </summary>
    private void PaintTabs(Text? active)
    {
        foreach (var t in new[] { myPlaytracksButtonText, top100ButtonText, followingButtonText, recentTracksButtonText, followerTracksButtonText })
            Paint(t, ReferenceEquals(t, active));
    }

    /// <summary>
    /// A list that belongs to no tab (search results, one track): its own title, no tab lit, and any tab brings
    /// its own list back.
    /// </summary>
    public void ShowListTitle(string text)
    {
        if (upBarTitleText != null) upBarTitleText.Value = text;
        PaintTabs(null);
        // Makes OpenTab accept a tap on the current tab, which it would otherwise turn down as
        // already open.
        if (tracksLists != null) tracksLists.searchMode = true;
    }

    /// <summary>The own list, shown and titled as its tab shows it, whichever tab was open (after a share).</summary>
    public void ShowMyPlaytracks()
    {
        if (OpenTab(SocialTab.MY_PLAYTRACKS, myPlaytracksButtonText, "SOCIAL_ITEM03", "My tracks", true, force: true)) tracksLists?.refreshMyPlaytracks();
    }

    /// <summary>
    /// Prepares the screen for a tab and returns whether the caller should load its list. False
    /// means the tab is open and showing its own list, so nothing is changed beyond closing the
    /// genre list. A search result on screen or the force flag gets past that test.
    /// </summary>
    private bool OpenTab(SocialTab tab, Text? label, string term, string fallback, bool resetScroll, bool force = false)
    {
        genreList?.SetActive(false);
        if (!force && currentSocialTab == tab && tracksLists is { searchMode: false }) return false;
        if (tracksLists != null) tracksLists.searchMode = false;
        currentSocialTab = tab;
        SetTitle(term, fallback);
        PaintTabs(label);
        noFilters();
        // noFilters may have just shown this notice for the old or still empty list; the new list
        // has not been loaded yet, so it is hidden again.
        noMatchingSongText?.SetActive(false);
        if (resetScroll && tracksLists?.dataScrollbar != null) tracksLists.dataScrollbar.Value = 0;
        return true;
    }

    public void myPlaytracksButton()
    {
        if (OpenTab(SocialTab.MY_PLAYTRACKS, myPlaytracksButtonText, "SOCIAL_ITEM03", "My tracks", true)) tracksLists?.refreshMyPlaytracks();
    }

    public void top100Button()
    {
        if (OpenTab(SocialTab.TOP100, top100ButtonText, "SOCIAL_ITEM01", "Top 100", false)) tracksLists?.refreshTop100(false);
    }

    /// <summary>
    /// The label this tab lights is followingButtonText, despite its name.
    /// </summary>
    public void notificationButton()
    {
        if (OpenTab(SocialTab.NOTIFICATIONS, followingButtonText, "SOCIAL_ITEM02", "Notifications", true)) notifications?.refreshNotifications(false);
    }

    public void NewTracksButton()
    {
        if (OpenTab(SocialTab.NEW_TRACKS, recentTracksButtonText, "SOCIAL_ITEM04", "New tracks", false)) tracksLists?.RefreshNewTracks();
    }

    public void FollowerTrackButton()
    {
        if (OpenTab(SocialTab.FOLLOWER_TRACKS, followerTracksButtonText, "SOCIAL_ITEM05", "Followed", false)) tracksLists?.RefreshFollowerTracks();
    }

    /// <summary>
    /// Shows every row again, sizes the scroll area to fit them and dims the three source labels.
    /// ClearFilter is asked only when no row is active, because the conditions stop at the first
    /// true one.
    /// </summary>
    public void noFilters()
    {
        noNotificationText?.SetActive(false);
        var count = 0;
        if (tracksLists != null)
            foreach (var row in tracksLists.rectPlaytracks)
            {
                // A destroyed row can still be in the list; touching it is avoided and it does not
                // count towards the height.
                if (row == null || row.IsDestroyed) continue;
                row.GameObject.SetActive(true);
                count++;
            }
        tracksLists?.setDataRectSize(count);
        filter = false;
        // The notice follows the list as it now stands: shown when nothing is left, hidden as soon as rows are back.
        noMatchingSongText?.SetActive(!(HasActiveRow() || tracksLists == null || tracksLists.ClearFilter()));
        Paint(itunesFilterButtonText, false);
        Paint(mp3FilterButtonText, false);
        Paint(soundCloudFilterButtonText, false);
    }

    /// <summary>
    /// Looks at the objects really on screen, not at the row list. Without a data zone there is no
    /// active row.
    /// </summary>
    private bool HasActiveRow() => dataZone != null && Enumerable.Range(0, dataZone.Transform.ChildCount).Any(i => dataZone.Transform.GetChild(i).GameObject.ActiveSelf);

    /// <summary>
    /// Hides the rows of other sources and sizes the scroll area to what is left: of ten rows with
    /// three from this source, it is set for three. The rows stay in the list, so noFilters can
    /// bring them back without loading.
    /// </summary>
    public void filterBySource(ImportMusicMethod m)
    {
        var shown = 0;
        if (tracksLists != null)
            foreach (var row in tracksLists.rectPlaytracks)
            {
                if (row == null || row.IsDestroyed) continue;
                var on = row.getMusicSource() == m;
                row.GameObject.SetActive(on);
                if (on) shown++;
            }
        tracksLists?.setDataRectSize(shown);
        filter = true;
        filterNature = m;
        noNotificationText?.SetActive(false);
        noMatchingSongText?.SetActive(!(HasActiveRow() || tracksLists == null || tracksLists.FilterBy(m)));
    }

    /// <summary>
    /// Any colour other than activeColor counts as unlit and becomes lit.
    /// </summary>
    private void Flip(Text? t)
    {
        if (t != null) t.Color = t.Color == activeColor ? inactiveColor : activeColor;
    }

    /// <summary>
    /// Works as a switch: the first tap filters and dims the other labels, a second one removes the
    /// filter through noFilters, which repaints all three.
    /// </summary>
    public void soundcloudTrackFilter()
    {
        Flip(soundCloudFilterButtonText);
        if (filter && filterNature == ImportMusicMethod.SOUNDCLOUD)
        {
            noFilters();
            return;
        }
        Paint(itunesFilterButtonText, false);
        Paint(mp3FilterButtonText, false);
        filterBySource(ImportMusicMethod.SOUNDCLOUD);
    }

    public void itunesTrackFilter()
    {
        Flip(itunesFilterButtonText);
        // Both labels stand for the one ITUNES filter, so they change together.
        Flip(mp3FilterButtonText);
        if (filter && filterNature == ImportMusicMethod.ITUNES)
        {
            noFilters();
            return;
        }
        Paint(soundCloudFilterButtonText, false);
        filterBySource(ImportMusicMethod.ITUNES);
    }

    public void SearchOneTrack(string trackID)
    {
        // Removed before the id is checked, so that even a refused id is not searched for again
        // when the hub next opens.
        Hand.Remove(HandOverKeys.TrackSearch);
        LastSearch = trackID;
        Logger.Log("Search one track: " + trackID);
        if (!QuvServerCommunication.IsSafeTrackId(trackID) || tracksLists == null) return;
        // Stops lists still loading, which could otherwise fill the screen after the single track.
        tracksLists.StopAllCoroutines();
        ShowListTitle(Terms.Get("SOCIAL_ONE_TRACK", "Track"));
        // Started on tracksLists and not on this object, so that stopping the coroutines of
        // tracksLists reaches it as well.
        tracksLists.StartCoroutine(tracksLists.GetOneTrack(trackID, openDetail: true));
    }

    public void SearchQuery(string query)
    {
        // An empty query closes the search field and leaves the list as it is.
        if (string.IsNullOrEmpty(query))
        {
            inputFieldSearch?.GameObject.SetActive(false);
            return;
        }
        if (!Online)
        {
            noInternetPopUp?.SetActive(true);
            return;
        }
        genreList?.SetActive(false);
        if (tracksLists == null) return;
        ShowListTitle(Terms.Get("SOCIAL_SEARCH_RESULTS", "Search") + ": " + query.Trim());
        tracksLists.StartCoroutine(tracksLists.SearchTrackCoroutine(query));
    }

    public void search()
    {
        if (!Online) noInternetPopUp?.SetActive(true);
        else
        {
            inputFieldSearch?.GameObject.SetActive(true);
            genreList?.SetActive(true);
            // Gives the field the keyboard focus, so the player can type without tapping it first.
            if (inputFieldSearch != null) EventSystem.SetSelectedGameObject(inputFieldSearch.GameObject);
        }
    }

    /// <summary>A genre chosen under the search field: that genre's ranked list.</summary>
    public void SearchGenre(int genre)
    {
        inputFieldSearch?.GameObject.SetActive(false);
        genreList?.SetActive(false);
        if (!Online)
        {
            noInternetPopUp?.SetActive(true);
            return;
        }
        // The term counts from one: genre 0 asks for SOCIAL_MUSIC_STYLE_01. The genre's own name
        // is the fallback.
        SetTitle("SOCIAL_MUSIC_STYLE_0" + (genre + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Tracks.Playtrack.GenreIdToString(genre.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        if (tracksLists == null) return;
        // Like a search: any tab brings its own list back afterwards.
        tracksLists.searchMode = true;
        tracksLists.SearchGenre(genre);
    }

    /// <summary>The country the flag shows: the one the player picked here, else the one the game uses for the player.</summary>
    public static string DisplayCountry() =>
        Hand.GetData(HandOverKeys.CountryCodeDisplay, "") is { Length: > 1 } picked ? picked : FeaturedMenu.PlayerCountry();

    public void displayUndisplayCountriesList() => listCountries?.SetActive(!(listCountries?.ActiveSelf ?? true));

    /// <summary>
    /// Stores the choice, shows the flag and throws the cached chart away, because that one belongs
    /// to the country shown before.
    /// </summary>
    public void changeCountry(string code)
    {
        listCountries?.SetActive(false);
        // The country shown already: its chart stays as it is, nothing is fetched again.
        if (string.Equals(DisplayCountry(), code, StringComparison.OrdinalIgnoreCase)) return;
        Hand.Add(HandOverKeys.CountryCodeDisplay, code);
        countryFlagLoader?.Invoke(code.ToLowerInvariant());
        // The chart and its date file go together. If another tab is open nothing is fetched now,
        // and the chart is missing from the cache when Top 100 is next opened.
        foreach (var name in new[] { TrackLists.Top100Cache, TrackLists.Top100Cache + ".date" })
        {
            var p = Path.Combine(AppPaths.CachePath, name);
            try { if (File.Exists(p)) File.Delete(p); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Logger.LogWarning("Chart cache not removed: " + e.Message); }
        }
        if (currentSocialTab == SocialTab.TOP100) tracksLists?.refreshTop100(true);
    }

    // ------------------------------------------------------------------ popups and badge

    public void showErrorPopUp(string code)
    {
        // The code goes to the log and to this property; the player sees a general text, except
        // for 31, which playCoroutine raises when a song cannot be streamed.
        LastErrorCode = code;
        Logger.LogWarning("Community error " + code);
        if (errorText != null) errorText.Value = code == "31" ? Terms.Get("ERROR_SC_FAIL_LOAD", "The music could not be loaded") : Terms.Get("EDITOR_ERROR", "Something went wrong");
        errorPopUp?.SetActive(true);
    }

    public void createTrack() => importMusicScreen?.SetActive(true);

    public int GetNotifCount()
    {
        var text = LibraryCache.GetCacheFallBack(Path.Combine(AppPaths.CachePath, QuvServerCommunication.NotificationsCache), "[]");
        // A cache that is missing or not a JSON array counts as no notifications, which hides the
        // badge.
        return TrackJson.Array(text, out _) is { } list ? list.GetArrayLength() : 0;
    }

    public void RefreshNotifCount()
    {
        var n = GetNotifCount();
        nofiticationNumberImage?.GameObject.SetActive(n > 0);
        if (notificationNumberText != null) notificationNumberText.Value = n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The community button's gift: a pair of headphones, once per save, announced at once.</summary>
    public void CommunityBtn()
    {
        if (PlayerPrefsSerializer.GetInt(CommunityGift) != 0) return;
        // The item's id is also the key that marks the gift as given. It is set before the popup
        // is queued, so a second press gives nothing.
        PlayerPrefsSerializer.SetInt(CommunityGift, 1);
        var queued = Hand.GetData(HandOverKeys.ItemPopup, "") ?? "";
        // The queue is one text with commas: "a" becomes "a,brenk_custom1_4", and an empty queue
        // holds the gift alone. ProcessPopups splits it again.
        Hand.Add(HandOverKeys.ItemPopup, queued.Length == 0 ? CommunityGift : queued + "," + CommunityGift);
        StartCoroutine(ProcessPopups());
    }

    public const string CommunityGift = "brenk_custom1_4";

    /// <summary>Looks an outfit item up by its id; both heroes' catalogues by default.</summary>
    public Func<string, Content.Characters.Customization.CustomizationItem?> items = uid =>
        Content.Characters.Customization.CustomizationGlobal.Hero.GetItem(uid) ?? Content.Characters.Customization.CustomizationGlobal.Ilme.GetItem(uid);

    /// <summary>One "item unlocked" popup per queued id, each after the previous one was closed.</summary>
    public IEnumerator ProcessPopups()
    {
        if (!Hand.KeyExists(HandOverKeys.ItemPopup)) yield break;
        var list = Hand.GetData(HandOverKeys.ItemPopup, "") ?? "";
        // The queue is taken out of Hand at once, so a second run started meanwhile does not
        // announce the same items.
        Hand.Remove(HandOverKeys.ItemPopup);
        foreach (var raw in list.Split(','))
        {
            var item = raw.Trim().Length == 0 ? null : items(raw.Trim());
            // Blank or unknown ids are passed over without waiting, since no popup would open to
            // end the wait.
            if (item == null || itemPopUp == null) continue;
            itemPopUp.Init(item, false);
            itemPopUp.Show();
            // HidePopup has to be called when the player closes the popup; until then the loop
            // below checks once per frame and the next item is held back.
            popupShown = true;
            MenuSounds.Instance?.PlaySfx("Reward_Item", 0, 0);
            while (popupShown) yield return null;
            yield return new WaitForSeconds(0.1f);
        }
    }

    /// <summary>
    /// Releases ProcessPopups but does not hide the popup object itself.
    /// </summary>
    public void HidePopup() => popupShown = false;

    public void ToggleEveryplay()
    {
        if (recordIcon != null && recordToggle != null) recordIcon.Color = recordToggle.IsOn ? new Color(1f, 0.25f, 0.25f) : Color.White;
    }

    public void VettoAdventure() => SceneFades.FadeTo(SceneNames.VettoAdventure, 0.5f);

    public void playCancelSound() => MenuSounds.Instance?.CancelSound();
    public void playValidateSound() => MenuSounds.Instance?.ValidSound();

    /// <summary>
    /// Ends everything the hub has running: its own coroutines, those of tracksLists and the
    /// SoundCloud work. A coroutine cut off here cannot hide the loading popup or reset the fade
    /// screen any more, so that is done first.
    /// </summary>
    public void StopAll()
    {
        if (ScreenFade.Instance is { } fade)
        {
            fade.SetText("", "", "", "");
            fade.ClearImage();
        }
        loadingPopUp?.SetActive(false);
        StopAllCoroutines();
        tracksLists?.StopAllCoroutines();
        scc?.StopAll();
        // A music download nobody will wait for any more is stopped, not left running.
        if (Hand.GetData<object?>(HandOverKeys.SoundCloudDownload, null) is IDisposable download) download.Dispose();
        // Comes last, because the download to dispose is still looked up in Hand just above.
        Hand.Clean();
    }

    private static readonly string[] LevelKeys =
        [HandOverKeys.Sequence, "mp3", HandOverKeys.Seb, HandOverKeys.ScId, HandOverKeys.Title, HandOverKeys.MusicOffset, HandOverKeys.Difficulty];

    /// <summary>
    /// Goes to the main menu with its music, dropping the level values. BackToMainMenu calls
    /// StopAll first, so that no coroutine left running can start a scene change of its own
    /// afterwards.
    /// </summary>
    public void returnToMenu()
    {
        MenuSounds.Instance?.CancelSound();
        MenuSounds.Instance?.MainMusicPlay();
        foreach (var k in LevelKeys) Hand.Remove(k);
        SceneFades.FadeTo(SceneNames.Menus, 0.5f);
    }

    /// <summary>The back key: the uppermost open drop-down or popup closes, and only it; with none open, the hub is left for the menu.</summary>
    public bool BackToMainMenu()
    {
        // OpenPopups lists the uppermost first, so the first open one is the one to close. The
        // loading popup is not in that list: pressing back while it alone is open leaves the hub,
        // and StopAll hides it.
        if (OpenPopups().FirstOrDefault() is { } top)
        {
            top.SetActive(false);
            return true;
        }
        StopAll();
        returnToMenu();
        return true;
    }

    // Uppermost first: drop-downs, then the messages that open over other popups, then the popups under them.
    private IEnumerable<GameObject> OpenPopups() =>
        new[] { importMusicScreen?.GetComponent<Import.ImportFrom>()?.unselectedItemList is { ActiveInHierarchy: true } open ? open : null,
                listCountries, genreList, errorPopUp, noInternetPopUp, confirmationDeletionPopUp, downloadScript?.trackMatchPopUp,
                uploadScript?.validateTrackPopUp, uploadScript?.trackShared, diffucultyPopUp, trackInfoPopUp?.GameObject, importMusicScreen }
            .Where(p => p is { ActiveSelf: true })!;

    /// <summary>Closes the open popups; the back key closes these before it leaves the hub.</summary>
    public void ClosePopups()
    {
        // The open popups are collected before the first is closed, because the filter is
        // evaluated lazily and closing one could change which others still pass it.
        foreach (var p in OpenPopups().ToList()) p.SetActive(false);
    }
}
