/*
 * Builds the player's own list and the list of built-in tracks, one row for each track file found
 * on the device. The online path matches files against a server reply, fresh or cached, and then
 * adds the reply's tracks that have no row yet; without a network and a cache it hands over to the
 * offline version, which works from file headers alone. Each row is made by MakeRow, filled
 * through Playtrack and then given its button actions. A row that fails to fill is taken out again
 * with DropRow. rectPlaytracks is the shared state: its count decides the name and position of the
 * next row.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quvarel.Core;
using Quvarel.Core.Scenes;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;

namespace Quvarel.Community.Tracks;

// The own and built-in lists: one direct row per track file, filled once.
public sealed partial class TrackLists
{
    private Playtrack? MakeRow()
    {
        // Null means the list has no template or no place to put rows; callers stop at that point.
        if (rowTemplate == null || dataZone == null) return null;
        var row = GameObject.Instantiate(rowTemplate, dataZone.Transform);
        row.GameObject.SetActive(true);
        row.socialPanel = ui;
        // Name and position both use the count before this row is added, so the first row is
        // "Track 1" at 0 and the second "Track 2" one rowHeight lower. Adding it earlier would
        // shift them.
        row.GameObject.Name = "Track " + (rectPlaytracks.Count + 1).ToString(CultureInfo.InvariantCulture);
        if (row.Transform is RectTransform r) r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, -rectPlaytracks.Count * rowHeight);
        rectPlaytracks.Add(row);
        return row;
    }

    private void DropRow(Playtrack row)
    {
        // Leaving the list lowers the count, so when the newest row is dropped, the next MakeRow
        // reuses its slot and no gap remains.
        rectPlaytracks.Remove(row);
        GameObject.Destroy(row.GameObject);
    }

    /// <summary>
    /// The path is relative to the data folder with forward slashes; it becomes the row's seqFile
    /// and so also part of the name of its cached picture.
    /// </summary>
    private static string RelativeName(string full) => Path.GetRelativePath(AppPaths.DataPath, full).Replace('\\', '/');

    private static Dictionary<string, string> Header(string file)
    {
        var parser = new SequenceParser();
        // A file that cannot be read as a sequence gives an empty header, so callers notice it
        // only by the keys they miss.
        return parser.readSEQ(file) ? parser.getHeaderData() : new Dictionary<string, string>();
    }

    private static string? H(Dictionary<string, string> h, string key) => h.TryGetValue(key, out var v) ? v : null;

    /// <summary>
    /// Only the presence of the SoundCloud key counts; a header with that key and an unreadable id
    /// is still SoundCloud, with id 0 from ScId.
    /// </summary>
    private static ImportMusicMethod SourceOf(Dictionary<string, string> h) => h.ContainsKey(SequenceParser.SOUNDCOULD_ID) ? ImportMusicMethod.SOUNDCLOUD : ImportMusicMethod.ITUNES;

    private static int ScId(Dictionary<string, string> h) =>
        int.TryParse(H(h, SequenceParser.SOUNDCOULD_ID), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static string Contributor(Dictionary<string, string> h) => H(h, SequenceParser.SC_CONTRIBUTOR) ?? H(h, SequenceParser.HEADER_ARTIST) ?? "";

    private static void LocalArtwork(Playtrack row)
    {
        // Uses the row's file name, so it must come after setInfos.
        var art = Path.Combine(AppPaths.CachePath, row.getSEQFile() + ".jpg");
        if (File.Exists(art)) row.setArtwork_file(art, true);
    }

    private static void Duration(Playtrack row, Dictionary<string, string> h)
    {
        // The header stores the duration as one plain number, so it goes to the numeric
        // setDuration. A missing or unreadable value leaves the row's duration unchanged.
        if (float.TryParse(H(h, SequenceParser.DURATION), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) row.setDuration(d);
    }

    private void FillOwn(Playtrack row, Dictionary<string, string> h, string relative, string playerName, bool shared)
    {
        // A title is required here: without one the exception reaches the list loop, which logs it
        // and drops the row.
        var title = H(h, SequenceParser.HEADER_TITLE) ?? throw new FormatException("no title in " + relative);
        row.setInfos(title, playerName, relative, 0, shared, true, SourceOf(h), 0, 0, shared ? "" : "Soon", !shared, ScId(h), false, false, "");
        row.setSCContributor(Contributor(h));
        LocalArtwork(row);
        if (H(h, SequenceParser.ARTWORK) is { } url) row.setArtwork_url(url, true);
        if (H(h, SequenceParser.GENRE) is { } g) row.setGenre(g);
        // Comes after setInfos, which clears this flag.
        row.isBought();
        Duration(row, h);
    }

    public IEnumerator getTrackListMyPlaytracks()
    {
        // Comes before any row is filled, because setInfos asks the panel only once whether a
        // track was purchased.
        yield return WaitForPurchases();
        var cache = CachePath(MyPlaytracksCache);
        // With no network and no saved reply only the file headers are left to work from. Offline
        // with a saved reply carries on below and uses that.
        if (!Online && !File.Exists(cache))
        {
            StartCoroutine(getTrackListMyPlaytracksOffline());
            yield return null;
            yield break;
        }
        var files = LocalTrackFiles();
        var hand = LoadSceneHelper.Instance;
        var playerName = hand.GetData(HandOverKeys.RemoteName, "") ?? "";
        string text;
        // The saved reply is used while it is still current, and also when it is outdated but
        // there is no network.
        if (!LibraryCache.isCacheNeedUpdate(cache) || !Online) text = LibraryCache.getCache(cache);
        else
        {
            var response = new QuvServerCommunication.QuvServerResponse();
            var name = hand.GetData(HandOverKeys.RemoteName, QuvServerCommunication.NoAccountName) ?? QuvServerCommunication.NoAccountName;
            // The nested coroutine fills response, so it may be read only after this wait. On an
            // error the older saved reply is used instead.
            yield return StartCoroutine(QuvServerCommunication.Instance.GetTracks(files, true, true, name, response));
            if (response.error) text = LibraryCache.getCache(cache);
            else
            {
                text = response.text;
                // A failed write costs only the saved copy; the reply in memory still fills the
                // list.
                try { LibraryCache.writeCache(text, cache); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Logger.LogWarning("List cache not written: " + e.Message); }
            }
        }
        var reply = text.Length == 0 ? null : Parse(text, "own tracks");
        // Ids already shown from a file, so that the second pass over the reply does not list them
        // twice.
        var done = new HashSet<long>();

        foreach (var file in files.Take(MaxListEntries))
        {
            var row = MakeRow();
            if (row == null) break;
            var relative = RelativeName(file);
            var name = Path.GetFileNameWithoutExtension(file);
            try
            {
                var h = Header(file);
                // Files whose name starts with "l" are filled from their header alone, as unshared
                // tracks of the player. Other names are taken as track ids: "4711.seq" looks for
                // the entry with id_musicTrack 4711.
                if (name.StartsWith('l')) FillOwn(row, h, relative, playerName, shared: false);
                else
                {
                    JsonElement? found = null;
                    if (reply is { } list)
                        foreach (var o in list.EnumerateArray())
                            if (o.ValueKind == JsonValueKind.Object && TrackJson.Long(o, "id_musicTrack", -1).ToString(CultureInfo.InvariantCulture) == name)
                            {
                                found = o;
                                break;
                            }
                    // Without a reply a track named by id cannot be looked up, so its row is left
                    // out, while the "l" files are still listed.
                    if (reply == null) throw new FormatException("no reply list");
                    if (found is { } j)
                    {
                        row.InitFromJson2(j, 0, h.ContainsKey("iTunesURL") ? TrackJson.Text(j, "ituneslink") : "");
                        row.setSCContributor(Contributor(h));
                        // Looks beside the file's real relative path, folder included, because
                        // InitFromJson2 has set the row's own name to the bare id plus ".seq".
                        var art = Path.Combine(AppPaths.CachePath, relative + ".jpg");
                        if (File.Exists(art)) row.setArtwork_file(art, true);
                        else if (TrackJson.Has(j, "thumbnailLink")) row.setArtwork_url(TrackJson.Text(j, "thumbnailLink"), true);
                        row.setGenre(TrackJson.Text(j, "id_genre"));
                        row.setDuration(TrackJson.Text(j, "length"));
                        // Marked only once the fields have been read. If one of them throws
                        // earlier, the id stays free and the second pass can still list the track
                        // from the reply.
                        done.Add(TrackJson.Long(j, "id_musicTrack"));
                        row.isBought();
                    }
                    else
                    {
                        // The reply does not know this id, so the header supplies the data. The
                        // row counts as shared but not as the player's own, which keeps edit and
                        // share hidden.
                        var title = H(h, SequenceParser.HEADER_TITLE) ?? throw new FormatException("no title in " + relative);
                        row.setInfos(title, playerName, relative, 0, true, true, SourceOf(h), 0, 0, "", false, ScId(h), false, false, "");
                        row.setSCContributor(Contributor(h));
                        LocalArtwork(row);
                        if (H(h, SequenceParser.GENRE) is { } g) row.setGenre(g);
                        row.isBought();
                        Duration(row, h);
                    }
                }
                // Comes last, so the actions are attached to a row that is completely filled.
                setButtonToFunctions(row);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or KeyNotFoundException or InvalidOperationException)
            {
                // One bad file costs only its own row, and the loop goes on with the next.
                Logger.LogWarning("Own track " + relative + " left out (" + e.Message + ")");
                DropRow(row);
                continue;
            }
            // Waiting after each row spreads the file reading over several frames.
            yield return null;
        }

        // Second pass: tracks in the reply that have no row from a file. InitFromJson marks them
        // as not downloaded, so they offer download or pay.
        if (reply is { } all)
            foreach (var o in Capped(all, MaxDirectRows))
            {
                // The limit covers both passes together, so rows made from files leave less room
                // here.
                if (rectPlaytracks.Count >= MaxListEntries) break;
                try
                {
                    if (o.ValueKind != JsonValueKind.Object || done.Contains(TrackJson.Long(o, "id_musicTrack", -1))) continue;
                    var row = MakeRow();
                    if (row == null) break;
                    // The inner try exists because only here is there a row to remove; it drops
                    // the row and rethrows, and the outer catch does the logging. A bad id fails
                    // before a row is made.
                    try
                    {
                        row.InitFromJson(o, 0);
                        row.setSCContributor(TrackJson.Text(o, "artistName"));
                        var art = Path.Combine(AppPaths.CachePath, row.getSEQFile() + ".jpg");
                        if (File.Exists(art)) row.setArtwork_file(art, true);
                        else if (TrackJson.Has(o, "thumbnailLink")) row.setArtwork_url(TrackJson.Text(o, "thumbnailLink"), true);
                        row.setDuration(TrackJson.Text(o, "length"));
                        row.isBought();
                        setButtonToFunctions(row);
                    }
                    catch (FormatException)
                    {
                        DropRow(row);
                        throw;
                    }
                }
                catch (FormatException e)
                {
                    Logger.LogWarning("A shared track of the player was left out (" + e.Message + ")");
                }
            }

        // Counts the rows that remain, so dropped ones leave no empty space at the end.
        setDataRectSize(rectPlaytracks.Count);
        loadingGO?.SetActive(false);
        noMatchingSongText?.SetActive(rectPlaytracks.Count == 0);
        yield return null;
    }

    public IEnumerator getTrackListMyPlaytracksOffline()
    {
        var files = LocalTrackFiles();
        var playerName = LoadSceneHelper.Instance.GetData(HandOverKeys.RemoteName, "") ?? "";
        foreach (var file in files)
        {
            var row = MakeRow();
            if (row == null) break;
            var relative = RelativeName(file);
            try
            {
                var h = Header(file);
                // The presence of the shared key decides the layout: a shared file names its
                // author, who is compared with the player, case included, to decide ownership; any
                // other file belongs to the player. A missing title gives an empty text here and
                // does not drop the row.
                if (h.ContainsKey(SequenceParser.SHARED))
                {
                    var authorName = H(h, SequenceParser.HEADER_AUTHOR) ?? "";
                    var mine = string.Compare(playerName, authorName, StringComparison.CurrentCulture) == 0;
                    row.setInfos(H(h, SequenceParser.HEADER_TITLE) ?? "", authorName, relative, -1, true, true, SourceOf(h), -1, -1, "-1", mine, ScId(h),
                        false, false, H(h, "iTunesURL") ?? "");
                }
                else
                    row.setInfos(H(h, SequenceParser.HEADER_TITLE) ?? "", playerName, relative, 0, false, true, SourceOf(h), 0, 0, "Soon", true, ScId(h),
                        false, false, "");
                LocalArtwork(row);
                row.setSCContributor(Contributor(h));
                Duration(row, h);
                setButtonToFunctions(row);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Logger.LogWarning("Own track " + relative + " left out (" + e.Message + ")");
                DropRow(row);
            }
            yield return null;
        }
        setDataRectSize(files.Count);
        loadingGO?.SetActive(false);
        noMatchingSongText?.SetActive(rectPlaytracks.Count == 0);
    }

    /// <summary>The game's own tracks shown as Brenk's, with a fixed score to beat.</summary>
    public void getBrenksTracks()
    {
        noInternet?.SetActive(false);
        loadingGO?.SetActive(true);
        // Must come before the first MakeRow, since names and positions are counted from
        // rectPlaytracks.
        emptyScrollRectData();
        var files = new List<string>();
        try
        {
            var levels = Path.Combine(AppPaths.DataPath, "Levels");
            // Each folder is sorted by itself and the "Levels" tracks come first, which keeps the
            // order and the number k the same on each call.
            files.AddRange(Directory.GetFiles(levels, "*.seq").OrderBy(f => f, StringComparer.Ordinal));
            files.AddRange(Directory.GetFiles(AppPaths.DataPath, "*.nseq").OrderBy(f => f, StringComparer.Ordinal));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // If either folder cannot be read, files already found are discarded too, and the list
            // shows as empty.
            files.Clear();
        }
        var k = 0;
        foreach (var file in files)
        {
            k++;
            var row = MakeRow();
            if (row == null) break;
            // Replaces MakeRow's position with the middle of the slot: with a rowHeight of 100 the
            // rows stand at -50, -150, -250 and not at 0, -100, -200.
            if (row.Transform is RectTransform r) r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, -(2 * k - 1) * rowHeight / 2);
            var h = Header(file);
            var name = Path.GetFileName(file);
            // The second-last flag marks the row as built-in, so setInfos takes its short path and
            // offers no download, copy or deletion.
            row.setInfos(H(h, SequenceParser.HEADER_TITLE) ?? "", H(h, SequenceParser.HEADER_AUTHOR) ?? "", RelativeName(file), k, !name.StartsWith('l'), true,
                SourceOf(h), 0, 123456789, "Brenk", false, ScId(h), false, true, "");
            // setInfos does not take an artist name, so it is stored separately.
            row.artistName = H(h, SequenceParser.HEADER_ARTIST) ?? "";
            setButtonToFunctions(row);
        }
        setDataRectSize(files.Count);
        loadingGO?.SetActive(false);
        noMatchingSongText?.SetActive(rectPlaytracks.Count == 0);
    }
}
