/*
 * Builds the hub's track lists and feeds them to a pooled scroll. A refresh stops running
 * coroutines, clears the shared state and gets a JSON reply through CachedList, while searches ask
 * the server directly. BuildTop100 or AddReplyRecord turns entries into records in trackData, and
 * Finish tells the scroll how many rows there are. The scroll fills a row through
 * TrackScrollElement.Init, which calls InitNumber with an index into currentList when a filter is
 * on, else into trackData. So emptyScrollRectData has to run before records are added, and Finish
 * after the last one.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quvarel.Core;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Core.Widgets;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;
using CurrencyValue = Quvarel.Content.CurrencyManager.CurrencyValue;
using Currency = Quvarel.Content.CurrencyManager.Currency;

namespace Quvarel.Community.Tracks;

/// <summary>
/// The hub's list builder: fetches one list of tracks at a time (server lists through their caches), turns each
/// track into a record, and shows the records through the pooled scroll; own and built-in lists are direct rows.
/// </summary>
public sealed partial class TrackLists : Behaviour
{
    public const string Top100Cache = "top100.cache", NewTracksCache = "newTracks.cache", FollowerTracksCache = "followerTracks.cache";
    public const string MyPlaytracksCache = "myPlaytracks.cache";
    public const string NextTopTrackKey = "NextTopTrack";
    public const float PurchaseWaitSeconds = 5f;

    /// <summary>Server lists hold at most 100 tracks; a reply far longer is cut here so it cannot grow without bound.</summary>
    public const int MaxListEntries = 500;

    /// <summary>Direct rows are whole objects; the own list and the notifications show at most this many.</summary>
    public const int MaxDirectRows = 100;

    public ScrollRect? mainScrollRect;
    public RectTransform? oldData, newData;
    public readonly List<Playtrack> rectPlaytracks = new();
    public GameObject? dataZone;
    public Playtrack? rowTemplate;
    public CreatorLibrary? ui;
    public GameObject? loadingGO, noMatchingSongText, noInternet;
    public bool searchMode;
    public Scrollbar? dataScrollbar;
    public InfiniteScroll? infiniteScroll;
    public TrackScrollElement? trackElement;
    public List<TrackTemplate> trackData = new();
    /// <summary>
    /// A filtered view of trackData, or null when no filter is on. An empty list differs from null:
    /// it means the filter matched nothing.
    /// </summary>
    public List<TrackTemplate>? currentList;

    /// <summary>Row height of the direct rows, in canvas units.</summary>
    public float rowHeight = 120f;

    /// <summary>Set when the list just built had no usable reply (tests, and the hub's notices).</summary>
    public int LastOwnTopTen { get; private set; }

    private static string CachePath(string name) => Path.Combine(AppPaths.CachePath, name);
    private static string DataPath(string name) => Path.Combine(AppPaths.DataPath, name);
    private static bool Online => SocialInitialization.isInternet();

    // ------------------------------------------------------------------ refreshes

    public void refreshTop100(bool forceUpdate) => Restart(getTrackListTop100(forceUpdate));
    public void RefreshNewTracks() => Restart(GetTrackListNewTracks());
    public void RefreshFollowerTracks() => Restart(GetTrackListFollowerTracks());
    public void refreshMyPlaytracks() => Restart(getTrackListMyPlaytracks());

    /// <summary>
    /// Old coroutines stop before the clear, because a list still loading would otherwise go on
    /// adding its records to the emptied trackData, and two lists would mix.
    /// </summary>
    private void Restart(IEnumerator task)
    {
        StopAllCoroutines();
        emptyScrollRectData();
        StartCoroutine(task);
    }

    public void SearchGenre(int genre)
    {
        emptyScrollRectData();
        StartCoroutine(SearchGenreCoroutine(genre));
    }

    // ------------------------------------------------------------------ clearing and sizing

    public void SwitchScrollRect(bool newRect)
    {
        if (mainScrollRect == null) return;
        mainScrollRect.Content = newRect ? newData : oldData;
        newData?.GameObject.SetActive(newRect);
        oldData?.GameObject.SetActive(!newRect);
        // Without this reset the newly shown content would start at the offset it was last
        // scrolled to.
        if (mainScrollRect.Content != null) mainScrollRect.Content.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Puts the shared state back to an empty list that is loading: direct rows showing, no
    /// records, no filter, loading sign on. Whoever calls it must later reach Finish, or hide
    /// loadingGO itself as CachedList does when offline with no cache.
    /// </summary>
    public void emptyScrollRectData()
    {
        SwitchScrollRect(false);
        ui?.inputFieldSearch?.GameObject.SetActive(false);
        trackData ??= new List<TrackTemplate>();
        trackData.Clear();
        currentList = null;
        infiniteScroll?.Clear();
        rectPlaytracks.Clear();
        if (dataZone != null)
        {
            var t = dataZone.Transform;
            for (var i = t.ChildCount - 1; i >= 0; i--) GameObject.Destroy(t.GetChild(i).GameObject);
        }
        loadingGO?.SetActive(true);
        if (ui != null)
        {
            ui.noMatchingSongText?.SetActive(false);
            ui.noNotificationText?.SetActive(false);
            noInternet?.SetActive(false);
        }
    }

    public void setDataRectSize(int nbElements)
    {
        if (dataZone?.Transform is RectTransform r)
        {
            var bar = dataScrollbar == null ? 0f : ((RectTransform)dataScrollbar.Transform).SizeDelta.Y;
            // With the default row height of 120, ten rows and a 20 unit scrollbar give 1200 - 20
            // = 1180.
            r.SizeDelta = new Vector2(0, rowHeight * nbElements - bar);
        }
        if (dataScrollbar != null) dataScrollbar.Value = 1;
    }

    /// <summary>
    /// Holds the list back until ui reports its purchases as read, but for at most
    /// PurchaseWaitSeconds of real time; then the list is built anyway. With no ui it ends at once.
    /// </summary>
    private IEnumerator WaitForPurchases()
    {
        var start = Time.RealtimeSinceStartup;
        while (ui != null && !ui.listTracksPurchaseInit && Time.RealtimeSinceStartup - start < PurchaseWaitSeconds) yield return null;
    }

    // ------------------------------------------------------------------ cached server lists

    private IEnumerator CachedList(string cacheName, bool forceUpdate, Func<QuvServerCommunication.QuvServerResponse, IEnumerator> request, Action<string> take)
    {
        yield return WaitForPurchases();
        var cache = CachePath(cacheName);
        // With nothing to show, take is not called. The caller's text stays null and it stops
        // there, so the no-internet notice is not replaced by an empty list.
        if (!Online && !File.Exists(cache))
        {
            loadingGO?.SetActive(false);
            noInternet?.SetActive(true);
            yield break;
        }
        string text;
        // The cache is read when it is recent enough and no update is forced, or when the device
        // is offline. So forceUpdate while offline still reads the file, whose existence was
        // checked above, and a stale file while online leads to a request.
        if ((!LibraryCache.isCacheNeedUpdate(cache) && !forceUpdate) || !Online) text = LibraryCache.getCache(cache);
        else
        {
            var response = new QuvServerCommunication.QuvServerResponse();
            yield return StartCoroutine(request(response));
            if (response.error)
            {
                Logger.LogWarning("Track list " + cacheName + " not fetched (" + response.text + "); showing the cached copy");
                text = LibraryCache.getCache(cache);
            }
            else
            {
                // A storage failure costs only the cache: the fresh reply is still shown.
                try { LibraryCache.writeCache(response.text, cache); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Logger.LogWarning("List cache not written: " + e.Message); }
                text = response.text;
            }
        }
        take(text);
    }

    public IEnumerator getTrackListTop100(bool forceUpdate)
    {
        string? text = null;
        // An iterator cannot have out parameters, so the lambda hands the text over. Null
        // afterwards means CachedList has already shown the no-internet notice.
        yield return CachedList(Top100Cache, forceUpdate, r => QuvServerCommunication.Instance.GetTopTracks(r), t => text = t);
        if (text == null) yield break;
        yield return BuildTop100(text);
    }

    public IEnumerator GetTrackListNewTracks()
    {
        string? text = null;
        yield return CachedList(NewTracksCache, false, r => QuvServerCommunication.Instance.GetLatestTracks(r), t => text = t);
        if (text == null) yield break;
        // A text under 20 characters is taken as a list without tracks; as an empty array it still
        // reaches Finish, which shows the no-match notice.
        if (text.Length < 20) text = "[]";
        yield return StartCoroutine(DisplayResultsCoroutine(text, false, false));
    }

    public IEnumerator GetTrackListFollowerTracks()
    {
        var uid = LoadSceneHelper.Instance.GetData(HandOverKeys.RemoteUid, "0") ?? "0";
        string? text = null;
        yield return CachedList(FollowerTracksCache, false, r => QuvServerCommunication.Instance.GetFollowersTracks(uid, r), t => text = t);
        if (text == null) yield break;
        if (text.Length < 20) text = "[]";
        yield return StartCoroutine(DisplayResultsCoroutine(text, false, false));
    }

    /// <summary>The names of the data folder's "*.seq" then "*.nseq" files, as full paths.</summary>
    public static List<string> LocalTrackFiles(string? folder = null)
    {
        folder ??= AppPaths.DataPath;
        var files = new List<string>();
        try
        {
            if (!Directory.Exists(folder)) return files;
            // Depending on the platform, GetFiles may ignore case; the ordinal EndsWith keeps only
            // names ending in lower-case ".seq". The ordinal sort makes the result independent of
            // the order the file system gives.
            files.AddRange(Directory.GetFiles(folder, "*.seq").Where(f => f.EndsWith(".seq", StringComparison.Ordinal)).OrderBy(f => f, StringComparer.Ordinal));
            files.AddRange(Directory.GetFiles(folder, "*.nseq").OrderBy(f => f, StringComparer.Ordinal));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("Track files not listed: " + e.Message);
        }
        return files;
    }

    private static JsonElement? Parse(string text, string what)
    {
        var list = TrackJson.Array(text, out var error);
        if (list == null && text.Length > 0) Logger.LogWarning("Track list " + what + " unreadable (" + error + "); nothing listed");
        return list;
    }

    /// <summary>
    /// The cap counts entries of the reply, not records kept, so skipped tracks use up places too:
    /// of 600 entries, the last 100 are not looked at.
    /// </summary>
    private static IEnumerable<JsonElement> Capped(JsonElement items, int max = MaxListEntries)
    {
        if (items.GetArrayLength() > max) Logger.LogWarning("Track list of " + items.GetArrayLength() + " entries cut to " + max);
        return items.EnumerateArray().Take(max);
    }

    /// <summary>
    /// Fills what the kinds built here share and keeps the JSON, from which InitNumber later fills
    /// the row. A malformed entry raises FormatException, which the building loops catch to skip
    /// just that track.
    /// </summary>
    private TrackTemplate? Record(JsonElement t, int kind, int count, bool bought)
    {
        if (t.ValueKind != JsonValueKind.Object) throw new FormatException("a track is not an object");
        var id = TrackJson.Text(t, "id_musicTrack");
        var r = new TrackTemplate { initNumber = kind, json = t, count = count, isBought = bought, contributor = TrackJson.Text(t, "artistName") };
        var art = CachePath(id + ".seq.jpg");
        if (File.Exists(art))
        {
            r.artworkLocal = true;
            r.artworkPath = art;
        }
        else if (TrackJson.Has(t, "thumbnailLink")) r.artworkPath = TrackJson.Text(t, "thumbnailLink");
        r.duration = TrackJson.Text(t, "length");
        r.genre = TrackJson.Text(t, "id_genre");
        return r;
    }

    private IEnumerator BuildTop100(string text)
    {
        var list = Parse(text, "top 100");
        var local = LocalTrackFiles();
        var ownTopTen = 0;
        var remoteName = LoadSceneHelper.Instance.GetData(HandOverKeys.RemoteName, "") ?? "";
        if (list is { } items)
        {
            var i = 0;
            foreach (var t in Capped(items))
            {
                try
                {
                    var id = TrackJson.Text(t, "id_musicTrack");
                    var seq = DataPath(id + ".seq");
                    var nseq = DataPath(id + ".nseq");
                    // Compares full paths, which works because both sides are built from
                    // AppPaths.DataPath.
                    var onDevice = local.Contains(seq) || local.Contains(nseq);
                    if (onDevice)
                    {
                        local.Remove(seq);
                        local.Remove(nseq);
                    }
                    var before = trackData.Count;
                    var r = Record(t, onDevice ? 3 : 1, trackData.Count + 1, onDevice)!;
                    // The place is the number of records already kept, 0 to 9 for the first ten,
                    // so a skipped entry does not use one up. The length test keeps a player
                    // without a name from matching tracks whose creatorName is empty.
                    if (before <= 9 && remoteName.Length > 0 && remoteName.ToLowerInvariant() == TrackJson.Text(t, "creatorName").ToLowerInvariant()) ownTopTen++;
                    trackData.Add(r);
                }
                catch (FormatException e)
                {
                    Logger.LogWarning("Top 100: a track was skipped (" + e.Message + ")");
                }
                // Gives a frame back after entries 1, 11, 21 and so on, counted from 0, so a long
                // list does not freeze the screen. It stands outside the try because C# does not
                // allow yield return in a try block that has a catch.
                if (i % 10 == 1) yield return null;
                i++;
            }
        }
        Finish();
        LastOwnTopTen = ownTopTen;
        if (Online && ownTopTen > 0) GrantWeeklyReward(ownTopTen);
    }

    /// <summary>Ten orbs per own track in the first ten, at most once per week starting Monday 00:00 UTC.</summary>
    public static bool GrantWeeklyReward(int ownTopTen, DateTime? utcNow = null)
    {
        var now = utcNow ?? DateTime.UtcNow;
        var seconds = (long)(now - DateTime.UnixEpoch).TotalSeconds;
        // A missing key reads as 0, so a first grant passes; otherwise the stored second has to
        // lie in the past.
        if (PlayerPrefsSerializer.GetInt(NextTopTrackKey, 0) >= seconds) return false;
        var today = now.Date;
        var day = (int)today.DayOfWeek;
        // DayOfWeek is 0 on Sunday, so Sunday adds 1 day, Monday 8 - 1 = 7 and Wednesday 8 - 3 =
        // 5. The result is the Monday after today, even when today is a Monday.
        var next = today.AddDays(day == 0 ? 1 : 8 - day);
        // Saved before the orbs are added, so a game stopped in between cannot pay the same week
        // twice.
        PlayerPrefsSerializer.SetInt(NextTopTrackKey, (int)(next - DateTime.UnixEpoch).TotalSeconds);
        PlayerPrefsSerializer.Save();
        var gain = new CurrencyValue(10 * ownTopTen, Currency.Orb);
        var currency = GlobalScript.Instance?.currency;
        currency?.Add(gain, false, false);
        currency?.ShowPopupYouhou(gain, true);
        return true;
    }

    /// <summary>
    /// Shows the pooled side and asks for as many rows as there are records. The clear before the
    /// build reset currentList, so row numbers are indexes into trackData. With no records the
    /// scroll is left empty and the no-match notice comes on.
    /// </summary>
    private void Finish()
    {
        SwitchScrollRect(true);
        setDataRectSize(rectPlaytracks.Count);
        if (trackData.Count > 0 && infiniteScroll != null && trackElement != null)
        {
            infiniteScroll.PopulateBase(trackData.Count, trackElement);
            infiniteScroll.InitBase();
        }
        loadingGO?.SetActive(false);
        noMatchingSongText?.SetActive(trackData.Count == 0);
    }

    // ------------------------------------------------------------------ reply lists

    public IEnumerator DisplayResultsCoroutine(string jsonResult, bool showNumbers, bool featured)
    {
        searchMode = true;
        emptyScrollRectData();
        yield return WaitForPurchases();
        var list = Parse(jsonResult, "reply");
        var local = LocalTrackFiles();
        if (list is { } items)
        {
            var i = 0;
            foreach (var t in Capped(items))
            {
                // Worked out before the try, where no yield return may stand, and the counter
                // moves on for skipped tracks too. Featured lists are built without pauses.
                var pause = !featured && i % 10 == 1;
                i++;
                try
                {
                    AddReplyRecord(t, showNumbers, featured, local);
                }
                catch (FormatException e)
                {
                    Logger.LogWarning("Track list: a track was skipped (" + e.Message + ")");
                }
                if (pause) yield return null;
            }
        }
        yield return null;
        Finish();
    }

    /// <summary>
    /// Does the work of DisplayResultsCoroutine in one go, without waiting for purchases, so
    /// trackData is complete on return. GetOneTrack relies on that.
    /// </summary>
    public void displayResults(string jsonResult, bool showNumbers)
    {
        searchMode = true;
        emptyScrollRectData();
        var local = LocalTrackFiles();
        if (Parse(jsonResult, "reply") is { } items)
            foreach (var t in Capped(items))
            {
                try { AddReplyRecord(t, showNumbers, false, local); }
                catch (FormatException e) { Logger.LogWarning("Track list: a track was skipped (" + e.Message + ")"); }
            }
        Finish();
    }

    /// <summary>
    /// Picks the record's kind from featured and from whether the track's file is on the device.
    /// Callers pass one local list for the whole reply, since matched files are taken out of it.
    /// </summary>
    private void AddReplyRecord(JsonElement t, bool showNumbers, bool featured, List<string> local)
    {
        if (t.ValueKind != JsonValueKind.Object) throw new FormatException("a track is not an object");
        var id = TrackJson.Text(t, "id_musicTrack");
        // Numbers follow the records kept, so a skipped track leaves no gap; 0 goes with a list
        // that shows none.
        var count = showNumbers ? trackData.Count + 1 : 0;
        var seq = DataPath(id + ".seq");
        var nseq = DataPath(id + ".nseq");
        var onDevice = local.Contains(seq) || local.Contains(nseq);
        // A featured track is not marked as bought, and its local file is neither opened nor taken
        // out of the list.
        if (featured)
        {
            var r = Record(t, onDevice ? 5 : 4, count, false)!;
            trackData.Add(r);
            return;
        }
        if (onDevice)
        {
            local.Remove(seq);
            local.Remove(nseq);
            var parser = new SequenceParser();
            // The file is read only to prove that it can be; the parsed content is dropped. If
            // that fails, the exception makes the caller skip the track, so it does not appear
            // even as a server track.
            if (!parser.readSEQ(File.Exists(nseq) ? nseq : seq)) throw new FormatException("local file unreadable: " + parser.LastError);
        }
        trackData.Add(Record(t, onDevice ? 3 : 1, count, onDevice)!);
    }

    public IEnumerator SearchTrackCoroutine(string query)
    {
        emptyScrollRectData();
        ui?.inputFieldSearch?.GameObject.SetActive(true);
        var response = new QuvServerCommunication.QuvServerResponse();
        yield return StartCoroutine(QuvServerCommunication.Instance.SearchTrack(query, response));
        // An error or a reply of at most 10 characters counts as nothing found. The empty array
        // still goes through DisplayResultsCoroutine, so that the loading sign goes off and the
        // no-match notice comes on.
        if (!response.error && response.text.Length > 10)
        {
            SaveUtilities.CompleteAchievement("first_search", true);
            yield return StartCoroutine(DisplayResultsCoroutine(response.text, false, false));
        }
        else yield return StartCoroutine(DisplayResultsCoroutine("[]", false, false));
        // DisplayResultsCoroutine clears the list, which hides the search field, so it has to be
        // shown a second time.
        ui?.inputFieldSearch?.GameObject.SetActive(true);
    }

    public IEnumerator SearchGenreCoroutine(int genre)
    {
        emptyScrollRectData();
        var response = new QuvServerCommunication.QuvServerResponse();
        yield return StartCoroutine(QuvServerCommunication.Instance.GetTrackGenre(genre.ToString(CultureInfo.InvariantCulture), response));
        if (!response.error && response.text.Length > 10) yield return StartCoroutine(DisplayResultsCoroutine(response.text, true, false));
        else yield return StartCoroutine(DisplayResultsCoroutine("[]", false, false));
    }

    /// <summary>The one server track with this id; with <paramref name="openDetail"/> its detail panel opens once listed.</summary>
    public IEnumerator GetOneTrack(string track, bool openDetail = false)
    {
        emptyScrollRectData();
        var response = new QuvServerCommunication.QuvServerResponse();
        yield return StartCoroutine(QuvServerCommunication.Instance.GetTracks([track], false, false, QuvServerCommunication.NoAccountName, response));
        // trackData is filled when this returns, so the count below is already final. An unusable
        // reply becomes an empty list and ends the coroutine with the no-match notice showing.
        displayResults(!response.error && response.text.Length > 10 ? response.text : "[]", false);
        if (trackData.Count == 0) yield break;
        yield return null;
        var row = infiniteScroll?.objects.OfType<TrackScrollElement>().FirstOrDefault()?.pt;
        // The list is that one track: it carries the track's name.
        if (row != null && row.getTitle().Length > 0) ui?.ShowListTitle(row.getTitle());
        if (openDetail && row != null) ui?.showInfoTrack(row);
    }

    // ------------------------------------------------------------------ entries

    public void InitNumber(int n, Playtrack pt)
    {
        pt.socialPanel = ui;
        // Must be the list the scroll was last populated from: with a filter on, row 0 is the
        // first match, not the first track.
        var records = currentList ?? trackData;
        if (n < 0 || n >= records.Count) return;
        var r = records[n];
        try
        {
            switch (r.initNumber)
            {
                case 1: pt.InitFromJson(r.json, r.count); break;
                case 2: pt.InitFromJson2(r.json, r.count, string.IsNullOrEmpty(r.iTuneslink) ? "" : r.iTuneslink); break;
                case 3: pt.InitFromJson3(r.json, r.count); break;
                case 4: pt.InitFeaturedFromJson(r.json, r.count, false); break;
                case 5: pt.InitFeaturedFromJson(r.json, r.count, true); break;
            }
        }
        catch (FormatException e)
        {
            Logger.LogWarning("Track entry not filled (" + e.Message + ")");
            return;
        }
        if (r.duration != "") pt.setDuration(r.duration);
        if (r.genre != "") pt.setGenre(r.genre ?? "");
        if (r.isBought) pt.isBought();
        if (r.artworkLocal) pt.setArtwork_file(r.artworkPath ?? "", true);
        else
        {
            // A reused row still holds the picture of its previous track, so the base artwork goes
            // in before the link is used.
            if (pt.avatar != null && ui?.baseTrackArtwork != null) pt.avatar.Sprite = ui.baseTrackArtwork;
            pt.setArtwork_url(r.artworkPath, true);
        }
        pt.setSCContributor(r.contributor);
        setButtonToFunctions(pt);
    }

    /// <summary>
    /// The handlers hold the row, not the record, so a click acts on the track the row carries at
    /// that moment.
    /// </summary>
    public void setButtonToFunctions(Playtrack pt)
    {
        var hub = ui;
        if (hub == null) return;
        Bind(pt.getMyEditButton(), () => StartCoroutine(hub.edit(pt.getSEQFile())));
        Bind(pt.getMyPlayButton(), () => hub.play(pt));
        Bind(pt.getMyDeleteButton(), () => hub.confirmationDeletingTrack(pt));
        Bind(pt.getMyShareButton(), () => hub.uploadScript?.shareTrack(pt));
        Bind(pt.getMyDownloadButton(), () => hub.downloadScript?.downloadTrack(pt));
        Bind(pt.getMyPayButton(), () => hub.downloadScript?.payTrack(pt));
        Bind(pt.getDuplicateButton(), () => hub.duplicateTrack(pt));
        Bind(pt.getBuyiTunesButton(), () => hub.buyOniTunes(pt));
        Bind(pt.getDetailledInfoButton(), () => hub.showInfoTrack(pt));
    }

    private static void Bind(Button? b, Action a)
    {
        if (b == null) return;
        // Rows are refilled as they are reused; without the removal, a row filled three times
        // would run its action three times on one click.
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(a);
    }

    public bool FilterBy(ImportMusicMethod import)
    {
        // Set before the scroll is populated, since InitNumber looks rows up in it. trackData
        // stays whole, so another filter starts from the full list and not from the last matches.
        currentList = trackData.Where(r =>
        {
            try { return TrackJson.Int(r.json, "id_origine") == (int)import; }
            catch (FormatException) { return false; }
        }).ToList();
        infiniteScroll?.Clear();
        // With no match the scroll stays empty and the filter stays on until ClearFilter. The
        // result tells whether anything matched, even if there is no scroll to show it in.
        if (currentList.Count == 0 || infiniteScroll == null || trackElement == null) return currentList.Count > 0;
        infiniteScroll.PopulateBase(currentList.Count, trackElement);
        infiniteScroll.InitBase();
        return true;
    }

    /// <summary>
    /// Undoes FilterBy without a new request: with currentList null, InitNumber reads trackData
    /// again. Returns false only when that list is empty.
    /// </summary>
    public bool ClearFilter()
    {
        currentList = null;
        infiniteScroll?.Clear();
        if (trackData.Count == 0 || infiniteScroll == null || trackElement == null) return trackData.Count > 0;
        infiniteScroll.PopulateBase(trackData.Count, trackElement);
        infiniteScroll.InitBase();
        return true;
    }
}
