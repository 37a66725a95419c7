using System.Text;
using System.Text.Json;
using Quvarel.Platform.Services.Hashing;
using Quvarel.Platform.Storage;

namespace Quvarel.Platform.Bundles;

/// <summary>
/// A folder laid out as the content server serves it: one file per bundle (a name with '/' lives in a subfolder),
/// the catalogue bundle "AssetBundles" and "hash.json". Several content tools fill one folder: each puts its
/// bundles, and <see cref="Publish"/> rebuilds the catalogue and hash list from the index of everything put so far.
/// Writers of one folder are serialised through a lock file.
/// </summary>
public sealed class ContentFolder
{
    public const string IndexFile = "index.json";
    private const string LockFile = ".lock";

    public ContentFolder(string root)
    {
        Root = Path.GetFullPath(root);
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string PathOf(string bundleName) =>
        AppPaths.SafeCombine(Root, bundleName) is { } p && (BundleNames.IsValidBundleName(bundleName) || bundleName is BundleCatalogue.BundleName or BundleHashList.FileName)
            ? p
            : throw new ArgumentException("bundle name not allowed: " + bundleName, nameof(bundleName));

    /// <summary>Writes a bundle and records its direct dependencies; an unchanged file is left as it is.</summary>
    public void Put(string bundleName, byte[] bytes, params string[] dependencies)
    {
        var path = PathOf(bundleName);
        foreach (var d in dependencies)
            if (!BundleNames.IsValidBundleName(d)) throw new ArgumentException("dependency name not allowed: " + d, nameof(dependencies));
        WithLock(() =>
        {
            if (!Storage.SafeFile.TryReadAllBytes(path, bytes.Length, out var old, out _) || !old.AsSpan().SequenceEqual(bytes))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                AtomicFile.WriteAllBytes(path, bytes);
            }
            var index = ReadIndex();
            index[bundleName] = dependencies;
            WriteIndex(index);
        });
    }

    /// <summary>Whether the folder holds this bundle already (tools skip work that is done).</summary>
    public bool Has(string bundleName) => File.Exists(PathOf(bundleName)) && ReadIndex().ContainsKey(bundleName);

    /// <summary>Rebuilds "AssetBundles" and "hash.json" from the index; bundles whose file is gone are dropped.</summary>
    public void Publish() => WithLock(() =>
    {
        var index = ReadIndex();
        var present = index.Where(p => File.Exists(PathOf(p.Key))).OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
        var names = present.Select(p => p.Key).ToHashSet(StringComparer.Ordinal);
        var catalogue = new BundleCatalogue();
        var hashes = new List<KeyValuePair<string, string>>();
        foreach (var (name, deps) in present)
        {
            catalogue.Add(name, deps.Where(names.Contains).ToArray());
            hashes.Add(KeyValuePair.Create(name, Hashes.Md5HexOfFile(PathOf(name))!));
        }
        AtomicFile.WriteAllBytes(PathOf(BundleCatalogue.BundleName), catalogue.ToBundle());
        AtomicFile.WriteAllBytes(PathOf(BundleHashList.FileName), Encoding.UTF8.GetBytes(BundleHashList.ToJson(hashes)));
    });

    private Dictionary<string, string[]> ReadIndex()
    {
        var path = Path.Combine(Root, IndexFile);
        if (!File.Exists(path)) return new Dictionary<string, string[]>(StringComparer.Ordinal);
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string[]>>(File.ReadAllText(path)) is { } d
                ? new Dictionary<string, string[]>(d, StringComparer.Ordinal)
                : new Dictionary<string, string[]>(StringComparer.Ordinal);
        }
        catch (JsonException)
        {
            return new Dictionary<string, string[]>(StringComparer.Ordinal);
        }
    }

    private void WriteIndex(Dictionary<string, string[]> index) =>
        AtomicFile.WriteAllText(Path.Combine(Root, IndexFile),
            JsonSerializer.Serialize(new SortedDictionary<string, string[]>(index, StringComparer.Ordinal), new JsonSerializerOptions { WriteIndented = true }));

    private void WithLock(Action action)
    {
        var lockPath = Path.Combine(Root, LockFile);
        for (var attempt = 0; ; attempt++)
        {
            FileStream? l = null;
            try
            {
                l = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (attempt < 600)
            {
                Thread.Sleep(50);
                continue;
            }
            using (l)
            {
                action();
                return;
            }
        }
    }
}
