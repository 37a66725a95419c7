/*
 * Drives the screen-fade overlay and the small UI helpers around it frame by frame, then checks
 * alpha, active objects, texts and hand-over keys. The constructor builds the global object, makes
 * a fake menu the active scene and builds the overlay last; the tests reach it through _fade.
 * Level and cancel choices travel through the LoadSceneHelper store, so a test adds its keys
 * before the call that reads them. Expected values rest on 30 frames to a simulated second:
 * Frames(15) is half a second.
 */
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Core.Utilities;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using Quvarel.Story;

namespace Quvarel.Tests.Startup;

public sealed class ScreenFadeTests : StartupFixture
{
    private static LoadSceneHelper Store => LoadSceneHelper.Instance;
    private readonly ScreenFade _fade;

    public ScreenFadeTests()
    {
        // Menus becomes the active scene here, which the first test relies on when it checks that
        // a fade without a target leaves the scene alone.
        Scenes.WithGlobal("Menus");
        LoadingScene.Register();
        // An empty builder is enough, because the tests look at the overlay and need Gameplay only
        // as a target that can be loaded.
        SceneManager.Register("Gameplay", _ => { });
        _fade = ScreenFadeOverlay.Build();
    }

    private bool Spinner => _fade.loadingObject[0].ActiveSelf;

    [Fact]
    public void A_fade_without_a_scene_only_covers_the_screen_and_shows_the_spinner_only_when_asked()
    {
        // A counter instead of a flag: the 0.3 s fade ends after about 9 of the 15 frames, so the
        // remaining ones would show a callback that runs twice.
        var done = 0;
        _fade.FadeIn(0.3f, "", () => done++);
        Frames(15);
        Assert.Equal(1, done);
        Assert.Equal(1f, _fade.group[0].Alpha);
        Assert.Equal("Menus", SceneManager.GetActiveScene().Name);
        Assert.False(Spinner);
        Assert.False(Store.KeyExists(HandOverKeys.SceneToLoad));

        // One frame is well short of the 0.1 s fade, so the spinner has to appear at the start and
        // not when the screen is covered.
        _fade.FadeIn(0.1f, "", null, skateAnim: true);
        Frames(1);
        Assert.True(Spinner);
    }

    [Fact]
    public void A_loading_screen_without_a_picture_shows_none_and_its_words_are_the_players()
    {
        var picture = _fade.images[0];
        Assert.Same(_fade.empty, picture.Sprite);
        // With a white picture set first, the later check proves that the fade in and out put the
        // empty sprite back.
        _fade.SetImage(Quvarel.Platform.Rendering.Sprite.Create(Quvarel.Platform.Rendering.Texture2D.Solid(Quvarel.Platform.Rendering.Color.White)));
        _fade.FadeIn(0.1f);
        Frames(5);
        _fade.FadeOut(0.1f);
        Frames(10);
        // Back to "no picture": a clear sprite, not the white box an image draws without one.
        Assert.Same(_fade.empty, picture.Sprite);
        Assert.Equal(0f, _fade.empty!.Texture.GetPixel(0, 0).A);
        Assert.True(Quvarel.Platform.Localization.LocalizationService.Instance.SetLanguage("de", save: false));
        // The cancel button was hidden when the language changed: it reads German once shown.
        _fade.cancelObject[0].SetActive(true);
        var words = _fade.cancelObject[0].GetComponentInChildren<Text>(true)!;
        Assert.Equal("Abbrechen", words.Value);
    }

    [Fact]
    public void A_new_fade_in_over_an_opaque_overlay_starts_again_from_transparent()
    {
        _fade.FadeIn(0.2f);
        Frames(10);
        Assert.Equal(1f, _fade.group[0].Alpha);
        _fade.FadeIn(1f);
        // No frame has run since FadeIn, so the return to transparent has to happen inside the
        // call itself.
        Assert.Equal(0f, _fade.group[0].Alpha);
        // 15 frames are half of the 1 s fade, so alpha is near 0.5; a fade that went on from
        // opaque would still read 1.
        Frames(15);
        Assert.InRange(_fade.group[0].Alpha, 0.4f, 0.6f);
    }

    [Fact]
    public void A_second_adventure_level_waits_for_the_tap_unless_it_follows_the_opening_cutscene()
    {
        Store.Add(HandOverKeys.JapStoryLevel, 3);
        // This key makes level 3 count as following the cutscene. The first fade picks Vetto and
        // removes the key, so the second fade, with the same level still stored, picks Japan.
        Store.Add(HandOverKeys.FirstJapanLoad, true);
        _fade.FadeIn(0.2f, "gameplay");
        Frames(1);
        Assert.Equal(ScreenFade.LoadingMode.Vetto, _fade.currentMode);
        Assert.False(Store.KeyExists(HandOverKeys.FirstJapanLoad));
        Assert.True(_fade.cancelObject[0].ActiveSelf);
        // In the Vetto look the wait ends by itself within two frames; in the Japan look below it
        // is still running after ten and ends only after TriggerContinue.
        var wait = _fade.StartCoroutine(_fade.WaitContinue());
        Frames(2);
        Assert.False(wait.IsRunning);
        // The ordinary look neither asks for a tap nor offers a cancel once the level is ready.
        Assert.False(_fade.continueObject[0].ActiveSelf || _fade.cancelObject[0].ActiveSelf);

        _fade.FadeIn(0.2f, "Gameplay");
        Frames(12);
        Assert.Equal(ScreenFade.LoadingMode.Japan, _fade.currentMode);
        Assert.True(_fade.waitingContinue);
        wait = _fade.StartCoroutine(_fade.WaitContinue());
        Frames(10);
        Assert.True(wait.IsRunning);
        Assert.True(_fade.continueObject[1].ActiveSelf);
        _fade.TriggerContinue();
        Frames(1);
        Assert.False(wait.IsRunning);
    }

    /// <summary>
    /// Press and release are set in separate frames so that the UI sees both states; the two frames
    /// after the release let the click handler and the coroutines it wakes run.
    /// </summary>
    private static void Tap(System.Numerics.Vector2 p)
    {
        Platform.Input.Input.SetPointer(0, p, true);
        Frames(1);
        Platform.Input.Input.SetPointer(0, p, false);
        Frames(2);
    }

    [Fact]
    public void The_covered_overlay_answers_taps_on_its_continue_and_cancel_buttons()
    {
        Store.Add(HandOverKeys.JapStoryLevel, 3);
        _fade.FadeIn(0.2f, "gameplay");
        Frames(12);
        var wait = _fade.StartCoroutine(_fade.WaitContinue());
        Frames(10);
        Tap(new System.Numerics.Vector2(Platform.Input.Screen.Width / 2f, Platform.Input.Screen.Height / 2f));
        Assert.False(wait.IsRunning);

        Store.Add(HandOverKeys.CancelScene, "Menus");
        // The look is switched back to Vetto because its cancel button, index 0, is the one tapped
        // next.
        _fade.UseMode(ScreenFade.LoadingMode.Vetto);
        SetCancelShown();
        var c = ((RectTransform)_fade.cancelObject[0].Transform).GetWorldCorners();
        // Corners 0 and 2 are diagonal, so their average is the middle of the button: (100, 50)
        // and (300, 110) give (200, 80).
        Tap(new System.Numerics.Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2));
        Assert.False(_fade.cancelObject[0].ActiveSelf); // the cancel ran: it hides its button
    }

    private void SetCancelShown()
    {
        // The continue buttons are hidden so that none of them can take the tap meant for cancel.
        _fade.continueObject.ForEach(o => o.SetActive(false));
        _fade.cancelObject[0].SetActive(true);
    }

    [Fact]
    public void Cancel_goes_where_the_launcher_said_or_to_the_menu_and_drops_the_level_keys()
    {
        // No CancelScene key is stored here, so the cancel takes its fallback to Menus by way of
        // the loading scene.
        foreach (var key in new[] { HandOverKeys.Uid, HandOverKeys.Sequence, HandOverKeys.TrackBundle }) Store.Add(key, "x");
        _fade.TriggerCancel();
        Frames(1);
        Assert.Equal(SceneNames.LoadingScene, SceneManager.GetActiveScene().Name);
        Assert.False(Store.KeyExists(HandOverKeys.Uid));
        Frames(2);
        Assert.Equal("Menus", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void A_story_text_is_typed_with_a_blinking_caret_and_ends_whole()
    {
        // With no delay the text moves on at every frame, so sampling once a frame misses no
        // state.
        _fade.storyTextSpeed = 0f;
        var seen = new List<string>();
        _fade.SetText("t", "s", "tip", "abcdefghij");
        // The first sample is taken before any frame, since SetText already shows the first
        // letter.
        seen.Add(_fade.story[0].Value);
        for (var i = 0; i < 12; i++)
        {
            Frames(1);
            seen.Add(_fade.story[0].Value);
        }
        // The caret dot is on for four letters, off for four and on for the last two; one more
        // step removes it. The 13 samples hold these 11 states, and Distinct drops the repeats of
        // the finished text.
        Assert.Equal(["a.", "ab.", "abc.", "abcd.", "abcde", "abcdef", "abcdefg", "abcdefgh", "abcdefghi.", "abcdefghij.", "abcdefghij"],
            seen.Distinct().ToList());
    }

    [Fact]
    public void The_story_look_shows_the_notifications_the_level_asks_for()
    {
        var played = new List<string>();
        // Recording the state names in a list shows that the newspaper notification plays none;
        // only StoryBelsor arrives.
        _fade.playJapanState = played.Add;
        _fade.SetStoryText(new JapanAdventure.StorySettings { belsorNotif = true, newspaperNotif = true, newspaperLoc = "NEWS_03" });
        _fade.UseMode(ScreenFade.LoadingMode.Japan);
        Assert.Equal([false, true, true], _fade.japanNotification.Select(n => n.ActiveSelf));
        Assert.Equal("NEWS_03", _fade.multiStory[2].Value);
        Assert.Equal(["StoryBelsor"], played);
    }

    [Fact]
    public void The_typewriter_reveals_about_twenty_characters_a_second_and_a_long_frame_several_at_once()
    {
        var text = new GameObject("t").AddComponent<Text>();
        var typer = text.GameObject.AddComponent<ProgressiveText>();
        typer.textElements.Add(text);
        typer.playSound = true;
        var sounds = 0;
        typer.SoundRequested += _ => sounds++;
        typer.SetText(new string('x', 60));
        Frames(30);
        Assert.InRange(typer.cursor, 19, 21);
        // A single frame of 0.5 s has to reveal about 10 letters, taking the cursor from about 20
        // to about 30.
        EngineLoop.Step(0.5f);
        Assert.InRange(typer.cursor, 29, 31);
        // Two seconds have room for about 40 letters while 30 are left, so the text is whole and
        // the later frames must add no sound.
        Frames(60);
        Assert.Equal(new string('x', 60), text.Value);
        var before = sounds;
        Frames(10);
        Assert.Equal(before, sounds);
    }

    [Fact]
    public void Canvas_group_fades_end_with_the_right_alpha_and_switches()
    {
        // The fake menu serves only as a behaviour that can run the coroutines.
        var host = new GameObject("host").AddComponent<FakeMenu>();
        var g = new GameObject("g").AddComponent<CanvasGroup>();

        host.StartCoroutine(Extensions.Fade(g, 0f, false, true));
        // Read before any frame: the group stops being interactive as soon as the fade out starts.
        Assert.False(g.Interactable);
        Frames(1);
        Assert.Equal((0f, false, false), (g.Alpha, g.Interactable, g.BlocksRaycasts));

        g.Alpha = 1f;
        // Alpha is already at its target, so this 1 s fade ends within one frame. From 0.5 below,
        // it needs only the remaining half, about 15 frames: running after 14, finished after 17.
        var keep = host.StartCoroutine(Extensions.FadeKeepAlpha(g, 1f, true, true));
        Frames(1);
        Assert.False(keep.IsRunning);
        Assert.Equal((1f, true, true), (g.Alpha, g.Interactable, g.BlocksRaycasts));

        g.Alpha = 0.5f;
        keep = host.StartCoroutine(Extensions.FadeKeepAlpha(g, 1f, true, true));
        Frames(14);
        Assert.True(keep.IsRunning);
        Frames(3);
        Assert.False(keep.IsRunning);

        Time.TimeScale = 0f;
        // This fade follows scaled time and stands still at scale 0, although 30 frames are twice
        // its length. blockRaycast keeps the group catching taps after it has faded out.
        var scaled = host.StartCoroutine(Extensions.Fade(g, 0.5f, false, false, blockRaycast: true));
        Frames(30);
        Assert.True(scaled.IsRunning);
        Time.TimeScale = 1f;
        Frames(20);
        Assert.Equal((0f, false, true), (g.Alpha, g.Interactable, g.BlocksRaycasts));
    }

    /// <summary>
    /// In all four rows the target's state equals invert; a key that the test has not stored gives
    /// the same result as an empty one.
    /// </summary>
    [Theory]
    [InlineData("", false, false)]
    [InlineData("", true, true)]
    [InlineData("brenk", false, false)]
    [InlineData("brenk", true, true)]
    public void Objects_are_shown_or_hidden_when_enabled(string key, bool invert, bool shown)
    {
        var target = new GameObject("target");
        var holder = new GameObject("holder");
        // The holder is switched off before the component is added, so the list, key and invert
        // are set by the time it is enabled.
        holder.SetActive(false);
        var hide = holder.AddComponent<HideObjectsOnEnable>();
        hide.objectsToHide.Add(target);
        hide.keyToCheck = key;
        hide.invert = invert;
        holder.SetActive(true);
        Assert.Equal(shown, target.ActiveSelf);
    }

    [Fact]
    public void The_back_key_presses_an_open_panels_close_button_before_the_menus_own_handler()
    {
        var global = GlobalScript.Instance!;
        var menuCalls = 0;
        global.backButton!.Add(() => { menuCalls++; return true; });
        var panel = new GameObject("Panel");
        var close = panel.AddComponent<Button>();
        var closed = 0;
        // Closing hides the panel, which is why the second back press reaches the menu's handler.
        close.OnClick.AddListener(() => { closed++; panel.SetActive(false); });
        panel.AddComponent<CommonBackButton>().baseButton = close;
        Frames(1);
        global.backButton.HandleBack();
        Assert.Equal((1, 0), (closed, menuCalls));
        global.backButton.HandleBack();
        Assert.Equal((1, 1), (closed, menuCalls));
    }
}
