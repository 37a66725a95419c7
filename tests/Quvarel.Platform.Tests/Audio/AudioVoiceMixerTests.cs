/*
 * Checks the samples the voice mixer produces: volume, channels, pitch, loop seams, fades and the
 * output history. Most tests start an AudioPlayback and then pull blocks straight from
 * AudioSystem.Voices with Render, so the number of frames asked for decides how far the clip runs.
 * The last test lets the silent device move the voices instead. Clips are constants or ramps, so a
 * sample's value tells its gain or its place in the clip.
 */
using Quvarel.Platform.Audio;

namespace Quvarel.Platform.Tests.Audio;

[Collection(AudioCollection.Name)]
public class AudioVoiceMixerTests : SilentAudioTest
{
    private static AudioClip Constant(float value, int frames, int channels = 1, int rate = 48_000)
    {
        var data = new float[frames * channels];
        // In stereo the right channel is the negative of the left, so swapped or blended channels
        // would show.
        for (var i = 0; i < data.Length; i++) data[i] = channels == 2 && i % 2 == 1 ? -value : value;
        return AudioClip.Create("dc", data, channels, rate);
    }

    private static float[] Render(int frames)
    {
        // Output is interleaved stereo: frame i has its left sample at 2 * i and its right one at
        // 2 * i + 1.
        var buf = new float[frames * 2];
        AudioSystem.Voices.Render(buf);
        return buf;
    }

    [Fact]
    public void Source_volume_and_every_group_up_the_chain_scale_the_output()
    {
        var music = AudioSystem.Mixer.FindGroup("Music")!;
        music.Volume = 0.5f;
        AudioSystem.Mixer.Master.Volume = 0.8f;
        using var p = new AudioPlayback { Clip = Constant(0.5f, 4800), Volume = 0.5f, OutputGroup = music };
        p.Play();
        var out1 = Render(64);
        // Sample 0.5, source 0.5, Music 0.5 and Master 0.8 multiply to 0.1. Indexes 10 and 11 are
        // the two sides of frame 5, which must match because the clip is mono.
        Assert.Equal(0.5 * 0.5 * 0.5 * 0.8, out1[10], 3);
        Assert.Equal(out1[10], out1[11]);

        // Muting ramps down over one block, then it is silent.
        p.Mute = true;
        Render(64);
        Assert.All(Render(64), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Stereo_clips_keep_their_channels_and_voices_add_up_then_clip()
    {
        using var a = new AudioPlayback { Clip = Constant(0.6f, 4800, channels: 2) };
        using var b = new AudioPlayback { Clip = Constant(0.6f, 4800, channels: 2) };
        a.Play();
        var single = Render(16);
        Assert.Equal(0.6, single[4], 3);
        Assert.Equal(-0.6, single[5], 3);
        b.Play();
        var both = Render(16);
        // The two voices add up to 1.2 and -1.2, which the mixer limits to 1 and -1.
        Assert.Equal(1.0, both[4], 3);
        Assert.Equal(-1.0, both[5], 3);
    }

    [Fact]
    public void Pitch_two_runs_through_the_clip_twice_as_fast_and_a_plain_clip_ends_in_the_block_where_it_runs_out()
    {
        using var p = new AudioPlayback { Clip = Constant(0.5f, 4800), Pitch = 2 };
        p.Play();
        var buf = Render(3000);
        // 4800 frames at twice the speed last 2400 output frames; the rest is silence.
        Assert.Equal(0.5, buf[2 * 2390], 3);
        Assert.Equal(0f, buf[2 * 2410]);
        // A zero-length update passes no time; it only lets the playback take note that its voice
        // ran out during Render.
        AudioSystem.Update(0);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_joins_end_to_start_without_a_gap()
    {
        // A ramp 0..1 over 480 frames: looping it must give a steady sawtooth, no zeros at the seams.
        var data = new float[480];
        // The ramp begins at 1/480 of its height and not at 0, so zeros in the output can't come
        // from the clip.
        for (var i = 0; i < data.Length; i++) data[i] = (i + 1) / 480f * 0.9f;
        using var p = new AudioPlayback { Clip = AudioClip.Create("ramp", data, 1, 48_000), Loop = true };
        p.Play();
        var buf = Render(1500);
        for (var i = 1; i < 1500; i++)
        {
            var prev = buf[2 * (i - 1)];
            var cur = buf[2 * i];
            // Each sample must rise, except for the drop from the top of the ramp to its bottom.
            // The 1500 frames cross three seams, at 480, 960 and 1440, and two zeros in a row at
            // any of them would fail.
            Assert.True(cur > prev || prev > 0.85f && cur < 0.05f, $"frame {i}: {prev} -> {cur}");
        }
        Assert.True(p.IsPlaying);
    }

    [Fact]
    public void A_heard_mixer_fades_stops_and_pauses_over_one_block_instead_of_cutting_the_wave()
    {
        // With Declick on, a stop or pause needs one more rendered block to fade out; the tests
        // that leave it alone see voices go at once.
        AudioSystem.Voices.Declick = true;
        using var p = new AudioPlayback { Clip = Constant(0.5f, 48_000) };
        p.Play();
        Render(64);
        p.Pause();
        // The fade spans the block whatever its length: it starts near the full 0.5 and is below
        // 0.01 by frame 99.
        var fade = Render(100);
        Assert.InRange(fade[0], 0.45f, 0.5f);
        Assert.True(fade[2 * 99] < 0.01f);
        Assert.All(Render(64), s => Assert.Equal(0f, s));
        p.UnPause();
        var back = Render(100);
        Assert.True(back[0] < 0.01f);
        Assert.InRange(back[2 * 99], 0.45f, 0.5f);

        p.Stop();
        // The stopped voice is still counted, because it has to stay until the next Render has
        // played its fade.
        Assert.Equal(1, AudioSystem.Voices.VoiceCount);
        var last = Render(100);
        Assert.True(last[2 * 99] < 0.01f);
        Assert.Equal(0, AudioSystem.Voices.VoiceCount);

        // Play straight after a stop takes the fading voice back.
        p.Play();
        p.Stop();
        p.Play();
        Render(100);
        // The block before this one used up any ramp, so the level must be back at the full 0.5.
        Assert.Equal(0.5, Render(10)[0], 2);
    }

    [Fact]
    public void Output_history_holds_the_last_mixed_samples()
    {
        using var p = new AudioPlayback { Clip = Constant(0.25f, 48_000) };
        p.Play();
        // More frames are rendered than are read back, so the history is filled with clip samples
        // throughout.
        Render(256);
        var history = new float[128];
        AudioSystem.GetOutputData(history, 0);
        Assert.All(history, s => Assert.Equal(0.25, s, 3));
    }

    [Fact]
    public void The_silent_device_keeps_what_the_voices_just_played_when_asked_and_silence_once_they_pause()
    {
        // A ramp, so the history shows which part of the clip was just played.
        var data = new float[96_000];
        // The value at time t is t / 2, since 96,000 samples last 2 s at 48 kHz.
        for (var i = 0; i < data.Length; i++) data[i] = i / 96_000f;
        using var p = new AudioPlayback { Clip = AudioClip.Create("ramp", data, 1, 48_000) };
        p.Play();
        Frames(15);
        var history = new float[256];
        AudioSystem.GetOutputData(history, 0);
        Assert.All(history, s => Assert.Equal(0f, s));

        // Up to here the device moved time on without storing samples, so the history was all
        // zeros. After 15 more frames the cursor is at 1 s, where the ramp stands at 0.5.
        Device.KeepOutput = true;
        Frames(15);
        AudioSystem.GetOutputData(history, 0);
        // A second in: the newest sample is the one just before the cursor.
        Assert.Equal(0.5, history[^1], 2);
        // The history runs from oldest to newest.
        Assert.True(history[0] < history[^1]);
        Assert.Equal(1.0, p.Time, 3);

        p.Pause();
        // One frame after the pause is enough to replace the whole history with silence.
        Frames(1);
        AudioSystem.GetOutputData(history, 0);
        Assert.All(history, s => Assert.Equal(0f, s));
    }
}
