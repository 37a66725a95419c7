/*
 * Changes or removes a community track on this device, shares its link, follows or unfollows its
 * author, opens the store for its song and keeps the ids of bought tracks. Editing reads the
 * track's header, brings its song into the shared cache.mp3 where the header calls for it, and
 * fades to the creator scene; duplicating writes a copy under a new name and runs the same edit on
 * it. Deleting takes two calls: confirmationDeletingTrack keeps the track in
 * currentDeletingPlaytrack, and deleteTrack uses and clears it. Server calls run as coroutines
 * that fill a response object passed in.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quvarel.Community.Tracks;
using Quvarel.Core;
using Quvarel.Core.Menu;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Core.Sound;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Community;

// One track's management (edit, duplicate, delete, share a link, store), following, and the bought-track list.
public sealed partial class CreatorLibrary
{
    public const string PurchasedMusicFile = "purchasedMusic";

    /// <summary>
    /// Values an earlier level or edit may have left in Hand. CancelScene is not listed, so edit
    /// can set it before the clearing loop without losing it.
    /// </summary>
    private static readonly string[] EditKeys =
        [HandOverKeys.Sequence, "mp3", HandOverKeys.Seb, HandOverKeys.ScId, HandOverKeys.Title, HandOverKeys.MusicOffset, HandOverKeys.Difficulty];

    /// <summary>
    /// The path is a name inside the data folder, such as "l5.nseq". The header picks the road: a
    /// SoundCloud id streams the song, else an m4a entry copies the mp3 beside it, else a plain
    /// path entry opens the creator at once. With none of the three the edit stops with an error.
    /// The id is tested first, so a header that has both an id and an m4a entry is streamed.
    /// </summary>
    public IEnumerator edit(string path)
    {
        Hand.Add(HandOverKeys.CancelScene, SceneNames.CreatorMenus);
        loadingPopUp?.SetActive(true);
        playValidateSound();
        var full = Data(path);
        var header = Read(full).getHeaderData();
        // The clearing has to come before the next line, because Sequence is itself one of the
        // cleared keys and the new path would be lost.
        foreach (var k in EditKeys) Hand.Remove(k);
        Hand.Add(HandOverKeys.Sequence, full);
        MenuSounds.Instance?.MainMusicStop(4f);
        if (header.TryGetValue(SequenceParser.SOUNDCOULD_ID, out var sc))
        {
            if (!Online)
            {
                noInternetPopUp?.SetActive(true);
                loadingPopUp?.SetActive(false);
                yield break;
            }
            if (scc == null)
            {
                EditFailed("8.10");
                yield break;
            }
            // The answer arrives in scc.json once this wait ends. An id that is not a whole number
            // within int range is sent as 0.
            yield return StartCoroutine(scc.pushCommand("Track", int.TryParse(sc, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0));
            if (scc.json is not { } track)
            {
                EditFailed("8.1");
                yield break;
            }
            // Waits for the stream to end before the scene changes, unlike streamMusicInCache,
            // which lets the download go on into the level.
            yield return StartCoroutine(scc.streamTrack(track, Data("cache.mp3")));
            if (scc.streamedFailed)
            {
                EditFailed("Soundcloud stream failed (8.11)");
                yield break;
            }
            SceneFades.FadeTo(SceneNames.CreatorV2, 0.5f);
        }
        else if (header.TryGetValue(SequenceParser.M4A, out var m4a))
        {
            // An entry resolving to ".../song.m4a" is looked for as ".../song.mp3". When the path
            // does not resolve or that mp3 is missing, the copy is skipped and the creator still
            // opens.
            var source = SpawnSystemPaths.Resolve(m4a);
            var mp3 = source == null ? null : Path.ChangeExtension(source, ".mp3");
            if (mp3 != null && File.Exists(mp3))
            {
                try { AtomicFile.Copy(mp3, Data("cache.mp3")); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Logger.LogWarning("Music not copied for editing: " + e.Message); }
            }
            SceneFades.FadeTo(SceneNames.CreatorV2, 0.5f);
        }
        else if (!header.ContainsKey(SequenceParser.PATH)) EditFailed("Expected SoundcloudID or m4a info in seq header (8.13)");
        else SceneFades.FadeTo(SceneNames.CreatorV2, 0.5f);
    }

    /// <summary>
    /// Shows the error and takes away the loading popup that edit opened. It cannot end the
    /// coroutine, so a caller with steps after it must leave by itself.
    /// </summary>
    private void EditFailed(string code)
    {
        showErrorPopUp(code);
        loadingPopUp?.SetActive(false);
    }

    /// <summary>"(1)Song" becomes "(2)Song"; any other title gets "(1)" in front.</summary>
    public static string DuplicateTitle(string title)
    {
        // A null title counts as an empty one, which comes out as "(1)".
        var t = (title ?? "").Trim();
        if (t.StartsWith('('))
        {
            var close = t.IndexOf(')');
            // At least one character must stand between the brackets, and NumberStyles.None takes
            // digits alone, without sign or spaces. So "(9)Song" gives "(10)Song", while "()Song",
            // "(-2)Song" and "(Live) Song" fall through and get "(1)" in front.
            if (close > 1 && int.TryParse(t[1..close], NumberStyles.None, CultureInfo.InvariantCulture, out var k))
                return "(" + (k + 1).ToString(CultureInfo.InvariantCulture) + ")" + t[(close + 1)..];
        }
        return "(1)" + t;
    }

    /// <summary>
    /// Reads the track, points its header at names of the copy's own, copies the song where there
    /// is one, writes the new .nseq and opens it for editing. The source file itself is not written
    /// to.
    /// </summary>
    public void duplicateTrack(Playtrack pt)
    {
        var source = Data(pt.getSEQFile());
        // A .nseq beside the named file takes precedence, as in deleteTrack and playCoroutine. The
        // side file step further down depends on which of the two was chosen.
        var nseq = Path.ChangeExtension(source, ".nseq");
        if (File.Exists(nseq)) source = nseq;
        playValidateSound();
        loadingPopUp?.SetActive(true);
        var parser = Read(source);
        var header = parser.getHeaderData();
        // The song has to be found now, while the header still holds the source's paths; the lines
        // below replace them with the copy's names.
        var original = DeviceMusic(header, Id(source));
        header.Remove(SequenceParser.SHARED);
        int n;
        // Draws from 0 to 99999, the upper bound being excluded, until no track has the name. A
        // draw of 482 gives l482.nseq, l482.seb and l482.mp3.
        do n = Random.Shared.Next(0, 100000);
        while (File.Exists(Data("l" + n + ".nseq")));
        header[SequenceParser.HEADER_TITLE] = DuplicateTitle(header.TryGetValue(SequenceParser.HEADER_TITLE, out var t) ? t : "");
        header["seb"] = "@DATA@/l" + n + ".seb";
        var song = "l" + n + ".mp3";
        // A SoundCloud track keeps no song file of its own: its path names the shared cache, which
        // edit fills by streaming when the copy is opened.
        if (header.ContainsKey(SequenceParser.SOUNDCOULD_ID)) header[SequenceParser.PATH] = "file://@DATA@/cache.mp3";
        else
        {
            // The copy gets a song of its own: sharing the original's file would let deleting one silence the other.
            header[SequenceParser.PATH] = "file://@DATA@/" + song;
            // The m4a entry is replaced but not introduced, so edit takes the same branch for the
            // copy as for the source. It now ends in .mp3, which edit's change of extension leaves
            // as it is.
            if (header.ContainsKey(SequenceParser.M4A)) header[SequenceParser.M4A] = "file://@DATA@/" + song;
            // Null means the song was not found on this device; the copy is then written without
            // one.
            if (original != null)
            {
                try { AtomicFile.Copy(original, Data(song)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Logger.LogWarning("Song not copied for the copy: " + e.Message); }
            }
        }
        if (!parser.writeToFile(Data("l" + n + ".nseq")))
        {
            loadingPopUp?.SetActive(false);
            showErrorPopUp("8.20");
            return;
        }
        // A .seq source has a side file next to it: "abc.seq" loses its last letter and gains a
        // "b", giving "abc.seb". A .nseq source skips this step.
        if (source.EndsWith(".seq", StringComparison.Ordinal))
        {
            try { AtomicFile.Copy(source[..^1] + "b", Data("l" + n + ".seb")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Logger.LogWarning("Side file not copied: " + e.Message); }
        }
        // Passes the bare file name, since edit adds the data folder itself. The loading popup
        // stays open until edit fails or the scene changes.
        StartCoroutine(edit("l" + n + ".nseq"));
    }

    public void confirmationDeletingTrack(Playtrack pt)
    {
        playValidateSound();
        confirmationDeletionPopUp?.SetActive(true);
        currentDeletingPlaytrack = pt;
    }

    /// <summary>
    /// Deletes the track chosen in confirmationDeletingTrack along with the files its header names,
    /// then brings the open list up to date.
    /// </summary>
    public void deleteTrack()
    {
        playValidateSound();
        var pt = currentDeletingPlaytrack;
        confirmationDeletionPopUp?.SetActive(false);
        // Null when no track was chosen or the last one has been dealt with. The confirmation
        // popup is already closed by then, so it does not stay open in that case.
        if (pt == null) return;
        var file = Data(pt.getSEQFile());
        var nseq = Path.ChangeExtension(file, ".nseq");
        if (File.Exists(nseq)) file = nseq;
        // The header is read before anything is deleted, because it is what names the side file
        // and the music.
        var header = Read(file).getHeaderData();
        // Takes one file away if it is there. A null path is ignored and a failed delete is
        // logged, so one locked file does not keep the others from being removed.
        void TryDelete(string? p)
        {
            if (p == null) return;
            try { if (File.Exists(p)) File.Delete(p); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Logger.LogWarning("Not deleted: " + e.Message); }
        }
        // Only files inside the game's folders: a header names them, and headers come from other players.
        if (header.TryGetValue("seb", out var seb)) TryDelete(SpawnSystemPaths.Resolve(seb));
        // For a copy that duplicateTrack made of a SoundCloud track, this path is the shared
        // cache.mp3.
        if (header.TryGetValue(SequenceParser.PATH, out var mp3)) TryDelete(SpawnSystemPaths.Resolve(mp3));
        if (header.TryGetValue(SequenceParser.M4A, out var m4a) && SpawnSystemPaths.Resolve(m4a) is { } m)
        {
            TryDelete(m);
            TryDelete(Path.ChangeExtension(m, ".mp3"));
        }
        TryDelete(file);
        if (tracksLists?.dataScrollbar != null) tracksLists.dataScrollbar.Value = 0;
        trackInfoPopUp?.GameObject.SetActive(false);
        // Cleared so that a second call finds nothing to delete.
        currentDeletingPlaytrack = null;
        // These two tabs are reloaded here; with another tab open, its list stays as it is.
        if (currentSocialTab == SocialTab.TOP100) tracksLists?.refreshTop100(false);
        else if (currentSocialTab == SocialTab.MY_PLAYTRACKS) tracksLists?.refreshMyPlaytracks();
    }

    public void showInfoTrack(Playtrack pt) => trackInfoPopUp?.setTrack(pt);

    /// <summary>The share text of the panel's track, handed to the platform's share function.</summary>
    public string ShareTrackLink()
    {
        var name = trackInfoPopUp?.getAuthorName() ?? "";
        // The panel's author is compared with the player's own name to choose between "my track"
        // and "someone else's track" wording. The term doubles as the fallback text.
        var term = name == (Hand.GetData(HandOverKeys.RemoteName, "") ?? "") ? "SOCIAL_SHARE_MY_PLAYTRACK" : "SOCIAL_SHARE_OTHER_PLAYTRACK";
        var text = Terms.Get(term, term).Replace("{Name}", name).Replace("{Playtracklink}", TrackLink(trackInfoPopUp?.GetId() ?? ""));
        PlatformShare(text);
        SaveUtilities.CompleteAchievement("first_sharelink", true);
        return text;
    }

    internal static void PlatformShare(string text) => Quvarel.Platform.Services.Desktop.PlatformServices.Share.Share("", text, null);

    public static string TrackLink(string id) => Core.Widgets.MenuLinks.Current.webSite + Core.Startup.DeepLinks.TrackPrefix + id;

    // ------------------------------------------------------------------ following

    public void follow(Playtrack pt)
    {
        // The buttons change places at once, without waiting for the server's answer.
        followButton?.GameObject.SetActive(false);
        StartCoroutine(followPlayer(pt.AuthorName));
        unfollowButton?.GameObject.SetActive(true);
    }

    /// <summary>
    /// Hides its own button and no more. The follow button comes back through the listener that
    /// showDifficultyChoise adds.
    /// </summary>
    public void unfollow(Playtrack pt)
    {
        StartCoroutine(unfollowPlayer(pt.AuthorName));
        unfollowButton?.GameObject.SetActive(false);
    }

    public IEnumerator followPlayer(string user) => FollowChange(user, true);

    public IEnumerator unfollowPlayer(string user)
    {
        yield return null;
        yield return FollowChange(user, false);
    }

    /// <summary>
    /// The local list is edited after the server has accepted the change, so a refused request
    /// leaves it alone. Error 3.1 means the player's own name, 3.2 a server error and 3.3 that the
    /// player's id or name is missing from Hand.
    /// </summary>
    private IEnumerator FollowChange(string user, bool follow)
    {
        if (!Online) noInternetPopUp?.SetActive(true);
        else if (Hand.KeyExists(HandOverKeys.RemoteUid) && Hand.KeyExists(HandOverKeys.RemoteName))
        {
            if (user == Hand.GetData(HandOverKeys.RemoteName, QuvServerCommunication.NoAccountName)) showErrorPopUp("3.1");
            else
            {
                var uid = Hand.GetData(HandOverKeys.RemoteUid, "0") ?? "0";
                // An iterator can have no out parameters, so the coroutine writes its result into
                // this object, which is read once the wait is over.
                var response = new QuvServerCommunication.QuvServerResponse();
                var client = QuvServerCommunication.Instance;
                yield return StartCoroutine(follow ? client.FollowPlayer(uid, user, response) : client.UnfollowPlayer(uid, user, response));
                if (response.error) showErrorPopUp("3.2");
                else EditFollowCache(user, follow);
            }
        }
        else showErrorPopUp("3.3");
        yield return null;
    }

    /// <summary>
    /// Brings the cached follow list in line with a change the server accepted, so that IsFollowed
    /// sees it without another download.
    /// </summary>
    private static void EditFollowCache(string user, bool add)
    {
        var path = Path.Combine(AppPaths.CachePath, FollowingCache);
        JsonArray list;
        try
        {
            // Valid JSON that is not an array, and text that is not JSON, both count as an empty
            // list.
            list = JsonNode.Parse(LibraryCache.GetCacheFallBack(path, "[]")) as JsonArray ?? new JsonArray();
        }
        catch (JsonException)
        {
            list = new JsonArray();
        }
        // The id here is a fixed "-1"; IsFollowed and the removal below compare userName alone.
        if (add) list.Add(new JsonObject { ["id"] = "-1", ["userName"] = user });
        else
        {
            // Entries that are not objects, or whose userName is not a string, are passed over
            // instead of throwing. With no match the index is -1 and nothing is removed.
            var i = list.ToList().FindIndex(e => e is JsonObject o && o["userName"] is JsonValue v && v.TryGetValue<string>(out var s) && s == user);
            if (i >= 0) list.RemoveAt(i);
        }
        try
        {
            Directory.CreateDirectory(AppPaths.CachePath);
            // The text starts with a byte order mark, so a reader of this file has to cope with
            // one.
            AtomicFile.WriteAllText(path, "\uFEFF" + list.ToJsonString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("Follow list not written: " + e.Message);
        }
    }

    /// <summary>
    /// Fetches the list when the cache is due for renewal or the caller insists. On a server error
    /// the old file is left in place and goes on serving IsFollowed.
    /// </summary>
    public IEnumerator refreshFollowingCache(bool forceUpdate)
    {
        var path = Path.Combine(AppPaths.CachePath, FollowingCache);
        if (LibraryCache.isCacheNeedUpdate(path) || forceUpdate)
        {
            var response = new QuvServerCommunication.QuvServerResponse();
            var name = Hand.GetData(HandOverKeys.RemoteName, QuvServerCommunication.NoAccountName) ?? QuvServerCommunication.NoAccountName;
            yield return StartCoroutine(QuvServerCommunication.Instance.GetFollowing(name, response));
            if (!response.error)
            {
                try { LibraryCache.writeCache(response.text, path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Logger.LogWarning("Follow list not written: " + e.Message); }
            }
        }
        yield return null;
    }

    // ------------------------------------------------------------------ store

    public void buyOniTunes(Playtrack pt)
    {
        if (!Online) noInternetPopUp?.SetActive(true);
        else StartCoroutine(searchAndMatchiTunesCorountine(pt.getTitle(), pt.getSoundCloudID()));
    }

    /// <summary>
    /// Tries the track's own purchase link first, then a store search by title and country, and
    /// opens the store's front page when the search finds no product.
    /// </summary>
    public IEnumerator searchAndMatchiTunesCorountine(string title, int scID)
    {
        if (scc != null)
        {
            yield return StartCoroutine(scc.pushCommand("Track", scID));
            // The kind is checked because TryGetProperty throws on anything but a JSON object.
            if (scc.json is { } track && track.ValueKind == JsonValueKind.Object)
            {
                var purchase = track.TryGetProperty("purchase_url", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() ?? "" : "";
                // A link to another shop does not match, and neither does a missing one, which was
                // turned into an empty text; both go on to the title search.
                if (purchase.StartsWith(MusicStore.Settings.StoreHttpAddress, StringComparison.Ordinal))
                {
                    // The token opens the query string here, while the product page below is taken
                    // to have one already and gets "&at=".
                    Application.OpenURL(purchase + "?at=" + MusicStore.Settings.AffiliateToken);
                    yield break;
                }
            }
        }
        var search = new MusicStore();
        yield return StartCoroutine(search.Search(title, Hand.GetData(HandOverKeys.CountryCode, "FR") ?? "FR"));
        Application.OpenURL(search.ProductPage is { } page ? page + "&at=" + MusicStore.Settings.AffiliateToken : MusicStore.Settings.FrontPage);
    }

    // ------------------------------------------------------------------ bought tracks

    public IEnumerator GetPurchasedTracks()
    {
        var uid = Hand.GetData(HandOverKeys.RemoteUid, "0") ?? "0";
        var file = Data(PurchasedMusicFile);
        // An id of "0" stands for no account: nothing is asked of the server and the local file
        // alone counts.
        if (uid != "0")
        {
            var response = new QuvServerCommunication.QuvServerResponse();
            yield return StartCoroutine(QuvServerCommunication.Instance.GetPurchasedTracks(uid, response));
            if (File.Exists(file))
            {
                // The file is read before AddPurchasedMusics, which deletes it. The server was
                // asked before these ids were sent, so its answer may lack them; keeping them in
                // the list covers that gap.
                idTracksPurchase = ReadPurchased(file);
                yield return StartCoroutine(AddPurchasedMusics());
            }
            else idTracksPurchase = new List<string>();
            if (!response.error && response.text.Length >= 6 && TrackJson.Array(response.text, out _) is { } list)
                foreach (var e in list.EnumerateArray())
                {
                    string id;
                    // An unreadable or empty id ends the loop instead of being skipped: for "a",
                    // "b", "", "c" the list gains "a" and "b".
                    try { id = TrackJson.Text(e, "id_musicTrack"); }
                    catch (FormatException) { break; }
                    if (id.Length == 0) break;
                    idTracksPurchase.Add(id);
                }
        }
        else if (File.Exists(file)) idTracksPurchase = ReadPurchased(file);
        // Reached on the account road and the local one, and after a server error too, because
        // isTrackAlreadyPurchase refuses to answer true without it.
        listTracksPurchaseInit = true;
    }

    /// <summary>
    /// Reads ids separated by commas, "a,b" giving two. A file that is refused or unreadable gives
    /// an empty list, so callers need no null check.
    /// </summary>
    private static List<string> ReadPurchased(string file)
    {
        try
        {
            if (SafeFile.TryReadAllText(file, SafeFile.SmallFileLimit, out var text, out var error)) return text.Split(',').ToList();
            Logger.LogWarning("Bought-track list refused: " + error);
            return new List<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("Bought-track list unreadable: " + e.Message);
            return new List<string>();
        }
    }

    /// <summary>
    /// Sends the ids from the local file to the player's account one after the other, then removes
    /// the file so that they are not sent again at the next start.
    /// </summary>
    public IEnumerator AddPurchasedMusics()
    {
        var file = Data(PurchasedMusicFile);
        var uid = Hand.GetData(HandOverKeys.RemoteUid, "0") ?? "0";
        foreach (var id in ReadPurchased(file))
        {
            // An id that fails the check is not put into a request.
            if (!QuvServerCommunication.IsSafeTrackId(id)) continue;
            yield return StartCoroutine(QuvServerCommunication.Instance.SetPurchasedTrack(uid, id, new QuvServerCommunication.QuvServerResponse()));
        }
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Logger.LogWarning("Bought-track list not removed: " + e.Message); }
    }

    /// <summary>
    /// Until the list has loaded, a bought track also reads as not bought.
    /// </summary>
    public bool isTrackAlreadyPurchase(string idTrack) =>
        listTracksPurchaseInit && idTracksPurchase != null && idTracksPurchase.Contains(idTrack);
}
