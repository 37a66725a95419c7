using System.Globalization;

namespace Quvarel.Core.Save;

/// <summary>
/// The outfit items' price key stems: "brenk_custom{slot}_{n}" and "ilme_custom{slot}_{n}" give
/// "VETTO_" or "ILME_", the slot's word and n as two digits; anything else is not a shop item.
/// </summary>
public sealed class OutfitPriceKeys : IItemPriceKeys
{
    private static readonly string[] SlotWords = ["SKATE_", "HDPHONES_", "HATS_", "OUTFITS_"];

    public string? UidToDataConfigKey(string uid)
    {
        if (string.IsNullOrEmpty(uid)) return null;
        string character, rest;
        if (uid.StartsWith("brenk_custom", StringComparison.Ordinal)) { character = "VETTO_"; rest = uid["brenk_custom".Length..]; }
        else if (uid.StartsWith("ilme_custom", StringComparison.Ordinal)) { character = "ILME_"; rest = uid["ilme_custom".Length..]; }
        else return null;
        if (rest.Length < 3 || rest[1] != '_' || rest[0] < '0' || rest[0] > '3') return null;
        if (!int.TryParse(rest.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return null;
        return character + SlotWords[rest[0] - '0'] + n.ToString("00", CultureInfo.InvariantCulture);
    }
}
