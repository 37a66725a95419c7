namespace Quvarel.Platform.Audio.Synthesis;

/// <summary>Small building blocks of our synthesizer: oscillators, envelopes, a filter, a seeded noise source.</summary>
internal static class Dsp
{
    public const int Rate = 44_100;

    public static double MidiToHz(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    public static int Frames(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Band-limited sawtooth in -1..1 at phase 0..1 (polyBLEP smooths the reset).</summary>
    public static double Saw(double phase, double increment)
    {
        var v = 2 * phase - 1;
        return v - PolyBlep(phase, increment);
    }

    /// <summary>Band-limited square in -1..1.</summary>
    public static double Square(double phase, double increment)
    {
        var v = phase < 0.5 ? 1.0 : -1.0;
        v += PolyBlep(phase, increment);
        v -= PolyBlep((phase + 0.5) % 1.0, increment);
        return v;
    }

    public static double Triangle(double phase) => 1 - 4 * Math.Abs(phase - 0.5);

    public static double Sine(double phase) => Math.Sin(2 * Math.PI * phase);

    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    /// <summary>Attack, decay to sustain, hold until <paramref name="noteOff"/>, release; all in seconds.</summary>
    public static double Adsr(double t, double attack, double decay, double sustain, double noteOff, double release)
    {
        if (t < 0) return 0;
        double level;
        if (t < attack) level = t / attack;
        else if (t < attack + decay) level = 1 - (1 - sustain) * ((t - attack) / decay);
        else level = sustain;
        if (t < noteOff) return level;
        var held = Adsr(noteOff, attack, decay, sustain, double.MaxValue, release);
        var r = (t - noteOff) / release;
        return r >= 1 ? 0 : held * (1 - r);
    }

    /// <summary>Exponential decay reaching 1/1000 (-60 dB) after <paramref name="seconds"/>.</summary>
    public static double Decay(double t, double seconds) => t < 0 ? 0 : Math.Exp(-6.9 * t / seconds);

    /// <summary>Scales a buffer so its largest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(Span<float> samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
        if (max <= 0) return;
        var k = peak / max;
        for (var i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    /// <summary>Short fades at both ends so no sound starts or stops with a click.</summary>
    public static void FadeEdges(Span<float> mono, double fadeInSeconds = 0.002, double fadeOutSeconds = 0.01)
    {
        var fin = Math.Min(mono.Length, Frames(fadeInSeconds));
        for (var i = 0; i < fin; i++) mono[i] *= i / (float)fin;
        var fout = Math.Min(mono.Length, Frames(fadeOutSeconds));
        for (var i = 0; i < fout; i++) mono[mono.Length - 1 - i] *= i / (float)fout;
    }
}
