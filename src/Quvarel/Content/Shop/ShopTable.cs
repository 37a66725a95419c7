/*
 * Loads the shop's offers and the list of bar scenes from JSON. Load walks the rows in file order,
 * turns currency words into enum values through Kind and collects ShopItem records. Reading is all
 * or nothing: one bad row discards the whole table, and the caller gets an empty one instead of an
 * exception for the failures listed in the catch.
 */
using System.Text.Json;
using Quvarel.Core;
using Quvarel.Platform.Storage;
using Currency = Quvarel.Content.CurrencyManager.Currency;
using CurrencyValue = Quvarel.Content.CurrencyManager.CurrencyValue;

namespace Quvarel.Content.Shop;

/// <summary>The shop's rows, in order, and the scenes that show the currency bar; read from "settings/shop.json".</summary>
public sealed class ShopTable
{
    public const string FileName = "shop.json";

    public List<ShopItem> items = [];
    public List<string> barScenes = [];

    public static string DefaultPath => Path.Combine(AppPaths.AssetsPath, "settings", FileName);

    /// <summary>A missing or malformed file is logged and gives an empty shop.</summary>
    public static ShopTable Load(string path)
    {
        var table = new ShopTable();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            // This list is optional, whereas a missing "rows" throws and ends in the catch below.
            if (root.TryGetProperty("barScenes", out var scenes))
                foreach (var s in scenes.EnumerateArray()) table.barScenes.Add(s.GetString() ?? "");
            foreach (var r in root.GetProperty("rows").EnumerateArray())
            {
                var name = r.GetProperty("name").GetString() ?? throw new FormatException("a row has no name");
                var gainKind = Kind(r, "gainKind");
                var store = r.TryGetProperty("storePrice", out var sp) ? sp.GetString() ?? "" : "";
                // A store row gets a zero cost as filler; its "cost" and "costKind" are not read
                // and may be absent.
                var cost = store.Length > 0
                    ? new CurrencyValue(0, Currency.MusicNote)
                    : new CurrencyValue(r.GetProperty("cost").GetInt32(), Kind(r, "costKind"));
                // The gain's kind doubles as the category, so a row lands in the window of the
                // currency it gives.
                table.items.Add(new ShopItem(name, new CurrencyValue(r.GetProperty("gain").GetInt32(), gainKind), cost, gainKind, store));
            }
        }
        catch (Exception e) when (e is IOException or JsonException or FormatException or KeyNotFoundException or InvalidOperationException or UnauthorizedAccessException)
        {
            Logger.LogError("Shop table \"" + path + "\" could not be read (" + e.Message + "); the shop is empty");
            // Returns a new table because the first may already hold some rows.
            return new ShopTable();
        }
        return table;
    }

    private static Currency Kind(JsonElement row, string field)
    {
        var word = row.GetProperty(field).GetString();
        // Matching is case-sensitive. TryParse also accepts numeric text, so a word like "99"
        // would pass without the IsDefined check.
        return Enum.TryParse<Currency>(word, false, out var c) && Enum.IsDefined(c)
            ? c
            : throw new FormatException(field + " \"" + word + "\" is not a currency");
    }
}
