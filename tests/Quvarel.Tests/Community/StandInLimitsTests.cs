/*
 * Checks that the server turns away excess load with the proper status and leaves no residue on
 * disk. The first class lowers the hourly quotas so that a handful of requests reaches them; the
 * second lowers the shared memory cap. xUnit builds a new instance for each test, so each starts
 * with its own server, an empty database and unused quotas. Most cases go through a local Upload
 * helper and Post, while others use a bare socket, a second server or a separate process to reach
 * behaviour a normal request would not show.
 */
using System.Diagnostics;
using System.Text;
using Quvarel.Server;

namespace Quvarel.Tests.Community;

/// <summary>The stand-in under strangers' load: list sizes, quotas, where uploads wait, and its log kept small.</summary>
public sealed class StandInLimitsTests() : StandInHarness(configure: o =>
{
    o.UploadsPerHour = 3;
    o.UploadsPerAddressPerHour = 5;
    o.RegistrationsPerAddressPerHour = 4;
    /// <summary>
    /// The tiny threshold serves the large-upload test, which expects the write-ahead log to be
    /// smaller than the file just stored.
    /// </summary>
    o.WalCheckpointBytes = 1;
})
{
    private (int Status, string Body) Upload(string uid, int bytes, string name = "Song")
    {
        var data = new byte[bytes];
        // Seeding with the size makes the bytes repeatable from run to run, and random content
        // hardly compresses. The size must be at least three, as the next line overwrites the
        // first bytes with the letters that open a bzip2 stream.
        new Random(bytes).NextBytes(data);
        data[0] = (byte)'B'; data[1] = (byte)'Z'; data[2] = (byte)'h';
        return Post("upload", [("uid", uid), ("musicName", name), ("length", "95"), ("artistName", "A"), ("nbStars", "3"), ("nbObstacles", "2"),
            ("genreId", "1"), ("origineId", "2"), ("link", "NULL"), ("thumbnailLink", "NULL"), ("score", "10")], file: ("file0", data));
    }

    [Fact]
    public void A_track_list_takes_the_five_hundred_ids_its_rule_allows_and_refuses_more()
    {
        var uid = Register("Lena", "lena");
        var id = Share(uid, MakeTrack(1, "Kept"), "Kept");
        // The 499 ids from 10000 to 10498 belong to no track, and the real one comes last to make
        // exactly 500. Finding its title in the answer shows that the list is read to its end and
        // that unknown ids are passed over. One more id makes 501, which gives 400.
        var ids = Enumerable.Range(10000, 499).Select(i => i.ToString()).Append(id).ToList();
        var (status, body) = Post("getTracks", [("tracksId", string.Join(",", ids))]);
        Assert.Equal(200, status);
        Assert.Contains("\"musicName\":\"Kept\"", body);
        Assert.Equal(400, Post("getTracks", [("tracksId", string.Join(",", ids.Append("99999")))]).Status);
    }

    [Fact]
    public void A_player_past_the_upload_quota_is_refused_while_another_still_shares()
    {
        var uid = Register("Greedy", "greedy");
        for (var i = 0; i < 3; i++) Assert.Equal(200, Upload(uid, 4096, "Song " + i).Status);
        var refused = Upload(uid, 4096, "One too many");
        Assert.Equal(429, refused.Status);
        // The address has three accepted uploads by now and may have five, so this one passes and
        // the refusal above must come from the player's own quota.
        Assert.Equal(200, Upload(Register("Fair", "fair"), 4096).Status);
    }

    [Fact]
    public void New_players_and_uploads_signed_as_others_are_counted_against_the_address()
    {
        // The harness registered nobody yet: four new players from this address, then it must wait.
        var players = Enumerable.Range(0, 4).Select(i => Register("Sock" + i, "sock" + i)).ToList();
        // Asked directly instead of through Register, whose assertions would fail on the refusal
        // expected here.
        var fifth = Ask((c, x) => c.Register("Sock4", "FR", "GooglePlay", "sock4", x));
        Assert.True(fifth.error);
        Assert.Contains("429", fifth.text);
        // A known player still signs in.
        Assert.Equal(200, Post("connect", [("authName", "GooglePlay"), ("auth", "sock0")]).Status);

        // Three tracks each is the player's quota; signing as the others does not lift the address's five.
        for (var i = 0; i < 3; i++) Assert.Equal(200, Upload(players[0], 4096, "A" + i).Status);
        // Three uploads by the first player, one by the second and one by the third make five. The
        // fourth player has sent nothing yet, so the 429 below can only come from the address
        // limit.
        Assert.Equal(200, Upload(players[1], 4096, "B").Status);
        Assert.Equal(200, Upload(players[2], 4096, "C").Status);
        Assert.Equal(429, Upload(players[3], 4096, "D").Status);
    }

    [Fact]
    public void A_refused_upload_uses_none_of_the_addresss_hour()
    {
        var uid = Register("Tidy", "tidy");
        // The signature is right but no player has this id, hence 404; the next request names a
        // real player with a well-formed but wrong hash, hence 403. Had that one counted against
        // the player, the third song in the loop would be a fourth and be refused.
        Assert.Equal(404, Upload("999999", 4096).Status);
        Assert.Equal(403, Post("upload", [("uid", uid)], hash: new string('0', 40), file: ("file0", new byte[4096])).Status);
        for (var i = 0; i < 3; i++) Assert.Equal(200, Upload(uid, 4096, "Song " + i).Status);
    }

    [Fact]
    public void An_unsigned_upload_is_refused_before_its_file_is_read()
    {
        // A stranger announces 12 MB and sends only the fields and the start of the file, then waits: the answer
        // must come at once, without the server waiting for (or keeping) the rest.
        var uri = new Uri(Server.ScriptUrl);
        // HttpClient would send the whole body, so the request is written by hand to stop partway
        // through the file.
        using var tcp = new System.Net.Sockets.TcpClient("127.0.0.1", uri.Port);
        var stream = tcp.GetStream();
        const string boundary = "b0undary";
        var head = "--" + boundary + "\r\nContent-Disposition: form-data; name=\"uid\"\r\n\r\n1\r\n"
                   + "--" + boundary + "\r\nContent-Disposition: form-data; name=\"hash\"\r\n\r\n" + new string('a', 40) + "\r\n"
                   + "--" + boundary + "\r\nContent-Disposition: form-data; name=\"file0\"; filename=\"f\"\r\n\r\n";
        // The announced 12 MB also exceeds the default 8 MB file limit, so a 403 instead of a 413
        // shows that the signature is judged first.
        var request = "POST " + uri.PathAndQuery + "?action=upload HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: multipart/form-data; boundary="
                      + boundary + "\r\nContent-Length: " + (12 * 1024 * 1024) + "\r\n\r\n" + head;
        stream.Write(Encoding.ASCII.GetBytes(request));
        stream.Write(new byte[256 * 1024]);
        // If the server waited for the rest, this read would time out and throw, failing the test
        // instead of hanging it.
        stream.ReadTimeout = 10_000;
        var reply = new byte[256];
        var n = stream.Read(reply);
        Assert.StartsWith("HTTP/1.1 403", Encoding.ASCII.GetString(reply, 0, n));
    }

    [Fact]
    public async Task A_link_planted_where_old_upload_buffers_were_kept_deletes_nothing_it_points_to()
    {
        var victim = Directory.CreateDirectory(Path.Combine(Root, "victim")).FullName;
        File.WriteAllText(Path.Combine(victim, "keep.txt"), "mine");
        var db = Path.Combine(Root, "planted.db");
        // The link sits exactly where a server with this database path would keep its upload
        // folder, so start-up cleaning meets it.
        Directory.CreateSymbolicLink(db + ".uploads", victim);
        var server = await QuvServer.StartAsync(new ServerOptions { DatabasePath = db, Salt = Salt });
        await server.DisposeAsync();
        Assert.True(File.Exists(Path.Combine(victim, "keep.txt")));
        // Passes when the path is gone or is now a real folder; it fails only if the link is still
        // there.
        Assert.False(Directory.Exists(db + ".uploads") && new DirectoryInfo(db + ".uploads").LinkTarget != null);
    }

    [Fact]
    public async Task A_large_upload_leaves_nothing_on_disk_beside_the_database_or_in_the_system_temp()
    {
        var uid = Register("Big", "big");
        // Other programs may have such files already, so the number before and after is compared
        // instead of expecting none.
        var temp = Directory.GetFiles(Path.GetTempPath(), "ASPNETCORE_*").Length;
        Assert.Equal(200, Upload(uid, 600_000).Status);
        // Nine megabytes is over the default limit of eight, so the check covers a refused upload
        // as well as a stored one.
        Assert.Equal(413, Upload(uid, 9 * 1024 * 1024).Status);
        var buffers = Path.Combine(Root, "server.db.uploads");
        Assert.Empty(Directory.Exists(buffers) ? Directory.GetFiles(buffers) : []);
        Assert.Equal(temp, Directory.GetFiles(Path.GetTempPath(), "ASPNETCORE_*").Length);
        // The log is folded back into the database after the upload instead of growing with each one.
        var wal = new FileInfo(Path.Combine(Root, "server.db-wal"));
        Assert.True(!wal.Exists || wal.Length < 600_000, "write-ahead log of " + wal.Length + " bytes");

        // What a killed run left behind is cleared at the next start.
        var other = Path.Combine(Root, "other.db");
        Directory.CreateDirectory(other + ".uploads");
        File.WriteAllBytes(Path.Combine(other + ".uploads", "left-behind.tmp"), new byte[1000]);
        var second = await QuvServer.StartAsync(new ServerOptions { DatabasePath = other, Salt = Salt });
        await second.DisposeAsync();
        // GetFiles throws on a missing folder, so this also requires that the cleaning empties the
        // folder and leaves it in place.
        Assert.Empty(Directory.GetFiles(other + ".uploads"));
    }

    // Process.Kill ends a process by force, so the C library is called to send a signal the server
    // can handle. This ties the test to systems that have libc.
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [Fact]
    public void The_server_run_on_its_own_ends_on_a_termination_signal()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Quvarel.Server.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Port 0 lets the system pick a free port, so the run cannot collide with another server.
        foreach (var a in new[] { dll, "--db", Path.Combine(Root, "alone.db"), "--salt", Salt, "--port", "0" }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Waits for the announcement line, so the signal is sent only once the server is up.
        var line = p.StandardOutput.ReadLine();
        Assert.StartsWith("Quvarel server on http://127.0.0.1:", line);
        Assert.Equal(0, kill(p.Id, 15));
        Assert.True(p.WaitForExit(10_000), "still running after SIGTERM");
        // Exit code 0 shows an orderly shutdown; a process ended by the signal itself would report
        // another code.
        Assert.Equal(0, p.ExitCode);
    }
}

/// <summary>What uploads hold in memory at once is capped for all requests together.</summary>
public sealed class StandInBusyTests() : StandInHarness(configure: o => o.MaxBytesInFlight = 3 * 1024 * 1024)
{
    [Fact]
    public void Files_held_in_memory_by_all_requests_together_are_capped()
    {
        var uid = Register("Heavy", "heavy");
        Assert.Equal(200, Upload(uid, 1024 * 1024).Status);
        // Four megabytes is under the default file limit of eight but over the shared cap of
        // three, so the answer is 503 and not 413.
        Assert.Equal(503, Upload(uid, 4 * 1024 * 1024).Status);
        // Nothing stays held after a request: the next one has the whole room again.
        Assert.Equal(200, Upload(uid, 2 * 1024 * 1024).Status);
    }

    private (int Status, string Body) Upload(string uid, int bytes)
    {
        var data = new byte[bytes];
        data[0] = (byte)'B'; data[1] = (byte)'Z'; data[2] = (byte)'h';
        return Post("upload", [("uid", uid), ("musicName", "Song " + bytes), ("length", "95")], file: ("file0", data));
    }
}
