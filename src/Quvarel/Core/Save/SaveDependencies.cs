namespace Quvarel.Core.Save;

/// <summary>
/// The neighbours the save calls into, behind small interfaces so the save works before they exist.
/// The global object replaces the stand-ins when it wakes.
/// </summary>
public static class SaveDependencies
{
    private sealed class NoCurrencies : ICurrencyRefresher
    {
        public void RefreshCurrencies() { }
    }

    private sealed class NoConfig : IRemoteConfigKeys
    {
        public bool HasKey(string key) => false;
    }

    /// <summary>Re-reads the balances after a merge; nothing until the currency manager is set.</summary>
    public static ICurrencyRefresher Currencies { get; set; } = new NoCurrencies();

    /// <summary>The remote configuration's keys (price tests); empty until the configuration is set.</summary>
    public static IRemoteConfigKeys Config { get; set; } = new NoConfig();

    /// <summary>Price key stems of shop items.</summary>
    public static IItemPriceKeys PriceKeys { get; set; } = new OutfitPriceKeys();

    /// <summary>The scene hand-over store's texts ("item_popup").</summary>
    public static IHandOverTexts HandOver { get; set; } = new HandOverTexts();

    /// <summary>An item sold in the shop: both "_COST" and "_TYPE" of its key stem are configured.</summary>
    public static bool IsPriced(string uid)
    {
        var stem = PriceKeys.UidToDataConfigKey(uid);
        return stem != null && Config.HasKey(stem + "_COST") && Config.HasKey(stem + "_TYPE");
    }

    /// <summary>Appends an item to a comma-separated announcement key ("item_popup").</summary>
    public static void Announce(string key, string uid)
    {
        var present = HandOver.KeyExists(key) ? HandOver.GetText(key, "") : null;
        HandOver.Add(key, string.IsNullOrEmpty(present) ? uid : present + "," + uid);
    }

    internal static void ResetForTests()
    {
        Currencies = new NoCurrencies();
        Config = new NoConfig();
        PriceKeys = new OutfitPriceKeys();
        HandOver = new HandOverTexts();
    }
}
