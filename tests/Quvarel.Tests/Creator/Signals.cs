/*
 * Builds repeatable audio clips in memory, so analysis under test gets the same samples on each
 * run. Clicks and Loudness fill a mono buffer from a random source with a fixed seed, and
 * Interleave spreads it over the channels before the clip is created. Silence needs neither step.
 */
using Quvarel.Platform.Audio;

namespace Quvarel.Tests.Creator;

/// <summary>Synthesized test music: click tracks and noise whose loudness changes.</summary>
internal static class Signals
{
    public const int Rate = 44_100;

    /// <summary>Short decaying noise bursts every 60 / bpm seconds from <paramref name="offset"/> on.</summary>
    public static AudioClip Clicks(double bpm, double seconds, double offset = 0.25, int channels = 1)
    {
        var frames = (int)(seconds * Rate);
        var mono = new float[frames];
        var rng = new Random(7);
        // 0.015 * 44,100 gives 661 whole frames; over them the envelope falls from 0.9 to about
        // 0.9 * e^-5 = 0.006.
        var burst = (int)(0.015 * Rate);
        for (var t = offset; t < seconds; t += 60 / bpm)
        {
            var at = (int)(t * Rate);
            for (var i = 0; i < burst && at + i < frames; i++)
                mono[at + i] = (float)((rng.NextDouble() * 2 - 1) * 0.9 * Math.Exp(-5.0 * i / burst));
        }
        return Interleave("clicks", mono, channels);
    }

    /// <summary>Noise at a given peak for each span (seconds, peak) in turn.</summary>
    public static AudioClip Loudness(params (double seconds, double peak)[] spans)
    {
        var rng = new Random(11);
        var mono = new List<float>();
        foreach (var (seconds, peak) in spans)
            for (var i = 0; i < (int)(seconds * Rate); i++) mono.Add((float)((rng.NextDouble() * 2 - 1) * peak));
        return Interleave("loudness", mono.ToArray(), 1);
    }

    public static AudioClip Silence(int frames) => AudioClip.Create("silence", new float[frames], 1, Rate);

    private static AudioClip Interleave(string name, float[] mono, int channels)
    {
        // Frame i of channel c lands at i * channels + c, so frame 2 of a stereo clip fills
        // data[4] and data[5].
        var data = new float[mono.Length * channels];
        for (var i = 0; i < mono.Length; i++)
            for (var c = 0; c < channels; c++) data[i * channels + c] = mono[i];
        return AudioClip.Create(name, data, channels, Rate);
    }
}
