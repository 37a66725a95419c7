using Quvarel.Platform.Net;

namespace Quvarel.Platform.Bundles;

/// <summary>
/// One GET of a bundle, a hash list or a sidecar, by address: http and https through the platform's web request
/// (progress, size cap), file:// from the local disk. The caller polls <see cref="IsDone"/> on later frames.
/// </summary>
public sealed class BundleFetch : IDisposable
{
    private WebRequest? _web;
    private byte[] _fileBytes = [];
    private string _fileError = "";
    private bool _fileDone;

    private BundleFetch(string url, long maxBytes)
    {
        Url = url;
        MaxBytes = maxBytes;
    }

    public string Url { get; }
    public long MaxBytes { get; }
    public bool IsStarted { get; private set; }

    public static BundleFetch Get(string url, long maxBytes = BundleLimits.MaxBundleBytes) => new(url, maxBytes);

    public BundleFetch Send()
    {
        if (IsStarted) return this;
        IsStarted = true;
        if (Url.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) ReadFile();
        else
        {
            _web = WebRequest.Get(Url);
            _web.MaxResponseBytes = MaxBytes;
            _web.Redirects = RedirectPolicy.SameOrigin; // the content server is ours
            _web.Send();
        }
        return this;
    }

    public bool IsDone => _web?.IsDone ?? _fileDone;
    public float Progress => _web?.Progress ?? (_fileDone ? 1f : 0f);

    /// <summary>The error text once done; empty on success.</summary>
    public string Error => _web != null ? (_web.IsDone && _web.Error ? _web.ErrorText : "") : _fileError;
    public bool Failed => Error.Length > 0;
    public byte[] Bytes => _web != null ? (_web.IsDone && !_web.Error ? _web.Bytes : []) : _fileBytes;

    // Local copies are small and read at once; the caller still sees the result on a later poll, as with the web.
    private void ReadFile()
    {
        _fileDone = true;
        string path;
        try
        {
            path = new Uri(Url).LocalPath;
        }
        catch (UriFormatException)
        {
            _fileError = "Invalid address: " + Url;
            return;
        }
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            _fileError = "File not found: " + path;
            return;
        }
        // Only a regular file within the limit: a FIFO or a device in its place would block or never end.
        if (Storage.SafeFile.TryReadAllBytes(path, MaxBytes, out var bytes, out var error)) _fileBytes = bytes;
        else _fileError = error!.Contains("too large", StringComparison.Ordinal) ? "File too large: " + path : error;
    }

    public void Dispose()
    {
        _web?.Dispose();
        _web = null;
    }
}
