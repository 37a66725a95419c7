/*
 * Builds the community hub's popups, hidden, and hands their widgets to the scripts that show and
 * fill them. Build calls one helper after another; a helper makes a frame with Popup or Message,
 * adds labels and buttons, and stores the result in fields of the hub, the download, the upload or
 * a component placed on the popup itself. Those fields are the shared state, so order counts:
 * hub.loadingPopUp must exist before MusicSearch and Import copy it, and the search popup before
 * Import receives it. Clicks then run either a method of one of those scripts or a small closure
 * that hides the popup.
 */
using Quvarel.Community;
using Quvarel.Community.Import;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;
using static Quvarel.Scenes.CommunityUi;
using static Quvarel.Scenes.MenuUi;
using Names = Quvarel.Scenes.CreatorMenusScene.Names;

namespace Quvarel.Scenes;

/// <summary>The community hub's popups: messages, the play popup, the detail panel, matching, sharing and music import.</summary>
internal static class CommunityPopups
{
    /// <summary>
    /// The three scripts must exist already, because buttons bind straight to their methods here
    /// and their fields are written at once. Keep the sequence when adding a popup: several lines
    /// read a field that an earlier line has set.
    /// </summary>
    public static void Build(RectTransform root, CreatorLibrary hub, TrackDownload download, TrackUpload upload)
    {
        // The label is kept beside the popup so that the hub can replace the general wording with
        // a particular error. The next popup discards its label, as its wording is fixed.
        hub.errorPopUp = Message(root, Names.Error, T("EDITOR_ERROR", "Something went wrong"), out var errorText);
        hub.errorText = errorText;
        hub.noInternetPopUp = Message(root, Names.NoInternet, T("SOCIAL_NO_CONNEXION", "No connection"), out _);
        hub.loadingPopUp = Busy(root, "LoadingPopup", T("SOCIAL_LOADING", "Loading..."));
        hub.downloadingPopUp = Busy(root, "DownloadingPopup", T("SOCIAL_DOWNLOADING_TRACK", "Downloading the track..."));
        // Download and hub share one loading popup, so hiding it through either field hides it for
        // both. It is copied by reference, which is why the Busy call above has to come first.
        download.loadingPopUp = hub.loadingPopUp;

        var del = Popup(root, Names.Delete, 420, 220, out var delRoot);
        Label(del, "Text", 20, 20, 380, 100, T("SOCIAL_DELETE_CONFIRM", "Delete this track from this device?"), 22, MenuArt.Ink);
        // Yes only calls the hub and does not hide the popup here, whereas No hides it directly
        // and leaves the track alone.
        Action(del, "Yes", 40, 146, 160, 52, T("POPUP_YES", "Yes"), hub.deleteTrack, new Color(0.55f, 0.2f, 0.25f));
        Action(del, "No", 220, 146, 160, 52, T("POPUP_NO", "No"), () => delRoot.SetActive(false));
        hub.confirmationDeletionPopUp = delRoot;

        Difficulty(root, hub);
        Detail(root, hub);
        Match(root, hub, download);
        Sharing(root, hub, upload);
        var search = MusicSearch(root, hub);
        // One search popup serves two callers: the download, when a track lacks its music, and the
        // import screen, which gets the same object in the next call.
        download.soundcloudSelectPopUp = search;
        Import(root, hub, search);
        var browser = CreatorPopups.BuildFileBrowser(root, T("CREATOR_BROWSE_TITLE", "Choose a song"));
        download.browser = browser;
        // Import has just stored its popup in hub.importMusicScreen, so this step must follow it.
        // The pattern skips the assignment if the screen or its ImportFrom component is missing,
        // and otherwise both scripts share one file browser.
        if (hub.importMusicScreen?.GetComponent<ImportFrom>() is { } import) import.browser = browser;
        hub.itemPopUp = ItemUnlocked(root, hub);
    }

    private static Quvarel.Content.Characters.Customization.PopupItemScript ItemUnlocked(RectTransform root, CreatorLibrary hub)
    {
        // Title, picture and text start empty and are reached through the PopupItemScript on the
        // popup's root, so one popup can present any item.
        var f = Popup(root, "ItemPopup", 400, 340, out var go);
        var popup = go.AddComponent<Quvarel.Content.Characters.Customization.PopupItemScript>();
        popup.titleText = Label(f, "Title", 20, 16, 360, 40, "", 26, MenuArt.Accent);
        var picture = Place(f, "Picture", 125, 64, 150, 110).GameObject.AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        popup.itemPreview = picture;
        popup.mainText = Label(f, "Text", 20, 186, 360, 60, "", 20, MenuArt.Ink);
        Action(f, "Ok", 140, 262, 120, 56, T("POPUP_OK", "OK"), () =>
        {
            // Both calls are needed in the click: the first goes to the item popup itself, the
            // second tells the hub, which holds the popup in itemPopUp.
            popup.Hide();
            hub.HidePopup();
        });
        return popup;
    }

    private static GameObject Busy(RectTransform root, string name, string text)
    {
        // The frame has no button, so the player has no way to dismiss it: the code that shows it
        // must also hide it, on failure as well as on success.
        var frame = Popup(root, name, 360, 120, out var go);
        Label(frame, "Text", 10, 10, 340, 100, text, 24, MenuArt.Ink);
        // While the hub waits for the server, the back key must not leave it halfway.
        go.AddComponent<Quvarel.Core.Scenes.DisableBackButton>();
        return go;
    }

    private static void Difficulty(RectTransform root, CreatorLibrary hub)
    {
        var f = Popup(root, Names.Difficulty, 460, 360, out var go);
        Label(f, "Title", 20, 14, 420, 40, T("SOCIAL_PLAY_TRACK", "Play this track"), 26, MenuArt.Ink);
        var icon = Place(f, "PriceIcon", 150, 64, 40, 40).GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        hub.difficultyPopupIcon = icon;
        hub.difficultyPopupText = Label(f, "Price", 196, 64, 120, 40, "", 26, MenuArt.Accent, TextAlignment.MiddleLeft);
        hub.scoreToBeatText = Label(f, "ScoreToBeat", 20, 112, 420, 36, "", 18, MenuArt.Dim);
        // The empty click does nothing, so this button and the two follow buttons stay inert until
        // a listener is added through the hub's fields.
        hub.infosButton = Action(f, "Info", 20, 160, 130, 48, T("SOCIAL_DETAILS", "Details"), () => { });
        hub.followButton = Action(f, "Follow", 160, 160, 140, 48, T("SOCIAL_FOLLOW", "Follow"), () => { });
        // Unfollow has the same rectangle as Follow. Whoever opens the popup must leave just one
        // of them active, or the later one covers the other.
        hub.unfollowButton = Action(f, "Unfollow", 160, 160, 140, 48, T("SOCIAL_UNFOLLOW", "Unfollow"), () => { });
        hub.difficultyPlayButton = Action(f, Names.PlayButton, 80, 230, 300, 64, T("SOCIAL_PLAY", "Play"), hub.playWithDifficulty, new Color(0.2f, 0.6f, 0.35f), 26);
        // Shares its rectangle with the free Play button, so the two are alternatives as well.
        // They differ in the hub method they call, not only in their label and colour.
        hub.difficultyPayButton = Action(f, Names.PayAndPlayButton, 80, 230, 300, 64, T("SOCIAL_PAY_AND_PLAY", "Pay and play"), hub.payAndPlayWithDifficulty,
            new Color(0.8f, 0.5f, 0.15f), 26);
        Action(f, "Close", 400, -10, 56, 56, "X", () => go.SetActive(false));
        hub.diffucultyPopUp = go;
    }

    private static void Detail(RectTransform root, CreatorLibrary hub)
    {
        var f = Popup(root, Names.Detail, 500, 640, out var go);
        var info = go.AddComponent<TrackInfo>();
        // TrackInfo sits on the popup's root and carries a reference to each widget it fills, so a
        // widget added to this layout also needs a field assigned here.
        info.ui = hub;
        info.thumbnail = Place(f, "Artwork", 20, 20, 140, 140).GameObject.AddComponent<Image>();
        info.thumbnail.PreserveAspect = true;
        info.title = Label(f, "Title", 172, 20, 310, 40, "", 24, MenuArt.Ink, TextAlignment.MiddleLeft);
        info.author = Label(f, "Author", 172, 62, 310, 28, "", 18, MenuArt.Dim, TextAlignment.MiddleLeft);
        info.duration = Label(f, "Duration", 172, 92, 150, 28, "", 18, MenuArt.Ink, TextAlignment.MiddleLeft);
        info.genre = Label(f, "Genre", 322, 92, 160, 28, "", 18, MenuArt.Ink, TextAlignment.MiddleLeft);
        info.contributorText = Label(f, "Contributor", 172, 122, 310, 28, "", 16, MenuArt.Dim, TextAlignment.MiddleLeft);
        info.highScore = Label(f, "ScoreToBeat", 20, 172, 460, 30, "", 18, MenuArt.Ink);
        var stars = Place(f, "Rating", 160, 208, 180, 32);
        info.stars = Stars(stars, 0, 0, 30);
        // The five stars hang under one holder, so switching that single object hides or shows the
        // whole rating without touching the star fills in info.stars.
        info.starObjects = [stars.GameObject];
        info.soundCloudBadge = Label(f, "OnlineBadge", 360, 208, 120, 32, T("SOCIAL_MUSIC_SOURCE_01", "Online music"), 14, MenuArt.Accent).GameObject;
        var green = new Color(0.2f, 0.6f, 0.35f);
        // Play, Download and Pay take the same first place in the row, so only one should be
        // visible at a time. The row fills the frame between its margins: 20 to 166, 176 to 322
        // and 332 to 480, with gaps of 10.
        info.play = Action(f, "Play", 20, 256, 146, 56, T("SOCIAL_PLAY", "Play"), () => { }, green, 22);
        info.download = Action(f, "Download", 20, 256, 146, 56, T("SOCIAL_GET", "Get"), () => { }, null, 22);
        info.pay = Action(f, "Pay", 20, 256, 146, 56, "", () => { }, new Color(0.8f, 0.5f, 0.15f), 22);
        // The button's own label is left blank and these two children take its place: the icon
        // covers 10 to 42 and the amount 46 to 142, inside a width of 146.
        info.iconPay = Place((RectTransform)info.pay.Transform, "Icon", 10, 12, 32, 32).GameObject.AddComponent<Image>();
        info.textPay = Label((RectTransform)info.pay.Transform, "Amount", 46, 0, 96, 56, "", 22, MenuArt.Ink);
        info.edit = Action(f, "Edit", 176, 256, 146, 56, T("SOCIAL_EDIT", "Edit"), () => { });
        info.share = Action(f, "Share", 332, 256, 148, 56, T("SOCIAL_SHARE", "Share"), () => { }, MenuArt.Accent.WithAlpha(0.8f));
        info.duplicate = Action(f, "Duplicate", 176, 322, 146, 56, T("SOCIAL_COPY", "Copy"), () => { });
        info.delete = Action(f, "Delete", 332, 322, 148, 56, T("SOCIAL_DELETE", "Delete"), () => { }, new Color(0.55f, 0.2f, 0.25f));
        info.subscribe = Action(f, "Follow", 20, 388, 220, 56, T("SOCIAL_FOLLOW", "Follow"), () => { });
        info.unsub = Action(f, "Unfollow", 20, 388, 220, 56, T("SOCIAL_UNFOLLOW", "Unfollow"), () => { });
        // Unlike its neighbours, this button is stored as a GameObject with its click already
        // bound, so TrackInfo can show or hide it but need not add a listener.
        info.shareLink = Action(f, "ShareLink", 260, 388, 220, 56, T("SOCIAL_SHARE_LINK", "Share the link"), () => hub.ShareTrackLink()).GameObject;
        info.show = Action(f, "Show", 20, 454, 460, 56, "", () => { });
        // Plain creates the label as the button's first child, so child 0 is the text. Putting
        // another child before the label in Plain would break this lookup and the similar ones
        // below.
        info.showText = info.show.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>();
        info.getOnITunes = Action(f, "StoreButton", 20, 520, 220, 56, T("SOCIAL_STORE", "Store"), () => { });
        info.getOnITunesObject = info.getOnITunes.GameObject;
        Action(f, "Close", 260, 572, 220, 56, T("POPUP_CLOSE", "Close"), () => go.SetActive(false));
        hub.trackInfoPopUp = info;
    }

    private static void Match(RectTransform root, CreatorLibrary hub, TrackDownload download)
    {
        // A frame of 480 by 480 lands at 30, 240, since Popup centres it in a 540 by 960 layout.
        var f = Popup(root, Names.Match, 480, 480, out var go);
        Label(f, "Title", 20, 14, 440, 40, T("SOCIAL_MATCH_TITLE", "This track needs its music"), 24, MenuArt.Ink);
        download.matchNotFoundText = Label(f, "NotFound", 20, 58, 440, 56, T("SOCIAL_MATCH_TEXT", "Choose the song on this computer, or music from the online service"), 17, MenuArt.Dim).GameObject;
        // The found and relink lines are 28 high each and together cover the same 56 units as the
        // not-found text above. Their text is empty at first, so they show nothing until a match
        // is written into them.
        download.matchFoundSongText = Label(f, "Found", 20, 58, 440, 28, "", 17, MenuArt.Dim);
        download.matchFoundSongRelinkText = Label(f, "Relink", 20, 86, 440, 28, "", 17, MenuArt.Dim);
        download.matchFoundButton = Action(f, "FoundButton", 20, 120, 440, 48, "", download.playSearchedTrack);
        Action(f, "PickFile", 20, 184, 440, 56, T("SOCIAL_MATCH_FILE", "Choose a file on this computer"), download.matchMyLibrary);
        Action(f, "UseOnline", 20, 250, 440, 56, T("SOCIAL_MATCH_ONLINE", "Find it online"), download.matchSoundCloud);
        Action(f, "UseStore", 20, 316, 440, 56, T("SOCIAL_MATCH_STORE", "Look it up in the music store"), download.matchiTunes);
        // Cancel is passed to the download script and does not hide the popup here, unlike the
        // Cancel in Sharing, so closing it is left to cancelMatchMyLibrary.
        Action(f, "Cancel", 20, 400, 440, 56, T("POPUP_CANCEL", "Cancel"), download.cancelMatchMyLibrary, new Color(0.55f, 0.2f, 0.25f));
        download.trackMatchPopUp = go;
    }

    private static void Sharing(RectTransform root, CreatorLibrary hub, TrackUpload upload)
    {
        var f = Popup(root, Names.Validate, 440, 260, out var go);
        Label(f, "Text", 20, 20, 400, 120, T("SOCIAL_VALIDATE_TEXT", "Play your track once through before you share it"), 22, MenuArt.Ink);
        // Sharing asks for a validating play first; this button starts it through the upload
        // script and leaves hiding the popup to that script.
        Action(f, "Play", 30, 180, 180, 56, T("SOCIAL_PLAY", "Play"), upload.validate, new Color(0.2f, 0.6f, 0.35f));
        Action(f, "Cancel", 230, 180, 180, 56, T("POPUP_CANCEL", "Cancel"), () => go.SetActive(false));
        upload.validateTrackPopUp = go;
        upload.sharingPopUp = Busy(root, "SharingPopup", T("SOCIAL_SHARING", "Sharing your track..."));
        upload.trackShared = Message(root, Names.Shared, T("SOCIAL_SHARED", "Your track is shared!"), out _);
    }

    private static GameObject MusicSearch(RectTransform root, CreatorLibrary hub)
    {
        var f = Popup(root, Names.Search, 520, 820, out var go);
        var select = go.AddComponent<SoundCloudSelect>();
        select.ui = hub;
        // The client and the audio source live on the popup's own object, so they are inactive
        // together with it.
        select.client = go.AddComponent<SoundCloudCommunication>();
        select.musicPlayer = go.AddComponent<AudioSource>();
        Label(f, "Title", 20, 10, 480, 40, T("ONLINE_MUSIC_TITLE", "Online music"), 26, MenuArt.Ink);
        select.soundtrackSearchInput = Input(f, "Query", 20, 56, 360, 48, T("ONLINE_MUSIC_HINT", "Artist or title"));
        // Submitting the field and pressing the Search button lead to the same method; the
        // submitted text is ignored here because the script holds the input field itself.
        select.soundtrackSearchInput.OnSubmit.AddListener(_ => select.soundCloudSearch());
        Action(f, "Go", 390, 56, 110, 48, T("ONLINE_MUSIC_SEARCH", "Search"), select.soundCloudSearch);
        select.notice = Label(f, "Notice", 20, 112, 480, 48, "", 17, MenuArt.Accent);
        select.notice.GameObject.SetActive(false);
        Scroll(f, "Results", 10, 164, 500, 580, out var content);
        select.data = content;
        var row = RectTransform.Create("ResultRow", root);
        // The row hangs from its parent's top edge, 92 high, with a margin of 4 at either side. In
        // the 500 wide list that leaves 492, enough for the Use button, which ends at 488.
        row.Set(new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(4, -92), new System.Numerics.Vector2(-4, 0), new System.Numerics.Vector2(0.5f, 1f));
        Boxed(row, MenuArt.RowColor);
        var result = row.GameObject.AddComponent<SoundCloudSearchResult>();
        result.title = Label(row, "Title", 12, 6, 300, 30, "", 18, MenuArt.Ink, TextAlignment.MiddleLeft);
        result.author = Label(row, "Author", 12, 36, 220, 24, "", 15, MenuArt.Dim, TextAlignment.MiddleLeft);
        result.duration = Label(row, "Length", 12, 60, 120, 24, "", 15, MenuArt.Dim, TextAlignment.MiddleLeft);
        // Plain gives the two row buttons no listener, since each copy of the row must be bound to
        // its own search result.
        result.preview = Plain(row, "Preview", 320, 20, 60, 50, ">", MenuArt.ButtonColor, 22);
        result.previewImage = result.preview.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>();
        result.use = Plain(row, "Use", 388, 20, 100, 50, T("ONLINE_MUSIC_USE", "Use"), new Color(0.2f, 0.6f, 0.35f));
        // The template stays inactive under the root and outside the list, so it is never seen as
        // a result. A copy has to be activated after it is made.
        row.GameObject.SetActive(false);
        select.rowTemplate = result;
        select.loadingPopUP = hub.loadingPopUp;
        Action(f, "Close", 150, 756, 220, 52, T("POPUP_CLOSE", "Close"), () =>
        {
            go.SetActive(false);
            // Closing also clears the flag of a download waiting for online music, so that it does
            // not stay pending without a choice. The script is read at click time and may be
            // absent.
            if (hub.downloadScript != null) hub.downloadScript.scpending = false;
        });
        return go;
    }

    private static void Import(RectTransform root, CreatorLibrary hub, GameObject search)
    {
        var f = Popup(root, Names.Import, 480, 330, out var go);
        var import = go.AddComponent<ImportFrom>();
        import.ui = hub;
        import.soundCloudImport = search;
        Label(f, "Title", 20, 14, 440, 40, T("SOCIAL_NEW_TRACK_TITLE", "Music of the new track"), 24, MenuArt.Ink);
        // A drop-down: the chosen source opens the list under it, and the other source in the list is chosen by a tap.
        var chosen = Action(f, "Source", 20, 66, 440, 56, "", import.arrow);
        var chosenText = chosen.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>();
        // The arrow must not catch the pointer, or a tap on it would miss the button underneath
        // and the list would not open.
        Label((RectTransform)chosen.GameObject.Transform, "Arrow", 400, 0, 36, 56, "v", 18, MenuArt.Ink).RaycastTarget = false;
        // The list begins at 122, exactly where the source button ends (66 + 56), and stops at
        // 164, before the Import button at 170. The index 1 it passes is the place of its own text
        // in import.texts.
        var list = Action(f, "OtherSource", 36, 122, 408, 42, "", () => import.newOptionSelected(1), new Color(0.22f, 0.18f, 0.38f), 16);
        var other = list.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        import.unselectedItemList = list.GameObject;
        // Hidden until import.arrow opens it through unselectedItemList; the popup itself being
        // shown does not reveal it.
        list.GameObject.SetActive(false);
        // Open, the list hears the back key first: Escape folds the drop-down, not the popup around it.
        Core.Popups.PopupLayer.Over(list.GameObject);
        import.texts = [chosenText, other];
        Action(f, "Import", 20, 170, 440, 60, T("SOCIAL_IMPORT", "Import"), import.import, new Color(0.2f, 0.6f, 0.35f), 24);
        Action(f, "Close", 20, 254, 440, 56, T("POPUP_CLOSE", "Close"), () => go.SetActive(false));
        import.errorPopUp = Message(root, "ImportError", T("SOCIAL_IMPORT_ERROR", "This file could not be used"), out var errorText);
        import.errorText = errorText;
        import.loadingPopUp = hub.loadingPopUp;
        // Build looks up the ImportFrom component through this field, so it has to hold the root
        // that carries the component, not the inner frame.
        hub.importMusicScreen = go;
    }
}
