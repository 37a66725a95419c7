using Quvarel.Core;
using Quvarel.Core.Sound;
using Quvarel.Platform.Audio;

namespace Quvarel.Story.Music;

/// <summary>
/// The hubs' sound banks: "vetto_music" (the night room's four moods), the room ambience "Amb_Vetto_Room", and the
/// second adventure's opening and finale music. Loaded into the menu sounds when a hub opens, once per run.
/// </summary>
public static class StorySounds
{
    public const string AssetName = "story";
    public const string VettoMusic = "vetto_music";
    public const string CutsceneMusic = "japan_cutscene";
    public const string FinaleMusic = "japan_finale";

    private static SoundBankAsset? _asset;
    private static readonly Dictionary<string, AudioClip?> Clips = new(StringComparer.Ordinal);

    /// <summary>Adds the story banks to the sound player (a no-op when they are there already).</summary>
    public static void LoadInto(SoundEffects? sfx)
    {
        if (sfx == null || sfx.HasBank(VettoMusic)) return;
        sfx.LoadBankAsset(_asset ??= Build());
    }

    private static SoundBankAsset Build()
    {
        var music = new List<AudioClip>();
        for (var k = 1; k <= StorySongs.HubClips; k++)
            if (Clip("vetto_music_" + k) is { } c) music.Add(c);
        return new SoundBankAsset
        {
            bankName = AssetName,
            bankList =
            [
                Bank(VettoMusic, "music", music.ToArray(), loop: true, 0.6f),
                Bank(StoryContent.RoomAmbience, "ambience", One(StoryContent.RoomAmbience), loop: true, 0.5f),
                Bank(CutsceneMusic, "music", One(CutsceneMusic), loop: false, 0.7f),
                Bank(FinaleMusic, "music", One(FinaleMusic), loop: true, 0.7f),
            ],
        };
    }

    private static AudioClip[] One(string name) => Clip(name) is { } c ? [c] : [];

    private static SoundBank Bank(string name, string tag, AudioClip[] clips, bool loop, float volume) =>
        new() { soundbankName = name, tag = tag, clips = clips, loop = loop, volumeFactor = volume };

    /// <summary>A story sound by name (hub music, ambience, previews); null, logged, when it cannot be made.</summary>
    public static AudioClip? Clip(string name)
    {
        if (Clips.TryGetValue(name, out var clip)) return clip;
        try
        {
            var loaded = AudioClip.Load(StoryContent.EnsureSound(name));
            clip = loaded.Clip;
            if (clip == null) Logger.LogError("Story sound " + name + ": " + loaded.Error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Logger.LogError("Story sound " + name + " could not be made");
            Logger.LogException(e);
        }
        Clips[name] = clip;
        return clip;
    }
}
