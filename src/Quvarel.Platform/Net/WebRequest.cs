using System.Net;
using System.Text;
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Net;

/// <summary>
/// One HTTP request. The transfer runs on .NET's HttpClient in the background, but everything the caller can
/// see (done flag, progress, status, body, error) changes only when the frame loop polls the request, so game
/// code never observes a half-finished request or receives calls from another thread.
/// A frame task waits for it with <c>yield return request;</c>.
/// </summary>
public sealed class WebRequest : AsyncOperation, IDisposable
{
    private static readonly HttpClient Client = CreateClient();

    private readonly HttpMethod _method;
    private readonly WebForm? _form;
    private readonly Dictionary<string, string> _headers = new(StringComparer.OrdinalIgnoreCase);
    private readonly object _gate = new();
    private CancellationTokenSource? _cts;
    private double _startTime = double.NaN;
    private string? _text;

    // Written by the background transfer under _gate, published by Poll.
    private long _bgDownloaded;
    private long _bgTotal = -1;
    private long _bgUploaded;
    private long _bgUploadTotal;
    private Outcome? _bgOutcome;

    private sealed record Outcome(bool Error, string ErrorText, int Status, byte[] Body, string? Charset);

    private WebRequest(string url, HttpMethod method, WebForm? form)
    {
        Url = url ?? "";
        _method = method;
        _form = form;
    }

    public static WebRequest Get(string url) => new(url, HttpMethod.Get, null);

    public static WebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new WebRequest(url, HttpMethod.Post, form);
    }

    public string Url { get; }
    public string Method => _method.Method;

    /// <summary>Seconds of real time from the first poll after <see cref="Send"/>; 0 or less: no limit.</summary>
    public double TimeoutSeconds { get; set; }

    /// <summary>
    /// Seconds of real time with no byte sent or received before the request fails; 0 or less: no such limit.
    /// Every request has one, so a server that stops answering never holds a screen, even where a long download
    /// sets no overall time limit.
    /// </summary>
    public double StallSeconds { get; set; } = DefaultStallSeconds;

    public const double DefaultStallSeconds = 60;

    private double _lastProgressTime = double.NaN;
    private long _lastProgressBytes = -1;

    /// <summary>
    /// Largest body accepted, counted after decompression; 0 or less: <see cref="DefaultMaxResponseBytes"/>.
    /// A larger reply fails the request.
    /// </summary>
    public long MaxResponseBytes { get; set; }

    /// <summary>Cap of a request that names none: far above any reply the game expects, so no reply fills memory.</summary>
    public const long DefaultMaxResponseBytes = 128L << 20;

    /// <summary>Redirects followed before the request fails.</summary>
    public const int MaxRedirects = 10;

    /// <summary>Which redirects are followed; any other redirect fails the request.</summary>
    public RedirectPolicy Redirects { get; set; } = RedirectPolicy.HttpOrHttps;

    private long Cap => MaxResponseBytes > 0 ? MaxResponseBytes : DefaultMaxResponseBytes;

    public bool IsSent { get; private set; }

    /// <summary>The background transfer; finished once its outcome waits for the next poll.</summary>
    internal Task Transfer { get; private set; } = Task.CompletedTask;

    // Progress (from AsyncOperation) is the download progress: 0..1, 0 while the size is unknown, 1 once done.

    public float UploadProgress { get; private set; }
    public long DownloadedBytes { get; private set; }

    /// <summary>True for a network failure, a time-out, an abort, a refused address or an HTTP status of 400 or more.</summary>
    public bool Error { get; private set; }

    public string ErrorText { get; private set; } = "";

    /// <summary>HTTP status of the reply; 0 when none arrived.</summary>
    public int StatusCode { get; private set; }

    public byte[] Bytes { get; private set; } = Array.Empty<byte>();

    /// <summary>The body as text (the reply's charset, else UTF-8; a byte-order mark is dropped).</summary>
    public string Text => _text ??= Decode(Bytes, _charset);

    private string? _charset;

    public WebRequest SetRequestHeader(string name, string value)
    {
        if (IsSent) throw new InvalidOperationException("headers must be set before Send");
        ArgumentException.ThrowIfNullOrEmpty(name);
        _headers[name] = value ?? "";
        return this;
    }

    /// <summary>Starts the transfer. Refused addresses and a forced-offline device fail at the next poll.</summary>
    public WebRequest Send()
    {
        if (IsSent) return this;
        IsSent = true;
        WebRequestPump.Register(this);

        if (!TryGetUri(Url, out var uri))
        {
            SetOutcome(new Outcome(true, "Invalid address: " + Url, 0, Array.Empty<byte>(), null));
            return this;
        }
        if (!Reachability.IsConnected)
        {
            SetOutcome(new Outcome(true, "No network", 0, Array.Empty<byte>(), null));
            return this;
        }

        _cts = new CancellationTokenSource();
        var token = _cts.Token;
        HttpContent? content;
        try
        {
            content = _form?.ToContent();
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException)
        {
            SetOutcome(new Outcome(true, "Invalid form: " + e.Message, 0, Array.Empty<byte>(), null));
            return this;
        }
        Transfer = Task.Run(() => TransferAsync(uri, content, token), CancellationToken.None);
        return this;
    }

    /// <summary>Stops the transfer. A request not yet done becomes done with the error "Request aborted".</summary>
    public void Abort()
    {
        try { _cts?.Cancel(); } catch (ObjectDisposedException) { }
        if (IsSent && !IsDone) Finish(new Outcome(true, "Request aborted", 0, Array.Empty<byte>(), null));
    }

    public void Dispose()
    {
        Abort();
        WebRequestPump.Unregister(this);
    }

    /// <summary>
    /// Publishes the background state; called once per frame by the frame loop with its real time in seconds.
    /// Returns true once the request is done.
    /// </summary>
    internal bool Poll(double now)
    {
        if (IsDone) return true;
        if (!IsSent) return false;
        if (double.IsNaN(_startTime)) _startTime = now;

        Outcome? outcome;
        lock (_gate)
        {
            DownloadedBytes = _bgDownloaded;
            Progress = _bgTotal > 0 ? (float)Math.Clamp((double)_bgDownloaded / _bgTotal, 0, 1) : 0f;
            UploadProgress = _bgUploadTotal > 0 ? (float)Math.Clamp((double)_bgUploaded / _bgUploadTotal, 0, 1) : (_bgOutcome != null ? 1f : 0f);
            outcome = _bgOutcome;
        }

        if (outcome != null)
        {
            Finish(outcome);
            return true;
        }
        if (TimeoutSeconds > 0 && now - _startTime > TimeoutSeconds)
        {
            try { _cts?.Cancel(); } catch (ObjectDisposedException) { }
            Finish(new Outcome(true, "Request timeout", 0, Array.Empty<byte>(), null));
            return true;
        }
        long moved;
        lock (_gate) moved = _bgDownloaded + _bgUploaded;
        if (moved != _lastProgressBytes || double.IsNaN(_lastProgressTime))
        {
            _lastProgressBytes = moved;
            _lastProgressTime = now;
        }
        else if (StallSeconds > 0 && now - _lastProgressTime > StallSeconds)
        {
            try { _cts?.Cancel(); } catch (ObjectDisposedException) { }
            Finish(new Outcome(true, "Request stalled (nothing received for " + StallSeconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s)", 0, Array.Empty<byte>(), null));
            return true;
        }
        return false;
    }

    private void Finish(Outcome o)
    {
        if (IsDone) return;
        Error = o.Error;
        ErrorText = o.ErrorText;
        StatusCode = o.Status;
        Bytes = o.Body;
        _charset = o.Charset;
        _text = null;
        DownloadedBytes = o.Body.Length;
        UploadProgress = 1f;
        WebRequestPump.Unregister(this);
        var cts = _cts;
        _cts = null;
        cts?.Dispose();
        Complete();
    }

    private void SetOutcome(Outcome o)
    {
        lock (_gate) _bgOutcome ??= o;
    }

    private async Task TransferAsync(Uri uri, HttpContent? content, CancellationToken token)
    {
        try
        {
            byte[]? body = null;
            System.Net.Http.Headers.HttpContentHeaders? contentHeaders = null;
            if (content != null)
            {
                body = await content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
                lock (_gate) _bgUploadTotal = body.Length;
                contentHeaders = content.Headers;
            }
            var method = _method;
            HttpResponseMessage? response = null;
            try
            {
                for (int hop = 0; ; hop++)
                {
                    using var message = new HttpRequestMessage(method, uri);
                    if (body != null) message.Content = new CountingContent(body, contentHeaders!, n => { lock (_gate) _bgUploaded += n; });
                    foreach (var (k, v) in _headers)
                        if (!message.Headers.TryAddWithoutValidation(k, v)) message.Content?.Headers.TryAddWithoutValidation(k, v);
                    response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                    if (!IsRedirect(response.StatusCode)) break;
                    var location = response.Headers.Location;
                    var status = (int)response.StatusCode;
                    response.Dispose();
                    response = null;
                    if (location == null)
                    {
                        SetOutcome(new Outcome(true, "Redirect without a location", status, Array.Empty<byte>(), null));
                        return;
                    }
                    if (hop + 1 >= MaxRedirects)
                    {
                        SetOutcome(new Outcome(true, "Too many redirects", status, Array.Empty<byte>(), null));
                        return;
                    }
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    var refusal = RefuseRedirect(uri, next);
                    if (refusal != null)
                    {
                        SetOutcome(new Outcome(true, refusal, status, Array.Empty<byte>(), null));
                        return;
                    }
                    // 307 and 308 repeat the request as it was; the others become a plain GET.
                    if (status is not (307 or 308) && method != HttpMethod.Head)
                    {
                        method = HttpMethod.Get;
                        body = null;
                    }
                    uri = next;
                }
                await ReadResponseAsync(response, token).ConfigureAwait(false);
            }
            finally
            {
                response?.Dispose();
                content?.Dispose();
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            SetOutcome(new Outcome(true, "Request aborted", 0, Array.Empty<byte>(), null));
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException
                                      or NotSupportedException or WebException or System.IO.InvalidDataException)
        {
            SetOutcome(new Outcome(true, Describe(e), 0, Array.Empty<byte>(), null));
        }
    }

    private static bool IsRedirect(HttpStatusCode code) => (int)code is 301 or 302 or 303 or 307 or 308;

    /// <summary>Why a redirect from <paramref name="from"/> to <paramref name="to"/> is not followed, or null.</summary>
    private string? RefuseRedirect(Uri from, Uri to)
    {
        if (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps) return "Redirect to another scheme refused";
        if (from.Scheme == Uri.UriSchemeHttps && to.Scheme == Uri.UriSchemeHttp) return "Redirect from https to http refused";
        if (Redirects == RedirectPolicy.None) return "Redirect refused";
        if (Redirects == RedirectPolicy.SameOrigin
            && (to.Scheme != from.Scheme || !string.Equals(to.Host, from.Host, StringComparison.OrdinalIgnoreCase) || to.Port != from.Port))
            return "Redirect to another host refused";
        return null;
    }

    private async Task ReadResponseAsync(HttpResponseMessage response, CancellationToken token)
    {
        {
            var total = response.Content.Headers.ContentLength ?? -1;
            var cap = Cap;
            if (total > cap)
            {
                SetOutcome(new Outcome(true, "Response too large", (int)response.StatusCode, Array.Empty<byte>(), null));
                return;
            }
            lock (_gate) _bgTotal = total;

            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            using var buffer = new MemoryStream(total > 0 && total < 64 * 1024 * 1024 ? (int)total : 0);
            var chunk = new byte[16 * 1024];
            while (true)
            {
                var n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
                if (n == 0) break;
                buffer.Write(chunk, 0, n);
                if (buffer.Length > cap)
                {
                    SetOutcome(new Outcome(true, "Response too large", (int)response.StatusCode, Array.Empty<byte>(), null));
                    return;
                }
                lock (_gate) _bgDownloaded = buffer.Length;
            }
            if (total >= 0 && buffer.Length != total)
            {
                SetOutcome(new Outcome(true, "Response cut short", (int)response.StatusCode, Array.Empty<byte>(), null));
                return;
            }

            var status = (int)response.StatusCode;
            var charset = response.Content.Headers.ContentType?.CharSet;
            // A 3xx that is still there after the redirects were handled is no answer either.
            var failed = status >= 300;
            var errorText = failed ? "HTTP/" + response.Version.ToString(2) + " " + status + " " + response.ReasonPhrase : "";
            SetOutcome(new Outcome(failed, errorText, status, buffer.ToArray(), charset));
        }
    }

    private static string Describe(Exception e)
    {
        if (e is HttpIOException io && io.HttpRequestError == HttpRequestError.ResponseEnded) return "Response cut short";
        if (e.InnerException is HttpIOException inner && inner.HttpRequestError == HttpRequestError.ResponseEnded) return "Response cut short";
        return e.Message;
    }

    private static bool TryGetUri(string url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        uri = parsed;
        return true;
    }

    private static string Decode(byte[] bytes, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { encoding = Encoding.UTF8; }
        }
        var preamble = encoding.GetPreamble();
        var skip = preamble.Length > 0 && bytes.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(bytes, skip, bytes.Length - skip);
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            // Redirects are followed by hand so each hop is checked against the request's policy.
            AllowAutoRedirect = false,
            UseCookies = false,
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        return client;
    }

    /// <summary>Sends an in-memory body in chunks so the upload progress moves.</summary>
    private sealed class CountingContent : HttpContent
    {
        private readonly byte[] _body;
        private readonly Action<int> _sent;

        public CountingContent(byte[] body, System.Net.Http.Headers.HttpContentHeaders headers, Action<int> sent)
        {
            _body = body;
            _sent = sent;
            foreach (var h in headers)
                if (!string.Equals(h.Key, "Content-Length", StringComparison.OrdinalIgnoreCase))
                    Headers.TryAddWithoutValidation(h.Key, h.Value);
        }

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            const int step = 16 * 1024;
            for (var i = 0; i < _body.Length; i += step)
            {
                var n = Math.Min(step, _body.Length - i);
                await stream.WriteAsync(_body.AsMemory(i, n)).ConfigureAwait(false);
                _sent(n);
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            length = _body.Length;
            return true;
        }
    }
}
