/*
 * Runs the outfit menu inside the loaded hub scene, along with its lock popup and the room
 * character's animations. OpenHub leaves requests in LoadSceneHelper before the load, and the
 * tests then click rows directly and read the result from the preview, the popup and the saved
 * numbers. A key such as `brenk_custom0` holds the item chosen in category 0, and
 * `brenk_custom0_3` marks item 3 of it as owned. Picks change the preview at once but are saved
 * only by Buy.
 */
using Quvarel.Content.Characters.Customization;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;
using Quvarel.Scenes;
using Quvarel.Story;
using Quvarel.Tests.Menu;
using Currency = Quvarel.Content.CurrencyManager.Currency;

namespace Quvarel.Tests.Characters;

/// <summary>The hub's outfit menu and its popups, and the room character, in the hub scene.</summary>
public sealed class OutfitMenuTests : MenuFixture
{
    /// <summary>
    /// Searched for on each use, so it follows the latest load; before the hub is loaded there is
    /// nothing to find.
    /// </summary>
    private static VettoAdventure Hub => GameObject.FindObjectOfType<VettoAdventure>()!;
    private static CustomizationMenu Outfits => Hub.customizationMenu!;

    private static void OpenHub(bool showCusto = false, bool ilme = false)
    {
        // The requests go in before the load because the hub acts on them while it starts:
        // ShowCusto opens the menu and ForceIlme switches it to her outfits.
        if (showCusto) LoadSceneHelper.Instance.Add("ShowCusto", true);
        if (ilme) LoadSceneHelper.Instance.Add("ForceIlme", true);
        SceneManager.LoadSceneNow(VettoAdventureScene.Name);
        Frames(6);
    }

    /// <summary>
    /// Reads the region, that is the picture drawn in the slot, from the first preview figure. A
    /// slot without an attachment makes this throw.
    /// </summary>
    private static string Worn(CustomizationMenu m, string slot) =>
        m.customBrenk[0].skinCustomization!.skeletonRenderer!.Skeleton!.FindSlot(slot)!.Attachment!.Region!.Name;

    [Fact]
    public void Picking_a_locked_item_dresses_the_preview_counts_it_and_blocks_the_confirm_until_it_is_bought()
    {
        OpenHub();
        Hub.OpenOutfits();
        Assert.True(Outfits.IsShown);
        Assert.False(Outfits.isCategoryMode);
        Assert.Equal(15, Outfits.displayedRows);
        Assert.True(Outfits.rows[0].unlocked);
        Assert.False(Outfits.rows[3].unlocked);

        Outfits.rows[3].OnClick();
        Assert.Equal("board_3", Worn(Outfits, "board"));
        // The total counts locked picks and is not a price: it is 1 here, although the board costs
        // 1500.
        Assert.Equal(1, Outfits.TotalCost);
        Assert.Equal("1", Outfits.totalCost!.Value);
        Assert.True(Outfits.lockPopup!.GameObject.ActiveSelf);
        // With a locked board on the preview the confirm stores nothing, so the saved choice stays
        // 0.
        Outfits.Buy();
        Assert.Equal(0, PlayerPrefsSerializer.GetInt("brenk_custom0", 0));

        // The default config prices board 3: the popup shows its price group, and paying grants it.
        Assert.True(Outfits.lockPopup.buttons[7]!.ActiveSelf);
        Assert.Equal(1500, Outfits.lockPopup.currencyButton!.cost.value);
        Outfits.lockPopup.Reward();
        // Ownership and choice are separate keys: this one becomes 1 through the purchase, and the
        // confirm further down writes 3 to the other.
        Assert.Equal(1, PlayerPrefsSerializer.GetInt("brenk_custom0_3", 0));
        Assert.Equal(0, Outfits.TotalCost);
        // The count on screen drops with the purchase, not at the next pick.
        Assert.Equal("0", Outfits.totalCost.Value);
        Frames(20);
        Assert.True(Outfits.lockPopup.itemUnlock!.GameObject.ActiveSelf);
        Outfits.Buy();
        Assert.Equal(3, PlayerPrefsSerializer.GetInt("brenk_custom0", 0));
        Assert.False(Outfits.IsShown);
    }

    [Fact]
    public void Back_leaves_items_for_the_categories_then_closes_dropping_unsaved_picks()
    {
        OpenHub();
        Hub.OpenOutfits();
        Outfits.rows[2].OnClick();
        Outfits.Back();
        Assert.True(Outfits.isCategoryMode);
        Assert.Equal(4, Outfits.displayedRows);
        // Picking the locked board opened the popup. It is hidden by hand so that the check after
        // the next click shows that a category row does not open it.
        Outfits.lockPopup!.GameObject.SetActive(false);
        // In category mode the same rows stand for categories, so row 1 opens category 1 with its
        // 21 items instead of picking an item.
        Outfits.rows[1].OnClick();
        Assert.False(Outfits.lockPopup.GameObject.ActiveSelf);
        Assert.Equal(21, Outfits.displayedRows);
        Outfits.Back();
        Outfits.Back();
        Assert.False(Outfits.IsShown);
        // Board 2 was picked but never confirmed, so closing puts both the choice and the preview
        // back to 0.
        Assert.Equal(0, Outfits.choice[0]);
        Assert.Equal("board_0", Worn(Outfits, "board"));
    }

    [Fact]
    public void Asked_by_the_character_screen_for_Ilme_the_menu_lists_her_outfits_and_stores_her_choices()
    {
        // Item 2 is marked as owned beforehand, so the confirm below goes through without a
        // purchase.
        PlayerPrefsSerializer.SetInt("ilme_custom3_2", 1);
        OpenHub(showCusto: true, ilme: true);
        Assert.True(Outfits.IsShown);
        Assert.True(Outfits.ilme);
        Outfits.Back();
        Outfits.ClickEvent(3);
        Assert.Equal(4, Outfits.displayedRows);
        Outfits.rows[2].OnClick();
        Assert.Equal("ilme_dress_2", Worn(Outfits, "torso"));
        Outfits.Buy();
        Assert.Equal(2, PlayerPrefsSerializer.GetInt("ilme_custom3", 0));
        // The same category number is saved per figure, so her choice must not show up under the
        // other prefix.
        Assert.Equal(0, PlayerPrefsSerializer.GetInt("brenk_custom3", 0));
    }

    [Fact]
    public void Board_pictures_lie_across_their_tiles_and_fill_them_like_the_other_pictures()
    {
        OpenHub();
        Hub.OpenOutfits();
        Frames(2);
        (float W, float H) Drawn(CustomizationCategory row)
        {
            Platform.Ui.Canvas.ForceUpdateCanvases();
            var p = ((Platform.Ui.RectTransform)row.imageComponent!.Transform).GetWorldCorners();
            var t = ((Platform.Ui.RectTransform)row.Transform).GetWorldCorners();
            // Takes the extent over all four corners, so a turned picture is measured by the box
            // around it. Divided by the tile's extent, 0.75 means three quarters covered.
            float Span(Func<System.Numerics.Vector3, float> axis, System.Numerics.Vector3[] c) => c.Max(axis) - c.Min(axis);
            return (Span(v => v.X, p) / Span(v => v.X, t), Span(v => v.Y, p) / Span(v => v.Y, t));
        }
        var board = Drawn(Outfits.rows[1]);
        Assert.True(board.W > 0.75f && board.H > 0.5f, $"a board covers {board.W:P0} by {board.H:P0} of its tile");
        Outfits.Back();
        Outfits.ClickEvent(2);
        // A hat is about as high as wide: it stays upright.
        Assert.Equal(0f, Outfits.rows[1].imageComponent!.Transform.LocalEulerAngles.Z, 3);
        var hat = Drawn(Outfits.rows[1]);
        Assert.True(hat.H > 0.5f, $"a hat covers {hat.H:P0} of its tile's height");
    }

    /// <summary>
    /// Figure and category give the stem and the item number is padded to two digits, so 2 becomes
    /// 02 and 12 stays 12. Category 4, an item that is not a number and an unknown figure give
    /// null, while a prefix before the figure's name is tolerated.
    /// </summary>
    [Theory]
    [InlineData("brenk_custom0_2", "VETTO_SKATE_02")]
    [InlineData("ilme_custom3_3", "ILME_OUTFITS_03")]
    [InlineData("brenk_custom1_12", "VETTO_HDPHONES_12")]
    [InlineData("brenk_custom2_3", "VETTO_HATS_03")]
    [InlineData("brenk_custom4_1", null)]
    [InlineData("brenk_custom0_x", null)]
    [InlineData("robot_custom0_1", null)]
    [InlineData("old_brenk_custom0_2", "VETTO_SKATE_02")]
    public void Item_uids_name_their_price_keys(string uid, string? stem)
    {
        // The lock popup and the unlock tables read one rule: what one sells, the other never grants.
        Assert.Equal(stem, PopupLockScript.UidToDataConfigKey(uid));
        Assert.Equal(stem, new OutfitPriceKeys().UidToDataConfigKey(uid));
    }

    [Fact]
    public void A_hinted_item_shows_its_hint_group_and_no_price()
    {
        OpenHub();
        Hub.OpenOutfits();
        var popup = Outfits.lockPopup!;
        popup.Init(CustomizationGlobal.Hero.GetItem("brenk_custom0_4")!);
        // The popup has already been set up once for this item, so the second Init must work out
        // its groups again from the changed configuration. Group 7, which carries the price, has
        // to be off.
        Global.configManager!.dataConfig.Remove("VETTO_SKATE_04_COST");
        popup.Init(CustomizationGlobal.Hero.GetItem("brenk_custom0_4")!);
        Assert.True(popup.buttons[1]!.ActiveSelf);
        Assert.True(popup.buttons[3]!.ActiveSelf);
        Assert.False(popup.buttons[2]!.ActiveSelf);
        Assert.False(popup.buttons[7]!.ActiveSelf);
    }

    [Fact]
    public void The_room_character_wakes_after_a_level_lowers_its_arm_and_stops_blinking_asleep()
    {
        OpenHub();
        var room = Hub.brenkAnimator!;
        var s = room.skeletonAnimation!;
        // While the lying-down animation still plays, the idle one waits first in the queue, so
        // either state is accepted.
        Assert.Equal("room_idle_down", s.CurrentName(0) is "room_lay_down" ? s.State!.GetQueue(0)[0].Name : s.CurrentName(0));
        room.LevelExit(false);
        Frames(2);
        Assert.Equal("room_wake", s.CurrentName(0));
        // Waking starts at a quarter of the normal speed, and 70 frames later the speed must be
        // back to 1.
        Assert.Equal(0.25f, s.TimeScale);
        Frames(70);
        Assert.Equal(1f, s.TimeScale);
        // The exact frame is left open: the arm is either still up or already on its way down.
        Assert.True(room.armStatus || s.CurrentName(0) == "room_arm_down");
        Frames(150);
        Assert.False(room.armStatus);
        Assert.Equal("room_idle_down", s.CurrentName(0));

        room.Sleep();
        // Track 2 must be empty as soon as he is sent to sleep, and still be empty 300 frames
        // later, so no blink may start again in between.
        Assert.Null(s.GetCurrent(2));
        Frames(300);
        Assert.Null(s.GetCurrent(2));
        // Asleep he keeps his eyes shut once the sleep has played.
        Assert.Equal("eyes_closed", s.Skeleton!.FindSlot("eyes")!.Attachment!.Name);
    }
}
