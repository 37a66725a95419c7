/*
 * Checks how AudioMixer moves group volumes between snapshots, multiplies them down the group tree
 * and loads a layout from JSON. Each test builds its own mixer and passes seconds to Update by
 * hand, so neither an audio device nor a real clock is involved. Volumes are compared to three or
 * four decimals because the steps are summed in floats.
 */
using Quvarel.Platform.Audio;

namespace Quvarel.Platform.Tests.Audio;

public class AudioMixerTests
{
    private static AudioMixer Layout()
    {
        // The default layout supplies the Music and SFX groups at volume 1. Quiet leaves SFX out
        // on purpose, so a test can see that a group the snapshot doesn't name keeps its volume.
        var m = AudioMixer.CreateDefault();
        m.AddSnapshot("Quiet", new Dictionary<string, float> { ["Music"] = 0.2f });
        m.AddSnapshot("Loud", new Dictionary<string, float> { ["Music"] = 1f, ["SFX"] = 0.5f });
        return m;
    }

    [Fact]
    public void A_transition_moves_the_named_groups_linearly_over_unscaled_seconds_and_leaves_the_others()
    {
        var m = Layout();
        // The lower-case name must still find the group Music, so lookup ignores case.
        var music = m.FindGroup("music")!;
        var sfx = m.FindGroup("SFX")!;
        sfx.Volume = 0.7f;
        m.FindSnapshot("Quiet")!.TransitionTo(1f);
        // Fifteen steps of 1/30 s are half of the one-second transition: 1 + (0.2 - 1) * 0.5 =
        // 0.6.
        for (var i = 0; i < 15; i++) m.Update(1f / 30f);
        Assert.Equal(0.6f, music.Volume, 3);
        Assert.True(m.IsTransitioning);
        for (var i = 0; i < 15; i++) m.Update(1f / 30f);
        Assert.Equal(0.2f, music.Volume, 3);
        Assert.Equal(0.7f, sfx.Volume, 3);
        Assert.False(m.IsTransitioning);
        Assert.Equal("Quiet", m.TargetSnapshot!.Name);
    }

    [Fact]
    public void A_new_transition_starts_from_where_the_groups_stand_and_zero_seconds_is_immediate()
    {
        var m = Layout();
        var music = m.FindGroup("Music")!;
        m.FindSnapshot("Quiet")!.TransitionTo(2f);
        m.Update(1f);
        Assert.Equal(0.6f, music.Volume, 3);
        // Loud starts from the 0.6 reached so far, not from Quiet's 0.2, so half a second later
        // Music is at 0.6 + 0.4 * 0.5 = 0.8.
        m.FindSnapshot("Loud")!.TransitionTo(1f);
        m.Update(0.5f);
        Assert.Equal(0.8f, music.Volume, 3);
        // No Update follows, so zero seconds must set the volume within the call itself.
        m.FindSnapshot("Quiet")!.TransitionTo(0f);
        Assert.Equal(0.2f, music.Volume, 3);
    }

    [Fact]
    public void Setting_a_group_by_hand_takes_it_out_of_the_running_transition()
    {
        var m = Layout();
        var music = m.FindGroup("Music")!;
        var sfx = m.FindGroup("SFX")!;
        m.FindSnapshot("Loud")!.TransitionTo(1f);
        m.Update(0.5f);
        music.Volume = 0.1f;
        // This step runs past the end of the transition: SFX must stop at its target of 0.5, while
        // Music keeps the 0.1 set by hand.
        m.Update(1f);
        Assert.Equal(0.1f, music.Volume, 3);
        Assert.Equal(0.5f, sfx.Volume, 3);
    }

    [Fact]
    public void Group_volume_is_the_product_up_to_master()
    {
        var m = new AudioMixer();
        var music = m.AddGroup("Music");
        var menu = m.AddGroup("MenuMusic", music);
        m.Master.Volume = 0.5f;
        music.Volume = 0.5f;
        menu.Volume = 0.8f;
        Assert.Equal(0.2f, menu.EffectiveVolume, 4);
        Assert.Equal("Master/Music/MenuMusic", menu.ToString());
    }

    [Fact]
    public void A_layout_is_read_from_text_and_a_broken_one_falls_back_to_the_default()
    {
        const string json = """
            { "name": "Game",
              "groups": [ { "name": "Music", "volume": 0.9 }, { "name": "SFX" }, { "name": "UI", "parent": "SFX" } ],
              "snapshots": [ { "name": "Menu", "volumes": { "Music": 0.6, "UI": 1 } } ],
              "start": "Menu" }
            """;
        Assert.True(AudioMixer.TryParse(json, out var m, out _));
        Assert.Equal("Game", m.Name);
        // The start snapshot is applied on load, so its 0.6 replaces the 0.9 given in the group
        // list.
        Assert.Equal(0.6f, m.FindGroup("Music")!.Volume, 3);
        Assert.Same(m.FindGroup("SFX"), m.FindGroup("UI")!.Parent);

        // A failed parse still hands back a usable default mixer, and the error names the parent
        // that was not found.
        Assert.False(AudioMixer.TryParse("""{ "groups": [ { "name": "A", "parent": "Nowhere" } ] }""", out var fallback, out var error));
        Assert.Contains("Nowhere", error);
        Assert.NotNull(fallback.FindGroup("Music"));
        Assert.False(AudioMixer.TryParse("{ not json", out _, out _));
        Assert.False(AudioMixer.TryParse("""{ "snapshots": [ { "name": "S", "volumes": { "Ghost": 1 } } ] }""", out _, out _));
    }
}
