/*
 * Adds single notes to a buffer the caller owns, summing onto what is there, so notes may overlap
 * and come in any time order. Span turns a start and length in seconds into a range inside the
 * buffer, Hz turns a note number into a frequency and Decay shapes the fading; each instrument
 * then builds its note sample by sample. The noisy instruments draw on one shared generator state,
 * so the order of calls changes their noise, but not pitch or timing.
 */
namespace Quvarel.Story.Music;

/// <summary>
/// The instruments of the story songs, each adding one note into a mono buffer: cheap oscillators, a state-variable
/// filter and a plucked string, enough for pads, basses, leads, a koto and a drum kit at a modest sample rate.
/// </summary>
internal sealed class SongVoices
{
    private readonly float[] _buf;
    private readonly int _rate;
    private uint _noise;

    public SongVoices(float[] buffer, int rate, uint seed)
    {
        _buf = buffer;
        _rate = rate;
        // The lowest bit is forced on because a state of zero would stay zero for good and give no
        // noise. Seeds 6 and 7 therefore start alike.
        _noise = seed | 1;
    }

    /// <summary>
    /// Note 69 is 440 Hz and twelve notes double it, so 57 gives 220 Hz; fractions are allowed.
    /// </summary>
    public static double Hz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private double Noise()
    {
        // A xorshift step: the three shifts, in this order, visit all nonzero 32-bit states before
        // repeating. The result is then spread over -1 to 1.
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return _noise / (double)uint.MaxValue * 2 - 1;
    }

    private (int from, int count) Span(double start, double seconds)
    {
        var from = (int)Math.Round(start * _rate);
        // A note that starts outside the buffer is dropped whole, and a count of 0 skips the
        // caller's sample loop. One that runs past the end is cut there.
        if (from < 0 || from >= _buf.Length) return (0, 0);
        return (from, Math.Min(_buf.Length - from, (int)(seconds * _rate)));
    }

    /// <summary>
    /// Falls to about a thousandth (-60 dB) after the given seconds, as exp(-6.9) is 0.001.
    /// </summary>
    private static double Decay(double t, double seconds) => Math.Exp(-6.9 * t / seconds);

    /// <summary>Two detuned saws through a low-pass with slow attack and release: the chord bed.</summary>
    public void Pad(double start, double length, double midi, double amp, double cutoff, double attack = 0.4)
    {
        const double release = 0.9;
        // The release comes after the length, so a pad one bar long still fades for 0.9 s under
        // the next chord.
        var (from, count) = Span(start, length + release);
        var inc1 = Hz(midi) * 0.996 / _rate;
        var inc2 = Hz(midi) * 1.004 / _rate;
        // The starting phases depend on the note, so the saws of a chord do not all begin in step:
        // note 60 starts at 0.2 and 0.6.
        double p1 = (midi * 0.37) % 1, p2 = (midi * 0.61) % 1, low = 0, band = 0;
        // The filter's step size. Capping the cutoff at a sixth of the rate keeps it at 2 sin(π/6)
        // = 1 or less, where this filter stays stable.
        var f = 2 * Math.Sin(Math.PI * Math.Min(cutoff, _rate / 6.0) / _rate);
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)_rate;
            var env = t < attack ? t / attack : 1.0;
            if (t > length) env *= Math.Max(0, 1 - (t - length) / release);
            p1 += inc1; if (p1 >= 1) p1 -= 1;
            p2 += inc2; if (p2 >= 1) p2 -= 1;
            var x = (p1 + p2 - 1) * 0.9;
            // low moves first and band then uses the new low; the filter relies on this order for
            // its stability.
            low += f * band;
            band += f * (x - low - 0.8 * band);
            _buf[from + i] += (float)(amp * env * low);
        }
    }

    /// <summary>A plucked synth note (saw or square) whose filter closes as it decays: basses and arpeggios.</summary>
    public void Pluck(double start, double decay, double midi, double amp, double cutoff, double sweep, bool square = false)
    {
        // A little longer than the decay, so the cut at the end falls where the note is already
        // below a thousandth.
        var (from, count) = Span(start, decay * 1.2);
        var inc = Hz(midi) / _rate;
        double p = 0, low = 0, band = 0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)_rate;
            p += inc; if (p >= 1) p -= 1;
            var x = square ? (p < 0.5 ? 0.8 : -0.8) : 2 * p - 1;
            // The sweep dies away in 0.4 of the decay, so the tone darkens faster than it fades.
            // The song's bass starts at 1060 Hz and closes towards 160.
            var fc = Math.Min(cutoff + sweep * Decay(t, decay * 0.4), _rate / 6.0);
            var f = 2 * Math.Sin(Math.PI * fc / _rate);
            low += f * band;
            band += f * (x - low - 0.9 * band);
            // The 4 ms rise avoids a click at the start.
            var env = Math.Min(1, t / 0.004) * Decay(t, decay);
            _buf[from + i] += (float)(amp * env * low);
        }
    }

    /// <summary>A singing lead: triangle and a little square, with a delayed vibrato.</summary>
    public void Lead(double start, double length, double midi, double amp, bool breathy = false)
    {
        const double release = 0.18;
        var (from, count) = Span(start, length + release);
        var hz = Hz(midi);
        double p = 0, low = 0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)_rate;
            // The vibrato grows over 0.4 s to 0.6 percent either way, about a tenth of a semitone,
            // so short notes stay almost straight.
            var vib = 1 + 0.006 * Math.Min(1, t / 0.4) * Math.Sin(2 * Math.PI * 5.5 * t);
            p += hz * vib / _rate; if (p >= 1) p -= 1;
            double x;
            if (breathy)
            {
                // A bamboo flute: a near sine with a puff of noise at the start of the note.
                x = Math.Sin(2 * Math.PI * p) + 0.15 * Math.Sin(4 * Math.PI * p);
                x += Noise() * (0.25 * Decay(t, 0.25) + 0.04);
            }
            else x = (1 - 4 * Math.Abs(p - 0.5)) * 0.8 + (p < 0.5 ? 0.2 : -0.2);
            low += 0.35 * (x - low);
            // Rises in 30 ms, sinks towards 0.75 over half a second, and after the length fades
            // from 0.75 to nothing.
            var env = Math.Min(1, t / 0.03) * (t < length ? 1 - 0.25 * Math.Min(1, t / 0.5) : 0.75 * Math.Max(0, 1 - (t - length) / release));
            _buf[from + i] += (float)(amp * env * low);
        }
    }

    /// <summary>A plucked string (Karplus-Strong): the koto and shamisen of the second adventure, or a harp.</summary>
    public void String(double start, double decay, double midi, double amp, double brightness = 0.5)
    {
        var (from, count) = Span(start, decay);
        // One trip round the line is one wave, so pitch is rounded to whole samples: 440 Hz at
        // 22050 gives 50 samples, or 441 Hz. At least 2 are needed for a sample to have a
        // neighbour.
        var period = Math.Max(2, (int)Math.Round(_rate / Hz(midi)));
        var line = new float[period];
        // The pluck is a burst of noise. It is drawn even if the note falls outside the buffer, so
        // such a note still moves the shared noise state.
        for (var i = 0; i < period; i++) line[i] = (float)Noise();
        var damp = 0.996 - 0.01 * (1 - brightness);
        var k = 0;
        for (var i = 0; i < count; i++)
        {
            var next = (k + 1) % period;
            var v = line[k];
            // Each round mixes a sample with the average of itself and its neighbour, which wears
            // off the high tones first; more brightness means less averaging and a longer ring.
            line[k] = (float)(damp * (brightness * v + (1 - brightness) * 0.5 * (v + line[next])));
            var t = i / (double)_rate;
            // The straight fade reaches zero at the decay time, even if the string itself would
            // ring on.
            _buf[from + i] += (float)(amp * v * Math.Min(1, t / 0.002) * (1 - t / decay));
            k = next;
        }
    }

    /// <summary>A bell: a sine with two inharmonic partials.</summary>
    public void Bell(double start, double decay, double midi, double amp)
    {
        var (from, count) = Span(start, decay);
        var hz = Hz(midi);
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)_rate;
            // The upper partials fade in 0.3 and 0.15 of the decay, so the strike is metallic and
            // the rest nearly pure.
            var v = Math.Sin(2 * Math.PI * hz * t) + 0.3 * Math.Sin(2 * Math.PI * 2.76 * hz * t) * Decay(t, decay * 0.3)
                    + 0.15 * Math.Sin(2 * Math.PI * 5.4 * hz * t) * Decay(t, decay * 0.15);
            _buf[from + i] += (float)(amp * Math.Min(1, t / 0.003) * Decay(t, decay) * v);
        }
    }

    public void Kick(double start, double amp)
    {
        var (from, count) = Span(start, 0.4);
        double p = 0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)_rate;
            // The pitch drops from 137 Hz to about 42 in 60 ms. The phase is summed step by step
            // because the frequency changes.
            p += (42 + 95 * Decay(t, 0.06)) / _rate;
            _buf[from + i] += (float)(amp * (Math.Sin(2 * Math.PI * p) * Decay(t, 0.32) + 0.3 * Noise() * Decay(t, 0.003)));
        }
    }

    public void Snare(double start, double amp)
    {
        var (from, count) = Span(start, 0.25);
        double low = 0, band = 0;
        var f = 2 * Math.Sin(Math.PI * 1800.0 / _rate);
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)_rate;
            var n = Noise();
            low += f * band;
            band += f * (n - low - 0.7 * band);
            var tone = Math.Sin(2 * Math.PI * 185 * t) * Decay(t, 0.06);
            // Uses the band output, noise centred near 1800 Hz, with a short 185 Hz tone as the
            // body of the drum.
            _buf[from + i] += (float)(amp * (0.7 * band * Decay(t, 0.16) + 0.4 * tone));
        }
    }

    public void Hat(double start, double amp, double decay = 0.04)
    {
        var (from, count) = Span(start, decay * 1.3);
        double prev = 0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)_rate;
            var n = Noise();
            // The difference between neighbouring noise samples removes the lows, a high-pass
            // without a filter state beyond prev.
            var high = n - prev;
            prev = n;
            _buf[from + i] += (float)(amp * 0.5 * high * Decay(t, decay));
        }
    }

    /// <summary>A crash: long bright noise, for the start of a big section and the ending.</summary>
    public void Crash(double start, double amp) => Hat(start, amp, 1.6);

    /// <summary>A big drum: a low pitched thump with a skin noise.</summary>
    public void Taiko(double start, double amp, double pitch = 70)
    {
        var (from, count) = Span(start, 0.7);
        double p = 0, low = 0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)_rate;
            // Starts half as high again and settles within 50 ms: a pitch of 70 falls from 105 Hz.
            p += (pitch * (1 + 0.5 * Decay(t, 0.05))) / _rate;
            // Smooths the noise to a dull thud; this makes it much weaker, hence the factor 1.5
            // below.
            low += 0.08 * (Noise() - low);
            _buf[from + i] += (float)(amp * (Math.Sin(2 * Math.PI * p) * Decay(t, 0.55) + 1.5 * low * Decay(t, 0.12)));
        }
    }

    /// <summary>A wooden click.</summary>
    public void Wood(double start, double amp)
    {
        var (from, count) = Span(start, 0.08);
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)_rate;
            _buf[from + i] += (float)(amp * Math.Sin(2 * Math.PI * 1250 * t) * Decay(t, 0.05));
        }
    }

    /// <summary>Soft rain-like noise over a span, for the room ambience.</summary>
    public void Rain(double start, double seconds, double amp)
    {
        var (from, count) = Span(start, seconds);
        double low = 0, slow = 0;
        for (var i = 0; i < count; i++)
        {
            var n = Noise();
            low += 0.2 * (n - low);
            // A very slow drift that makes the rain swell and thin out.
            slow += 0.0004 * (Noise() - slow);
            // Noise is even over -1 to 1, so about 0.035 percent of samples become drops, some
            // eight a second at 22050.
            var drop = Noise() > 0.9993 ? 0.6 : 0;
            _buf[from + i] += (float)(amp * (low * (0.6 + 4 * Math.Abs(slow)) + drop));
        }
    }
}
