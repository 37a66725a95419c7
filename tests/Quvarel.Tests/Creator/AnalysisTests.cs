/*
 * Runs the creator's audio analysis on generated signals and checks the beats, the music changes,
 * the pacing of its frames and its helper calculations. Most tests go through Run, which calls
 * InitFFT with the clip, steps ComputeAll to its end and then reads the lists that were filled on
 * the way. The order counts: InitFFT comes before ComputeAll, and the lists are complete only when
 * the enumerator has finished. Settings and beat history live in the Analysis object, so passing
 * the same one twice carries them over.
 */
using System.Collections;
using Quvarel.Creator.Generator;
using Quvarel.Platform.Audio;

namespace Quvarel.Tests.Creator;

public class AnalysisTests
{
    /// <summary>
    /// The returned frames count how often ComputeAll gave control back. Completion is asserted
    /// here for whatever is passed in, so a null clip or an empty range must also end with progress
    /// 1.
    /// </summary>
    internal static (List<Beat> beats, List<MusicChange> changes, int frames) Run(Analysis analysis, AudioClip? clip, float from = 0, float to = float.MaxValue)
    {
        analysis.InitFFT(clip);
        var beats = new List<Beat>();
        var changes = new List<MusicChange>();
        var status = new ProgressStatus();
        var task = analysis.ComputeAll(from, to, true, beats, changes, status);
        var frames = 0;
        while (task.MoveNext()) frames++;
        Assert.True(status.complete);
        Assert.Equal(1f, status.progress);
        return (beats, changes, frames);
    }

    [Theory]
    [InlineData(120.0, 1)]
    [InlineData(120.0, 2)]
    [InlineData(90.0, 1)]
    public void Click_track_beats_fall_on_the_clicks(double bpm, int channels)
    {
        var (beats, _, _) = Run(new Analysis(), Signals.Clicks(bpm, 20, channels: channels));
        // Several beats can share one time, and repeats would put zeros among the intervals
        // measured below.
        var times = SeqExport.ProcessBeats(beats).Select(b => b.time).Distinct().ToList();
        var period = 60 / bpm;
        const double block = 1024.0 / Signals.Rate;
        // Every beat sits on a click (within a block); most clicks are heard.
        foreach (var t in times)
        {
            // The clicks start at 0.25 s. At 120 bpm the period is 0.5 s, so a beat at 1.26 s has
            // phase 2.02, which is 0.02 periods or 0.01 s away from the nearest click.
            var phase = (t - 0.25) / period;
            Assert.True(Math.Abs(phase - Math.Round(phase)) * period < 1.5 * block, $"beat at {t} is off the clicks");
        }
        // At 120 bpm 19.75 / 0.5 is 39.5, which is cut to 39; the click at 0.25 s itself makes it
        // 40.
        var clicks = (int)((20 - 0.25) / period) + 1;
        var heard = Enumerable.Range(0, clicks).Count(k => times.Any(t => Math.Abs(t - (0.25 + k * period)) < 1.5 * block));
        var missed = Enumerable.Range(0, clicks).Where(k => !times.Any(t => Math.Abs(t - (0.25 + k * period)) < 1.5 * block));
        Assert.True(heard >= clicks * 0.85, $"{heard} of {clicks} clicks heard, missed {string.Join(",", missed)}; beats {string.Join(" ", beats.Take(40))}");
        var intervals = times.Zip(times.Skip(1), (a, b) => b - a).Order().ToList();
        // The median is used because a missed click leaves a gap of two periods, which would shift
        // an average.
        Assert.InRange(intervals[intervals.Count / 2], period - 0.03, period + 0.03);
    }

    [Fact]
    public void Loudness_changes_become_music_changes_at_least_ten_seconds_apart()
    {
        var (_, changes, _) = Run(new Analysis(), Signals.Loudness((30, 0.04), (25, 0.8), (4, 0.04), (25, 0.8)));
        // 30 s quiet, loud from 30, a dip at 55 to 59 that is too close to stand alone... and back to loud.
        Assert.NotEmpty(changes);
        Assert.InRange(changes[0].time, 28.5, 32.5);
        Assert.True(changes[0].intensity > Analysis.ChangeThreshold);
        for (var i = 1; i < changes.Count; i++) Assert.True(changes[i].time - changes[i - 1].time >= Analysis.ChangeMinGap);
        Assert.Contains(changes, c => c.time > 52 && c.time < 62);
    }

    [Fact]
    public void Steady_noise_has_no_music_change()
    {
        var (_, changes, _) = Run(new Analysis(), Signals.Loudness((40, 0.5)));
        Assert.Empty(changes);
    }

    [Fact]
    public void Silent_empty_and_short_clips_complete_with_nothing()
    {
        // The cases are no clip, no samples, 500 samples, which is less than one block of 1024,
        // and five seconds of silence.
        foreach (var clip in new AudioClip?[] { null, Signals.Silence(0), Signals.Silence(500), Signals.Silence(Signals.Rate * 5) })
        {
            var (beats, changes, _) = Run(new Analysis(), clip);
            Assert.Empty(beats);
            Assert.Empty(changes);
        }
        // The range ends before it starts, so it holds no block even though the clip has clicks.
        var (b, c, _) = Run(new Analysis(), Signals.Clicks(120, 10), from: 8, to: 3);
        Assert.Empty(b);
        Assert.Empty(c);
    }

    [Fact]
    public void Frame_is_given_back_every_120_blocks_from_the_first_block_of_the_range()
    {
        var clip = Signals.Silence(1024 * 1000);
        var analysis = new Analysis();
        analysis.InitFFT(clip);
        var status = new ProgressStatus();
        var task = analysis.ComputeAll(0, float.MaxValue, true, [], [], status);
        Assert.True(task.MoveNext());
        // The clip is exactly 1000 blocks long, so progress can be read as blocks done: 110 at the
        // first yield.
        Assert.Equal(110f / 1000, status.progress, 4);
        // Block 500 on: the first yield is after block 590.
        var rate = (float)Signals.Rate;
        // The extra 0.0001 s keeps float rounding from placing the start in block 499. Progress is
        // measured over the range: at block 590, 90 of its 500 blocks are done.
        task = analysis.ComputeAll(500 * 1024 / rate + 0.0001f, float.MaxValue, true, [], [], status);
        Assert.True(task.MoveNext());
        Assert.Equal(90f / 500, status.progress, 4);
        var frames = 1;
        while (task.MoveNext()) frames++;
        Assert.Equal(5, frames); // after 590, 710, 830, 950, then the closing frame
    }

    [Theory]
    [InlineData(1, new float[] { 0.2f, 0.4f }, new double[] { 0.2, 0.4 })]
    [InlineData(2, new float[] { 0.2f, 0.4f, 1f, 0f }, new double[] { 0.3, 0.5 })]
    [InlineData(4, new float[] { 0.2f, 0.6f, 9f, 9f }, new double[] { 0.2 })]
    public void Channels_mix_down_as_the_first_two_over_the_count(int channels, float[] input, double[] expected)
    {
        // For four channels, (0.2 + 0.6) / 4 gives 0.2: the two nines are ignored, but their
        // channels still count in the divisor.
        var output = new double[expected.Length];
        Analysis.Deinterleave(input, output, channels);
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], output[i], 5);
    }

    [Theory]
    [InlineData(32, 2f)]
    [InlineData(64, 0f)]
    [InlineData(8, 60f)]
    [InlineData(32, 40f)] // too wide to fit: equal bands instead
    public void Bands_grow_and_cover_the_spectrum_with_at_least_one_bin_each(int bands, float narrowest)
    {
        // The entries are upper edges. Band k holds limits[k] - limits[k - 1] bins, so strictly
        // rising edges mean no band is empty, and a last edge of 512 means that no bin is left
        // over.
        var limits = Analysis.BandEdges(bands, narrowest, 512);
        Assert.Equal(512, limits[^1]);
        Assert.True(limits[0] >= 1);
        for (var k = 1; k < bands; k++) Assert.True(limits[k] > limits[k - 1]);
    }

    [Fact]
    public void Unusable_settings_fall_back_to_the_defaults()
    {
        // The defaults are written back into the object's own fields, which is why they can be
        // read after the run. The beats show that the fingerprint size of 0 does not stop the
        // analysis either.
        var analysis = new Analysis { nbBands = 13, sampleSize = 1000, fingerprintSize = 0 };
        var (beats, _, _) = Run(analysis, Signals.Clicks(120, 5));
        Assert.Equal(Analysis.DefaultBands, analysis.nbBands);
        Assert.Equal(Analysis.DefaultSampleSize, analysis.sampleSize);
        Assert.NotEmpty(beats);
    }

    [Fact]
    public void A_second_run_keeps_the_beat_history()
    {
        var clip = Signals.Loudness((6, 0.5));
        var analysis = new Analysis();
        // Both runs must share one Analysis object. Run calls InitFFT again, so this also shows
        // that the history outlives a new InitFFT.
        var first = Run(analysis, clip).beats;
        var second = Run(analysis, clip).beats;
        // The first run starts from an empty history and fires on the noise at once; the second has heard it already.
        Assert.True(first.Count(b => b.time < 0.5) > second.Count(b => b.time < 0.5));
    }
}
