using Quvarel.Platform.Bundles;
using Quvarel.Platform.Services.Hashing;

namespace Quvarel.Content;

public sealed partial class AssetBundleManager
{
    /// <summary>One read of a bundle: a download from the content server or the read of a copy on the device.</summary>
    public abstract class BundleDownload
    {
        public string name = "";
        public int references;
        public bool loadOnComplete;
        public bool saveOnComplete;
        public string savePath = "";
        /// <summary>The bundle this request reads (the key of the queue tables).</summary>
        public string bundleName = "";
        /// <summary>The MD5 the bytes must have; empty when nothing is known to compare with.</summary>
        public string expectedHash = "";

        public abstract float progress { get; }
        public abstract bool isDone { get; }
        public abstract string? error { get; }
        public abstract bool highPriority { get; set; }
        public abstract void InitDownload();
        public abstract void Save(string key);
        public abstract LoadedBundle? Load();
        public abstract void DisposeDownload();
    }

    /// <summary>A GET of one address (content server, stored or shipped copy) through the platform's fetch.</summary>
    public sealed class NormalBundleDownload : BundleDownload
    {
        public BundleFetch? www;
        public string url;
        private bool _highPriority;
        private readonly AssetBundleManager _owner;
        private string? _checkError;
        private bool _checked;

        public NormalBundleDownload(AssetBundleManager owner, string bundleName, string url, bool loadOnComplete, bool saveOnComplete, string savePath, bool highPriority)
        {
            _owner = owner;
            this.bundleName = bundleName;
            this.url = url;
            name = url;
            this.loadOnComplete = loadOnComplete;
            this.saveOnComplete = saveOnComplete;
            this.savePath = savePath;
            _highPriority = highPriority;
            references = loadOnComplete ? 1 : 0;
        }

        public override float progress => www?.Progress ?? 0f;
        public override bool isDone => www?.IsDone ?? false;

        /// <summary>The transfer's error, or a hash mismatch of what arrived: such bytes are never stored or loaded.</summary>
        public override string? error
        {
            get
            {
                if (www == null || !www.IsDone) return null;
                if (www.Failed) return www.Error;
                if (!_checked)
                {
                    _checked = true;
                    if (expectedHash.Length > 0)
                    {
                        var actual = Hashes.Md5Hex(www.Bytes);
                        if (actual != expectedHash) _checkError = "hash mismatch (" + actual + " instead of " + expectedHash + ")";
                    }
                }
                return _checkError;
            }
        }

        public override bool highPriority
        {
            get => _highPriority;
            set => _highPriority = value;
        }

        public override void InitDownload() => www = BundleFetch.Get(url).Send();

        public override LoadedBundle? Load()
        {
            if (www == null) return null;
            var bundle = AssetBundle.Load(bundleName, www.Bytes, out var reason);
            if (bundle == null)
            {
                Core.Logger.LogError("Bundle " + bundleName + " unreadable: " + reason);
                return null;
            }
            return new LoadedBundle(bundle, references);
        }

        public override void Save(string key)
        {
            if (www == null || savePath.Length == 0) return;
            var bytes = www.Bytes;
            if (!WriteFile(savePath, bytes)) return;
            _owner.localBundles.Remove(key);
            _owner.localBundles.Add(key);
            _owner.missingBundles.Remove(key);
            _owner.outDatedBundles.Remove(key);
            _owner.outDatedShippedBundles.Remove(key);
            WriteFile(savePath + ".hash", System.Text.Encoding.ASCII.GetBytes(Hashes.Md5Hex(bytes)));
        }

        public override void DisposeDownload()
        {
            www?.Dispose();
            www = null;
        }
    }

    /// <summary>A loaded bundle and the number of its users.</summary>
    public sealed class LoadedBundle
    {
        public AssetBundle bundle;
        public int references;

        public LoadedBundle(AssetBundle bundle, int references)
        {
            this.bundle = bundle;
            this.references = references;
        }

        public void Unload(bool unloadAllLoadedAssets) => bundle.Unload(unloadAllLoadedAssets);
    }
}
