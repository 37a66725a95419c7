/*
 * Holds the story levels to the songs they are built from. Event lists from StoryLevelBuilder are
 * measured against the tempo and length of each level's song, then compared by density between
 * difficulties and between the first and last level of an adventure, and the song plans are
 * compared with one another. The final test follows a single level through writing, parsing,
 * rendering and packing; it alone uses the temporary folder.
 */
using Quvarel.Level;
using Quvarel.Story.Music;

namespace Quvarel.Tests.Story;

public sealed class StoryMusicTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no two tests share a folder.
    /// Nothing is created here, only named.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quv-story-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that write nothing leave no folder behind, and Directory.Delete throws when the
        // folder is missing.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private static IEnumerable<StoryContent.LevelId> Levels => StoryContent.AllLevels();

    private static int Playable(List<Event> events) => events.Count(e => e.typeOfEvent is EventType.STAR or EventType.OBSTACLE or EventType.MASHABLE);

    [Fact]
    public void Every_star_and_obstacle_of_every_level_sits_on_a_half_beat_and_inside_the_music()
    {
        foreach (var id in Levels)
            foreach (var hard in new[] { false, true })
            {
                var plan = id.Song;
                var events = StoryLevelBuilder.Build(id, hard);
                Assert.Equal(EventType.BEGIN, events[0].typeOfEvent);
                Assert.Equal(EventType.END, events[^1].typeOfEvent);
                // Event times are in milliseconds and song lengths in seconds, hence the factor of
                // 1000 here and below.
                Assert.True(events[^1].time < plan.LengthSeconds * 1000, id.BaseName);
                Assert.True(Playable(events) > 60, id.BaseName + " is nearly empty");
                foreach (var e in events.Where(e => e.typeOfEvent is EventType.STAR or EventType.OBSTACLE or EventType.MASHABLE))
                {
                    // Counts the half beats up to the event. With a beat of 0.5 s, an event at
                    // 1250 ms gives 1250 / 500 / 0.5 = 5, which the next line turns back into 1.25
                    // s and allows to differ by one millisecond.
                    var half = Math.Round(e.time / 500.0 / plan.BeatSeconds);
                    Assert.True(Math.Abs(e.time / 1000.0 - half * plan.BeatSeconds / 2) <= 0.001, $"{id.FileName(hard)} event at {e.time} ms is off the beat");
                    Assert.InRange(e.time, StoryLevelBuilder.FirstEventBeat * plan.BeatSeconds * 1000 - 1, plan.TotalBeats * plan.BeatSeconds * 1000);
                }
                // Obstacles with ids 11, 12 and 13 must each occur exactly once in both
                // difficulties. Sorting makes their place in the level irrelevant, and lower ids
                // are ignored.
                Assert.Equal([11, 12, 13], events.Where(e => e.typeOfEvent == EventType.OBSTACLE && e.id >= 11).Select(e => e.id).Order());
            }
    }

    [Fact]
    public void Hard_is_denser_than_normal_and_the_adventures_get_harder()
    {
        // Dividing by the song's minutes makes songs of different lengths comparable: 180 events
        // over 240 beats of 0.5 s are 90 per minute.
        double PerMinute(StoryContent.LevelId id, bool hard) =>
            Playable(StoryLevelBuilder.Build(id, hard)) / (id.Song.TotalBeats * id.Song.BeatSeconds / 60);
        foreach (var id in Levels) Assert.True(PerMinute(id, true) > PerMinute(id, false) * 1.15, id.BaseName);
        foreach (var japan in new[] { false, true })
        {
            var last = japan ? StorySongs.JapanLevels : StorySongs.MainLevels;
            Assert.True(PerMinute(new(japan, last), false) > PerMinute(new(japan, 1), false) * 1.3);
            Assert.True(PerMinute(new(japan, last), true) > PerMinute(new(japan, 1), true) * 1.2);
        }
    }

    [Fact]
    public void Songs_differ_in_tempo_or_key_and_have_an_intro_sections_and_an_ending()
    {
        var plans = Levels.Select(l => l.Song).ToList();
        // The scale is joined into text because a tuple would compare a collection such as an
        // array by reference and find every plan distinct. Two songs clash only when tempo, root
        // and scale all agree.
        Assert.Equal(plans.Count, plans.Select(p => (p.Bpm, p.RootMidi, string.Join(",", p.Scale))).Distinct().Count());
        foreach (var p in plans)
        {
            Assert.Equal(SectionKind.Intro, p.Sections[0].Kind);
            Assert.Equal(SectionKind.Outro, p.Sections[^1].Kind);
            Assert.Contains(p.Sections, s => s.Kind == SectionKind.Chorus);
            Assert.InRange(p.LengthSeconds, 90, 200);
        }
    }

    [Fact]
    public void A_written_level_reads_back_with_its_music_and_the_music_is_never_silent_for_long()
    {
        var id = new StoryContent.LevelId(true, 3);
        StoryContent.WriteLevel(id, _dir, previews: Path.Combine(_dir, "p"));
        var parser = new SequenceParser();
        Assert.True(parser.readSEQ(Path.Combine(_dir, "JapanLevel3Hard.nseq")), parser.LastError);
        Assert.Equal("JapanLevel3.wav", parser.getHeaderData()[SequenceParser.PATH]);
        var built = StoryLevelBuilder.Build(id, true);
        // Compares times only, in order. Take drops whatever the parser lists after the built
        // events, while a missing event still fails.
        Assert.Equal(built.Select(e => e.time), parser.getListOfEvents().Where(e => e.typeOfEvent != EventType.NO_EVENT).Select(e => e.time).Take(built.Count));
        Assert.True(File.Exists(Path.Combine(_dir, "p", "japan_preview_03.wav")));

        var samples = SongRenderer.Render(id.Song);
        var rate = SongRenderer.SampleRate;
        // Windows are one second long. The first second is skipped, as is any window that would
        // reach the end of the last beat.
        for (var start = rate; start + rate < id.Song.TotalBeats * id.Song.BeatSeconds * rate; start += rate)
        {
            double sum = 0;
            for (var i = start; i < start + rate; i++) sum += samples[i] * samples[i];
            // The root mean square measures loudness over the window, so a lone click in a quiet
            // second hardly raises it.
            Assert.True(Math.Sqrt(sum / rate) > 0.01, $"second {start / rate} is silent");
        }
        // Rendering must be repeatable: the same song has to give identical samples every time.
        Assert.Equal(samples, SongRenderer.Render(id.Song));

        // The same files packed as the level bundle the game asks for.
        Directory.CreateDirectory(Path.Combine(_dir, StoryContent.JapanFolder));
        foreach (var f in new[] { "JapanLevel3.nseq", "JapanLevel3Hard.nseq", "JapanLevel3.wav" })
            File.Copy(Path.Combine(_dir, f), Path.Combine(_dir, StoryContent.JapanFolder, f));
        Assert.Equal("japanlevel/3", StoryBundles.BundleName(id));
        // A main story level does not simply keep its number as the Japan levels above do: 14 must
        // become 5alt.
        Assert.Equal("level/5alt", StoryBundles.BundleName(new StoryContent.LevelId(false, 14)));
        var bundle = Quvarel.Platform.Bundles.AssetBundle.Load("japanlevel/3", StoryBundles.Pack(id, _dir), out var error);
        Assert.NotNull(bundle);
        Assert.Equal(["JapanLevel3.nseq.bytes", "JapanLevel3Hard.nseq.bytes"], bundle!.AssetNames(Quvarel.Platform.Bundles.BundleAssetType.Bytes).Order());
        Assert.True(bundle.Contains("JapanLevel3.wav", Quvarel.Platform.Bundles.BundleAssetType.Audio));
        Assert.Equal(File.ReadAllBytes(Path.Combine(_dir, "JapanLevel3Hard.nseq")), bundle.LoadBytes("JapanLevel3Hard.nseq.bytes"));
    }
}
