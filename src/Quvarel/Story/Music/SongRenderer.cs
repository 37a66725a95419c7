/*
 * Turns the section map into sound one bar at a time: Render wraps each bar in a BarContext and
 * hands it to Bed, Bass, Arp, Melody and Drums, which pick their notes by section kind, energy and
 * style. Bed, bass and drums go to a dry buffer, arpeggio and melody to a wet one that alone gets
 * the echo; the two are then mixed, faded and scaled. Notes may ring past their bar, because the
 * voices add to what the buffer holds. One seeded Random makes the motifs and then feeds the
 * melody, so the order of its draws shapes the song.
 */
namespace Quvarel.Story.Music;

/// <summary>
/// Renders a <see cref="SongPlan"/> to mono samples: a chord bed, bass, arpeggio, a melody made from two motifs and a
/// drum part, each entering and leaving with the section map, then an ending chord. The same plan always gives the
/// same samples.
/// </summary>
public static class SongRenderer
{
    public const int SampleRate = 22_050;

    public static float[] Render(SongPlan plan, int sampleRate = SampleRate)
    {
        var length = (int)Math.Ceiling(plan.LengthSeconds * sampleRate);
        var dry = new float[length];
        var wet = new float[length];
        // Each SongVoices keeps its own noise state, so a note added to one buffer does not shift
        // the noise in the other.
        var d = new SongVoices(dry, sampleRate, (uint)plan.Seed * 2654435761u);
        var w = new SongVoices(wet, sampleRate, (uint)plan.Seed * 40503u + 7);
        var random = new Random(plan.Seed);
        // The motifs must take the first draws from this Random. Motifs repeats exactly these
        // steps, and a draw placed before them would give the level writer a different tune from
        // the one heard.
        var motifs = new[] { Motif(random, plan), Motif(random, plan) };
        var starts = plan.SectionStartBeats();
        var beat = plan.BeatSeconds;
        // Counts bars over the whole song, while b restarts in each section; the chord cycle
        // follows this one.
        var bar = 0;
        for (var s = 0; s < plan.Sections.Length; s++)
        {
            var section = plan.Sections[s];
            for (var b = 0; b < section.Bars; b++, bar++)
            {
                // Worked out from the beat number and not summed bar by bar, so rounding errors do
                // not pile up over a long song.
                var t0 = plan.BeatTime(starts[s] + b * SongPlan.BeatsPerBar);
                var context = new BarContext(plan, section, b, bar, t0, beat, s == plan.Sections.Length - 1 && b == section.Bars - 1);
                Bed(d, context);
                Bass(d, context);
                Arp(w, context);
                Melody(w, context, motifs, random);
                Drums(d, context, s > 0 && b == 0);
            }
        }
        // Runs once all notes are in, since it repeats what the buffer holds. The delay is three
        // quarters of a beat: at 120 BPM 0.375 s, or 8268 samples at the default rate.
        Echo(wet, (int)(0.75 * beat * sampleRate), 0.32);
        // Tanh bends the sum of all voices softly into -1 to 1 where they pile up. Scaling comes
        // last, so the peak is measured on the finished, faded signal.
        for (var i = 0; i < length; i++) dry[i] = (float)Math.Tanh(1.2 * (dry[i] + wet[i]));
        FadeTail(dry, sampleRate);
        Normalize(dry, 0.9f);
        return dry;
    }

    /// <summary>A short stretch of a rendered song (a preview), faded in and out.</summary>
    public static float[] Clip(float[] song, int sampleRate, double from, double seconds)
    {
        // A start outside the song is pulled to its nearest end, so one past the end gives an
        // empty clip.
        var start = Math.Clamp((int)(from * sampleRate), 0, song.Length);
        var count = Math.Min(song.Length - start, (int)(seconds * sampleRate));
        var clip = song.AsSpan(start, count).ToArray();
        // At most one second, and never more than half the clip, so the two fades do not overlap.
        // With a single sample the fade is 0 and the loop, with its division, is skipped.
        var fade = Math.Min(count / 2, sampleRate);
        for (var i = 0; i < fade; i++)
        {
            var k = i / (float)fade;
            clip[i] *= k;
            clip[count - 1 - i] *= k;
        }
        return clip;
    }

    private readonly record struct BarContext(SongPlan Plan, SongSection Section, int BarInSection, int Bar, double T0, double Beat, bool Last)
    {
        /// <summary>
        /// The cycle does not restart with a section: with four chords, a section that begins at
        /// song bar 6 opens on entry 2.
        /// </summary>
        public int Degree => Plan.Progression[Bar % Plan.Progression.Length];
        public bool Japanese => Plan.Style is SongStyle.Japan or SongStyle.Taiko;
    }

    /// <summary>MIDI note of a scale degree counted from the root (degrees beyond the scale climb octaves).</summary>
    public static int Note(SongPlan plan, int degree)
    {
        // Floor and the double remainder keep negative degrees in range. In the minor scale degree
        // 9 is octave 1, index 2, so root + 15; degree -1 is octave -1, index 6, so root - 2.
        var n = plan.Scale.Length;
        var octave = (int)Math.Floor(degree / (double)n);
        return plan.RootMidi + 12 * octave + plan.Scale[((degree % n) + n) % n];
    }

    /// <summary>
    /// Takes every other scale degree, so the intervals follow the scale: 0, 4, 7 semitones from
    /// the root of Major, but 0, 5, 9 in Yo.
    /// </summary>
    private static int[] Chord(BarContext c) => [Note(c.Plan, c.Degree), Note(c.Plan, c.Degree + 2), Note(c.Plan, c.Degree + 4)];

    private static void Bed(SongVoices v, BarContext c)
    {
        var k = c.Section.Kind;
        var bar = 4 * c.Beat;
        if (c.Last)
        {
            // The ending chord lasts ten beats and so rings into the tail, with a quick attack to
            // land on the beat. At 120 BPM that is 5 s, just what the last bar and the tail leave.
            foreach (var n in Chord(c)) v.Pad(c.T0, 2.5 * bar, n + 12, 0.16, 1400, 0.05);
            return;
        }
        var amp = k switch { SectionKind.Intro or SectionKind.Break => 0.14, SectionKind.Chorus => 0.1, SectionKind.Outro => 0.12, _ => 0.07 };
        if (c.Plan.Style == SongStyle.Dream) amp *= 1.3;
        var cutoff = 600.0 + 1600 * c.Section.Energy;
        // The filter opens bar by bar: a four-bar intro uses 0.625, 0.75, 0.875 and then the full
        // cutoff.
        if (k == SectionKind.Intro) cutoff *= 0.5 + 0.5 * (c.BarInSection + 1) / c.Section.Bars;
        foreach (var n in Chord(c))
        {
            // The strings carry the loud parts of the second adventure's songs; the bed holds the quiet ones.
            if (c.Japanese && k is not (SectionKind.Break or SectionKind.Intro or SectionKind.Outro)) continue;
            v.Pad(c.T0, bar, n + 12, amp, cutoff);
        }
        if (c.Japanese && k is SectionKind.Verse or SectionKind.Chorus or SectionKind.Build)
            v.Pad(c.T0, bar, Note(c.Plan, c.Degree), 0.08, 500);
    }

    private static void Bass(SongVoices v, BarContext c)
    {
        var k = c.Section.Kind;
        if (k is SectionKind.Intro or SectionKind.Break || c.Last) return;
        // Whole-number division: a five-bar outro keeps the bass for two bars, a one-bar outro has
        // none.
        if (k == SectionKind.Outro && c.BarInSection >= c.Section.Bars / 2) return;
        // Drops by octaves to 52 or lower, so the bass stays low whatever the key: note 67 becomes
        // 55, then 43.
        var root = Note(c.Plan, c.Degree) - 12;
        while (root > 52) root -= 12;
        // Eight eighth notes as semitones above the root, not scale degrees; -1 is a rest.
        int[] pattern = c.Plan.Style switch
        {
            SongStyle.Drive or SongStyle.Epic => [0, 0, 12, 0, 0, 12, 0, 7],
            SongStyle.Dream => [0, -1, -1, 7, 0, -1, 12, -1],
            SongStyle.Japan or SongStyle.Taiko => [0, -1, 7, -1, 0, 12, -1, 7],
            _ => [0, -1, 0, 12, -1, 0, 7, 12],
        };
        for (var step = 0; step < 8; step++)
        {
            if (pattern[step] < 0) continue;
            if (k == SectionKind.Verse && c.Section.Energy < 0.5 && step % 2 == 1) continue;
            v.Pluck(c.T0 + step * c.Beat / 2, 0.45 * c.Beat + 0.1, root + pattern[step], 0.34, 160, 900, c.Plan.Style == SongStyle.Synth);
        }
    }

    private static void Arp(SongVoices v, BarContext c)
    {
        var k = c.Section.Kind;
        if (c.Last || k == SectionKind.Outro && c.BarInSection >= c.Section.Bars - 1) return;
        // A four-bar intro brings the arpeggio in at its third bar; a one-bar intro has it at
        // once.
        if (k == SectionKind.Intro && c.BarInSection < c.Section.Bars / 2) return;
        var chord = Chord(c);
        // Fast songs stay on eighths even when full, as sixteenths at 135 BPM would be only 0.11 s
        // apart.
        var sixteenths = c.Section.Energy > 0.6 && c.Plan.Bpm < 135;
        var steps = sixteenths ? 16 : 8;
        var stepTime = 4 * c.Beat / steps;
        int[] order = [0, 1, 2, 1, 0, 2, 1, 2];
        for (var s = 0; s < steps; s++)
        {
            var n = chord[order[s % order.Length]] + 12 + (s % 8 == 7 ? 12 : 0);
            var amp = (s % 4 == 0 ? 0.12 : 0.08) * (0.5 + 0.5 * c.Section.Energy);
            if (c.Japanese)
            {
                // On eighths the strings keep just the even steps, which leaves one pluck per
                // beat.
                if (s % 2 == 1 && !sixteenths) continue;
                v.String(c.T0 + s * stepTime, 0.9, n, amp * 1.6, 0.55);
            }
            else if (c.Plan.Style == SongStyle.Dream) v.Bell(c.T0 + s * stepTime, 0.8, n + 12, amp * 0.7);
            else v.Pluck(c.T0 + s * stepTime, 0.18, n, amp, 700, 2600, square: true);
        }
    }

    /// <summary>The song's two melody motifs, the same ones <see cref="Render"/> plays (the level writer follows them).</summary>
    public static int[][] Motifs(SongPlan plan)
    {
        var random = new Random(plan.Seed);
        return [Motif(random, plan), Motif(random, plan)];
    }

    /// <summary>Whether the melody plays in a bar of a section (the last bar of the song holds the ending chord).</summary>
    public static bool MelodyPlays(SongSection section, bool lastBar) =>
        !lastBar && (section.Kind is SectionKind.Chorus or SectionKind.Break || section.Kind == SectionKind.Verse && section.Energy >= 0.55);

    /// <summary>Two bars of eighth notes as scale degrees (-1 is a rest), walking by steps.</summary>
    private static int[] Motif(Random random, SongPlan plan)
    {
        var notes = new int[16];
        var degree = plan.Scale.Length + random.Next(0, 3);
        for (var i = 0; i < notes.Length; i++)
        {
            // Only odd steps can rest, with a chance of 45 percent, and the last one always does,
            // which leaves a breath before the motif repeats. A rest leaves the degree where it
            // was.
            if (i % 2 == 1 && random.NextDouble() < 0.45 || i == 15) { notes[i] = -1; continue; }
            degree += random.Next(-2, 3);
            // Keeps the walk between 6 and 16 for a seven-note scale; the lower limit also keeps a
            // real note from being read as the rest mark -1.
            degree = Math.Clamp(degree, plan.Scale.Length - 1, 2 * plan.Scale.Length + 2);
            notes[i] = degree;
        }
        return notes;
    }

    private static void Melody(SongVoices v, BarContext c, int[][] motifs, Random random)
    {
        var k = c.Section.Kind;
        if (!MelodyPlays(c.Section, c.Last)) return;
        // Four phrases of two bars make an eight-bar cycle: first motif, first again, second, then
        // the first raised by one scale degree. Bar 6 of a section is the first half of that
        // raised phrase.
        var phrase = c.BarInSection / 2 % 4;
        var motif = motifs[phrase == 2 ? 1 : 0];
        var half = c.BarInSection % 2;
        var transpose = phrase == 3 ? 1 : 0;
        var eighth = c.Beat / 2;
        for (var i = 0; i < 8; i++)
        {
            var degree = motif[half * 8 + i];
            if (degree < 0) continue;
            if (k == SectionKind.Break && i % 2 == 1) continue;
            // A note is held through the rest after it, but not over the bar line: a note at step
            // 2 with a rest at step 3 gets a length of 2 and sounds for 1.8 eighths.
            var len = 1;
            while (i + len < 8 && motif[half * 8 + i + len] < 0) len++;
            var midi = Note(c.Plan, degree + transpose) + (k == SectionKind.Verse ? 0 : 12);
            var amp = k == SectionKind.Chorus ? 0.2 : 0.15;
            // The draw happens only for Japanese styles and once per played note, so skipping or
            // adding a note changes the instrument of later ones.
            if (c.Japanese && random.NextDouble() < 0.5) v.String(c.T0 + i * eighth, 1.2, midi, amp * 1.8, 0.7);
            else v.Lead(c.T0 + i * eighth, len * eighth * 0.9, midi, amp, breathy: c.Japanese);
        }
    }

    private static void Drums(SongVoices v, BarContext c, bool sectionStart)
    {
        var k = c.Section.Kind;
        var e = c.Section.Energy;
        var b = c.Beat;
        if (c.Last)
        {
            v.Kick(c.T0, 0.8);
            v.Crash(c.T0, 0.35);
            if (c.Japanese) v.Taiko(c.T0, 0.9, 60);
            return;
        }
        if (sectionStart && k is SectionKind.Chorus or SectionKind.Outro) v.Crash(c.T0, 0.25);
        // The break has no drums, and an intro gets them in its last two bars only.
        if (k == SectionKind.Break || k == SectionKind.Intro && c.BarInSection < c.Section.Bars - 2) return;
        if (k == SectionKind.Outro && c.BarInSection >= c.Section.Bars / 2) return;
        var japanese = c.Japanese;
        for (var beat = 0; beat < 4; beat++)
        {
            var t = c.T0 + beat * b;
            var fourOnFloor = k is SectionKind.Chorus or SectionKind.Build || c.Plan.Style is SongStyle.Drive or SongStyle.Epic;
            if (japanese)
            {
                // Beats one and three, or all four in the chorus; the first is louder and lower to
                // mark the bar.
                if (beat % 2 == 0 || k == SectionKind.Chorus) v.Taiko(t, beat == 0 ? 0.85 : 0.6, beat == 0 ? 62 : 78);
                if (k is SectionKind.Chorus or SectionKind.Build) v.Wood(t + b / 2, 0.18);
                v.Hat(t + b / 2, 0.25 * e, 0.06);
                if (c.Plan.Style == SongStyle.Taiko && k == SectionKind.Chorus) v.Taiko(t + 3 * b / 4, 0.4, 90);
            }
            else
            {
                if (fourOnFloor || beat % 2 == 0) v.Kick(t, 0.75);
                if (c.Plan.Style == SongStyle.Dream) { if (beat == 2) v.Snare(t, 0.35); }
                else if (beat % 2 == 1) v.Snare(t, 0.45);
                v.Hat(t + b / 2, 0.3 * e + 0.1);
                if (e > 0.7) { v.Hat(t + b / 4, 0.12); v.Hat(t + 3 * b / 4, 0.12); }
            }
        }
        // A roll of sixteenths on top of the normal pattern leads out of the build, growing from
        // 0.2 to 0.8 on the taiko or from 0.12 to 0.57 on the snare.
        if (k == SectionKind.Build && c.BarInSection == c.Section.Bars - 1)
            for (var s = 0; s < 16; s++)
            {
                if (japanese) v.Taiko(c.T0 + s * b / 4, 0.2 + 0.04 * s, 95);
                else v.Snare(c.T0 + s * b / 4, 0.12 + 0.03 * s);
            }
    }

    private static void Echo(float[] wet, int delay, double feedback)
    {
        // With a delay of 0 each sample would be added to itself.
        if (delay <= 0) return;
        // Must run forwards in place: each step reads a sample that already holds its own echo, so
        // repeats come back at 0.32, 0.10, 0.03 and so on.
        for (var i = delay; i < wet.Length; i++) wet[i] += (float)(wet[i - delay] * feedback);
    }

    private static void FadeTail(float[] samples, int rate)
    {
        // Half a second, or the whole buffer if that is shorter; i counts back from the end, so
        // the last sample becomes zero.
        var fade = Math.Min(samples.Length, rate / 2);
        for (var i = 0; i < fade; i++) samples[samples.Length - 1 - i] *= i / (float)fade;
    }

    public static void Normalize(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
        // Silence is left as it is, since there is no peak to divide by. Otherwise quiet input is
        // raised as well as loud input lowered: a peak of 0.6 with a target of 0.9 gives a factor
        // of 1.5.
        if (max <= 0) return;
        var k = peak / max;
        for (var i = 0; i < samples.Length; i++) samples[i] *= k;
    }
}
