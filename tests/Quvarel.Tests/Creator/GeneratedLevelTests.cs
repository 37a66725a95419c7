using Quvarel.Creator.Generator;
using Quvarel.Level;

namespace Quvarel.Tests.Creator;

public class GeneratedLevelTests
{
    [Fact]
    public void Level_generated_from_music_is_written_and_read_back()
    {
        var analysis = new Analysis();
        var (beats, changes, _) = AnalysisTests.Run(analysis, Signals.Clicks(120, 60));
        var items = new GeneratedItems();
        var added = 0;
        items.ItemAdded = _ => added++;
        SeqExport.Export(beats, items, [new(25, 2), .. changes], true, 1, 7, 0.5f, 0.2f, true, true, true, new Random(4));
        Assert.Equal(items.Items.Count, added);
        Assert.NotEmpty(items.OfKind<Obstacle>().Concat<Item>(items.OfKind<Star>()));

        var dir = Directory.CreateTempSubdirectory("quvarel-generator-").FullName;
        try
        {
            var path = Path.Combine(dir, "generated.nseq");
            Assert.True(items.ToSequence(new Dictionary<string, string> { ["Title"] = "Generated" }).writeToFile(path, null, compressed: true));
            var read = new SequenceParser();
            Assert.True(read.readNSEQ(path));
            var events = read.getListOfEvents();
            Assert.Equal("Generated", read.getHeaderData()["Title"]);
            Assert.Equal(items.OfKind<Obstacle>().Count(), events.Count(e => e.typeOfEvent == EventType.OBSTACLE));
            Assert.Equal(items.OfKind<Star>().Count(), events.Count(e => e.typeOfEvent == EventType.STAR));
            Assert.Equal(items.OfKind<Stardust>().Count(), events.Count(e => e.typeOfEvent == EventType.DUST));
            Assert.Equal(items.OfKind<Landscape>().Count(), events.Count(e => e.typeOfEvent == EventType.ELEMENT));
            Assert.Equal(items.OfKind<Other>().Select(o => (long)o.timecode), events.Where(e => e.typeOfEvent == EventType.KIT).Select(e => e.time));
            var firstObstacle = items.OfKind<Obstacle>().FirstOrDefault();
            if (firstObstacle is not null)
                Assert.Contains(events, e => e.typeOfEvent == EventType.OBSTACLE && e.time == firstObstacle.timecode && e.size == firstObstacle.size);
        }
        finally { Directory.Delete(dir, true); }
    }
}
