/*
 * Renders the menu loop offline into sample buffers. Render walks the bars and has each instrument
 * add its notes to shared left and right buffers, while the arpeggio goes to a pair of its own so
 * that only it passes through PingPong. The buffers are longer than the loop, and after the echo
 * is mixed in, the surplus is folded back onto the start. That order matters, because echoes must
 * exist before the fold can carry them over. The voices only ever add to the buffers, and they
 * place themselves by absolute start time in seconds.
 */
namespace Quvarel.Platform.Audio.Synthesis;

/// <summary>
/// The menu loop: sixteen bars at 100 beats per minute in A minor (Am F C G Am F C E, twice) with a detuned pad,
/// a plucked bass, an arpeggio with a ping-pong echo and a light drum kit. Everything that rings past the last bar
/// is folded back onto the first, so the loop joins without a seam.
/// </summary>
internal static class MenuMusic
{
    private const double Bpm = 100;
    /// <summary>
    /// Bpm is a double, so this divides without truncating: a beat is 0.6 s, a bar 2.4 s, a
    /// sixteenth 0.15 s and the whole loop 38.4 s.
    /// </summary>
    private const double Beat = 60 / Bpm;
    private const double Bar = 4 * Beat;
    private const int Bars = 16;
    private const double Sixteenth = Beat / 4;

    // Chord tones (pad voicing) and bass root per bar.
    private static readonly int[][] Chords =
    [
        [57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62],
        [57, 60, 64], [53, 57, 60], [55, 60, 64], [56, 59, 64],
    ];
    /// <summary>
    /// Render indexes this table and Chords separately, each modulo its own length, so both need
    /// the same number of entries for bass and harmony to stay together when the eight bars repeat.
    /// </summary>
    private static readonly int[] Roots = [45, 41, 48, 43, 45, 41, 48, 40];

    public static SynthesizedSound Render(string name)
    {
        var length = Dsp.Frames(Bars * Bar);
        // Four seconds of room past the loop for whatever still sounds there: the last pad is
        // released until 39.6 s, and the arpeggio echoes carry on after it. Voices clamp to the
        // buffer end, so a shorter tail would cut them off audibly.
        var total = length + Dsp.Frames(4.0);
        var l = new float[total];
        var r = new float[total];
        var arpL = new float[total];
        var arpR = new float[total];

        for (var bar = 0; bar < Bars; bar++)
        {
            var t0 = bar * Bar;
            var chord = Chords[bar % Chords.Length];
            var root = Roots[bar % Roots.Length];
            for (var v = 0; v < chord.Length; v++) Pad(l, r, t0, chord[v], Bar, v);
            Bass(l, r, t0, root, bar);
            if (bar >= 4) Arpeggio(arpL, arpR, t0, chord, bar);
            Drums(l, r, t0, bar);
        }

        PingPong(arpL, arpR, delaySeconds: 3 * Sixteenth, feedback: 0.38, mix: 0.45);
        for (var i = 0; i < total; i++)
        {
            l[i] += arpL[i];
            r[i] += arpR[i];
        }

        // Fold the tail onto the start: what rings after bar 16 is heard over bar 1 of the next pass.
        for (var i = length; i < total; i++)
        {
            // The fold comes before Tanh because saturation is not additive: the tail and the
            // opening bar have to be summed first and then shaped as one signal. The tail must
            // also stay shorter than the loop, since each sample is moved back only once.
            l[i - length] += l[i];
            r[i - length] += r[i];
        }

        var stereo = new float[length * 2];
        for (var i = 0; i < length; i++)
        {
            stereo[2 * i] = (float)Math.Tanh(l[i] * 1.1);
            stereo[2 * i + 1] = (float)Math.Tanh(r[i] * 1.1);
        }
        Dsp.Normalize(stereo, 0.8f);
        return new SynthesizedSound(name, stereo, 2, Dsp.Rate);
    }

    private static void Pad(float[] l, float[] r, double start, int midi, double length, int voice)
    {
        var from = Dsp.Frames(start);
        const double release = 1.2;
        var frames = Math.Min(l.Length - from, Dsp.Frames(length + release));
        var hz = Dsp.MidiToHz(midi);
        // Each chord voice starts its two oscillators at different phases, so the stacked saws
        // don't all begin their cycles together at the bar line.
        double pa = voice * 0.13, pb = voice * 0.37;
        var fa = new Svf();
        var fb = new Svf();
        // Eight cents, applied down to one saw and up to the other, which puts them 16 cents
        // apart. Each is then weighted 0.8 to one side and 0.2 to the other for width.
        var detune = Math.Pow(2, 8 / 1200.0);
        for (var i = 0; i < frames; i++)
        {
            var t = i / (double)Dsp.Rate;
            var env = Dsp.Adsr(t, 0.35, 0.6, 0.75, length, release);
            var incA = hz / detune / Dsp.Rate;
            var incB = hz * detune / Dsp.Rate;
            pa = (pa + incA) % 1.0;
            pb = (pb + incB) % 1.0;
            // The sweep runs on song time (start + t), not note time, so overlapping chords share
            // one filter movement between 700 and 1200 Hz. Its period is two bars; sixteen bars
            // hold eight whole periods, which keeps the movement continuous across the loop point.
            var cutoff = 700 + 500 * (0.5 + 0.5 * Math.Sin(2 * Math.PI * (start + t) / (2 * Bar)));
            var a = fa.Process(Dsp.Saw(pa, incA), cutoff, 0.9).Low;
            var b = fb.Process(Dsp.Saw(pb, incB), cutoff, 0.9).Low;
            l[from + i] += (float)(0.08 * env * (0.8 * a + 0.2 * b));
            r[from + i] += (float)(0.08 * env * (0.2 * a + 0.8 * b));
        }
    }

    private static void Bass(float[] l, float[] r, double barStart, int root, int bar)
    {
        int[] pattern = [0, 0, 12, 0, 0, 12, 0, 7];
        for (var step = 0; step < 8; step++)
        {
            // Steps are eighth notes. The first two bars play just the even ones, giving offsets
            // 0, 12, 0, 0, and leave out the closing fifth.
            if (bar < 2 && step % 2 == 1) continue;
            var midi = root + pattern[step];
            Pluck(l, r, barStart + step * 2 * Sixteenth, midi, 0.28, 0.2, 0.0, saw: true, cutoffBase: 180, cutoffSweep: 1100);
        }
    }

    private static void Arpeggio(float[] l, float[] r, double barStart, int[] chord, int bar)
    {
        int[] order = [0, 1, 2, 1, 0, 1, 2, 3, 0, 1, 2, 1, 2, 1, 0, 3];
        for (var step = 0; step < 16; step++)
        {
            var k = order[step];
            // Chords have three tones, so index 3 stands for the lowest one an octave up. The line
            // then plays an octave above the pad: for the first chord, k = 0 gives 69 and k = 3
            // gives 81.
            var midi = (k == 3 ? chord[0] + 12 : chord[k]) + 12;
            var accent = step % 4 == 0 ? 1.0 : 0.75;
            var pan = step % 2 == 0 ? -0.25 : 0.25;
            Pluck(l, r, barStart + step * Sixteenth, midi, 0.16, 0.075 * accent, pan, saw: false, cutoffBase: 900, cutoffSweep: 2600);
        }
    }

    private static void Pluck(float[] l, float[] r, double start, int midi, double decay, double amp, double pan,
        bool saw, double cutoffBase, double cutoffSweep)
    {
        var from = Dsp.Frames(start);
        var frames = Math.Min(l.Length - from, Dsp.Frames(decay * 1.5));
        var hz = Dsp.MidiToHz(midi);
        var inc = hz / Dsp.Rate;
        var phase = 0.0;
        var f = new Svf();
        // Equal-power panning: the squares of both gains add up to 1, so loudness holds as a note
        // moves. A pan of -0.25 gives about 0.79 left and 0.61 right. Pan must stay within -1..1,
        // or a square root turns into NaN.
        var gl = Math.Sqrt(0.5 * (1 - pan));
        var gr = Math.Sqrt(0.5 * (1 + pan));
        for (var i = 0; i < frames; i++)
        {
            var t = i / (double)Dsp.Rate;
            phase = (phase + inc) % 1.0;
            var osc = saw ? Dsp.Saw(phase, inc) : 0.6 * Dsp.Square(phase, inc) + 0.4 * Dsp.Triangle(phase);
            var env = Math.Min(1, t / 0.003) * Dsp.Decay(t, decay);
            // The cutoff envelope uses half the decay time of the volume, so a note loses its
            // brightness before it fades.
            var v = f.Process(osc, cutoffBase + cutoffSweep * Dsp.Decay(t, decay * 0.5), 1.1).Low * env * amp;
            l[from + i] += (float)(v * gl);
            r[from + i] += (float)(v * gr);
        }
    }

    private static void Drums(float[] l, float[] r, double barStart, int bar)
    {
        var full = bar >= 4;
        Kick(l, r, barStart);
        Kick(l, r, barStart + 2 * Beat);
        if (full && bar % 2 == 1) Kick(l, r, barStart + 2 * Beat + 3 * Sixteenth);
        if (full)
        {
            Snare(l, r, barStart + Beat, 1.0, (uint)(100 + bar));
            Snare(l, r, barStart + 3 * Beat, 1.0, (uint)(200 + bar));
        }
        // A fill leads back into the first bar: four sixteenths rising through 0.45, 0.57, 0.69
        // and 0.81. The first lands on the same moment as the regular snare on beat four and adds
        // to it.
        if (bar == Bars - 1)
            for (var s = 12; s < 16; s++) Snare(l, r, barStart + s * Sixteenth, 0.45 + 0.12 * (s - 12), (uint)(300 + s));
        for (var e = 0; e < 8; e++)
        {
            var open = bar % 2 == 1 && e == 7;
            var level = e % 2 == 1 ? 1.0 : 0.55;
            if (!full && e % 2 == 0) continue;
            // The seed differs for each hat in the loop, so repeated hits don't share identical
            // noise, and the + 1 keeps it from being zero.
            Hat(l, r, barStart + e * 2 * Sixteenth, open ? 0.22 : 0.035, level, (uint)(bar * 16 + e + 1));
        }
    }

    private static void Kick(float[] l, float[] r, double start)
    {
        var from = Dsp.Frames(start);
        var frames = Math.Min(l.Length - from, Dsp.Frames(0.45));
        var phase = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var t = i / (double)Dsp.Rate;
            var hz = 45 + 85 * Dsp.Decay(t, 0.07);
            // Phase is accumulated because the pitch falls during the hit; multiplying the current
            // frequency by t would bend the pitch wrongly. Dsp.Sine takes its argument in cycles,
            // not radians.
            phase += hz / Dsp.Rate;
            var v = 0.36 * Dsp.Sine(phase) * Dsp.Decay(t, 0.34) + 0.06 * Dsp.Sine(1800 * t) * Dsp.Decay(t, 0.004);
            l[from + i] += (float)v;
            r[from + i] += (float)v;
        }
    }

    private static void Snare(float[] l, float[] r, double start, double level, uint seed)
    {
        var from = Dsp.Frames(start);
        var frames = Math.Min(l.Length - from, Dsp.Frames(0.3));
        var noise = new Noise(seed);
        var bp = new Svf();
        for (var i = 0; i < frames; i++)
        {
            var t = i / (double)Dsp.Rate;
            var n = bp.Process(noise.Next(), 1900, 0.8).Band * Dsp.Decay(t, 0.17);
            var tone = Dsp.Sine(190 * t) * Dsp.Decay(t, 0.07);
            var v = level * (0.28 * n + 0.12 * tone);
            l[from + i] += (float)(v * 0.95);
            r[from + i] += (float)(v * 1.05);
        }
    }

    private static void Hat(float[] l, float[] r, double start, double decay, double level, uint seed)
    {
        var from = Dsp.Frames(start);
        var frames = Math.Min(l.Length - from, Dsp.Frames(decay * 1.4));
        var noise = new Noise(seed);
        var hp = new Svf();
        for (var i = 0; i < frames; i++)
        {
            var t = i / (double)Dsp.Rate;
            var v = hp.Process(noise.Next(), 7500, 0.7).High * Dsp.Decay(t, decay) * 0.06 * level;
            l[from + i] += (float)(v * 1.1);
            r[from + i] += (float)(v * 0.9);
        }
    }

    private static void PingPong(float[] l, float[] r, double delaySeconds, double feedback, double mix)
    {
        // Starting at d keeps i - d from going negative. The dry signal stays untouched until the
        // second loop, so the echoes read clean input. A left sample of 1.0 returns on the right
        // at 0.5, then on the left at 0.19, both before mix is applied.
        var d = Dsp.Frames(delaySeconds);
        var dl = new float[l.Length];
        var dr = new float[r.Length];
        for (var i = d; i < l.Length; i++)
        {
            // Left echoes feed the right and back, so repeats bounce across.
            dl[i] = (float)(r[i - d] * 0.5 + dr[i - d] * feedback);
            dr[i] = (float)(l[i - d] * 0.5 + dl[i - d] * feedback);
        }
        for (var i = 0; i < l.Length; i++)
        {
            l[i] += (float)(dl[i] * mix);
            r[i] += (float)(dr[i] * mix);
        }
    }
}
