namespace Quvarel.Story.Music;

/// <summary>What a part of a song does; the level written for the song follows the same map.</summary>
public enum SectionKind { Intro = 0, Verse = 1, Build = 2, Chorus = 3, Break = 4, Outro = 5 }

/// <summary>The sound palette of a song.</summary>
public enum SongStyle { Synth = 0, Dream = 1, Drive = 2, Epic = 3, Japan = 4, Taiko = 5 }

/// <summary>One section of a song: its kind, its length in bars of four beats and how full it sounds (0 to 1).</summary>
public readonly record struct SongSection(SectionKind Kind, int Bars, float Energy);

/// <summary>
/// A song of ours as a plan: tempo, key, scale, chord cycle and section map. The synthesizer renders it and the level
/// writer places the level's events on its beats, so both read the same numbers.
/// </summary>
public sealed record SongPlan(
    string Id,
    string Title,
    double Bpm,
    int RootMidi,
    int[] Scale,
    int[] Progression,
    SongSection[] Sections,
    SongStyle Style,
    int Seed)
{
    public const int BeatsPerBar = 4;

    public static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    public static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    public static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    public static readonly int[] Mixolydian = [0, 2, 4, 5, 7, 9, 10];
    // Five-note scales of the second adventure: the bright "yo" and the dark "in" scale.
    public static readonly int[] Yo = [0, 2, 5, 7, 9];
    public static readonly int[] In = [0, 1, 5, 7, 8];

    public double BeatSeconds => 60.0 / Bpm;

    public int TotalBars => Sections.Sum(s => s.Bars);

    public int TotalBeats => TotalBars * BeatsPerBar;

    /// <summary>Exact time of a beat in seconds (beat 0 is the first sample of the music).</summary>
    public double BeatTime(int beat) => beat * 60.0 / Bpm;

    /// <summary>A beat's time in whole milliseconds, rounded to the nearest (never truncated).</summary>
    public long BeatMs(int beat) => (long)Math.Round(beat * 60000.0 / Bpm, MidpointRounding.AwayFromZero);

    /// <summary>A half beat's time in milliseconds, rounded.</summary>
    public long HalfBeatMs(int halfBeats) => (long)Math.Round(halfBeats * 30000.0 / Bpm, MidpointRounding.AwayFromZero);

    /// <summary>The first beat of every section, and the total as the last entry.</summary>
    public int[] SectionStartBeats()
    {
        var starts = new int[Sections.Length + 1];
        for (var i = 0; i < Sections.Length; i++) starts[i + 1] = starts[i] + Sections[i].Bars * BeatsPerBar;
        return starts;
    }

    /// <summary>Length of the rendered music: every bar, then a ringing tail.</summary>
    public double LengthSeconds => TotalBeats * BeatSeconds + TailSeconds;

    public const double TailSeconds = 3.0;
}
