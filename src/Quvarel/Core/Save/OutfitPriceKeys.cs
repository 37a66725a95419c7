using System.Globalization;

namespace Quvarel.Core.Save;

/// <summary>
/// The outfit items' price key stems, the one rule the lock popup, the unlock tables and the achievement unlocks
/// share: a uid holding "brenk_custom" or "ilme_custom" gives "VETTO_" or "ILME_", the slot word of the digit right
/// after it and the number after the last "_" with at least two digits; anything else is not a shop item.
/// </summary>
public sealed class OutfitPriceKeys : IItemPriceKeys
{
    private static readonly string[] SlotWords = ["SKATE_", "HDPHONES_", "HATS_", "OUTFITS_"];

    public string? UidToDataConfigKey(string uid) => Stem(uid);

    /// <summary>"brenk_custom0_2" gives "VETTO_SKATE_02", "ilme_custom3_3" "ILME_OUTFITS_03"; null when the uid is no shop item.</summary>
    public static string? Stem(string? uid)
    {
        if (string.IsNullOrEmpty(uid)) return null;
        string character;
        int at;
        if ((at = uid.IndexOf("brenk_custom", StringComparison.Ordinal)) >= 0) { character = "VETTO_"; at += "brenk_custom".Length; }
        else if ((at = uid.IndexOf("ilme_custom", StringComparison.Ordinal)) >= 0) { character = "ILME_"; at += "ilme_custom".Length; }
        else return null;
        if (at >= uid.Length || uid[at] < '0' || uid[at] > '3') return null;
        var last = uid.LastIndexOf('_');
        if (!int.TryParse(uid.AsSpan(last + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return null;
        return character + SlotWords[uid[at] - '0'] + n.ToString("D2", CultureInfo.InvariantCulture);
    }
}
