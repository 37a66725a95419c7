/*
 * Checks the pooled effects player, the looping menu music and the mixer snapshots against the
 * engine's own audio clock. Player, Clip and Bank build a player with silent clips long enough to
 * keep their slots busy, and EngineLoop.Run then moves time on by 30 frames a second. PlaySound
 * returns the audio source it used, or null when it refuses, and the matching slot is found in
 * sourcesList. Frame counts are chosen a little longer than the fade or delay they wait for.
 */
using Quvarel.Core.Sound;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;

namespace Quvarel.Tests.Menu;

public sealed class SoundTests : MenuFixture
{
    private static SoundEffects Player(params SoundBank[] banks)
    {
        var go = new GameObject("sfx");
        // The object is inactive while the banks are assigned, so the component wakes up with its
        // banks in place.
        go.SetActive(false);
        var p = go.AddComponent<SoundEffects>();
        p.soundClips = banks;
        go.SetActive(true);
        return p;
    }

    /// <summary>
    /// One channel at 8000 samples a second: a clip of 5 seconds holds 40000 silent samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 8000)], 1, 8000);

    /// <summary>
    /// Clips are named after the bank and counted from 1, so bank "two" with two clips holds "two1"
    /// and "two2".
    /// </summary>
    private static SoundBank Bank(string name, string tag, bool priority = false, int clips = 1, bool loop = false) => new()
    {
        soundbankName = name, tag = tag, priority = priority, loop = loop,
        clips = Enumerable.Range(1, clips).Select(i => Clip(name + i, 5f)).ToArray(),
    };

    [Fact]
    public void Full_pool_refuses_and_priority_rules_by_tag()
    {
        SceneManager.LoadSceneNow("Menus");
        var p = Player(Bank("menu_valid", "ui"), Bank("launch", "UI", priority: true), Bank("other", "fx"));
        // ToList makes the five calls happen once and now; a lazy sequence would play the sounds
        // again at each enumeration. The upper-case name shows that bank names match regardless of
        // case.
        var first = Enumerable.Range(0, 5).Select(_ => p.PlaySound("MENU_VALID", 0, 0)).ToList();
        Assert.All(first, Assert.NotNull);
        Assert.Equal(p.sourcesList.Select(s => s.source), first);
        // The five slots are taken, and a plain sound is refused rather than cutting one off.
        Assert.Null(p.PlaySound("menu_valid", 0, 0));
        Assert.All(p.sourcesList, s => Assert.True(s.isPlaying));

        // A priority bank stops its tag at once and takes the first free slot.
        var launch = p.PlaySound("launch", 0, 0);
        Assert.Same(p.sourcesList[0].source, launch);
        // All five sounds carried the tag "ui" and were stopped by a bank tagged "UI", so tags
        // also match regardless of case.
        Assert.Equal(1, p.sourcesList.Count(s => s.isPlaying));
        // While it plays, plain sounds of its tag are refused; other tags still play.
        Assert.Null(p.PlaySound("menu_valid", 0, 0));
        Assert.NotNull(p.PlaySound("other", 0, 0));
        Assert.Null(p.PlaySound("missing", 0, 0));
        // The sounds really run on the audio clock.
        EngineLoop.Run(30);
        Assert.InRange(launch!.Time, 0.9f, 1.1f);
    }

    [Fact]
    public void Clip_choice_volume_and_fades()
    {
        SceneManager.LoadSceneNow("Menus");
        var p = Player(Bank("two", "", clips: 2));
        // The last argument picks a clip counted from 1. With two clips, 2 gives "two2", and 3 is
        // out of range and falls back to one of the bank's clips.
        Assert.Equal("two2", p.PlaySound("two", 0, 2)!.Clip!.Name);
        Assert.StartsWith("two", p.PlaySound("two", 0, 3)!.Clip!.Name);
        var plain = p.PlaySound("two", 0, 1)!;
        // Started without a fade the source plays at 0.45, while the one below, started with a
        // fade-in, ends at 1.
        Assert.Equal(0.45f, plain.Volume);
        var faded = p.PlaySound("two", 1f, 1)!;
        EngineLoop.Run(40);
        Assert.Equal(1f, faded.Volume);

        // A fade-out asked for during a fade-in waits for it, then ramps to silence and stops.
        p.StopAll(0);
        var src = p.PlaySound("two", 1f, 1)!;
        var slot = p.sourcesList.First(s => s.source == src);
        EngineLoop.Run(5);
        p.StopSource(slot, 0.5f);
        // Counted from the start of the sound, the fade-in ends near frame 30 and the half-second
        // fade-out near frame 45. The source is checked at frame 15, still playing, and at frame
        // 55, stopped.
        EngineLoop.Run(10);
        Assert.True(src.IsPlaying);
        EngineLoop.Run(40);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Fades_and_loops_go_on_while_the_game_is_paused_but_delayed_events_wait()
    {
        SceneManager.LoadSceneNow("Menus");
        EngineLoop.Run(3);
        var p = Player(Bank("loop", "amb", loop: true), Bank("cue", "fx"));
        var loop = p.PlaySound("loop", 0, 0)!;
        Time.TimeScale = 0f;
        p.PlaySoundEvent(new SoundEvent { soundBankName = "cue", delay = 0.5f });
        p.StopAllLoops(1f);
        // With the time scale at 0, 40 frames still pass 1.3 seconds of real time, enough for the
        // 1-second loop fade but none of the cue's delay.
        EngineLoop.Run(40);
        Assert.False(loop.IsPlaying);
        Assert.DoesNotContain(p.sourcesList, s => s.bankName == "cue");
        Time.TimeScale = 1f;
        // 20 frames are 0.67 seconds of game time, just past the delay of 0.5.
        EngineLoop.Run(20);
        Assert.Contains(p.sourcesList, s => s.bankName == "cue" && s.isPlaying);
    }

    [Fact]
    public void Menu_music_rises_to_its_level_and_a_second_menu_sounds_destroys_itself()
    {
        SceneManager.LoadSceneNow("Menus");
        EngineLoop.Run(3);
        var sounds = MenuSounds.Instance!;
        Assert.True(sounds.menuLoop.IsPlaying);
        EngineLoop.Run(95);
        Assert.Equal(0.3f, sounds.menuLoop.Volume, 3);
        var position = sounds.menuLoop.Time;
        // Asking for music that already plays must neither restart the clip nor begin the rise
        // again.
        sounds.MainMusicPlay();
        Assert.Equal(0.3f, sounds.menuLoop.Volume, 3);
        Assert.Equal(position, sounds.menuLoop.Time);

        SceneManager.LoadScene("Menus");
        EngineLoop.Run(3);
        // The first instance survives the reload and goes on playing; the one that comes with the
        // new scene removes itself.
        Assert.Same(sounds, MenuSounds.Instance);
        Assert.Single(GameObject.FindObjectsOfType<MenuSounds>());
        Assert.True(sounds.menuLoop.IsPlaying);

        sounds.MainMusicStop(3);
        // A play request during the fade-out does not cancel it: after 95 frames, just over the 3
        // seconds asked for, the loop is silent.
        sounds.MainMusicPlay();
        EngineLoop.Run(95);
        Assert.False(sounds.menuLoop.IsPlaying);
    }

    [Fact]
    public void Snapshots_follow_the_object_and_transitions_move_the_groups()
    {
        var mixer = new AudioMixer("test");
        var music = mixer.AddGroup("Music");
        var quiet = mixer.AddSnapshot("Quiet", new Dictionary<string, float> { ["Music"] = 0.2f });
        mixer.AddSnapshot("Normal", new Dictionary<string, float> { ["Music"] = 1f });
        AudioSystem.Mixer = mixer;
        var asked = new List<(string, float)>();
        mixer.TransitionStarted += (s, t) => asked.Add((s.Name, t));
        var go = new GameObject("panel");
        // Kept inactive until both snapshots are set, since enabling the object is what starts the
        // first transition.
        go.SetActive(false);
        var mix = go.AddComponent<AudioMixOnEnable>();
        mix.snapshotEnable = quiet;
        mix.snapshotDisable = mixer.FindSnapshot("Normal");

        go.SetActive(true);
        Assert.Same(quiet, mixer.TargetSnapshot);
        EngineLoop.Run(15);
        // Half of the 1-second transition from 1 to 0.2 has passed, which gives 1 - 0.8 / 2 = 0.6.
        Assert.InRange(music.Volume, 0.55f, 0.65f);
        EngineLoop.Run(20);
        Assert.Equal(0.2f, music.Volume, 3);

        go.SetActive(false);
        GameObject.Destroy(go);
        EngineLoop.Run(40);
        Assert.Equal(1f, music.Volume, 3);
        // Normal is asked for twice, once when the object is disabled and once more when it is
        // destroyed; the second request leaves the target unchanged.
        Assert.Equal([("Quiet", 1f), ("Normal", 1f), ("Normal", 1f)], asked);
    }
}
