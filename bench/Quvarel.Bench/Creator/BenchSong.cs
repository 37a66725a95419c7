/*
 * Computes each sample from its time t plus hat noise drawn from a fixed seed, so equal arguments
 * give the same song.
 */
using Quvarel.Platform.Audio;

namespace Quvarel.Bench.Creator;

/// <summary>A synthesized stereo song for the creator's benchmarks: drums, bass and a pad in changing sections.</summary>
internal static class BenchSong
{
    public static AudioClip Make(double seconds, int rate = 44_100)
    {
        var frames = (int)(seconds * rate);
        var data = new float[frames * 2];
        var rng = new Random(5);
        const double beat = 0.5;
        for (var i = 0; i < frames; i++)
        {
            var t = (double)i / rate;
            // Sections last 30 s and cycle through four: section 0 has no kick, section 2 doubles
            // the pad.
            var section = (int)(t / 30) % 4;
            var inBeat = t % beat;
            var kick = section == 0 ? 0 : Math.Sin(2 * Math.PI * (50 + 120 * Math.Exp(-inBeat * 30)) * inBeat) * Math.Exp(-inBeat * 18) * 0.6;
            var hat = (t % (beat / 2)) < 0.02 ? (rng.NextDouble() * 2 - 1) * 0.15 : 0;
            // The root changes every 2 s: at t = 3 it is 5 semitones above 110 Hz, about 146.8 Hz.
            var root = 110 * Math.Pow(2, new[] { 0, 5, 7, 3 }[(int)(t / 2) % 4] / 12.0);
            var pad = (Math.Sin(2 * Math.PI * root * 2 * t) + Math.Sin(2 * Math.PI * root * 3 * t)) * (section == 2 ? 0.1 : 0.05);
            var v = (float)Math.Clamp(kick + hat + pad, -1, 1);
            data[2 * i] = v;
            data[2 * i + 1] = v * 0.9f;
        }
        return AudioClip.Create("bench-song", data, 2, rate);
    }
}
