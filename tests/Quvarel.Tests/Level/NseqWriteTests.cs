/*
 * Checks how SequenceParser stores a level as .nseq: the exact text, the shape of the tree, the
 * rounding of times and what happens to the files on disk. The tests fill a parser with events,
 * then either inspect the tree from WriteJSONFromEvents or call writeToFile inside a temporary
 * folder and look at the result. The round trip reads the stored level with a second parser, so it
 * also pins which fields the reader restores. NightDrive supplies the small level used wherever
 * the content itself matters little.
 */
using Quvarel.Level;
using Quvarel.Platform.Engine;

namespace Quvarel.Tests.Level;

public class NseqWriteTests
{
    /// <summary>
    /// Two events that end up in different arrays: BEGIN goes to Other and the square goes to
    /// Obstacle. Changing them changes the golden text and the count of Other that the given-tree
    /// test relies on.
    /// </summary>
    private static SequenceParser NightDrive()
    {
        var p = new SequenceParser();
        p.addHeaderEntry("Title", "Night Drive");
        p.getListOfEvents().Add(Events.Make(EventType.BEGIN, 0));
        p.getListOfEvents().Add(Events.Make(EventType.OBSTACLE, 1500, e => { e.typeOfObstacle = ObstacleType.SQUARE; e.zone = 2; }));
        return p;
    }

    /// <summary>
    /// Pins the text form byte for byte, including the double blanks inside empty arrays. The
    /// values appear as quoted strings, Shape is filled with eleven zeros though none were set, and
    /// BEGIN gets Position 3 though the test gave it no zone. The path asks for night.seq, yet the
    /// file read back is night.nseq.
    /// </summary>
    [Fact]
    public void Text_form_golden()
    {
        using var dir = new TempDir();
        Assert.True(NightDrive().writeToFile(dir.File("night.seq"), null, compressed: false));
        const string expected = "{\"Header\":{\"Title\":\"Night Drive\", \"Shape\":[ \"0\", \"0\", \"0\", \"0\", \"0\", \"0\", \"0\", \"0\", \"0\", \"0\", \"0\" ]}, "
            + "\"Obstacle\":[ {\"Position\":\"2\", \"Time\":\"1500\", \"Size\":\"1\", \"Id\":\"0\", \"Type\":\"1\"} ], \"Landscape\":[  ], "
            + "\"Other\":[ {\"Position\":\"3\", \"Time\":\"0\", \"Type\":\"418\"} ], \"Star\":[  ], \"Mashable\":[  ], \"Dust\":[  ]}";
        var bytes = File.ReadAllBytes(dir.File("night.nseq"));
        Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark
        Assert.Equal(expected, System.Text.Encoding.UTF8.GetString(bytes));
    }

    /// <summary>
    /// A CURVE event has no place in the six arrays, so of the two events only the star is stored,
    /// which gives the counts 0,0,0,1,0,0. The arrays stay present with no entries, and the unset
    /// shape numbers are Int nodes in the tree.
    /// </summary>
    [Fact]
    public void Six_arrays_are_written_even_when_empty_and_unwritable_kinds_are_left_out()
    {
        var p = new SequenceParser();
        p.getListOfEvents().Add(Events.Make(EventType.CURVE, 100, e => e.curve = 2));
        p.getListOfEvents().Add(Events.Make(EventType.STAR, 200));
        var tree = p.WriteJSONFromEvents();
        Assert.Equal(["Header", "Obstacle", "Landscape", "Other", "Star", "Mashable", "Dust"], tree.AsObject!.Keys);
        Assert.Equal("0,0,0,1,0,0", string.Join(",", new[] { "Obstacle", "Landscape", "Other", "Star", "Mashable", "Dust" }.Select(k => tree[k].Count)));
        Assert.Equal(11, tree["Header"]["Shape"].Count);
        Assert.All(tree["Header"]["Shape"].Children, s => Assert.Equal(TreeTag.Int, s.Tag));
    }

    /// <summary>
    /// The entries go in shuffled and come out in the writer's order, with Shape and Duration last.
    /// Version and seb are not written at all. Shape3 is not kept as a key of its own but fills
    /// index 3 of the array, while its neighbours stay "0".
    /// </summary>
    [Fact]
    public void Header_keys_are_written_in_their_order_and_shape_keys_fill_the_array()
    {
        var p = new SequenceParser();
        foreach (var k in new[] { "Title", "Version", "m4a", "seb", "InitialLane", "Duration", "Album" }) p.addHeaderEntry(k, k.ToLowerInvariant());
        p.addHeaderEntry("Shape3", "7.5");
        var h = p.WriteJSONFromEvents()["Header"];
        Assert.Equal(["m4a", "Album", "Title", "InitialLane", "Shape", "Duration"], h.AsObject!.Keys);
        Assert.Equal("7.5", h["Shape"][3].Value);
        Assert.Equal("0", h["Shape"][4].Value);
    }

    /// <summary>Every kind the writer stores, written and read again, comes back with the fields the reader sets.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Written_level_reads_back(bool compressed)
    {
        var p = new SequenceParser();
        // The accented letter checks that text beyond ASCII survives both the plain and the
        // compressed form.
        p.addHeaderEntry("Title", "Round trip é");
        p.addHeaderEntry("Shape0", "2");
        p.addHeaderEntry("Duration", "95");
        var list = p.getListOfEvents();
        list.Add(Events.Make(EventType.BEGIN, 0, e => e.zone = 3));
        list.Add(Events.Make(EventType.SPEED, 10, e => e.speed = 22.5f));
        list.Add(Events.Make(EventType.BORDER, 20, e => e.typeOfBorder = BorderType.LEFT));
        list.Add(Events.Make(EventType.NO_BORDER, 30, e => e.typeOfBorder = BorderType.NONE));
        list.Add(Events.Make(EventType.TUTO, 40, e => e.id = 2));
        list.Add(Events.Make(EventType.PRESET, 50, e => e.id = 5));
        list.Add(Events.Make(EventType.KIT, 60, e => e.kit = 4));
        // The fraction is not kept here: 2.5 comes back as 3, while speed 22.5 and tilt -12.25
        // return unchanged.
        list.Add(Events.Make(EventType.ANIMATION, 70, e => e.animation = 2.5f));
        list.Add(Events.Make(EventType.TILT, 80, e => e.tilt = -12.25f));
        // The flag is stored as the value 1, and the reader puts that value into id as well, so
        // this event returns with id=1 although none was set. The next one has no flag and returns
        // with neither.
        list.Add(Events.Make(EventType.SHAKE, 90, e => e.shake = true));
        list.Add(Events.Make(EventType.SHAKE, 95));
        list.Add(Events.Make(EventType.COLOR, 97, e => e.id = 77));
        // Entries read as no event (the creator's angle and curve) go back as they came.
        list.Add(Events.Make(EventType.NO_EVENT, 98, e => { e.otherCode = 401; e.angle = 7.5f; e.locked = true; }));
        // Code 405 returns with its value in both id and curve, whereas code 401 above returns
        // with the angle alone.
        list.Add(Events.Make(EventType.NO_EVENT, 99, e => { e.otherCode = 405; e.curve = 1; }));
        list.Add(Events.Make(EventType.STAR, 100, e => { e.zone = 12; e.id = 400; e.scale = 13; }));
        list.Add(Events.Make(EventType.DUST, 110, e => e.zone = 2.5f));
        list.Add(Events.Make(EventType.OBSTACLE, 120, e => { e.typeOfObstacle = ObstacleType.CIRCLE; e.zone = 4; e.size = 2; e.id = 112; }));
        list.Add(Events.Make(EventType.OBSTACLE, 130, e => { e.typeOfObstacle = ObstacleType.TRIANGLE_UP; e.zone = 2; }));
        // The reader tells up from down by the zone, where below 3 means up. An upward triangle in
        // zone 4 would therefore come back as a downward one, and it is stored in zone 1 instead.
        // The one in zone 2 already fits and keeps its zone.
        list.Add(Events.Make(EventType.OBSTACLE, 140, e => { e.typeOfObstacle = ObstacleType.TRIANGLE_UP; e.zone = 4; }));
        list.Add(Events.Make(EventType.OBSTACLE, 150, e => { e.typeOfObstacle = ObstacleType.TRIANGLE_DOWN; e.zone = 1; }));
        list.Add(Events.Make(EventType.MASHABLE, 160, e => { e.zone = 8; e.id = 1500; }));
        list.Add(Events.Make(EventType.ELEMENT, 170, e => { e.typeOfObstacle = ObstacleType.TRIANGLE_DOWN; e.zone = 0; e.id = 7; }));
        list.Add(Events.Make(EventType.BIG_ELEMENT, 5000, e => { e.bigElement = 3; e.zone = 6; }));
        list.Add(Events.Make(EventType.END, 9000, e => e.locked = true));

        using var dir = new TempDir();
        Assert.True(p.writeToFile(dir.File("l1.nseq"), null, compressed));
        // A fresh parser does the reading, so nothing in the comparison can come from the events
        // still held by the writing one.
        var back = new SequenceParser();
        Assert.True(back.readSEQ(dir.File("l1.nseq")));
        Assert.Equal(
            "BEGIN time=0 | SPEED time=10 speed=22.5 | BORDER time=20 typeOfBorder=LEFT | NO_BORDER time=30 typeOfBorder=NONE"
            + " | TUTO time=40 id=2 | PRESET time=50 id=5 | KIT time=60 kit=4 | ANIMATION time=70 animation=3 | TILT time=80 tilt=-12.25"
            + " | SHAKE time=90 id=1 shake=True | SHAKE time=95 | COLOR time=97 id=77"
            + " | NO_EVENT time=98 angle=7.5 locked=True otherCode=401 | NO_EVENT time=99 id=1 curve=1 otherCode=405"
            + " | STAR time=100 scale=13 zone=12 id=400 | DUST time=110 zone=2.5"
            + " | OBSTACLE time=120 typeOfObstacle=CIRCLE zone=4 id=112 size=2"
            + " | OBSTACLE time=130 typeOfObstacle=TRIANGLE_UP zone=2"
            + " | OBSTACLE time=140 typeOfObstacle=TRIANGLE_UP zone=1"
            + " | OBSTACLE time=150 typeOfObstacle=TRIANGLE_DOWN zone=1"
            + " | MASHABLE time=160 zone=8 id=1500 | ELEMENT time=170 typeOfObstacle=TRIANGLE_DOWN zone=0 id=7"
            + " | BIG_ELEMENT time=5000 zone=6 bigElement=3 | END time=9000 locked=True",
            Events.Describe(back));
        Assert.Equal("Round trip é|2|95", string.Join("|", back.getHeaderData()["Title"], back.getHeaderData()["Shape0"], back.getHeaderData()["Duration"]));
    }

    /// <summary>
    /// A shake that stops is told from one that starts by the missing Value key, so the test asks
    /// for the key itself; reading the value as a number would not show whether it had been
    /// written.
    /// </summary>
    [Fact]
    public void Stopping_shake_is_written_as_before_without_a_value()
    {
        var p = new SequenceParser();
        p.getListOfEvents().Add(Events.Make(EventType.SHAKE, 10));
        p.getListOfEvents().Add(Events.Make(EventType.SHAKE, 20, e => e.shake = true));
        var other = p.WriteJSONFromEvents()["Other"];
        Assert.False(other[0].HasKey("Value"));
        Assert.Equal(1, other[1]["Value"].AsInt);
    }

    /// <summary>
    /// Seven significant digits are fewer than this time has: 12345678 is stored as 1.234568E+07,
    /// which reads as 12345680. Times this large therefore shift by a few units in a round trip.
    /// </summary>
    [Fact]
    public void Times_are_floats_with_seven_digits()
    {
        var p = new SequenceParser();
        p.getListOfEvents().Add(Events.Make(EventType.DUST, 12_345_678));
        var time = p.WriteJSONFromEvents()["Dust"][0]["Time"];
        Assert.Equal("1.234568E+07", time.Value);
        Assert.Equal(TreeTag.Float, time.Tag);
    }

    /// <summary>
    /// The extension of the given path is replaced by .nseq, and the .seq and .seb files of the
    /// same name are deleted after the write. The final listing shows that no other file is left in
    /// the folder. A name without extension gets .nseq added.
    /// </summary>
    [Fact]
    public void Writing_a_seq_path_stores_nseq_and_removes_the_text_files()
    {
        using var dir = new TempDir();
        var x = Directory.CreateDirectory(dir.File("x")).FullName;
        File.WriteAllText(Path.Combine(x, "track.seq"), "old");
        File.WriteAllText(Path.Combine(x, "track.seb"), "old");
        Assert.True(NightDrive().writeToFile(Path.Combine(x, "track.seq"), null, compressed: true));
        // These four bytes open a bzip2 stream, which shows that the compressed form was stored.
        Assert.Equal("BZh9"u8.ToArray(), File.ReadAllBytes(Path.Combine(x, "track.nseq"))[..4]);
        Assert.False(File.Exists(Path.Combine(x, "track.seq")));
        Assert.False(File.Exists(Path.Combine(x, "track.seb")));
        Assert.Equal(["track.nseq"], Directory.GetFiles(x).Select(Path.GetFileName));

        Assert.True(NightDrive().writeToFile(Path.Combine(x, "noext"), null, compressed: true));
        Assert.True(File.Exists(Path.Combine(x, "noext.nseq")));
    }

    [Fact]
    public void Given_tree_is_written_instead_of_the_events()
    {
        using var dir = new TempDir();
        var tree = new JsonTreeObject { ["Header"] = new JsonTreeObject { ["Title"] = "given" } };
        Assert.True(NightDrive().writeToFile(dir.File("g"), tree, compressed: true));
        Assert.Equal(tree.ToString(), JsonTree.LoadFromCompressedFile(dir.File("g.nseq")).ToString());
        // a missing node counts as no tree
        Assert.True(NightDrive().writeToFile(dir.File("m"), tree["nothing"], compressed: true));
        // NightDrive has one event that goes to Other, so 1 + 1 = 2 proves that its events were
        // written and not an empty tree.
        Assert.Equal(2, new SequenceParser().GetJSON(dir.File("m.nseq"))!["Other"].Count + 1);
    }

    /// <summary>
    /// A write that fails must change nothing on disk: the earlier .nseq keeps its bytes, and the
    /// .seq beside it, which a successful write would delete, is still there. The two files counted
    /// are exactly these.
    /// </summary>
    [Fact]
    public void Failed_write_is_logged_reports_false_and_leaves_files_as_they_were()
    {
        using var dir = new TempDir();
        var path = dir.File("track.nseq");
        Assert.True(NightDrive().writeToFile(path, null, compressed: true));
        File.WriteAllText(dir.File("track.seq"), "keep me");
        var before = File.ReadAllBytes(path);

        var cyclic = new JsonTreeObject();
        // An object that contains itself can't be written out to an end, so the depth limit stops
        // it with an exception. writeToFile catches this, logs it and returns false in both the
        // compressed and the text form.
        cyclic["self"] = cyclic;
        using var log = new LogCapture();
        var p = NightDrive();
        Assert.False(p.writeToFile(path, cyclic, compressed: true));
        Assert.False(p.writeToFile(path, cyclic, compressed: false));
        Assert.NotNull(p.LastError);
        Assert.True(log.Has(LogKind.Exception, "Too deeply nested"));
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.True(File.Exists(dir.File("track.seq")));
        Assert.Equal(2, Directory.GetFiles(dir.Path).Length); // no temporary file left behind

        Directory.CreateDirectory(dir.File("busy.nseq")); // a folder where the file should go
        Assert.False(NightDrive().writeToFile(dir.File("busy.nseq"), null, compressed: true));
    }
}
