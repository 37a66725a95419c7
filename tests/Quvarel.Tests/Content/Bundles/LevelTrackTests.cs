/*
 * Checks which assets a LevelTrack takes from a level bundle. The first tests build a bundle in
 * memory and pass it to Take; the last goes through InitFromAssetBundle and the bundle manager.
 * LoadSceneHelper is a shared instance that collects the names of loaded bundles, so it is cleared
 * around the tests that depend on it.
 */
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Spawn;
using Quvarel.Platform.Bundles;
using Quvarel.Platform.Engine;

namespace Quvarel.Tests.Content.Bundles;

[Collection("Bundles")]
public sealed class LevelTrackTests : IDisposable
{
    private readonly BundleHarness _h = new();

    /// <summary>
    /// Clears the shared helper so that bundle names listed here do not reach a later test.
    /// </summary>
    public void Dispose()
    {
        LoadSceneHelper.Instance.ClearData();
        _h.Dispose();
    }

    /// <summary>
    /// Each asset holds its own name as content, so comparing the loaded data tells which asset was
    /// chosen.
    /// </summary>
    private static AssetBundle Bundle(params string[] names)
    {
        var w = new AssetBundleWriter();
        foreach (var n in names)
        {
            // The ending decides the asset type: "Level3.nseq.bytes" is stored as bytes,
            // "Level3.seq.txt" as text.
            if (n.EndsWith(".nseq.bytes", StringComparison.Ordinal)) w.Add(n, BundleAssetType.Bytes, System.Text.Encoding.UTF8.GetBytes(n));
            else w.AddText(n, BundleAssetType.Text, n);
        }
        return AssetBundle.Load("level/3", w.ToBytes(), out _)!;
    }

    /// <summary>
    /// The rows give both assets in both orders. In the last row hard is asked for but only the
    /// normal sequence exists, and that one is taken.
    /// </summary>
    [Theory]
    [InlineData(false, "Level3.nseq.bytes", "Level3.nseq.bytes", "Level3Hard.nseq.bytes")]
    [InlineData(true, "Level3Hard.nseq.bytes", "Level3.nseq.bytes", "Level3Hard.nseq.bytes")]
    [InlineData(true, "Level3Hard.nseq.bytes", "Level3Hard.nseq.bytes", "Level3.nseq.bytes")]
    [InlineData(false, "Level3.nseq.bytes", "Level3Hard.nseq.bytes", "Level3.nseq.bytes")]
    [InlineData(true, "Level3.nseq.bytes", "Level3.nseq.bytes")]
    public void The_hard_or_normal_sequence_is_chosen_whatever_the_order(bool hard, string expected, params string[] names)
    {
        var t = new GameObject("t").AddComponent<LevelTrack>();
        t.Take(Bundle(names), hard);
        Assert.True(t.nseq);
        Assert.Equal(expected, System.Text.Encoding.UTF8.GetString(t.nseqData!));
    }

    [Fact]
    public void A_text_level_takes_its_companion_and_the_last_kind_read_decides()
    {
        var t = new GameObject("t").AddComponent<LevelTrack>();
        t.Take(Bundle("Level3.nseq.bytes", "Level3.seq.txt", "Level3.seb.txt"), false);
        // The bytes sequence comes first and the text one after it, so the flag set by the first
        // is turned off again by the second.
        Assert.False(t.nseq);
        Assert.Equal("Level3.seq.txt", t.seqData);
        Assert.Equal("Level3.seb.txt", t.sebData);
    }

    [Fact]
    public void Level_bundles_come_through_the_manager_and_are_listed_for_release_in_order()
    {
        // Both levels are listed without dependencies, so each load concerns one bundle.
        var catalogue = new BundleCatalogue();
        catalogue.Add("level/2");
        catalogue.Add("level/3");
        _h.Publish(catalogue, new Dictionary<string, byte[]>
        {
            ["level/2"] = new AssetBundleWriter().Add("Level2.nseq.bytes", BundleAssetType.Bytes, [2]).ToBytes(),
            ["level/3"] = new AssetBundleWriter().Add("Level3.nseq.bytes", BundleAssetType.Bytes, [3]).ToBytes(),
        });
        _h.Restart();
        // The list must start empty, or names left by earlier loads would come before level/2.
        LoadSceneHelper.Instance.ClearData();
        var a = new GameObject("a").AddComponent<LevelTrack>();
        var b = new GameObject("b").AddComponent<LevelTrack>();
        _h.Run(a.InitFromAssetBundle("level/2", false));
        _h.Run(b.InitFromAssetBundle("level/3", false));
        Assert.Equal([2], a.nseqData);
        Assert.Equal([3], b.nseqData);
        // Names are joined with "|" in the order of loading.
        Assert.Equal("level/2|level/3", LoadSceneHelper.Instance.GetData(HandOverKeys.UnloadBundle, ""));

        var missing = new GameObject("c").AddComponent<LevelTrack>();
        // A level the catalogue does not list ends its load without data and without an exception.
        _h.Run(missing.InitFromAssetBundle("level/99", false), 100);
        Assert.Null(missing.nseqData);
    }
}
