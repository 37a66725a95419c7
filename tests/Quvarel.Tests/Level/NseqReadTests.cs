/*
 * Checks how .nseq levels are decoded into events and header entries. Most tests go through
 * ReadBothWays, which stores the same JSON in compressed and in text form and demands equal
 * results, then compare the one-line description from Events.Describe. The others call readSEQ or
 * readNSEQ directly, for white space, for levels with nothing to play, and for files packed by the
 * external bzip2 tool.
 */
using Quvarel.Level;

namespace Quvarel.Tests.Level;

public class NseqReadTests
{
    /// <summary>Reads the JSON as a compressed .nseq and as a text .nseq; both must give the same level.</summary>
    internal static SequenceParser ReadBothWays(string json, out bool ok)
    {
        using var dir = new TempDir();
        var zipped = dir.File("z.nseq");
        JsonTree.Parse(json)!.SaveToCompressedFile(zipped);
        var text = dir.File("t.nseq");
        // The text file is written from the parsed tree, not from the json argument, so the
        // parser's clean-up, such as dropping empty text, applies to both files alike.
        File.WriteAllText(text, JsonTree.Parse(json)!.ToString());

        // These cases check how each entry is decoded, so levels with nothing to play are fine here.
        var a = new SequenceParser { AllowEmptyLevel = true };
        ok = a.readSEQ(zipped);
        var b = new SequenceParser { AllowEmptyLevel = true };
        // Both readers must agree on failure too; the caller gets the shared result through ok.
        Assert.Equal(ok, b.readSEQ(text));
        Assert.Equal(Events.Describe(a), Events.Describe(b));
        Assert.Equal(a.getHeaderData(), b.getHeaderData());
        return a;
    }

    /// <summary>
    /// Type 418 at time 0 decodes to a BEGIN event, so each level starts with one and the group
    /// under test comes after it.
    /// </summary>
    private static string Level(string groups) =>
        "{\"Header\":{\"Title\":\"T\"}, \"Other\":[{\"Time\":0,\"Type\":418,\"Position\":3}], " + groups + "}";

    [Fact]
    public void Header_and_dust_only()
    {
        var p = ReadBothWays("{\"Header\":{\"Title\":\"Night Drive\"}, \"Dust\":[{\"Position\":2,\"Time\":100},{\"Position\":4.5,\"Time\":200}]}", out var ok);
        Assert.True(ok);
        Assert.Equal("DUST time=100 zone=2 | DUST time=200 zone=4.5", Events.Describe(p));
        Assert.Equal("Night Drive", p.getHeaderData()["Title"]);
    }

    /// <summary>
    /// Describe leaves out fields at their default, so Position 3, Size 1 and Id 0 do not show,
    /// whereas a missing Position or Size reads as 0 and does. Obstacle type 2 depends on the
    /// position: 2.9 gives TRIANGLE_UP, 3 gives TRIANGLE_DOWN. Landscape type 2 stays TRIANGLE_UP
    /// even at 4, and its type 4 becomes a BIG_ELEMENT. Types outside the known range keep the
    /// default shape.
    /// </summary>
    [Theory]
    [InlineData("\"Obstacle\":[{\"Position\":2.9,\"Time\":10,\"Size\":1,\"Id\":0,\"Type\":2}]", "OBSTACLE time=10 typeOfObstacle=TRIANGLE_UP zone=2.9")]
    [InlineData("\"Obstacle\":[{\"Position\":3,\"Time\":10,\"Size\":1,\"Id\":0,\"Type\":2}]", "OBSTACLE time=10 typeOfObstacle=TRIANGLE_DOWN")]
    [InlineData("\"Obstacle\":[{\"Position\":1,\"Time\":10,\"Size\":1,\"Id\":0,\"Type\":3}]", "OBSTACLE time=10 typeOfObstacle=TRIANGLE_DOWN zone=1")]
    [InlineData("\"Obstacle\":[{\"Position\":3,\"Time\":10,\"Size\":2,\"Id\":112,\"Type\":0}]", "OBSTACLE time=10 typeOfObstacle=CIRCLE id=112 size=2")]
    [InlineData("\"Obstacle\":[{\"Position\":3,\"Time\":10,\"Size\":1,\"Id\":0,\"Type\":4}]", "OBSTACLE time=10")]
    [InlineData("\"Obstacle\":[{\"Position\":3,\"Time\":10,\"Size\":1,\"Id\":0,\"Type\":-1}]", "OBSTACLE time=10")]
    [InlineData("\"Obstacle\":[{\"Time\":10,\"Type\":1}]", "OBSTACLE time=10 typeOfObstacle=SQUARE zone=0 size=0")]
    [InlineData("\"Landscape\":[{\"Position\":4,\"Time\":10,\"Id\":7,\"Type\":2}]", "ELEMENT time=10 typeOfObstacle=TRIANGLE_UP zone=4 id=7")]
    [InlineData("\"Landscape\":[{\"Position\":0,\"Time\":10,\"Id\":7,\"Type\":5}]", "ELEMENT time=10 zone=0 id=7")]
    [InlineData("\"Landscape\":[{\"Position\":6,\"Time\":5000,\"Id\":3,\"Type\":4}]", "BIG_ELEMENT time=5000 zone=6 bigElement=3")]
    [InlineData("\"Star\":[{\"Zone\":12,\"Time\":10,\"Duration\":400,\"Zone_end\":13}]", "STAR time=10 scale=13 zone=12 id=400")]
    [InlineData("\"Star\":[{\"Zone\":12,\"Time\":10,\"Duration\":\"333.3\"}]", "STAR time=10 scale=0 zone=12")]
    [InlineData("\"Mashable\":[{\"Time\":10,\"Zone\":8,\"Duration\":1500}]", "MASHABLE time=10 zone=8 id=1500")]
    [InlineData("\"Dust\":[{\"Position\":2,\"Time\":1234.9}]", "DUST time=1234 zone=2")]
    [InlineData("\"Dust\":[{\"Position\":2}]", "DUST time=0 zone=2")]
    public void Group_entries(string group, string expected)
    {
        // Fractions are treated differently by field: a Time of 1234.9 is cut to 1234, but a
        // Duration of "333.3" is no whole number and reads as 0, so no id shows.
        var p = ReadBothWays(Level(group), out var ok);
        Assert.True(ok);
        Assert.Equal(expected, Events.Describe(p.getListOfEvents().Where(e => e.typeOfEvent != EventType.BEGIN)));
    }

    /// <summary>
    /// Codes without an event type of their own, such as 401 or 999, become NO_EVENT and keep the
    /// code in otherCode. A border value that is missing or out of range leaves the default border.
    /// Locked goes by the flag rule of the tree, where text other than "false" counts as true,
    /// hence "no" locks the end.
    /// </summary>
    [Theory]
    [InlineData("{\"Type\":404,\"Value\":0}", "BORDER typeOfBorder=BOTH_SIDES")]
    [InlineData("{\"Type\":404,\"Value\":7}", "BORDER")]
    [InlineData("{\"Type\":404}", "BORDER")]
    [InlineData("{\"Type\":410,\"Value\":3}", "NO_BORDER typeOfBorder=NONE")]
    [InlineData("{\"Type\":401,\"Value\":9.5}", "NO_EVENT angle=9.5 otherCode=401")]
    [InlineData("{\"Type\":405,\"Value\":1}", "NO_EVENT id=1 curve=1 otherCode=405")]
    [InlineData("{\"Type\":999}", "NO_EVENT otherCode=999")]
    [InlineData("{\"Type\":412,\"Value\":1}", "SHAKE id=1 shake=True")]
    [InlineData("{\"Type\":412,\"Value\":0}", "SHAKE")]
    [InlineData("{\"Type\":412}", "SHAKE")]
    [InlineData("{\"Type\":402,\"Value\":2.5}", "ANIMATION animation=2.5")]
    [InlineData("{\"Type\":409,\"Value\":4}", "KIT kit=4")]
    [InlineData("{\"Type\":413,\"Value\":22.5}", "SPEED speed=22.5")]
    [InlineData("{\"Type\":414,\"Value\":-15}", "TILT tilt=-15")]
    [InlineData("{\"Type\":416,\"Value\":3}", "TUTO id=3")]
    [InlineData("{\"Type\":411,\"Value\":2}", "PRESET id=2")]
    [InlineData("{\"Type\":419,\"Value\":16711680}", "COLOR id=16711680")]
    [InlineData("{\"Type\":407,\"Locked\":true}", "END locked=True")]
    [InlineData("{\"Type\":407,\"Locked\":\"no\"}", "END locked=True")]
    [InlineData("{\"Type\":407,\"Locked\":false}", "END")]
    public void Other_entries(string entry, string expected)
    {
        // Replace puts the time and position behind the entry's opening brace; this works because
        // an entry has exactly one.
        var json = "{\"Header\":{}, \"Other\":[{\"Time\":0,\"Type\":418,\"Position\":3}, " + entry.Replace("{", "{\"Time\":50,\"Position\":3,") + "]}";
        var p = ReadBothWays(json, out var ok);
        Assert.True(ok);
        var parts = expected.Split(' ', 2);
        // Index 0 is the BEGIN event. The time is printed right after the type, so "KIT kit=4" is
        // split and checked as "KIT time=50 kit=4".
        Assert.Equal(parts[0] + " time=50" + (parts.Length > 1 ? " " + parts[1] : ""), Events.Describe(p.getListOfEvents()[1]));
    }

    [Fact]
    public void Header_takes_known_keys_shape_array_and_duration()
    {
        var p = ReadBothWays(
            "{\"Header\":{\"Title\":\"A\", \"Artist\":\"B\", \"SoundCloudID\":\"\", \"SCContributor\":\"x\", \"Version\":\"1\", \"mp3Path\":\"@DATA@/m.mp3\","
            + " \"Shape\":[1, 2.5, \"x\"], \"Duration\":181}, \"Dust\":[{\"Time\":1},{\"Time\":2}]}", out var ok);
        Assert.True(ok);
        var h = p.getHeaderData();
        Assert.Equal("A|B|@DATA@/m.mp3|1|2.5|x|181",
            string.Join("|", h["Title"], h["Artist"], h["mp3Path"], h["Shape0"], h["Shape1"], h["Shape2"], h["Duration"]));
        Assert.False(h.ContainsKey("SoundCloudID")); // empty text does not survive
        Assert.False(h.ContainsKey("SCContributor"));
        Assert.False(h.ContainsKey("Version"));
        Assert.False(h.ContainsKey("Shape"));
        // Title, Artist, mp3Path, Duration and the three Shape elements make seven; the total
        // catches any further key that slips through.
        Assert.Equal(7, h.Count);
    }

    [Fact]
    public void Group_entries_stop_at_the_first_gap_and_other_members_are_ignored()
    {
        // The empty text is dropped while parsing, so the entry with time 3 moves up to index 1
        // and is still read. "Extra" is no known group and yields nothing.
        var p = ReadBothWays("{\"Header\":{}, \"Dust\":[{\"Time\":1},\"\",{\"Time\":3}], \"Extra\":[{\"Time\":4}]}", out var ok);
        Assert.True(ok);
        Assert.Equal("DUST time=1 zone=0 | DUST time=3 zone=0", Events.Describe(p));
    }

    [Fact]
    public void Entries_that_are_no_objects_are_no_events()
    {
        // The 7 in the middle is skipped without ending the group, so the dust after it still
        // counts.
        var p = ReadBothWays("{\"Header\":{}, \"Star\":[1,2,3], \"Dust\":[{\"Time\":1},7,{\"Time\":3}]}", out var ok);
        Assert.True(ok);
        Assert.Equal("DUST time=1 zone=0 | DUST time=3 zone=0", Events.Describe(p));
        // This parser does not allow empty levels, so a level whose entries are all plain numbers
        // is refused.
        Assert.False(new SequenceParser().readSEQ(WriteText("{\"Header\":{},\"Star\":[1,2,3]}")));
    }

    /// <summary>
    /// The reader has to recognise text by more than a fixed first few characters: blanks, line
    /// breaks or a byte order mark may come before or right after the brace. WriteAllText adds no
    /// mark of its own, so the one in the last case comes from the string.
    /// </summary>
    [Theory]
    [InlineData(" \n{\"Header\":{\"Title\":\"T\"},\"Dust\":[{\"Time\":1},{\"Time\":2}]}")]
    [InlineData("{\n\"Header\":{\"Title\":\"T\"},\"Dust\":[{\"Time\":1},{\"Time\":2}]}")]
    [InlineData("{\r\n  \"Header\": {\r\n    \"Title\": \"T\"\r\n  },\r\n  \"Dust\": [\r\n    { \"Time\": 1 },\r\n    { \"Time\": 2 }\r\n  ]\r\n}\r\n")]
    [InlineData("\uFEFF{\t\"Header\":{\"Title\":\"T\"},\"Dust\":[{\"Time\":1},{\"Time\":2}]}")]
    public void Level_text_may_carry_the_white_space_json_allows(string text)
    {
        var p = new SequenceParser();
        Assert.True(p.readSEQ(WriteText(text)), p.LastError);
        Assert.Equal("T", p.getHeaderData()["Title"]);
        Assert.Equal("DUST time=1 zone=0 | DUST time=2 zone=0", Events.Describe(p));
    }

    /// <summary>
    /// A new folder for each call keeps the fixed file name from clashing between tests.
    /// </summary>
    private static string WriteText(string text)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("nseqtext").FullName, "t.nseq");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The switch sets the block size, 100,000 bytes for -1 and 900,000 for -9, so the same data
    /// arrives as several blocks or as one.
    /// </summary>
    [Bzip2Theory]
    [InlineData("-1")]
    [InlineData("-9")]
    public void Levels_compressed_by_the_bzip2_tool_read_like_our_own(string level)
    {
        var p = new SequenceParser();
        p.addHeaderEntry("Title", "Long");
        for (int i = 0; i < 6000; i++)
            p.getListOfEvents().Add(Events.Make(i % 2 == 0 ? EventType.DUST : EventType.STAR, i * 25L, e => { e.zone = i % 5 + 0.5f; e.id = i % 7; }));
        using var dir = new TempDir();
        Assert.True(p.writeToFile(dir.File("ours.nseq"), null, compressed: true));
        // Unpacking our file with the external tool checks the writer: the result must equal the
        // binary tree byte for byte.
        var binary = Bzip2Tool.Run(File.ReadAllBytes(dir.File("ours.nseq")), "-d", "-c");
        Assert.Equal(p.WriteJSONFromEvents().ToBinary(), binary);
        Assert.True(binary.Length > 200_000); // several blocks at -1
        // The tool packs those same bytes again, so any difference between the two reads below
        // comes from decompression.
        File.WriteAllBytes(dir.File("tool.nseq"), Bzip2Tool.Run(binary, level, "-c"));

        var ours = new SequenceParser();
        var tool = new SequenceParser();
        Assert.True(ours.readNSEQ(dir.File("ours.nseq")));
        Assert.True(tool.readNSEQ(dir.File("tool.nseq")));
        // Without this count, two reads cut short in the same way would still compare as equal.
        Assert.Equal(6000, tool.getListOfEvents().Count);
        Assert.Equal(Events.Describe(ours), Events.Describe(tool));
    }
}
