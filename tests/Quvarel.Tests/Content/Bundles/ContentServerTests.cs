/*
 * Runs a ContentServer on a temporary folder and asks it for bundles over the loopback address,
 * with raw sockets, with HttpClient and with the game's own bundle manager. Each test calls Fill
 * before it starts the server, so there is published content to serve. Dispose closes the harness
 * and then deletes the folder.
 */
using System.Net.Sockets;
using System.Text;
using Quvarel.Content;
using Quvarel.Platform.Bundles;

namespace Quvarel.Tests.Content.Bundles;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the tests
/// change static settings such as IdleTimeout and ServerUrlOverride.
/// </summary>
[Collection("Bundles")]
public sealed class ContentServerTests : IDisposable
{
    private readonly BundleHarness _h = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("quvcontent").FullName;

    public void Dispose()
    {
        _h.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Hands over each bundle with its direct dependencies and publishes after the last one. The
    /// queue test reads those dependencies back through the manager.
    /// </summary>
    private ContentFolder Fill()
    {
        var content = new ContentFolder(_folder);
        foreach (var (name, bytes) in BundleContent.Bundles())
            content.Put(name, bytes, BundleContent.Catalogue().GetDirectDependencies(name));
        content.Publish();
        return content;
    }

    [Fact]
    public async Task A_connection_that_sends_no_request_is_dropped_and_the_server_still_answers()
    {
        Fill();
        var idle = ContentServer.IdleTimeout;
        // The timeout is static, so it is shortened before the server starts and put back in the
        // finally block, even when an assertion fails.
        ContentServer.IdleTimeout = TimeSpan.FromMilliseconds(300);
        try
        {
            using var server = ContentServer.Start(_folder);
            using var silent = new TcpClient();
            await silent.ConnectAsync("127.0.0.1", server.Port);
            var read = silent.GetStream().ReadAsync(new byte[16]).AsTask();
            // The read can end only when the server closes the connection or sends something. The
            // ten-second delay makes a server that does neither fail the test instead of hanging
            // it; the 0 bytes below mean a close.
            Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))));
            Assert.Equal(0, await read);

            using var http = new HttpClient();
            Assert.Equal(System.Net.HttpStatusCode.OK, (await http.GetAsync(server.BaseUrl + BundleHashList.FileName)).StatusCode);
        }
        finally
        {
            ContentServer.IdleTimeout = idle;
        }
    }

    [Fact]
    public void A_folder_filled_by_the_tools_is_served_through_the_queue_hash_check_and_store()
    {
        Fill();
        using var server = ContentServer.Start(_folder);
        AssetBundleManager.ServerUrlOverride = server.BaseUrl;
        var m = _h.Restart();
        Assert.True(m.bundleListInit);
        // Both sides are sorted, so the order of names in the catalogue is not part of the check.
        Assert.Equal(BundleContent.Catalogue().GetAllAssetBundles().Order(), m.manifest!.GetAllAssetBundles().Order());
        Assert.Equal(["texture01a", "texture01b"], m.dependencies["kit01a"]);
        var k = new Kit();
        _h.Run(m.LoadKit("kit01a", BundleContent.KitA, k, true));
        Assert.NotNull(k.asset);
        // A hash file for a texture shows that the dependencies went through the store too, not
        // just the kit that was asked for.
        Assert.True(File.Exists(_h.StoredFile("texture01b.hash")));
    }

    /// <summary>
    /// Writes the request by hand because HttpClient would resolve ".." in the path before sending
    /// it. Returns the status line, or an empty string if the server closes without an answer.
    /// </summary>
    private static string Get(int port, string path)
    {
        using var client = new TcpClient("127.0.0.1", port);
        var s = client.GetStream();
        s.Write(Encoding.ASCII.GetBytes("GET " + path + " HTTP/1.1\r\nHost: x\r\n\r\n"));
        using var reader = new StreamReader(s, Encoding.ASCII);
        return reader.ReadLine() ?? "";
    }

    [Theory]
    [InlineData("/kit01a", "200")]
    [InlineData("/hash.json", "200")]
    [InlineData("/AssetBundles", "200")]
    [InlineData("/level/2", "200")]
    [InlineData("/index.json", "404")]
    [InlineData("/../../etc/passwd", "404")]
    [InlineData("/level/%2e%2e/%2e%2e/x", "404")]
    [InlineData("/.lock", "404")]
    public void Only_bundle_names_inside_the_folder_are_served(string path, string status)
    {
        Fill();
        // Puts a real file where "/level/%2e%2e/%2e%2e/x" would lead: up from level to the folder,
        // then up to its parent. Without it a 404 would prove nothing.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_folder)!, "x"), "outside");
        using var server = ContentServer.Start(_folder);
        Assert.Contains(" " + status + " ", Get(server.Port, path));
    }
}
