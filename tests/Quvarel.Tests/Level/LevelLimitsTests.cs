/*
 * Feeds SequenceParser oversized, endless or absurd input and checks that readSEQ returns false,
 * gives the expected reason in LastError and leaves no events behind. The limits are tested at
 * several layers: file size and kind, node count and text length while decoding, then event count,
 * header entries and time range. Group and Text write the binary tree format by hand, so huge
 * inputs can be made without building a tree first.
 */
using System.Text;
using Quvarel.Level;

namespace Quvarel.Tests.Level;

/// <summary>Files built to exhaust time or memory are refused early with a reason, never read to the end.</summary>
public class LevelLimitsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_asking_for_more_events_than_any_real_one_is_refused(bool compressed)
    {
        using var dir = new TempDir();
        var text = new StringBuilder("{\"Header\":{},\"Dust\":[");
        // The loop runs up to and including MaxEvents, so the level holds one event more than the
        // limit.
        for (int i = 0; i <= SequenceParser.MaxEvents; i++) text.Append(i == 0 ? "" : ",").Append("{\"Time\":").Append(i).Append(",\"Position\":").Append(i % 5).Append('}');
        text.Append("]}");
        var path = dir.File("bomb.nseq");
        // Going through Parse means that the tree layer must accept this many nodes; the refusal
        // has to come from the event limit, not from the node limit.
        if (compressed) JsonTree.Parse(text.ToString())!.SaveToCompressedFile(path);
        else File.WriteAllText(path, text.ToString());

        var p = new SequenceParser();
        Assert.False(p.readSEQ(path));
        Assert.Contains("more than " + SequenceParser.MaxEvents + " events", p.LastError);
        // Events decoded before the limit was hit must not stay behind as a partial level.
        Assert.Empty(p.getListOfEvents());
    }

    [Fact]
    public void Huge_files_folders_devices_and_fifos_are_refused_without_reading_them()
    {
        using var dir = new TempDir();
        var huge = dir.File("huge.seq");
        using (var fs = File.Create(huge)) fs.SetLength(SequenceParser.MaxTextBytes + 1); // sparse: costs no disk
        var cases = new List<(string Path, string Reason)>
        {
            (huge, "too large"),
            (dir.Path, "folder"),
        };
        // Reading /dev/zero would not end, and opening a pipe without a writer would block, so the
        // kind of file has to be checked before it is opened. Where no pipe can be made, that case
        // is left out.
        if (OperatingSystem.IsLinux())
        {
            cases.Add(("/dev/zero", "not a regular file"));
            var fifo = dir.File("pipe.nseq");
            if (Quvarel.TestSupport.SpecialFiles.MakeFifo(fifo)) cases.Add((fifo, "not a regular file"));
        }
        foreach (var (path, reason) in cases)
        {
            var p = new SequenceParser();
            Assert.False(p.readSEQ(path), path);
            Assert.Contains(reason, p.LastError);
            // The command must pass on the parser's reason, not just fail.
            var output = new StringWriter();
            Assert.Equal(1, LevelInfoCommand.Run(path, output));
            Assert.Contains(reason, output.ToString());
        }
    }

    /// <summary>Files of a few hundred bytes that inflate to millions of nodes, or hold one text of many megabytes.</summary>
    public static TheoryData<string, Func<byte[]>, bool, string> Bombs => new()
    {
        { "two million empty keys", () => Group("Star", isObject: true, 2_000_000, w => { w.Write((byte)0); Text(w, "1"); }), true, "Too many nodes" },
        { "two million empty objects", () => Group("Dust", isObject: false, 2_000_000, w => { w.Write((byte)2); w.Write(0); }), true, "Too many nodes" },
        { "one text of 30 MB", () => Group("Dust", isObject: false, 1, w => Text(w, new string('1', 30 << 20))), true, "Text too long" },
        { "four million keys as text", () => Encoding.ASCII.GetBytes("{\"Header\":{},\"Star\":{" + string.Concat(Enumerable.Repeat(":1,", 4_000_000)) + "}}"), false, "Too many nodes" },
        { "eight megabytes of one text", () => Encoding.ASCII.GetBytes("{\"Header\":{},\"Dust\":[{\"Time\":\"" + new string('1', 9 << 20) + "\"}]}"), false, "too much text" },
    };

    [Theory]
    [MemberData(nameof(Bombs))]
    public void Small_files_that_would_inflate_are_refused_while_reading(string name, Func<byte[]> make, bool compress, string reason)
    {
        using var dir = new TempDir();
        var path = dir.File("bomb.nseq");
        var bytes = make();
        if (compress) bytes = TreeCompression.Compress(bytes);
        File.WriteAllBytes(path, bytes);

        var p = new SequenceParser();
        // The input is built and compressed before this point, so its own cost is not counted. The
        // counter is cumulative, so memory already collected still counts, but it covers just this
        // thread: a read moved to another thread would escape the check.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(p.readSEQ(path), name);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains(reason, p.LastError);
        Assert.Empty(p.getListOfEvents());
        // Shows that the packed input really is small, under 65,536 bytes. Two million empty
        // objects, for example, take 5 bytes each, about 10 MB before compression.
        if (compress) Assert.True(bytes.Length < 64 << 10, name + ": " + bytes.Length + " bytes");
        // the refusal costs about what the file itself inflates to, not a tree of it
        Assert.True(allocated < 100L << 20, name + ": " + (allocated >> 20) + " MB allocated");
    }

    /// <summary>
    /// Times are in milliseconds, so four hours are 14,400,000. The cases cover a number beyond any
    /// integer type, a time about five and a half hours before zero, and holds that are far too
    /// long in either direction.
    /// </summary>
    [Theory]
    [InlineData("{\"Star\":[{\"Time\":1e300,\"Zone\":2},{\"Time\":1000,\"Zone\":2}]}", "outside the 4 hours")]
    [InlineData("{\"Star\":[{\"Time\":-20000000,\"Zone\":2},{\"Time\":1000,\"Zone\":2}]}", "outside the 4 hours")]
    [InlineData("{\"Star\":[{\"Time\":500,\"Zone\":2,\"Duration\":2000000000},{\"Time\":1000,\"Zone\":2}]}", "longer than a level")]
    [InlineData("{\"Mashable\":[{\"Time\":500,\"Zone\":2,\"Duration\":-2000000000},{\"Time\":1000,\"Zone\":2}]}", "longer than a level")]
    public void Times_and_holds_no_level_can_have_refuse_the_level(string level, string reason)
    {
        using var dir = new TempDir();
        foreach (var compressed in new[] { true, false })
        {
            var path = dir.File(compressed ? "far.nseq" : "far.txt.nseq");
            // Dropping the opening brace of the case lets the header be put in front of its
            // groups.
            var text = "{\"Header\":{}," + level[1..];
            if (compressed) JsonTree.Parse(text)!.SaveToCompressedFile(path);
            else File.WriteAllText(path, text);
            var p = new SequenceParser();
            Assert.False(p.readSEQ(path));
            Assert.Contains(reason, p.LastError);
            Assert.Empty(p.getListOfEvents());
        }
        // four hours less a second still reads
        var near = new SequenceParser();
        // 14,399,000 is 14,400,000 less 1,000. The later star comes first, so entries need not be
        // in time order to be accepted.
        var nearText = Encoding.ASCII.GetBytes("{\"Header\":{},\"Star\":[{\"Time\":14399000,\"Zone\":2},{\"Time\":1000,\"Zone\":2}]}");
        Assert.True(near.ReadNseqFromMemory(new MemoryStream(nearText), nearText), near.LastError);
    }

    [Fact]
    public void A_header_of_thousands_of_entries_is_refused()
    {
        using var dir = new TempDir();
        var seq = dir.File("header.seq");
        File.WriteAllText(seq, "Header:\n{\n" + string.Concat(Enumerable.Range(0, SequenceParser.MaxHeaderEntries + 1).Select(i => "k" + i + ": 1\n")) + "}\n");
        var nseq = dir.File("shapes.nseq");
        // Each element of Shape becomes a header entry of its own, so a single array is enough to
        // pass the limit.
        File.WriteAllText(nseq, "{\"Header\":{\"Shape\":[" + string.Join(",", Enumerable.Repeat("1", SequenceParser.MaxHeaderEntries + 1)) + "]},\"Dust\":[{\"Time\":1},{\"Time\":2}]}");
        foreach (var path in new[] { seq, nseq })
        {
            var p = new SequenceParser();
            Assert.False(p.readSEQ(path), path);
            Assert.Contains("header entries", p.LastError);
        }
    }

    /// <summary>
    /// Writes a root object with one member called name, which holds count members. Tag 2 marks an
    /// object and 1 an array, each followed by a four-byte count. For an object, the callback must
    /// write the key before the value, as the empty-key case does with its single zero byte.
    /// </summary>
    private static byte[] Group(string name, bool isObject, int count, Action<BinaryWriter> member)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
            w.Write((byte)2);
            w.Write(1);
            Text(w, name, tagged: false);
            w.Write((byte)(isObject ? 2 : 1));
            w.Write(count);
            for (int i = 0; i < count; i++) member(w);
        }
        // Disposing the writer has flushed it and closed the stream; ToArray still works on a
        // closed MemoryStream.
        return ms.ToArray();
    }

    /// <summary>
    /// The length counts UTF-8 bytes, not characters. Keys carry no tag, so the group's name passes
    /// tagged: false; the value "1" becomes the bytes 3, 1 and 0x31.
    /// </summary>
    private static void Text(BinaryWriter w, string s, bool tagged = true)
    {
        if (tagged) w.Write((byte)3);
        var b = Encoding.UTF8.GetBytes(s);
        w.Write7BitEncodedInt(b.Length);
        w.Write(b);
    }
}
