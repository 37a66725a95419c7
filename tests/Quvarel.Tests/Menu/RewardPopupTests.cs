/*
 * Follows reward and purchase popups through the story hub and the menu, checking what they show,
 * which taps they catch and how the back key leaves them. The hub tests go through OpenHub, which
 * waits until the scene accepts input, while the menu tests use the fixture's OpenMenu. Links are
 * caught by static hooks on Application, set in the constructor or in a test and cleared in
 * Dispose. The currency popup is reached through Global.currency, the menu's reward panel through
 * the scene's object names.
 */
using Quvarel.Content;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using Quvarel.Story;
using Currency = Quvarel.Content.CurrencyManager.Currency;

namespace Quvarel.Tests.Menu;

/// <summary>The popups that announce rewards and purchases, over the screens that raise them.</summary>
public sealed class RewardPopupTests : MenuFixture
{
    /// <summary>
    /// Collects the addresses the game asks to open, so a tap on a link button can be counted
    /// without leaving the test.
    /// </summary>
    private readonly List<string> _opened = new();

    public RewardPopupTests() => Application.UrlOpener = _opened.Add;

    public override void Dispose()
    {
        // The hooks are static and would outlive this test, so both are cleared here, even though
        // a single test sets the launcher.
        Application.UrlOpener = null;
        Application.UrlLauncher = null;
        base.Dispose();
    }

    private static VettoAdventure Hub => GameObject.FindObjectOfType<VettoAdventure>()!;

    private static void OpenHub()
    {
        SceneManager.LoadSceneNow(VettoAdventureScene.Name);
        // Waits until the hub is initialised and no fade layer blocks raycasts, since earlier taps
        // would be swallowed. After 300 frames it gives up without failing, and the assertions of
        // the calling test have to show it.
        for (var i = 0; i < 300 && !(Hub.fullInit && !ScreenFade.Instance!.group.Any(g => g.BlocksRaycasts)); i++) Frames(1);
    }

    private static void TapAt(Transform t)
    {
        // Corners 0 and 2 are diagonal, so their average is the centre: (100, 200) and (180, 240)
        // give (140, 220). Press and release fall in separate frames so that the interface sees
        // both.
        var c = ((RectTransform)t).GetWorldCorners();
        var p = new System.Numerics.Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
        Platform.Input.Input.SetPointer(0, p, true);
        Frames(1);
        Platform.Input.Input.SetPointer(0, p, false);
        Frames(1);
    }

    private static GameObject YouGot => Global.currency!.shop!.youhouPopup!.GameObject;

    [Theory]
    [InlineData("en", "3,500 ")]
    [InlineData("de", "3.500 ")]
    public void A_reward_popup_writes_the_amount_as_the_language_does_and_the_back_key_closes_it_alone(string language, string amount)
    {
        // Set before the hub opens, and with save off so the choice is not stored.
        Assert.True(LocalizationService.Instance.SetLanguage(language, save: false));
        OpenHub();
        Global.currency!.Add(new CurrencyManager.CurrencyValue(3500, Currency.Dust), true, false);
        Frames(2);
        Assert.True(YouGot.ActiveInHierarchy);
        Assert.Equal(amount, YouGot.GetComponentsInChildren<Text>().Single(t => t.GameObject.Name == "Amount").Value);
        Assert.Same(Quvarel.Content.Shop.ShopArt.Icon(Currency.Dust), Global.currency.shop!.iconYouhouPopup!.Sprite);
        Assert.Equal(Quvarel.Content.Shop.ShopArt.ColorOf(Currency.Dust), Global.currency.shop.iconYouhouPopup.Color);
        Back();
        Frames(40);
        // The popup alone reacts to the key. If the hub had handled it too, the 40 frames would
        // show a scene change or a covered screen.
        Assert.False(YouGot.ActiveInHierarchy);
        Assert.Equal(VettoAdventureScene.Name, SceneManager.GetActiveScene().Name);
        Assert.False(ScreenFade.Instance!.Faded);
    }

    [Fact]
    public void A_reward_popup_open_when_its_screen_is_left_stays_behind_with_it()
    {
        OpenHub();
        Global.currency!.Add(new CurrencyManager.CurrencyValue(10, Currency.Orb), true, false);
        Frames(2);
        Hub.goToMainMenu();
        // Leaving runs through the fade, so the loop waits up to 300 frames for the menu to become
        // active; the 70 frames after it let the overlay lift before the back key is tried.
        for (var i = 0; i < 300 && SceneManager.GetActiveScene().Name != MenusScene.Name; i++) Frames(1);
        Frames(70);
        Assert.False(YouGot.ActiveInHierarchy);
        // The menu's own back key is its own again: it asks whether to leave the game.
        Back();
        Frames(5);
        Assert.True(Shown(MenusScene.Names.Exit));
    }

    [Fact]
    public void The_back_key_closes_the_congratulations_of_a_purchase_then_steps_back_through_the_outfit_menu()
    {
        OpenHub();
        // Credits the dust with the second argument false, where the popup tests pass true, as
        // this test only needs money to spend.
        Global.currency!.Add(new CurrencyManager.CurrencyValue(5000, Currency.Dust), false, false);
        var menu = Hub.customizationMenu!;
        Hub.OpenOutfits();
        Frames(2);
        // Board 3 is sold for stardust: pick it, pay in its lock popup, and the congratulations follow.
        Tap(VettoAdventureOutfits.Names.Row(3));
        Assert.True(menu.lockPopup!.GameObject.ActiveSelf);
        Tap(VettoAdventureOutfits.Names.Buy);
        Frames(20);
        var congratulations = menu.lockPopup.itemUnlock!;
        Assert.True(congratulations.GameObject.ActiveSelf);
        // The purchase must already be stored while the congratulations are still open, not once
        // they are closed.
        Assert.Equal(1, PlayerPrefsSerializer.GetInt("brenk_custom0_3", 0));
        Back();
        Frames(5);
        Assert.False(congratulations.GameObject.ActiveSelf);
        Assert.True(menu.IsShown);
        Back();
        Frames(5);
        // The second back key leaves the outfit list for the categories, and the menu stays open
        // until the third.
        Assert.True(menu.IsShown && menu.isCategoryMode);
        Back();
        Frames(5);
        Assert.False(menu.IsShown);
        Assert.Equal(VettoAdventureScene.Name, SceneManager.GetActiveScene().Name);
        Frames(40);
        Assert.False(ScreenFade.Instance!.Faded);
    }

    [Fact]
    public void A_popup_takes_the_taps_over_it_only_while_it_is_shown()
    {
        OpenMenu();
        Tap("SettingsButton");
        Frames(20);
        // Fading in, it already keeps the tap from the button under it...
        Menu.ShowReward(0);
        Frames(2);
        Tap("RateUs");
        Assert.Empty(_opened);
        Frames(30);
        // The button is found by its path under the reward panel and tapped at its centre, so a
        // button of the same name in another popup cannot be hit.
        TapAt(Find(MenusScene.Names.Reward).Transform.Find("Frame")!.Find("Ok")!);
        // ...and fading out, it no longer does.
        Tap("RateUs");
        // One entry in all: the tap that was blocked earlier must not be delivered late.
        Assert.Single(_opened);
        Frames(30);
        Assert.False(Shown(MenusScene.Names.Reward));
        // A second reward is seen again, also when it comes while the popup still fades out.
        Menu.ShowReward(0);
        Frames(30);
        Assert.True(Find(MenusScene.Names.Reward).GetComponent<CanvasGroup>()!.Alpha > 0.99f);
        TapAt(Find(MenusScene.Names.Reward).Transform.Find("Frame")!.Find("Ok")!);
        Frames(3);
        Menu.ShowReward(0);
        // Long enough for the interrupted fade-out to have finished, so a leftover step that still
        // hides the popup would be noticed.
        Frames(60);
        Assert.True(Shown(MenusScene.Names.Reward));
        Assert.True(Find(MenusScene.Names.Reward).GetComponent<CanvasGroup>()!.Alpha > 0.99f);
    }

    [Fact]
    public void An_invitation_is_rewarded_only_once_something_was_shared()
    {
        OpenMenu();
        Tap("SettingsButton");
        Frames(20);
        // An opener that starts, thinks, and finds nothing to share with.
        var polls = 0;
        // The launcher returns a function to poll: null means undecided, then false or true gives
        // the outcome. Here polls 1 to 3 return null and the fourth answers false, so no reward
        // may be paid for merely starting.
        Application.UrlLauncher = _ => () => ++polls < 4 ? null : false;
        Tap("Invite");
        Frames(10);
        Assert.False(Shown(MenusScene.Names.Reward));
        Assert.Equal(0, PlayerPrefsSerializer.GetInt("reward_invite"));
        // Both launchers share this counter; without the reset the second would answer on its
        // first poll and skip the waiting.
        polls = 0;
        Application.UrlLauncher = _ => () => ++polls < 4 ? null : true;
        Tap("Invite");
        Frames(10);
        Assert.True(Shown(MenusScene.Names.Reward));
        Assert.Equal(1, PlayerPrefsSerializer.GetInt("reward_invite"));
    }
}
