/*
 * Runs the game's named requests against the SQLite store and returns each result as a
 * ServerReply. Run is the entry point: it sends getRating through a short-lived cache of finished
 * charts and the other actions to RunOn, which opens one connection per request and picks the
 * handler. Handlers read their fields through RequestFields, which throws RequestRefused on bad
 * input, and those that change several tables do so in one transaction that must reach Commit. The
 * write counter _writes links the two paths: actions that may change data raise it, and a chart
 * built under an older count is not reused.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Quvarel.Server;

/// <summary>One uploaded file part, already read and size-checked.</summary>
public sealed record UploadedFile(string Name, byte[] Data);

/// <summary>The actions the game sends, each against the store; anything else is refused.</summary>
public sealed class ServerActions(ServerDatabase db)
{
    /// <summary>
    /// Register refuses this as a player name, in any letter case.
    /// </summary>
    public const string NoAccountName = "Verideruvur";
    /// <summary>
    /// Upper bound and default for the "top" field of Rating, and the fixed row limit of
    /// FollowedTracks and Search.
    /// </summary>
    public const int MaxListLength = 100;

    /// <summary>Bytes of tracks one player may upload within an hour.</summary>
    public long UploadBytesPerHour { get; init; } = 64L * 1024 * 1024;

    /// <summary>Tracks one player may upload within an hour.</summary>
    public int UploadsPerHour { get; init; } = 60;

    // Notification kinds (the game's notification list maps them to its messages).
    public const int FollowedYou = 1, RatedYourTrack = 5, BeatYourScore = 6, SharedATrack = 7, Top100 = 8, Top10 = 12;
    /// <summary>
    /// Each pair is a download count and the notification kind sent once it is reached: the 50th
    /// counted download sends kind 4.
    /// </summary>
    private static readonly (int Count, int Kind)[] DownloadMilestones = [(1, 2), (10, 3), (50, 4), (100, 9), (500, 10), (1000, 11)];
    /// <summary>
    /// Pairs work as above, with follower counts. The kinds do not rise with the counts (5
    /// followers send 16, 50 send 14), so look them up by pair.
    /// </summary>
    private static readonly (int Count, int Kind)[] FollowerMilestones = [(5, 16), (10, 13), (20, 15), (50, 14)];

    /// <summary>
    /// The write count is raised in the finally block, after the handler has ended and also when it
    /// threw, so a chart request that arrives after the change finds a different count and is built
    /// anew.
    /// </summary>
    public ServerReply Run(string action, RequestFields f, IReadOnlyList<UploadedFile> files)
    {
        // Charts leave here, before the try, so asking for one never counts as a write.
        if (action == "getRating") return Chart(f);
        try { return RunOn(action, f, files); }
        finally
        {
            // A name missing from ReadOnly counts as a write, unknown actions included; the cost
            // is only a chart built again.
            if (!ReadOnly.Contains(action)) Interlocked.Increment(ref _writes);
            // By now RunOn has disposed its connection, so that connection no longer holds a read
            // or a transaction open during this call.
            if (action == "upload") db.CheckpointIfLarge();
        }
    }

    /// <summary>
    /// Only actions that leave stored data unchanged belong here. getNotifications can delete and
    /// download raises a counter, so both stay out. A writing action listed by mistake would let
    /// charts show the old state until they age out.
    /// </summary>
    private static readonly HashSet<string> ReadOnly = new(StringComparer.Ordinal)
    {
        "getRating", "getFollowedTracks", "getCurrentFeaturedTrack", "searchTracks", "getTracks", "getCreatedTracks", "getFolloweds",
        "getFollowers", "getFacebookScores", "getUserTracks",
    };

    // Every player asks for the same charts many times a second: a chart is reused until anything is written
    // or it is a moment old, so a busy server answers them without building them again.
    private long _writes;
    /// <summary>
    /// Maps the joined chart fields to the finished reply, with the write count and the timestamp
    /// taken before it was built.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (long Writes, long At, ServerReply Reply)> _charts = new();
    /// <summary>
    /// Frequency is the number of Stopwatch ticks in a second, so this is two seconds in the unit
    /// of GetTimestamp.
    /// </summary>
    private static readonly long ChartReuseTicks = System.Diagnostics.Stopwatch.Frequency * 2;
    /// <summary>
    /// These must be all the fields that Rating reads. If Rating used another field that is not
    /// listed, requests differing only in that field would share one reply.
    /// </summary>
    private static readonly string[] ChartFields = ["top", "limitFrom", "creator", "genreId", "to", "invertOrder"];

    private ServerReply Chart(RequestFields f)
    {
        // Absent fields become empty strings, so each value keeps its position: top=50 with
        // invertOrder=1 gives "50", five separators and "1".
        var key = string.Join("\u0001", ChartFields.Select(k => f.Values.TryGetValue(k, out var v) ? v : ""));
        // Both marks are read before the database is. A write that ends while the chart is being
        // built leaves the entry with an old count, so the next request builds it again instead of
        // reusing a half-old chart.
        var writes = Interlocked.Read(ref _writes);
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_charts.TryGetValue(key, out var kept) && kept.Writes == writes && now - kept.At < ChartReuseTicks) return kept.Reply;
        ServerReply reply;
        using (var c = db.Open()) reply = Rating(c, f);
        // Only successful replies are kept. A RequestRefused thrown by Rating has already left the
        // method.
        if (reply.Status == 200)
        {
            // The keys come from request values, so their number has no natural limit. Past 256
            // entries the whole map is dropped, which costs only some rebuilding.
            if (_charts.Count > 256) _charts.Clear();
            _charts[key] = (writes, now, reply);
        }
        return reply;
    }

    /// <summary>
    /// The connection lives as long as this call, so handlers must return finished bytes, not open
    /// readers. Action names match case-sensitively.
    /// </summary>
    private ServerReply RunOn(string action, RequestFields f, IReadOnlyList<UploadedFile> files)
    {
        using var c = db.Open();
        return action switch
        {
            "register" => Register(c, f),
            "connect" => Connect(c, f),
            "changeSetting" => ChangeSetting(c, f),
            "play" => Play(c, f),
            "vote" => Vote(c, f),
            "setPurchasedTrack" => SetPurchased(c, f),
            "getUserTracks" => UserTracks(c, f),
            "getRating" => Rating(c, f),
            "getFollowedTracks" => FollowedTracks(c, f),
            "getCurrentFeaturedTrack" => Featured(c, f),
            "searchTracks" => Search(c, f),
            "getTracks" => Tracks(c, f),
            "getCreatedTracks" => Json(TrackListing.Write(c, "WHERE p.name = @n ORDER BY t.id DESC LIMIT 100", ("@n", f.Required("name")))),
            "getFolloweds" => FollowList(c, f, followers: false),
            "getFollowers" => FollowList(c, f, followers: true),
            "follow" => Follow(c, f, true),
            "unfollow" => Follow(c, f, false),
            "getNotifications" => Notifications(c, f),
            "download" => Download(c, f),
            "upload" => Upload(c, f, files),
            "sendFacebookScore" => SendSocialScore(c, f),
            "getFacebookScores" => SocialScores(c, f),
            _ => ServerReply.BadRequest("unknown action"),
        };
    }

    private static ServerReply Json(byte[] json) => ServerReply.Json(json);

    /// <summary>
    /// The writer is disposed before the buffer is read, because it flushes its last bytes only
    /// then. The callback runs at once, so variables it sets are ready when this returns.
    /// </summary>
    private static byte[] JsonOf(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer)) write(w);
        return buffer.WrittenSpan.ToArray();
    }

    // ------------------------------------------------------------------ players

    private static long Player(SqliteConnection c, RequestFields f, string key = "uid")
    {
        // Turns a request field into the id of an existing player: 400 if it is missing or not a
        // plain id, 404 if no such row exists. Handlers call it first, so later inserts refer to a
        // real player.
        var id = f.Id(key);
        if (ServerDatabase.ScalarLong(c, "SELECT id FROM players WHERE id = @id", ("@id", id)) == null)
            throw new RequestRefused(404, "unknown player");
        return id;
    }

    /// <summary>
    /// The id must belong to an existing player, since the result is taken as non-null; callers
    /// pass ids already checked by Player.
    /// </summary>
    private static string PlayerName(SqliteConnection c, long id) =>
        (string)ServerDatabase.Scalar(c, "SELECT name FROM players WHERE id = @id", ("@id", id))!;

    /// <summary>
    /// Answers with an array holding one object, with numbers written as strings. Register and
    /// Connect call it only with an id they have just created or found, so the result of Read is
    /// not tested.
    /// </summary>
    private static ServerReply Account(SqliteConnection c, long id) => Json(JsonOf(w =>
    {
        using var cmd = ServerDatabase.Command(c,
            "SELECT id, name, country, created, (SELECT COUNT(*) FROM follows WHERE followed_id = players.id) FROM players WHERE id = @id", ("@id", id));
        using var r = cmd.ExecuteReader();
        r.Read();
        w.WriteStartArray();
        w.WriteStartObject();
        w.WriteString("uid", r.GetInt64(0).ToString(CultureInfo.InvariantCulture));
        w.WriteString("userName", r.GetString(1));
        w.WriteString("nbFollowers", r.GetInt64(4).ToString(CultureInfo.InvariantCulture));
        w.WriteString("countryCode", r.GetString(2));
        w.WriteString("date", r.GetString(3));
        w.WriteEndObject();
        w.WriteEndArray();
    }));

    /// <summary>
    /// A refusal the game must tell apart comes back as plain text ("refused", "exists", "taken"),
    /// and success as the account JSON. Missing or malformed identity fields throw instead.
    /// </summary>
    private static ServerReply Register(SqliteConnection c, RequestFields f)
    {
        var name = f.Required("userName").Trim();
        // The length is measured after trimming, so three letters surrounded by spaces pass and
        // two do not.
        if (name.Length is < 3 or > 16 || name.Any(char.IsControl) || name.Equals(NoAccountName, StringComparison.OrdinalIgnoreCase))
            return ServerReply.Text("refused");
        var authType = f.Name("authType");
        var auth = f.Name("auth");
        // An identity of "0" can neither register nor connect; Connect holds the same rule.
        if (auth == "0") return ServerReply.Text("refused");
        // Anything but two ASCII letters is stored as "??" and does not stop the registration:
        // "de" becomes "DE", "D1" becomes "??".
        var country = f.Optional("countryCode") is { Length: 2 } cc && cc.All(char.IsAsciiLetter) ? cc.ToUpperInvariant() : "??";
        // The two lookups and the insert share one transaction, and both early returns leave
        // before anything is written.
        using var tx = WriteTransaction.Begin(c);
        // The identity is looked up before the name, so someone who already has an account hears
        // "exists" even if the name is in use as well.
        if (ServerDatabase.ScalarLong(c, "SELECT id FROM players WHERE auth_type = @t AND auth = @a", ("@t", authType), ("@a", auth)) != null)
            return ServerReply.Text("exists");
        if (ServerDatabase.ScalarLong(c, "SELECT id FROM players WHERE name = @n", ("@n", name)) != null)
            return ServerReply.Text("taken");
        var id = ServerDatabase.ScalarLong(c,
            "INSERT INTO players (name, auth_type, auth, country, created) VALUES (@n, @t, @a, @c, @d) RETURNING id",
            ("@n", name), ("@t", authType), ("@a", auth), ("@c", country), ("@d", ServerDatabase.Stamp()))!.Value;
        tx.Commit();
        return Account(c, id);
    }

    /// <summary>
    /// Finds the account by its pair of type and identity, refreshes the device details and answers
    /// like Register. An unknown identity gets the text "null", not an error status.
    /// </summary>
    private static ServerReply Connect(SqliteConnection c, RequestFields f)
    {
        var authType = f.Name("authName");
        var auth = f.Name("auth");
        var id = ServerDatabase.ScalarLong(c, "SELECT id FROM players WHERE auth_type = @t AND auth = @a", ("@t", authType), ("@a", auth));
        if (id == null || auth == "0") return ServerReply.Text("null");
        // Optional gives null for an absent or empty field and COALESCE then keeps the stored
        // value, so a client that omits a detail does not erase it.
        ServerDatabase.Execute(c,
            "UPDATE players SET device_name = COALESCE(@dn, device_name), device = COALESCE(@d, device), onesignal = COALESCE(@o, onesignal) WHERE id = @id",
            ("@dn", f.Optional("deviceName")), ("@d", f.Optional("device")), ("@o", f.Optional("onesignal")), ("@id", id));
        return Account(c, id.Value);
    }

    private static ServerReply ChangeSetting(SqliteConnection c, RequestFields f)
    {
        var uid = Player(c, f);
        var setting = f.Required("settingName");
        if (setting.Length > 32 || !setting.All(ch => char.IsAsciiLetterOrDigit(ch) || ch == '_')) return ServerReply.BadRequest("unusable setting");
        // An absent value is stored as an empty string, so a setting can be cleared.
        var value = f.Optional("value") ?? "";
        if (value.Length > 64) return ServerReply.BadRequest("unusable value");
        // Player and setting name form the key: the first change inserts a row and later ones
        // overwrite its value.
        ServerDatabase.Execute(c, "INSERT INTO player_settings (player_id, name, value) VALUES (@p, @n, @v) ON CONFLICT (player_id, name) DO UPDATE SET value = @v",
            ("@p", uid), ("@n", setting), ("@v", value));
        return ServerReply.Ok;
    }

    // ------------------------------------------------------------------ plays, votes, purchases

    private static (long Creator, string Name) Track(SqliteConnection c, long track)
    {
        // Also serves as the existence check: an unknown track throws a 404, which leaves the
        // caller's transaction before its Commit.
        using var cmd = ServerDatabase.Command(c, "SELECT creator_id, music_name FROM tracks WHERE id = @t", ("@t", track));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) throw new RequestRefused(404, "unknown track");
        return (r.GetInt64(0), r.GetString(1));
    }

    /// <summary>
    /// Records the play, then tells the track's creator about a beaten score or a place among the
    /// most played tracks. All of it is committed together.
    /// </summary>
    private static ServerReply Play(SqliteConnection c, RequestFields f)
    {
        var uid = Player(c, f);
        var track = f.Id("idMusic");
        var score = f.Int("score", 0, int.MaxValue);
        var finished = f.Flag("finished");
        using var tx = WriteTransaction.Begin(c);
        var (creator, trackName) = Track(c, track);
        // Must be read before the insert below; afterwards the maximum would include this score
        // and nothing could exceed it. It covers plays by anyone and is null on the first play,
        // which therefore sends no score notice.
        var best = ServerDatabase.ScalarLong(c, "SELECT MAX(score) FROM plays WHERE track_id = @t", ("@t", track));
        ServerDatabase.Execute(c, "INSERT INTO plays (track_id, player_id, score, finished, date) VALUES (@t, @p, @s, @f, @d)",
            ("@t", track), ("@p", uid), ("@s", score), ("@f", finished ? 1 : 0), ("@d", ServerDatabase.Stamp()));
        // Creators' plays of their own tracks are stored and counted, but send them no notices.
        if (uid != creator)
        {
            if (best != null && score > best) Notify(c, creator, BeatYourScore, PlayerName(c, uid), trackName, track.ToString(CultureInfo.InvariantCulture));
            // The rank is one more than the number of tracks with strictly more plays, so ties
            // share a place: with 9, 7 and 7 plays, both sevens rank second. The play just
            // inserted is already counted.
            var rank = ServerDatabase.ScalarLong(c,
                "SELECT COUNT(*) FROM tracks t WHERE (SELECT COUNT(*) FROM plays WHERE track_id = t.id) > (SELECT COUNT(*) FROM plays WHERE track_id = @t)",
                ("@t", track))!.Value + 1;
            var id = track.ToString(CultureInfo.InvariantCulture);
            // A track at rank 5 meets both conditions and may send both notices; Milestone sends
            // each of them once per track.
            if (rank <= 100) Milestone(c, creator, Top100, track, trackName, id);
            if (rank <= 10) Milestone(c, creator, Top10, track, trackName, id);
        }
        tx.Commit();
        return ServerReply.Ok;
    }

    private static ServerReply Vote(SqliteConnection c, RequestFields f)
    {
        var uid = Player(c, f);
        var track = f.Id("idMusic");
        var rating = f.Required("ratingName");
        if (rating.Length > 32 || !rating.All(char.IsAsciiLetterOrDigit)) return ServerReply.BadRequest("unusable rating");
        var value = f.Int("value", 1, 5);
        using var tx = WriteTransaction.Begin(c);
        var (creator, trackName) = Track(c, track);
        // Execute gives the number of rows changed: 1 for a new vote, 0 when the conflict left the
        // old row alone. Only a new vote notifies the creator, so changing a vote sends nothing
        // more.
        var first = ServerDatabase.Execute(c,
            "INSERT INTO votes (track_id, player_id, rating_name, value, date) VALUES (@t, @p, @r, @v, @d) ON CONFLICT DO NOTHING",
            ("@t", track), ("@p", uid), ("@r", rating), ("@v", value), ("@d", ServerDatabase.Stamp())) == 1;
        // One vote per player, track and rating: a second vote replaces the first.
        if (!first)
            ServerDatabase.Execute(c, "UPDATE votes SET value = @v, date = @d WHERE track_id = @t AND player_id = @p AND rating_name = @r",
                ("@t", track), ("@p", uid), ("@r", rating), ("@v", value), ("@d", ServerDatabase.Stamp()));
        else if (uid != creator) Notify(c, creator, RatedYourTrack, PlayerName(c, uid), trackName, track.ToString(CultureInfo.InvariantCulture));
        tx.Commit();
        return ServerReply.Ok;
    }

    private static ServerReply SetPurchased(SqliteConnection c, RequestFields f)
    {
        var uid = Player(c, f);
        var track = f.Id("idMusic");
        // Called only for its 404 on an unknown track; the result is not needed.
        Track(c, track);
        // Repeating the request leaves the existing row as it is and still answers Ok.
        ServerDatabase.Execute(c, "INSERT OR IGNORE INTO purchases (player_id, track_id) VALUES (@p, @t)", ("@p", uid), ("@t", track));
        return ServerReply.Ok;
    }

    private static ServerReply UserTracks(SqliteConnection c, RequestFields f)
    {
        var uid = Player(c, f);
        return Json(JsonOf(w =>
        {
            w.WriteStartArray();
            using var cmd = ServerDatabase.Command(c, "SELECT track_id FROM purchases WHERE player_id = @p ORDER BY track_id", ("@p", uid));
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                w.WriteStartObject();
                // The id is written as a JSON number here, while Account and FollowList write
                // theirs as strings.
                w.WriteNumber("id_musicTrack", r.GetInt64(0));
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }));
    }

    // ------------------------------------------------------------------ lists

    private static ServerReply Rating(SqliteConnection c, RequestFields f)
    {
        // A value outside 1 to 100 is refused, not cut to fit; only an absent one takes the
        // default.
        var top = f.Int("top", 1, MaxListLength, MaxListLength);
        var from = f.Int("limitFrom", 0, 1_000_000, 0);
        // A creator's list goes newest first and ignores genre, date and order, though the date
        // and genre fields are then not even checked.
        if (f.Optional("creator") is { } creator)
            return Json(TrackListing.Write(c, "WHERE p.name = @n ORDER BY t.id DESC LIMIT @top OFFSET @from",
                ("@n", creator), ("@top", top), ("@from", from)));
        // Absence is tested first because Int without a fallback refuses it. Null means no genre
        // filter, while 0 filters on genre 0.
        var genre = f.Optional("genreId") is { } g ? f.Int("genreId", 0, 99) : (int?)null;
        string? to = null;
        if (f.Optional("to") is { } t)
        {
            if (!DateTime.TryParseExact(t, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when))
                return ServerReply.BadRequest("unusable date");
            // Rewritten with milliseconds because the query compares dates as text: 12:00:00
            // becomes 12:00:00.000.
            to = when.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        }
        // This text is joined into the SQL, so it must stay a choice between constants and never
        // hold request text. The id at the end gives equal tracks a fixed order, which paging by
        // offset relies on.
        var order = f.Flag("invertOrder") ? "t.id DESC" : "nb_plays DESC, fun DESC, t.id";
        // A null parameter switches its condition off, so one statement serves each combination of
        // filters.
        return Json(TrackListing.Write(c,
            "WHERE (@g IS NULL OR t.genre_id = @g) AND (@to IS NULL OR t.created <= @to) ORDER BY " + order + " LIMIT @top OFFSET @from",
            ("@g", genre), ("@to", to), ("@top", top), ("@from", from)));
    }

    private static ServerReply FollowedTracks(SqliteConnection c, RequestFields f)
    {
        // Only the form of the id is checked. A player who follows nobody, or an id without
        // follows, gets an empty list.
        var uid = f.Id("uid");
        return Json(TrackListing.Write(c,
            "WHERE t.creator_id IN (SELECT followed_id FROM follows WHERE follower_id = @p) ORDER BY t.id DESC LIMIT @top",
            ("@p", uid), ("@top", MaxListLength)));
    }

    private static ServerReply Search(SqliteConnection c, RequestFields f)
    {
        var q = f.Required("trackName").Trim();
        // Required refuses an absent field, but one made of spaces is empty only after trimming,
        // and its pattern "%%" would match everything.
        if (q.Length == 0) return Json("[]"u8.ToArray());
        // Makes typed wildcards literal. The backslash must be doubled first, or the ones added
        // for % and _ would be doubled too: 50%_a becomes %50\%\_a%.
        var pattern = "%" + q.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_") + "%";
        return Json(TrackListing.Write(c,
            "WHERE t.music_name LIKE @q ESCAPE '\\' OR t.artist_name LIKE @q ESCAPE '\\' OR p.name LIKE @q ESCAPE '\\' ORDER BY nb_plays DESC, t.id DESC LIMIT @top",
            ("@q", pattern), ("@top", MaxListLength)));
    }

    private static ServerReply Tracks(SqliteConnection c, RequestFields f)
    {
        var text = f.OptionalIdList("tracksId") ?? "";
        // "3,3,5" gives 3 and 5, while "3,,5" is refused because an empty entry is not a plain id.
        // The count limit below applies after duplicates are removed.
        var ids = text.Length == 0 ? [] : text.Split(',').Select(s => RequestFields.ParseId(s, "tracksId")).Distinct().ToList();
        if (ids.Count == 0) return Json("[]"u8.ToArray());
        if (ids.Count > ServerOptions.MaxListIds) return ServerReply.BadRequest("too many ids");
        // One parameter per id: the list never becomes SQL text.
        var names = ids.Select((_, i) => "@i" + i.ToString(CultureInfo.InvariantCulture)).ToList();
        var args = ids.Select((id, i) => (names[i], (object?)id)).ToArray();
        return Json(TrackListing.Write(c, "WHERE t.id IN (" + string.Join(",", names) + ") ORDER BY t.id", args));
    }

    private static ServerReply Featured(SqliteConnection c, RequestFields f)
    {
        var country = f.Optional("countryCode")?.ToUpperInvariant();
        return Json(JsonOf(w =>
        {
            w.WriteStartArray();
            // Adds six columns to the end of the shared select list and starts the join from
            // featured. The text passed to Replace must match TrackListing.Select exactly;
            // otherwise nothing is replaced and the f. names below have no table.
            using var cmd = ServerDatabase.Command(c, TrackListing.Select.Replace("FROM tracks t JOIN players p ON p.id = t.creator_id",
                    ", f.featuring_type, f.artist_name, f.music_name, f.artwork, f.token, f.google FROM featured f JOIN tracks t ON t.id = f.track_id JOIN players p ON p.id = t.creator_id")
                + " WHERE (@c IS NULL OR UPPER(f.country) = @c) ORDER BY f.featuring_type, f.id LIMIT 100", ("@c", country), ("@to", null));
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                w.WriteStartObject();
                TrackListing.WriteFields(w, r);
                // Positions 19 to 24 are the columns appended above. A column added to
                // TrackListing.Select shifts them all.
                w.WriteNumber("featuringType", r.GetInt32(19));
                w.WriteString("featuredArtistName", r.GetString(20));
                w.WriteString("featuredMusicName", r.GetString(21));
                w.WriteString("featuredArtwork", r.GetString(22));
                w.WriteString("token", r.GetString(23));
                w.WriteString("featuredGoogle", r.GetString(24));
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }));
    }

    // ------------------------------------------------------------------ following

    private static ServerReply FollowList(SqliteConnection c, RequestFields f, bool followers)
    {
        var name = f.Required("userName");
        // The two queries swap the ends of the relation. If A follows B, asking for B's followers
        // gives A, and asking whom A follows gives B. An unknown name gives an empty array.
        var sql = followers
            ? "SELECT p.id, p.name FROM follows fo JOIN players p ON p.id = fo.follower_id JOIN players me ON me.id = fo.followed_id WHERE me.name = @n ORDER BY fo.date"
            : "SELECT p.id, p.name FROM follows fo JOIN players p ON p.id = fo.followed_id JOIN players me ON me.id = fo.follower_id WHERE me.name = @n ORDER BY fo.date";
        return Json(JsonOf(w =>
        {
            w.WriteStartArray();
            using var cmd = ServerDatabase.Command(c, sql, ("@n", name));
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                w.WriteStartObject();
                w.WriteString("id", r.GetInt64(0).ToString(CultureInfo.InvariantCulture));
                w.WriteString("userName", r.GetString(1));
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }));
    }

    private static ServerReply Follow(SqliteConnection c, RequestFields f, bool follow)
    {
        var uid = Player(c, f);
        // The acting player comes by id, the other one by name.
        var other = ServerDatabase.ScalarLong(c, "SELECT id FROM players WHERE name = @n", ("@n", f.Required("userNameFollowed")));
        if (other == null) return ServerReply.NotFound("unknown player");
        if (other == uid) return ServerReply.BadRequest("cannot follow oneself");
        using var tx = WriteTransaction.Begin(c);
        if (follow)
        {
            // The count is 1 only for a new relation, so following the same player again sends no
            // second notice.
            var added = ServerDatabase.Execute(c, "INSERT OR IGNORE INTO follows (follower_id, followed_id, date) VALUES (@a, @b, @d)",
                ("@a", uid), ("@b", other), ("@d", ServerDatabase.Stamp())) == 1;
            if (added)
            {
                Notify(c, other.Value, FollowedYou, PlayerName(c, uid));
                // Taken after the insert, so it includes the new follower.
                var count = ServerDatabase.ScalarLong(c, "SELECT COUNT(*) FROM follows WHERE followed_id = @b", ("@b", other))!.Value;
                // Every threshold reached is tried, not just an exact hit: 12 followers try 5 and
                // 10, and Milestone drops those already sent. Reference 0 is used because these
                // belong to no track. Unfollowing keeps the milestone rows, so regaining the fifth
                // follower sends nothing.
                foreach (var (n, kind) in FollowerMilestones)
                    if (count >= n) Milestone(c, other.Value, kind, 0);
            }
        }
        else ServerDatabase.Execute(c, "DELETE FROM follows WHERE follower_id = @a AND followed_id = @b", ("@a", uid), ("@b", other));
        tx.Commit();
        return ServerReply.Ok;
    }

    // ------------------------------------------------------------------ notifications

    private static void Notify(SqliteConnection c, long player, int kind, params string[] values) =>
        ServerDatabase.Execute(c, "INSERT INTO notifications (player_id, id_type, vals, date) VALUES (@p, @k, @v, @d)",
            ("@p", player), ("@k", kind), ("@v", JsonSerializer.Serialize(values)), ("@d", ServerDatabase.Stamp()));

    /// <summary>A notification that is sent once per player, kind and track, however often the count is reached.</summary>
    private static void Milestone(SqliteConnection c, long player, int kind, long refId, params string[] values)
    {
        // The inserted row is the mark that this notice was sent; when it already exists, Execute
        // gives 0 and nothing follows. Callers hold a transaction, so mark and notice are
        // committed together.
        if (ServerDatabase.Execute(c, "INSERT OR IGNORE INTO milestones (player_id, kind, ref_id) VALUES (@p, @k, @r)",
                ("@p", player), ("@k", kind), ("@r", refId)) == 1)
            Notify(c, player, kind, values);
    }

    /// <summary>
    /// Returns the oldest 200 notices and, with removeAll set, deletes exactly those it has
    /// covered.
    /// </summary>
    private static ServerReply Notifications(SqliteConnection c, RequestFields f)
    {
        var uid = Player(c, f);
        using var tx = WriteTransaction.Begin(c);
        var last = 0L;
        var json = JsonOf(w =>
        {
            w.WriteStartArray();
            using var cmd = ServerDatabase.Command(c, "SELECT id, id_type, vals, date FROM notifications WHERE player_id = @p ORDER BY id LIMIT 200", ("@p", uid));
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                // Rows come in id order, so this ends as the highest id sent; it stays 0 when
                // there are none.
                last = r.GetInt64(0);
                w.WriteStartObject();
                w.WriteNumber("id_type", r.GetInt32(1));
                w.WritePropertyName("values");
                // Notify stored the values as a JSON array, so they are inserted raw; WriteString
                // would turn the array into one quoted string.
                w.WriteRawValue(r.GetString(2));
                w.WriteString("date", r.GetString(3));
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
        // The bound spares what was not sent: of 250 notices, 200 are returned and deleted and 50
        // wait for the next request.
        if (f.Flag("removeAll")) ServerDatabase.Execute(c, "DELETE FROM notifications WHERE player_id = @p AND id <= @l", ("@p", uid), ("@l", last));
        tx.Commit();
        return Json(json);
    }

    // ------------------------------------------------------------------ files

    private static ServerReply Download(SqliteConnection c, RequestFields f)
    {
        var uid = f.Id("uid");
        var track = f.Id("idMusic");
        var index = f.Int("fileIndex", 0, 1);
        using var tx = WriteTransaction.Begin(c);
        var (creator, trackName) = Track(c, track);
        // The type test covers both a missing row and a null value. Returning here skips the
        // counter below.
        if (ServerDatabase.Scalar(c, "SELECT data FROM track_files WHERE track_id = @t AND idx = @i", ("@t", track), ("@i", index)) is not byte[] data)
            return ServerReply.NotFound("no such file");
        // Only the first file counts, so fetching both files of a track is one download. Creators
        // do not raise their own count.
        if (index == 0 && uid != creator)
        {
            // RETURNING gives the count after this increase, which is the number the milestones
            // are compared with.
            var count = ServerDatabase.ScalarLong(c, "UPDATE tracks SET downloads = downloads + 1 WHERE id = @t RETURNING downloads", ("@t", track))!.Value;
            foreach (var (n, kind) in DownloadMilestones)
                if (count >= n) Milestone(c, creator, kind, track, trackName, track.ToString(CultureInfo.InvariantCulture));
        }
        tx.Commit();
        return ServerReply.Data(data);
    }

    /// <summary>
    /// Checks the fields and the hourly quota, then stores the track, its files and a notice for
    /// each follower in one transaction, and answers with the new track's listing.
    /// </summary>
    private ServerReply Upload(SqliteConnection c, RequestFields f, IReadOnlyList<UploadedFile> files)
    {
        var uid = Player(c, f);
        var main = files.FirstOrDefault(p => p.Name == "file0");
        if (main == null || main.Data.Length < 20) return ServerReply.BadRequest("missing track file");
        var second = files.FirstOrDefault(p => p.Name == "file1");
        var origin = f.Int("origineId", 1, 2, 2);
        var link = f.Optional("link") ?? "";
        var thumbnail = f.Optional("thumbnailLink") ?? "";
        // Artwork addresses go to every player's device: only web addresses are kept.
        if (!(Uri.TryCreate(thumbnail, UriKind.Absolute, out var u) && u.Scheme is "http" or "https")) thumbnail = "";
        // Values from 8 to 99 are accepted but stored as genre 0; above 99 the request is refused.
        var genre = f.Int("genreId", 0, 99, 0);
        if (genre > 7) genre = 0;
        // The default stands in only for an absent name. One made of spaces is trimmed to nothing
        // and refused below, whereas an empty artist becomes "Unknown" at the insert.
        var name = (f.Optional("musicName") ?? "Untitled").Trim();
        var artist = (f.Optional("artistName") ?? "Unknown").Trim();
        if (name.Length == 0 || name.Length > 128 || name.Any(char.IsControl) || artist.Length > 128 || artist.Any(char.IsControl))
            return ServerReply.BadRequest("unusable names");
        using var tx = WriteTransaction.Begin(c);
        // One player cannot fill the server's disk: a quota of tracks and of bytes per hour.
        var since = DateTime.UtcNow.AddHours(-1).ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        // The join gives one row per file, so DISTINCT keeps a track with two files from counting
        // twice, while the sum takes the bytes of both. With no recent tracks the sum is null and
        // COALESCE makes it 0.
        using (var quota = ServerDatabase.Command(c, """
            SELECT COUNT(DISTINCT t.id), COALESCE(SUM(length(tf.data)), 0) FROM tracks t LEFT JOIN track_files tf ON tf.track_id = t.id
            WHERE t.creator_id = @c AND t.created >= @since
            """, ("@c", uid), ("@since", since)))
        using (var r = quota.ExecuteReader())
        {
            r.Read();
            var bytes = main.Data.LongLength + (second?.Data.LongLength ?? 0);
            // The track limit compares with >= because this upload is not yet counted: with 59
            // stored one more is allowed, with 60 none. The byte total already includes it and may
            // equal the limit exactly.
            if (r.GetInt64(0) >= UploadsPerHour || r.GetInt64(1) + bytes > UploadBytesPerHour)
                return ServerReply.Text("upload quota reached; try again later", 429);
        }
        // Field readers run while the arguments are built, so a refusal comes before the insert.
        // Decimal is lenient where Int is not: an unreadable length becomes 0 and 90000 becomes
        // 86400, but an out-of-range star count is refused.
        var id = ServerDatabase.ScalarLong(c, """
            INSERT INTO tracks (creator_id, music_name, artist_name, length_s, nb_stars, nb_obstacles, genre_id, origine_id, link, thumbnail, creator_score, created)
            VALUES (@c, @m, @a, @l, @s, @o, @g, @or, @li, @th, @sc, @d) RETURNING id
            """,
            ("@c", uid), ("@m", name), ("@a", artist.Length == 0 ? "Unknown" : artist), ("@l", f.Decimal("length", 0, 86400, 0)),
            ("@s", f.Int("nbStars", 0, 1_000_000, 0)), ("@o", f.Int("nbObstacles", 0, 1_000_000, 0)), ("@g", genre), ("@or", origin),
            ("@li", link), ("@th", thumbnail), ("@sc", f.Int("score", 0, int.MaxValue, 0)), ("@d", ServerDatabase.Stamp()))!.Value;
        // The idx values 0 and 1 are what Download receives as fileIndex.
        ServerDatabase.Execute(c, "INSERT INTO track_files (track_id, idx, data) VALUES (@t, 0, @b)", ("@t", id), ("@b", main.Data));
        // An empty second part is not stored, so asking for file 1 later gives "no such file".
        if (second is { Data.Length: > 0 })
            ServerDatabase.Execute(c, "INSERT INTO track_files (track_id, idx, data) VALUES (@t, 1, @b)", ("@t", id), ("@b", second.Data));
        var creatorName = PlayerName(c, uid);
        using (var cmd = ServerDatabase.Command(c, "SELECT follower_id FROM follows WHERE followed_id = @p", ("@p", uid)))
        {
            // The ids are collected first so that the reader is closed before Notify writes on the
            // same connection.
            var followers = new List<long>();
            using (var r = cmd.ExecuteReader())
                while (r.Read()) followers.Add(r.GetInt64(0));
            foreach (var fo in followers) Notify(c, fo, SharedATrack, creatorName, name, id.ToString(CultureInfo.InvariantCulture));
        }
        tx.Commit();
        return Json(TrackListing.Write(c, "WHERE t.id = @t", ("@t", id)));
    }

    // ------------------------------------------------------------------ social scores

    private static ServerReply SendSocialScore(SqliteConnection c, RequestFields f)
    {
        var fb = f.Required("fbId");
        var level = f.Required("idLevel");
        if (fb.Length > 64 || level.Length > 64) return ServerReply.BadRequest("unusable id");
        // MAX with two arguments picks the larger value, so a lower score never replaces a higher
        // one: 900 stays after 700 is sent.
        ServerDatabase.Execute(c, "INSERT INTO social_scores (fb_id, id_level, score) VALUES (@f, @l, @s) ON CONFLICT (fb_id, id_level) DO UPDATE SET score = MAX(score, @s)",
            ("@f", fb), ("@l", level), ("@s", f.Int("score", 0, int.MaxValue)));
        return ServerReply.Ok;
    }

    private static ServerReply SocialScores(SqliteConnection c, RequestFields f)
    {
        var level = f.Required("idLevel");
        // Spaces are trimmed before quotes, so "12", "34" with its quotes gives 12 and 34. Entries
        // that are empty or over 64 characters are dropped without an error, and at most 500 are
        // kept.
        var ids = (f.Optional("fbIds") ?? "").Split(',').Select(s => s.Trim().Trim('"')).Where(s => s.Length is > 0 and <= 64).Take(500).ToList();
        return Json(JsonOf(w =>
        {
            w.WriteStartArray();
            // The reply follows the order of the request and leaves out ids that have no score on
            // this level.
            foreach (var id in ids)
                if (ServerDatabase.ScalarLong(c, "SELECT score FROM social_scores WHERE fb_id = @f AND id_level = @l", ("@f", id), ("@l", level)) is { } s)
                {
                    w.WriteStartObject();
                    w.WriteString("fbId", id);
                    w.WriteNumber("score", s);
                    w.WriteEndObject();
                }
            w.WriteEndArray();
        }));
    }

    /// <summary>Features a track on the featured-artists screen (an operator's action; the game has no request for it).</summary>
    public long Feature(long track, int featuringType, string? country, string artist, string music, string artwork, string token = "", string google = "")
    {
        // This method is not called through Run, so it raises the write count itself.
        Interlocked.Increment(ref _writes);
        using var c = db.Open();
        // Throws the 404 for an unknown track before anything is inserted.
        Track(c, track);
        return ServerDatabase.ScalarLong(c, """
            INSERT INTO featured (track_id, featuring_type, country, artist_name, music_name, artwork, token, google)
            VALUES (@t, @ft, @c, @a, @m, @w, @k, @g) RETURNING id
            """, ("@t", track), ("@ft", featuringType), ("@c", country?.ToUpperInvariant()), ("@a", artist), ("@m", music),
            ("@w", artwork), ("@k", token), ("@g", google))!.Value;
    }
}
