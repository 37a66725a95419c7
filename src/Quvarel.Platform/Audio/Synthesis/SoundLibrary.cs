/*
 * Turns a sound name into finished samples. Render hands the menu loop to MenuMusic and the
 * level's names to LevelSoundSynth, and builds the rest here from small recipes that each return a
 * raw mono buffer. Those recipes set only the balance between their parts; Render applies the edge
 * fades and final level afterwards. Noise seeds are fixed, so a name gives the same result each
 * time. SoundContent relies on Names and Contains to decide what it may write, and on Render to
 * fill the files.
 */
namespace Quvarel.Platform.Audio.Synthesis;

/// <summary>
/// The game's own synthesized sounds, made from oscillators, noise and filters at 44.1 kHz, the same on every run.
/// Interface sounds are mono and short; the menu music is a seamless stereo loop.
/// </summary>
public static class SoundLibrary
{
    /// <summary>
    /// These strings double as file names, since SoundContent appends the extension to them. After
    /// a rename, an existing file under the old name is no longer found and a new one is generated.
    /// </summary>
    public const string Click = "ui_click";
    public const string Tap = "ui_tap";
    public const string Confirm = "ui_confirm";
    public const string Back = "ui_back";
    public const string Tone = "ui_tone";
    public const string Error = "ui_error";
    public const string WhooshIn = "ui_whoosh_in";
    public const string WhooshOut = "ui_whoosh_out";
    public const string Success = "jingle_success";
    public const string Fail = "jingle_fail";
    public const string Reward = "reward_item";
    public const string LevelEnter = "level_enter";
    public const string MenuLoop = "menu_loop";

    /// <summary>
    /// A new interface sound needs an entry here as well as an arm in Render. Without the entry
    /// SoundContent refuses the name; without the arm WriteAll reaches Render and throws.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } =
        [Click, Tap, Confirm, Back, Tone, Error, WhooshIn, WhooshOut, Success, Fail, Reward, LevelEnter, MenuLoop, .. LevelSoundSynth.Names];

    // The level's sounds, by the names the game's sound banks use.
    public const string StarMiss = LevelSoundSynth.StarMiss;
    public const string Warning = LevelSoundSynth.Warning;
    public const string Point = LevelSoundSynth.Point;
    public const string Glance = LevelSoundSynth.Glance;
    public const string Faster = LevelSoundSynth.Faster;
    public const string BearRoar = LevelSoundSynth.BearRoar;
    public const string BearStep = LevelSoundSynth.BearStep;
    public const string BearSwipe = LevelSoundSynth.BearSwipe;
    public const string BearSmash = LevelSoundSynth.BearSmash;
    public const string BearBite = LevelSoundSynth.BearBite;
    public const string BearExplode = LevelSoundSynth.BearExplode;
    public const string PursuerSting = LevelSoundSynth.PursuerSting;
    public const string StatsLoop = LevelSoundSynth.StatsLoop;
    public const string CountLoop = LevelSoundSynth.CountLoop;
    public const string HitFront = LevelSoundSynth.HitFront;
    public const string HitBack = LevelSoundSynth.HitBack;
    public static IReadOnlyList<string> RitualAmbience { get; } = [LevelSoundSynth.Ambience0, LevelSoundSynth.Ambience1, LevelSoundSynth.Ambience2];

    /// <summary>
    /// The match is exact and case-sensitive.
    /// </summary>
    public static bool Contains(string name) => Names.Contains(name);

    /// <summary>Sounds made to repeat seamlessly (the menu music, the score screen's loops and ambience).</summary>
    public static bool IsLoop(string name) => name == MenuLoop || LevelSoundSynth.IsLoop(name);

    /// <summary>Generates one sound by name.</summary>
    public static SynthesizedSound Render(string name)
    {
        // Returned as it comes: it is already levelled and stereo, and an edge fade would break
        // its seam.
        if (name == MenuLoop) return MenuMusic.Render(name);
        if (LevelSoundSynth.Names.Contains(name))
        {
            var level = LevelSoundSynth.Render(name);
            // A loop keeps its edges: a fade there would be heard at every repeat.
            if (!LevelSoundSynth.IsLoop(name)) Dsp.FadeEdges(level);
            // Loops get a lower target than one-shots, 0.6 against 0.89.
            Dsp.Normalize(level, LevelSoundSynth.IsLoop(name) ? 0.6f : 0.89f);
            return new SynthesizedSound(name, level, 1, Dsp.Rate);
        }
        float[] mono = name switch
        {
            Click => ClickSound(),
            Tap => TapSound(),
            Confirm => TwoNotes(76, 83, 0.07, bright: true),
            Back => TwoNotes(71, 64, 0.07, bright: false),
            Tone => ToneSound(),
            Error => ErrorSound(),
            WhooshIn => Whoosh(0.42, 300, 4500, seed: 11),
            WhooshOut => Whoosh(0.38, 4500, 300, seed: 12),
            Success => SuccessJingle(),
            Fail => FailJingle(),
            Reward => RewardSparkle(),
            LevelEnter => LevelEnterSound(),
            _ => throw new ArgumentException($"no sound named \"{name}\"", nameof(name)),
        };
        // Fade and level both change the array in place. The fade also covers recipes whose last
        // notes are still ringing when their buffer ends.
        Dsp.FadeEdges(mono);
        Dsp.Normalize(mono, 0.89f);
        return new SynthesizedSound(name, mono, 1, Dsp.Rate);
    }

    private static float[] ClickSound()
    {
        var buf = new float[Dsp.Frames(0.03)];
        var noise = new Noise(7);
        var hp = new Svf();
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            var n = hp.Process(noise.Next(), 3000, 0.7).High;
            // The noise dies off in less than half the time of the 2300 Hz tone, so it colours
            // just the onset.
            buf[i] = (float)(0.7 * Dsp.Sine(2300 * t) * Dsp.Decay(t, 0.014) + 0.5 * n * Dsp.Decay(t, 0.006));
        }
        return buf;
    }

    private static float[] TapSound()
    {
        var buf = new float[Dsp.Frames(0.06)];
        var phase = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            var hz = 800 + 500 * Dsp.Decay(t, 0.02);
            // The pitch glides down towards 800 Hz, so phase is summed sample by sample to keep
            // the wave continuous.
            phase += hz / Dsp.Rate;
            buf[i] = (float)(Dsp.Sine(phase) * Dsp.Decay(t, 0.05));
        }
        return buf;
    }

    private static float[] TwoNotes(int first, int second, double gap, bool bright)
    {
        var buf = new float[Dsp.Frames(0.42)];
        Bell(buf, 0, first, 0.22, 0.8, bright);
        // The gap is counted from the start of the buffer, not from the end of the first note, so
        // the two overlap. Confirm rises seven semitones (76 to 83) and Back falls by seven (71 to
        // 64).
        Bell(buf, gap, second, 0.3, 1.0, bright);
        return buf;
    }

    private static float[] ToneSound()
    {
        var buf = new float[Dsp.Frames(0.35)];
        var hz = Dsp.MidiToHz(81);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            // A 10 ms ramp softens the onset, which makes this gentler than the 3 ms strike of
            // Bell.
            var env = Math.Min(1, t / 0.01) * Dsp.Decay(t, 0.33);
            buf[i] = (float)((Dsp.Sine(hz * t) + 0.2 * Dsp.Sine(2 * hz * t)) * env);
        }
        return buf;
    }

    private static float[] ErrorSound()
    {
        var buf = new float[Dsp.Frames(0.3)];
        var lp = new Svf();
        const double hz = 180;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            // Time since the current buzz began, or -1 for silence. There are two buzzes: t = 0.15
            // gives 0.02 into the second, while t = 0.10 falls in the gap between them.
            var pulse = t < 0.09 ? t : t is > 0.13 and < 0.26 ? t - 0.13 : -1;
            var env = pulse < 0 ? 0 : Math.Min(1, pulse / 0.004) * Dsp.Decay(pulse, 0.2);
            var v = Dsp.Square(hz * t % 1.0, hz / Dsp.Rate);
            // The envelope is applied after the filter, so the oscillator and filter keep running
            // through the gap and the second buzz starts from a settled filter.
            buf[i] = (float)(lp.Process(v, 1400, 0.8).Low * env);
        }
        return buf;
    }

    private static float[] Whoosh(double seconds, double fromHz, double toHz, uint seed)
    {
        var buf = new float[Dsp.Frames(seconds)];
        var noise = new Noise(seed);
        var bp = new Svf();
        for (var i = 0; i < buf.Length; i++)
        {
            var x = i / (double)buf.Length;
            // The sweep moves by equal ratios, which the ear hears as even: from 300 to 4500 Hz,
            // the halfway point is about 1162 Hz, not 2400. Both ends must be above zero.
            var cutoff = fromHz * Math.Pow(toHz / fromHz, x);
            // The squared sine is zero at the start and returns to zero at the end. The exponent
            // shifts its peak: a rising sweep is loudest at about 42% of its length, a falling one
            // at about 57%.
            var env = Math.Pow(Math.Sin(Math.PI * Math.Pow(x, fromHz < toHz ? 0.8 : 1.25)), 2);
            buf[i] = (float)(bp.Process(noise.Next(), cutoff, 2.2).Band * env);
        }
        return buf;
    }

    private static float[] SuccessJingle()
    {
        var buf = new float[Dsp.Frames(1.5)];
        Bell(buf, 0.00, 72, 0.35, 0.7, true);
        Bell(buf, 0.09, 76, 0.35, 0.7, true);
        Bell(buf, 0.18, 79, 0.35, 0.75, true);
        // Three quick notes lead to a chord struck at 0.30 s. Its bells would ring for 1.43 s, but
        // Bell stops them at the buffer end, 1.2 s later.
        Bell(buf, 0.30, 84, 1.1, 0.9, true);
        Bell(buf, 0.30, 88, 1.1, 0.5, true);
        Bell(buf, 0.30, 76, 1.1, 0.4, false);
        return buf;
    }

    private static float[] FailJingle()
    {
        var buf = new float[Dsp.Frames(1.3)];
        double[] starts = [0, 0.18, 0.36];
        int[] notes = [67, 63, 60];
        double[] lengths = [0.2, 0.2, 0.85];
        var lp = new Svf();
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            var v = 0.0;
            for (var k = 0; k < notes.Length; k++)
            {
                var nt = t - starts[k];
                // Each note is heard for its length plus the 0.25 s release, so neighbours
                // overlap: the first sounds until 0.45 s, while the third enters at 0.36 s.
                if (nt < 0 || nt > lengths[k] + 0.25) continue;
                var hz = Dsp.MidiToHz(notes[k]) * (k == 2 ? 1 - 0.03 * Math.Min(1, nt / 0.8) : 1);
                var env = Dsp.Adsr(nt, 0.01, 0.1, 0.7, lengths[k], 0.25);
                v += (0.7 * Dsp.Triangle(hz * nt % 1.0) + 0.3 * Dsp.Sine(hz * nt)) * env;
            }
            // One filter serves the mixed notes and follows the time of the whole jingle, closing
            // from 2500 to 700 Hz by 1.2 s, so later notes sound darker.
            var cutoff = 2500 - 1800 * Math.Min(1, t / 1.2);
            buf[i] = (float)lp.Process(v, cutoff, 1.2).Low;
        }
        return buf;
    }

    private static float[] RewardSparkle()
    {
        var buf = new float[Dsp.Frames(1.1)];
        int[] notes = [84, 88, 91, 96, 100];
        for (var k = 0; k < notes.Length; k++) Bell(buf, k * 0.045, notes[k], 0.6, 0.6 + 0.1 * k, true);
        var noise = new Noise(21);
        var hp = new Svf();
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Dsp.Rate;
            var shimmer = hp.Process(noise.Next(), 9000, 0.7).High * Math.Min(1, t / 0.05) * Dsp.Decay(t, 0.9);
            // The 14 Hz wobble moves the shimmer's gain between 0.2 and 1.0 of its level, so it
            // flickers over the bells instead of hissing evenly.
            buf[i] += (float)(0.12 * shimmer * (0.6 + 0.4 * Dsp.Sine(14 * t)));
        }
        return buf;
    }

    private static float[] LevelEnterSound()
    {
        var buf = new float[Dsp.Frames(1.8)];
        var up = Whoosh(0.5, 250, 5000, seed: 31);
        for (var i = 0; i < up.Length; i++) buf[i] += 0.7f * up[i];
        // The hit lands 50 ms before the 0.5 s whoosh ends, so the two join without a gap. The low
        // boom below counts its time from here, and the bells start at the same 0.45 s.
        var hit = Dsp.Frames(0.45);
        var phase = 0.0;
        for (var i = hit; i < buf.Length; i++)
        {
            var t = (i - hit) / (double)Dsp.Rate;
            var hz = 40 + 60 * Dsp.Decay(t, 0.09);
            phase += hz / Dsp.Rate;
            buf[i] += (float)(0.9 * Dsp.Sine(phase) * Dsp.Decay(t, 0.9));
        }
        foreach (var n in new[] { 69, 73, 76, 81 }) Bell(buf, 0.45, n, 1.2, 0.35, false);
        return buf;
    }

    /// <summary>A struck tone: a sine with two inharmonic partials, quick attack, exponential decay.</summary>
    private static void Bell(float[] buf, double start, int midi, double decaySeconds, double amp, bool bright)
    {
        var hz = Dsp.MidiToHz(midi);
        var from = Dsp.Frames(start);
        // Cuts the note at 1.3 times its decay or at the buffer end, whichever comes first. A
        // start past the end makes this negative, and nothing is added.
        var length = Math.Min(buf.Length - from, Dsp.Frames(decaySeconds * 1.3));
        var p2 = bright ? 0.35 : 0.18;
        var p3 = bright ? 0.12 : 0.04;
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)Dsp.Rate;
            var env = Math.Min(1, t / 0.003) * Dsp.Decay(t, decaySeconds);
            // The partials sit slightly off whole multiples: at 440 Hz the second is 884.4 Hz, not
            // 880. Their own shorter decays multiply with env, so the strike begins rich and
            // settles to a nearly plain sine.
            var v = Dsp.Sine(hz * t) + p2 * Dsp.Sine(2.01 * hz * t) * Dsp.Decay(t, decaySeconds * 0.5)
                    + p3 * Dsp.Sine(3.98 * hz * t) * Dsp.Decay(t, decaySeconds * 0.25);
            // Adds to what is there instead of overwriting, which lets callers layer several bells
            // in one buffer.
            buf[from + i] += (float)(amp * env * v);
        }
    }
}
