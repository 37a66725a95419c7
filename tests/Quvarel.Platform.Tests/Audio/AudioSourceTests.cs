/*
 * Checks AudioSource as a component: its playback must follow the life of its game object and
 * advance with engine frames. Here EngineLoop.Run moves the time, at 1/30 s a frame, through the
 * audio system attached in the constructor.
 */
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Tests.Audio;

[Collection(AudioCollection.Name)]
public class AudioSourceTests : SilentAudioTest
{
    public AudioSourceTests()
    {
        // xUnit builds a new instance for each test, so each one starts from a reset loop. The
        // base constructor has already run, and the audio system is attached to the loop after its
        // reset.
        EngineLoop.Reset();
        AudioSystem.AttachToEngine();
    }

    [Fact]
    public void A_source_plays_on_engine_frames_and_stops_when_its_object_is_disabled_or_destroyed()
    {
        var go = new GameObject("music");
        var src = go.AddComponent<AudioSource>();
        src.Clip = Clip(10);
        src.Loop = true;
        EngineLoop.Run(1);
        src.Play();
        EngineLoop.Run(30);
        Assert.Equal(1.0, src.TimePrecise, 1e-5);

        go.SetActive(false);
        Assert.False(src.IsPlaying);
        // Enabling the object again does not resume the sound by itself here; the test has to call
        // Play.
        go.SetActive(true);
        src.Play();
        Assert.True(src.IsPlaying);
        GameObject.Destroy(go);
        // The counts are read a frame after Destroy, so the voice need not be gone within the
        // call.
        EngineLoop.Run(1);
        Assert.Equal(0, AudioSystem.ActiveCount);
        Assert.Equal(0, AudioSystem.Voices.VoiceCount);
    }

    [Fact]
    public void A_copy_gets_its_own_stopped_playback_with_the_same_settings()
    {
        var go = new GameObject("sfx");
        var src = go.AddComponent<AudioSource>();
        src.Clip = Clip(5);
        src.Volume = 0.4f;
        src.Pitch = 1.5f;
        src.Play();
        // The copy is made while the original plays. If both shared one playback, the copy would
        // be playing too, and its Stop would silence the original.
        var copy = GameObject.Instantiate(go).GetComponent<AudioSource>()!;
        Assert.NotSame(src.Playback, copy.Playback);
        Assert.False(copy.IsPlaying);
        Assert.Equal(0.4f, copy.Volume);
        Assert.Equal(1.5f, copy.Pitch);
        copy.Stop();
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_on_enable_and_a_disabled_source_refuses_to_play()
    {
        var template = new GameObject("t");
        template.SetActive(false);
        var src = template.AddComponent<AudioSource>();
        src.Clip = Clip(3);
        src.PlayOnAwake = true;
        // The clip is already set, so the inactive object is the only reason for Play to be
        // refused.
        src.Play();
        Assert.False(src.IsPlaying);
        template.SetActive(true);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Scaled_time_does_not_move_the_music_clock()
    {
        var src = new GameObject("music").AddComponent<AudioSource>();
        src.Clip = Clip(10);
        src.Play();
        // Game time stands still, yet 15 frames still move the music by 0.5 s.
        Time.TimeScale = 0;
        EngineLoop.Run(15);
        Assert.Equal(0.5, src.TimePrecise, 1e-5);
    }
}
