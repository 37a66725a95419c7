/*
 * Loads the story hub with chosen progress and checks its cards, outfit menu, level launch,
 * rewards and the return from a level. Progress goes in through PlayerPrefsSerializer, and what
 * one scene hands to the next goes through the keys of LoadSceneHelper. Keys that describe a
 * return or a reward must be in place before OpenHub, because the hub acts on them as it starts.
 * Tests then run frames by hand, since fades, popups and scene changes advance only with them.
 */
using Quvarel.Content;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using Quvarel.Story;

namespace Quvarel.Tests.Menu;

public sealed class HubTests : MenuFixture
{
    private static LoadSceneHelper Lsh => LoadSceneHelper.Instance;
    private static VettoAdventure Hub => GameObject.FindObjectOfType<VettoAdventure>()!;

    /// <summary>
    /// Progress is saved before the scene loads so that the hub builds its cards from it. Six
    /// frames are enough for the cards and locks; tests that tap or look at positions run more
    /// frames first.
    /// </summary>
    private static void OpenHub(int completed)
    {
        PlayerPrefsSerializer.SetInt("story_level_completed", completed);
        SceneManager.LoadSceneNow(VettoAdventureScene.Name);
        Frames(6);
    }

    /// <summary>
    /// firstLocked carries the highest level still open. With 5 completed it is 6: levels 1 to 6
    /// show no lock and 7 to 13 do. The 13th and 14th cards are added only once 12 and 13 levels
    /// are completed, yet the lock of level 13 exists even while 12 cards are counted.
    /// </summary>
    [Theory]
    [InlineData(0, 12, 1)]
    [InlineData(5, 12, 6)]
    [InlineData(12, 13, 13)]
    [InlineData(13, 14, 14)]
    public void Cards_and_locks_follow_progress(int completed, int cards, int firstLocked)
    {
        OpenHub(completed);
        Assert.Equal(cards, Hub.snap!.numberOfElements);
        for (var level = 1; level <= 13; level++)
            Assert.Equal(level > firstLocked, Hub.locks[level - 1].ActiveSelf);
        // selectedLevel counts from zero, so the hub starts on the highest open level: 5 completed
        // gives index 5, which is level 6.
        Assert.Equal(firstLocked, Hub.selectedLevel + 1);
    }

    [Fact]
    public void A_locked_card_and_a_locked_outfit_wear_the_dial_s_padlock_and_no_cross()
    {
        // The painted mark needs the picture codec every run of the game installs at its start.
        Quvarel.Platform.Backends.Raylib.Imaging.RaylibImageCodec.Install();
        OpenHub(3);
        Frames(60);
        TapAt(Hub.shopButton!.Transform);
        Frames(10);
        Assert.True(Hub.customizationMenu!.IsShown);
        var padlock = Quvarel.Story.StoryArt.Get("lock_mark");
        Assert.NotNull(padlock);
        // With 3 levels completed, levels 1 to 4 are open, so locks[8], the lock of level 9, is
        // showing. The outfit side is searched from the menu's parent, which takes in its siblings
        // as well.
        foreach (var locked in new[] { Hub.locks[8]!, Hub.customizationMenu!.Transform.Parent!.GameObject })
        {
            // The cross glyph is tolerated only on objects named Label; the padlock has to be the
            // very same sprite instance that StoryArt returns.
            Assert.DoesNotContain(locked.GetComponentsInChildren<Platform.Ui.Text>(true), t => t.Value == "\u2716" && t.GameObject.Name != "Label");
            Assert.Contains(locked.GetComponentsInChildren<Platform.Ui.Image>(true), i => ReferenceEquals(i.Sprite, padlock));
        }
    }

    [Fact]
    public void The_outfit_menu_frames_the_item_worn_and_the_frame_follows_a_new_pick()
    {
        PlayerPrefsSerializer.SetInt("brenk_custom0_2", 1);
        OpenHub(3);
        Frames(60);
        TapAt(Hub.shopButton!.Transform);
        Frames(10);
        var menu = Hub.customizationMenu!;
        // Reads the marks afresh on each call. Positions count visible rows only, so they match
        // choice[0] as long as no hidden row comes before the worn one.
        bool[] Worn() => menu.rows.Where(r => r.GameObject.ActiveSelf).Select(r => r.wornMark!.ActiveSelf).ToArray();
        var worn = Worn();
        // Exactly one visible row may be marked, before and after the pick; a mark left on the old
        // row would make the second check fail.
        Assert.Single(worn, true);
        Assert.True(worn[menu.choice[0]]);
        TapAt(menu.rows[2].Transform);
        Frames(5);
        Assert.Equal(2, menu.choice[0]);
        Assert.True(menu.rows[2].wornMark!.ActiveSelf);
        Assert.Single(Worn(), true);
    }

    /// <summary>
    /// The six stars of a card are ordered normal 0 to 2, then hard 3 to 5. The key star1H
    /// therefore lands at index 3 + 1 = 4, while star0N to star2N fill indexes 0 to 2.
    /// </summary>
    [Fact]
    public void Each_card_shows_its_levels_stars_from_the_save()
    {
        // Level 2 has only its second hard star; level 3 all three normal ones.
        PlayerPrefsSerializer.SetInt("level_brenkL2_star1H", 1);
        foreach (var k in new[] { "0N", "1N", "2N" }) PlayerPrefsSerializer.SetInt("level_brenkL3_star" + k, 1);
        OpenHub(3);
        var rows = GameObject.FindObjectsOfType<Quvarel.Core.Widgets.ConstellationScript>().ToDictionary(c => c.uid);
        Assert.Equal(12, rows.Count);
        bool[] Collected(string uid) => rows[uid].specialStars.Select(g => g!.ActiveSelf).ToArray();
        Assert.Equal([false, false, false, false, true, false], Collected("brenkL2"));
        Assert.Equal([true, true, true, false, false, false], Collected("brenkL3"));
        Assert.All(Collected("brenkL1"), Assert.False);
        var second = rows["brenkL2"];
        // The picture must agree with the active flags: index 4 is collected and index 3, also a
        // hard star, is not, so the two differ in both sprite and colour.
        Assert.Same(second.collectedSprite, second.starsImage[4]!.Sprite);
        Assert.Equal(second.hardColorCo, second.starsImage[4]!.Color);
        Assert.Same(second.uncollectedSprite, second.starsImage[3]!.Sprite);
        Assert.Equal(second.hardColorUnco, second.starsImage[3]!.Color);
    }

    /// <summary>
    /// The last two cases ask for the final card of a carousel of 13 and of 14, where a centre
    /// worked out for a fixed count of 12 would be off.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 3)]
    [InlineData(12, 13)]
    [InlineData(13, 14)]
    public void The_carousel_centres_the_card_it_snaps_to_whatever_the_number_of_cards(int completed, int level)
    {
        OpenHub(completed);
        Hub.snap!.ShowElement(level);
        Frames(60);
        float CentreX(string name)
        {
            // Corners 0 and 2 lie diagonally opposite, so the mean of their X values is the
            // centre.
            var c = ((RectTransform)GameObject.Find(name)!.Transform).GetWorldCorners();
            return (c[0].X + c[2].X) / 2;
        }
        var card = CentreX(VettoAdventureScene.Names.Card(level));
        var view = CentreX(VettoAdventureScene.Names.Carousel);
        Assert.True(Math.Abs(card - view) < 3, $"card {level} at {card}, the carousel's centre at {view}");
    }

    /// <summary>
    /// With one level completed, level 2 is the highest open one and level 3 the first that is
    /// locked. Neither the balance nor the RemoveCurrency key may change, since that key alone
    /// would announce a charge.
    /// </summary>
    [Fact]
    public void A_locked_level_shows_the_popup_and_charges_nothing()
    {
        OpenHub(1);
        Hub.levelPanelScript!.RetrieveLevelData(3);
        Assert.Contains("color=red", Hub.levelPanelScript.levelName!.Value);
        Hub.levelPanelScript.PlayNormal();
        Frames(2);
        Assert.True(Find(VettoAdventureScene.Names.LockPopup).ActiveSelf);
        Assert.Equal(5, Global.currency!.Balance(CurrencyManager.Currency.MusicNote));
        Assert.False(Lsh.KeyExists("RemoveCurrency"));
    }

    [Fact]
    public void Launch_writes_the_keys_refunds_the_life_and_reaches_the_level()
    {
        // Registers a bare scene under the gameplay name, so the launch can run to its end without
        // building a real level.
        SceneManager.Register(SceneNames.Gameplay, _ => new GameObject("Level"));
        OpenHub(13);
        // A leftover key from an earlier ritual; the launch has to clear it, as checked below.
        Lsh.Add("specialRitual", 1);
        Hub.levelPanelScript!.RetrieveLevelData(14);
        Hub.levelPanelScript.PlayHard();
        Frames(3);
        // The balance is back at 5 while the price of one MusicNote waits in RemoveCurrency, so
        // the cost is handed on with the launch and not kept by the hub.
        Assert.Equal(5, Global.currency!.Balance(CurrencyManager.Currency.MusicNote));
        Assert.Equal(new CurrencyManager.CurrencyValue(1, CurrencyManager.Currency.MusicNote), Lsh.GetData<CurrencyManager.CurrencyValue?>("RemoveCurrency", null));
        // Level 14 is the alternative version of level 5, hence the uid, sequence and bundle named
        // after 5 and the Alternative flag, while Story_level keeps 14.
        Assert.Equal("brenkL5a", Lsh.GetData("uid", ""));
        Assert.Equal(AppPaths.DataPath + "/Levels/Level5_altHard.nseq", Lsh.GetData("sequence", ""));
        Assert.Equal("level/5alt", Lsh.GetData("trackBundle", ""));
        Assert.Equal(4, Lsh.GetData("forcecharacter", -1));
        Assert.True(Lsh.GetData("Alternative", false));
        Assert.True(Lsh.GetData("brenk", false));
        Assert.Equal(14, Lsh.GetData("Story_level", 0));
        Assert.False(Lsh.KeyExists("specialRitual"));
        Frames(120);
        Assert.Equal(SceneNames.Gameplay, SceneManager.GetActiveScene().Name);
        Assert.Equal("VettoAdventure", Lsh.GetData("cancelScene", ""));
    }

    [Fact]
    public void Without_a_life_the_shop_opens_and_nothing_launches()
    {
        OpenHub(3);
        // The starting balance is 5, so this purchase leaves nothing to pay for a level.
        Assert.True(Global.currency!.Buy(new CurrencyManager.CurrencyValue(5, CurrencyManager.Currency.MusicNote), false));
        Hub.levelPanelScript!.PlayNormal();
        Frames(3);
        Assert.False(Lsh.KeyExists("RemoveCurrency"));
        Assert.False(Hub.launchingLevel);
    }

    /// <summary>
    /// Taps the centre of an element through the real pointer input. Press and release each get a
    /// frame of their own so that the interface sees both states; a tap therefore costs two frames.
    /// </summary>
    private static void TapAt(Transform t)
    {
        var c = ((RectTransform)t).GetWorldCorners();
        var p = new System.Numerics.Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
        Platform.Input.Input.SetPointer(0, p, true);
        Frames(1);
        Platform.Input.Input.SetPointer(0, p, false);
        Frames(1);
    }

    [Fact]
    public void Return_from_a_level_is_answered_by_taps_through_its_reward_and_story_to_the_next_level()
    {
        // Story 5 is handed over while the save says 4 was the last one seen, so the hub has a new
        // story to play after the reward.
        PlayerPrefsSerializer.SetInt("last_story_seen", 4);
        Lsh.Add("brenk", true);
        Lsh.Add("Story_level", 5);
        Lsh.Add("Story", 5);
        Lsh.Add("item_popup", "brenk_custom1_2");
        OpenHub(5);
        Frames(40);
        // The room's clip has locked the hub, yet the popup opened meanwhile takes the tap.
        var popup = Hub.itemPopUp!;
        Assert.True(popup.GameObject.ActiveSelf && Hub.lockInput!.ActiveSelf);
        TapAt(popup.Transform.Find("Ok")!);
        Frames(40);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Contains("Story", Hub.roomStates);
        Assert.True(Hub.phone!.ActiveSelf);
        // The story is recorded as seen only when it has ended: the value is still 4 here and
        // becomes 5 after the loop.
        Assert.Equal(4, SaveUtilities.LastStorySeen);
        // Tap "send" whenever a reply is ready, until the story ends and the carousel has moved on.
        var send = GameObject.Find(VettoAdventurePhone.Send)!.Transform;
        // Waits for both the story mode and the phone to finish. The limit of 3000 rounds turns a
        // stuck conversation into a failed assertion instead of an endless test.
        for (var i = 0; i < 3000 && (Hub.storyMode || Hub.phone.ActiveSelf); i++)
        {
            if (Hub.chatManager!.canContinue && Hub.chatManager.pendingMessageText!.Value.Length > 0) TapAt(send);
            else Frames(1);
        }
        Frames(45);
        Assert.False(Hub.phone.ActiveSelf);
        Assert.Equal(5, SaveUtilities.LastStorySeen);
        // Index 5 is level 6, the one after the level just played.
        Assert.Equal(5, Hub.selectedLevel);
        Assert.True(Hub.levelInfo!.ActiveSelf);
        Assert.False(Hub.lockInput.ActiveSelf);
        // The keys must be used up, or the next visit to the hub would be taken for another
        // return.
        Assert.False(Lsh.KeyExists("brenk"));
        Assert.False(Lsh.KeyExists("Story"));
    }

    /// <summary>
    /// A story of 0 means that no Story key is handed over. Story 3 lies below the last one seen,
    /// 12, so that case must end in the same state as the others.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(3, 3)]
    [InlineData(13, 0)]
    public void Every_return_from_a_level_brings_the_panel_back_and_the_cards_take_taps(int level, int story)
    {
        // The second visit shows that nothing left from the first, such as a lock or a faded
        // panel, spoils the next return.
        for (var visit = 0; visit < 2; visit++)
        {
            PlayerPrefsSerializer.SetInt("last_story_seen", 12);
            Lsh.Add("brenk", true);
            Lsh.Add("Story_level", level);
            if (story > 0) Lsh.Add("Story", story);
            OpenHub(13);
            // The progress achievements announce their rewards first.
            for (var i = 0; i < 60; i++)
            {
                if (Hub.itemPopUp!.GameObject.ActiveSelf) Hub.itemPopUp.Close();
                Frames(1);
            }
            Frames(30);
            Assert.Contains("Level_Exit", Hub.roomStates);
            Assert.True(Hub.levelInfo!.ActiveSelf, string.Join(",", Hub.roomStates) + " lock " + Hub.lockInput!.ActiveSelf);
            Assert.True(Hub.levelInfoCanvasGroup!.Alpha > 0.99f);
            Assert.True(Hub.levelsCanvasGroup!.BlocksRaycasts && Hub.levelsCanvasGroup.Interactable);
            Assert.False(Hub.lockInput!.ActiveSelf);
            Assert.Equal(level, Hub.levelPanelScript!.levelId);
        }
    }

    /// <summary>
    /// The list is split at commas, and the empty entry and the unknown name are passed over, so
    /// four entries give two popups. The room stands still at speed 0 while they show and runs at 1
    /// after the last.
    /// </summary>
    [Fact]
    public void Reward_popups_announce_each_known_item_in_turn_and_progress_is_reported()
    {
        Lsh.Add("item_popup", "brenk_custom1_2,,nothing_here,brenk_custom0_3");
        OpenHub(7);
        Frames(6);
        var popup = Hub.itemPopUp!;
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal("brenk_custom1_2", popup.uid);
        // Named as the outfit menu names it: the second headphones of the catalogue.
        Assert.Equal(Platform.Localization.LocalizationService.Instance.GetTranslation("CUSTO_HEADPHONES_2"), popup.itemText!.Value);
        Assert.Equal(0, Hub.roomSpeed);
        popup.Close();
        Frames(6);
        Assert.Equal("brenk_custom0_3", popup.uid);
        popup.Close();
        Frames(6);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(1, Hub.roomSpeed);
        Assert.False(Lsh.KeyExists("item_popup"));
        Assert.Equal("0 / 84", Hub.totalOrbsText!.Value);
    }

    /// <summary>
    /// The prefix of the reward decides whose outfits open: ilme_ the companion's, brenk_ the
    /// hero's. Both previews are checked, so exactly one may be visible.
    /// </summary>
    [Theory]
    [InlineData("ilme_custom0_1", true)]
    [InlineData("ilme_custom0_3", true)]
    [InlineData("brenk_custom1_2", false)]
    public void Try_it_now_opens_the_outfits_of_the_rider_the_reward_belongs_to(string reward, bool companion)
    {
        Lsh.Add("item_popup", reward);
        OpenHub(7);
        Frames(6);
        var popup = Hub.itemPopUp!;
        Assert.True(popup.GameObject.ActiveSelf);
        TapAt(popup.Transform.Find("Try")!);
        Frames(10);
        var menu = Hub.customizationMenu!;
        Assert.True(menu.IsShown);
        Assert.Equal(companion, menu.ilme);
        Assert.Equal(companion, menu.previewIlme!.GameObject.ActiveSelf);
        Assert.Equal(!companion, menu.previewHero!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-3)]
    public void A_stray_level_number_lands_on_a_real_card(int handed)
    {
        Lsh.Add("brenk", true);
        Lsh.Add("Story_level", handed);
        OpenHub(2);
        Assert.Contains("Level_Exit", Hub.roomStates);
        // Two completed levels give 12 cards, so valid indexes run from 0 to 11.
        Assert.InRange(Hub.selectedLevel, 0, 11);
    }

    [Fact]
    public void Back_key_leaves_to_the_menu_but_not_during_a_story()
    {
        OpenHub(2);
        Hub.storyMode = true;
        // During a story the call still answers true, yet the scene stays the same after 40
        // frames.
        Assert.True(Hub.BackToMenu());
        Frames(40);
        Assert.Equal(VettoAdventureScene.Name, SceneManager.GetActiveScene().Name);
        Hub.storyMode = false;
        Global.backButton!.HandleBack();
        Frames(60);
        Assert.Equal(SceneNames.Menus, SceneManager.GetActiveScene().Name);
    }
}
