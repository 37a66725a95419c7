/*
 * Checks the bzip2-compressed form of JsonTree, both in memory and on disk. Most tests save or
 * compress the shared sample tree, or bytes derived from it, and compare the loaded result by its
 * text. Others check that bad input ends in JsonTreeException and that a failed save leaves the
 * old file alone. The last two exchange streams with the bzip2 program and are skipped where it is
 * not installed.
 */
using System.Text;
using Quvarel.Level;

namespace Quvarel.Tests.Level;

public class JsonTreeCompressionTests
{
    [Fact]
    public void Saved_file_is_one_bzip2_stream_with_block_size_9()
    {
        using var dir = new TempDir();
        // The test does not create sub and folder, so the save has to.
        var path = System.IO.Path.Combine(dir.Path, "sub", "folder", "scores");
        var tree = JsonTreeBinaryTests.SampleTree();
        tree.SaveToCompressedFile(path);
        var bytes = File.ReadAllBytes(path);
        // A bzip2 stream starts with BZh and a digit for the block size in units of 100k.
        Assert.Equal("BZh9"u8.ToArray(), bytes[..4]);
        Assert.Equal(tree.ToString(), JsonTree.LoadFromCompressedFile(path).ToString());
        // No temporary file may remain beside the saved one.
        Assert.Empty(Directory.GetFiles(System.IO.Path.GetDirectoryName(path)!, "*.tmp"));
    }

    [Fact]
    public void Saving_a_short_tree_over_a_long_file_leaves_only_the_new_stream()
    {
        using var dir = new TempDir();
        var path = dir.File("t.nseq");
        // Far longer than the new stream, so a save that only overwrote the start would leave a
        // tail.
        File.WriteAllBytes(path, new byte[100_000]);
        var tree = new JsonTreeObject { ["a"] = 1 };
        tree.SaveToCompressedFile(path);
        Assert.Equal(tree.ToCompressedBytes().Length, new FileInfo(path).Length);
    }

    [Fact]
    public void Bytes_after_the_stream_are_ignored()
    {
        var tree = JsonTreeBinaryTests.SampleTree();
        // The added text ends in a stream header, which must not be taken for a second stream.
        var bytes = tree.ToCompressedBytes().Concat(Encoding.ASCII.GetBytes("old longer file content BZh9")).ToArray();
        Assert.Equal(tree.ToString(), JsonTree.LoadFromCompressedStream(new MemoryStream(bytes)).ToString());
    }

    [Fact]
    public void Failed_save_keeps_the_old_file()
    {
        using var dir = new TempDir();
        var path = dir.File("scores");
        var good = new JsonTreeObject { ["uid"] = 1 };
        good.SaveToCompressedFile(path);
        var before = File.ReadAllBytes(path);

        var cyclic = new JsonTreeObject();
        // The cycle makes the writing fail at the depth limit, after a good file already exists at
        // the path.
        cyclic["self"] = cyclic;
        Assert.Throws<JsonTreeException>(() => cyclic.SaveToCompressedFile(path));
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData("{\"Header\":{}}")]
    [InlineData("BZh9")]
    [InlineData("BZh91AY&SY")]
    [InlineData("")]
    public void Not_bzip2_is_an_error(string content)
    {
        Assert.Throws<JsonTreeException>(() => JsonTree.LoadFromCompressedStream(new MemoryStream(Encoding.ASCII.GetBytes(content))));
    }

    [Fact]
    public void Truncated_stream_is_an_error_at_every_cut()
    {
        var bytes = JsonTreeBinaryTests.SampleTree().ToCompressedBytes();
        // The cuts run from 0 bytes to one byte short, so losing only the last byte of the trailer
        // is an error too.
        for (int cut = 0; cut < bytes.Length; cut++)
            Assert.Throws<JsonTreeException>(() => JsonTree.LoadFromCompressedStream(new MemoryStream(bytes, 0, cut)));
    }

    [Fact]
    public void Missing_file_is_an_io_error()
    {
        using var dir = new TempDir();
        // The absent file keeps its own exception type, so callers can tell it from a damaged one.
        Assert.Throws<FileNotFoundException>(() => JsonTree.LoadFromCompressedFile(dir.File("none")));
    }

    [Bzip2Fact]
    public void Our_stream_decompresses_with_the_bzip2_tool()
    {
        var tree = JsonTreeBinaryTests.SampleTree();
        Assert.Equal(tree.ToBinary(), Bzip2Tool.Run(tree.ToCompressedBytes(), "-d", "-c"));
    }

    [Bzip2Theory]
    [InlineData("-1")]
    [InlineData("-5")]
    [InlineData("-9")]
    public void Streams_of_the_bzip2_tool_load_at_any_block_size(string level)
    {
        var tree = BigTree();
        var compressed = Bzip2Tool.Run(tree.ToBinary(), level, "-c");
        // The fourth byte is the level as a digit, '5' for "-5", which proves that the tool used
        // the block size asked for.
        Assert.Equal((byte)('0' + int.Parse(level[1..])), compressed[3]);
        var back = JsonTree.LoadFromCompressedStream(new MemoryStream(compressed));
        Assert.Equal(tree.ToString(), back.ToString());
    }

    /// <summary>Large enough to span several 100k blocks at block size 1.</summary>
    private static JsonTree BigTree()
    {
        var rnd = new Random(7);
        var arr = new JsonTreeArray();
        // An entry takes about 43 bytes, so 12,000 of them make roughly 516,000: several blocks at
        // -1, but a single one at -9.
        for (int i = 0; i < 12_000; i++)
            arr.Add(new JsonTreeObject { ["Position"] = rnd.Next(1, 6), ["Time"] = i * 37, ["Zone_end"] = (float)rnd.NextDouble() });
        return new JsonTreeObject { ["Star"] = arr };
    }
}
