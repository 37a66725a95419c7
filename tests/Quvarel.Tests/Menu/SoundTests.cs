using Quvarel.Core.Sound;
using Quvarel.Core.Sound.Standins;
using Quvarel.Platform.Engine;

namespace Quvarel.Tests.Menu;

public sealed class SoundTests : MenuFixture
{
    private static SoundEffects Player(params SoundBank[] banks)
    {
        var go = new GameObject("sfx");
        go.SetActive(false);
        var p = go.AddComponent<SoundEffects>();
        p.soundClips = banks;
        go.SetActive(true);
        return p;
    }

    private static SoundBank Bank(string name, string tag, bool priority = false, int clips = 1, float length = 5f) => new()
    {
        soundbankName = name, tag = tag, priority = priority,
        clips = Enumerable.Range(1, clips).Select(i => new AudioClip(name + i, length)).ToArray(),
    };

    [Fact]
    public void Full_pool_refuses_and_priority_rules_by_tag()
    {
        SceneManager.LoadSceneNow("Menus");
        var p = Player(Bank("menu_valid", "ui"), Bank("launch", "ui", priority: true), Bank("other", "fx"));
        var first = Enumerable.Range(0, 5).Select(_ => p.PlaySound("MENU_VALID", 0, 0)).ToList();
        Assert.All(first, Assert.NotNull);
        Assert.Equal(p.sourcesList.Select(s => s.source), first);
        Assert.Null(p.PlaySound("menu_valid", 0, 0));
        Assert.All(p.sourcesList, s => Assert.True(s.isPlaying));

        // A priority bank stops its tag at once and takes the first free slot.
        var launch = p.PlaySound("launch", 0, 0);
        Assert.Same(p.sourcesList[0].source, launch);
        Assert.Equal(1, p.sourcesList.Count(s => s.isPlaying));
        // While it plays, plain sounds of its tag are refused; other tags still play.
        Assert.Null(p.PlaySound("menu_valid", 0, 0));
        Assert.NotNull(p.PlaySound("other", 0, 0));
        Assert.Null(p.PlaySound("missing", 0, 0));
    }

    [Fact]
    public void Clip_choice_volume_and_fades()
    {
        SceneManager.LoadSceneNow("Menus");
        var p = Player(Bank("two", "", clips: 2));
        Assert.Equal("two2", p.PlaySound("two", 0, 2)!.Clip!.Name);
        Assert.StartsWith("two", p.PlaySound("two", 0, 3)!.Clip!.Name);
        var plain = p.PlaySound("two", 0, 1)!;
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
        EngineLoop.Run(10);
        Assert.True(src.IsPlaying);
        EngineLoop.Run(40);
        Assert.False(src.IsPlaying);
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
        sounds.MainMusicPlay();
        Assert.Equal(0.3f, sounds.menuLoop.Volume, 3);
        Assert.Equal(position, sounds.menuLoop.Time);

        SceneManager.LoadScene("Menus");
        EngineLoop.Run(3);
        Assert.Same(sounds, MenuSounds.Instance);
        Assert.Single(GameObject.FindObjectsOfType<MenuSounds>());

        sounds.MainMusicStop(3);
        sounds.MainMusicPlay();
        EngineLoop.Run(95);
        Assert.False(sounds.menuLoop.IsPlaying);
    }

    [Fact]
    public void Snapshots_follow_the_object_and_transitions_move_the_groups()
    {
        var mixer = new AudioMixer("test");
        var music = mixer.AddGroup("Music");
        var quiet = mixer.AddSnapshot("Quiet", new Dictionary<AudioMixerGroup, float> { [music] = 0.2f });
        var normal = mixer.AddSnapshot("Normal", new Dictionary<AudioMixerGroup, float> { [music] = 1f });
        var go = new GameObject("panel");
        go.SetActive(false);
        var mix = go.AddComponent<AudioMixOnEnable>();
        mix.snapshotEnable = quiet;
        mix.snapshotDisable = normal;
        var ticker = new GameObject("ticker").AddComponent<AudioSource>();
        ticker.OutputAudioMixerGroup = music;

        go.SetActive(true);
        Assert.Same(quiet, mixer.TargetSnapshot);
        EngineLoop.Run(15);
        Assert.InRange(music.Volume, 0.55f, 0.65f);
        EngineLoop.Run(20);
        Assert.Equal(0.2f, music.Volume, 3);

        go.SetActive(false);
        GameObject.Destroy(go);
        EngineLoop.Run(40);
        Assert.Equal(1f, music.Volume, 3);
        Assert.Equal(["Quiet", "Normal", "Normal"], mixer.History.Select(h => h.Snapshot.Name));
        Assert.All(mixer.History, h => Assert.Equal(1f, h.Seconds));
    }
}
