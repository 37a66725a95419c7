/*
 * Covers the coin balance, which IngameCurrency keeps both in the save and in a cache, and the
 * window that shows it. Purchases and additions go through the shared Instance, and the tests
 * compare its cached value with the stored one.
 */
using System.Globalization;
using Quvarel.Content;
using Quvarel.Core.Save;

namespace Quvarel.Tests.Content;

public sealed class IngameCurrencyTests : CurrencyFixture
{
    private static IngameCurrency Coins => IngameCurrency.Instance;

    /// <summary>
    /// Instance outlives a single test, so the flag is raised to have the balance taken from this
    /// test's save and not from an earlier test's cache.
    /// </summary>
    public IngameCurrencyTests() => Coins.hasChanged = true;

    [Fact]
    public void A_new_player_has_500_spending_has_no_lower_bound_and_a_free_item_cannot_be_bought()
    {
        Assert.Equal(500, Coins.Currency);
        Assert.False(Coins.BuyItem(0));
        Assert.Equal(500, Coins.StoredCurrencyValue());
        Assert.True(Coins.BuyItem(200));
        // After the purchase for 200 the balance is 300, so a price of 301 is one too many.
        Assert.False(Coins.BuyItem(301));
        Assert.Equal(300, Coins.Currency);
        Coins.AddCurrency(-400);
        Assert.Equal(-100, Coins.StoredCurrencyValue());
        // With a balance of -100 even a price of zero is out of reach.
        Assert.False(Coins.CanAfford(0));
        Coins.Reset();
        Assert.Equal(500, Coins.Currency);
        Assert.True(Logged("Currency resetted to 500"));
    }

    [Fact]
    public void A_balance_changed_in_the_save_behind_the_cache_is_taken_over_once()
    {
        Assert.Equal(500, Coins.Currency);
        PlayerPrefsSerializer.SetInt(IngameCurrency.SaveKey, 42);
        // The first validation finds 500 cached against 42 stored, reports the mismatch and adopts
        // 42, so the second one succeeds.
        Assert.False(Coins.ValidateCurrency());
        Assert.Equal(42, Coins.Currency);
        Assert.True(Coins.ValidateCurrency());
    }

    [Fact]
    public void The_window_shows_the_balance_grouped_and_its_back_button_closes_it_and_calls_back()
    {
        var old = CurrencyDisplay.Format;
        // Format is static, so the test fixes the culture for the comma in 12,345 and the finally
        // block puts the old one back for other tests.
        CurrencyDisplay.Format = CultureInfo.GetCultureInfo("en-US");
        try
        {
            Coins.AddCurrency(12345 - 500);
            var parent = new Quvarel.Platform.Engine.GameObject("Canvas").Transform;
            var called = 0;
            var go = IngameCurrency.DisplayWindow(parent, () => called++, null);
            var window = go.GetComponent<CurrencyWindow>()!;
            window.currencyDisplay!.RefreshValue();
            Assert.Equal("12,345", window.currencyDisplay.currencyText!.Value);
            Assert.Same(parent, go.Transform.Parent);
            window.BackButton();
            Assert.Equal(1, called);
            Assert.False(go.ActiveSelf);
        }
        finally
        {
            CurrencyDisplay.Format = old;
        }
    }
}
