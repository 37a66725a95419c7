/*
 * Builds small level bundles in memory and hands them to a LevelTrack to check which sequence it
 * picks for the difficulty. Each sequence's payload is its own file name behind a prefix for its
 * form, so the one string read back proves both which file was taken and whether it came as bytes
 * or text.
 */
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Spawn;
using Quvarel.Platform.Bundles;
using Quvarel.Platform.Engine;
using Quvarel.Tests.Gameplay.Core;

namespace Quvarel.Tests.Gameplay.Spawn;

public sealed class LevelTrackTests : GameplayFixture
{
    private static AssetBundle Bundle(params string[] sequences)
    {
        var w = new AssetBundleWriter();
        foreach (var name in sequences)
        {
            if (name.EndsWith(".seq.txt", StringComparison.Ordinal)) w.AddText(name, BundleAssetType.Text, "seq:" + name);
            else w.Add(name, BundleAssetType.Bytes, System.Text.Encoding.UTF8.GetBytes("nseq:" + name));
        }
        w.AddText("level.seb.txt", BundleAssetType.Text, "side");
        w.Add("song.wav", BundleAssetType.Audio, DemoLevel.Music(4f, 120f));
        var b = AssetBundle.Load("level/3", w.ToBytes(), out var error);
        Assert.True(b != null, error);
        return b!;
    }

    /// <summary>
    /// Two files appear in both orders, so the choice must follow the name and not the position in
    /// the bundle. A hard level without a Hard file falls back to the plain one, and where a text
    /// and a binary sequence share a name the text is taken.
    /// </summary>
    [Theory]
    [InlineData(false, "nseq:Level3.nseq.bytes", "Level3Hard.nseq.bytes", "Level3.nseq.bytes")]
    [InlineData(true, "nseq:Level3Hard.nseq.bytes", "Level3Hard.nseq.bytes", "Level3.nseq.bytes")]
    [InlineData(false, "nseq:Level3.nseq.bytes", "Level3.nseq.bytes", "Level3Hard.nseq.bytes")]
    [InlineData(true, "nseq:Level3Hard.nseq.bytes", "Level3.nseq.bytes", "Level3Hard.nseq.bytes")]
    [InlineData(true, "nseq:Level3.nseq.bytes", "Level3.nseq.bytes")]
    [InlineData(false, "seq:Level3.seq.txt", "Level3.nseq.bytes", "Level3.seq.txt")]
    public void A_level_bundle_gives_the_sequence_of_its_difficulty_with_its_side_file_and_music(bool hard, string expected, params string[] files)
    {
        var track = new GameObject("track").AddComponent<LevelTrack>();
        track.Take(Bundle(files), hard);
        // The nseq flag tells which of the two fields holds the sequence.
        var got = track.nseq ? System.Text.Encoding.UTF8.GetString(track.nseqData!) : track.seqData;
        Assert.Equal(expected, got);
        Assert.Equal("side", track.sebData);
        Assert.NotNull(track.clip);
    }
}
