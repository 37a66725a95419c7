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

    public static bool IsSalt(string salt) =>
        salt.Length == 32 && salt.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
