/*
 * Checks AudioPlayback's play, pause, seek, loop, pitch and one-shot rules against a silent device
 * whose time moves only when a test calls Frames. One frame is 1/30 s, so expected times follow
 * from frame counts: 45 frames are 1.5 s. The voices and active playbacks live in the process-wide
 * AudioSystem, whose counts some tests read, so the class belongs to the collection that runs
 * alone and each playback is disposed at the end of its test.
 */
using Quvarel.Platform.Audio;

namespace Quvarel.Platform.Tests.Audio;

[Collection(AudioCollection.Name)]
public class AudioPlaybackTests : SilentAudioTest
{
    /// <summary>
    /// Being a double, this selects the Assert.Equal overload that allows an absolute difference;
    /// an int there would mean decimal places.
    /// </summary>
    private const double Tolerance = 1e-5;

    [Fact]
    public void Silent_device_play_time_is_exact_with_engine_frames_through_pause_seek_and_stop()
    {
        using var p = new AudioPlayback { Clip = Clip(10) };
        p.Play();
        Frames(45);
        Assert.Equal(1.5, p.TimePrecise, Tolerance);
        Assert.True(p.IsPlaying);

        p.Pause();
        Frames(30);
        Assert.False(p.IsPlaying);
        Assert.Equal(1.5, p.TimePrecise, Tolerance);

        p.UnPause();
        Frames(15);
        Assert.Equal(2.0, p.TimePrecise, Tolerance);

        // A seek during play shows at once, before any frame has run, and the next three frames
        // add 0.1 s to it.
        p.Time = 7.25f;
        Assert.Equal(7.25, p.TimePrecise, Tolerance);
        Frames(3);
        Assert.Equal(7.35, p.TimePrecise, Tolerance);
        // One sample either way is allowed, since cutting the product down to an int can land on a
        // neighbouring sample.
        Assert.InRange(p.TimeSamples, (int)(7.35 * 44_100) - 1, (int)(7.35 * 44_100) + 1);

        p.Stop();
        Assert.Equal(0, p.TimePrecise);
        Frames(5);
        Assert.Equal(0, p.TimePrecise);
    }

    [Fact]
    public void A_time_set_while_stopped_is_where_play_begins()
    {
        using var p = new AudioPlayback { Clip = Clip(10) };
        p.Time = 4;
        p.Play();
        Frames(30);
        Assert.Equal(5, p.TimePrecise, Tolerance);
    }

    [Theory]
    [InlineData(2.0, 30, 2.0)]
    [InlineData(0.5, 30, 0.5)]
    [InlineData(0.0, 90, 0.0)]
    public void Pitch_scales_the_clock_and_zero_holds_it_still(float pitch, int frames, double expected)
    {
        using var p = new AudioPlayback { Clip = Clip(10), Pitch = pitch };
        p.Play();
        Frames(frames);
        Assert.Equal(expected, p.TimePrecise, Tolerance);
        Assert.True(p.IsPlaying);
    }

    [Fact]
    public void Pitch_changes_mid_play_continue_from_the_current_time()
    {
        using var p = new AudioPlayback { Clip = Clip(10) };
        p.Play();
        Frames(30);
        // One second at pitch 1 gives 1, a second at pitch 0 adds nothing, and half a second at
        // pitch 2 adds 1, which makes 2.
        p.Pitch = 0;
        Frames(30);
        Assert.Equal(1, p.TimePrecise, Tolerance);
        p.Pitch = 2;
        Frames(15);
        Assert.Equal(2, p.TimePrecise, Tolerance);
    }

    [Fact]
    public void A_looping_clip_wraps_and_goes_on_while_a_plain_clip_ends_and_returns_to_zero()
    {
        using var looping = new AudioPlayback { Clip = Clip(1), Loop = true };
        using var once = new AudioPlayback { Clip = Clip(1) };
        looping.Play();
        once.Play();
        Frames(24);
        Assert.Equal(0.8, looping.TimePrecise, Tolerance);
        Assert.Equal(0.8, once.TimePrecise, Tolerance);

        // Now 45 frames, or 1.5 s, have passed: the loop is half-way through its second pass,
        // while the plain clip has ended, gone back to 0 and left the active list.
        Frames(21);
        Assert.True(looping.IsPlaying);
        Assert.Equal(0.5, looping.TimePrecise, Tolerance);
        Assert.False(once.IsPlaying);
        Assert.Equal(0, once.TimePrecise);
        Assert.Equal(1, AudioSystem.ActiveCount);

        // Playing again after the end starts from the beginning.
        once.Play();
        Frames(6);
        Assert.Equal(0.2, once.TimePrecise, Tolerance);
    }

    [Fact]
    public void Turning_the_loop_off_lets_the_clip_end_at_its_current_pass()
    {
        using var p = new AudioPlayback { Clip = Clip(1), Loop = true };
        p.Play();
        // 2.5 s into a one-second loop is 0.5 in the third pass. With the loop off, 12 frames
        // bring it to 0.9 and 3 more to the end of that same pass.
        Frames(75);
        Assert.Equal(0.5, p.TimePrecise, Tolerance);
        p.Loop = false;
        Frames(12);
        Assert.Equal(0.9, p.TimePrecise, Tolerance);
        Frames(3);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void Play_restarts_a_playing_or_paused_clip_from_the_start()
    {
        using var p = new AudioPlayback { Clip = Clip(5) };
        p.Play();
        Frames(30);
        p.Play();
        Assert.Equal(0, p.TimePrecise, Tolerance);
        Frames(30);
        p.Pause();
        // Play after a pause starts over, unlike UnPause, so three frames later the time is 0.1
        // and not 1.1.
        p.Play();
        Frames(3);
        Assert.Equal(0.1, p.TimePrecise, Tolerance);
    }

    [Theory]
    [InlineData(-3.0, false, 0.0)]
    [InlineData(99.0, false, 2.0)]
    [InlineData(5.0, true, 1.0)]
    [InlineData(double.NaN, false, 0.0)]
    public void Out_of_range_times_are_clamped_or_wrapped(double set, bool loop, double expected)
    {
        using var p = new AudioPlayback { Clip = Clip(2), Loop = loop };
        // The clip is 2 s long: without a loop 99 is held to 2, with one 5 wraps to 5 - 2 * 2 = 1,
        // and NaN becomes 0 instead of spreading into the clock.
        p.TimePrecise = set;
        Assert.Equal(expected, p.TimePrecise, Tolerance);
    }

    [Fact]
    public void One_shots_end_on_their_own_and_stop_with_the_source()
    {
        using var p = new AudioPlayback();
        p.PlayOneShot(Clip(0.5));
        p.PlayOneShot(Clip(2));
        Assert.Equal(2, p.OneShotCount);
        // Sixteen frames are 0.533 s, just past the end of the half-second shot. The other is
        // still running, so Stop has something to end.
        Frames(16);
        Assert.Equal(1, p.OneShotCount);
        p.Stop();
        Assert.Equal(0, p.OneShotCount);
        Assert.Equal(0, AudioSystem.ActiveCount);
        Assert.Equal(0, AudioSystem.Voices.VoiceCount);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one_and_a_missing_clip_does_not_play()
    {
        using var p = new AudioPlayback { Clip = Clip(5) };
        p.Play();
        // Assigning a clip stops playback and releases the voice at once; the new clip waits for
        // its own Play.
        p.Clip = Clip(3);
        Assert.False(p.IsPlaying);
        Assert.Equal(0, AudioSystem.Voices.VoiceCount);
        p.Clip = null;
        p.Play();
        Assert.False(p.IsPlaying);
    }
}
