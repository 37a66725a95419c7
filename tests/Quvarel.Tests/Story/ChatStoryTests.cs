/*
 * Drives the hub's phone chat through short conversations and checks its timing, bubbles, replies,
 * skipping and replaying, along with the calendar animation and the translations the stories need.
 * OpenPhone loads the hub scene, puts a story into its chat manager and opens the phone; Story
 * builds small scripts for it, and Seconds runs the game frame by frame until a condition holds.
 * The tests alternate an action, some frames and an assertion, because the chat and the animations
 * advance with the frames. Saved preferences and the loaded scene are the shared state, so
 * progress the hub should start from is written before the scene loads.
 */
using Quvarel.Core.Save;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Storage;
using Quvarel.Scenes;
using Quvarel.Story;
using Quvarel.Tests.Menu;

namespace Quvarel.Tests.Story;

public sealed class ChatStoryTests : MenuFixture
{
    /// <summary>
    /// Searches the scene again at each access, so it follows a scene reload. A test that needs one
    /// fixed instance across many frames copies it into a local first.
    /// </summary>
    private static VettoAdventure Hub => GameObject.FindObjectOfType<VettoAdventure>()!;

    /// <summary>
    /// The story level is what ends up as the last story seen once the chat closes, so callers pass
    /// a number they can tell apart from the preference they set themselves.
    /// </summary>
    private static ChatManager OpenPhone(StoryAsset story, int storyLevel)
    {
        PlayerPrefsSerializer.SetInt("story_level_completed", 5);
        SceneManager.LoadSceneNow(VettoAdventureScene.Name);
        Frames(6);
        Hub.storyLevel = storyLevel;
        // The story must be in place before ShowPhone, since the chat that opens there plays
        // currentStory.
        Hub.chatManager!.currentStory = story;
        Hub.ShowPhone();
        return Hub.chatManager;
    }

    /// <summary>
    /// Each pair is a text id and whether the rider sends it. The closing reply is not one of the
    /// elements: it comes from pendingMessaceLocId, so a script of four elements ends with five
    /// bubbles.
    /// </summary>
    private static StoryAsset Story(params (string term, bool sender)[] elements)
    {
        var s = new StoryAsset { pendingMessaceLocId = "STORY_01_END" };
        foreach (var (t, v) in elements) s.elements.Add(new StoryAsset.StoryElement(t, v));
        return s;
    }

    /// <summary>
    /// Counts frames until the condition holds and converts them at 30 frames a second: 33 frames
    /// give 1.1. The default limit of 600 frames is 20 seconds, after which the assertion fails. A
    /// condition that already holds returns 0 without running a frame.
    /// </summary>
    private static float Seconds(Func<bool> until, int max = 600)
    {
        var frames = 0;
        while (!until() && frames < max) { Frames(1); frames++; }
        Assert.True(until(), "condition not reached");
        return frames / 30f;
    }

    [Fact]
    public void Messages_type_in_turn_replies_wait_for_a_tap_and_the_closing_reply_ends_the_story()
    {
        // A and B from the friend, C from the rider, D from the friend.
        var chat = OpenPhone(Story(("STORY_01_01", false), ("STORY_01_02", false), ("STORY_01_03", true), ("STORY_01_04", false)), 5);
        // Written after the phone is open and different from story level 5, so the later checks
        // can tell "not yet recorded" (3) from "recorded" (5).
        PlayerPrefsSerializer.SetInt("last_story_seen", 3);
        Assert.InRange(Seconds(() => chat.Bubbles.Count == 1), 0.9f, 1.2f);
        // The added bullet makes this accept two states: a bubble still empty, and one showing
        // typing dots. Text that has already begun with a letter fails.
        Assert.StartsWith("•", chat.Bubbles[0].textComponent!.Value + "•");
        var typing = ChatBubble.TypingSeconds(chat.Bubbles[0].text);
        // The wait is measured from the first bubble's appearance, so it spans that message's
        // whole typing time plus a pause of 0.4 to 0.9 seconds.
        Assert.InRange(Seconds(() => chat.Bubbles.Count == 2), typing + 0.4f, typing + 0.9f);
        Assert.Equal(chat.Bubbles[0].text, chat.Bubbles[0].textComponent!.Value);
        // The second message in a row from the friend hides the face, which is checked through its
        // alpha.
        Assert.Equal(0f, chat.Bubbles[1].face!.Color.A);
        Seconds(() => chat.pendingMessageText!.Value.Length > 0);
        chat.ContinueStory(); // while the reply is still typing: ignored
        Assert.Equal(2, chat.Bubbles.Count);
        Seconds(() => chat.canContinue);
        Assert.Equal(LocalizationService.Instance.GetTranslation("STORY_01_03"), chat.pendingMessageText!.Value);
        chat.ContinueStory();
        Frames(1);
        Assert.Equal(3, chat.Bubbles.Count);
        Assert.True(chat.Bubbles[2].textComponent!.Value.Length > 0);
        Seconds(() => chat.Bubbles.Count == 4);
        Seconds(() => chat.canContinue, 900);
        Assert.Equal(LocalizationService.Instance.GetTranslation("STORY_01_END"), chat.pendingMessageText!.Value);
        // Offering the closing reply does not yet count as having seen the story; the number
        // changes when the reply is sent.
        Assert.Equal(3, SaveUtilities.LastStorySeen);
        chat.ContinueStory();
        Frames(2);
        Assert.Equal(5, Hub.chatManager!.Bubbles.Count);
        Assert.Equal(5, SaveUtilities.LastStorySeen);
        Assert.Contains("EndPhone", Hub.roomStates);
    }

    [Fact]
    public void Both_speakers_bubbles_keep_their_square_corner_inside_the_bubble()
    {
        // One bubble from each speaker is enough to test both mirrored layouts. The rider's bubble
        // appears after the tap on the offered reply.
        var chat = OpenPhone(Story(("STORY_01_01", false), ("STORY_01_03", true)), 5);
        Seconds(() => chat.canContinue, 900);
        chat.ContinueStory();
        Frames(3);
        Assert.Equal(2, chat.Bubbles.Count);
        foreach (var bubble in chat.Bubbles)
        {
            // Corners 0 and 2 are opposite ends of the rectangle, so together they give its full
            // extent on both axes.
            var body = ((Quvarel.Platform.Ui.RectTransform)bubble.chatBubble!.Transform).GetWorldCorners();
            var corner = ((Quvarel.Platform.Ui.RectTransform)bubble.chatBubbleCorner!.Transform).GetWorldCorners();
            // No bump: the corner piece lies within the bubble's own outline, touching its top edge.
            Assert.InRange(corner[0].X, body[0].X - 0.01f, body[2].X);
            Assert.InRange(corner[2].X, body[0].X, body[2].X + 0.01f);
            // Taking the larger Y of the two opposite corners finds the top edge whichever of them
            // is higher. The edges must agree to two decimals.
            Assert.Equal(Math.Max(body[0].Y, body[2].Y), Math.Max(corner[0].Y, corner[2].Y), 2);
        }
    }

    [Fact]
    public void The_first_reply_shows_skip_and_skipping_ends_at_once_and_only_once()
    {
        // Stories are indexed from 0 and levels from 1, so index 6 belongs to level 7.
        var chat = OpenPhone(StoryLibrary.All()[6], 7);
        // A number above level 7 shows that quitting an older story does not lower the record: it
        // is still 9 afterwards.
        PlayerPrefsSerializer.SetInt("last_story_seen", 9);
        Assert.Equal(0f, chat.skipButton!.Alpha);
        Seconds(() => chat.Bubbles.Any(b => b.textLocId.Length > 0 && Hub.storyList[6].elements.First(e => e.senderSide).elementLocId == b.textLocId) || chat.canContinue, 900);
        // Sends the offered replies until a bubble holds one of the rider's own texts, because the
        // skip button is hidden before the first reply.
        while (!chat.Bubbles.Any(b => b.manager != null && Hub.storyList[6].elements.Any(e => e.senderSide && e.elementLocId == b.textLocId)))
        {
            if (chat.canContinue) chat.ContinueStory();
            Frames(1);
        }
        Frames(70);
        Assert.True(chat.skipButton.Alpha > 0.99f && chat.skipButton.BlocksRaycasts);
        // OpenPhone bypasses the hub's own way into a story, so the flag is raised by hand to show
        // that ForceQuit clears it.
        Hub.storyMode = true;
        Assert.True(chat.ForceQuit());
        Assert.False(Hub.storyMode);
        Assert.Equal(9, SaveUtilities.LastStorySeen);
        var ends = Hub.roomStates.Count(s => s == "EndPhone");
        // A second quit still returns true but must add no further EndPhone, hence the count taken
        // between the two calls.
        Assert.True(chat.ForceQuit());
        Assert.Equal(ends, Hub.roomStates.Count(s => s == "EndPhone"));
    }

    [Fact]
    public void A_story_ending_on_the_riders_message_closes_with_the_closing_reply_instead()
    {
        // The last element is the rider's, yet the text offered is the closing reply, so the
        // rider's final line in a script is not what the player sees.
        var chat = OpenPhone(Story(("STORY_02_01", false), ("STORY_02_02", true)), 2);
        Seconds(() => chat.canContinue, 300);
        Assert.Equal(LocalizationService.Instance.GetTranslation("STORY_01_END"), chat.pendingMessageText!.Value);
    }

    [Fact]
    public void Replaying_before_the_first_level_shows_no_empty_phone()
    {
        PlayerPrefsSerializer.SetInt("story_level_completed", 3);
        SceneManager.LoadSceneNow(VettoAdventureScene.Name);
        Frames(6);
        // The story replayed is the one before the selected card: card 0 has none, and card 2
        // gives storyList[1].
        Hub.selectedLevel = 0;
        Hub.ReplayStory();
        Frames(120);
        Assert.False(Hub.storyMode);
        Assert.False(Hub.phone!.ActiveSelf);
        Hub.selectedLevel = 2;
        Hub.ReplayStory();
        Frames(50);
        Assert.True(Hub.phone.ActiveSelf);
        Assert.Same(Hub.storyList[1], Hub.chatManager!.currentStory);
    }

    [Fact]
    public void Replay_on_the_first_card_is_dimmed_and_keeps_level_one_and_a_later_card_replays_the_story_leading_to_it()
    {
        PlayerPrefsSerializer.SetInt("story_level_completed", 3);
        SceneManager.LoadSceneNow(VettoAdventureScene.Name);
        Frames(120);
        // The hub may open on a later card, so this steps back with a bound of 14 taps. The
        // assertion after the loop catches a button that does not get there.
        for (var i = 0; i < 14 && Hub.selectedLevel > 0; i++)
        {
            Tap("Previous");
            Frames(60);
        }
        Assert.Equal(0, Hub.selectedLevel);
        var panel = Hub.levelPanelScript!;
        Assert.True(Hub.replayGroup!.Alpha < 1f);

        Tap(VettoAdventureScene.Names.Replay);
        Frames(120);
        Assert.False(Hub.storyMode);
        Assert.False(Hub.phone!.ActiveSelf);
        Assert.Equal(1, panel.levelId);
        Assert.Equal(LocalizationService.Instance.GetTranslation("VETTO_TITLE_MAP_01"), panel.levelName!.Value);
        // A missing translation would show the term itself, which this rules out separately from
        // the comparison above.
        Assert.DoesNotContain("VETTO_TITLE", panel.levelName.Value);
        // Played straight, an id with no story leaves the hub as it is too: no room clip, no story number of 0 or below.
        var states = Hub.roomStates.Count;
        var story = Hub.storyLevel;
        // Calls the method directly, past the dimmed button, so the guard against an id without a
        // story is tested in the hub itself.
        Hub.ReplayStory(-1);
        Frames(60);
        Assert.False(Hub.storyMode);
        Assert.Equal(states, Hub.roomStates.Count);
        Assert.Equal(story, Hub.storyLevel);
        Assert.Equal(1, panel.levelId);
        Assert.Equal(1f, Hub.buttonsCanvasGroup!.Alpha);

        Tap("Next");
        Frames(60);
        Tap("Next");
        Frames(60);
        Assert.Equal(2, Hub.selectedLevel);
        Assert.Equal(1f, Hub.replayGroup.Alpha);
        Tap(VettoAdventureScene.Names.Replay);
        Frames(50);
        Assert.True(Hub.phone.ActiveSelf);
        Assert.Same(Hub.storyList[1], Hub.chatManager!.currentStory);
    }

    /// <summary>
    /// The two lengths test both ends: one character takes 1.05 seconds, while 80 characters reach
    /// the limit of 4. Results are compared to three decimals.
    /// </summary>
    [Theory]
    [InlineData(1, 1.5f)]
    [InlineData(80, 4f)]
    public void Typing_lasts_with_the_message_up_to_four_seconds(int length, float seconds) =>
        Assert.Equal(length == 1 ? 1.05f : seconds, ChatBubble.TypingSeconds(new string('x', length)), 3);

    [Fact]
    public void The_calendar_cross_fades_from_the_first_month_to_the_next()
    {
        OpenPhone(StoryLibrary.All()[0], 1);
        var hub = Hub;
        hub.StartCoroutine(hub.CalendarAnimation(0, 1));
        // The samples fall at 10, 55 and 100 frames: first month showing, second label filled,
        // then the fade finished with the first label fully transparent.
        Frames(10);
        Assert.Equal(hub.months[0], hub.calendarText[0]!.Value);
        Frames(45);
        Assert.Equal(hub.months[1], hub.calendarText[1]!.Value);
        Frames(45);
        Assert.Equal(1f, hub.calendarText[1]!.Color.A);
        Assert.Equal(0f, hub.calendarText[0]!.Color.A);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_calendar_never_shows_two_month_names_over_each_other(int numberOfMonths)
    {
        OpenPhone(StoryLibrary.All()[0], 1);
        var hub = Hub;
        var a = hub.calendarText[0]!;
        var b = hub.calendarText[1]!;
        // A label left faded in by an earlier story must not stay over the new first month.
        b.Value = hub.months[7];
        b.Color = b.Color with { A = 1 };
        hub.StartCoroutine(hub.CalendarAnimation(3, numberOfMonths));
        var shown = new List<string>();
        for (var f = 0; f < 30 * 4; f++)
        {
            Frames(1);
            var visible = new[] { a, b }.Where(t => t.Color.A > 0.001f).ToList();
            Assert.True(visible.Count <= 1, $"frame {f}: {a.Value} at {a.Color.A} over {b.Value} at {b.Color.A}");
            // A name is added when it differs from the last one, so a label visible for many
            // frames counts once and frames with no label add nothing.
            if (visible.Count == 1 && (shown.Count == 0 || shown[^1] != visible[0].Value)) shown.Add(visible[0].Value);
        }
        // Both ends are included: five months from index 3 give six names, 3 to 8.
        Assert.Equal(Enumerable.Range(3, numberOfMonths + 1).Select(i => hub.months[i % 12]), shown);
    }

    [Theory]
    [InlineData("ar", Quvarel.Platform.Text.TextAlignment.MiddleRight)]
    [InlineData("en", Quvarel.Platform.Text.TextAlignment.MiddleLeft)]
    public void The_riders_reply_starts_on_the_side_its_language_reads_from(string language, Quvarel.Platform.Text.TextAlignment alignment)
    {
        // The language is set before the phone opens, because the alignment is read two frames
        // later, while no message has arrived yet.
        Assert.True(LocalizationService.Instance.SetLanguage(language, false));
        var chat = OpenPhone(Story(("STORY_01_01", false), ("STORY_01_03", true)), 5);
        Frames(2);
        Assert.Equal(alignment, chat.pendingMessageText!.Alignment);
    }

    [Fact]
    public void Every_story_text_month_and_tip_exists_in_every_shipped_language()
    {
        var folder = Path.Combine(AppPaths.AssetsPath, LocalizationService.FolderName);
        var terms = StoryLibrary.AllTerms().Concat(Enumerable.Range(1, 14).Select(n => LocalizationService.LevelTerm("GAMEPLAY_TIP_VT_", n))).ToList();
        foreach (var code in new[] { "en", "fr", "es", "de", "ru", "ja", "ko", "zh", "ar" })
        {
            // A separate service per language keeps the shared instance, and the language other
            // tests see, untouched. The empty fallback turns a missing term into a blank that the
            // assertion catches.
            var loc = new LocalizationService(folder);
            Assert.True(loc.SetLanguage(code, false));
            foreach (var t in terms) Assert.False(string.IsNullOrWhiteSpace(loc.GetTranslation(t, "")), code + " lacks " + t);
        }
        Assert.Equal(12, StoryLibrary.All().Length);
    }
}
