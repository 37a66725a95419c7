/*
 * Measures how well generated items line up with music whose beats are known. Generate runs the
 * full TrackGenerator on a clip, and FMeasure scores the resulting obstacle and star times against
 * the true beats. The click-track theory demands a score of at least 0.9 across beds, loudness and
 * tempo, while the section test checks the changes the generator found against the real
 * boundaries.
 */
using Quvarel.Creator.Editor;
using Quvarel.Creator.Generator;
using Quvarel.Level;
using Quvarel.Platform.Audio;
using Xunit.Abstractions;

namespace Quvarel.Tests.Creator;

/// <summary>The generator on music with known beats: do its items land on them?</summary>
public class GeneratorAccuracyTests(ITestOutputHelper output)
{
    /// <summary>
    /// In seconds, and applied to both sides of a beat.
    /// </summary>
    private const double Tolerance = 0.05;

    internal static CreatorDocument Generate(AudioClip clip, float starShare, int seed = 5)
    {
        var items = new CreatorDocument();
        // Orbs are obstacles too and would be scored as items, so they are switched off along with
        // scenery and kits.
        var settings = new GeneratorSettings { starShare = starShare, density = 1, landscape = false, kits = false, orbs = false, seed = seed };
        new TrackGenerator().RunToEnd(clip, 0, (int)(clip.Length * 1000), settings, items);
        return items;
    }

    /// <summary>F-measure of the obstacle and star times against the beats from <paramref name="from"/> s on.</summary>
    internal static (double f, double precision, double recall) FMeasure(CreatorDocument items, IReadOnlyList<double> beats, double from, double to)
    {
        // Items sharing a time count once, so a row of obstacles on one beat does not weigh more
        // than a single one. The lower bound is loosened by the tolerance so that an item slightly
        // ahead of the first beat still counts.
        var times = items.Items().Where(i => i is Obstacle or Star).Select(i => i.timecode / 1000.0).Where(t => t >= from - Tolerance && t <= to).Distinct().ToList();
        var known = beats.Where(b => b >= from && b <= to).ToList();
        // Returns zeros here because the divisions below need both lists to be non-empty.
        if (times.Count == 0 || known.Count == 0) return (0, 0, 0);
        var hits = times.Count(t => known.Any(b => Math.Abs(b - t) <= Tolerance));
        var found = known.Count(b => times.Any(t => Math.Abs(b - t) <= Tolerance));
        // With 10 item times of which 9 hit, and 12 beats of which 9 are found, p is 0.9, r is
        // 0.75 and F is about 0.82.
        double p = (double)hits / times.Count, r = (double)found / known.Count;
        return (p + r == 0 ? 0 : 2 * p * r / (p + r), p, r);
    }

    [Theory]
    [InlineData("none", -10.0, 1.0, 120.0)]
    [InlineData("pad", -10.0, 1.0, 120.0)]
    [InlineData("noise", -10.0, 1.0, 120.0)]
    [InlineData("none", -10.0, 0.1, 120.0)] // the whole track 20 dB down
    [InlineData("noise", -10.0, 0.1, 140.0)]
    [InlineData("pad", -10.0, 0.1, 100.0)]
    public void Items_fall_on_the_beats_of_click_tracks(string bed, double bedDb, double gain, double bpm)
    {
        const double seconds = 60;
        var clip = Songs.ClickTrack(bpm, seconds, bed, bedDb, gain);
        var beats = Songs.BeatTimes(bpm, seconds);
        foreach (var share in new[] { 0f, 1f })
        {
            // Scoring starts at 5.5 s because the exporter lays nothing in the first five seconds,
            // and it leaves out the last second of the clip.
            var (f, p, r) = FMeasure(Generate(clip, share), beats, 5.5, seconds - 1);
            output.WriteLine($"{bed} {bedDb} dB gain {gain} share {share}: F {f:0.000} P {p:0.000} R {r:0.000}");
            Assert.True(f >= 0.9, $"{bed} at {bedDb} dB, gain {gain}, star share {share}: F {f:0.000} (precision {p:0.000}, recall {r:0.000})");
        }
    }

    [Fact]
    public void A_song_with_clear_sections_gets_more_than_one_section()
    {
        var (clip, _, sections) = Songs.SectionSong();
        var generator = new TrackGenerator();
        generator.RunToEnd(clip, 0, (int)(clip.Length * 1000), new GeneratorSettings { seed = 1 }, new CreatorDocument());
        output.WriteLine(string.Join(", ", generator.Changes.Select(c => $"{c.time:0.0}s x{c.intensity:0.00}")));
        Assert.NotEmpty(generator.Changes);
        // Each change lies near a real section boundary.
        foreach (var c in generator.Changes) Assert.Contains(sections, s => Math.Abs(s - c.time) < 3);
        Assert.True(generator.Changes.Count >= 2, "only one change found");
    }
}
