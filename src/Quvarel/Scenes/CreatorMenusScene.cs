/*
 * Builds the community track browser in code and returns its CreatorLibrary, the component that
 * the buttons call and that holds many of the references. Build creates the holder and its helper
 * components; TopBar, BuildList, NotificationRow and the popup builders then hang their objects
 * under one canvas and fill in the fields. With featured set, the title bar, tabs, filters,
 * notifications and character panel are left out and the list starts lower. Rows are built as
 * hidden templates for TrackLists and NotificationList, and the holder is switched on last.
 */
using System.Numerics;
using Quvarel.Community;
using Quvarel.Community.Import;
using Quvarel.Community.Registration;
using Quvarel.Community.Tracks;
using Quvarel.Core.Scenes;
using Quvarel.Core.Widgets;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;
using static Quvarel.Scenes.CommunityUi;
using static Quvarel.Scenes.MenuUi;

namespace Quvarel.Scenes;

/// <summary>
/// "CreatorMenus", the community hub: title bar, tabs, filters, the track list, and the hub's popups. Positions
/// are canvas units from the top-left of a 540 × 960 screen.
/// </summary>
public static class CreatorMenusScene
{
    public const string Name = SceneNames.CreatorMenus;
    /// <summary>
    /// The step from one row to the next. TrackLists, the pooled element and the row rectangles all
    /// take it from here, because rows would overlap or drift apart if they disagreed.
    /// </summary>
    public const float RowHeight = 120f;
    /// <summary>
    /// Leaves 6 units under the filters, which end at 130 + 44 = 174.
    /// </summary>
    public const float ListTop = 180f;

    /// <summary>Named objects the tests reach.</summary>
    public static class Names
    {
        public const string Hub = "CommunityHub", List = "TrackList", Rows = "DirectRows", Pool = "PooledRows";
        public const string TabMine = "TabMine", TabTop = "TabTop", TabNotes = "TabNotifications", TabNew = "TabNew", TabFollowed = "TabFollowed";
        public const string Error = "ErrorPopup", NoInternet = "NoInternetPopup", Difficulty = "DifficultyPopup", PlayButton = "DifficultyPlay", PayAndPlayButton = "DifficultyPayAndPlay";
        public const string Detail = "TrackDetail", Match = "MatchPopup", Validate = "ValidatePopup", Shared = "SharedPopup", Import = "ImportScreen";
        public const string Search = "MusicSearch", Delete = "DeletePopup", NoTrack = "NoTrackNotice", Loading = "ListBusy";
        public const string Riders = "RidersButton";
    }

    public static void Register() => SceneManager.Register(Name, scene => Build(scene, featured: false));

    /// <summary>
    /// Builds the scene with or without the hub's own controls. For a featured caller the title,
    /// tab, filter, notification and character fields of the returned CreatorLibrary are not filled
    /// here, so they cannot be counted on in that case.
    /// </summary>
    internal static CreatorLibrary Build(Scene scene, bool featured)
    {
        MenusScene.EnsureApplicationObjects();
        MenusScene.EnsureMenuSounds();
        UiBuild.Camera(new Color(0.03f, 0.02f, 0.08f));

        var holder = new GameObject(Names.Hub);
        // Keeps the components added below from being active before their fields are set.
        holder.SetActive(false);
        var canvasRect = RectTransform.Create("CommunityCanvas", holder.Transform);
        var canvas = canvasRect.GameObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = UiBuild.Reference;
        canvas.MatchWidthOrHeight = 0f;
        var root = canvasRect;
        var backdrop = UiBuild.Full("Backdrop", root).GameObject.AddComponent<Image>();
        backdrop.Sprite = MenuArt.Backdrop;
        backdrop.Color = new Color(0.55f, 0.55f, 0.7f);
        backdrop.RaycastTarget = false;

        var hub = holder.AddComponent<CreatorLibrary>();
        hub.hubScreen = !featured;
        // Has to be set before BuildList, because Row copies this sprite into the artwork of the
        // row templates.
        hub.baseTrackArtwork = MenuArt.IconSprite(MenuArt.Icon.Note);
        hub.scc = holder.AddComponent<SoundCloudCommunication>();
        var lists = holder.AddComponent<TrackLists>();
        lists.ui = hub;
        lists.rowHeight = RowHeight;
        hub.tracksLists = lists;
        var download = holder.AddComponent<TrackDownload>();
        download.ui = hub;
        hub.downloadScript = download;
        var upload = holder.AddComponent<TrackUpload>();
        upload.ui = hub;
        hub.uploadScript = upload;

        if (!featured) TopBar(root, hub);
        BuildList(root, hub, lists, featured ? 470f : ListTop);
        if (!featured)
        {
            var notes = holder.AddComponent<NotificationList>();
            notes.tl = lists;
            notes.rowTemplate = NotificationRow(root);
            hub.notifications = notes;
        }
        // Comes after the list, so that the popups lie over the rows.
        CommunityPopups.Build(root, hub, download, upload);
        if (!featured) hub.characterSelection = CharacterSelectionScene.BuildPanel(root).GameObject;
        hub.registerPopup = RegisterPopupView.Build(root);
        holder.SetActive(true);
        return hub;
    }

    /// <summary>
    /// Builds the hub's fixed upper part: the title bar down to 70, the tabs to 126 and the filters
    /// to 174. The genre and country lists open from here over the track list.
    /// </summary>
    private static void TopBar(RectTransform root, CreatorLibrary hub)
    {
        var bar = Place(root, "TopBar", 0, 0, 540, 70);
        Panel(bar, MenuArt.Panel.WithAlpha(0.92f));
        Action(bar, "Back", 8, 8, 60, 54, "<", () => hub.BackToMainMenu(), size: 28);
        hub.upBarTitleText = Label(bar, "Title", 76, 0, 236, 70, "", 28, MenuArt.Ink);
        // The character screen: a panel of the hub, shown on the first visit and by this button.
        Fit(Action(bar, Names.Riders, 316, 8, 64, 54, T("CUSTO_CHARACTERS", "Riders"), () => hub.characterSelection?.SetActive(true), size: 16)
            .GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>()!, 10);
        Action(bar, "SearchButton", 384, 8, 60, 54, "?", hub.search, size: 26);
        var flag = Action(bar, "CountryButton", 452, 8, 80, 54, "FR", hub.displayUndisplayCountriesList, size: 22);
        // Child 0 of a button is its label. This class fetches labels by that position, so
        // anything else put on a button has to be added after the label.
        var flagText = flag.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>();
        var flagImage = Place((RectTransform)flag.Transform, "Flag", 10, 7, 60, 40).GameObject.AddComponent<Image>();
        flagImage.RaycastTarget = false;
        // A callback, so the flag can be changed again while the hub is open. CountryFlags.For
        // gives null for a code without a flag; the picture is then hidden and the code shows in
        // capitals, fr as FR. With a flag the text is emptied instead.
        hub.countryFlagLoader = code =>
        {
            // The code stays as text only for a country without a flag of its own.
            var sprite = CountryFlags.For(code);
            flagImage.Sprite = sprite;
            flagImage.GameObject.SetActive(sprite != null);
            if (flagText != null) flagText.Value = sprite == null ? code.ToUpperInvariant() : "";
        };

        var tabs = Place(root, "Tabs", 0, 74, 540, 52);
        (string Name, string Term, string Fallback, Action Click)[] defs =
        [
            (Names.TabMine, "SOCIAL_TAB_MINE", "Mine", hub.myPlaytracksButton),
            (Names.TabTop, "SOCIAL_TAB_TOP", "Top 100", hub.top100Button),
            (Names.TabNotes, "SOCIAL_TAB_NEWS", "News", hub.notificationButton),
            (Names.TabNew, "SOCIAL_TAB_NEW", "New", hub.NewTracksButton),
            (Names.TabFollowed, "SOCIAL_TAB_FOLLOWED", "Followed", hub.FollowerTrackButton),
        ];
        var labels = new Text[defs.Length];
        for (var i = 0; i < defs.Length; i++)
        {
            // Five tabs of 103 units at steps of 107 run from 4 to 535 of the 540 units.
            var b = Action(tabs, defs[i].Name, 4 + i * 107, 0, 103, 52, T(defs[i].Term, defs[i].Fallback), defs[i].Click, size: 17);
            labels[i] = b.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        }
        // Labels are matched by position and not by name: index 2 is the News tab and goes to
        // followingButtonText, index 4 is Followed and goes to followerTracksButtonText.
        // Reordering defs means changing these indices and the GetChild(2) below.
        hub.myPlaytracksButtonText = labels[0];
        hub.top100ButtonText = labels[1];
        hub.followingButtonText = labels[2];
        hub.recentTracksButtonText = labels[3];
        hub.followerTracksButtonText = labels[4];
        // Child 2 is the News tab, the third in defs. The badge hangs over its upper right corner,
        // from 76 to 104 on a tab 103 wide.
        var badge = Place((RectTransform)tabs.GameObject.Transform.GetChild(2), "Badge", 76, -6, 28, 28);
        var badgeImage = badge.GameObject.AddComponent<Image>();
        badgeImage.Sprite = MenuArt.Disc;
        badgeImage.Color = new Color(0.9f, 0.2f, 0.3f);
        badgeImage.RaycastTarget = false;
        hub.nofiticationNumberImage = badgeImage;
        hub.notificationNumberText = Label(badge, "Count", 0, 0, 28, 28, "", 14, Color.White);
        badge.GameObject.SetActive(false);

        var filters = Place(root, "Filters", 0, 130, 540, 44);
        var sc = Action(filters, "FilterOnline", 8, 0, 150, 42, T("SOCIAL_MUSIC_SOURCE_01", "Online music"), hub.soundcloudTrackFilter, size: 16);
        var mine = Action(filters, "FilterDevice", 164, 0, 150, 42, T("SOCIAL_MUSIC_SOURCE_02", "This computer"), hub.itunesTrackFilter, size: 16);
        hub.soundCloudFilterButtonText = sc.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>();
        hub.itunesFilterButtonText = mine.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>();
        // The button shows a star and no text, so its empty label is switched off. The picture is
        // added to it next.
        Action(filters, "CommunityGift", 318, 0, 38, 42, "", hub.CommunityBtn, size: 16).GameObject.Transform.GetChild(0).GameObject.SetActive(false);
        var gift = Place((RectTransform)filters.GameObject.Transform.Find("CommunityGift")!, "Icon", 5, 7, 28, 28).GameObject.AddComponent<Image>();
        gift.Sprite = MenuArt.IconSprite(MenuArt.Icon.Star);
        gift.RaycastTarget = false;
        Action(filters, "NewTrack", 360, 0, 172, 42, T("SOCIAL_NEW_TRACK", "+ New track"), hub.createTrack, MenuArt.Accent.WithAlpha(0.8f), 17);

        // The field lies over the filter buttons, from 8 to 532 at the same height, and is hidden
        // further down until a search needs it.
        hub.inputFieldSearch = Input(root, "SearchField", 8, 130, 524, 44, T("SOCIAL_SEARCH_HINT", "Search a track"));
        hub.inputFieldSearch.OnSubmit.AddListener(hub.SearchQuery);
        // The genre lists open from the search: a choice of genre under the field, shown and hidden with it.
        var genres = Place(root, "Genres", 8, 178, 524, 76);
        Panel(genres, MenuArt.Panel.WithAlpha(0.96f));
        // Eight genres in two rows of four: g = 5 falls in column 1 of row 1, at x = 4 + 130 = 134
        // and y = 4 + 36 = 40.
        for (var g = 0; g < 8; g++)
        {
            // A for loop shares one g between its passes, so without this copy every button would
            // search for genre 8.
            var genre = g;
            Action(genres, "Genre " + g, 4 + g % 4 * 130, 4 + g / 4 * 36, 126, 32, Quvarel.Community.Tracks.Playtrack.GenreIdToString(g.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                () => hub.SearchGenre(genre), MenuArt.RowColor, 14);
        }
        hub.inputFieldSearch.GameObject.SetActive(false);
        // The box spans 178 to 254 and so covers the top of the list, which starts at 180. The
        // list is added to the root later, hence the raise.
        Canvas.Raise(genres.GameObject);
        hub.genreList = genres.GameObject;
        genres.GameObject.SetActive(false);

        var countries = Scroll(root, "CountryList", 300, 70, 232, 420, out var countryRows);
        // Counts the rows made and not the countries read, so a skipped country leaves no hole.
        var k = 0;
        foreach (var (code, name) in CountryList())
        {
            // A country without a flag gets no row.
            var rowFlag = CountryFlags.For(code);
            if (rowFlag == null) continue;
            var row = Action(countryRows, "Country " + code, 4, 4 + k * 40, 224, 38, "", () => hub.changeCountry(code), MenuArt.RowColor, 15);
            var picture = Place((RectTransform)row.Transform, "Flag", 6, 7, 36, 24).GameObject.AddComponent<Image>();
            picture.Sprite = rowFlag;
            picture.RaycastTarget = false;
            Label((RectTransform)row.Transform, "Name", 48, 0, 172, 38, name, 15, MenuArt.Ink, TextAlignment.MiddleLeft).RaycastTarget = false;
            k++;
        }
        // By now k is the number of rows. Three rows give 8 + 3 × 40 = 128 units, with the last
        // one ending at 122.
        countryRows.SizeDelta = new Vector2(0, 8 + k * 40);
        // The drop-down lies over the filters and the track rows, hides them and takes their taps.
        countries.GameObject.GetComponent<Image>()!.Color = MenuArt.Panel;
        Core.Popups.PopupLayer.Over(countries.GameObject);
        hub.listCountries = countries.GameObject;
        countries.GameObject.SetActive(false);
    }

    /// <summary>The picker's countries in table order (by English name).</summary>
    internal static List<(string Code, string Name)> CountryList()
    {
        // GetString returns ordinary strings, so the list stays valid after the document is
        // disposed on return. An entry without a Code or a Name property makes GetProperty throw,
        // and then the picker is not built.
        var list = new List<(string, string)>(256);
        using var doc = System.Text.Json.JsonDocument.Parse(CountryTable.Json);
        foreach (var e in doc.RootElement.EnumerateArray())
            list.Add((e.GetProperty("Code").GetString()!, e.GetProperty("Name").GetString()!));
        return list;
    }

    /// <summary>
    /// Prepares two ways to show tracks in one scroll view: rows directly under oldData, and a pool
    /// under newData that InfiniteScroll works on. Both templates come from Row, but the pooled one
    /// also carries a TrackScrollElement, so it has to be a second object.
    /// </summary>
    private static void BuildList(RectTransform root, CreatorLibrary hub, TrackLists lists, float top)
    {
        // The list ends at 950 in either case, which makes it 770 units tall in the hub and 480
        // when featured.
        var scroll = Scroll(root, Names.List, 10, top, 520, 950 - top, out var rows);
        rows.GameObject.Name = Names.Rows;
        var view = (RectTransform)scroll.Transform;
        // Qualified, because a bare Content would mean the Quvarel.Content namespace here.
        var pooled = CommunityUi.Content(view, Names.Pool);
        lists.mainScrollRect = scroll;
        lists.oldData = rows;
        lists.newData = pooled;
        lists.dataZone = rows.GameObject;
        hub.dataZone = rows.GameObject;

        var template = Row(root, hub);
        lists.rowTemplate = template;
        var pooledTemplate = Row(root, hub);
        pooledTemplate.GameObject.Name = "PooledRow";
        // Ties the pooled row to its list and to the Playtrack on the same object, and gives the
        // height that the pool steps by.
        var element = pooledTemplate.GameObject.AddComponent<TrackScrollElement>();
        element.list = lists;
        element.pt = pooledTemplate;
        element.size = RowHeight;
        lists.trackElement = element;
        var infinite = view.GameObject.AddComponent<InfiniteScroll>();
        infinite.dataTransform = pooled;
        infinite.viewTransform = view;
        lists.infiniteScroll = infinite;

        // The notices belong to the view and not to the rows, so they keep their place and can
        // show while the rows are empty or hidden.
        var busy = Label(view, Names.Loading, 0, 200, 520, 60, T("SOCIAL_LOADING", "Loading..."), 24, MenuArt.Dim);
        lists.loadingGO = busy.GameObject;
        busy.GameObject.SetActive(false);
        var none = Label(view, Names.NoTrack, 20, 200, 480, 80, T("SOCIAL_NO_TRACK", "No track here yet"), 22, MenuArt.Dim);
        none.GameObject.SetActive(false);
        // TrackLists and the hub share this one notice, so either can hide what the other has
        // shown.
        lists.noMatchingSongText = none.GameObject;
        hub.noMatchingSongText = none.GameObject;
        var noNotes = Label(view, "NoNotificationNotice", 20, 200, 480, 80, T("SOCIAL_NO_NOTIFICATION", "No notification"), 22, MenuArt.Dim);
        noNotes.GameObject.SetActive(false);
        hub.noNotificationText = noNotes.GameObject;
        var offline = Label(view, "NoInternetNotice", 20, 200, 480, 80, T("SOCIAL_NO_CONNEXION", "No connection"), 22, MenuArt.Dim);
        offline.GameObject.SetActive(false);
        lists.noInternet = offline.GameObject;
    }

    /// <summary>The template of one track row: artwork, facts, rating and the actions it may show.</summary>
    private static Playtrack Row(RectTransform root, CreatorLibrary hub)
    {
        var rect = RectTransform.Create("TrackRow", root);
        // Spans the parent with 4 units free at either side and is 116 tall, which leaves 4 units
        // of the 120-unit step as a gap. In the 520-unit list a row is 512 wide, and the Play and
        // Delete buttons end exactly there.
        rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(4, -RowHeight + 4), new Vector2(-4, 0), new Vector2(0.5f, 1f));
        var pt = rect.GameObject.AddComponent<Playtrack>();
        pt.background = Boxed(rect, hub.colorOthersPlaytraks);
        pt.socialPanel = hub;

        var art = Place(rect, "Artwork", 8, 10, 96, 96);
        pt.avatar = art.GameObject.AddComponent<Image>();
        pt.avatar.Sprite = hub.baseTrackArtwork;
        pt.avatar.PreserveAspect = true;
        pt.artworkButton = art.GameObject.AddComponent<Button>();
        pt.number = Label(rect, "Rank", 8, 6, 40, 22, "-", 16, MenuArt.Accent, TextAlignment.UpperLeft);
        var up = Label(rect, "RankUp", 50, 6, 20, 22, "+", 18, new Color(0.4f, 0.95f, 0.5f));
        var same = Label(rect, "RankSame", 50, 6, 20, 22, "=", 18, MenuArt.Dim);
        var down = Label(rect, "RankDown", 50, 6, 20, 22, "-", 18, new Color(1f, 0.4f, 0.4f));
        // Index 0 is down, 1 the same and 2 up, which is not the order of creation. The marks
        // share one spot, so they start hidden.
        pt.progression = [down.GameObject, same.GameObject, up.GameObject];
        foreach (var g in pt.progression) g!.SetActive(false);

        pt.title = Label(rect, "Title", 112, 6, 290, 30, "", 20, MenuArt.Ink, TextAlignment.MiddleLeft);
        pt.author = Label(rect, "Author", 112, 36, 200, 24, "", 16, MenuArt.Dim, TextAlignment.MiddleLeft);
        pt.numberOfDownloads = Fit(Label(rect, "Plays", 112, 62, 104, 22, Playtrack.PlaysText(0), 15, MenuArt.Ink, TextAlignment.MiddleLeft), 10);
        pt.highScore = Fit(Label(rect, "ScoreToBeat", 218, 62, 214, 22, "", 15, MenuArt.Dim, TextAlignment.MiddleLeft), 10, ellipsis: true);
        pt.stars = Stars(rect, 316, 38, 16);
        var sc = Label(rect, "OnlineBadge", 404, 8, 28, 20, "SC", 13, new Color(1f, 0.6f, 0.3f));
        pt.SCorigin = sc;
        sc.GameObject.SetActive(false);

        var green = new Color(0.2f, 0.6f, 0.35f);
        // Play, Get and Pay take up the same place, so whoever fills in a row has to show one and
        // hide the others.
        pt.play = Plain(rect, "Play", 436, 8, 76, 46, T("SOCIAL_PLAY", "Play"), green);
        pt.download = Plain(rect, "Download", 436, 8, 76, 46, T("SOCIAL_GET", "Get"), MenuArt.ButtonColor);
        pt.pay = Plain(rect, "Pay", 436, 8, 76, 46, "", new Color(0.8f, 0.5f, 0.15f));
        pt.payValue = Label((RectTransform)pt.pay.Transform, "Amount", 30, 0, 44, 46, "", 18, MenuArt.Ink);
        var dust = Place((RectTransform)pt.pay.Transform, "DustIcon", 4, 11, 24, 24).GameObject.AddComponent<Image>();
        dust.Sprite = global::Quvarel.Content.Shop.ShopArt.Icon(global::Quvarel.Content.CurrencyManager.Currency.Dust);
        var orb = Place((RectTransform)pt.pay.Transform, "OrbIcon", 4, 11, 24, 24).GameObject.AddComponent<Image>();
        orb.Sprite = global::Quvarel.Content.Shop.ShopArt.Icon(global::Quvarel.Content.CurrencyManager.Currency.Orb);
        // Dust is index 0 and orb index 1. They share one spot and neither is hidden here, so
        // filling in a row includes choosing between them.
        pt.payIcon = [dust, orb];
        pt.detailedInfo = Plain(rect, "Info", 436, 62, 36, 46, "i", MenuArt.ButtonColor, 20);
        pt.delete = Plain(rect, "Delete", 476, 62, 36, 46, "x", new Color(0.55f, 0.2f, 0.25f), 20);
        // The four lower buttons start at 112, clear of the artwork, and stand 74 apart. They end
        // at 114, just inside the row's 116 units.
        pt.edit = Plain(rect, "Edit", 112, 88, 70, 26, T("SOCIAL_EDIT", "Edit"), MenuArt.ButtonColor, 14);
        pt.shareButton = Plain(rect, "Share", 186, 88, 70, 26, T("SOCIAL_SHARE", "Share"), MenuArt.Accent.WithAlpha(0.8f), 14);
        pt.duplicate = Plain(rect, "Duplicate", 260, 88, 70, 26, T("SOCIAL_COPY", "Copy"), MenuArt.ButtonColor, 14);
        pt.buyOniTunesButton = Plain(rect, "Store", 334, 88, 70, 26, T("SOCIAL_STORE", "Store"), MenuArt.ButtonColor, 14);
        pt.currencyShare = null;
        // A template hangs under the root, outside the list, and would show up there if it stayed
        // active.
        rect.GameObject.SetActive(false);
        return pt;
    }

    /// <summary>
    /// Builds the hidden template of a notification in the same rectangle as a track row, so it
    /// fits the same step. The whole row is a button, and the delete button lies on it as a child
    /// with a click of its own.
    /// </summary>
    private static Notification NotificationRow(RectTransform root)
    {
        var rect = RectTransform.Create("NotificationRow", root);
        rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(4, -RowHeight + 4), new Vector2(-4, 0), new Vector2(0.5f, 1f));
        Boxed(rect, MenuArt.RowColor);
        var n = rect.GameObject.AddComponent<Notification>();
        n.notifButton = rect.GameObject.AddComponent<Button>();
        n.notificationText = Label(rect, "Message", 14, 8, 420, 100, "", 18, MenuArt.Ink, TextAlignment.MiddleLeft);
        rect.GameObject.AddComponent<Quvarel.Core.Widgets.ArabicFix>().targets = [n.notificationText];
        // Centred on the row's height: 34 + 48 / 2 = 58, half of 116.
        n.deleteNotifButton = Plain(rect, "Delete", 456, 34, 52, 48, "x", new Color(0.55f, 0.2f, 0.25f), 22);
        rect.GameObject.SetActive(false);
        return n;
    }
}
