/*
 * Pins how SequenceParser decodes the line-based text of .seq and .seb levels. Small texts are
 * read from memory through ReadSeq or ReadSeb, which also check the returned flag, and the
 * resulting events are compared as one string from Events.Describe. Fields that hold their default
 * are left out of that string, so a missing field in an expected value means the line was ignored
 * or set nothing new. Further tests cover the header lines, the error messages and input that is
 * no text at all.
 */
using Quvarel.Level;
using Quvarel.Platform.Engine;

namespace Quvarel.Tests.Level;

public class SeqTextTests
{
    private const string Begin = "Event:{\nTime:0\nEnd\n}\n"; // a second event so that a read of one event succeeds

    // These cases check how each line is decoded, so levels with nothing to play are fine here.
    private static SequenceParser ReadSeq(string text, bool expectOk = true)
    {
        // Begin holds only an END event, and many cases add no star or obstacle. Without this
        // setting such levels would be refused for having nothing to play.
        var p = new SequenceParser { AllowEmptyLevel = true };
        Assert.Equal(expectOk, p.ReadSeqFromMemory(text));
        return p;
    }

    private static SequenceParser ReadSeb(string text, bool expectOk = true)
    {
        var p = new SequenceParser();
        Assert.Equal(expectOk, p.ReadSebFromMemory(text));
        return p;
    }

    /// <summary>
    /// Plays the part of Begin for .seb texts. Its time of 0 matters, because Rest drops events at
    /// time 0 and would otherwise show this filler in each result.
    /// </summary>
    private const string SebBegin = "Event:{\nTime:0\nKit:1\n}\n";

    /// <summary>The events apart from the filler at time 0.</summary>
    private static string Rest(SequenceParser p) => Events.Describe(p.getListOfEvents().Where(e => e.time != 0));

    /// <summary>
    /// The group form and the one-line form of an event are both read, and the size of 1 and id of
    /// 0 given in the file are defaults that the description leaves out.
    /// </summary>
    [Fact]
    public void Example_file()
    {
        var p = ReadSeq("Header:{\n\"Title\":\"Night Drive\"\n\"seb\":\"@DATA@/level.seb\"\n}\nEvent:{\nTime:1500\nObstacle:{\nType:Square\n"
            + "Position:2\nSize:1\nId:0\n}\n}\nEvent:{\nTime:2000\nStar:3\n}\n");
        Assert.Equal("OBSTACLE time=1500 typeOfObstacle=SQUARE zone=2 | STAR time=2000", Events.Describe(p));
        Assert.Equal("Night Drive", p.getHeaderData()["Title"]);
        Assert.Equal("@DATA@/level.seb", p.getHeaderData()["seb"]);
    }

    /// <summary>
    /// Times round to the nearest whole number with halves going to the even one: 1500.5 gives 1500
    /// and 1501.5 gives 1502. Tuto and Scale drop the fraction instead, so 3.7 gives 3 and 2.9
    /// gives 2. Keys match in any case, but an enum value with a blank before or after it is not
    /// recognised. A negative time is ignored, so that event keeps the time of a new Event, and
    /// when one event has two kinds the later line wins.
    /// </summary>
    [Theory]
    [InlineData("Event:{\nTime:1500\nStar:3\n}", "STAR time=1500")]
    [InlineData("Event:{\nTime:1500.5\nDust:2\n}", "DUST time=1500 zone=2")]
    [InlineData("Event:{\nTime:1501.5\nDust:2\n}", "DUST time=1502 zone=2")]
    [InlineData("Event:{\nTime:-5\nStar:-1\n}", "NO_EVENT")]
    [InlineData("Event:{\n  TIME : 7 trailing words\n\tspeed:\t 12.5\n}", "SPEED time=7 speed=12.5")]
    [InlineData("Event:{\nTime:1\nSpeed\n}", "SPEED time=1 speed=-1")]
    [InlineData("Event:{\nTime:1\nAngle:-15\n}", "ANGLE time=1 angle=-15")]
    [InlineData("Event:{\nTime:1\nEnd of level\n}", "END time=1")]
    [InlineData("Event:{\nTime:1\nSTARTS:2\n}", "NO_EVENT time=1")]
    [InlineData("Event:{\nTime:1\nBorder:LEFT\n}", "BORDER time=1 typeOfBorder=LEFT")]
    [InlineData("Event:{\nTime:1\nborder:bothsides\n}", "BORDER time=1 typeOfBorder=BOTH_SIDES")]
    [InlineData("Event:{\nTime:1\nNoBorder:None\n}", "NO_BORDER time=1 typeOfBorder=NONE")]
    [InlineData("Event:{\nTime:1\nBorder: Left\n}", "NO_EVENT time=1")]
    [InlineData("Event:{\nTime:1\nBorder:LEFT \n}", "NO_EVENT time=1")]
    [InlineData("Event:{\nTime:1\nShake:1\n}", "SHAKE time=1 shake=True")]
    [InlineData("Event:{\nTime:1\nShake:2\n}", "SHAKE time=1")]
    [InlineData("Event:{\nTime:1\nTuto:3.7\nScale:2.9\n}", "TUTO time=1 scale=2 id=3")]
    [InlineData("Event:{\nTime:1\nId:-2.5\n}", "NO_EVENT time=1 id=-2")]
    [InlineData("Event:{\nTime:1\nStar:4\nDust:1\n}", "DUST time=1 zone=1")]
    [InlineData("Event:{\nTime:1\n\n   \nStar:4\n}", "STAR time=1 zone=4")]
    [InlineData("Event:{\r\nTime:1\r\nStar:4\r\n}\r\n", "STAR time=1 zone=4")]
    [InlineData("Event:{\nTime:1\nStar:4\n", "")]
    [InlineData("Event:{\nTime:1\nStar:4\n} Event:{\nTime:2\nStar:5\n}", "STAR time=1 zone=4")]
    [InlineData("Event:{\nTime:1\nStar:4\n}Event:{\nTime:2\nStar:5\n}", "STAR time=1 zone=4 | STAR time=2 zone=5")]
    [InlineData("Event:\n{\nTime:1\nStar:4\n}", "STAR time=1 zone=4")]
    [InlineData("Event {\nTime:1\nStar:4\n}", "")]
    public void Seq_event_keys(string text, string expected)
    {
        // An empty expected string stands for a text whose event is never completed. Only the
        // filler is then read, one event is too few for a level, and the read must return false.
        Assert.Equal(expected, Rest(ReadSeq(Begin + text, expectOk: expected.Length > 0)));
    }

    /// <summary>
    /// Obstacle numbers round halves to the even side: size 2.5 gives 2, id 7.5 gives 8 and speed
    /// 3.5 gives 4. A size of 0 and a position of -1 are ignored. A Time line after the closing
    /// brace of the group no longer changes the event. Without the opening brace there is no group,
    /// so the Speed line turns the event into a SPEED event.
    /// </summary>
    [Theory]
    [InlineData("Obstacle:{\nType:Circle\nPosition:4\nSize:2.5\nId:7.5\nSpeed:3.5\n}", "OBSTACLE time=1 typeOfObstacle=CIRCLE zone=4 speed=4 id=8 size=2")]
    [InlineData("Obstacle:{\nType:Square\nPosition:2\n}", "OBSTACLE time=1 typeOfObstacle=SQUARE zone=2 size=2")]
    [InlineData("Obstacle:{\nType:Circle\n}", "OBSTACLE time=1 typeOfObstacle=CIRCLE")]
    [InlineData("Obstacle:{\nType:TriangleUp\n}", "OBSTACLE time=1 typeOfObstacle=TRIANGLE_UP")]
    [InlineData("Obstacle:{\ntype:triangledown extra\n}", "OBSTACLE time=1 typeOfObstacle=TRIANGLE_DOWN")]
    [InlineData("Obstacle:{\nType: Square\n}", "OBSTACLE time=1")]
    [InlineData("Obstacle:{\nType Square\nSize:0\nPosition:-1\n}", "OBSTACLE time=1")]
    [InlineData("Obstacle:{\nType:Square\nSize:1\n}\nTime:99\n}", "OBSTACLE time=1 typeOfObstacle=SQUARE")]
    [InlineData("Obstacle: x\nType:Square\nSize:2\nSpeed:9\n}", "SPEED time=1 speed=9")]
    public void Seq_obstacle_groups(string group, string expected)
    {
        Assert.Equal(expected, Rest(ReadSeq(Begin + "Event:{\nTime:1\n" + group + "\n}")));
    }

    /// <summary>
    /// The size of 2 belongs to a square that names no size, while a circle without one gets 1.
    /// Whether a size was given has to be tracked per obstacle, or the first circle's size of 1
    /// would carry over to the square.
    /// </summary>
    [Fact]
    public void Square_without_size_is_two_even_after_an_obstacle_that_had_one()
    {
        var p = ReadSeq("Event:{\nTime:1\nObstacle:{\nType:Circle\nSize:1\n}\n}\nEvent:{\nTime:2\nObstacle:{\nType:Square\n}\n}\n"
            + "Event:{\nTime:3\nObstacle:{\nType:Circle\n}\n}");
        Assert.Equal([1, 2, 1], p.getListOfEvents().Select(e => e.size));
    }

    [Fact]
    public void Size_read_in_an_unfinished_group_does_not_carry_into_the_next_read()
    {
        var p = new SequenceParser();
        // The text stops inside the group after its size was read, which leaves the parser halfway
        // through an obstacle.
        Assert.False(p.ReadSeqFromMemory("Event:{\nTime:1\nObstacle:{\nType:Circle\nSize:1\n"));
        // The result is not checked because a single event is too few for a level; the event stays
        // in the list all the same, and its size is what counts here.
        p.ReadSeqFromMemory("Event:{\nTime:2\nObstacle:{\nType:Square\n}\n}\n");
        Assert.Equal(2, p.getListOfEvents().Single().size);
    }

    /// <summary>
    /// Kit takes a letter or a number, so c and 3 mean the same, and blanks around the number are
    /// allowed. FadeColor and TurnZ cut towards zero: 5.9 gives 5 and -90.7 gives -90. Negative
    /// values are accepted for Tilt but ignored for Animation, BigElement and an element's
    /// position.
    /// </summary>
    [Theory]
    [InlineData("Event:{\nTime:1\nKit:c\n}", "KIT time=1 kit=3")]
    [InlineData("Event:{\nTime:1\nKit:3\n}", "KIT time=1 kit=3")]
    [InlineData("Event:{\nTime:1\nKit: 12 \n}", "KIT time=1 kit=12")]
    [InlineData("Event:{\nTime:1\nKit:?\n}", "NO_EVENT time=1")]
    [InlineData("Event:{\nTime:1\nKit 3\n}", "NO_EVENT time=1")]
    [InlineData("Event:{\nTime:1\nBigElement:-2\n}", "BIG_ELEMENT time=1")]
    [InlineData("Event:{\nTime:1\nBigElement:2.5\n}", "BIG_ELEMENT time=1 bigElement=2.5")]
    [InlineData("Event:{\nTime:1\nTilt:-3.5\n}", "TILT time=1 tilt=-3.5")]
    [InlineData("Event:{\nTime:1\nCurve:0.25\n}", "CURVE time=1 curve=0.25")]
    [InlineData("Event:{\nTime:1\nAnimation:2.5\n}", "ANIMATION time=1 animation=2")]
    [InlineData("Event:{\nTime:1\nAnimation:-4\n}", "ANIMATION time=1")]
    [InlineData("Event:{\nTime:1\nPreset:3.5\nPosition:2\n}", "PRESET time=1 zone=2 id=4")]
    [InlineData("Event:{\nTime:1\nFadeColor:5.9\nFadeDuration:1.5\n}", "FADE time=1 fadeColor=5 fadeDuration=1.5")]
    [InlineData("Event:{\nTime:1\nTurnZ:-90.7\nTurnX:4.5\nTurnBorder:2\n}", "TURN time=1 zTurn=-90 xTurn=4.5 borderTurn=2")]
    [InlineData("Event:{\nTime:1\nElement:{\nScale:1.5\nType:Circle\nPosition:6\nId:3\nOffsetx:0.5\nOffsety:-1\n}\n}", "ELEMENT time=1 typeOfObstacle=CIRCLE scale=1.5 zone=6 id=3 offsetX=0.5 offsetY=-1")]
    [InlineData("Event:{\nTime:1\nElement:{\nScale 2\nPosition:-3\n}\n}", "ELEMENT time=1")]
    public void Seb_keys(string text, string expected)
    {
        Assert.Equal(expected, Rest(ReadSeb(SebBegin + text)));
    }

    /// <summary>
    /// The first entry of a key wins within a file, and several header blocks add up. Blanks before
    /// an unquoted value are skipped, but those after it are kept, as is a blank between an
    /// unquoted key and its colon. After a quoted key such a blank loses the entry, which is why
    /// the fourth case has no Title.
    /// </summary>
    [Theory]
    [InlineData("Header:{\n\"Title\":\"A\"\n\"Title\":\"B\"\n}", "Title=A")]
    [InlineData("Header:\n{\nTitle: My Song \n}", "Title=My Song ")]
    [InlineData("Header:{\nTitle :x\n}", "Title =x")]
    [InlineData("Header:{\n\"Title\" : \"x\"\nArtist:\"Q\" tail\n}", "Artist=Q")]
    [InlineData("Header:{\n\"Shape\":\"4\"\nseb:@DATA@/a.seb\n}", "Shape=4|seb=@DATA@/a.seb")]
    [InlineData("Header {\nTitle:x\n}", "")]
    [InlineData("header:{ junk after\nTitle:x\n}\nHeader:{\nArtist:y\n}", "Title=x|Artist=y")]
    public void Header_entries(string text, string expected)
    {
        // The filler is added twice because a .seq read needs two events to succeed, and the
        // header cases bring none.
        var p = ReadSeq(text + "\n" + Begin + Begin);
        Assert.Equal(expected, string.Join("|", p.getHeaderData().Select(kv => kv.Key + "=" + kv.Value)));
    }

    /// <summary>
    /// The first bad line ends the read and its number goes into LastError, while header entries
    /// read before it stay: in the first case Title is kept and Artist is never reached. The last
    /// two cases are valid numbers too large for their fields, as 1e30 exceeds a long and 1e10 an
    /// int.
    /// </summary>
    [Theory]
    [InlineData("Header:{\n\"Title\":\"A\"\n   \n\"Artist\":\"B\"\n}", "blank header line", "Title")]
    [InlineData("Header:{\nTitle\n}", "without a colon", "")]
    [InlineData("Header:{\n\"Title:x\n}", "closing quote", "")]
    [InlineData("Header:{\n\"Title\"\n}", "ends after its key", "")]
    [InlineData("Header:{\nTitle:\n}", "without a value", "")]
    [InlineData("Header:{\nTitle:\"x\n}", "closing quote", "")]
    [InlineData("Header\n", "without a colon", "")]
    [InlineData("Event   \n", "without a colon", "")]
    [InlineData("Event:{\nObstacle\n}", "nothing after", "")]
    [InlineData("Event:{\nObstacle:   \n}", "nothing after", "")]
    [InlineData("Event:{\nTIME   \n}", "only blanks", "")]
    [InlineData("Event:{\nTIME:\n}", "not a number", "")]
    [InlineData("Event:{\nTime:abc\n}", "not a number", "")]
    [InlineData("Event:{\nTime:1e30\n}", "time out of range", "")]
    [InlineData("Event:{\nObstacle:{\nSize:1e10\n}\n}", "size out of range", "")]
    public void Seq_errors_stop_the_read_and_keep_what_was_read(string text, string error, string headerKeys)
    {
        var p = new SequenceParser();
        using var log = new LogCapture();
        Assert.False(p.ReadSeqFromMemory(text));
        Assert.Contains(error, p.LastError);
        Assert.Contains("line ", p.LastError);
        Assert.True(log.Has(LogKind.Error, error));
        Assert.Equal(headerKeys, string.Join(",", p.getHeaderData().Keys));
    }

    /// <summary>
    /// A blank before the number is an error for Scale inside an element, though Kit accepts one.
    /// </summary>
    [Theory]
    [InlineData("Event:{\nTime:1\nKit:\n}", "without a value")]
    [InlineData("Event:{\nTime:1\nElement:{\nScale:abc\n}\n}", "not a number")]
    [InlineData("Event:{\nTime:1\nElement:{\nScale: 2\n}\n}", "not a number")]
    [InlineData("Event:{\nElement\n}", "nothing after")]
    public void Seb_errors(string text, string error)
    {
        var p = new SequenceParser();
        Assert.False(p.ReadSebFromMemory(SebBegin + text));
        Assert.Contains(error, p.LastError);
        Assert.Single(p.getListOfEvents()); // the event before the bad line stays
    }

    [Fact]
    public void Binary_garbage_as_text_is_survived()
    {
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        var rnd = new Random(3);
        var bytes = new byte[4096];
        for (int i = 0; i < 50; i++)
        {
            rnd.NextBytes(bytes);
            // Latin1 maps each byte to one character, so control characters and high values reach
            // the parser unchanged. The results are ignored, since only an escaping exception
            // would fail this test.
            var text = System.Text.Encoding.Latin1.GetString(bytes);
            new SequenceParser().ReadSeqFromMemory(text);
            new SequenceParser().ReadSebFromMemory(text);
        }
    }
}
