/*
 * Serves sound requests from banks looked up by lower-case name in dic, which Awake fills and bank
 * assets extend or shrink. PlaySound applies the tag rules, takes a slot whose source is idle,
 * loads bank and clip into it, and starts it directly or through a fade coroutine. The stop
 * methods select slots by name, tag or state and hand them to StopSource. A slot is free as soon
 * as its source stops playing, so nothing has to be returned to the pool.
 */
using System.Collections;
using Quvarel.Core.Services;
using Quvarel.Core.Utilities;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;

namespace Quvarel.Core.Sound;

/// <summary>
/// Plays short sounds and loops from named banks on a fixed pool of sources. A priority bank silences its tag;
/// a plain bank is refused while a priority sound of its tag plays; a full pool refuses rather than cuts.
/// </summary>
public sealed class SoundEffects : Behaviour, ILevelSounds
{
    public enum FadeDirection { FadeIn = 0, FadeOut = 1 }

    /// <summary>One slot of the pool.</summary>
    public sealed class SFXSource
    {
        public AudioSource source = null!;
        public float volume;
        public string bankName = "";
        public string tag = "";
        public bool loop;
        public bool fading;
        public bool randomStart;
        public bool priority;

        public bool isPlaying => source.IsPlaying;

        public void LoadBank(SoundBank sb)
        {
            volume = sb.volumeFactor;
            source.Volume = sb.volumeFactor;
            bankName = sb.soundbankName.ToLowerInvariant();
            tag = (sb.tag ?? "").ToLowerInvariant();
            loop = sb.loop;
            source.Loop = sb.loop;
            // Clears the mark of an earlier fade, so the new sound does not inherit it.
            fading = false;
            priority = sb.priority;
        }

        public void LoadClip(AudioClip clip)
        {
            source.Clip = clip;
            source.Time = 0;
        }
    }

    public readonly List<SFXSource> sourcesList = new();
    public int sourceCount = 5;
    public float baseVolume = 0.45f;
    public SoundBank[]? soundClips;
    private readonly Dictionary<string, SoundBank> dic = new(StringComparer.Ordinal);
    private Dictionary<string, List<string>> externalBank = new(StringComparer.Ordinal);
    private static readonly Random Rng = new();

    protected override void Awake()
    {
        GameUtilities.soundFX = this;
        // Names are lower-cased here and at each lookup. Of two banks whose names differ just in
        // case, the later one stays.
        foreach (var b in soundClips ?? []) dic[b.soundbankName.ToLowerInvariant()] = b;
        soundClips = null;
        var group = GlobalScript.Instance != null ? MenuSoundLibrary.SfxGroup : null;
        for (var i = 0; i < sourceCount; i++)
        {
            var src = GameObject.AddComponent<AudioSource>();
            if (group != null) src.OutputGroup = group;
            sourcesList.Add(new SFXSource { source = src });
        }
        externalBank = new Dictionary<string, List<string>>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Clears the shared reference only while it still points here, so a newer player that has
    /// registered itself is kept.
    /// </summary>
    protected override void OnDestroy() { if (GameUtilities.soundFX == this) GameUtilities.soundFX = null; }

    public bool HasBank(string name) => dic.ContainsKey(name.ToLowerInvariant());

    // The level plays banks at once, with no fade and a random clip.
    void ILevelSounds.PlaySound(string bankName) => PlaySound(bankName, 0f, 0);
    void ILevelSounds.FadeOut(string bankName, float duration) => StopBank(bankName, duration);
    void ILevelSounds.PlayFaded(string bankName, float fadeTime, int clip) => PlaySound(bankName, fadeTime, clip);

    public AudioSource? PlaySound(string bankName, float fadeTime, int id)
    {
        // An unknown name or a bank without clips ends here, before the tag rule below can silence
        // anything.
        if (!dic.TryGetValue(bankName.ToLowerInvariant(), out var bank) || bank.clips.Length == 0) return null;
        var tag = (bank.tag ?? "").ToLowerInvariant();
        // Stopping the tag comes before the slot search, so a priority sound can use a slot it has
        // just freed. It also cuts an earlier priority sound of the same tag.
        if (bank.priority) StopAllTag(tag, 0);
        else if (sourcesList.Any(s => s.tag == tag && s.priority && s.isPlaying)) return null;

        var slot = sourcesList.FirstOrDefault(s => !s.isPlaying);
        if (slot == null) return null;
        slot.LoadBank(bank);
        // Clip ids count from 1: in a bank of three, 1 to 3 pick that clip, while 0 or 4 picks a
        // random one.
        var clip = id >= 1 && id <= bank.clips.Length ? bank.clips[id - 1] : bank.clips.RandomElement()!;
        slot.LoadClip(clip);
        slot.source.Pitch = 1f;
        if (fadeTime > 0) StartCoroutine(FadeSource(slot, FadeDirection.FadeIn, fadeTime, false, 1f));
        else
        {
            slot.source.Volume = slot.volume;
            slot.source.Play();
        }
        return slot.source;
    }

    public void PlaySoundEvent(SoundEvent se)
    {
        // A delayed event goes through PlaySound after the wait, so tag rules and free slots are
        // judged at that time.
        if (se.delay > 0) StartCoroutine(PlaySoundDelayed(se.soundBankName, se.delay));
        else PlaySound(se.soundBankName, 0, 0);
    }

    public IEnumerator PlaySoundDelayed(string soundBank, float delay)
    {
        yield return new WaitForSeconds(delay);
        PlaySound(soundBank, 0, 0);
    }

    public void StopSource(SFXSource src, float fadeTime)
    {
        if (fadeTime > 0) StartCoroutine(FadeSource(src, FadeDirection.FadeOut, fadeTime, false, 1f));
        else
        {
            src.source.Volume = 0;
            src.source.Stop();
        }
    }

    public void StopAll(float fadeTime) { foreach (var s in sourcesList) StopSource(s, fadeTime); }

    public void StopAllLoops(float fadeTime) { foreach (var s in sourcesList) if (s.loop && s.isPlaying) StopSource(s, fadeTime); }

    public void StopBank(string bankName, float fadeTime)
    {
        var name = bankName.ToLowerInvariant();
        foreach (var s in sourcesList) if (s.bankName == name && s.isPlaying) StopSource(s, fadeTime);
    }

    public void StopAllTag(string tag, float fadeTime)
    {
        // A null tag counts as empty and therefore matches the slots without a tag.
        var t = (tag ?? "").ToLowerInvariant();
        foreach (var s in sourcesList) if (s.tag == t) StopSource(s, fadeTime);
    }

    public IEnumerator FadeSource(SFXSource src, FadeDirection direction, float fadeTime, bool fixedVolume, float volumeLevel)
    {
        // Two ramps on one source would fight over its volume, so a second one waits for the first
        // to finish. Afterwards a fade-out has nothing to do if the source has stopped, and a
        // fade-in nothing if it is playing.
        if (src.fading)
        {
            while (src.fading && src.isPlaying) yield return null;
            if (direction == FadeDirection.FadeOut && !src.isPlaying) yield break;
            if (direction == FadeDirection.FadeIn && src.isPlaying) yield break;
        }
        // The flag brackets the whole ramp; it is what makes another fade on this slot wait.
        src.fading = true;
        yield return FadeAudioSource(src.source, direction, fadeTime, fixedVolume, volumeLevel, false);
        src.fading = false;
    }

    /// <summary>Linear volume ramp on unscaled time; a fade-in starts the source, a fade-out stops it at the end.</summary>
    public static IEnumerator FadeAudioSource(AudioSource src, FadeDirection direction, float fadeTime, bool fixedVolume, float volumeLevel, bool randomizeStart)
    {
        float from, to;
        if (direction == FadeDirection.FadeIn)
        {
            from = 0;
            // volumeLevel counts only together with fixedVolume; otherwise the ramp ends at 1.
            to = fixedVolume ? volumeLevel : 1f;
            // Silenced before Play, so the start is not heard at the old volume.
            src.Volume = 0;
            src.Play();
            // Keeps the start out of the last second: a 30 s clip begins somewhere from 0 to 29 s,
            // and one shorter than a second at 0.
            if (randomizeStart && src.Clip != null)
                src.Time = (float)(Rng.NextDouble() * Math.Max(0f, src.Clip.Length - 1f));
        }
        else
        {
            // Starts from the current volume, so a fade-out makes no jump.
            from = src.Volume;
            to = 0;
        }
        var elapsed = 0f;
        // A fadeTime of 0 skips the loop, and with it the division. Fading out from 0.8 over 2 s,
        // the volume after 0.5 s is 0.8 - 0.8 * 0.25 = 0.6.
        while (elapsed < fadeTime)
        {
            src.Volume = from + (to - from) * (elapsed / fadeTime);
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        // The last step in the loop falls short of the end, so the exact value is set here and
        // held for one frame before a fade-out stops the source.
        src.Volume = to;
        yield return null;
        if (direction == FadeDirection.FadeOut) src.Stop();
    }

    public static IEnumerator ModulatePitch(AudioSource src, float begin, float end, float duration)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            src.Pitch = begin + (end - begin) * (elapsed / duration);
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        // Sets the exact end pitch, which the loop does not reach; a duration of 0 comes straight
        // here.
        src.Pitch = end;
    }

    public void LoadBankAsset(SoundBankAsset asset)
    {
        var list = new List<string>(asset.bankList.Length);
        // Remembers which names the asset brought in, so that unloading can find them by the
        // asset's name alone.
        externalBank[asset.bankName.ToLowerInvariant()] = list;
        foreach (var b in asset.bankList)
        {
            var name = b.soundbankName.ToLowerInvariant();
            dic[name] = b;
            list.Add(name);
        }
    }

    public void UnloadBankAsset(SoundBankAsset asset) => UnloadBankAsset(asset.bankName);

    public void UnloadBankAsset(string soundBankName)
    {
        // Takes the list and forgets it in one step, so a second unload, or one of an unknown
        // asset, does nothing.
        if (!externalBank.Remove(soundBankName.ToLowerInvariant(), out var list)) return;
        foreach (var name in list) dic.Remove(name);
    }
}
