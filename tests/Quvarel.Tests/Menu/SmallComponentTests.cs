/*
 * Tests small menu and interface components one at a time on objects built in code. The usual path
 * is to add the component, fill in its public fields, step a frame so that it runs, and read the
 * object it acts on. Screen size, language and saved stars are shared state and are set before
 * that first frame, because the components pick them up when they run. Expected numbers follow
 * from a 16:9 reference shape or from 30 frames to a second.
 */
using System.Numerics;
using Quvarel.Core.Save;
using Quvarel.Core.Widgets;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;

namespace Quvarel.Tests.Menu;

public sealed class SmallComponentTests : MenuFixture
{
    /// <summary>
    /// The angle scales in proportion to 16/9 over the screen's ratio, from 60 degrees. At
    /// 1600x1200 that is 60 * 1.778 / 1.333 = 80, and at 2000x1000 it is 60 * 1.778 / 2 = 53.33.
    /// </summary>
    [Theory]
    [InlineData(1600, 1200, 80f)]
    [InlineData(2000, 1000, 53.33f)]
    [InlineData(1920, 1080, 60f)]
    public void Field_of_view_keeps_the_16_9_width(int w, int h, float fov)
    {
        Screen.SetSize(w, h);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.GameObject.AddComponent<FovFix>();
        Frames(1);
        Assert.Equal(fov, cam.FieldOfView, 1);
    }

    [Fact]
    public void Rotation_follows_the_screen_shape_past_a_small_change()
    {
        Screen.SetSize(2000, 1000);
        var rect = RectTransform.Create("r");
        var fix = rect.GameObject.AddComponent<RotationFix>();
        fix.rect = rect;
        fix.baseRotation = 10f;
        Frames(1);
        // The base angle scales the same way: 10 * 1.778 / 2 = 8.89.
        Assert.Equal(8.89f, rect.LocalEulerAngles.Z, 1);
        Screen.SetSize(2004, 1000);
        // Clearing the rotation makes a recalculation visible. The ratio went from 2 to 2.004, too
        // little to count, so the angle must stay 0 and not return to about 8.87.
        rect.LocalRotation = Quaternion.Identity;
        Frames(1);
        Assert.Equal(0f, rect.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Right_to_left_languages_right_align_left_aligned_texts_only()
    {
        Assert.True(LocalizationService.Instance.SetLanguage("Arabic", save: false));
        Text Label(TextAlignment a)
        {
            var t = RectTransform.Create("t").GameObject.AddComponent<Text>();
            t.Alignment = a;
            return t;
        }
        var upperLeft = Label(TextAlignment.UpperLeft);
        var centre = Label(TextAlignment.MiddleCenter);
        var lowerLeft = Label(TextAlignment.LowerLeft);
        // The targets are assigned after the component is added, so they have to be read when the
        // frame runs. The centred label in the middle must come out untouched.
        new GameObject("fix").AddComponent<ArabicFix>().targets = [upperLeft, centre, lowerLeft];
        var hidden = new GameObject("hidden");
        // The code is matched without regard to case: "AR" hits although the language was set by
        // its name, Arabic.
        hidden.AddComponent<DisableForLanguage>().languagesToDisable = ["ja", "AR"];
        var android = new GameObject("android");
        android.AddComponent<DisableForPlatform>().platformToDisable = "iOS";
        Frames(1);
        Assert.Equal([TextAlignment.UpperRight, TextAlignment.MiddleCenter, TextAlignment.LowerRight], new[] { upperLeft.Alignment, centre.Alignment, lowerLeft.Alignment });
        Assert.False(hidden.ActiveSelf);
        Assert.True(android.ActiveSelf);
    }

    [Fact]
    public void Constellation_shows_only_the_collected_stars()
    {
        // Star numbers count from 0 and the H keys fill the second half of the arrays, so star1H
        // is index 3 + 1 = 4.
        PlayerPrefsSerializer.SetInt("level_brenkL4_star1H", 1);
        var collected = Sprite.Create(Texture2D.Solid(Color.White), name: "on");
        var empty = Sprite.Create(Texture2D.Solid(Color.Gray), name: "off");
        var c = new GameObject("c").AddComponent<ConstellationScript>();
        c.uid = "brenkL4";
        c.collectedSprite = collected;
        c.uncollectedSprite = empty;
        c.hardColorCo = Color.Yellow;
        c.hardColorUnco = Color.Blue;
        c.starsImage = Enumerable.Range(0, 6).Select(i => RectTransform.Create("s" + i).GameObject.AddComponent<Image>()).ToArray();
        c.specialStars = Enumerable.Range(0, 6).Select(i => new GameObject("x" + i)).ToArray();
        Frames(1);
        Assert.Equal(["off", "off", "off", "off", "on", "off"], c.starsImage.Select(i => i!.Sprite!.Name));
        // The first three stars stay white whether collected or not; the two hard colours apply
        // from index 3 on.
        Assert.Equal([Color.White, Color.White, Color.White, Color.Blue, Color.Yellow, Color.Blue], c.starsImage.Select(i => i!.Color));
        Assert.Equal([false, false, false, false, true, false], c.specialStars.Select(o => o!.ActiveSelf));
    }

    [Fact]
    public void Blinking_switches_on_the_game_clock_and_ends_shown()
    {
        var image = RectTransform.Create("img").GameObject.AddComponent<Image>();
        var blink = image.GameObject.AddComponent<BlinkableImage>();
        Frames(1);
        blink.StartBlink();
        // The checks fall at frames 26, 50 and 74, spaced 24 frames or 0.8 seconds apart, so each
        // lands in the next phase of the blink.
        Frames(26);
        Assert.False(image.Enabled);
        Frames(24);
        Assert.True(image.Enabled);
        Frames(24);
        Assert.False(image.Enabled);
        // Done while the image is switched off, so ending the blink has to switch it back on or it
        // would stay invisible when the object returns.
        image.GameObject.SetActive(false);
        Assert.True(image.Enabled);
        Assert.False(blink.blinking);
    }

    [Fact]
    public void Particles_take_the_product_of_both_group_opacities_only_when_it_changes()
    {
        var panel = RectTransform.Create("panel").GameObject;
        var outer = panel.AddComponent<CanvasGroup>();
        var inner = RectTransform.Create("inner", panel.Transform).GameObject.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        inner.Alpha = 0.5f;
        var ps = new GameObject("sparks").AddComponent<ParticleSystem>();
        ps.StartColor = new Color(1f, 0.8f, 0.2f, 1f);
        var sw = panel.AddComponent<MaterialColorSwitch>();
        sw.canvasGroup = outer;
        sw.canvasGroup2 = inner;
        // The null entry must be skipped without stopping the update of the real system beside it.
        sw.ps = [ps, null];
        Frames(1);
        // 0.5 * 0.5 gives an opacity of 0.25, and red, green and blue keep their values.
        Assert.Equal(new Color(1f, 0.8f, 0.2f, 0.25f), ps.StartColor);
        // Same opacities: the colour is left alone (a colour set meanwhile stays).
        ps.StartColor = Color.White;
        Frames(3);
        Assert.Equal(Color.White, ps.StartColor);
        inner.Alpha = 0f;
        Frames(1);
        Assert.Equal(0f, ps.StartColor.A);
    }

    [Fact]
    public void Star_info_fades_in_first_then_fades_out_moves_and_fades_back_in()
    {
        var root = RectTransform.Create("display");
        var stars = new[] { new Vector3(-100, 0, 0), new Vector3(120, 40, 0) }.Select((p, i) =>
        {
            var s = RectTransform.Create("star" + i, root);
            s.LocalPosition = p;
            return s.GameObject;
        }).ToArray();
        var panel = RectTransform.Create("panel", root);
        var flare = RectTransform.Create("flare", root);
        var info = root.GameObject.AddComponent<StarInfo>();
        // The third slot is left null to stand for a star that is missing; it is used at the end
        // of the test.
        info.star = [.. stars, null];
        info.rect = panel;
        info.flare = flare;
        info.flareScript = flare.GameObject.AddComponent<Quvarel.Gameplay.ScoreScreen.RitualFlare>();
        info.canvasGroup = panel.GameObject.AddComponent<CanvasGroup>();
        info.textComponent = panel.GameObject.AddComponent<Text>();
        int Run(int to, string text)
        {
            // Counts the frames until the coroutine ends, with a limit of 100 so that one that
            // never finishes fails the range checks instead of hanging.
            var frames = 0;
            var task = info.StartCoroutine(info.Init(to, text));
            while (task.IsRunning && frames < 100) { Frames(1); frames++; }
            return frames;
        }
        var first = Run(0, "first");
        Assert.InRange(first, 9, 11);
        Assert.Equal(stars[0].Transform.LocalPosition, panel.LocalPosition);
        Assert.Equal(1f, info.canvasGroup.Alpha);
        // The flare stops on the ramp's last step, short of full.
        Assert.InRange(info.flareScript.brightness, 0.85f, 0.999f);
        var second = Run(1, "second");
        // The first call only fades in, in about 10 frames. A later one fades out before it moves
        // and fades in again, so it takes twice as long: 19 to 21 frames if the first took 10.
        Assert.InRange(second, 2 * first - 1, 2 * first + 1);
        Assert.Equal(stars[1].Transform.LocalPosition, flare.LocalPosition);
        Assert.Equal("second", info.textComponent.Value);
        // A missing star leaves the panel where it is.
        info.SetPosition(2);
        // An index outside the array is ignored just like the null entry before it.
        info.SetPosition(-1);
        Assert.Equal(stars[1].Transform.LocalPosition, panel.LocalPosition);
    }
}
