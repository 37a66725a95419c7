/*
 * Takes a generated level through the whole save path: analysed clicks feed SeqExport, which fills
 * a CreatorDocument, TrackSave writes that to disk and SequenceParser reads it back. Counts and
 * times of the parsed events are then compared with the document. The target file is chosen
 * through two pieces of shared state, AppPaths.DataPath and the Sequence key in LoadSceneHelper,
 * so both must be set before the write and put back afterwards.
 */
using Quvarel.Core.Scenes;
using Quvarel.Creator.Editor;
using Quvarel.Creator.Generator;
using Quvarel.Level;
using Quvarel.Platform.Storage;

namespace Quvarel.Tests.Creator;

public class GeneratedLevelTests
{
    [Fact]
    public void Level_generated_into_the_creator_is_saved_and_read_back_item_for_item()
    {
        var analysis = new Analysis();
        var (beats, changes, _) = AnalysisTests.Run(analysis, Signals.Clicks(120, 60));
        var doc = new CreatorDocument();
        var added = 0;
        doc.Changed += () => added++;
        // The change at 25 s is added by hand so that a kit change is due even if the analysis
        // finds none; otherwise the kit comparison below could pass on two empty lists.
        SeqExport.Export(beats, doc, [new(25, 2), .. changes], true, 1, 7, 0.5f, 0.2f, true, true, true, new Random(4));
        // Changed must fire once per item added, neither batched nor repeated.
        Assert.Equal(doc.Items().Count, added);
        Assert.NotEmpty(doc.OfKind<Obstacle>().Concat<Item>(doc.OfKind<Star>()));
        doc.DefineBeginTrack(0);
        doc.DefineEndTrack(58_000);

        var dir = Directory.CreateTempSubdirectory("quvarel-generator-").FullName;
        var data = AppPaths.DataPath;
        try
        {
            AppPaths.DataPath = dir;
            LoadSceneHelper.Instance.Add(HandOverKeys.Sequence, "@DATA@/generated.nseq");
            Assert.True(TrackSave.WriteToFile(TrackSave.BuildTree(doc, new CreatorSettings(), "Generated", 60), out var error), error);
            var read = new SequenceParser();
            Assert.True(read.readSEQ(Path.Combine(dir, "generated.nseq")));
            var events = read.getListOfEvents();
            Assert.Equal("Generated", read.getHeaderData()["Title"]);
            Assert.Equal(doc.obstacles.Count, events.Count(e => e.typeOfEvent == EventType.OBSTACLE));
            Assert.Equal(doc.OfKind<Star>().Count(), events.Count(e => e.typeOfEvent == EventType.STAR));
            Assert.Equal(doc.stardust.Count, events.Count(e => e.typeOfEvent == EventType.DUST));
            Assert.Equal(doc.landscapes.Count, events.Count(e => e.typeOfEvent == EventType.ELEMENT));
            Assert.Equal(doc.others.Where(o => o.custom == Other.TypeCustom.kit).Select(o => (long)o.timecode), events.Where(e => e.typeOfEvent == EventType.KIT).Select(e => e.time));
            Assert.Equal([0L, 58_000L], events.Where(e => e.typeOfEvent is EventType.BEGIN or EventType.END).Select(e => e.time));
            // Counts alone would miss a wrong field, so the first twenty obstacles are also
            // matched on time, size and id.
            foreach (var o in doc.obstacles.Take(20))
                Assert.Contains(events, e => e.typeOfEvent == EventType.OBSTACLE && e.time == o.timecode && e.size == o.size && e.id == o.id);
        }
        finally
        {
            AppPaths.DataPath = data;
            LoadSceneHelper.Instance.ClearData();
            Directory.Delete(dir, true);
        }
    }
}
