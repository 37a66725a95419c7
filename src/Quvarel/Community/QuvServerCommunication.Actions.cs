/*
 * Turns the game's online actions into server requests and tidies the replies for their callers.
 * Most routines check their arguments, collect named fields and hand them to Send; the caller runs
 * the returned enumerator and then reads error and text from the QuvServerResponse it passed in.
 * The uid "0" and NoAccountName stand for a player without an account, for whom many routines skip
 * the request. Chart, GetTracks, GetNotifications and DownloadTrack do more, combining replies or
 * writing files. The last group starts its own coroutines through Launch and reports through
 * callbacks instead.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quvarel.Core;
using Quvarel.Core.Services;
using Quvarel.Level;
using Quvarel.Platform.Storage;

namespace Quvarel.Community;

// The request routines: which fields each action sends, when it sends nothing, and how its reply is judged.
public sealed partial class QuvServerCommunication : Gameplay.ScoreScreen.ITrackReports
{
    /// <summary>The user name of a player without a server account.</summary>
    public const string NoAccountName = "Verideruvur";

    /// <summary>
    /// NotificationList builds its CachePath from this same name, so the writer here and the
    /// readers there meet in one file.
    /// </summary>
    public const string NotificationsCache = "notifications.cache";

    /// <summary>Counts login attempts (the developer screen and tests look at it).</summary>
    public int ConnectAttempts { get; private set; }

    /// <summary>The fields of the last login (tests and the developer screen).</summary>
    public (string AuthName, string Auth, string DeviceName, string Device, string OneSignal) LastConnect { get; private set; }

    /// <summary>
    /// Assigning by index lets a later pair replace an earlier one with the same key, where Add
    /// would throw. Null values are kept in the map.
    /// </summary>
    private static Dictionary<string, string?> Fields(params (string Key, string? Value)[] pairs)
    {
        var map = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (k, v) in pairs) map[k] = v;
        return map;
    }

    /// <summary>
    /// Only builds the enumerator for StartRequestR; the caller has to run it. ShareTrack is the
    /// routine that passes files along.
    /// </summary>
    private IEnumerator Send(ServerActions action, Dictionary<string, string?> fields, QuvServerResponse? response,
        IReadOnlyList<string?>? files = null) => StartRequestR(actions[action], fields, response, files);

    /// <summary>
    /// Stands in for a skipped request, so callers can yield on it like on a real one. It does not
    /// touch the response, which keeps the error and text it had before.
    /// </summary>
    private static IEnumerator Nothing()
    {
        yield return null;
    }

    /// <summary>
    /// The invariant culture keeps the sign and digits the same whatever the device's language.
    /// </summary>
    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    // ------------------------------------------------------------------ account

    public IEnumerator Connect(string authName, string auth, string deviceName, string device, string onesignal, QuvServerResponse response)
    {
        // Connect is not an iterator, so the attempt is counted and recorded at the call itself,
        // before the returned enumerator is run.
        ConnectAttempts++;
        LastConnect = (authName, auth, deviceName, device, onesignal);
        var fields = Fields(("authName", authName), ("auth", auth));
        // The device name and id are sent only as a pair; with one of them empty, neither goes
        // out.
        if (!string.IsNullOrEmpty(deviceName) && !string.IsNullOrEmpty(device))
        {
            fields["deviceName"] = deviceName;
            fields["device"] = device;
        }
        if (!string.IsNullOrEmpty(onesignal)) fields["onesignal"] = onesignal;
        return Send(ServerActions.connect, fields, response);
    }

    public IEnumerator Register(string userName, string countryCode, string authType, string authToken, QuvServerResponse response) =>
        Send(ServerActions.register, Fields(("userName", userName), ("countryCode", countryCode), ("authType", authType), ("auth", authToken)), response);

    public IEnumerator ChangeSettings(string uid, string setting, string value, QuvServerResponse response) =>
        uid == "0" ? Nothing() : Send(ServerActions.changeSetting, Fields(("uid", uid), ("settingName", setting), ("value", value)), response);

    // ------------------------------------------------------------------ plays, votes, purchases

    public IEnumerator ReportPlay(string userId, string idTrack, int score, bool finished, QuvServerResponse response) =>
        string.IsNullOrEmpty(idTrack) || userId == "0"
            ? Nothing()
            : Send(ServerActions.play, Fields(("uid", userId), ("idMusic", idTrack), ("score", Int(score)), ("finished", finished ? "1" : "0")), response);

    /// <summary>
    /// The value may be any int; only an empty track or the uid "0" stops the vote here, and then
    /// the response stays as it was.
    /// </summary>
    public IEnumerator Vote(string userId, string track, int value, string voteType, QuvServerResponse response) =>
        string.IsNullOrEmpty(track) || userId == "0"
            ? Nothing()
            : Send(ServerActions.vote, Fields(("uid", userId), ("idMusic", track), ("ratingName", voteType), ("value", Int(value))), response);

    /// <summary>
    /// The interface puts ratingName before value and the public method puts them the other way
    /// round, so the arguments are reordered by hand.
    /// </summary>
    IEnumerator Gameplay.ScoreScreen.ITrackReports.Vote(string uid, string idMusic, string ratingName, int value, QuvServerResponse response) =>
        Vote(uid, idMusic, value, ratingName, response);

    /// <summary>
    /// Ids that begin with 'l' are not reported, the same ids GetTracks leaves out when it converts
    /// file names. The null check only protects StartsWith; a null id is still sent as a null
    /// field.
    /// </summary>
    public IEnumerator SetPurchasedTrack(string userId, string idTrack, QuvServerResponse response) =>
        userId == "0" || (idTrack ?? "").StartsWith('l')
            ? Nothing()
            : Send(ServerActions.setPurchasedTrack, Fields(("uid", userId), ("idMusic", idTrack)), response);

    public IEnumerator GetPurchasedTracks(string userId, QuvServerResponse response) =>
        userId == "0" ? Nothing() : Send(ServerActions.getUserTracks, Fields(("uid", userId)), response);

    // ------------------------------------------------------------------ lists

    public IEnumerator GetTopTracks(QuvServerResponse response) => Chart(null, response);

    public IEnumerator GetTrackGenre(string idGenre, QuvServerResponse response) => Chart(idGenre, response);

    public IEnumerator GetLatestTracks(QuvServerResponse response) =>
        Send(ServerActions.getLastTracks, Fields(("top", "100"), ("limitFrom", "0"), ("invertOrder", "1")), response);

    public IEnumerator GetFollowersTracks(string userId, QuvServerResponse response) =>
        Send(ServerActions.getFollowersTracks, Fields(("uid", userId)), response);

    public IEnumerator GetFeaturedTracks(QuvServerResponse response) =>
        Send(ServerActions.getFeaturedTrack, Fields(("limitFrom", "0")), response);

    public IEnumerator GetFeaturedTracks(string countryCode, QuvServerResponse response) =>
        Send(ServerActions.getFeaturedTrack, Fields(("countryCode", countryCode), ("limitFrom", "0")), response);

    /// <summary>
    /// Apostrophes are removed from the query, so "don't stop" is searched as "dont stop".
    /// </summary>
    public IEnumerator SearchTrack(string query, QuvServerResponse response) =>
        string.IsNullOrEmpty(query) ? Nothing() : Send(ServerActions.searchTrack, Fields(("trackName", query.Replace("'", ""))), response);

    public IEnumerator GetCreatedTracks(string userName, QuvServerResponse response) =>
        Send(ServerActions.getCreatedTracks, Fields(("name", userName)), response);

    /// <summary>Today's chart with each entry's "progress" against yesterday's when both lists are usable.</summary>
    private IEnumerator Chart(string? idGenre, QuvServerResponse response)
    {
        // Without a genre the field is left out altogether instead of being sent empty, which is
        // how GetTopTracks and GetTrackGenre share this routine.
        var fields = Fields(("top", "100"), ("limitFrom", "0"));
        if (idGenre != null) fields["genreId"] = idGenre;
        yield return Send(ServerActions.getRating, fields, response);
        if (response.error) yield break;

        // Yesterday's list gets its own response, so a failure there cannot spoil today's, which
        // the caller already holds.
        var yesterday = new QuvServerResponse();
        // Same fields plus an upper time limit of 24 hours ago in UTC. The map is copied so that
        // the two requests do not share one dictionary.
        var before = new Dictionary<string, string?>(fields, StringComparer.Ordinal)
        {
            ["to"] = DateTime.UtcNow.AddDays(-1).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
        };
        yield return Send(ServerActions.getRating, before, yesterday);
        // Ten characters or fewer are taken as no usable list; today's chart then stays as the
        // server sent it, without "progress".
        if (yesterday.error || yesterday.text.Length <= 10) yield break;
        var merged = WithProgress(response.text, yesterday.text);
        if (merged != null) response.text = merged;
    }

    /// <summary>Null (logged) when either list is not a JSON array of objects.</summary>
    internal static string? WithProgress(string today, string yesterday)
    {
        try
        {
            // Throwing here sends a wrong shape down the same logged path as text that is not JSON
            // at all.
            if (JsonNode.Parse(today) is not JsonArray now || JsonNode.Parse(yesterday) is not JsonArray old) throw new JsonException("not an array");
            var positions = new Dictionary<long, int>();
            for (var j = 0; j < old.Count; j++)
                if (TrackId(old[j]) is { } id) positions.TryAdd(id, j);
            for (var i = 0; i < now.Count; i++)
            {
                if (now[i] is not JsonObject entry) continue;
                // Positive means the track climbed: at index 4 yesterday and 1 today it gets "3",
                // the reverse gives "-3", and no move gives "0". A track that is absent from
                // yesterday's list, or has no readable id, gets "new". The value is text in each
                // case.
                entry["progress"] = TrackId(entry) is { } id && positions.TryGetValue(id, out var j) ? Int(j - i) : "new";
            }
            return now.ToJsonString();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Logger.LogWarning("Chart comparison skipped: unreadable list (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>
    /// Accepts the id as a number or as text, so 42 and "42" match between the two lists. Anything
    /// else gives null, which the callers treat as having no id.
    /// </summary>
    private static long? TrackId(JsonNode? entry)
    {
        if (entry is not JsonObject o || o["id_musicTrack"] is not JsonValue v) return null;
        if (v.TryGetValue<long>(out var n)) return n;
        if (v.TryGetValue<string>(out var s) && long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out n)) return n;
        return null;
    }

    /// <summary>Tracks by id, optionally followed by the tracks <paramref name="userName"/> created on the server.</summary>
    public IEnumerator GetTracks(IReadOnlyList<string> tracks, bool convert, bool addMines, string userName, QuvServerResponse response)
    {
        IEnumerable<string> ids = tracks ?? [];
        // Turns file paths into ids: "data/123.seq" becomes "123". Empty names and names beginning
        // with 'l' are dropped. The query is lazy and runs in the Join below.
        if (convert) ids = ids.Select(Path.GetFileNameWithoutExtension).Where(n => !string.IsNullOrEmpty(n) && !n.StartsWith('l'))!;
        var tracksId = string.Join(",", ids);

        string? created = null;
        if (addMines && userName != NoAccountName)
        {
            var mine = new QuvServerResponse();
            yield return GetCreatedTracks(userName, mine);
            // Strips the outer brackets so the entries can be spliced into another list:
            // "[{a},{b}]" becomes "{a},{b}". This relies on the reply being a bare array with
            // nothing around it. A failed or short reply leaves created null, and the tracks asked
            // for by id are still returned.
            if (!mine.error && mine.text.Length > 50) created = mine.text[1..^1];
        }

        yield return Send(ServerActions.getTracks, Fields(("tracksId", tracksId)), response);
        // Fewer than 50 characters counts as no tracks. The error flag is left as the request set
        // it.
        if (response.text.Length < 50) response.text = "";
        if (created != null)
        {
            if (response.text.Length == 0) response.text = "[" + created + "]";
            else
            {
                var end = response.text.LastIndexOf(']');
                // The player's own tracks go in before the last ']', so "[A]" and "B" become
                // "[A,B]". Without a ']' the reply is replaced by the created tracks alone. The
                // splice works on text, so a track found in both lists appears twice.
                response.text = end < 0 ? "[" + created + "]" : response.text[..end] + "," + created + response.text[end..];
            }
        }
    }

    // ------------------------------------------------------------------ following

    public IEnumerator GetFollowing(string userName, QuvServerResponse response)
    {
        // Answered locally as a success with an empty list, so the caller needs no special case.
        // The error flag is set explicitly because the response may have been used before.
        if (userName == NoAccountName)
        {
            response.error = false;
            response.text = "[]";
            yield return null;
            yield break;
        }
        yield return Send(ServerActions.getFolloweds, Fields(("userName", userName)), response);
        // A reply of nine characters or fewer becomes an empty list, so callers can parse the
        // text; this also covers a failed request, which only the error flag then shows.
        if (response.text.Length <= 9) response.text = "[]";
    }

    public IEnumerator FollowPlayer(string selfUID, string otherPlayer, QuvServerResponse response) =>
        FollowChange(ServerActions.follow, selfUID, otherPlayer, response);

    public IEnumerator UnfollowPlayer(string selfUID, string otherPlayer, QuvServerResponse response) =>
        FollowChange(ServerActions.unfollow, selfUID, otherPlayer, response);

    /// <summary>
    /// Shared by follow and unfollow. When either side has no account, it reports success without
    /// sending anything, unlike Nothing, which leaves the response alone.
    /// </summary>
    private IEnumerator FollowChange(ServerActions action, string selfUID, string otherPlayer, QuvServerResponse response)
    {
        if (selfUID == "0" || otherPlayer == NoAccountName)
        {
            response.error = false;
            yield return null;
            yield break;
        }
        yield return Send(action, Fields(("uid", selfUID), ("userNameFollowed", otherPlayer)), response);
    }

    // ------------------------------------------------------------------ notifications

    public IEnumerator GetNotifications(string uid, QuvServerResponse response)
    {
        if (string.IsNullOrEmpty(uid) || uid == "0")
        {
            // Nothing is kept for a player without an account: a cached empty list would hide the notifications
            // of the account they register next until the hour is over.
            response.error = false;
            response.text = "[]";
            yield return null;
            yield break;
        }
        yield return Send(ServerActions.getNotifications, Fields(("uid", uid), ("removeAll", "1")), response);

        var cache = Path.Combine(AppPaths.CachePath, NotificationsCache);
        try
        {
            // An error, "null" or a reply of up to 20 characters counts as nothing new: an
            // existing cache keeps its entries, and a missing one is created empty.
            if (!response.error && response.text != "null" && response.text.Length > 20)
            {
                if (File.Exists(cache))
                {
                    // The cache is extended, not replaced, so earlier notifications survive until
                    // the player deletes them. If the merge fails, null comes back and the file is
                    // left as it is.
                    var merged = MergeNotifications(LibraryCache.getCache(cache), response.text, out var added);
                    if (merged != null)
                    {
                        LibraryCache.writeCache(merged, cache);
                        // One badge for each entry that was really appended. The first reply,
                        // which creates the file, adds none.
                        for (var i = 0; i < added; i++) iOSGlobal.addOneBadge();
                    }
                }
                else if (IsJsonArray(response.text)) LibraryCache.writeCache(response.text, cache);
                else
                {
                    // Readers always find a list after the first attempt, even when the server's reply was not one.
                    Logger.LogWarning("Notifications reply is not a list; an empty list is kept");
                    LibraryCache.writeCache("[]", cache);
                }
            }
            else if (!File.Exists(cache)) LibraryCache.writeCache("[]", cache);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("Notifications cache not written: " + e.Message);
        }
    }

    /// <summary>
    /// The JSON text null parses without an exception to a null node, so it gives false like any
    /// other value that is not an array.
    /// </summary>
    private static bool IsJsonArray(string text)
    {
        try { return JsonNode.Parse(text) is JsonArray; }
        catch (JsonException) { return false; }
    }

    /// <summary>Appends the reply entries whose "date" the cache lacks; null (logged) when either is not a JSON array.</summary>
    internal static string? MergeNotifications(string cacheText, string reply, out int added)
    {
        added = 0;
        try
        {
            if (JsonNode.Parse(cacheText) is not JsonArray cached || JsonNode.Parse(reply) is not JsonArray fresh) throw new JsonException("not an array");
            // The date is an entry's identity. Entries without one yield null, which OfType
            // filters out, so they never block a new entry.
            var dates = new HashSet<string>(cached.Select(DateOf).OfType<string>(), StringComparer.Ordinal);
            foreach (var entry in fresh)
            {
                var date = DateOf(entry);
                if (date != null && dates.Contains(date)) continue;
                // Recording the date also catches repeats inside the reply: with a and b cached, a
                // reply of b, c, c appends c once and sets added to 1. Entries without a date are
                // appended each time.
                if (date != null) dates.Add(date);
                // The node still belongs to the reply's array and a JsonNode can have only one
                // parent, hence the clone.
                cached.Add(entry?.DeepClone());
                added++;
            }
            return cached.ToJsonString();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Logger.LogWarning("Notifications merge skipped: unreadable list (" + e.Message + ")");
            // The failure may come after some entries were counted, so the count is reset to agree
            // with the null result.
            added = 0;
            return null;
        }
    }

    /// <summary>
    /// Reads the date the same way as Notification.softDelete: text as it is, a number by its JSON
    /// text.
    /// </summary>
    private static string? DateOf(JsonNode? entry) =>
        entry is JsonObject o && o["date"] is JsonValue v ? (v.TryGetValue<string>(out var s) ? s : v.ToJsonString()) : null;

    // ------------------------------------------------------------------ download and upload

    /// <summary>
    /// A track id names files in the data folder: only letters, digits, '-' and '_' are accepted, so a reply or a
    /// link can never steer a write elsewhere.
    /// </summary>
    public static bool IsSafeTrackId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    public IEnumerator DownloadTrack(string uid, string idTrack, QuvServerResponse response)
    {
        // The id becomes part of the paths below, so it is checked before any path is built or any
        // request is sent.
        if (!IsSafeTrackId(idTrack))
        {
            Logger.LogError("Track download refused: unusable track id '" + idTrack + "'");
            response.error = true;
            response.text = "invalid track id";
            yield return null;
            yield break;
        }
        var data = AppPaths.DataPath;
        var cache = AppPaths.CachePath;
        string D(string ext) => Path.Combine(data, idTrack + ext);
        string C(string ext) => Path.Combine(cache, idTrack + ext);

        yield return Send(ServerActions.download, Fields(("uid", uid), ("idMusic", idTrack), ("fileIndex", "0")), response);
        // A reply under 20 characters is treated as a failure even when the request itself
        // succeeded, and no file has been touched yet.
        if (response.text.Length < 20) response.error = true;
        if (response.error) yield break;

        // The raw bytes are preferred because compressed data does not survive being decoded to
        // text; the text is encoded again only when no bytes were kept.
        var first = response.bytes ?? Encoding.UTF8.GetBytes(response.text);
        // "BZh" opens a bzip2 stream. Such a reply is stored whole as .nseq; any other is stored
        // as .seq and needs a second file.
        var isNseq = first.Length >= 3 && first[0] == 'B' && first[1] == 'Z' && first[2] == 'h';
        if (!TryFiles(response, () =>
            {
                if (isNseq)
                {
                    Directory.CreateDirectory(data);
                    // The single file replaces the whole track, so the older .seq and .seb pair
                    // and both cached pictures go before it is written.
                    DeleteIfExists(D(".seq"), D(".nseq"), D(".seb"), C(".seq.jpg"), C(".nseq.jpg"));
                    AtomicFile.WriteAllBytes(D(".nseq"), first);
                }
                else
                {
                    Directory.CreateDirectory(data);
                    DeleteIfExists(D(".seq"));
                    AtomicFile.WriteAllText(D(".seq"), response.text);
                }
            }))
            yield break;
        // Cleared so a caller never mistakes the first file for the whole reply.
        response.text = "";
        response.bytes = null;
        // The compressed form is complete with one file, so the second request is made only for a
        // plain .seq.
        if (isNseq) yield break;

        yield return Send(ServerActions.download, Fields(("uid", uid), ("idMusic", idTrack), ("fileIndex", "1")), response);
        if (response.text.Length < 20) response.error = true;
        if (!response.error)
            TryFiles(response, () =>
            {
                DeleteIfExists(D(".seb"));
                AtomicFile.WriteAllText(D(".seb"), response.text);
                // Comes last, so the cached picture is dropped only once the second file is in
                // place.
                DeleteIfExists(C(".seq.jpg"));
            });
        // Reached by a short or failed reply and also by a failed write, since TryFiles sets the
        // error flag as well. The flag stays set after the clean-up, even if that fails.
        if (response.error)
        {
            // No half track is left behind.
            try { DeleteIfExists(D(".seq")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Logger.LogWarning("Half track not removed: " + e.Message); }
        }
    }

    /// <summary>Runs a file step; a failure becomes an error result with a log line instead of an exception.</summary>
    private static bool TryFiles(QuvServerResponse response, Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("Track files not written: " + e.Message);
            response.error = true;
            response.text = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The existence check matters for a folder that is not there yet: File.Delete ignores a
    /// missing file but throws when its directory is missing.
    /// </summary>
    private static void DeleteIfExists(params string[] paths)
    {
        foreach (var p in paths)
            if (File.Exists(p)) File.Delete(p);
    }

    public IEnumerator ShareTrack(string userId, string musicName, string length, string artistName, string nbStars, string nbObstacles,
        string genreName, string origineName, string link, string thumbnailLink, string seqPath, string sebPath, string score,
        QuvServerResponse response)
    {
        // Without an account nothing is uploaded or marked, and the response is left untouched.
        if (userId == "0")
        {
            yield return null;
            yield break;
        }
        var fields = Fields(("uid", userId), ("musicName", musicName), ("length", length), ("artistName", artistName), ("nbStars", nbStars),
            ("nbObstacles", nbObstacles), ("genreId", genreName), ("origineId", origineName), ("link", link),
            ("thumbnailLink", thumbnailLink), ("score", score));
        yield return Send(ServerActions.upload, fields, response, [seqPath, sebPath]);
        // Nine characters or fewer counts as a failed upload, and the local file then stays
        // unmarked.
        if (response.text.Length <= 9) response.error = true;
        if (!response.error)
        {
            // Marking only: the track is rewritten as it is, whatever it holds.
            var parser = new SequenceParser { AllowEmptyLevel = true };
            // The mark is written only after the server accepted the files, so the upload goes out
            // before this call changes the file. If the file cannot be read, that is only logged;
            // the share still counts as done.
            if (parser.readSEQ(seqPath))
            {
                parser.addHeaderEntry(SequenceParser.SHARED, "1");
                parser.writeToFile(seqPath);
            }
            else Logger.LogWarning("Shared track not marked: " + seqPath + " could not be read");
        }
        yield return null;
    }

    // ------------------------------------------------------------------ social scores (no screen calls them)

    public IEnumerator SendFacebookScore(string fbId, string idLevel, string score, QuvServerResponse response) =>
        Send(ServerActions.sendFacebookScore, Fields(("fbId", fbId), ("idLevel", idLevel), ("score", score)), response);

    /// <summary>
    /// Each id is put in double quotes and joined with commas, so 1 and 2 are sent as "1","2". A
    /// null list gives an empty field.
    /// </summary>
    public IEnumerator GetFacebookScore(string idLevel, IReadOnlyList<string> fbIds, QuvServerResponse response) =>
        Send(ServerActions.getFacebookScores, Fields(("idLevel", idLevel), ("fbIds", string.Join(",", (fbIds ?? []).Select(i => "\"" + i + "\"")))), response);

    // ------------------------------------------------------------------ callback routines

    private void Launch(ServerActions action, Dictionary<string, string?> fields, RequestOkDelegate? ok, RequestFailDelegate? fail) =>
        StartCoroutine(StartRequest(actions[action], fields, ok, fail));

    /// <summary>
    /// Sends one request and hands over the chart as it comes, without the comparison with
    /// yesterday that the coroutine version makes.
    /// </summary>
    public void GetTopTracks(string query, RequestOkDelegate? ok, RequestFailDelegate? fail) =>
        Launch(ServerActions.getRating, Fields(("top", "100"), ("limitFrom", "0")), ok, fail);

    public void Register(string userName, string countryCode, string authType, string authToken, RequestOkDelegate? ok, RequestFailDelegate? fail) =>
        Launch(ServerActions.register, Fields(("userName", userName), ("countryCode", countryCode), ("authType", authType), ("auth", authToken)), ok, fail);

    /// <summary>
    /// Builds its own fields and does not update ConnectAttempts or LastConnect; those reflect only
    /// the coroutine version.
    /// </summary>
    public void Connect(string authName, string auth, string deviceName, string device, RequestOkDelegate? ok, RequestFailDelegate? fail)
    {
        var fields = Fields(("authName", authName), ("auth", auth));
        if (!string.IsNullOrEmpty(deviceName) && !string.IsNullOrEmpty(device))
        {
            fields["deviceName"] = deviceName;
            fields["device"] = device;
        }
        Launch(ServerActions.connect, fields, ok, fail);
    }

    /// <summary>
    /// The value goes out as the "userName" field, so callers must pass the name. There is no local
    /// answer for NoAccountName as in the coroutine version.
    /// </summary>
    public void GetFollowing(string userId, RequestOkDelegate? ok, RequestFailDelegate? fail) =>
        Launch(ServerActions.getFolloweds, Fields(("userName", userId)), ok, fail);

    public void GetFollowers(string userId, RequestOkDelegate? ok, RequestFailDelegate? fail) =>
        Launch(ServerActions.getFollowers, Fields(("userName", userId)), ok, fail);

    /// <summary>
    /// Uses the chart action filtered by creator, whereas GetCreatedTracks has an action of its
    /// own.
    /// </summary>
    public void GetMyTracks(string creator, RequestOkDelegate? ok, RequestFailDelegate? fail) =>
        Launch(ServerActions.getRating, Fields(("creator", creator)), ok, fail);
}
