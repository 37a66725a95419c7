using Quvarel.Core.Sound.Standins;

namespace Quvarel.Core.Sound;

/// <summary>The menu's sounds, synthesized here: clicks, tones, a whoosh and a four-chord music loop.</summary>
public static class MenuSoundLibrary
{
    public const int Rate = 22050;

    public static SoundBank[] Banks() =>
    [
        Bank("menu_valid", "ui", Tone("valid", 880f, 1320f, 0.12f)),
        Bank("menu_back", "ui", Tone("back", 660f, 440f, 0.12f)),
        Bank("level_enter", "launch", Whoosh("enter", 0.6f), priority: true),
        Bank("level_enter_japan", "launch", Whoosh("enter_japan", 0.7f), priority: true),
        Bank("Reward_Item", "reward", Tone("reward1", 523f, 1046f, 0.3f), Tone("reward2", 659f, 1318f, 0.3f)),
    ];

    private static SoundBank Bank(string name, string tag, params AudioClip[] clips) => Bank(name, tag, false, clips);

    private static SoundBank Bank(string name, string tag, AudioClip clip, bool priority) => Bank(name, tag, priority, clip);

    private static SoundBank Bank(string name, string tag, bool priority, params AudioClip[] clips) =>
        new() { soundbankName = name, tag = tag, clips = clips, priority = priority, volumeFactor = 0.45f };

    /// <summary>A short pitch sweep with a fast decay.</summary>
    public static AudioClip Tone(string name, float from, float to, float seconds)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            phase += 2 * Math.PI * (from + (to - from) * t) / Rate;
            s[i] = (float)Math.Sin(phase) * MathF.Exp(-5f * t) * 0.6f;
        }
        return new AudioClip(name, seconds, s, Rate);
    }

    /// <summary>Filtered noise that swells and fades.</summary>
    public static AudioClip Whoosh(string name, float seconds)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        var rng = new Random(7);
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            low += (float)(rng.NextDouble() * 2 - 1 - low) * (0.05f + 0.3f * t);
            s[i] = low * MathF.Sin(MathF.PI * t) * 0.8f;
        }
        return new AudioClip(name, seconds, s, Rate);
    }

    /// <summary>Eight seconds of soft chords (two seconds each) that loop without a seam.</summary>
    public static AudioClip MusicLoop()
    {
        float[][] chords = [[220f, 277.2f, 329.6f], [196f, 246.9f, 293.7f], [174.6f, 220f, 261.6f], [196f, 246.9f, 329.6f]];
        const float chordTime = 2f;
        var n = (int)(chords.Length * chordTime * Rate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var c = chords[(int)(t / chordTime) % chords.Length];
            var local = t % chordTime;
            var env = MathF.Min(1f, local * 4f) * MathF.Min(1f, (chordTime - local) * 4f);
            var v = 0f;
            foreach (var f in c) v += MathF.Sin(2 * MathF.PI * f * t);
            s[i] = v / c.Length * env * 0.35f;
        }
        return new AudioClip("menu_music", chords.Length * chordTime, s, Rate);
    }
}
