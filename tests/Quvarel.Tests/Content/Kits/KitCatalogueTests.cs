/*
 * Checks which kits a player may use, what the others cost and which catalogue row a kit number
 * leads to. Permission comes from three places: the catalogue's own allowedKits, the price keys in
 * the config, and the kits recorded in the save. The first tests use a small catalogue parsed from
 * text, the last one the shipped file.
 */
using Quvarel.Content;
using Quvarel.Core.Save;
using Quvarel.Platform.Storage;
using C = Quvarel.Content.CurrencyManager.Currency;

namespace Quvarel.Tests.Content.Kits;

public sealed class KitCatalogueTests : CurrencyFixture
{
    /// <summary>
    /// Restart comes first so that the config holds the given keys. Config is passed as a delegate,
    /// so the list looks it up at each use. The third row's bundle name contains a path and is
    /// dropped by Parse.
    /// </summary>
    private ListKitBundle Catalogue(params (string, object)[] config)
    {
        Restart(config);
        var list = ListKitBundle.Parse("""
            {"allowedKits":[1],"kits":[
              {"internalName":"A","internalPath":"Kits/A.kit","bundleName":"kit01a","kitNumber":1},
              {"internalName":"B","internalPath":"Kits/B.kit","bundleName":"kit02a","kitNumber":5},
              {"internalName":"Evil","internalPath":"x","bundleName":"../evil","kitNumber":9}]}
            """);
        list.Config = () => Config;
        return list;
    }

    [Fact]
    public void A_kit_is_free_only_with_both_keys_and_a_zero_price_and_is_priced_in_its_currency_word()
    {
        Assert.True(Catalogue(("UGC_KIT_05_COST", 0), ("UGC_KIT_05_TYPE", "DUST")).IsKitAllowed(5));
        // A zero cost without the TYPE key does not make the kit free.
        Assert.False(Catalogue(("UGC_KIT_05_COST", 0)).IsKitAllowed(5));
        Assert.True(Catalogue().IsKitAllowed(1));
        var priced = Catalogue(("UGC_KIT_05_COST", 40), ("UGC_KIT_05_TYPE", "ORB"));
        Assert.False(priced.IsKitAllowed(5));
        Assert.Equal(new CurrencyManager.CurrencyValue(C.Orb, 40), priced.KitCost(5));
        // Kit 6 has no price keys, and its cost falls back to zero music notes.
        Assert.Equal(new CurrencyManager.CurrencyValue(C.MusicNote, 0), priced.KitCost(6));
    }

    [Fact]
    public void A_bought_kit_is_allowed_but_the_cached_list_stops_at_33_and_changes_only_after_a_refresh()
    {
        var list = Catalogue();
        // This first read fills the cache, which the later reads show to be out of date until
        // ForceRefresh.
        Assert.Equal([1], list.AllowedKits);
        PlayerPrefsSerializer.SetInt("kit_57", 1);
        PlayerPrefsSerializer.SetInt("kit_7", 1);
        SaveUtilities.RefreshKits();
        Assert.True(list.IsKitAllowed(57));
        Assert.Equal([1], list.AllowedKits);
        list.ForceRefresh();
        // Kit 7 enters the list while kit 57 stays out, although IsKitAllowed accepts it.
        Assert.Equal([1, 7], list.AllowedKits);
    }

    [Fact]
    public void A_kit_number_without_a_row_plays_with_the_first_row_and_rows_naming_no_usable_bundle_are_dropped()
    {
        var list = Catalogue();
        Assert.Equal(2, list.kits.Count);
        Assert.Equal("kit02a", list.Row(5)!.bundleName);
        Assert.Equal("kit01a", list.Row(99)!.bundleName);
        Assert.True(Logged("Invalid kit: 99"));
    }

    [Fact]
    public void The_shipped_catalogue_names_every_kit_from_1_to_57_once()
    {
        var shipped = ListKitBundle.Load(Path.Combine(AppPaths.AssetsPath, "kits", "catalogue.json"));
        // Comparing the sorted numbers with the full range rules out gaps and duplicates at once,
        // whatever the order of the rows.
        Assert.Equal(Enumerable.Range(1, 57), shipped.kits.Select(k => k.kitNumber).Order());
        Assert.Equal(57, shipped.kits.Select(k => k.bundleName).Distinct().Count());
        // The dependency table may name other bundles, so only names starting with "kit" are held
        // against the catalogue.
        var prefetch = LevelDependencyTable.Build().Values.SelectMany(v => v).Where(n => n.StartsWith("kit", StringComparison.Ordinal));
        Assert.All(prefetch, n => Assert.Contains(shipped.kits, k => k.bundleName == n));
    }
}
