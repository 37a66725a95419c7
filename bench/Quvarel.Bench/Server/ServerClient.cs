/*
 * Starts a server on a temporary database, registers one player, uploads the requested number of
 * small tracks, and then offers signed calls to it. Each call signs its fields with the salt the
 * server was given, posts them with the hash, throws on an error status and returns the reply
 * text. Instances should come from StartAsync, because Server is null and Uid empty until it has
 * run.
 */
using System.Net.Http;
using System.Security.Cryptography;
using System.Text;
using Quvarel.Server;

namespace Quvarel.Bench.Server;

/// <summary>A stand-in server with a seeded chart, and signed requests made the way the game makes them.</summary>
internal sealed class ServerFixture : IAsyncDisposable
{
    public const string Salt = "0123456789abcdef0123456789abcdef";
    private readonly string _root = Directory.CreateTempSubdirectory("quvbench").FullName;
    public QuvServer Server { get; private set; } = null!;
    /// <summary>
    /// At most 64 connections are open at once; with more parallel callers, the rest wait inside
    /// the client and that wait counts in their measured time.
    /// </summary>
    public HttpClient Http { get; } = new(new SocketsHttpHandler { MaxConnectionsPerServer = 64 });
    public string Uid { get; private set; } = "";

    public static async Task<ServerFixture> StartAsync(int tracks)
    {
        var f = new ServerFixture();
        // One bench player uploads every track: the per-player quota is not what is measured.
        f.Server = await QuvServer.StartAsync(new ServerOptions { DatabasePath = Path.Combine(f._root, "bench.db"), Salt = Salt, UploadsPerHour = int.MaxValue, UploadBytesPerHour = long.MaxValue });
        // Registration has to follow the server start, which supplies the address, and precede the
        // uploads, which send the uid. The reply is a JSON array whose first element holds it.
        var reply = await f.Post("register", [("userName", "Bencher"), ("countryCode", "FR"), ("authType", "GooglePlay"), ("auth", "bench")]);
        f.Uid = System.Text.Json.JsonDocument.Parse(reply).RootElement[0].GetProperty("uid").GetString()!;
        var track = new byte[4096];
        track[0] = (byte)'B'; track[1] = (byte)'Z'; track[2] = (byte)'h';
        for (var i = 0; i < tracks; i++)
            await f.Upload(track, "Track " + i);
        return f;
    }

    /// <summary>
    /// Sorts the fields by key in ordinal order, joins them as key=value with &amp;, appends the
    /// salt with no separator, and takes the SHA-1 as lower-case hex. The chart request hashes
    /// "limitFrom=0&amp;top=100" followed by the salt, whatever order the caller listed the fields
    /// in. Values are signed as they are, before any form encoding.
    /// </summary>
    public static string Sign(IEnumerable<(string Key, string Value)> fields) =>
        Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(
            string.Join("&", fields.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value)) + Salt)));

    public async Task<string> Post(string action, (string Key, string Value)[] fields)
    {
        // The hash is computed from the caller's fields and appended afterwards, so it is not part
        // of its own input.
        var all = fields.Select(p => new KeyValuePair<string, string>(p.Key, p.Value)).Append(new("hash", Sign(fields)));
        using var reply = await Http.PostAsync(Server.ScriptUrl + "?action=" + action, new FormUrlEncodedContent(all));
        reply.EnsureSuccessStatusCode();
        return await reply.Content.ReadAsStringAsync();
    }

    public Task<string> Chart() => Post("getRating", [("top", "100"), ("limitFrom", "0")]);

    public async Task<string> Upload(byte[] file, string name)
    {
        (string, string)[] fields =
        [
            ("uid", Uid), ("musicName", name), ("length", "180"), ("artistName", "Synth"), ("nbStars", "120"), ("nbObstacles", "80"),
            ("genreId", "1"), ("origineId", "2"), ("link", "NULL"), ("thumbnailLink", "NULL"), ("score", "1000"),
        ];
        var form = new MultipartFormDataContent();
        foreach (var (k, v) in fields) form.Add(new StringContent(v), k);
        form.Add(new StringContent(Sign(fields)), "hash");
        form.Add(new ByteArrayContent(file), "file0", "file.nseq");
        using var reply = await Http.PostAsync(Server.ScriptUrl + "?action=upload", form);
        reply.EnsureSuccessStatusCode();
        return await reply.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// The server stops before its folder is deleted, because its database lives there. A file
    /// still in use only leaves the folder behind instead of failing the run.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
