/*
 * Runs WebRequest against a local TestHttpServer whose replies are chosen by path in Route. A
 * request is built, configured and sent; its transfer then runs in the background, and the outcome
 * shows once a poll picks it up. Finish does both steps for tests that want just the result, while
 * Settle waits without polling so that a test can look at the state in between. Time limits are
 * driven by the clock values handed to Poll, so no test waits for them in real time. The
 * reachability mode and the request pump are static, which is why the class belongs to the Network
 * collection and cleans up in Dispose.
 */
using System.Text;
using System.Collections;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;

namespace Quvarel.Platform.Tests.Net;

[Collection("Network")]
public sealed class WebRequestTests : IDisposable
{
    private readonly TestHttpServer _server;

    public WebRequestTests()
    {
        // Forces the online mode so the tests do not depend on whether the machine has a network.
        Reachability.Mode = ReachabilityMode.Online;
        _server = new TestHttpServer(Route);
    }

    public void Dispose()
    {
        // Requests still running, such as those to "/hang", are ended before their server goes
        // away, so none is left in the static pump for the next test.
        WebRequestPump.AbortAll();
        _server.Dispose();
        Reachability.Mode = ReachabilityMode.Auto;
    }

    /// <summary>
    /// The cast keeps the low byte, so i = 37 gives 259 and is stored as 3. The varied content
    /// would reveal lost or reordered bytes that a block of zeros would hide.
    /// </summary>
    private static readonly byte[] Big = Enumerable.Range(0, 100_000).Select(i => (byte)(i * 7)).ToArray();

    /// <summary>
    /// Picks the reply by path; an unknown path gives 500, so a mistyped one shows up as a failure.
    /// "/to-hello-307" leads to "/echo", where the repeated body can be read back. "/to-other-host"
    /// keeps the port from the Host header but names localhost, so the same server is reached under
    /// another host name.
    /// </summary>
    private static TestHttpReply Route(TestHttpRequest r) => r.Path switch
    {
        "/hello" => TestHttpReply.Text("héllo"),
        "/big" => TestHttpReply.Data(Big),
        "/missing" => TestHttpReply.Text("nothing here", 404),
        "/echo" => new TestHttpReply.Normal(200,
            Encoding.UTF8.GetBytes((r.Headers.GetValueOrDefault("Content-Type") ?? "") + "\n" + r.BodyText)),
        "/short" => new TestHttpReply.CutShort(new byte[100], 1000),
        "/hang" => new TestHttpReply.Hang(),
        "/to-hello" => TestHttpReply.Redirect("/hello"),
        "/to-hello-307" => TestHttpReply.Redirect("/echo", 307),
        "/to-other-host" => TestHttpReply.Redirect("http://localhost:" + r.Headers["Host"].Split(':')[1] + "/hello", 307),
        "/to-file" => TestHttpReply.Redirect("file:///etc/passwd"),
        "/loop" => TestHttpReply.Redirect("/loop"),
        "/not-modified" => new TestHttpReply.Normal(304, []),
        "/bomb" => TestHttpReply.Gzip(new byte[4 << 20]),
        _ => TestHttpReply.Text("?", 500),
    };

    /// <summary>
    /// An empty error text means the redirect must succeed and deliver the "/hello" body. The 304
    /// reply is a 3xx status with nowhere to go, and it counts as a failure too.
    /// </summary>
    [Theory]
    [InlineData("/to-hello", RedirectPolicy.SameOrigin, "")]
    [InlineData("/to-other-host", RedirectPolicy.HttpOrHttps, "")]
    [InlineData("/to-other-host", RedirectPolicy.SameOrigin, "another host")]
    [InlineData("/to-hello", RedirectPolicy.None, "Redirect refused")]
    [InlineData("/to-file", RedirectPolicy.HttpOrHttps, "another scheme")]
    [InlineData("/loop", RedirectPolicy.HttpOrHttps, "Too many redirects")]
    [InlineData("/not-modified", RedirectPolicy.HttpOrHttps, "304")]
    public void Redirects_are_followed_only_as_the_policy_allows_and_a_loop_is_a_failure(string path, RedirectPolicy policy, string error)
    {
        // Get builds the request without sending it, which leaves room to set the policy before
        // Send.
        var r = WebRequest.Get(_server.Url(path));
        r.Redirects = policy;
        r.Send();
        Finish(r);
        Assert.Equal(error.Length > 0, r.Error);
        if (error.Length > 0) Assert.Contains(error, r.ErrorText);
        else Assert.Equal("héllo", r.Text);
    }

    [Fact]
    public void A_307_reposts_the_form_only_to_the_same_origin()
    {
        var form = new WebForm();
        form.AddField("secret", "signed");
        var r = WebRequest.Post(_server.Url("/to-hello-307"), form);
        r.Redirects = RedirectPolicy.SameOrigin;
        r.Send();
        Finish(r);
        Assert.False(r.Error, r.ErrorText);
        // A 307 keeps the method and the body, so "/echo" must receive the form a second time.
        Assert.Contains("secret=signed", r.Text);

        var other = WebRequest.Post(_server.Url("/to-other-host"), form);
        other.Redirects = RedirectPolicy.SameOrigin;
        other.Send();
        Finish(other);
        Assert.True(other.Error);
        // The error flag alone would not prove that the form stayed at home, so the server's own
        // log is searched for a second POST.
        Assert.DoesNotContain(_server.Requests, q => q.Path == "/hello" && q.Method == "POST");
    }

    [Fact]
    public void A_compressed_reply_is_capped_after_inflating()
    {
        var r = WebRequest.Get(_server.Url("/bomb"));
        // The reply is 4 MiB of zeros, which gzip shrinks to a few kilobytes. That is far below
        // this 1 MiB cap, so the request fails only if the inflated bytes are counted.
        r.MaxResponseBytes = 1 << 20;
        r.Send();
        Finish(r);
        Assert.True(r.Error);
        Assert.Equal("Response too large", r.ErrorText);

        // With the cap left at its default the same reply passes, and its length shows that it was
        // inflated in full.
        var whole = WebRequest.Get(_server.Url("/bomb")).Send();
        Finish(whole);
        Assert.False(whole.Error, whole.ErrorText);
        Assert.Equal(4 << 20, whole.Bytes.Length);
    }

    /// <summary>Lets the background transfer finish, then runs one frame's poll.</summary>
    private static void Finish(WebRequest r, double now = 0)
    {
        // The result of the wait is not checked: if the ten seconds run out, the poll finds
        // nothing finished and the caller's assertions fail.
        Settle(r);
        r.Poll(now);
    }

    /// <summary>Waits (bounded) until the background transfer has its outcome, without polling.</summary>
    private static bool Settle(WebRequest r) => r.Transfer.Wait(TimeSpan.FromSeconds(10));

    [Fact]
    public void Get_result_is_visible_only_after_the_frame_poll()
    {
        // Uses Settle instead of Finish, because the test is about the gap between arrival and
        // poll.
        var r = WebRequest.Get(_server.Url("/big")).Send();
        var completions = 0;
        r.Completed += _ => completions++;
        Assert.True(Settle(r));

        // The bytes have arrived in the background, but nothing is visible until the frame loop polls.
        Assert.False(r.IsDone);
        Assert.Empty(r.Bytes);
        Assert.Equal(0, completions);

        // Polls through the pump rather than the request itself, which shows that Send registered
        // the request there.
        WebRequestPump.PollAll(0);
        Assert.True(r.IsDone);
        Assert.False(r.Error, r.ErrorText);
        Assert.Equal(200, r.StatusCode);
        Assert.Equal(Big, r.Bytes);
        Assert.Equal(1f, r.Progress);
        Assert.Equal(1, completions);

        // A second round must not raise Completed again, and the finished request must have left
        // the active list.
        WebRequestPump.PollAll(1);
        Assert.Equal(1, completions);
        Assert.Equal(0, WebRequestPump.ActiveCount);
    }

    /// <summary>
    /// Holds a coroutine that yields a request and notes the frame in which it was resumed. Result
    /// stays null until then, so a test can tell waiting from finished.
    /// </summary>
    private sealed class Fetcher : Behaviour
    {
        public string? Result;
        public int ResumedFrame;

        public IEnumerator Fetch(string url)
        {
            // The using ends with the iterator, so Result has to be copied out of the request
            // before that.
            using var request = WebRequest.Get(url).Send();
            yield return request;
            ResumedFrame = Time.FrameCount;
            Result = request.Error ? "error: " + request.ErrorText : request.Text;
        }
    }

    [Fact]
    public void A_frame_task_waits_for_a_request_and_resumes_in_the_frame_it_completes()
    {
        // The engine loop is static, so it is reset before the test and again in the finally
        // block, even when an assertion fails.
        EngineLoop.Reset();
        try
        {
            var fetcher = new GameObject("fetcher").AddComponent<Fetcher>();
            fetcher.StartCoroutine(fetcher.Fetch(_server.Url("/hello")));   // runs to its first wait: the request is sent
            Assert.True(WebRequestPump.WaitForTransfers(TimeSpan.FromSeconds(10)));
            Assert.Null(fetcher.Result);   // arrived in the background, not yet polled
            // Taken before the step, which advances the count by one. Resuming a frame late would
            // give a higher number.
            var frame = Time.FrameCount + 1;
            EngineLoop.Step(EngineLoop.FixedStep);
            Assert.Equal("héllo", fetcher.Result);
            Assert.Equal(frame, fetcher.ResumedFrame);
        }
        finally { EngineLoop.Reset(); }
    }

    [Fact]
    public void Text_is_decoded_as_utf8()
    {
        // The "é" arrives as two bytes, so decoding with a single-byte encoding would give one
        // character too many.
        var r = WebRequest.Get(_server.Url("/hello")).Send();
        Finish(r);
        Assert.Equal("héllo", r.Text);
    }

    [Fact]
    public void Http_error_status_sets_the_error_flag_and_keeps_the_body()
    {
        var r = WebRequest.Get(_server.Url("/missing")).Send();
        Finish(r);
        Assert.True(r.Error);
        Assert.Equal(404, r.StatusCode);
        Assert.Contains("404", r.ErrorText);
        // The body stays readable beside the error, so a server's explanation is not lost.
        Assert.Equal("nothing here", r.Text);
    }

    [Fact]
    public void Form_post_without_files_is_url_encoded()
    {
        // The fields are added as b, then a, and must be sent in that order. A space becomes "+",
        // "&" becomes "%26" and "é" becomes the two escapes "%C3%A9".
        var form = new WebForm().AddField("b", "x y&z").AddField("a", "é");
        var r = WebRequest.Post(_server.Url("/echo"), form).Send();
        Finish(r);
        Assert.False(r.Error, r.ErrorText);
        var lines = r.Text.Split('\n', 2);
        Assert.StartsWith("application/x-www-form-urlencoded", lines[0]);
        Assert.Equal("b=x+y%26z&a=%C3%A9", lines[1]);
        Assert.Equal(1f, r.UploadProgress);
    }

    [Fact]
    public void Form_post_with_files_is_multipart_with_every_part()
    {
        // A file is what switches the form to multipart; the plain uid field then travels as a
        // part of its own. The first file names no content type, the second one does.
        var form = new WebForm()
            .AddField("uid", "42")
            .AddBinaryData("file0", Encoding.ASCII.GetBytes("FIRST-PAYLOAD"), "a.nseq")
            .AddBinaryData("file1", Encoding.ASCII.GetBytes("SECOND-PAYLOAD"), "b.png", "image/png");
        var r = WebRequest.Post(_server.Url("/echo"), form).Send();
        Finish(r);
        Assert.False(r.Error, r.ErrorText);
        // "/echo" puts the content type on the first line. The limit of 2 keeps the rest in one
        // piece, since a multipart body has line breaks of its own.
        var lines = r.Text.Split('\n', 2);
        Assert.StartsWith("multipart/form-data", lines[0]);
        var body = lines[1];
        Assert.Contains("name=uid", body);
        Assert.Contains("42", body);
        Assert.Contains("name=file0; filename=a.nseq", body);
        Assert.Contains("FIRST-PAYLOAD", body);
        Assert.Contains("name=file1; filename=b.png", body);
        Assert.Contains("Content-Type: image/png", body);
        Assert.Contains("SECOND-PAYLOAD", body);
    }

    [Fact]
    public void A_reply_cut_short_is_an_error_without_a_body()
    {
        var r = WebRequest.Get(_server.Url("/short")).Send();
        Finish(r);
        Assert.True(r.Error);
        Assert.Equal("Response cut short", r.ErrorText);
        // The server sends 100 of the 1000 bytes it announced, and these are dropped rather than
        // shown as a partial result.
        Assert.Empty(r.Bytes);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_on_the_frame_clock()
    {
        var r = WebRequest.Get(_server.Url("/hang"));
        // Set before Send. With the first poll at 10, the limit falls at 12 and must be passed,
        // not just reached.
        r.TimeoutSeconds = 2;
        r.Send();
        r.Poll(10.0);   // the limit counts from the first poll
        r.Poll(12.0);   // exactly at the limit: still waiting
        Assert.False(r.IsDone);
        r.Poll(12.05);
        Assert.True(r.IsDone);
        Assert.True(r.Error);
        Assert.Equal("Request timeout", r.ErrorText);
        // A timeout must also stop the transfer; if it kept hanging, Settle would give up after
        // ten seconds and return false.
        Assert.True(Settle(r), "the background transfer was not cancelled");
    }

    [Fact]
    public void A_request_without_a_time_limit_still_fails_once_nothing_moves_for_a_minute()
    {
        var r = WebRequest.Get(_server.Url("/hang")).Send();
        r.Poll(0);
        // The stall limit follows the same rule as the timeout: reaching it exactly is still
        // allowed, passing it fails.
        r.Poll(WebRequest.DefaultStallSeconds);
        Assert.False(r.IsDone);
        r.Poll(WebRequest.DefaultStallSeconds + 0.1);
        Assert.True(r.IsDone);
        Assert.True(r.Error);
        Assert.StartsWith("Request stalled", r.ErrorText);
        Assert.True(Settle(r), "the background transfer was not cancelled");
    }

    [Fact]
    public void Abort_ends_the_request_at_once()
    {
        var r = WebRequest.Get(_server.Url("/hang")).Send();
        r.Abort();
        // No poll is needed here: unlike a transfer's outcome, an abort shows as soon as the call
        // returns.
        Assert.True(r.IsDone);
        Assert.True(r.Error);
        Assert.Equal("Request aborted", r.ErrorText);
        Assert.True(Settle(r));
        // A later poll must not replace the abort with the outcome of the cancelled transfer.
        r.Poll(100);
        Assert.Equal("Request aborted", r.ErrorText);
    }

    [Fact]
    public void A_reply_larger_than_the_cap_fails()
    {
        var r = WebRequest.Get(_server.Url("/big"));
        r.MaxResponseBytes = 1000;
        // Send returns the request itself, so it can be handed on directly.
        Finish(r.Send());
        Assert.True(r.Error);
        Assert.Equal("Response too large", r.ErrorText);
        Assert.Empty(r.Bytes);
    }

    /// <summary>
    /// Covers an empty text, one that is no address, two schemes other than HTTP and a path without
    /// a host.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/relative/path")]
    public void Refused_addresses_fail_without_a_connection(string url)
    {
        var r = WebRequest.Get(url).Send();
        Finish(r);
        Assert.True(r.Error);
        Assert.StartsWith("Invalid address", r.ErrorText);
        // The server's log is empty even for the addresses that Send was called on, so the refusal
        // comes before a connection.
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void Forced_offline_fails_without_a_connection_and_online_reaches_the_server()
    {
        // Overrides the online mode set by the constructor. The server is running, so the failure
        // can come only from the forced mode.
        Reachability.Mode = ReachabilityMode.Offline;
        Assert.False(Reachability.IsConnected);
        var off = WebRequest.Get(_server.Url("/hello")).Send();
        Finish(off);
        Assert.True(off.Error);
        Assert.Equal("No network", off.ErrorText);
        Assert.Empty(_server.Requests);

        Reachability.Mode = ReachabilityMode.Online;
        Assert.True(Reachability.IsConnected);
        var on = WebRequest.Get(_server.Url("/hello")).Send();
        Finish(on);
        Assert.False(on.Error, on.ErrorText);
        // Counts one request in total, which confirms again that the offline attempt never
        // arrived.
        Assert.Single(_server.Requests);
    }

    /// <summary>
    /// Case and surrounding spaces are ignored. When parsing fails, the out value is still defined
    /// and is Auto.
    /// </summary>
    [Theory]
    [InlineData("auto", true, ReachabilityMode.Auto)]
    [InlineData(" Offline ", true, ReachabilityMode.Offline)]
    [InlineData("ONLINE", true, ReachabilityMode.Online)]
    [InlineData("sometimes", false, ReachabilityMode.Auto)]
    [InlineData(null, false, ReachabilityMode.Auto)]
    public void Reachability_setting_values(string? text, bool ok, ReachabilityMode expected)
    {
        Assert.Equal(ok, Reachability.TryParseMode(text, out var mode));
        Assert.Equal(expected, mode);
    }
}
