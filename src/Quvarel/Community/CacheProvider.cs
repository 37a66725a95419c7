using System.Collections;
using Quvarel.Core;
using Quvarel.Core.Services;
using Quvarel.Platform.Net;
using Quvarel.Platform.Storage;

namespace Quvarel.Community;

/// <summary>Artwork requests with a copy of every fetched file in the cache folder, named by the MD5 of its address.</summary>
public static class CacheProvider
{
    private const string FileScheme = "file://";

    /// <summary>Artwork is a small picture: a larger or slower reply is a failed fetch.</summary>
    public const long MaxArtworkBytes = 4L << 20;
    public const double ArtworkTimeoutSeconds = 15;

    public static ArtworkRequest CreateDownload(string url)
    {
        url ??= "";
        if (url.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase) || (!IsRemote(url) && File.Exists(url)))
            return new ArtworkRequest(url, LocalPath(url));

        var copy = Path.Combine(AppPaths.CachePath, QuvServerCommunication.Md5(url));
        ArtworkRequest request;
        bool remote;
        if (File.Exists(copy))
        {
            request = new ArtworkRequest(url, copy);
            remote = false;
        }
        else
        {
            var fetch = WebRequest.Get(url);
            fetch.TimeoutSeconds = ArtworkTimeoutSeconds;
            fetch.MaxResponseBytes = MaxArtworkBytes;
            request = new ArtworkRequest(url, fetch);
            remote = true;
        }
        // On a persistent object, so the copy is kept even when the asking screen closes first.
        var host = (Platform.Engine.Behaviour?)GlobalScript.Instance ?? QuvServerCommunication.Instance;
        host.StartCoroutine(ProcessDownload(request, copy, remote));
        return request;
    }

    private static bool IsRemote(string url) =>
        url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Addresses come from server replies, so a local one is read only inside the data or cache folder;
    /// anything else is refused (null).
    /// </summary>
    private static string? LocalPath(string url)
    {
        var path = url.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase) ? url[FileScheme.Length..] : url;
        if (path.StartsWith("//", StringComparison.Ordinal)) path = path[1..];
        try
        {
            var full = Path.GetFullPath(Uri.UnescapeDataString(path));
            foreach (var root in new[] { AppPaths.DataPath, AppPaths.CachePath })
            {
                var rel = Path.GetRelativePath(Path.GetFullPath(root), full);
                if (AppPaths.SafeCombine(root, rel) == full) return full;
            }
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { }
        Logger.LogWarning("Artwork address outside the game's folders refused: " + url);
        return null;
    }

    /// <summary>Keeps the copy after one request: a failed local read deletes it, a remote success replaces it.</summary>
    public static IEnumerator ProcessDownload(ArtworkRequest request, string filePath, bool remote)
    {
        yield return request;
        try
        {
            if (request.Error)
            {
                if (!remote && File.Exists(filePath)) File.Delete(filePath);
            }
            else if (remote && request.Bytes.Length > 0)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
                AtomicFile.WriteAllBytes(filePath, request.Bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("Artwork copy " + filePath + " not kept: " + e.Message);
        }
    }
}
