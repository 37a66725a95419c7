using Quvarel.Platform.Audio;

namespace Quvarel.Tests.Creator;

/// <summary>
/// Synthesized music with known beats: click tracks under a held chord pad or a noise bed, quiet tracks, and a
/// small song with sections (intro, verse, chorus, break) whose drum hits are the beats.
/// </summary>
internal static class Songs
{
    public const int Rate = Signals.Rate;

    /// <summary>Loudness of a click while it sounds (RMS over its 15 ms burst), the reference of the levels below.</summary>
    public const double ClickRms = 0.9 * 0.3;

    public static double Db(double db) => Math.Pow(10, db / 20);

    public static IReadOnlyList<double> BeatTimes(double bpm, double seconds, double offset = 0.25)
    {
        var list = new List<double>();
        for (var t = offset; t < seconds; t += 60 / bpm) list.Add(t);
        return list;
    }

    /// <summary>Clicks at <paramref name="gain"/>, with a bed (pad or noise) at <paramref name="bedDb"/> below the clicks.</summary>
    public static AudioClip ClickTrack(double bpm, double seconds, string bed = "none", double bedDb = -10, double gain = 1, int seed = 7)
    {
        var frames = (int)(seconds * Rate);
        var mono = new float[frames];
        var rng = new Random(seed);
        var burst = (int)(0.015 * Rate);
        foreach (var t in BeatTimes(bpm, seconds))
        {
            var at = (int)(t * Rate);
            for (var i = 0; i < burst && at + i < frames; i++)
                mono[at + i] += (float)((rng.NextDouble() * 2 - 1) * 0.9 * Math.Exp(-5.0 * i / burst));
        }
        var bedRms = ClickRms * Db(bedDb);
        if (bed == "pad") AddPad(mono, bedRms, 4 * 60 / bpm);
        else if (bed == "noise") AddNoise(mono, bedRms, rng);
        for (var i = 0; i < frames; i++) mono[i] *= (float)gain;
        return AudioClip.Create("clicks-" + bed, mono, 1, Rate);
    }

    /// <summary>A held chord (three notes with a few harmonics) that moves every four beats with a soft crossfade, at the given RMS.</summary>
    private static void AddPad(float[] mono, double rms, double barSeconds)
    {
        double[][] chords = [[57, 60, 64], [53, 57, 60], [55, 59, 62], [52, 55, 59]];
        var pad = new double[mono.Length];
        for (var i = 0; i < mono.Length; i++)
        {
            var t = (double)i / Rate;
            var bar = (t - 0.25) / barSeconds;
            var k = (int)Math.Floor(bar);
            // 60 ms crossfade into each new chord.
            var fade = Math.Clamp((bar - k) * barSeconds / 0.06, 0, 1);
            pad[i] = fade * Chord(chords[((k % 4) + 4) % 4], t) + (1 - fade) * Chord(chords[(((k - 1) % 4) + 4) % 4], t);
        }
        Scale(mono, pad, rms);
    }

    private static double Chord(double[] notes, double t)
    {
        var s = 0.0;
        foreach (var note in notes)
        {
            var f = 440 * Math.Pow(2, (note - 69) / 12);
            for (var h = 1; h <= 4; h++) s += Math.Sin(2 * Math.PI * f * h * t) / h;
        }
        return s;
    }

    private static void AddNoise(float[] mono, double rms, Random rng)
    {
        var noise = new double[mono.Length];
        for (var i = 0; i < noise.Length; i++) noise[i] = rng.NextDouble() * 2 - 1;
        Scale(mono, noise, rms);
    }

    private static void Scale(float[] mono, double[] bed, double rms)
    {
        var sum = 0.0;
        foreach (var v in bed) sum += v * v;
        var k = rms / Math.Sqrt(sum / Math.Max(1, bed.Length));
        for (var i = 0; i < mono.Length; i++) mono[i] += (float)(bed[i] * k);
    }

    /// <summary>
    /// A 96 s song at 120 BPM in four sections of 24 s: a soft intro (pad, hats), a verse (kick, snare, bass),
    /// a loud chorus (all of it, brighter), and a break (pad and a sparse kick). Returns the clip and its kick times.
    /// </summary>
    public static (AudioClip clip, List<double> kicks, double[] sections) SectionSong(int seed = 3)
    {
        const double bpm = 120, seconds = 96, section = 24;
        var frames = (int)(seconds * Rate);
        var mix = new double[frames];
        var rng = new Random(seed);
        var kicks = new List<double>();
        var beat = 60 / bpm;
        for (var k = 0; k * beat + 0.25 < seconds; k++)
        {
            var t = 0.25 + k * beat;
            var part = (int)(t / section);
            if (part == 0) { Hat(mix, t, 0.08, rng); continue; }
            if (part == 3 && k % 2 == 1) continue;
            Kick(mix, t, part == 2 ? 0.9 : 0.7);
            kicks.Add(t);
            if (part is 1 or 2 && k % 2 == 1) Snare(mix, t, part == 2 ? 0.5 : 0.35, rng);
            if (part == 2) Hat(mix, t + beat / 2, 0.15, rng);
        }
        for (var i = 0; i < frames; i++)
        {
            var t = (double)i / Rate;
            var part = (int)(t / section);
            var root = 45 + new[] { 0, 5, 7, 3 }[(int)(t / 2) % 4];
            var f = 440 * Math.Pow(2, (root - 69) / 12.0);
            var pad = 0.0;
            foreach (var iv in new[] { 12, 16, 19 }) pad += Math.Sin(2 * Math.PI * f * Math.Pow(2, iv / 12.0) * t);
            mix[i] += pad * (part == 1 ? 0.02 : part == 2 ? 0.05 : 0.06);
            if (part is 1 or 2) mix[i] += 0.12 * Math.Sin(2 * Math.PI * f * t) * (part == 2 ? 1.4 : 1);
            if (part == 2) mix[i] += 0.03 * Math.Sign(Math.Sin(2 * Math.PI * f * 4 * t));
        }
        var data = new float[frames];
        for (var i = 0; i < frames; i++) data[i] = (float)Math.Clamp(mix[i], -1, 1);
        return (AudioClip.Create("sections", data, 1, Rate), kicks, [24, 48, 72]);
    }

    private static void Kick(double[] mix, double t, double gain)
    {
        var at = (int)(t * Rate);
        var phase = 0.0;
        for (var i = 0; i < Rate / 5 && at + i < mix.Length; i++)
        {
            var s = (double)i / Rate;
            phase += (50 + 120 * Math.Exp(-s * 30)) / Rate;
            mix[at + i] += gain * Math.Sin(2 * Math.PI * phase) * Math.Exp(-s * 18);
        }
    }

    private static void Snare(double[] mix, double t, double gain, Random rng)
    {
        var at = (int)(t * Rate);
        for (var i = 0; i < Rate / 8 && at + i < mix.Length; i++)
            mix[at + i] += gain * (rng.NextDouble() * 2 - 1) * Math.Exp(-(double)i / Rate * 30);
    }

    private static void Hat(double[] mix, double t, double gain, Random rng)
    {
        var at = (int)(t * Rate);
        var last = 0.0;
        for (var i = 0; i < Rate / 30 && at + i < mix.Length; i++)
        {
            var n = rng.NextDouble() * 2 - 1;
            mix[at + i] += gain * (n - last) * Math.Exp(-(double)i / Rate * 120);
            last = n;
        }
    }
}
