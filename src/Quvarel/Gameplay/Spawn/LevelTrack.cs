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

    /// <summary>
    /// Loads the level bundle with its dependencies and takes its sequence (the hard or the normal one), its
    /// companion text and its music; the bundle is released at the next scene change. A bundle that cannot be had
    /// leaves every field empty, and the spawn system reads the level file instead.
    /// </summary>
    public IEnumerator InitFromAssetBundle(string bundleName, bool hard)
    {
        var bundles = AssetBundleManager.Instance;
        if (bundles == null) yield break;
        if (!bundles.bundleListInit) yield return bundles.PopulateBundles();
        yield return bundles.LoadBundle(bundleName, true, true);
        while (!bundles.IsBundleLoaded(bundleName, true))
        {
            if (!bundles.bundleListInit || bundles.HasFailed(bundleName, true))
            {
                Logger.LogWarning("Level bundle " + bundleName + " could not be loaded");
                yield break;
            }
            yield return null;
        }
        Take(bundles.loadedBundles[bundleName].bundle, hard);
        var hand = LoadSceneHelper.Instance;
        hand.Add(HandOverKeys.UnloadBundle,
            hand.KeyExists(HandOverKeys.UnloadBundle) ? hand.GetData(HandOverKeys.UnloadBundle, "") + "|" + bundleName : bundleName);
    }

    /// <summary>
    /// Walks the assets in order: a normal level keeps the last sequence whose name lacks "hard"; a hard level
    /// keeps sequences until the first whose name has "hard".
    /// </summary>
    public void Take(AssetBundle bundle, bool hard)
    {
        var hardFound = false;
        foreach (var asset in bundle.Assets)
        {
            var name = asset.Name;
            var lower = name.ToLowerInvariant();
            var isNseq = lower.EndsWith(".nseq.bytes", StringComparison.Ordinal);
            var isSeq = lower.EndsWith(".seq.txt", StringComparison.Ordinal);
            if (isNseq || isSeq)
            {
                var isHard = lower.Contains("hard", StringComparison.Ordinal);
                if (!hard && isHard) continue;
                if (hard && hardFound) continue;
                if (isNseq)
                {
                    nseqData = bundle.LoadBytes(name, asset.Type);
                    nseq = true;
                }
                else
                {
                    seqData = bundle.LoadText(name, asset.Type) ?? "";
                    nseq = false;
                }
                if (hard && isHard) hardFound = true;
            }
            else if (lower.EndsWith(".seb.txt", StringComparison.Ordinal)) sebData = bundle.LoadText(name, asset.Type) ?? "";
            else if (lower.EndsWith(".wav", StringComparison.Ordinal) || lower.EndsWith(".mp3", StringComparison.Ordinal) || lower.EndsWith(".ogg", StringComparison.Ordinal))
                clip = bundle.LoadAudio(name) ?? clip;
        }
    }
}
