/*
 * Runs LevelInfoCommand on level files in a temporary folder and reads its output back as JSON. A
 * readable level gives status 0 and an object with "header", "events" and "info"; an unreadable
 * one gives status 1 and an object with "error". The last test compares whole outputs under
 * different cultures, since both parsing and printing could depend on the thread's culture.
 */
using System.Globalization;
using System.Text.Json;
using Quvarel.Level;

namespace Quvarel.Tests.Level;

public class LevelInfoCommandTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Prints_header_counts_and_statistics_of_an_nseq(bool compressed)
    {
        using var dir = new TempDir();
        var p = new SequenceParser();
        p.addHeaderEntry("Title", "Night Drive");
        p.getListOfEvents().Add(Events.Make(EventType.BEGIN, 0));
        // The id of a star carries its hold length, so 200 makes this star count in totalStarHold
        // below.
        p.getListOfEvents().Add(Events.Make(EventType.STAR, 500, e => e.id = 200));
        p.getListOfEvents().Add(Events.Make(EventType.OBSTACLE, 1000, e => e.typeOfObstacle = ObstacleType.SQUARE));
        p.getListOfEvents().Add(Events.Make(EventType.END, 30000));
        Assert.True(p.writeToFile(dir.File("l.nseq"), null, compressed));

        var output = new StringWriter();
        Assert.Equal(0, LevelInfoCommand.Run(dir.File("l.nseq"), output));
        using var doc = JsonDocument.Parse(output.ToString());
        var root = doc.RootElement;
        Assert.Equal("Night Drive", root.GetProperty("header").GetProperty("Title").GetString());
        // The test sets just a title, so this entry shows that the header also holds shape values
        // nobody added by hand.
        Assert.Equal("0", root.GetProperty("header").GetProperty("Shape10").GetString());
        var events = root.GetProperty("events");
        // Event types that do not occur are listed with a count of 0, as DUST is below, so the
        // number of properties does not depend on the level.
        Assert.Equal(28, events.EnumerateObject().Count());
        Assert.Equal(1, events.GetProperty("STAR").GetInt32());
        Assert.Equal(0, events.GetProperty("DUST").GetInt32());
        var info = root.GetProperty("info");
        Assert.Equal(13, info.EnumerateObject().Count());
        Assert.Equal(1, info.GetProperty("obstacleBack").GetInt32());
        Assert.Equal(1, info.GetProperty("totalStarHold").GetInt32());
        // Event times are in milliseconds and the duration is in seconds: END at 30000 gives 30.
        Assert.Equal(30, info.GetProperty("duration").GetDouble());
    }

    [Fact]
    public void Reads_seq_files()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("l.seq"), "Header:{\n\"Title\":\"Old\"\n}\nEvent:{\nTime:10\nDust:2\n}\nEvent:{\nTime:20\nEnd\n}");
        var output = new StringWriter();
        Assert.Equal(0, LevelInfoCommand.Run(dir.File("l.seq"), output));
        using var doc = JsonDocument.Parse(output.ToString());
        Assert.Equal(1, doc.RootElement.GetProperty("events").GetProperty("END").GetInt32());
        Assert.Equal("Old", doc.RootElement.GetProperty("header").GetProperty("Title").GetString());
    }

    /// <summary>
    /// The three cases fail at different stages: there is no file, the bzip2 signature is followed
    /// by garbage, and well-formed text holds a single event. The message must still be valid JSON
    /// and name the file.
    /// </summary>
    [Theory]
    [InlineData("missing.nseq", null)]
    [InlineData("broken.nseq", "BZh9 not really")]
    [InlineData("one.seq", "Event:{\nTime:1\nEnd\n}")]
    public void Unreadable_file_prints_the_error_and_returns_1(string name, string? content)
    {
        using var dir = new TempDir();
        if (content != null) File.WriteAllText(dir.File(name), content);
        var output = new StringWriter();
        Assert.Equal(1, LevelInfoCommand.Run(dir.File(name), output));
        using var doc = JsonDocument.Parse(output.ToString());
        Assert.Contains(name, doc.RootElement.GetProperty("error").GetString());
    }

    [Theory]
    [InlineData("sv-SE")]
    [InlineData("fa-IR")]
    [InlineData("ar-SA")]
    public void Prints_the_same_bytes_in_every_culture_and_folds_only_ascii_keywords(string culture)
    {
        using var dir = new TempDir();
        // The negative time matters here: some cultures write the minus sign as U+2212, which
        // would change the output and not be a JSON number.
        const string level = "Header:{\n\"Title\":\"Fold\"\n}\nEvent:{\nTime:-5\nStar:3\n}\nEvent:{\nTime:900\nStar:2\n}\n";
        File.WriteAllText(dir.File("minus.seq"), level);
        // A long s folds to S under a full culture-aware upper-casing; a keyword is ASCII, so this is no "Dust".
        var dust = "Header:{\n\"Title\":\"Fold\"\n}\nEvent:{\nTime:100\n{0}:{\nPosition:2\n}\n}\nEvent:{\nTime:900\nStar:2\n}\n";
        // Replace is used because string.Format would trip over the literal braces of the level
        // text.
        File.WriteAllText(dir.File("longs.seq"), dust.Replace("{0}", "Du\u017Ft"));
        File.WriteAllText(dir.File("other.seq"), dust.Replace("{0}", "Duxt"));

        // Runs the command under the given culture and returns status and output as one string.
        // The path is replaced by a fixed word, so that runs on different files can be compared,
        // and the culture is restored in a finally block because it belongs to the thread and
        // would leak into later tests.
        string Info(string name, CultureInfo c)
        {
            var kept = CultureInfo.CurrentCulture;
            CultureInfo.CurrentCulture = c;
            try
            {
                var output = new StringWriter();
                var status = LevelInfoCommand.Run(dir.File(name), output);
                return status + " " + output.ToString().Replace(dir.File(name), "FILE");
            }
            finally { CultureInfo.CurrentCulture = kept; }
        }

        var local = CultureInfo.GetCultureInfo(culture);
        Assert.Equal(Info("minus.seq", CultureInfo.InvariantCulture), Info("minus.seq", local));
        Assert.DoesNotContain("\u2212", Info("minus.seq", local));
        // "Duxt" is plainly no keyword, so equal output means the long s spelling was not taken
        // for "Dust" either.
        Assert.Equal(Info("other.seq", local), Info("longs.seq", local));
    }
}
