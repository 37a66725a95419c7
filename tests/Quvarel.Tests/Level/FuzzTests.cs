/*
 * Feeds damaged and odd level files to the readers and checks that they either accept or refuse
 * them in the documented way. The inputs are one sample level in binary, text and compressed form,
 * two short text levels and a table of hand-built binary trees. Mutate damages them with a seeded
 * generator, so a failing round can be repeated. Binary input also goes through
 * CompareWithTreeRules, which runs the direct reader beside a slower reading through JsonTree and
 * NseqTreeReference and demands the same outcome.
 */
using System.Text;
using ICSharpCode.SharpZipLib.BZip2;
using Quvarel.Level;

namespace Quvarel.Tests.Level;

/// <summary>
/// Mutated valid files through every reader: nothing may throw past the documented errors, nothing may hang,
/// and the parser's direct .nseq reader must agree with the tree-based rules on whatever it accepts.
/// </summary>
public class FuzzTests
{
    private static readonly SequenceParser Sample = MakeSample();

    /// <summary>
    /// Builds a level with many event kinds and values away from the defaults, so that its written
    /// form has many different groups and members for the edits to hit.
    /// </summary>
    private static SequenceParser MakeSample()
    {
        var p = new SequenceParser();
        p.addHeaderEntry("Title", "Fuzz");
        p.addHeaderEntry("Shape2", "1.5");
        p.addHeaderEntry("Duration", "61");
        var l = p.getListOfEvents();
        l.Add(new Event { typeOfEvent = EventType.BEGIN, time = 0 });
        l.Add(new Event { typeOfEvent = EventType.OBSTACLE, time = 100, typeOfObstacle = ObstacleType.TRIANGLE_DOWN, zone = 4, id = 112 });
        l.Add(new Event { typeOfEvent = EventType.STAR, time = 200, zone = 12, id = 300, scale = 13 });
        l.Add(new Event { typeOfEvent = EventType.DUST, time = 300, zone = 2.5f });
        l.Add(new Event { typeOfEvent = EventType.MASHABLE, time = 400, zone = 3, id = 900 });
        l.Add(new Event { typeOfEvent = EventType.ELEMENT, time = 500, typeOfObstacle = ObstacleType.SQUARE, zone = 0, id = 2 });
        l.Add(new Event { typeOfEvent = EventType.BIG_ELEMENT, time = 600, bigElement = 3 });
        l.Add(new Event { typeOfEvent = EventType.BORDER, time = 700, typeOfBorder = BorderType.LEFT, locked = true });
        l.Add(new Event { typeOfEvent = EventType.SPEED, time = 800, speed = 22.5f });
        l.Add(new Event { typeOfEvent = EventType.END, time = 900 });
        return p;
    }

    /// <summary>
    /// This text and the next one hold nested blocks, quoted header entries and several event
    /// kinds, so edits can break braces, keys and numbers alike.
    /// </summary>
    private const string SeqText = "Header:{\n\"Title\":\"Night Drive\"\n\"seb\":\"@DATA@/level.seb\"\n}\nEvent:{\nTime:1500\nObstacle:{\nType:Square\n"
        + "Position:2\nSize:1\nId:0\n}\n}\nEvent:{\nTime:2000\nStar:3\n}\nEvent:{\nTime:2500\nBorder:LEFT\n}\nEvent:{\nTime:3000\nShake:1\n}\n";
    private const string SebText = "Header:{\n\"Visual\":\"2\"\n}\nEvent:{\nTime:20\nKit:c\n}\nEvent:{\nTime:5\nTilt:3\n}\nEvent:{\nTime:7\n"
        + "Element:{\nScale:1.5\nType:Circle\nPosition:6\nId:3\nOffsetx:0.5\n}\n}\nEvent:{\nTime:9\nTurnZ:4\nFadeColor:2\n}\n";

    /// <summary>
    /// Writes the members as given, repeats and empty keys included, which a JsonTreeObject could
    /// not hold.
    /// </summary>
    private static byte[] Entry(params (string, byte[])[] members) => TreeBytes.Obj(members);

    /// <summary>
    /// Two entries, because a level with fewer than two events is refused and a case would then not
    /// compare an accepted reading.
    /// </summary>
    private static readonly byte[] TwoDust = TreeBytes.Arr(Entry(("Time", TreeBytes.I(1))), Entry(("Time", TreeBytes.I(2))));

    /// <summary>Trees no writer makes but files may hold, read by the parser and by the plain rules.</summary>
    public static TheoryData<string, byte[]> OddTrees() => new()
    {
        { "repeated group, last wins", TreeBytes.Obj(("Dust", TwoDust), ("Dust", TreeBytes.Arr(Entry(("Time", TreeBytes.I(3))), Entry(("Time", TreeBytes.I(4))), Entry(("Time", TreeBytes.I(5)))))) },
        { "group replaced by empty text", TreeBytes.Obj(("Dust", TwoDust), ("Dust", TreeBytes.Txt(""))) },
        { "empty elements", TreeBytes.Obj(("Dust", TreeBytes.Arr(TreeBytes.Txt(""), Entry(("Time", TreeBytes.I(5))), TreeBytes.Txt(""), Entry(("Time", TreeBytes.I(6)))))) },
        { "member emptied", TreeBytes.Obj(("Dust", TreeBytes.Arr(Entry(("Time", TreeBytes.I(9)), ("Time", TreeBytes.Txt("")), ("Position", TreeBytes.F(2.5f))), Entry(("Time", TreeBytes.Txt("")), ("Time", TreeBytes.Txt("7")))))) },
        { "number tags", TreeBytes.Obj(("Obstacle", TreeBytes.Arr(
            Entry(("Time", TreeBytes.F(1234.9f)), ("Position", TreeBytes.D(3)), ("Size", TreeBytes.F(2)), ("Id", TreeBytes.D(0.5)), ("Type", TreeBytes.Txt(" 2 "))),
            Entry(("Time", TreeBytes.D(1e20)), ("Position", TreeBytes.B(true)), ("Size", TreeBytes.Txt("1.0")), ("Type", TreeBytes.F(1e7f)))))) },
        { "values and flags", TreeBytes.Obj(("Other", TreeBytes.Arr(
            Entry(("Time", TreeBytes.I(1)), ("Type", TreeBytes.I(412)), ("Value", TreeBytes.F(1)), ("Locked", TreeBytes.F(0))),
            Entry(("Time", TreeBytes.I(2)), ("Type", TreeBytes.I(404)), ("Value", TreeBytes.Txt("")), ("Locked", TreeBytes.Txt(""))),
            Entry(("Time", TreeBytes.I(3)), ("Type", TreeBytes.D(409)), ("Value", TreeBytes.Arr()), ("Locked", TreeBytes.Obj())),
            Entry(("Time", TreeBytes.I(4)), ("Type", TreeBytes.I(413)), ("Value", TreeBytes.B(true)), ("Locked", TreeBytes.Txt("FALSE")))))) },
        { "header oddities", TreeBytes.Obj(("Header", TreeBytes.Obj(("Title", TreeBytes.Txt("a")), ("Title", TreeBytes.F(2.5f)), ("Artist", TreeBytes.Obj()),
            ("", TreeBytes.Txt("x")), ("Author", TreeBytes.Txt("")), ("Duration", TreeBytes.B(false)), ("Shape", TreeBytes.Arr(TreeBytes.I(1), TreeBytes.Txt(""), TreeBytes.D(0.1))))),
            ("Dust", TwoDust)) },
        { "shape as an object with repeats", TreeBytes.Obj(("Header", TreeBytes.Obj(("Shape", TreeBytes.Obj(("a", TreeBytes.I(1)), ("b", TreeBytes.Txt("")), ("a", TreeBytes.I(3)), ("c", TreeBytes.I(4)))))), ("Dust", TwoDust)) },
        { "group as an object", TreeBytes.Obj(("Star", TreeBytes.Obj(("x", Entry(("Time", TreeBytes.I(1)))), ("y", Entry(("Time", TreeBytes.I(2))))))) },
        { "group as an object with repeats", TreeBytes.Obj(("Star", TreeBytes.Obj(("x", Entry(("Time", TreeBytes.I(1)))), ("x", Entry(("Time", TreeBytes.I(2)))), ("", Entry(("Time", TreeBytes.I(3)))))), ("Dust", TwoDust)) },
        { "entries that are not objects", TreeBytes.Obj(("Dust", TreeBytes.Arr(TreeBytes.I(5), TreeBytes.Arr(TreeBytes.I(1)), TreeBytes.B(true)))) },
        { "root is an array", TreeBytes.Arr(TreeBytes.Obj(("Dust", TwoDust))) },
        { "header is an array", TreeBytes.Obj(("Header", TreeBytes.Arr(TreeBytes.Txt("Title"))), ("Dust", TwoDust)) },
    };

    [Theory]
    [MemberData(nameof(OddTrees))]
    public void Direct_reader_agrees_with_the_tree_rules(string name, byte[] tree)
    {
        // Each tree must be readable, or the comparison would end in its refusal branch and never
        // reach the rules.
        Assert.True(JsonTree.ReadBinary(new MemoryStream(tree)) != null, name);
        CompareWithTreeRules(tree);
    }

    [Fact]
    public void Mutated_files_never_escape_the_readers()
    {
        var tree = Sample.WriteJSONFromEvents();
        var binary = tree.ToBinary();
        var textNseq = Encoding.UTF8.GetBytes(tree.ToString());
        var zipped1 = Compress(binary, 1);
        var zipped9 = tree.ToCompressedBytes();
        var seq = Encoding.UTF8.GetBytes(SeqText);
        var seb = Encoding.UTF8.GetBytes(SebText);
        // The fixed seed gives the same edits on each run; adding a call to rnd anywhere in the
        // loop shifts all the edits that follow.
        var rnd = new Random(20261227);
        // Only cases 0 and 3 raise this count, 500 rounds each, so it can reach 1000 at the most.
        int accepted = 0;

        // The second value of each row is the tree; the sample's own binary form comes last as the
        // one ordinary file.
        var binaries = OddTrees().Select(row => (byte[])row[1]).Append(binary).ToArray();

        for (int round = 0; round < 3000; round++)
        {
            switch (round % 6)
            {
                case 0:
                {
                    // round / 6 counts the visits to this case, 0 to 499, so the binaries are
                    // taken in turn and not at random.
                    var m = Mutate(binaries[round / 6 % binaries.Length], rnd);
                    if (CompareWithTreeRules(m)) accepted++;
                    break;
                }
                case 1:
                case 2:
                {
                    // Of the four rounds in twelve that come here, only one uses block size 9 and
                    // three use block size 1.
                    var m = Mutate(round % 12 == 1 ? zipped9 : zipped1, rnd);
                    Expect<JsonTreeException>(() => JsonTree.LoadFromCompressedStream(new MemoryStream(m)));
                    // The verdict is not looked at, since either answer is fine for a damaged
                    // stream; an exception fails the test.
                    new SequenceParser().ReadNseqFromMemory(new MemoryStream(m), m);
                    break;
                }
                case 3:
                {
                    var m = Mutate(textNseq, rnd);
                    var s = Encoding.UTF8.GetString(m);
                    // The tree reader may refuse with its own exception, while the parser below
                    // must report a refusal through its return value.
                    Expect<JsonTreeException>(() => JsonTree.Parse(s));
                    if (new SequenceParser().ReadNseqFromMemory(new MemoryStream(m), m)) accepted++;
                    break;
                }
                case 4:
                    new SequenceParser().ReadSeqFromMemory(Encoding.UTF8.GetString(Mutate(seq, rnd)));
                    break;
                default:
                    new SequenceParser().ReadSebFromMemory(Encoding.UTF8.GetString(Mutate(seb, rnd)));
                    break;
            }
        }
        Assert.InRange(accepted, 50, 3000); // the mutations leave enough valid files to compare
    }

    [Fact]
    public void Mutated_files_on_disk_never_escape_the_file_readers()
    {
        using var dir = new TempDir();
        var tree = Sample.WriteJSONFromEvents();
        var inputs = new (string name, byte[] bytes)[]
        {
            ("a.nseq", Compress(tree.ToBinary(), 1)),
            ("b.nseq", Encoding.UTF8.GetBytes(tree.ToString())),
            ("c.seq", Encoding.UTF8.GetBytes(SeqText)),
            ("d.seb", Encoding.UTF8.GetBytes(SebText)),
        };
        // Its own generator, so this test does not depend on the order in which the tests run.
        var rnd = new Random(7);
        for (int round = 0; round < 200; round++)
        {
            // The four inputs take turns, 50 rounds each, and reuse the same four file names in
            // the temporary folder.
            var (name, bytes) = inputs[round % inputs.Length];
            var path = dir.File(name);
            File.WriteAllBytes(path, Mutate(bytes, rnd));
            var p = new SequenceParser();
            if (name.EndsWith(".seb")) p.readSEB(path);
            else p.readSEQ(path);
            // Called even when the reading before it refused the file, so the writer has to cope
            // with a parser in that state.
            p.GetJSON(path);
            // The result times zero is always zero, so any return code passes and only an
            // exception can fail this line.
            Assert.Equal(0, LevelInfoCommand.Run(path, TextWriter.Null) * 0);
        }
    }

    /// <summary>
    /// Reads a binary tree with the parser and with the plain tree rules: same verdict, same events and header.
    /// </summary>
    private static bool CompareWithTreeRules(byte[] binary)
    {
        // The direct reader runs first and on its own parser; what it leaves there is compared
        // with the slower reading below.
        var fast = new SequenceParser();
        bool ok = fast.ReadNseqFromBinary(binary, binary.Length);

        JsonTree? tree = null;
        try
        {
            tree = JsonTree.ReadBinary(new MemoryStream(binary));
        }
        catch (JsonTreeException)
        {
            // Bytes that are no tree must be refused by the parser as well, with no events left
            // over from the part it had read.
            Assert.False(ok);
            Assert.Empty(fast.getListOfEvents());
            return false;
        }
        // the text form is what the file's reading goes through
        var viaText = JsonTree.Parse(tree.ToString());
        var header = new Dictionary<string, string>();
        var list = new List<Event>();
        NseqTreeReference.Interpret(viaText, header, list);
        if (list.Exists(OutOfRange))
        {
            // a time or hold no level can have refuses the whole file
            Assert.False(ok);
            // The refusal must also drop the events that were in range; the header is not compared
            // in this case.
            Assert.Empty(fast.getListOfEvents());
            return false;
        }
        // A level needs at least two events, one of them a star, mashable, dust or obstacle; a
        // BEGIN and an END alone are refused.
        bool refOk = list.Count >= 2 && list.Exists(e => e.typeOfEvent is EventType.STAR or EventType.MASHABLE or EventType.DUST or EventType.OBSTACLE);
        // OrderBy is stable, so events with equal times keep their order from the file, and the
        // parser has to match that. A refused list stays unsorted.
        if (refOk) list = [.. list.OrderBy(e => e.time)];

        Assert.Equal(refOk, ok);
        // Header and events are compared after this kind of refusal too, so the parser must keep
        // what it read when the level merely has too few events.
        Assert.Equal(header, fast.getHeaderData());
        Assert.Equal(Events.Describe(list), Events.Describe(fast));
        return ok;
    }

    /// <summary>
    /// The time limit holds for each event, the id limit only for stars and mashables, since
    /// &amp;&amp; binds tighter than ||. The id is widened to long before Math.Abs, which would
    /// overflow on the smallest int.
    /// </summary>
    private static bool OutOfRange(Event e) =>
        Math.Abs(e.time) > SequenceParser.MaxTimeMs
        || e.typeOfEvent is EventType.STAR or EventType.MASHABLE && Math.Abs((long)e.id) > SequenceParser.MaxTimeMs;

    /// <summary>
    /// Allows the read to succeed or to throw T; Assert.Throws would demand the exception. Any
    /// other exception type passes through and fails the test.
    /// </summary>
    private static void Expect<T>(Action read) where T : Exception
    {
        try
        {
            read();
        }
        catch (T)
        {
        }
    }

    private static byte[] Compress(byte[] data, int blockSize)
    {
        var ms = new MemoryStream();
        // Disposing the compressor writes the last block and the trailer, so it has to happen
        // before ToArray. blockSize counts units of 100k.
        using (var bz = new BZip2OutputStream(ms, blockSize) { IsStreamOwner = false }) bz.Write(data);
        return ms.ToArray();
    }

    /// <summary>One to four random edits: bit flips, bytes set, inserted, deleted, cut, repeated, or a huge count.</summary>
    private static byte[] Mutate(byte[] source, Random rnd)
    {
        // Works on a copy, because the callers reuse the same source array in later rounds.
        var b = new List<byte>(source);
        int edits = rnd.Next(1, 5);
        // A cut at position 0 can empty the list, and rnd.Next(0) would then give an index that
        // does not exist.
        for (int k = 0; k < edits && b.Count > 0; k++)
        {
            int at = rnd.Next(b.Count);
            switch (rnd.Next(7))
            {
                case 0: b[at] ^= (byte)(1 << rnd.Next(8)); break;
                case 1: b[at] = (byte)rnd.Next(256); break;
                case 2: b.InsertRange(at, Enumerable.Range(0, rnd.Next(1, 8)).Select(_ => (byte)rnd.Next(256))); break;
                // Clamped to what is left: with three bytes after the position, a draw of 15
                // removes three.
                case 3: b.RemoveRange(at, Math.Min(rnd.Next(1, 16), b.Count - at)); break;
                case 4: b.RemoveRange(at, b.Count - at); break;
                case 5:
                {
                    // The length is clamped in the same way; GetRange then copies the piece, so
                    // inserting it in its own middle is harmless.
                    int len = Math.Min(rnd.Next(1, 32), b.Count - at);
                    b.InsertRange(rnd.Next(b.Count), b.GetRange(at, len));
                    break;
                }
                default:
                {
                    // As little-endian bytes these are FF FF FF 7F and FF FF FF FF, which become a
                    // huge or a negative count when they land on a length field.
                    var huge = BitConverter.GetBytes(rnd.Next(2) == 0 ? int.MaxValue : -1);
                    // Near the end fewer than four bytes are overwritten, so this edit does not
                    // change the length.
                    for (int i = 0; i < 4 && at + i < b.Count; i++) b[at + i] = huge[i];
                    break;
                }
            }
        }
        return [.. b];
    }
}
