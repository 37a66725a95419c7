/*
 * Checks reading as a whole: which entry point replaces or adds to what the parser holds, how
 * events are sorted and when a file is refused. The cases go through files in a temporary folder
 * or through memory, then look at the event list, the header and LastError of the same parser.
 * State kept between reads is the main concern, so several tests read more than once into one
 * parser or put events in beforehand. The last tests cover the totals from GetInfo and the small
 * header helpers.
 */
using System.Text;
using Quvarel.Level;
using Quvarel.Platform.Engine;

namespace Quvarel.Tests.Level;

public class SequenceReaderTests
{
    /// <summary>
    /// The two stars share time 1000 and differ by zone, and the earlier SPEED event stands last.
    /// This lets one text show both the sorting and the order of equal times; tests that read it
    /// expect three events.
    /// </summary>
    private const string TwoStarsAndSpeed =
        "{\"Header\":{\"Title\":\"New\"}, \"Star\":[{\"Zone\":1,\"Time\":1000},{\"Zone\":2,\"Time\":1000}], \"Other\":[{\"Time\":500,\"Type\":413,\"Value\":30}]}";

    [Fact]
    public void Events_come_out_sorted_by_time_equal_times_in_file_order()
    {
        var p = NseqReadTests.ReadBothWays(TwoStarsAndSpeed, out var ok);
        Assert.True(ok);
        Assert.Equal("SPEED time=500 zone=0 speed=30 | STAR time=1000 scale=0 zone=1 | STAR time=1000 scale=0 zone=2", Events.Describe(p));
    }

    /// <summary>
    /// Narrow time ranges force many equal times, and a range of 1 makes them all equal, so
    /// stability is what is put to the test. Counts of 0 and 1 cover lists with nothing to sort.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 5)]
    [InlineData(2, 1)]
    [InlineData(3, 200)]
    [InlineData(500, 3)]
    [InlineData(777, 40)]
    public void Sort_is_stable_for_any_number_of_runs(int count, int timeRange)
    {
        var rnd = new Random(count);
        // The id records the starting position, so comparing ids afterwards reveals two events of
        // equal time that changed places.
        var list = Enumerable.Range(0, count).Select(i => Events.Make(EventType.DUST, rnd.Next(timeRange), e => e.id = i)).ToList();
        // LINQ's OrderBy is a stable sort and serves as the model for the parser's own.
        var expected = list.OrderBy(e => e.time).ToList();
        var same = list;
        SequenceParser.SortByTime(list);
        Assert.Same(same, list);
        Assert.Equal(expected.Select(e => e.id), list.Select(e => e.id));
    }

    /// <summary>
    /// The refusal concerns the result only: the event that was read stays available to the caller.
    /// </summary>
    [Fact]
    public void One_event_is_not_a_level_but_stays_in_the_list()
    {
        var p = NseqReadTests.ReadBothWays("{\"Header\":{}, \"Dust\":[{\"Time\":5}]}", out var ok);
        Assert.False(ok);
        Assert.Single(p.getListOfEvents());
        Assert.Equal("fewer than 2 events", p.LastError);
    }

    /// <summary>
    /// A second .seq read replaces the events but only adds header keys that are missing, so Title
    /// stays Old and Author is new. The .nseq read clears the header first, which removes Artist
    /// and Author too.
    /// </summary>
    [Fact]
    public void Nseq_read_replaces_events_and_header_seq_read_adds_to_the_header()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("a.seq"), "Header:{\nTitle:Old\nArtist:Kept\n}\nEvent:{\nTime:1\nEnd\n}\nEvent:{\nTime:2\nEnd\n}");
        File.WriteAllText(dir.File("b.seq"), "Header:{\nTitle:New\nAuthor:Me\n}\nEvent:{\nTime:3\nEnd\n}\nEvent:{\nTime:4\nEnd\n}");
        File.WriteAllText(dir.File("c.nseq"), TwoStarsAndSpeed);
        // Both text files contain only END events and would otherwise be refused as having nothing
        // to play.
        var p = new SequenceParser { AllowEmptyLevel = true };
        Assert.True(p.readSEQ(dir.File("a.seq")));
        Assert.True(p.readSEQ(dir.File("b.seq")));
        Assert.Equal("Title=Old|Artist=Kept|Author=Me", string.Join("|", p.getHeaderData().Select(kv => kv.Key + "=" + kv.Value)));
        Assert.Equal([3L, 4L], p.getListOfEvents().Select(e => e.time));

        Assert.True(p.readSEQ(dir.File("c.nseq")));
        Assert.Equal("Title=New", string.Join("|", p.getHeaderData().Select(kv => kv.Key + "=" + kv.Value)));
        Assert.Equal(3, p.getListOfEvents().Count);
    }

    /// <summary>
    /// The .seb read keeps the events of the .seq read and sorts the joined list, so the level must
    /// be read in this order: a .seq read after it would replace the decor events.
    /// </summary>
    [Fact]
    public void Seq_then_seb_merge_into_one_parser()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("l.seq"), "Header:{\n\"seb\":\"l.seb\"\n}\nEvent:{\nTime:10\nStar:1\n}\nEvent:{\nTime:30\nEnd\n}");
        File.WriteAllText(dir.File("l.seb"), "Header:{\n\"Visual\":\"2\"\n}\nEvent:{\nTime:20\nKit:2\n}\nEvent:{\nTime:5\nTilt:3\n}");
        var p = new SequenceParser();
        Assert.True(p.readSEQ(dir.File("l.seq")));
        Assert.True(p.readSEB(dir.File("l.seb")));
        Assert.Equal([5L, 10L, 20L, 30L], p.getListOfEvents().Select(e => e.time));
        Assert.Equal(2, p.getHeaderData().Count);
    }

    [Fact]
    public void Seb_from_memory_appends_and_sorts_everything()
    {
        var p = new SequenceParser();
        // The times run downwards from 30000 to 1000, so the list is unsorted before the read.
        // Afterwards the new event at 1500 stands at index 1, between 1000 and 2000, which shows
        // that the old events were sorted along with it.
        for (int i = 0; i < 30; i++) p.getListOfEvents().Add(Events.Make(EventType.STAR, 1000 * (30 - i)));
        Assert.True(p.ReadSebFromMemory("Event:{\nTime:1500\nKit:2\n}"));
        Assert.Equal(31, p.getListOfEvents().Count);
        Assert.Equal(p.getListOfEvents().Select(e => e.time).Order(), p.getListOfEvents().Select(e => e.time));
        Assert.Equal(EventType.KIT, p.getListOfEvents()[1].typeOfEvent);
    }

    /// <summary>
    /// The bytes decide between compressed and plain form, so a missing, unknown or upper-case
    /// extension does not matter.
    /// </summary>
    [Theory]
    [InlineData("level.NSEQ", true)]
    [InlineData("level", true)]
    [InlineData("level.dat", true)]
    [InlineData("level.NSEQ", false)]
    [InlineData("level", false)]
    public void Levels_are_read_by_content_whatever_their_extension(string name, bool compressed)
    {
        using var dir = new TempDir();
        var tree = JsonTree.Parse(TwoStarsAndSpeed)!;
        if (compressed) tree.SaveToCompressedFile(dir.File(name));
        else File.WriteAllText(dir.File(name), tree.ToString());
        var p = new SequenceParser();
        Assert.True(p.readSEQ(dir.File(name)), p.LastError);
        Assert.Equal(2, p.getListOfEvents().Count(e => e.typeOfEvent == EventType.STAR));
    }

    /// <summary>
    /// Each file has two events and parses, so the refusal comes from what the events are and not
    /// from their number. The type code 418 in the last case is the one the writer stores for
    /// BEGIN.
    /// </summary>
    [Theory]
    [InlineData("decor.seb", "Event:{\nTime:0\nKit:1\n}\nEvent:{\nTime:10\nKit:2\n}\n", "decor file")]
    [InlineData("empty.seq", "Event:{\nTime:0\nBegin\n}\nEvent:{\nTime:10\nEnd\n}\n", "nothing to play")]
    [InlineData("empty.nseq", "{\"Header\":{},\"Other\":[{\"Time\":0,\"Type\":418,\"Position\":3},{\"Time\":9,\"Type\":418,\"Position\":3}]}", "nothing to play")]
    public void A_file_that_is_not_a_playable_level_is_refused_with_a_reason(string name, string content, string reason)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(name), content);
        var p = new SequenceParser();
        Assert.False(p.readSEQ(dir.File(name)));
        Assert.Contains(reason, p.LastError);
    }

    /// <summary>
    /// These bodies are turned down before anything is cleared, so the title and the event put in
    /// beforehand must still be there. The log names the file, which lets a user find the bad one.
    /// </summary>
    [Theory]
    [InlineData(" {\"Head\":{}, \"Dust\":[{\"Time\":1},{\"Time\":2}]}")]
    [InlineData("{\"Head")]
    [InlineData("")]
    [InlineData("\u00ff\u0001garbage that is long enough")]
    public void Unreadable_nseq_leaves_the_parser_untouched(string content)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("bad.nseq"), content);
        var p = new SequenceParser();
        p.addHeaderEntry("Title", "Keep");
        p.getListOfEvents().Add(new Event());
        using var log = new LogCapture();
        Assert.False(p.readNSEQ(dir.File("bad.nseq")));
        Assert.Single(p.getListOfEvents());
        Assert.Equal("Keep", p.getHeaderData()["Title"]);
        Assert.True(log.Has(LogKind.Error, "bad.nseq"));
    }

    /// <summary>
    /// These texts begin like a level but are cut short or have a brace too many. The message
    /// starts with the path, followed by the parse error.
    /// </summary>
    [Theory]
    [InlineData("{\"Header\":{\"Title\":\"x}")]
    [InlineData("{\"Header\":{}, \"Dust\":[{\"Time\":1}]}}")]
    [InlineData("{\"Header\":{}, \"Dust\":[{\"Time\":1}")]
    public void Malformed_text_nseq_is_logged_and_read_as_no_level(string content)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("m.nseq"), content);
        var p = new SequenceParser();
        using var log = new LogCapture();
        Assert.False(p.readSEQ(dir.File("m.nseq")));
        Assert.StartsWith(dir.File("m.nseq") + ": JSON Parse:", p.LastError);
        Assert.True(log.Has(LogKind.Error, "JSON Parse"));
    }

    /// <summary>
    /// A missing file is reported by the return value, with the reason in LastError; GetJSON
    /// answers with null. Empty text from memory counts as a failed read as well.
    /// </summary>
    [Fact]
    public void Missing_files_read_as_false()
    {
        using var dir = new TempDir();
        var p = new SequenceParser();
        Assert.False(p.readSEQ(dir.File("none.seq")));
        Assert.False(p.readSEQ(dir.File("none.nseq")));
        Assert.False(p.readSEB(dir.File("none.seb")));
        Assert.Contains("cannot read", p.LastError);
        Assert.Null(p.GetJSON(dir.File("none.nseq")));
        Assert.False(p.ReadSeqFromMemory(""));
        Assert.False(p.ReadSebFromMemory(""));
    }

    /// <summary>
    /// The last column is the expected result when the raw bytes are passed along with the stream.
    /// The text "{}" is valid JSON but holds no level, and the cut stream keeps only the first 40
    /// bytes.
    /// </summary>
    public static TheoryData<string, byte[]?, bool> MemoryBodies()
    {
        var tree = JsonTree.Parse(TwoStarsAndSpeed)!;
        var text = Encoding.UTF8.GetBytes(tree.ToString());
        return new()
        {
            { "compressed", tree.ToCompressedBytes(), true },
            { "text", text, true },
            { "text with bom", Encoding.UTF8.GetPreamble().Concat(text).ToArray(), true },
            { "short text", "{}"u8.ToArray(), false },
            { "empty", [], false },
            { "garbage", [0x42, 0x5A, 0x68, 0x39, 0xFF, 0x00, 0x7B, 0x22], false },
            { "cut stream", tree.ToCompressedBytes()[..40], false },
        };
    }

    [Theory]
    [MemberData(nameof(MemoryBodies))]
    public void Nseq_from_memory_never_throws(string name, byte[]? body, bool ok)
    {
        var p = new SequenceParser();
        Assert.True(ok == p.ReadNseqFromMemory(new MemoryStream(body!), body), name);
        if (ok) Assert.Equal(3, p.getListOfEvents().Count);
        // the same without the raw copy of the bytes
        Assert.Equal(ok && name == "compressed", new SequenceParser().ReadNseqFromMemory(new MemoryStream(body!), null));
    }

    /// <summary>
    /// Reading from memory adds to the list, in contrast to reading a .nseq file: one event
    /// beforehand and three in the text make four.
    /// </summary>
    [Fact]
    public void Nseq_from_memory_keeps_existing_events_and_survives_a_null_stream()
    {
        var p = new SequenceParser();
        p.getListOfEvents().Add(Events.Make(EventType.DUST, 7000));
        var bytes = JsonTree.Parse(TwoStarsAndSpeed)!.ToCompressedBytes();
        Assert.True(p.ReadNseqFromMemory(new MemoryStream(bytes), bytes));
        Assert.Equal(4, p.getListOfEvents().Count);
        Assert.False(p.ReadNseqFromMemory(null!, null));
        // Only the absence of an exception is required here; whether the read succeeds from the
        // bytes alone is left open.
        Assert.Null(Record.Exception(() => p.ReadNseqFromMemory(null!, bytes)));
    }

    /// <summary>
    /// The first BEGIN and the END mark the part that counts, both ends included. The second BEGIN
    /// is ignored: (62000 - 2000) / 1000 gives the expected 60 seconds, while starting at 3000
    /// would give 59.
    /// </summary>
    [Fact]
    public void Info_counts_inside_begin_and_end()
    {
        var p = new SequenceParser();
        var l = p.getListOfEvents();
        l.Add(Events.Make(EventType.BEGIN, 2000));
        l.Add(Events.Make(EventType.END, 62000));
        l.Add(Events.Make(EventType.BEGIN, 3000));
        void Obstacle(long t, ObstacleType shape, int id) => l.Add(Events.Make(EventType.OBSTACLE, t, e => { e.typeOfObstacle = shape; e.id = id; }));
        Obstacle(1999, ObstacleType.SQUARE, 0);       // before BEGIN: not counted
        Obstacle(62000, ObstacleType.SQUARE, 0);      // at END: counted
        Obstacle(62001, ObstacleType.CIRCLE, 0);
        Obstacle(5000, ObstacleType.CIRCLE, 1);
        Obstacle(5000, ObstacleType.CIRCLE, 12);
        Obstacle(5000, ObstacleType.CIRCLE, 22);
        Obstacle(5000, ObstacleType.CIRCLE, 112);
        Obstacle(5000, ObstacleType.CIRCLE, 100);
        Obstacle(5000, ObstacleType.TRIANGLE_UP, 3);
        Obstacle(5000, ObstacleType.TRIANGLE_DOWN, 150);
        Obstacle(5000, ObstacleType.SQUARE, 101);
        // An obstacle without a shape is counted nowhere. Of the nine others inside the window,
        // five have ids below 100 and four have ids from 100 up, which matches the five plain and
        // four hard ones expected below.
        Obstacle(5000, ObstacleType.NO_OBSTACLE, 0);
        l.Add(Events.Make(EventType.STAR, 4000));
        // A star with a duration in its id counts as held and also in the total, hence two stars
        // of which one is held.
        l.Add(Events.Make(EventType.STAR, 4000, e => e.id = 300));
        l.Add(Events.Make(EventType.MASHABLE, 4000));
        l.Add(Events.Make(EventType.DUST, 4000));
        l.Add(Events.Make(EventType.DUST, 70000));

        var i = p.GetInfo();
        Assert.Equal((1, 1, 1, 1, 1, 1), (i.obstacleFront, i.obstacleBack, i.obstacleSide, i.obstacleFrontHard, i.obstacleBackHard, i.obstacleSideHard));
        Assert.Equal((2, 1), (i.powerUp, i.powerUpHard));
        Assert.Equal((2, 1, 1, 1), (i.totalStar, i.totalStarHold, i.totalStarMash, i.totalDust));
        Assert.Equal(60f, i.duration);
    }

    [Fact]
    public void Info_without_end_runs_to_the_largest_time()
    {
        var p = new SequenceParser();
        p.getListOfEvents().Add(Events.Make(EventType.DUST, 5));
        // With no END the level runs to long.MaxValue, and dividing that by 1000 gives about
        // 9.22e15 seconds. The tolerance allows for the coarse steps of a float at this size.
        Assert.Equal(9.223372e15f, p.GetInfo().duration, 1e9f);
        // Subtracting a BEGIN before zero from the largest long would overflow to a negative
        // number in plain long arithmetic, so the duration has to stay positive here.
        p.getListOfEvents().Add(Events.Make(EventType.BEGIN, -1000));
        Assert.True(p.GetInfo().duration > 0);
        Assert.Equal(1, p.GetInfo().totalDust);
    }

    /// <summary>
    /// addHeaderEntry overwrites an existing key, unlike the header lines of a .seq file, and
    /// lookups depend on case. The setters keep the very object they are given, so later changes by
    /// the caller show in the parser, and a null header is ignored.
    /// </summary>
    [Fact]
    public void Header_helpers()
    {
        var p = new SequenceParser();
        p.addHeaderEntry("Title", "A");
        p.addHeaderEntry("Title", "B");
        Assert.Equal("B", p.GetHeaderOrValue("Title", "x"));
        Assert.Equal("x", p.GetHeaderOrValue("title", "x"));
        var mine = new Dictionary<string, string>();
        p.setHeaderData(mine);
        p.setHeaderData(null!);
        Assert.Same(mine, p.getHeaderData());
        var list = new List<Event>();
        p.setListOfEvents(list);
        Assert.Same(list, p.getListOfEvents());
        // Only leading blanks and tabs are removed; the trailing ones stay, which agrees with
        // unquoted header values keeping theirs.
        Assert.Equal("x \t", SequenceParser.skipEspaces(" \t x \t"));
    }
}
