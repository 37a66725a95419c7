using Quvarel.Content.Characters.Customization;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Player;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using Quvarel.Story;
using Quvarel.Tests.Menu;

namespace Quvarel.Tests.Story;

/// <summary>
/// Story levels played from the hub by the bot in a fresh data folder, then every reward popup and the chat tapped
/// through as a player would: what a popup announced must be worn and free in its rider's outfit menu.
/// </summary>
public sealed class RewardRoadTests : MenuFixture
{
    private static VettoAdventure Hub => GameObject.FindObjectOfType<VettoAdventure>()!;

    public RewardRoadTests() => AutoPlayer.Requested = true;

    public override void Dispose()
    {
        AutoPlayer.Requested = false;
        base.Dispose();
    }

    private static void TapAt(Transform t)
    {
        var c = ((RectTransform)t).GetWorldCorners();
        var p = new System.Numerics.Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
        Platform.Input.Input.SetPointer(0, p, true);
        Frames(1);
        Platform.Input.Input.SetPointer(0, p, false);
        Frames(1);
    }

    private static void Until(Func<bool> done, int limit, string what)
    {
        for (var i = 0; i < limit && !done(); i++) Frames(1);
        Assert.True(done(), what);
    }

    /// <summary>From the hub's panel to the score screen's Continue and back in the hub.</summary>
    private static void PlayFromHub(bool hard)
    {
        Until(() => Hub.fullInit && !Hub.lockInput!.ActiveSelf, 600, "the hub did not settle");
        TapAt(GameObject.Find(hard ? VettoAdventureScene.Names.PlayHard : VettoAdventureScene.Names.PlayNormal)!.Transform);
        Until(() => SceneManager.GetActiveScene().Name == SceneNames.Gameplay, 600, "the level did not load");
        Frames(2);
        var engine = GameObject.FindObjectOfType<GameplayEngine>()!;
        Until(() => engine.isInRitual, 9000, "the level did not end");
        Frames(450);
        var buttons = new List<Button>();
        GameObject.FindObjectsOfType(buttons);
        TapAt(buttons.Single(b => b.GameObject.Name == "Continue" && b.GameObject.ActiveInHierarchy).Transform);
        Until(() => SceneManager.GetActiveScene().Name == SceneNames.VettoAdventure, 900, "the score screen did not lead back to the hub");
    }

    private static CustomizationMenu Outfits => Hub.customizationMenu!;

    /// <summary>Taps every reward popup away ("Try it now" on the ones <paramref name="tryIt"/> picks); returns the uids announced.</summary>
    private static List<string> AnswerPopups(Func<string, bool> tryIt, Action<string>? afterTry = null)
    {
        var seen = new List<string>();
        var popup = Hub.itemPopUp!;
        for (var i = 0; i < 900 && !Hub.fullInit; i++)
        {
            Frames(1);
            if (!popup.GameObject.ActiveSelf || ScreenFade.Instance!.group.Any(g => g.BlocksRaycasts)) continue;
            var uid = popup.uid;
            seen.Add(uid);
            var trying = tryIt(uid);
            TapAt(popup.Transform.Find(trying ? "Try" : "Ok")!);
            Assert.False(popup.GameObject.ActiveSelf, "the popup of " + uid + " did not take the tap");
            if (trying) afterTry?.Invoke(uid);
        }
        Assert.True(Hub.fullInit, "the hub did not get past its popups");
        return seen;
    }

    /// <summary>Taps "send" whenever a reply is ready, until the chat is over.</summary>
    private static void ReadTheChat()
    {
        Until(() => Hub.phone!.ActiveSelf, 300, "the chat did not start");
        var send = GameObject.Find(VettoAdventurePhone.Send)!.Transform;
        for (var i = 0; i < 4000 && Hub.phone!.ActiveSelf; i++)
        {
            if (Hub.chatManager!.canContinue && Hub.chatManager.pendingMessageText!.Value.Length > 0) TapAt(send);
            else Frames(1);
        }
        Assert.False(Hub.phone!.ActiveSelf, "the chat did not end");
    }

    /// <summary>The menu is open for the item's rider on the item's row: picked, worn, owned, nothing left to pay.</summary>
    private static void AssertWornAndFree(string uid)
    {
        var menu = Outfits;
        Assert.True(menu.IsShown, "no outfit menu for " + uid);
        Assert.Equal(uid.StartsWith("ilme_", StringComparison.Ordinal), menu.ilme);
        var g = menu.ilme ? CustomizationGlobal.Ilme : CustomizationGlobal.Hero;
        var category = uid[uid.IndexOf("custom", StringComparison.Ordinal) + 6] - '0';
        var index = g.categories[category].Items.FindIndex(it => it.uid == uid);
        Assert.False(menu.isCategoryMode);
        Assert.Equal(category, menu.categoryId);
        Assert.Equal(index, menu.choice[category]);
        var row = menu.rows[index];
        Assert.Equal(uid, row.uid);
        Assert.True(row.unlocked, uid + " shows a padlock");
        Assert.False(row.lockObject!.ActiveSelf);
        Assert.True(row.wornMark!.ActiveSelf);
        Assert.Equal("0", menu.totalCost!.Value);
        Assert.False(menu.lockPopup!.GameObject.ActiveSelf, "a price was asked for " + uid);
        var data = g.categories[category].Items[index].menuData!;
        var slot = menu.customBrenk[0].skinCustomization!.skeletonRenderer!.Skeleton!.FindSlot(data.attachments[0].slot)!;
        Assert.Equal(data.slotData[0].region, slot.Attachment!.Region!.Name);
    }

    /// <summary>Wears the item with the menu's own button and closes the menu; the save keeps the pick.</summary>
    private static void WearAndClose(string uid)
    {
        var menu = Outfits;
        var category = menu.categoryId;
        TapAt(menu.parentGo!.Transform.Find(VettoAdventureOutfits.Names.Confirm)!);
        Frames(5);
        Assert.False(menu.IsShown);
        var prefix = uid.StartsWith("ilme_", StringComparison.Ordinal) ? "ilme_custom" : "brenk_custom";
        Assert.Equal(menu.choice[category], PlayerPrefsSerializer.GetInt(prefix + category, -1));
    }

    [Fact]
    public void After_the_first_level_the_item_tried_from_its_popup_opens_worn_and_free_once_the_chat_is_over()
    {
        SceneManager.LoadSceneNow(VettoAdventureScene.Name);
        PlayFromHub(false);
        string? tried = null;
        var seen = AnswerPopups(uid => tried == null && (tried = uid) != null);
        // The bot's first combo and its flawless run are the partner's achievements: her board and headphones.
        Assert.Contains("ilme_custom0_1", seen);
        Assert.Contains("ilme_custom1_3", seen);
        Assert.Equal("ilme_custom0_1", tried);
        Assert.True(Hub.storyMode);
        Assert.False(Outfits.IsShown);
        ReadTheChat();
        Until(() => Outfits.IsShown, 200, "the outfit menu did not open after the chat");
        AssertWornAndFree("ilme_custom0_1");
        WearAndClose("ilme_custom0_1");
        // Every other announced item is as free in its rider's menu.
        foreach (var uid in seen.Where(u => u != tried))
        {
            Hub.OpenOutfitsFor(uid);
            AssertWornAndFree(uid);
            TapAt(Outfits.parentGo!.Transform.Find(VettoAdventureOutfits.Names.Close)!);
            Frames(5);
        }
    }

    [Fact]
    public void After_hard_level_one_each_announced_item_is_tried_worn_and_free_for_its_own_rider()
    {
        // The first level is behind the player, its chat read.
        PlayerPrefsSerializer.SetInt("story_level_completed", 1);
        PlayerPrefsSerializer.SetInt("last_story_seen", 1);
        SceneManager.LoadSceneNow(VettoAdventureScene.Name);
        Until(() => Hub.fullInit, 300, "the hub did not start");
        // The hub opens on level 2: a swipe brings level 1 back to the centre.
        Until(() => !Hub.lockInput!.ActiveSelf && !ScreenFade.Instance!.group.Any(g => g.BlocksRaycasts), 300, "the hub stayed locked");
        Drag(new System.Numerics.Vector2(120, 270), new System.Numerics.Vector2(470, 270), 10);
        Until(() => Hub.levelPanelScript!.levelId == 1 && Hub.levelInfoCanvasGroup!.Alpha > 0.99f, 300, "the swipe did not bring level 1 back");
        PlayFromHub(true);
        var seen = AnswerPopups(_ => true, uid =>
        {
            Until(() => Outfits.IsShown, 60, "try it now opened nothing for " + uid);
            AssertWornAndFree(uid);
            WearAndClose(uid);
        });
        // The hard completion's hat for the hero, and the partner's board for a first hard level.
        Assert.Contains("brenk_custom2_1", seen);
        Assert.Contains("ilme_custom0_3", seen);
        Assert.Equal(1, PlayerPrefsSerializer.GetInt("brenk_custom2", 0));
        Assert.Equal(3, PlayerPrefsSerializer.GetInt("ilme_custom0", 0));
    }
}
