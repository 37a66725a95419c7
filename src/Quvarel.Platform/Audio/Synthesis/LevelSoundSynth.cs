namespace Quvarel.Platform.Audio.Synthesis;

/// <summary>
/// The level's own sounds: the riders' calls, the bear, the pursuer and the score screen's loops and ambience.
/// Loops are built on a grid of whole cycles (and sounds that ring past the end wrap to the start), so they repeat
/// without a click.
/// </summary>
internal static class LevelSoundSynth
{
    public const string StarMiss = "level_star_miss";
    public const string Warning = "level_warning";
    public const string Point = "level_point";
    public const string Glance = "level_glance";
    public const string Faster = "level_faster";
    public const string BearRoar = "bear_roar";
    public const string BearStep = "bear_step";
    public const string BearSwipe = "bear_swipe";
    public const string BearSmash = "bear_smash";
    public const string BearBite = "bear_bite";
    public const string BearExplode = "bear_explode";
    public const string PursuerSting = "pursuer_sting";
    public const string StatsLoop = "score_stats_loop";
    public const string CountLoop = "score_count_loop";
    public const string Ambience0 = "ritual_ambience_0";
    public const string Ambience1 = "ritual_ambience_1";
    public const string Ambience2 = "ritual_ambience_2";
    public const string HitFront = "level_hit_front";
    public const string HitBack = "level_hit_back";

    public static IReadOnlyList<string> Names { get; } =
    [
        StarMiss, Warning, Point, Glance, Faster, BearRoar, BearStep, BearSwipe, BearSmash, BearBite, BearExplode,
        PursuerSting, StatsLoop, CountLoop, Ambience0, Ambience1, Ambience2, HitFront, HitBack,
    ];

    /// <summary>The loops, which keep their edges as they are.</summary>
    public static bool IsLoop(string name) => name is StatsLoop or CountLoop or Ambience0 or Ambience1 or Ambience2;

    public static float[] Render(string name) => name switch
    {
        StarMiss => Miss(),
        Warning => WarningBeeps(),
        Point => PointChirp(),
        Glance => GlanceNotes(),
        Faster => FasterRush(),
        BearRoar => Roar(),
        BearStep => Steps(),
        BearSwipe => Swipe(),
        BearSmash => Boom(1.4, 38, 0.5, 5),
        BearBite => Bite(),
        BearExplode => Boom(1.9, 30, 0.9, 9),
        PursuerSting => Sting(),
        StatsLoop => Ticks(),
        CountLoop => Rising(),
        Ambience0 => Pad([57, 64, 69, 72], 0),
        Ambience1 => Pad([55, 62, 67, 71], 1),
        Ambience2 => Pad([53, 60, 65, 69], 2),
        HitFront => Knock(),
        HitBack => RamFromBehind(),
        _ => throw new ArgumentException($"no level sound named \"{name}\"", nameof(name)),
    };

    private static double T(int i) => i / (double)Dsp.Rate;

    /// <summary>A missed star: a dull falling buzz.</summary>
    private static float[] Miss()
    {
        var buf = new float[Dsp.Frames(0.35)];
        var lp = new Svf();
        var phase = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            var hz = 220 - 110 * Math.Min(1, t / 0.3);
            phase += hz / Dsp.Rate;
            var env = Math.Min(1, t / 0.005) * Dsp.Decay(t, 0.3);
            buf[i] = (float)(lp.Process(Dsp.Saw(phase % 1.0, hz / Dsp.Rate), 900, 0.9).Low * env);
        }
        return buf;
    }

    /// <summary>The companion's warning: two quick bright beeps.</summary>
    private static float[] WarningBeeps()
    {
        var buf = new float[Dsp.Frames(0.38)];
        var lp = new Svf();
        var hz = Dsp.MidiToHz(86);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            var local = t < 0.12 ? t : t is > 0.17 and < 0.31 ? t - 0.17 : -1;
            var env = local < 0 ? 0 : Math.Min(1, local / 0.004) * Dsp.Decay(local, 0.16);
            buf[i] = (float)(lp.Process(Dsp.Square(hz * t % 1.0, hz / Dsp.Rate), 3200, 0.7).Low * env);
        }
        return buf;
    }

    /// <summary>The companion pointing at a star: an upward sparkle.</summary>
    private static float[] PointChirp()
    {
        var buf = new float[Dsp.Frames(0.7)];
        int[] notes = [79, 86, 91];
        for (var k = 0; k < notes.Length; k++) Bell(buf, k * 0.06, notes[k], 0.35, 0.6);
        var phase = 0.0;
        for (var i = 0; i < Dsp.Frames(0.18); i++)
        {
            var t = T(i);
            var hz = 1200 + 2400 * t / 0.18;
            phase += hz / Dsp.Rate;
            buf[i] += (float)(0.25 * Dsp.Sine(phase) * Math.Sin(Math.PI * t / 0.18));
        }
        return buf;
    }

    /// <summary>The riders looking at each other: two soft answering notes.</summary>
    private static float[] GlanceNotes()
    {
        var buf = new float[Dsp.Frames(0.8)];
        Bell(buf, 0, 72, 0.3, 0.6, soft: true);
        Bell(buf, 0.16, 77, 0.45, 0.7, soft: true);
        return buf;
    }

    /// <summary>"Faster": a rising rush of wind under a climbing tone.</summary>
    private static float[] FasterRush()
    {
        var buf = new float[Dsp.Frames(0.9)];
        var noise = new Noise(41);
        var bp = new Svf();
        var phase = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var x = i / (double)buf.Length;
            var wind = bp.Process(noise.Next(), 400 * Math.Pow(20, x), 1.8).Band * Math.Pow(Math.Sin(Math.PI * Math.Pow(x, 0.7)), 2);
            var hz = Dsp.MidiToHz(60 + 24 * x);
            phase += hz / Dsp.Rate;
            buf[i] = (float)(0.8 * wind + 0.3 * Dsp.Triangle(phase % 1.0) * Math.Sin(Math.PI * x));
        }
        return buf;
    }

    /// <summary>The bear's battle cry: a low rough growl that swells and breaks.</summary>
    private static float[] Roar()
    {
        var buf = new float[Dsp.Frames(1.3)];
        var noise = new Noise(51);
        var lp = new Svf();
        var growl = new Svf();
        var phase = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            var hz = 78 + 18 * Math.Sin(2 * Math.PI * 0.8 * t) + 6 * Math.Sin(2 * Math.PI * 23 * t);
            phase += hz / Dsp.Rate;
            var env = Math.Min(1, t / 0.15) * Math.Min(1, (1.3 - t) / 0.35);
            var body = Dsp.Saw(phase % 1.0, hz / Dsp.Rate) * (0.7 + 0.3 * Dsp.Sine(31 * t));
            var rasp = growl.Process(noise.Next(), 700, 1.5).Band;
            buf[i] = (float)(lp.Process(body + 0.8 * rasp, 1300, 1.1).Low * env);
        }
        return buf;
    }

    /// <summary>Two heavy footfalls.</summary>
    private static float[] Steps()
    {
        var buf = new float[Dsp.Frames(0.9)];
        foreach (var at in new[] { 0.0, 0.45 }) Thud(buf, at, 55, 0.25, 0.9);
        return buf;
    }

    /// <summary>A paw swiping through the air with a claw scrape.</summary>
    private static float[] Swipe()
    {
        var buf = new float[Dsp.Frames(0.55)];
        var noise = new Noise(61);
        var bp = new Svf();
        var hp = new Svf();
        for (var i = 0; i < buf.Length; i++)
        {
            var x = i / (double)buf.Length;
            var cutoff = 5000 * Math.Pow(0.08, x);
            var air = bp.Process(noise.Next(), cutoff, 2.5).Band * Math.Pow(Math.Sin(Math.PI * Math.Pow(x, 0.6)), 2);
            var scrape = hp.Process(noise.Next(), 6000, 0.8).High * (x is > 0.3 and < 0.55 ? Math.Sin(Math.PI * (x - 0.3) / 0.25) : 0) * (0.6 + 0.4 * Dsp.Sine(90 * x));
            buf[i] = (float)(air + 0.35 * scrape);
        }
        return buf;
    }

    /// <summary>A snapping bite: a sharp click and a low clamp.</summary>
    private static float[] Bite()
    {
        var buf = new float[Dsp.Frames(0.4)];
        var noise = new Noise(71);
        var hp = new Svf();
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            buf[i] = (float)(hp.Process(noise.Next(), 2500, 0.8).High * Dsp.Decay(t, 0.03));
        }
        Thud(buf, 0.02, 90, 0.18, 0.8);
        return buf;
    }

    /// <summary>Running into something ahead: a bright crack over a short, high knock.</summary>
    private static float[] Knock()
    {
        var buf = new float[Dsp.Frames(0.45)];
        var noise = new Noise(81);
        var bp = new Svf();
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            buf[i] = (float)(0.8 * bp.Process(noise.Next(), 1800 + 2500 * Dsp.Decay(t, 0.02), 1.2).Band * Dsp.Decay(t, 0.05));
        }
        Thud(buf, 0, 110, 0.12, 0.9);
        return buf;
    }

    /// <summary>Rammed from behind: a rush of air rising towards the rider, then a low, heavy thump.</summary>
    private static float[] RamFromBehind()
    {
        var buf = new float[Dsp.Frames(0.7)];
        var noise = new Noise(91);
        var bp = new Svf();
        const double rush = 0.22;
        for (var i = 0; i < Dsp.Frames(rush); i++)
        {
            var x = T(i) / rush;
            buf[i] = (float)(0.5 * bp.Process(noise.Next(), 400 + 2600 * x * x, 2).Band * x * x);
        }
        Thud(buf, rush, 48, 0.3, 1.0);
        var lp = new Svf();
        for (var i = Dsp.Frames(rush); i < buf.Length; i++)
        {
            var t = T(i) - rush;
            buf[i] += (float)(0.45 * lp.Process(noise.Next(), 700, 0.7).Low * Dsp.Decay(t, 0.08));
        }
        return buf;
    }

    /// <summary>A road-shaking impact (smash) or a blast (explosion): a falling sub boom under a noise burst.</summary>
    private static float[] Boom(double seconds, double lowHz, double noiseDecay, uint seed)
    {
        var buf = new float[Dsp.Frames(seconds)];
        var noise = new Noise(seed);
        var lp = new Svf();
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            var cutoff = 200 + 4000 * Dsp.Decay(t, noiseDecay * 0.5);
            buf[i] = (float)(0.7 * lp.Process(noise.Next(), cutoff, 0.8).Low * Math.Min(1, t / 0.004) * Dsp.Decay(t, noiseDecay));
        }
        Thud(buf, 0, lowHz, seconds * 0.6, 1.0);
        return buf;
    }

    /// <summary>The pursuer drawing closer: a low detuned chord that bends down.</summary>
    private static float[] Sting()
    {
        var buf = new float[Dsp.Frames(1.4)];
        var lp = new Svf();
        int[] notes = [41, 47, 52];
        var phases = new double[notes.Length * 2];
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            var bend = 1 - 0.06 * Math.Min(1, t / 1.2);
            var v = 0.0;
            for (var k = 0; k < phases.Length; k++)
            {
                var hz = Dsp.MidiToHz(notes[k / 2]) * bend * (k % 2 == 0 ? 1.0 : 1.012);
                phases[k] += hz / Dsp.Rate;
                v += Dsp.Saw(phases[k] % 1.0, hz / Dsp.Rate);
            }
            var env = Math.Min(1, t / 0.02) * Dsp.Decay(t, 1.2);
            buf[i] = (float)(lp.Process(v / phases.Length, 600 + 1200 * Dsp.Decay(t, 0.4), 1.3).Low * env);
        }
        return buf;
    }

    /// <summary>The statistics counting up: a light tick sixteen times a second, accented on the beat; one second, looped.</summary>
    private static float[] Ticks()
    {
        var buf = new float[Dsp.Rate];
        for (var k = 0; k < 16; k++)
        {
            var from = k * Dsp.Rate / 16;
            var hz = k % 4 == 0 ? 2400.0 : 1800.0;
            var amp = k % 4 == 0 ? 0.8 : 0.45;
            for (var i = 0; i < Dsp.Frames(0.03); i++)
            {
                var t = T(i);
                buf[(from + i) % buf.Length] += (float)(amp * Dsp.Sine(hz * t) * Dsp.Decay(t, 0.015));
            }
        }
        return buf;
    }

    /// <summary>The score counting up: a climbing arpeggio over a held fifth; one second, looped.</summary>
    private static float[] Rising()
    {
        var buf = new float[Dsp.Rate];
        int[] notes = [72, 76, 79, 84, 88, 91, 96, 91];
        for (var k = 0; k < notes.Length; k++) Bell(buf, k / 8.0, notes[k], 0.18, 0.45, wrap: true);
        // A drone on whole cycles of the loop: 110 Hz and 165 Hz both fit one second exactly.
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            buf[i] += (float)(0.12 * Dsp.Sine(110 * t) + 0.08 * Dsp.Sine(165 * t));
        }
        return buf;
    }

    /// <summary>
    /// The score screen's ambience: a slow chord whose partials and tremolo all make whole cycles in the loop's
    /// eight seconds, so the loop has no seam; each kit family has its own chord.
    /// </summary>
    private static float[] Pad(int[] chord, int variant)
    {
        const int seconds = 8;
        var buf = new float[Dsp.Rate * seconds];
        for (var k = 0; k < chord.Length; k++)
        {
            // Round each note to a whole number of cycles over the loop.
            var hz = Math.Round(Dsp.MidiToHz(chord[k]) * seconds) / seconds;
            var detune = hz + 1.0 / seconds;
            var swell = (k + variant) % 4 + 1;
            for (var i = 0; i < buf.Length; i++)
            {
                var t = T(i);
                var lfo = 0.6 + 0.4 * Math.Sin(2 * Math.PI * swell * t / seconds + k);
                buf[i] += (float)(lfo * (Dsp.Sine(hz * t) + 0.5 * Dsp.Sine(detune * t) + 0.15 * Dsp.Sine(2 * hz * t)) / chord.Length);
            }
        }
        return buf;
    }

    private static void Thud(float[] buf, double start, double baseHz, double decay, double amp)
    {
        var from = Dsp.Frames(start);
        var phase = 0.0;
        for (var i = from; i < buf.Length; i++)
        {
            var t = T(i - from);
            var hz = baseHz + 2.5 * baseHz * Dsp.Decay(t, 0.06);
            phase += hz / Dsp.Rate;
            buf[i] += (float)(amp * Dsp.Sine(phase) * Math.Min(1, t / 0.002) * Dsp.Decay(t, decay));
        }
    }

    private static void Bell(float[] buf, double start, int midi, double decaySeconds, double amp, bool soft = false, bool wrap = false)
    {
        var hz = Dsp.MidiToHz(midi);
        var from = Dsp.Frames(start);
        var length = Dsp.Frames(decaySeconds * 1.3);
        if (!wrap) length = Math.Min(buf.Length - from, length);
        for (var i = 0; i < length; i++)
        {
            var t = T(i);
            var env = Math.Min(1, t / (soft ? 0.01 : 0.003)) * Dsp.Decay(t, decaySeconds);
            var v = Dsp.Sine(hz * t) + (soft ? 0.1 : 0.3) * Dsp.Sine(2.01 * hz * t) * Dsp.Decay(t, decaySeconds * 0.5);
            buf[(from + i) % buf.Length] += (float)(amp * env * v);
        }
    }
}
