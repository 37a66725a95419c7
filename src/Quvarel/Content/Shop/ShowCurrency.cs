using Quvarel.Core.Services;
using Quvarel.Platform.Engine;

namespace Quvarel.Content.Shop;

/// <summary>While enabled, shows or hides the currency bar over whatever the scene decided.</summary>
public sealed class ShowCurrency : Behaviour
{
    public bool showCurrency;

    protected override void OnEnable() => Apply(showCurrency);

    protected override void OnDisable() => Apply(!showCurrency);

    private static void Apply(bool show)
    {
        if (GlobalScript.Instance == null) return;
        var shop = CurrencyShop.Instance;
        if (shop == null) return;
        if (show) shop.ShowCurrencies();
        else shop.HideCurrencies();
    }
}
