/*
 * Plays a character's skeleton animations by bank name and ties sounds to them. BaseSetup has to
 * run before any PlayBank call, because it finds the skeleton, fills the bank table that Pick
 * searches and resolves the sound player. From then on both PlayBank overloads pick a random
 * element, send it through the virtual animation calls and deal with its sounds. One-shot cues
 * play straight from PlayBank, while looping ones are stored in soundEventList for a derived
 * class's start handler to look up.
 */
using System.Collections;
using Quvarel.Core;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Animators;

/// <summary>
/// The base of the characters' animators: named banks of alternative animations (one is picked at random each time),
/// extra channels that replay on their own tracks at random intervals, and the sound cues bound to animations.
/// </summary>
public class BaseAnimator : Behaviour
{
    public sealed class SoundEvent
    {
        public string soundBankName = "";
        /// <summary>
        /// Seconds counted from the PlaySounds call; zero or less plays at once.
        /// </summary>
        public float delay;
    }

    public sealed class AnimationElement
    {
        public string animName = "";
        public bool loop;
        public SoundEvent[] soundEvents = [];
    }

    public sealed class AnimationBank
    {
        public string bankName = "";
        public AnimationElement[] animations = [];
    }

    public sealed class AnimationChannel
    {
        public string animName = "";
        public int channel;
        /// <summary>
        /// Read only when minTimer is 0.1 or less; timed channels replay as one-shots.
        /// </summary>
        public bool loop;
        public float minTimer, maxTimer;
    }

    public SkeletonAnimation? skeletonAnimation;
    public ILevelSounds? effects;
    /// <summary>This character's own sound banks, loaded into the level's sound player when it starts.</summary>
    public Quvarel.Core.Sound.SoundBankAsset? soundBank;
    /// <summary>
    /// Cues of looping animations by animation name, written by PlayBank.
    /// </summary>
    public Dictionary<string, SoundEvent[]> soundEventList = new(StringComparer.Ordinal);
    public string idle = "";
    public AnimationBank[] animBanks = [];
    public AnimationChannel[] additionalChannels = [];
    /// <summary>
    /// Keys are lower case, so a lookup has to lower its name first, as Pick does.
    /// </summary>
    public Dictionary<string, AnimationBank> dicBanks = new(StringComparer.Ordinal);

    /// <summary>Random source of the bank picks and timers; tests replace it.</summary>
    public Random random = Random.Shared;

    protected override void Start() => BaseSetup();

    /// <summary>The shared set-up every derived animator runs first.</summary>
    protected void BaseSetup()
    {
        soundEventList = new Dictionary<string, SoundEvent[]>(StringComparer.Ordinal);
        dicBanks = new Dictionary<string, AnimationBank>(StringComparer.Ordinal);
        // Must come before the first SetAnimation, which silently does nothing while the skeleton
        // is null. A skeleton assigned beforehand is kept.
        skeletonAnimation ??= GetComponent<SkeletonAnimation>();
        if (!string.IsNullOrEmpty(idle)) SetAnimation(0, idle, true);
        foreach (var c in additionalChannels)
        {
            // A minimum above 0.1 s makes the channel replay at random intervals; otherwise it is
            // started once with its own loop flag.
            if (c.minTimer > 0.1f) StartCoroutine(ManualLoop(c.animName, c.minTimer, c.maxTimer, c.channel));
            else SetAnimation(c.channel, c.animName, c.loop);
        }
        // Two banks whose names differ only in case share a key, and the later one wins.
        foreach (var bank in animBanks) dicBanks[bank.bankName.ToLowerInvariant()] = bank;
        effects ??= GameUtilities.soundFX;
        if (soundBank != null) effects?.LoadBankAsset(soundBank);
    }

    public virtual void SetAnimation(int track, string name, bool loop) => skeletonAnimation?.SetAnimation(track, name, loop);

    public virtual void QueueAnimation(int track, string name, bool loop, float delay) => skeletonAnimation?.AddAnimation(track, name, loop, delay);

    public virtual void ResetSetup() => skeletonAnimation?.SetToSetupPose();

    public void PlayBank(string bankName, bool queueIdle, bool warn)
    {
        var element = Pick(bankName, warn);
        if (element == null) return;
        if (element.loop)
        {
            // Stored before the animation starts, so that a handler of the start event already
            // finds the cues.
            soundEventList[element.animName] = element.soundEvents;
            SetAnimation(0, element.animName, true);
            return;
        }
        SetAnimation(0, element.animName, false);
        if (queueIdle) QueueAnimation(0, idle, true, 0f);
        PlaySounds(element.soundEvents);
    }

    /// <summary>
    /// The track variant can queue instead of set. Cues are stored or played only when the
    /// animation is set at once.
    /// </summary>
    public void PlayBank(string bankName, bool setAnimation, int track, bool warn)
    {
        var element = Pick(bankName, warn);
        if (element == null) return;
        if (element.loop)
        {
            if (setAnimation)
            {
                soundEventList[element.animName] = element.soundEvents;
                SetAnimation(track, element.animName, true);
            }
            else QueueAnimation(track, element.animName, true, 0f);
            return;
        }
        if (setAnimation)
        {
            SetAnimation(track, element.animName, false);
            PlaySounds(element.soundEvents);
        }
        else QueueAnimation(track, element.animName, false, 0f);
    }

    /// <summary>
    /// Runs until its coroutine is stopped. The wait counts from the start of the animation, not
    /// its end: with timers 2 and 5 and a draw of 0.5 the next replay comes after 3.5 s.
    /// </summary>
    public IEnumerator ManualLoop(string animationName, float minTimer, float maxTimer, int channel)
    {
        while (true)
        {
            SetAnimation(channel, animationName, false);
            yield return new WaitForSeconds(minTimer + (float)random.NextDouble() * (maxTimer - minTimer));
        }
    }

    /// <summary>A uniformly random entry, or none (with a warning) for a missing or empty list.</summary>
    protected T? RandomElement<T>(T[]? array) where T : class
    {
        if (array == null)
        {
            Logger.LogWarning("Array is null");
            return null;
        }
        if (array.Length == 0)
        {
            Logger.LogWarning("Array is empty");
            return null;
        }
        // Next excludes its upper bound, so the index stays within the array.
        return array[random.Next(array.Length)];
    }

    protected void PlaySounds(IEnumerable<SoundEvent> events)
    {
        if (effects == null) return;
        foreach (var e in events)
        {
            // Each delayed cue gets its own coroutine, so delays of 0.5 and 1 both count from this
            // call and do not add up.
            if (e.delay <= 0f) effects.PlaySound(e.soundBankName);
            else StartCoroutine(PlayLater(e));
        }
    }

    private IEnumerator PlayLater(SoundEvent e)
    {
        yield return new WaitForSeconds(e.delay);
        effects?.PlaySound(e.soundBankName);
    }

    /// <summary>
    /// The warn flag covers only a missing bank; an empty one is reported by RandomElement either
    /// way.
    /// </summary>
    private AnimationElement? Pick(string bankName, bool warn)
    {
        var key = bankName.ToLowerInvariant();
        if (!dicBanks.TryGetValue(key, out var bank))
        {
            if (warn) Logger.LogWarning("Animation Bank not found " + key);
            return null;
        }
        return RandomElement(bank.animations);
    }
}
