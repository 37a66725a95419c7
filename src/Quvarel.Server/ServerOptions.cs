namespace Quvarel.Server;

public sealed class ServerOptions
{
    public const string ScriptPath = "/quvNew.php";

    public string DatabasePath { get; set; } = "";

    /// <summary>The request-signing salt shared with the game: 32 lower-case hex digits.</summary>
    public string Salt { get; set; } = "";

    /// <summary>0 picks a free port.</summary>
    public int Port { get; set; }

    public bool LoopbackOnly { get; set; } = true;

    /// <summary>Largest request body; a track with its two files stays far below it.</summary>
    public long MaxRequestBytes { get; set; } = 16 * 1024 * 1024;

    /// <summary>Largest single uploaded file.</summary>
    public long MaxFileBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>Longest text field accepted (names, links, queries).</summary>
    public int MaxFieldLength { get; set; } = 512;

    /// <summary>Most ids in one list field: a player with many downloads asks for all of them at once.</summary>
    public const int MaxListIds = 500;

    /// <summary>Longest id-list field: <see cref="MaxListIds"/> ids of the longest form, comma-separated.</summary>
    public static int MaxListLength => MaxListIds * (RequestFields.MaxIdDigits + 1);

    /// <summary>Bytes of tracks one player may upload within an hour.</summary>
    public long UploadBytesPerHour { get; set; } = 64L * 1024 * 1024;

    /// <summary>Tracks one player may upload within an hour.</summary>
    public int UploadsPerHour { get; set; } = 60;

    /// <summary>New players one network address may register within an hour.</summary>
    public int RegistrationsPerAddressPerHour { get; set; } = 10;

    /// <summary>Tracks one network address may upload within an hour, whoever it signs as.</summary>
    public int UploadsPerAddressPerHour { get; set; } = 120;

    /// <summary>Bytes of tracks one network address may upload within an hour, whoever it signs as.</summary>
    public long UploadBytesPerAddressPerHour { get; set; } = 128L * 1024 * 1024;

    /// <summary>Bytes of uploaded files held in memory by all requests at once; past it a request is asked to come back.</summary>
    public long MaxBytesInFlight { get; set; } = 64L * 1024 * 1024;

    /// <summary>Above this size the write-ahead log is folded back into the database after a write.</summary>
    public long WalCheckpointBytes { get; set; } = 32L * 1024 * 1024;

    /// <summary>Where earlier versions buffered large request bodies; what is left there is cleared at start.</summary>
    public string UploadBufferFolder => DatabasePath + ".uploads";

    public static bool IsSalt(string salt) =>
        salt.Length == 32 && salt.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
