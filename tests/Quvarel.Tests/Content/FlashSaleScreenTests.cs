/*
 * Drives the sale's user interface without a player: a sale list is read, the popup or shop window
 * is opened, and engine steps let the texts catch up with the inherited clock. The shop is built
 * before the sale overlay, which attaches to it. Both tests use one ORB sale from 18:00 to 20:00,
 * and the clock starts at 18:30, so 01:30:00 is left at first.
 */
using Quvarel.Content;
using Quvarel.Content.Shop;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;
using C = Quvarel.Content.CurrencyManager.Currency;

namespace Quvarel.Tests.Content;

/// <summary>The sale as the player sees it: the announcement popup and the count-down in the shop window's title.</summary>
public sealed class FlashSaleScreenTests : CurrencyFixture
{
    private const string OrbSale = """{"FLASH":[{"DATE":"2024-05-01","HOUR":"18:00","DURATION":120,"TYPE":"ORB","FACTORT2":2}]}""";

    private CurrencyShop BuildShop()
    {
        var shop = ShopOverlay.Build(Currency, new ShopTable());
        FlashSaleOverlay.Build(shop, Flash);
        return shop;
    }

    [Fact]
    public void The_popup_shows_the_offer_the_kinds_icon_the_time_left_and_a_way_to_the_shop_once()
    {
        BuildShop();
        Flash.ReadFlashFile(OrbSale);
        Flash.ShowPopupFlashSale();
        var popup = Flash.popupFlashSale!;
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal("Get <color=red>2</color> times more", popup.text.Value);
        Assert.Same(ShopArt.Icon(C.Orb), Flash.imageTypeFlashSale!.Sprite);
        EngineLoop.Step(EngineLoop.FixedStep);
        Assert.EndsWith("01:30:00", popup.timerText.Value);

        Assert.Equal("Go to shop", popup.buttonText.Value);
        popup.buttonText.Transform.Parent!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(popup.GameObject.ActiveSelf);

        // The sale is still running here, yet a second request leaves the popup hidden, because an
        // offer is announced once.
        Flash.ShowPopupFlashSale();
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_sales_window_title_counts_down_and_the_window_closes_when_the_sale_ends()
    {
        var shop = BuildShop();
        Flash.ReadFlashFile(OrbSale);
        var title = shop.currencyTitle[(int)C.Orb];
        var plain = title.Value;
        // The sale is for orbs, so opening the dust window must leave both titles without a
        // count-down.
        Currency.DisplayShop(C.Dust);
        Assert.Equal(plain, title.Value);
        Assert.DoesNotContain("<color=red>", shop.currencyTitle[(int)C.Dust].Value);

        Currency.DisplayShop(C.Orb);
        Assert.EndsWith(" <color=red>01:30:00</color>", title.Value);
        Assert.StartsWith("SPECIAL OFFER", title.Value);
        // One second before the end at 20:00. Moving the clock does not touch the title by itself;
        // the steps that follow let the window refresh it.
        Now = Start.AddMinutes(89).AddSeconds(59);
        for (var i = 0; i < 31; i++) EngineLoop.Step(EngineLoop.FixedStep);
        Assert.EndsWith("<color=red>00:00:01</color>", title.Value);

        Now = Start.AddMinutes(90);
        for (var i = 0; i < 31; i++) EngineLoop.Step(EngineLoop.FixedStep);
        Assert.Equal(plain, title.Value);
        // The title returns to its plain text first, and the closed window is checked only after
        // these further steps.
        for (var i = 0; i < 60; i++) EngineLoop.Step(EngineLoop.FixedStep);
        Assert.False(shop.currencyWindows[(int)C.Orb].activeSelf);
    }
}
