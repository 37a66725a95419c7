using Currency = Quvarel.Content.CurrencyManager.Currency;
using CurrencyValue = Quvarel.Content.CurrencyManager.CurrencyValue;

namespace Quvarel.Content.Shop;

/// <summary>
/// One row of the shop table: its name (also its localisation term and the prefix of its configuration keys), what it
/// gives, what it costs and the window it goes to. A row with a <see cref="storePrice"/> is sold for real money.
/// </summary>
public readonly record struct ShopItem(string name, CurrencyValue currencyGain, CurrencyValue currencyCost, Currency category, string storePrice = "")
{
    public bool IsStoreItem => storePrice.Length > 0;
}
