/*
 * Checks the screen effects by stepping frames and reading the camera, the effect's state or the
 * list of draws. Camera shake has to change what is seen without touching the transform, and it
 * follows the game's time scale, whereas the blur fades on real time. The flare and the world text
 * are judged by where they land on a view of 540 by 960, whose centre is (270, 480).
 */
using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Tests.Rendering;

public sealed class EffectTests : RenderFixture
{
    [Fact]
    public void A_shake_moves_the_view_not_the_transform_and_ends_by_itself()
    {
        var shake = Camera.GameObject.AddComponent<CameraShake>();
        Camera.Transform.Position = new Vector3(0, 2, -1);
        shake.Play("ShakeSmall");
        // Three frames in, the shake is under way but not over, so its offset can be seen.
        Frames(3);
        Assert.NotEqual(Vector3.Zero, Camera.ShakeOffset);
        Assert.Equal(new Vector3(0, 2, -1), Camera.Transform.Position);
        Assert.NotEqual(Camera.Transform.Position, Camera.View.Position);

        Frames(30);
        // After a shake has run out, its state reads "Empty", the same name that is played to stop
        // one.
        Assert.Equal("Empty", shake.CurrentState);
        Assert.Equal(Vector3.Zero, Camera.ShakeOffset);
    }

    [Fact]
    public void A_looping_shake_runs_until_Empty_and_unknown_states_change_nothing()
    {
        var shake = Camera.GameObject.AddComponent<CameraShake>();
        shake.Play("ShakeEarthquake");
        Frames(90);
        Assert.Equal("ShakeEarthquake", shake.CurrentState);
        // An unknown name is ignored rather than treated as a stop.
        shake.Play("NoSuchShake");
        Assert.Equal("ShakeEarthquake", shake.CurrentState);
        shake.Play("Empty");
        Assert.False(shake.IsShaking);
        Assert.Equal(0f, Camera.ShakeRoll);
    }

    [Fact]
    public void A_paused_game_holds_the_shake_still()
    {
        var shake = Camera.GameObject.AddComponent<CameraShake>();
        shake.Play("ShakeHitFront");
        Frames(2);
        Time.TimeScale = 0f;
        // Read after the time scale drops to zero, then compared 30 frames later: the offset is
        // frozen where it was, not reset.
        var held = Camera.ShakeOffset;
        Frames(30);
        Assert.Equal(held, Camera.ShakeOffset);
        Assert.Equal("ShakeHitFront", shake.CurrentState);
        // The time scale is static, so it is put back for the tests that follow.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void The_blur_fades_on_real_time_while_paused_and_draws_its_strength_and_dim()
    {
        var blur = Make<ScreenBlur>("blur");
        Time.TimeScale = 0f;
        blur.FadeTo(1f, 0.25f);
        // Eight frames must be enough for the quarter-second fade although scaled time stands
        // still.
        Frames(8);
        Assert.Equal(1f, blur.Amount, 3);
        var d = Draw().Single(r => r.Kind == DrawKind.ScreenBlur);
        Assert.Equal(1f, d.Value, 3);
        Assert.Equal(0.45f, d.Color.A, 3);
        // A fade of zero length takes effect without a frame in between, and at strength 0 no blur
        // is drawn at all.
        blur.FadeTo(0f, 0f);
        Assert.DoesNotContain(Draw(), r => r.Kind == DrawKind.ScreenBlur);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_flare_glows_where_its_point_is_seen_with_its_brightness_and_not_from_behind()
    {
        var flare = Make<LensFlare>("sun", new Vector3(0, 0, 50));
        flare.Brightness = 0.5f;
        var glows = Draw().Where(r => r.Kind == DrawKind.TextureQuad).ToList();
        Assert.NotEmpty(glows);
        Assert.All(glows, g => Assert.Equal(BlendMode.Additive, g.Blend));
        // The point lies on the view axis, so the first glow sits at the screen centre.
        Assert.Equal(new Vector3(270, 480, 0), glows[0].Position);
        Assert.Equal(0.5f, glows[0].Color.A, 3);

        // Behind the camera the point would still project to the centre, so it has to be left out
        // explicitly.
        flare.Transform.Position = new Vector3(0, 0, -50);
        Assert.DoesNotContain(Draw(), r => r.Kind == DrawKind.TextureQuad);
    }

    [Fact]
    public void World_text_shrinks_with_distance_and_is_centred_on_its_point()
    {
        var text = Make<WorldText>("score", new Vector3(0, 0, 5));
        text.Text = "PERFECT";
        var near = text.Placement(540, 960)!.Value;
        text.Transform.Position = new Vector3(0, 0, 10);
        var far = text.Placement(540, 960)!.Value;
        // Twice the distance, 10 against 5, gives half the height.
        Assert.Equal(near.PixelHeight / 2f, far.PixelHeight, 2);
        Assert.Equal(new Vector2(270, 480), far.Centre);
    }
}
