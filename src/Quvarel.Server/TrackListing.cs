/*
 * Turns track rows from the database into a UTF-8 JSON array. Write joins the shared Select with
 * the caller's tail, runs it and passes each row to WriteFields, which reads the columns by
 * position. The order of columns in Select and the numbers in WriteFields must therefore change
 * together.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Quvarel.Server;

/// <summary>Reads tracks and writes them as the track objects the game's lists read.</summary>
public static class TrackListing
{
    /// <summary>The columns every track listing selects; "@to" limits the plays counted (null: all).</summary>
    public const string Select = """
        SELECT t.id, t.music_name, t.artist_name, p.name, t.origine_id, t.link, t.length_s, t.nb_stars, t.nb_obstacles,
               t.genre_id, t.thumbnail, t.created,
               (SELECT COUNT(*) FROM plays pl WHERE pl.track_id = t.id AND (@to IS NULL OR pl.date <= @to)) AS nb_plays,
               (SELECT pl.score FROM plays pl WHERE pl.track_id = t.id ORDER BY pl.score DESC, pl.id LIMIT 1) AS best_score,
               (SELECT pp.name FROM plays pl JOIN players pp ON pp.id = pl.player_id WHERE pl.track_id = t.id
                  ORDER BY pl.score DESC, pl.id LIMIT 1) AS best_name,
               (SELECT AVG(v.value) FROM votes v WHERE v.track_id = t.id AND v.rating_name = 'Fun') AS fun,
               (SELECT COUNT(*) FROM votes v WHERE v.track_id = t.id AND v.rating_name = 'Fun') AS fun_votes,
               t.creator_score, t.downloads
        FROM tracks t JOIN players p ON p.id = t.creator_id
        """;

    /// <summary>
    /// The tail is appended as it stands, so it can filter and sort by t, p and the column aliases,
    /// while values go in args. No matching rows gives an empty array.
    /// </summary>
    public static byte[] Write(SqliteConnection c, string sqlTail, params (string Name, object? Value)[] args)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        // The writer must be disposed before the buffer is read, because that flushes its last
        // bytes.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            using var cmd = ServerDatabase.Command(c, Select + " " + sqlTail, args);
            if (!cmd.Parameters.Contains("@to")) cmd.Parameters.AddWithValue("@to", DBNull.Value);
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                w.WriteStartObject();
                WriteFields(w, r);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The keys of one track object, from a row of <see cref="Select"/>.</summary>
    public static void WriteFields(Utf8JsonWriter w, SqliteDataReader r)
    {
        var id = r.GetInt64(0);
        var origin = r.GetInt32(4);
        var link = r.GetString(5);
        w.WriteNumber("id_musicTrack", id);
        w.WriteString("musicName", r.GetString(1));
        w.WriteString("artistName", r.GetString(2));
        w.WriteString("creatorName", r.GetString(3));
        w.WriteNumber("id_origine", origin);
        // A music-service link is its numeric track id; a store link stays text.
        if (origin == 1 && long.TryParse(link, NumberStyles.None, CultureInfo.InvariantCulture, out var sc)) w.WriteNumber("link", sc);
        else w.WriteString("link", link);
        w.WriteNumber("nbPlays", r.GetInt64(12));
        // A track without plays has no best score, so the creator's own score and name stand in.
        if (r.IsDBNull(13))
        {
            w.WriteNumber("bestScore", r.GetInt64(17));
            w.WriteString("bestName", r.GetString(3));
        }
        else
        {
            w.WriteNumber("bestScore", r.GetInt64(13));
            w.WriteString("bestName", r.GetString(14));
        }
        w.WriteString("length", Length(r.GetDouble(6)));
        w.WriteString("id_genre", r.GetInt32(9).ToString(CultureInfo.InvariantCulture));
        w.WriteString("thumbnailLink", r.GetString(10));
        w.WriteNumber("nbStars", r.GetInt32(7));
        w.WriteNumber("nbObstacle", r.GetInt32(8));
        // Without votes the average is NULL and reading it as a double would throw, so the count
        // is checked first. Votes of 4, 5 and 5 give 4.67. With none, the key holds the text
        // "null", not a JSON null.
        var votes = r.GetInt64(16);
        if (votes > 0)
        {
            w.WriteStartObject("ratings");
            w.WriteStartObject("Fun");
            w.WriteNumber("rating", Math.Round(r.GetDouble(15), 2));
            w.WriteNumber("nbVotes", votes);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        else w.WriteString("ratings", "null");
        w.WriteNumber("nbDownloads", r.GetInt64(18));
        w.WriteString("date", r.GetString(11));
    }

    /// <summary>Seconds as "HH:MM:SS", the form the lists price and show.</summary>
    public static string Length(double seconds)
    {
        // Rounds to whole seconds first, so 59.7 becomes 00:01:00 rather than 00:00:60. For 3725.4
        // the result is 01:02:05. Negative lengths become zero, and 100 hours or more widen the
        // first field.
        var s = (long)Math.Max(0, Math.Round(seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{s / 3600:00}:{s / 60 % 60:00}:{s % 60:00}");
    }
}
