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

    private static SkeletonMusicDisplay.Mark[] Drawn(int style, out TolviAnimator tolvi)
    {
        Quvarel.Core.Save.PlayerPrefsSerializer.SetInt("CUSTO_JAP_TYPE", style);
        tolvi = (TolviAnimator)CharacterSetup.Create("robot", null);
        var display = tolvi.GameObject.GetComponent<SkeletonMusicDisplay>()!;
        Assert.Equal(style, display.style);
        Frames(2);
        using var bass = new AudioPlayback { Clip = Tone(50f, 0.5f), Loop = true };
        bass.Play();
        Frames(4);
        return display.Marks.ToArray();
    }

    private static float Distance((float X, float Y) a, (float X, float Y) b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    [Theory]
    [InlineData(0)] // bars, the bass on the left
    [InlineData(1)] // a wave
    [InlineData(2)] // bars mirrored, the bass in the middle
    [InlineData(3)] // a ring
    [InlineData(4)] // dots
    [InlineData(5)] // paddles and a ball
    public void The_robot_draws_the_shape_chosen_in_the_second_hub(int style)
    {
        var marks = Drawn(style, out var tolvi);
        Assert.Equal(6, marks.Length);
        var shown = marks.Where(m => m.Shown).ToArray();
        string All() => string.Join("; ", marks.Select(m => $"{m.X:0.0},{m.Y:0.0} {m.Rotation:0}deg {m.Width:0.0}x{m.Length:0.0} {m.Shown}"));
        switch (style)
        {
            case 0:
            case 2:
                Assert.All(marks, m => Assert.True(m.Shown && m.Rotation == 0 && m.Y == marks[0].Y, All()));
                var tallest = Array.IndexOf(marks, marks.MaxBy(m => m.Length));
                Assert.True(style == 0 ? tallest == 0 : tallest is 2 or 3, All());
                break;
            case 4:
                // Squares of light, the bass's standing highest; none is a bar.
                Assert.All(marks, m => Assert.True(m.Shown && m.Rotation == 0 && MathF.Abs(m.Width - m.Length) < 0.01f, All()));
                Assert.True(marks[0].Y > marks[3].Y + 3, All());
                break;
            case 1:
                // Strokes joined end to end across the display, swinging up and down.
                for (var i = 0; i + 1 < 6; i++) Assert.True(Distance(marks[i].End, (marks[i + 1].X, marks[i + 1].Y)) < 1.5f, All());
                Assert.True(marks[5].End.X - marks[0].X > 25, All());
                Assert.True(marks.Max(m => m.Y) - marks.Min(m => m.Y) > 2, All());
                break;
            case 3:
            {
                // A closed ring: every corner as far from the middle, the last stroke ending where the first starts.
                var cx = marks.Average(m => m.X);
                var cy = marks.Average(m => m.Y);
                var radii = marks.Select(m => Distance((m.X, m.Y), ((float)cx, (float)cy))).ToArray();
                Assert.True(radii.Min() > 2 && radii.Max() - radii.Min() < 0.2f, All());
                Assert.True(Distance(marks[5].End, (marks[0].X, marks[0].Y)) < 1.5f, All());
                break;
            }
            case 5:
                // Two upright paddles at the ends and one square ball between them.
                Assert.Equal(3, shown.Length);
                Assert.True(marks[0].Shown && marks[5].Shown && marks[0].Length > marks[0].Width * 1.5f, All());
                var ball = shown[1];
                Assert.True(MathF.Abs(ball.Width - ball.Length) < 0.01f && ball.X > marks[0].X && ball.X < marks[5].X, All());
                break;
        }

        // The skeleton draws what the marks say: each shown stroke's bone starts and ends where its mark does.
        tolvi.skeletonAnimation!.Step(0f);
        var skeleton = tolvi.skeletonAnimation.Skeleton!;
        var torso = skeleton.FindBone("torso")!;
        for (var i = 0; i < 6; i++)
        {
            var bone = skeleton.FindBone("display_bar" + i)!;
            Assert.Equal(marks[i].Shown, skeleton.FindSlot("display_bar" + i)!.Attachment != null);
            if (!marks[i].Shown) continue;
            var (sx, sy) = torso.LocalToWorld(marks[i].X, marks[i].Y);
            var (ex, ey) = torso.LocalToWorld(marks[i].End.X, marks[i].End.Y);
            var (bx, by) = bone.LocalToWorld(0, 22);
            Assert.Equal(sx, bone.WorldX, 2);
            Assert.Equal(sy, bone.WorldY, 2);
            Assert.True(Distance((bx, by), (ex, ey)) < 0.05f * Distance((sx, sy), (ex, ey)) + 0.01f, $"stroke {i}");
        }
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
