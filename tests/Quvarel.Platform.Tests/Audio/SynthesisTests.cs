/*
 * Renders sounds from SoundLibrary and checks the sample arrays for channel count, length,
 * loudness and jumps that would be heard as clicks. Two data methods sort the sound names into
 * one-shot interface sounds and level loops, and each group has its own theory. The stereo menu
 * loop is tested apart, per channel. The last test works on disk in a temporary folder and covers
 * how SoundContent creates and rebuilds files.
 */
using Quvarel.Platform.Audio;
using Quvarel.Platform.Audio.Synthesis;

namespace Quvarel.Platform.Tests.Audio;

public class SynthesisTests
{
    /// <summary>
    /// Rendered when Value is first read, so a run that leaves out the menu loop test does not pay
    /// for it.
    /// </summary>
    private static readonly Lazy<SynthesizedSound> Loop = new(() => SoundLibrary.Render(SoundLibrary.MenuLoop));

    public static TheoryData<string> InterfaceSounds()
    {
        var d = new TheoryData<string>();
        foreach (var n in SoundLibrary.Names)
            if (!SoundLibrary.IsLoop(n)) d.Add(n);
        return d;
    }

    public static TheoryData<string> LevelLoops() => [SoundLibrary.StatsLoop, SoundLibrary.CountLoop, .. SoundLibrary.RitualAmbience];

    [Theory]
    [MemberData(nameof(LevelLoops))]
    public void Score_screen_loops_join_end_to_start_without_a_jump(string name)
    {
        var s = SoundLibrary.Render(name);
        Assert.Equal(1, s.Channels);
        var x = s.Samples;
        Assert.InRange(x.Max(Math.Abs), 0.3f, 0.9f);
        // The step across the seam is no bigger than the largest step inside the loop.
        var largest = 0f;
        for (var i = 1; i < x.Length; i++) largest = Math.Max(largest, Math.Abs(x[i] - x[i - 1]));
        var seam = Math.Abs(x[0] - x[^1]);
        Assert.True(seam <= largest * 1.01f, $"seam {seam}, largest step {largest}");
    }

    [Theory]
    [MemberData(nameof(InterfaceSounds))]
    public void Interface_sounds_are_short_audible_click_free_and_survive_the_wav_round_trip(string name)
    {
        var s = SoundLibrary.Render(name);
        Assert.Equal(1, s.Channels);
        Assert.Equal(44_100, s.SampleRate);
        Assert.InRange(s.Length, 0.02, 2.0);
        var peak = s.Samples.Max(Math.Abs);
        Assert.InRange(peak, 0.5f, 0.9f);
        // Starting and ending on exactly zero leaves no step from or to silence, which would be
        // heard as a click.
        Assert.Equal(0f, s.Samples[0]);
        Assert.Equal(0f, s.Samples[^1]);

        var clip = AudioClip.FromBytes(s.ToWav(), name + ".wav").Clip!;
        Assert.Equal(s.Samples.Length, clip.Samples);
        var back = new float[clip.Samples];
        clip.GetData(back, 0);
        // Samples are compared at a stride of 97 to save time, with a tolerance for precision lost
        // in the WAV encoding.
        for (var i = 0; i < back.Length; i += 97) Assert.Equal(s.Samples[i], back[i], 0.0002f);
    }

    [Fact]
    public void Generation_is_the_same_on_every_run()
    {
        Assert.Equal(SoundLibrary.Render(SoundLibrary.WhooshIn).ToWav(), SoundLibrary.Render(SoundLibrary.WhooshIn).ToWav());
        Assert.NotEqual(SoundLibrary.Render(SoundLibrary.Confirm).ToWav(), SoundLibrary.Render(SoundLibrary.Back).ToWav());
    }

    [Fact]
    public void The_menu_loop_is_a_stereo_half_minute_that_joins_end_to_start_without_a_jump()
    {
        var s = Loop.Value;
        Assert.Equal(2, s.Channels);
        Assert.InRange(s.Length, 30, 60);
        var x = s.Samples;
        Assert.True(x.Max(Math.Abs) <= 0.8f + 1e-6f);
        // The step across the seam is no bigger than steps inside the music.
        for (var c = 0; c < 2; c++)
        {
            var largest = 0f;
            // Samples of the two channels alternate, so neighbours within one channel lie 2 apart.
            // Channel 1 compares x[3] with x[1], then x[5] with x[3].
            for (var i = 2 + c; i < x.Length; i += 2) largest = Math.Max(largest, Math.Abs(x[i] - x[i - 2]));
            var seam = Math.Abs(x[c] - x[x.Length - 2 + c]);
            Assert.True(seam <= largest * 0.5f, $"channel {c}: seam {seam}, largest step {largest}");
        }
        // The peak check above would also pass for silence; the RMS range demands a real signal
        // level.
        var rms = Math.Sqrt(x.Average(v => (double)v * v));
        Assert.InRange(rms, 0.05, 0.4);
    }

    [Fact]
    public void Missing_files_are_generated_at_first_need_and_a_broken_one_is_rebuilt()
    {
        var dir = Directory.CreateTempSubdirectory("quvarel-sounds-");
        try
        {
            var path = SoundContent.EnsureFile(dir.FullName, SoundLibrary.Click);
            Assert.True(File.Exists(path));
            File.WriteAllBytes(path, [1, 2, 3]);
            Assert.Equal(path, SoundContent.EnsureFile(dir.FullName, SoundLibrary.Click));
            // EnsureFile leaves an existing file alone whatever it holds, so the three bytes
            // remain. LoadOrGenerate, which has to decode the file, is what replaces it.
            Assert.Equal(3, new FileInfo(path).Length);

            var clip = SoundContent.LoadOrGenerate(dir.FullName, SoundLibrary.Click);
            Assert.Equal(SoundLibrary.Render(SoundLibrary.Click).Samples.Length, clip.Samples);
            // A plain WAV header takes 44 bytes, so a longer file also holds samples.
            Assert.True(new FileInfo(path).Length > 44);
            Assert.Throws<ArgumentException>(() => SoundContent.EnsureFile(dir.FullName, "../escape"));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
