using System.Diagnostics;
using Quvarel.Server;

namespace Quvarel.Tests.Community;

/// <summary>The stand-in under strangers' load: list sizes, quotas, where uploads wait, and its log kept small.</summary>
public sealed class StandInLimitsTests() : StandInHarness(configure: o =>
{
    o.UploadsPerHour = 3;
    o.WalCheckpointBytes = 1;
})
{
    private (int Status, string Body) Upload(string uid, int bytes, string name = "Song")
    {
        var data = new byte[bytes];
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
        Assert.Equal(200, Upload(Register("Fair", "fair"), 4096).Status);
    }

    [Fact]
    public async Task A_large_upload_waits_in_the_servers_own_folder_and_leaves_nothing_there_or_in_the_system_temp()
    {
        var uid = Register("Big", "big");
        var temp = Directory.GetFiles(Path.GetTempPath(), "ASPNETCORE_*").Length;
        Assert.Equal(200, Upload(uid, 600_000).Status);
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
        Assert.Empty(Directory.GetFiles(other + ".uploads"));
    }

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
        foreach (var a in new[] { dll, "--db", Path.Combine(Root, "alone.db"), "--salt", Salt, "--port", "0" }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var line = p.StandardOutput.ReadLine();
        Assert.StartsWith("Quvarel server on http://127.0.0.1:", line);
        Assert.Equal(0, kill(p.Id, 15));
        Assert.True(p.WaitForExit(10_000), "still running after SIGTERM");
        Assert.Equal(0, p.ExitCode);
    }
}
