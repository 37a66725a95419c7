using Quvarel.Gameplay.Animators;
using Quvarel.Platform.Animation.Skeletal;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Backends.Headless.Audio;
using Quvarel.Platform.Engine;
using Quvarel.Tests.Gameplay;

namespace Quvarel.Tests.Characters;

/// <summary>The robot's chest display follows the music the game plays.</summary>
public sealed class RobotDisplayTests : VisualFixture
{
    private readonly SilentAudioDevice _device;

    public RobotDisplayTests()
    {
        _device = SilentAudioDevice.Install();
        _device.KeepOutput = true;
        AudioSystem.Reset();
    }

    public override void Dispose()
    {
        _device.KeepOutput = false;
        AudioSystem.Reset();
        base.Dispose();
    }

    private static AudioClip Tone(float hz, float amplitude)
    {
        var data = new float[48_000 * 2];
        for (var i = 0; i < data.Length; i++) data[i] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / 48_000f);
        return AudioClip.Create("tone", data, 1, 48_000);
    }

    [Theory]
    [InlineData(0, new[] { 0 })]     // bars: the bass on the left
    [InlineData(2, new[] { 2, 3 })]  // mirror: the bass in the middle
    [InlineData(5, new[] { 0 })]     // paddles: only the loudest band stands
    [InlineData(3, new[] { 0, 1, 2, 3, 4, 5 })] // ring: every bar pulses as one
    public void The_shape_chosen_in_the_second_hub_is_the_one_the_robot_shows(int style, int[] standing)
    {
        Quvarel.Core.Save.PlayerPrefsSerializer.SetInt("CUSTO_JAP_TYPE", style);
        var tolvi = (TolviAnimator)CharacterSetup.Create("robot", null);
        var display = tolvi.GameObject.GetComponent<SkeletonMusicDisplay>()!;
        Assert.Equal(style, display.style);
        Frames(2);
        using var bass = new AudioPlayback { Clip = Tone(50f, 0.5f), Loop = true };
        bass.Play();
        Frames(3);
        var levels = display.Levels.ToArray();
        var top = levels.Max();
        Assert.True(top > 0.1f, string.Join(", ", levels));
        for (var b = 0; b < levels.Length; b++)
            Assert.True(standing.Contains(b) ? levels[b] > top * 0.6f : levels[b] < top * 0.5f, $"bar {b}: " + string.Join(", ", levels));
    }

    [Fact]
    public void Bars_rise_with_their_band_of_the_music_fall_back_in_silence_and_leave_while_a_jump_holds_the_screen()
    {
        // The bars wear the visualizer colour picked in the second adventure's hub.
        Quvarel.Core.Save.PlayerPrefsSerializer.SetInt("CUSTO_JAP_COLOR", 2);
        var tolvi = (TolviAnimator)CharacterSetup.Create("robot", null);
        var display = tolvi.GameObject.GetComponent<SkeletonMusicDisplay>()!;
        var skeleton = tolvi.skeletonAnimation!;
        Frames(2);
        Assert.Equal(6, display.Levels.Length);
        Assert.All(display.Levels.ToArray(), l => Assert.Equal(0f, l));
        var bar0 = skeleton.Skeleton!.FindBone("display_bar0")!;
        Assert.Equal(Quvarel.Story.MusicVisualizer.Colors[2], skeleton.Skeleton.FindSlot("display_bar5")!.Color);
        Assert.Equal(display.floor, bar0.ScaleY, 3);

        using var bass = new AudioPlayback { Clip = Tone(50f, 0.5f), Loop = true };
        bass.Play();
        Frames(3);
        var levels = display.Levels.ToArray();
        Assert.True(levels[0] > 0.8f, string.Join(", ", levels));
        Assert.All(levels[2..], l => Assert.True(l < 0.3f, string.Join(", ", levels)));
        // The bone carries the level: animations pose the skeleton first, the display writes over them.
        Assert.True(bar0.ScaleY > 0.8f);
        var torso = skeleton.Skeleton.FindBone("torso")!;
        static float Height(Bone b) => MathF.Sqrt(b.B * b.B + b.D * b.D);
        Assert.Equal(bar0.ScaleY, Height(bar0) / Height(torso), 2);

        // Silence reaches the whole analysis window within three frames; then the bar sinks rather than drops.
        bass.Pause();
        Frames(4);
        var falling = display.Levels[0];
        Assert.True(falling is > 0.1f and < 0.99f, falling.ToString());
        Frames(20);
        Assert.Equal(0f, display.Levels[0]);

        // A jump takes the screen over: the bars go and stay away through returns to the setup pose.
        tolvi.HideVisualizer();
        skeleton.SetToSetupPose();
        var screen = skeleton.Skeleton.FindSlot("display")!;
        Assert.Equal("display_jump", screen.AttachmentName);
        Assert.Null(skeleton.Skeleton.FindSlot("display_bar3")!.Attachment);
        tolvi.ShowVisualizer();
        Frames(1);
        Assert.Equal("display", screen.AttachmentName);
        Assert.NotNull(skeleton.Skeleton.FindSlot("display_bar3")!.Attachment);

        // A jump: the arrow from its take-off, the music again once it is over.
        tolvi.Jump();
        Frames(6);
        Assert.Equal("display_jump", screen.AttachmentName);
        Frames(20);
        Assert.True(display.Enabled);
        Assert.Equal("display", screen.AttachmentName);
    }
}
