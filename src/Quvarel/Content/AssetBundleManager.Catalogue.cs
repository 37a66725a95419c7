/*
 * Works out which asset bundles exist, where their copies are and which are out of date.
 * PopulateBundles runs the steps in order: PopulateLocalBundles loads the catalogue through
 * InitManifest and sorts its names into shipped, stored and missing, then PopulateOutDatedBundles
 * fetches the hash list and has CheckAssetBundle test the copies. CheckAssetBundle answers through
 * the shared fields checkResult and checking, so checks have to run one at a time. HasBundle only
 * reads the resulting lists, so they must be filled first.
 */
using System.Collections;
using System.Diagnostics;
using Quvarel.Core;
using Quvarel.Platform.Bundles;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Services.Hashing;
using Quvarel.Platform.Storage;

namespace Quvarel.Content;

/// <summary>The catalogue: the manifest, the five lists of bundles, and the outdated check against "hash.json".</summary>
public sealed partial class AssetBundleManager
{
    public const float HashListTimeLimit = 5f;

    // Several stored copies are checked in one frame as long as this budget lasts.
    private const double CheckBudgetMs = 8;

    /// <summary>The hash list read by the last outdated check; empty when none arrived.</summary>
    public Dictionary<string, string> serverHashes { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The separator is added only to the fallback path, as + binds tighter than ??, so
    /// shippedBundleDirectory has to end with one itself.
    /// </summary>
    public static string StreamedAssetPath(string bundleName) =>
        "file://" + (Instance?.shippedBundleDirectory ?? Path.Combine(AppPaths.AssetsPath, "AssetBundles") + Path.DirectorySeparatorChar) + bundleName;

    public IEnumerator PopulateBundles()
    {
        // A second caller waits for the run in progress and uses its lists, as two runs would
        // clear them under each other.
        if (populating)
        {
            while (populating) yield return null;
            yield break;
        }
        populating = true;
        try
        {
            yield return PopulateLocalBundles();
            if (!manifestInit) yield break;
            yield return PopulateOutDatedBundles();
            bundleListInit = true;
        }
        finally
        {
            // Reached on early exits and exceptions too; were the flag left on, later callers
            // would wait without end.
            populating = false;
        }
    }

    public IEnumerator PopulateLocalBundles()
    {
        localBundles.Clear();
        shippedBundles.Clear();
        missingBundles.Clear();
        if (!manifestInit) yield return InitManifest();
        if (manifest == null) yield break;
        foreach (var name in manifest.GetAllAssetBundles())
        {
            // With useObb the whole catalogue counts as shipped. A bundle may be both shipped and
            // stored; it is missing only when it is neither.
            var shipped = useObb || baseBundles.Contains(name) || File.Exists(ShippedPath(name) ?? "");
            if (shipped) shippedBundles.Add(name);
            if (File.Exists(StorePath(name) ?? "")) localBundles.Add(name);
            else if (!shipped) missingBundles.Add(name);
        }
        yield return null;
    }

    public IEnumerator InitManifest()
    {
        // Tries the shipped catalogue, then the server, then the copy stored from an earlier
        // download, and stops at the first that can be read. After a failure manifestInit stays
        // false, so the next PopulateLocalBundles tries again.
        if (manifest != null) yield break;
        var shippedFile = ShippedPath(BundleCatalogue.BundleName) ?? "";
        if (useObb || File.Exists(shippedFile) || shippedManifest)
        {
            using var read = BundleFetch.Get(StreamedAssetPath(BundleCatalogue.BundleName), BundleLimits.MaxCatalogueBytes).Send();
            while (!read.IsDone) yield return null;
            if (!read.Failed) manifest = ReadCatalogue(read.Bytes, "shipped");
            if (manifest != null) Logger.Log("Shipped Manifest");
        }
        if (manifest == null)
        {
            Logger.Log("Downloading manifest");
            using var download = BundleFetch.Get(serverUrl + BundleCatalogue.BundleName, BundleLimits.MaxCatalogueBytes).Send();
            while (!download.IsDone) yield return null;
            var stored = StorePath(BundleCatalogue.BundleName)!;
            if (!download.Failed) manifest = ReadCatalogue(download.Bytes, "downloaded");
            else Logger.LogWarning("Bundle catalogue download failed: " + download.Error);
            // Stored only once it could be parsed, so a broken reply does not overwrite the last
            // good copy.
            if (manifest != null) WriteFile(stored, download.Bytes);
            else if (File.Exists(stored))
            {
                // Unreachable content server: the copy kept from the last download lets stored bundles serve offline.
                byte[]? old = null;
                if (!SafeFile.TryReadAllBytes(stored, BundleLimits.MaxCatalogueBytes, out old, out var error))
                {
                    Logger.LogWarning("Stored bundle catalogue refused: " + error);
                    old = null;
                }
                if (old != null) manifest = ReadCatalogue(old, "stored");
                if (manifest != null) Logger.Log("Stored manifest used");
            }
        }
        if (manifest == null)
        {
            Logger.LogError("No bundle catalogue: the game plays on its built-in kits");
            yield break;
        }
        dependencies.Clear();
        foreach (var name in manifest.GetAllAssetBundles())
        {
            var deps = manifest.GetDirectDependencies(name);
            // Only bundles with dependencies get an entry, so a name absent here has none.
            if (deps.Length > 0) dependencies[name] = deps;
        }
        manifestInit = true;
        Logger.Log("Manifest init complete!");
    }

    private static BundleCatalogue? ReadCatalogue(byte[] bytes, string where)
    {
        var c = BundleCatalogue.FromBundle(bytes, out var error);
        if (c == null) Logger.LogError("Bundle catalogue (" + where + ") refused: " + error);
        return c;
    }

    public IEnumerator PopulateOutDatedBundles()
    {
        outDatedBundles.Clear();
        outDatedShippedBundles.Clear();
        serverHashes = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Online || useObb) yield break;
        using var request = BundleFetch.Get(serverUrl + BundleHashList.FileName, BundleLimits.MaxHashListBytes).Send();
        var start = Time.UnscaledTime;
        while (!request.IsDone && Time.UnscaledTime - start <= HashListTimeLimit) yield return null;
        yield return null;
        // Leaving here keeps both outdated lists empty, so a slow or failed server does not block
        // the copies at hand. A reply of 50 bytes or less is taken as no list.
        if (!request.IsDone || request.Failed || request.Bytes.Length <= 50)
        {
            Logger.LogWarning("Hash list unavailable (" + (request.IsDone ? request.Error : "time limit") + "): every copy is used as it is");
            yield break;
        }
        var dropped = new List<string>();
        var hashes = BundleHashList.Parse(System.Text.Encoding.UTF8.GetString(request.Bytes), out var error, dropped);
        if (hashes == null)
        {
            Logger.LogError("Hash list refused: " + error);
            yield break;
        }
        if (dropped.Count > 0) Logger.LogWarning("Hash list entries refused: " + string.Join(", ", dropped.Take(10)));
        serverHashes = hashes;

        var watch = Stopwatch.StartNew();
        // Walks over a copy, because CheckAssetBundle can remove a damaged bundle from
        // localBundles during the loop.
        foreach (var name in localBundles.ToArray())
        {
            checking = true;
            yield return CheckAssetBundle(name, hashes.GetValueOrDefault(name, ""), false);
            while (checking) yield return null;
            // A bundle the hash list does not name fails the check and counts as outdated. One
            // that the check itself removed is left out, as it is no longer stored.
            if (!checkResult && localBundles.Contains(name)) outDatedBundles.Add(name);
            // If checks take 3 ms each, the third brings the total to 9 ms, over the budget of 8,
            // and the loop waits a frame.
            if (watch.Elapsed.TotalMilliseconds > CheckBudgetMs)
            {
                yield return null;
                watch.Restart();
            }
        }
        foreach (var name in shippedBundles.ToArray())
        {
            checking = true;
            yield return CheckAssetBundle(name, hashes.GetValueOrDefault(name, ""), true);
            while (checking) yield return null;
            if (!checkResult) outDatedShippedBundles.Add(name);
            if (watch.Elapsed.TotalMilliseconds > CheckBudgetMs)
            {
                yield return null;
                watch.Restart();
            }
        }
        yield return null;
    }

    /// <summary>
    /// Compares a copy's MD5 with the expected one. A stored copy is always hashed from its bytes: a sidecar that
    /// disagrees with them means the file was damaged, and the file goes (it is fetched again when needed).
    /// </summary>
    public IEnumerator CheckAssetBundle(string bundleName, string expectedHash, bool shipped)
    {
        string? actual = null;
        if (shipped)
        {
            var sidecar = ReadSmallFile((ShippedPath(bundleName) ?? "") + ".hash");
            // A sidecar longer than 8 characters stands in for the hash, which spares reading the
            // whole shipped bundle; otherwise the bundle itself is hashed.
            actual = sidecar is { Length: > 8 } ? sidecar : Hashes.Md5HexOfFile(ShippedPath(bundleName) ?? "");
        }
        else
        {
            var path = StorePath(bundleName);
            if (path != null)
            {
                actual = Hashes.Md5HexOfFile(path);
                // A sidecar that is missing or too short proves nothing about the file, so it is
                // written anew from the computed hash instead of costing the bundle.
                var sidecar = ReadSmallFile(path + ".hash");
                if (actual != null && sidecar is { Length: > 8 } && sidecar != actual)
                {
                    Logger.LogWarning("Stored bundle " + bundleName + " does not match its .hash: removed, it is fetched again");
                    RemoveStoredCopy(bundleName);
                    actual = null;
                }
                else if (actual != null && sidecar != actual) WriteFile(path + ".hash", System.Text.Encoding.ASCII.GetBytes(actual));
            }
        }
        // A plain string comparison, so both hashes must use the same letter case. A null hash, as
        // after a removal, fails.
        checkResult = actual != null && actual == expectedHash;
        // Cleared after checkResult is set, since the caller reads the result once this turns
        // false.
        checking = false;
        yield break;
    }

    /// <summary>Whether a usable copy exists without a download, and whether it is the shipped one.</summary>
    public bool HasBundle(string bundleName, out bool shipped)
    {
        if (useObb && shippedBundles.Contains(bundleName))
        {
            shipped = true;
            return true;
        }
        // A stored copy goes before the shipped one, and offline even an outdated one will do.
        // Online, an outdated stored copy with a current shipped one gives true and shipped; with
        // both outdated the answer is false.
        if (localBundles.Contains(bundleName) && (!outDatedBundles.Contains(bundleName) || !Online))
        {
            shipped = false;
            return true;
        }
        shipped = true;
        if (!shippedBundles.Contains(bundleName)) return false;
        if (!outDatedShippedBundles.Contains(bundleName)) return true;
        return !Online;
    }

    /// <summary>Drops a damaged stored copy and its sidecar; the bundle counts as missing from now on.</summary>
    internal void RemoveStoredCopy(string bundleName)
    {
        var path = StorePath(bundleName);
        if (path == null) return;
        TryDelete(path);
        TryDelete(path + ".hash");
        // Updated even if a delete failed, so the copy is not offered again; a file that stayed
        // would be listed by the next PopulateLocalBundles.
        localBundles.Remove(bundleName);
        outDatedBundles.Remove(bundleName);
        if (!shippedBundles.Contains(bundleName) && manifest?.Contains(bundleName) == true && !missingBundles.Contains(bundleName))
            missingBundles.Add(bundleName);
    }

    private static string? ReadSmallFile(string path)
    {
        try
        {
            // Trimming lets a hash stored with a line end compare equal. Null tells the caller
            // there is no usable sidecar.
            return SafeFile.TryReadAllText(path, 256, out var text, out _) ? text.Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Writes through a temporary file so a stopped game never leaves half a bundle; false when storage fails.</summary>
    internal static bool WriteFile(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Logger.LogError("Cannot store " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Best effort: a file that cannot be deleted stays in place and the caller is not told.
    /// </summary>
    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
