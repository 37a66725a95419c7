/*
 * Opens the character scene on its own and checks what the player sees against what is saved. Open
 * loads the scene, Price and NoPrice edit the two configuration keys behind a character's button,
 * and IndexOf or BrowseTo lead to a character. Price edits come before the change to that
 * character, because the change shows the matching button. Results are read from the screen's
 * mode, from the saved numbers `selectedchar` and `character_` plus the name, and from the active
 * scene. Scene changes and popups take time, so frames are run before their results are checked.
 */
using Quvarel.Content.Characters;
using Quvarel.Core.Save;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Scenes;
using Quvarel.Tests.Menu;
using Currency = Quvarel.Content.CurrencyManager.Currency;

namespace Quvarel.Tests.Characters;

/// <summary>The character screen opened on its own: browsing, locks, purchases and the stored choice.</summary>
public sealed class CharacterSelectionTests : MenuFixture
{
    /// <summary>
    /// The returned component belongs to this load. A test that opens the screen twice has to go on
    /// with the second result.
    /// </summary>
    private static CharacterSelection Open()
    {
        SceneManager.LoadSceneNow(CharacterSelectionScene.Name);
        Frames(5);
        return GameObject.FindObjectOfType<CharacterSelection>()!;
    }

    /// <summary>
    /// The match is exact, so names are given in lower case here, while the configuration keys use
    /// upper case. An unknown name gives -1.
    /// </summary>
    private static int IndexOf(CharacterSelection s, string name) => Array.FindIndex(s.charList.charList, c => c.internalName == name);

    /// <summary>
    /// Takes the upper-case name, so BEAR clears CHARACTER_BEAR_COST and CHARACTER_BEAR_TYPE. Both
    /// go, so that a price from the default configuration cannot decide the result.
    /// </summary>
    private static void NoPrice(string name)
    {
        Global.configManager!.dataConfig.Remove("CHARACTER_" + name + "_COST");
        Global.configManager!.dataConfig.Remove("CHARACTER_" + name + "_TYPE");
    }

    /// <summary>
    /// The cost is an object so that a test can store a number such as 300 or a text such as
    /// "lots".
    /// </summary>
    private static void Price(string name, object cost, string type)
    {
        Global.configManager!.dataConfig["CHARACTER_" + name + "_COST"] = cost;
        Global.configManager!.dataConfig["CHARACTER_" + name + "_TYPE"] = type;
    }

    [Fact]
    public void The_developer_option_opens_on_a_named_character_once_without_storing_it()
    {
        // The option is static and used up by the first load: "Robot" finds robot despite the
        // capital, the field is null afterwards, and the second Open falls back to the stored
        // index 0.
        CharacterSelectionScene.StartCharacter = "Robot";
        var s = Open();
        Assert.Equal("robot", s.selectedChar!.internalName);
        Assert.Equal("robot", s.previewObject!.GetComponent<Quvarel.Gameplay.Animators.SkeletonAnimation>()!.Data!.Name);
        Assert.Equal(0, PlayerPrefsSerializer.GetInt("selectedchar", 0));
        Assert.Null(CharacterSelectionScene.StartCharacter);
        Assert.Equal("vettoilme", Open().selectedChar!.internalName);
    }

    [Fact]
    public void A_fresh_save_shows_the_first_character_and_the_arrows_browse_with_wrap_around()
    {
        var s = Open();
        Assert.Equal(0, s.selectedCharId);
        Assert.Equal("vettoilme", s.selectedChar!.internalName);
        Assert.True(Shown(CharacterSelectionScene.Names.Ok));
        // Kept to show by reference that asking for the character already on show leaves its
        // preview alone instead of building a new one.
        var first = s.previewObject;
        Assert.NotNull(first);

        s.ChangeCharacter(0);
        Assert.Same(first, s.previewObject);

        // With n characters, Previous goes from 0 to n - 1, the first Next wraps back to 0 and the
        // second reaches 1.
        Tap(CharacterSelectionScene.Names.Previous);
        Assert.Equal(s.charList.charList.Length - 1, s.selectedCharId);
        Tap(CharacterSelectionScene.Names.Next);
        Tap(CharacterSelectionScene.Names.Next);
        Assert.Equal(1, s.selectedCharId);
        Frames(2);
        // Three changes have each brought a new preview, so a single one is left only if every
        // change removes the one before.
        Assert.Single(GameObject.FindObjectsOfType<CharPreview>());
    }

    [Theory]
    [InlineData("porvek", -1, CharacterSelection.ButtonMode.Ok)]
    [InlineData("ilme", -1, CharacterSelection.ButtonMode.Ok)]
    [InlineData("robot", -1, CharacterSelection.ButtonMode.Ok)]
    [InlineData("bear", -1, CharacterSelection.ButtonMode.Lock)]
    [InlineData("bear", 300, CharacterSelection.ButtonMode.BuySoft)]
    [InlineData("yellowbot", 300, CharacterSelection.ButtonMode.BuySoft)]
    [InlineData("bear", 0, CharacterSelection.ButtonMode.Ok)] // free: ridden at once, no empty buy button
    public void Each_character_shows_ride_lock_or_buy(string name, int price, CharacterSelection.ButtonMode mode)
    {
        var s = Open();
        // A price of -1 means no keys at all, while 0 is a real price. That is why the bear is
        // locked at -1, for sale at 300 and free to ride at 0.
        if (price >= 0) Price(name.ToUpperInvariant(), price, "ORB");
        else NoPrice(name.ToUpperInvariant());
        s.ChangeCharacter(IndexOf(s, name));
        Assert.Equal(mode, s.Mode);
        Assert.Equal(mode == CharacterSelection.ButtonMode.BuySoft, Shown(CharacterSelectionScene.Names.Buy));
        Assert.Equal(mode == CharacterSelection.ButtonMode.Lock, Shown(CharacterSelectionScene.Names.Lock));
        Assert.Equal(mode == CharacterSelection.ButtonMode.Ok, Shown(CharacterSelectionScene.Names.Ok));
        // Price 0 shows no buy button, so its cost is compared for positive prices only.
        if (price > 0) Assert.Equal(price, s.buySoftButton!.cost.value);
    }

    [Theory]
    [InlineData("300", "")]        // only one of the two keys counts as no price
    [InlineData("300", "GOLD")]    // unknown currency word
    [InlineData("lots", "ORB")]    // price that is not a number
    public void A_broken_price_keeps_the_character_locked(string cost, string type)
    {
        var s = Open();
        NoPrice("BEAR");
        // The row with an empty type stores the cost alone, leaving the type key absent rather
        // than present with an empty text.
        if (type.Length == 0) Global.configManager!.dataConfig["CHARACTER_BEAR_COST"] = cost;
        else Price("BEAR", cost, type);
        s.ChangeCharacter(IndexOf(s, "bear"));
        Assert.Equal(CharacterSelection.ButtonMode.Lock, s.Mode);
    }

    [Fact]
    public void Buying_with_too_little_changes_nothing_and_with_enough_unlocks_selects_and_survives_reentry()
    {
        var s = Open();
        Price("BEAR", 50, "ORB");
        var bear = IndexOf(s, "bear");
        s.ChangeCharacter(bear);
        var currency = Global.currency!;
        // Spending the whole balance first brings it to zero, so the 20 added next is the exact
        // amount whatever the save started with.
        currency.Buy(new Quvarel.Content.CurrencyManager.CurrencyValue(currency.GetCurrency(Currency.Orb), Currency.Orb), false);
        currency.Add(new Quvarel.Content.CurrencyManager.CurrencyValue(20, Currency.Orb), false, false);

        Tap(CharacterSelectionScene.Names.Buy);
        Frames(3);
        // 20 orbs do not cover a price of 50, so ownership, balance, button and stored choice must
        // all be as before the tap.
        Assert.Equal(0, PlayerPrefsSerializer.GetInt("character_bear", 0));
        Assert.Equal(20, currency.GetCurrency(Currency.Orb));
        Assert.Equal(CharacterSelection.ButtonMode.BuySoft, s.Mode);
        Assert.Equal(0, PlayerPrefsSerializer.GetInt("selectedchar", 0));

        // The shop opened over the screen; pay through the same button once there is enough.
        currency.Add(new Quvarel.Content.CurrencyManager.CurrencyValue(40, Currency.Orb), false, false);
        // The button is called directly because the shop now lies over it. The balance goes 20 +
        // 40 - 50 = 10.
        s.buySoftButton!.CheckButton();
        Frames(3);
        Assert.Equal(10, currency.GetCurrency(Currency.Orb));
        Assert.Equal(1, PlayerPrefsSerializer.GetInt("character_bear", 0));
        // The purchase stores the bear as the chosen character by itself; OK is not pressed.
        Assert.Equal(bear, PlayerPrefsSerializer.GetInt("selectedchar", 0));
        Assert.Equal(CharacterSelection.ButtonMode.Ok, s.Mode);

        // The bear still has a price on re-entry, so the OK button can only come from the saved
        // ownership flag, and the opening character from the saved index.
        var again = Open();
        Assert.Equal("bear", again.selectedChar!.internalName);
        Assert.Equal(CharacterSelection.ButtonMode.Ok, again.Mode);
    }

    /// <summary>Taps the arrow until the named character is on show, as a player browses.</summary>
    private static void BrowseTo(CharacterSelection s, string name)
    {
        // The loop makes at most one lap of the list, so a missing name ends in the failed check
        // below instead of running forever.
        for (var i = 0; i < s.charList.charList.Length && s.selectedChar!.internalName != name; i++) Tap(CharacterSelectionScene.Names.Next);
        Assert.Equal(name, s.selectedChar!.internalName);
    }

    [Fact]
    public void A_player_buys_a_rider_short_then_with_enough_reads_a_lock_hint_and_dresses_the_pair_in_the_hub()
    {
        var s = Open();
        Price("BEAR", 50, "ORB");
        NoPrice("CHARELECTRO");
        var currency = Global.currency!;
        currency.Buy(new Quvarel.Content.CurrencyManager.CurrencyValue(currency.GetCurrency(Currency.Orb), Currency.Orb), false);
        currency.Add(new Quvarel.Content.CurrencyManager.CurrencyValue(20, Currency.Orb), false, false);

        BrowseTo(s, "bear");
        Assert.True(Shown(CharacterSelectionScene.Names.Buy));
        var buy = Find(CharacterSelectionScene.Names.Buy).Transform;
        // The label is a multiplication sign followed by the cost.
        Assert.Equal("\u00D750", buy.Find("Price")!.GameObject.GetComponent<Quvarel.Platform.Ui.Text>()!.Value);
        Assert.Same(Quvarel.Content.Shop.ShopArt.Icon(Currency.Orb), buy.Find("Icon")!.GameObject.GetComponent<Quvarel.Platform.Ui.Image>()!.Sprite);

        // Too little: the orb shop opens over the screen and nothing is granted; its back key closes only the shop.
        Tap(CharacterSelectionScene.Names.Buy);
        Frames(20);
        Assert.True(Shown(Quvarel.Content.Shop.ShopOverlay.Names.Window(Currency.Orb)));
        Assert.Equal(20, currency.GetCurrency(Currency.Orb));
        Assert.Equal(0, PlayerPrefsSerializer.GetInt("character_bear", 0));
        Back();
        Frames(20);
        Assert.False(Shown(Quvarel.Content.Shop.ShopOverlay.Names.Window(Currency.Orb)));
        Assert.Equal(CharacterSelectionScene.Name, SceneManager.GetActiveScene().Name);

        // Enough: paid, the bear is ridden from now on and the buy button gives way to OK.
        currency.Add(new Quvarel.Content.CurrencyManager.CurrencyValue(40, Currency.Orb), false, false);
        // The shop has been closed, so a real tap reaches the button this time, and again 20 + 40
        // - 50 leaves 10.
        Tap(CharacterSelectionScene.Names.Buy);
        Frames(3);
        Assert.Equal(10, currency.GetCurrency(Currency.Orb));
        Assert.Equal(1, PlayerPrefsSerializer.GetInt("character_bear", 0));
        Assert.Equal(IndexOf(s, "bear"), PlayerPrefsSerializer.GetInt("selectedchar", 0));
        Assert.True(Shown(CharacterSelectionScene.Names.Ok));
        Assert.False(Shown(CharacterSelectionScene.Names.Buy));

        // A character with no price explains itself; the back key closes the hint, not the screen.
        BrowseTo(s, "charelectro");
        Tap(CharacterSelectionScene.Names.Lock);
        Assert.True(Shown(CharacterSelectionScene.Names.LockPopup));
        // The hint comes from a translation key made of CHAR_UNLOCK_ and the upper-case character
        // name.
        Assert.Equal(Quvarel.Platform.Localization.LocalizationService.Instance.GetTranslation("CHAR_UNLOCK_CHARELECTRO"), Get<Quvarel.Platform.Ui.Text>(CharacterSelectionScene.Names.LockText).Value);
        Back();
        Assert.False(Shown(CharacterSelectionScene.Names.LockPopup));
        Assert.True(Shown(CharacterSelectionScene.Names.Preview));

        // The pair's outfits: the story hub opens on its outfit menu, and closing it comes back here with the pair chosen.
        BrowseTo(s, "vettoilme");
        Tap(CharacterSelectionScene.Names.Customize);
        Frames(60);
        Assert.Equal("VettoAdventure", SceneManager.GetActiveScene().Name);
        var outfits = GameObject.FindObjectOfType<Quvarel.Story.VettoAdventure>()!.customizationMenu!;
        Assert.True(outfits.IsShown);
        // The bear's index was stored by the purchase, so 0 shows that dressing the pair made it
        // the choice. The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, PlayerPrefsSerializer.GetInt("selectedchar", -1));
        // The hub lifts its cover over 3 s before it takes taps.
        Frames(100);
        Tap(VettoAdventureOutfits.Names.Close);
        Assert.False(outfits.IsShown);
        Frames(60);
        Assert.Equal(CharacterSelectionScene.Name, SceneManager.GetActiveScene().Name);
        // The component is looked up anew because the trip through the hub loaded the character
        // scene again; s belongs to the earlier load.
        Assert.Equal("vettoilme", GameObject.FindObjectOfType<CharacterSelection>()!.selectedChar!.internalName);
    }

    [Fact]
    public void Opened_on_its_own_it_prices_characters_from_the_configuration_under_the_currency_bar()
    {
        CharacterSelectionScene.StartCharacter = "bear";
        var s = Open();
        Frames(6);
        Assert.Equal(CharacterSelection.ButtonMode.BuySoft, s.Mode);
        Assert.Equal(Global.configManager!.GetInt("CHARACTER_BEAR_COST", -1), s.buySoftButton!.cost.value);
        // The cost was compared with a lookup that yields -1 for a missing key, so this check
        // makes sure a real price stood on both sides.
        Assert.True(s.buySoftButton.cost.value > 0);
        Assert.Equal(Currency.Dust, s.buySoftButton.cost.type);
        Assert.True(Shown(Quvarel.Content.Shop.ShopOverlay.Names.Bar));
    }

    [Fact]
    public void The_second_adventure_button_opens_its_door_as_the_menu_s_card_does_and_hides_while_it_is_closed()
    {
        Open();
        Assert.True(Shown(CharacterSelectionScene.Names.SecondAdventure));
        // A fresh save: the first visit spends a life and plays the introduction.
        Tap(CharacterSelectionScene.Names.SecondAdventure);
        Assert.True(RunUntilScene("JapanCutscene", 200), "at " + SceneManager.GetActiveScene().Name);

        // The switch is changed before the screen is opened again, so the new load has to read it
        // and hide the button.
        Global.configManager!.dataConfig["TOLVI_AVAILABLE"] = "off";
        Open();
        Assert.False(Shown(CharacterSelectionScene.Names.SecondAdventure));
    }

    /// <summary>
    /// Runs one frame at a time and stops as soon as the scene is active, so a scene that soon
    /// moves on is not overrun. Gives false when the frames run out first.
    /// </summary>
    private static bool RunUntilScene(string name, int frames)
    {
        for (var i = 0; i < frames && SceneManager.GetActiveScene().Name != name; i++) Frames(1);
        return SceneManager.GetActiveScene().Name == name;
    }

    [Theory]
    [InlineData("VettoAdventure", false, "VettoAdventure")]   // the hub's riders button, straight back
    [InlineData("VettoAdventure", true, "VettoAdventure")]    // also after the outfit menu brought the player back here
    [InlineData(null, false, "CreatorMenus")]                 // started on its own: it belongs to the community hub
    public void Back_returns_to_the_screen_that_opened_it(string? from, bool viaOutfits, string expected)
    {
        // Empty builders replace both target scenes, so only the navigation is tested. The hub
        // then has no outfit menu, and the test itself does what that menu would do on closing.
        foreach (var stub in new[] { "VettoAdventure", "CreatorMenus" }) SceneManager.Register(stub, _ => { });
        // Static, and set before Open so that the screen finds it; null stands for a screen nobody
        // opened.
        CharacterSelection.ReturnScene = from;
        var s = Open();
        if (viaOutfits)
        {
            s.Customize();
            Frames(60);
            Assert.Equal("VettoAdventure", SceneManager.GetActiveScene().Name);
            // The hub's outfit menu reads and removes the key when it closes, and fades back here.
            Assert.Equal(CharacterSelectionScene.Name, Quvarel.Core.Scenes.LoadSceneHelper.Instance.GetData("EndCustoScene", ""));
            // Nothing in the empty hub takes the key out. Left in place, it would also fail the
            // last check of this test.
            Quvarel.Core.Scenes.LoadSceneHelper.Instance.Remove("EndCustoScene");
            // The fade still covers the picture after the move to the hub, and the reopened
            // character screen has to lift it within 30 frames.
            Assert.True(Quvarel.Core.Scenes.ScreenFade.Instance!.Faded);
            s = Open();
            Frames(30);
            Assert.False(Quvarel.Core.Scenes.ScreenFade.Instance!.Faded);
        }
        Frames(2);
        Global.backButton!.HandleBack();
        Frames(90);
        Assert.Equal(expected, SceneManager.GetActiveScene().Name);
        Assert.False(Quvarel.Core.Scenes.LoadSceneHelper.Instance.KeyExists("EndCustoScene"));
    }

    [Fact]
    public void The_stored_choice_is_the_character_the_loader_builds_and_a_bad_index_falls_back_to_the_first()
    {
        var s = Open();
        var porvek = IndexOf(s, "porvek");
        s.ChangeCharacter(porvek);
        Tap(CharacterSelectionScene.Names.Ok);
        Assert.Equal(porvek, PlayerPrefsSerializer.GetInt("selectedchar", 0));

        // The loader has its index as soon as the component is added, with no frame run, so the
        // stored choice must already be in place.
        var loader = new GameObject("Loader").AddComponent<GameplayLoader>();
        Assert.Equal(porvek, loader.characterIndex);
        Assert.Equal("porvek", GameUtilities.playerCharacter);

        // 99 lies beyond the end of the list, and reading the current character then gives 0
        // instead of an index that would fail on lookup.
        PlayerPrefsSerializer.SetInt("selectedchar", 99);
        Assert.Equal(0, CharacterListAsset.Instance.CurrentCharacterId);
    }

    [Fact]
    public void The_guest_s_title_opens_the_partner_app_s_store_page_and_is_shown_for_no_one_else()
    {
        var opened = new List<string>();
        // The opener is static, so opened addresses land in this list instead of a browser. The
        // finally block resets it, or later tests would keep writing here.
        Application.UrlOpener = opened.Add;
        try
        {
            var s = Open();
            s.ChangeCharacter(IndexOf(s, "porvek"));
            Frames(2);
            Assert.True(Shown(CharacterSelectionScene.Names.Title));
            Tap(CharacterSelectionScene.Names.Title);
            // Assert.Single fails on none or several and returns the one entry, so this checks the
            // number of openings as well as the address.
            Assert.Equal("https://play.google.com/store/apps/details?id=com.partner.example", Assert.Single(opened));
            s.ChangeCharacter(IndexOf(s, "bear"));
            Frames(2);
            Assert.False(Shown(CharacterSelectionScene.Names.Title));
        }
        finally { Application.UrlOpener = null; }
    }

    [Fact]
    public void A_missing_or_broken_list_file_gives_one_ridable_character()
    {
        var dir = Directory.CreateTempSubdirectory();
        var broken = Path.Combine(dir.FullName, "list.json");
        File.WriteAllText(broken, "{ \"charList\": [ ");
        // One path holds JSON cut off in the middle, the other does not exist. Both must give the
        // same one-character list rather than an exception.
        foreach (var path in new[] { broken, Path.Combine(dir.FullName, "none.json") })
            Assert.Equal("vettoilme", Assert.Single(CharacterListAsset.Load(path).charList).internalName);
        dir.Delete(true);
    }
}
