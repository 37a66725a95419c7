/*
 * Sets up a SQLite database file and gives out configured connections to it, along with helpers
 * that run SQL on a connection the caller holds. The constructor must finish first: it builds the
 * connection string, switches the file to write-ahead logging and creates the missing tables.
 * Callers then take a connection from Open, pass it to Execute, Scalar or Command, and dispose it
 * themselves. For several writes that belong together, WriteTransaction.Begin wraps that same
 * connection, and disposing it without Commit rolls the work back.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Quvarel.Server;

/// <summary>
/// The stand-in's SQLite store. One pooled connection per request; every statement takes its values as
/// parameters, never as text pasted into the SQL.
/// </summary>
public sealed class ServerDatabase
{
    private readonly string _connectionString;
    /// <summary>
    /// Ticks of the last stamp given out, a multiple of one millisecond. Being static, it is shared
    /// by all instances in the process, so it is touched only through Interlocked.
    /// </summary>
    private static long _lastStamp;

    public ServerDatabase(string path)
    {
        // SQLite keeps its log beside the database, under the same name with "-wal" appended. The
        // full path keeps the size check valid if the working directory changes later.
        _walPath = Path.GetFullPath(path) + "-wal";
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
        using var c = Open();
        // WAL mode is stored in the database file, so setting it once here is enough, unlike the
        // settings in Open.
        Execute(c, "PRAGMA journal_mode=WAL; PRAGMA journal_size_limit=67108864;");
        // Runs at each start and leaves existing tables untouched, so a column changed in Schema
        // does not reach a database that already has that table.
        Execute(c, Schema);
    }

    /// <summary>Above this size the write-ahead log is folded back into the database after a write.</summary>
    public long WalCheckpointBytes { get; init; } = 32L * 1024 * 1024;

    private readonly string _walPath = "";
    /// <summary>
    /// 1 while a thread is checkpointing, otherwise 0.
    /// </summary>
    private int _checkpointing;

    /// <summary>
    /// Folds a grown write-ahead log back into the database and truncates it; readers keep the log from being
    /// reset by the automatic checkpoint, so without this it grows with every upload.
    /// </summary>
    public void CheckpointIfLarge()
    {
        try
        {
            if (_walPath.Length == 0 || !File.Exists(_walPath) || new FileInfo(_walPath).Length < WalCheckpointBytes) return;
        }
        catch (IOException) { return; }
        // Only the thread that swaps 0 for 1 goes on. Others return at once instead of queueing
        // for the same work, and the finally block reopens the gate even when the checkpoint
        // fails.
        if (Interlocked.Exchange(ref _checkpointing, 1) == 1) return;
        try
        {
            using var c = Open();
            Execute(c, "PRAGMA wal_checkpoint(TRUNCATE);");
        }
        catch (SqliteException) { }
        finally { Volatile.Write(ref _checkpointing, 0); }
    }

    public SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        // SQLite keeps both settings per connection, so they must be repeated here; a connection
        // made elsewhere may not enforce the REFERENCES clauses. In WAL mode, NORMAL can lose the
        // latest commits on a power cut but does not corrupt the file.
        Execute(c, "PRAGMA foreign_keys=ON; PRAGMA synchronous=NORMAL;");
        return c;
    }

    /// <summary>
    /// Dates are TEXT and compare correctly only while they share one fixed-width format, such as
    /// the one Stamp returns.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS players (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            name TEXT NOT NULL UNIQUE COLLATE NOCASE,
            auth_type TEXT NOT NULL,
            auth TEXT NOT NULL,
            country TEXT NOT NULL DEFAULT '??',
            device_name TEXT, device TEXT, onesignal TEXT,
            created TEXT NOT NULL,
            UNIQUE (auth_type, auth));
        CREATE TABLE IF NOT EXISTS player_settings (
            player_id INTEGER NOT NULL REFERENCES players(id),
            name TEXT NOT NULL, value TEXT NOT NULL,
            PRIMARY KEY (player_id, name));
        CREATE TABLE IF NOT EXISTS tracks (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            creator_id INTEGER NOT NULL REFERENCES players(id),
            music_name TEXT NOT NULL, artist_name TEXT NOT NULL,
            length_s REAL NOT NULL, nb_stars INTEGER NOT NULL, nb_obstacles INTEGER NOT NULL,
            genre_id INTEGER NOT NULL, origine_id INTEGER NOT NULL,
            link TEXT NOT NULL, thumbnail TEXT NOT NULL,
            creator_score INTEGER NOT NULL, downloads INTEGER NOT NULL DEFAULT 0,
            created TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS tracks_creator ON tracks(creator_id);
        CREATE TABLE IF NOT EXISTS track_files (
            track_id INTEGER NOT NULL REFERENCES tracks(id),
            idx INTEGER NOT NULL, data BLOB NOT NULL,
            PRIMARY KEY (track_id, idx));
        CREATE TABLE IF NOT EXISTS plays (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            track_id INTEGER NOT NULL REFERENCES tracks(id),
            player_id INTEGER NOT NULL REFERENCES players(id),
            score INTEGER NOT NULL, finished INTEGER NOT NULL, date TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS plays_track ON plays(track_id, date);
        CREATE TABLE IF NOT EXISTS votes (
            track_id INTEGER NOT NULL REFERENCES tracks(id),
            player_id INTEGER NOT NULL REFERENCES players(id),
            rating_name TEXT NOT NULL, value INTEGER NOT NULL, date TEXT NOT NULL,
            PRIMARY KEY (track_id, player_id, rating_name));
        CREATE TABLE IF NOT EXISTS purchases (
            player_id INTEGER NOT NULL REFERENCES players(id),
            track_id INTEGER NOT NULL REFERENCES tracks(id),
            PRIMARY KEY (player_id, track_id));
        CREATE TABLE IF NOT EXISTS follows (
            follower_id INTEGER NOT NULL REFERENCES players(id),
            followed_id INTEGER NOT NULL REFERENCES players(id),
            date TEXT NOT NULL,
            PRIMARY KEY (follower_id, followed_id));
        CREATE INDEX IF NOT EXISTS follows_followed ON follows(followed_id);
        CREATE TABLE IF NOT EXISTS notifications (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id INTEGER NOT NULL REFERENCES players(id),
            id_type INTEGER NOT NULL, vals TEXT NOT NULL, date TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS notifications_player ON notifications(player_id);
        CREATE TABLE IF NOT EXISTS milestones (
            player_id INTEGER NOT NULL, kind INTEGER NOT NULL, ref_id INTEGER NOT NULL,
            PRIMARY KEY (player_id, kind, ref_id));
        CREATE TABLE IF NOT EXISTS featured (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            track_id INTEGER NOT NULL REFERENCES tracks(id),
            featuring_type INTEGER NOT NULL, country TEXT,
            artist_name TEXT NOT NULL, music_name TEXT NOT NULL,
            artwork TEXT NOT NULL, token TEXT NOT NULL, google TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS social_scores (
            fb_id TEXT NOT NULL, id_level TEXT NOT NULL, score INTEGER NOT NULL,
            PRIMARY KEY (fb_id, id_level));
        """;

    public static int Execute(SqliteConnection c, string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = Command(c, sql, args);
        return cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns null both when there is no row and when the first column is NULL, so callers cannot
    /// tell the two apart.
    /// </summary>
    public static object? Scalar(SqliteConnection c, string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = Command(c, sql, args);
        var v = cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    public static long? ScalarLong(SqliteConnection c, string sql, params (string Name, object? Value)[] args) =>
        Scalar(c, sql, args) is { } v ? Convert.ToInt64(v, CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// The caller disposes the command. A null value is turned into DBNull because the provider
    /// rejects a parameter whose value is a plain null.
    /// </summary>
    public static SqliteCommand Command(SqliteConnection c, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    /// <summary>
    /// The server's time stamp, strictly increasing within the process: notifications are told apart on the
    /// device by this text alone.
    /// </summary>
    public static string Stamp()
    {
        long ticks, last;
        // If another thread changes _lastStamp between the read and the exchange, the exchange
        // fails and the loop computes again from the newer value, so no two callers get the same
        // stamp.
        do
        {
            last = Interlocked.Read(ref _lastStamp);
            // A millisecond is 10,000 ticks. With last at 5,000,000 and the clock at 5,004,000,
            // the larger value is 5,010,000, one millisecond after last. With the clock at
            // 5,027,000 the division cuts it to 5,020,000. A clock set back therefore still yields
            // rising stamps.
            ticks = Math.Max(DateTime.UtcNow.Ticks, last + TimeSpan.TicksPerMillisecond) / TimeSpan.TicksPerMillisecond * TimeSpan.TicksPerMillisecond;
            if (ticks <= last) ticks = last + TimeSpan.TicksPerMillisecond;
        }
        while (Interlocked.CompareExchange(ref _lastStamp, ticks, last) != last);
        // Three decimals show exactly the whole millisecond kept in ticks, so distinct ticks give
        // distinct text, and text order equals time order.
        return new DateTime(ticks, DateTimeKind.Utc).ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
    }
}

/// <summary>A write transaction taken at once (BEGIN IMMEDIATE), so concurrent writers wait instead of failing later.</summary>
public sealed class WriteTransaction : IDisposable
{
    private readonly SqliteConnection _c;
    /// <summary>
    /// Set once the transaction has ended, so that Dispose does not roll back after a commit or run
    /// twice.
    /// </summary>
    private bool _done;

    private WriteTransaction(SqliteConnection c)
    {
        _c = c;
        // Takes the write lock now, or throws if it stays busy past the timeout. SQLite does not
        // nest transactions, so the connection must not already be in one.
        ServerDatabase.Execute(c, "BEGIN IMMEDIATE;");
    }

    public static WriteTransaction Begin(SqliteConnection c) => new(c);

    public void Commit()
    {
        // The flag is set only after COMMIT succeeds; if it throws, Dispose still rolls back.
        ServerDatabase.Execute(_c, "COMMIT;");
        _done = true;
    }

    public void Dispose()
    {
        if (_done) return;
        _done = true;
        // SQLite may already have ended the transaction after an error, which makes ROLLBACK fail.
        // Swallowing that keeps the first exception visible. The connection stays open and belongs
        // to the caller.
        try { ServerDatabase.Execute(_c, "ROLLBACK;"); }
        catch (SqliteException) { }
    }
}
