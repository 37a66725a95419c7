using System.Collections;
using Quvarel.Content;
using Quvarel.Core;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Bundles;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Spawn;

/// <summary>A level taken from a bundle: its sequence text or binary body, decor and music.</summary>
public sealed class LevelTrack : Behaviour
{
    public string seqData = "";
    public string sebData = "";
    public AudioClip? clip;
    public byte[]? nseqData;
    public bool nseq;
    /// <summary>The bundle's music asset, decoded after the walk.</summary>
    public string? audioAsset;

    /// <summary>How long the track waits for its bundle before the level reads its file instead (real seconds).</summary>
    public float loadTimeout = 60f;

    /// <summary>Loads the level bundle with its dependencies and takes its sequence (normal or hard), side file and music.</summary>
    public IEnumerator InitFromAssetBundle(string bundleName, bool hard)
    {
        var manager = AssetBundleManager.Instance;
        if (manager == null || string.IsNullOrEmpty(bundleName))
        {
            Logger.LogWarning("Level bundle " + bundleName + ": no bundle manager");
            yield break;
        }
        yield return manager.LoadBundle(bundleName, true, true);
        float waited = 0f;
        while (!manager.IsBundleLoaded(bundleName, true))
        {
            if (manager.HasFailed(bundleName, true) || waited > loadTimeout)
            {
                Logger.LogWarning("Level bundle " + bundleName + " could not be loaded");
                yield break;
            }
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
        if (!manager.loadedBundles.TryGetValue(bundleName, out var loaded)) yield break;
        Take(loaded.bundle, hard, decodeAudio: false);
        if (audioAsset != null && loaded.bundle.LoadBytes(audioAsset, BundleAssetType.Audio) is { } encoded)
        {
            // A long song decodes off the main thread, so the first frame is not held up.
            var op = AudioClip.FromBytesAsync(encoded, audioAsset, Path.GetFileNameWithoutExtension(audioAsset));
            yield return op;
            clip = op.Result.Clip;
            if (clip == null) Logger.LogError("Level bundle " + bundleName + ": music unreadable (" + op.Result.Error + ")");
        }
        var hand = LoadSceneHelper.Instance;
        var previous = hand.GetData(HandOverKeys.UnloadBundle, "") ?? "";
        hand.Add(HandOverKeys.UnloadBundle, previous.Length > 0 ? previous + "|" + bundleName : bundleName);
    }

    /// <summary>
    /// Walks the bundle's assets in order. A normal level keeps the last sequence whose name lacks "hard"; a hard level
    /// takes sequences in order until the first whose name has "hard".
    /// </summary>
    public void Take(AssetBundle bundle, bool hard, bool decodeAudio = true)
    {
        audioAsset = null;
        bool hardFound = false;
        foreach (var asset in bundle.Assets)
        {
            var name = asset.Name;
            var lower = name.ToLowerInvariant();
            bool isNseq = lower.EndsWith(".nseq.bytes", StringComparison.Ordinal) || (lower.EndsWith(".nseq", StringComparison.Ordinal) && asset.Type == BundleAssetType.Bytes);
            bool isSeq = lower.EndsWith(".seq.txt", StringComparison.Ordinal) || (lower.EndsWith(".seq", StringComparison.Ordinal) && asset.Type == BundleAssetType.Text);
            if (isNseq || isSeq)
            {
                bool named = lower.Contains("hard", StringComparison.Ordinal);
                if (!hard && named) continue;
                if (hard && hardFound) continue;
                if (isNseq)
                {
                    var bytes = bundle.LoadBytes(name, asset.Type);
                    if (bytes == null) continue;
                    nseqData = bytes;
                    nseq = true;
                }
                else
                {
                    var text = bundle.LoadText(name, asset.Type);
                    if (text == null) continue;
                    seqData = text;
                    nseq = false;
                }
                if (hard && named) hardFound = true;
            }
            else if (lower.EndsWith(".seb.txt", StringComparison.Ordinal) || lower.EndsWith(".seb", StringComparison.Ordinal))
                sebData = bundle.LoadText(name, asset.Type) ?? sebData;
            else if (asset.Type == BundleAssetType.Audio || lower.EndsWith(".wav", StringComparison.Ordinal) || lower.EndsWith(".mp3", StringComparison.Ordinal))
            {
                if (asset.Type != BundleAssetType.Audio) continue;
                audioAsset = name;
                if (decodeAudio) clip = bundle.LoadAudio(name) ?? clip;
            }
        }
    }
}
