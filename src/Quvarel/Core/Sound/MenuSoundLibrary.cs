using Quvarel.Platform.Audio;
using Quvarel.Platform.Audio.Synthesis;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Core.Sound;

/// <summary>
/// The menus' sound banks and music, all synthesized by our sound library. The set-up may have written the sounds
/// to the assets' "sounds" folder; missing ones are made once into the cache folder and kept for the run.
/// </summary>
public static class MenuSoundLibrary
{
    public const string FolderName = "sounds";
    public const string MusicGroupName = "Music";
    public const string SfxGroupName = "SFX";

    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
    private static AudioClip? _calibration;

    /// <summary>The mixer group the interface sounds play through, when the mixer has one.</summary>
    public static AudioMixerGroup? SfxGroup => AudioSystem.Mixer.FindGroup(SfxGroupName);

    /// <summary>The mixer group the menu music plays through, when the mixer has one.</summary>
    public static AudioMixerGroup? MusicGroup => AudioSystem.Mixer.FindGroup(MusicGroupName);

    public static SoundBank[] Banks() =>
    [
        Bank("menu_valid", "ui", SoundLibrary.Confirm),
        Bank("menu_back", "ui", SoundLibrary.Back),
        Bank("menu_click", "ui", SoundLibrary.Click),
        Bank("menu_tap", "ui", SoundLibrary.Tap),
        Bank("menu_error", "ui", SoundLibrary.Error),
        Bank("popup_in", "whoosh", SoundLibrary.WhooshIn),
        Bank("popup_out", "whoosh", SoundLibrary.WhooshOut),
        Bank("level_enter", "launch", SoundLibrary.LevelEnter, priority: true),
        Bank("level_enter_japan", "launch", SoundLibrary.LevelEnter, priority: true),
        Bank("Reward_Item", "reward", SoundLibrary.Reward),
        // The typewriter of the story screens: a soft key tick.
        Bank("Chat_Typing", "typing", SoundLibrary.Tap, volume: 0.2f),
        Bank("jingle_success", "jingle", SoundLibrary.Success, priority: true),
        Bank("jingle_fail", "jingle", SoundLibrary.Fail, priority: true),
    ];

    private static SoundBank Bank(string name, string tag, string clip, bool priority = false, float volume = 0.45f) =>
        new() { soundbankName = name, tag = tag, clips = [Clip(clip)], priority = priority, volumeFactor = volume };

    /// <summary>The seamless menu music loop.</summary>
    public static AudioClip MusicLoop() => Clip(SoundLibrary.MenuLoop);

    /// <summary>One of our synthesized sounds by its library name, loaded once per run.</summary>
    public static AudioClip Clip(string name)
    {
        if (Clips.TryGetValue(name, out var clip)) return clip;
        clip = Load(name);
        Clips[name] = clip;
        return clip;
    }

    private static AudioClip Load(string name)
    {
        var shipped = Path.Combine(AppPaths.AssetsPath, FolderName, SoundContent.FileName(name));
        if (File.Exists(shipped) && AudioClip.Load(shipped).Clip is { } fromAssets) return fromAssets;
        try
        {
            return SoundContent.LoadOrGenerate(Path.Combine(AppPaths.CachePath, FolderName), name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A cache we cannot write still leaves us the sound itself.
            Debug.LogWarning("Menu sounds: cannot keep " + name + " in the cache (" + e.Message + "); making it in memory");
            return SoundLibrary.Render(name).ToClip();
        }
    }

    /// <summary>
    /// The sync calibration clip: three seconds with a bright tick on the reference beat at 1 s and soft ticks on
    /// the half seconds around it, so the player can hear where the beat falls.
    /// </summary>
    public static AudioClip CalibrationBeat() => _calibration ??= MakeCalibrationBeat();

    private static AudioClip MakeCalibrationBeat()
    {
        const int rate = 44_100;
        var samples = new float[rate * 3];
        for (var half = 0; half < 6; half++)
        {
            var main = half == 2;
            var start = half * rate / 2;
            var freq = main ? 1760.0 : 880.0;
            var gain = main ? 0.8f : 0.25f;
            var n = rate / 25;
            for (var i = 0; i < n && start + i < samples.Length; i++)
            {
                var t = i / (double)rate;
                samples[start + i] += gain * (float)(Math.Sin(2 * Math.PI * freq * t) * Math.Exp(-t * 90));
            }
        }
        return AudioClip.Create("calibration_beat", samples, 1, rate);
    }
}
