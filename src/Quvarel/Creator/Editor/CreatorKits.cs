using Quvarel.Content;

namespace Quvarel.Creator.Editor;

/// <summary>
/// The visual kits the creator offers, as the kit catalogue allows them (its always-allowed list, kits the
/// configuration makes free, kits the player bought); the creator asks only through here.
/// </summary>
public static class CreatorKits
{
    /// <summary>Another catalogue than the shipped one (tests); null for the shipped one.</summary>
    public static ListKitBundle? Override { get; set; }

    public static ListKitBundle Catalogue => Override ?? ListKitBundle.Instance;

    /// <summary>The last kit, shown after kit 33.</summary>
    public const int LastKit = 57;

    /// <summary>Every kit a track may use, in the order the creator shows them.</summary>
    public static readonly int[] AllKits = [.. Enumerable.Range(1, ListKitBundle.LastListedKit), LastKit];

    public static IReadOnlyList<int> AllowedKits => Catalogue.AllowedKits;

    public static bool IsKitAllowed(int kit) => Catalogue.IsKitAllowed(kit);

    /// <summary>A kit drawn from the allowed ones; kit 1 when the catalogue allows none (it could not be read).</summary>
    public static int Random(Random random)
    {
        var allowed = AllowedKits;
        return allowed.Count == 0 ? 1 : allowed[random.Next(allowed.Count)];
    }

    /// <summary>The kit's name in the catalogue, or its number when the catalogue has no row for it.</summary>
    public static string Name(int kit)
    {
        foreach (var row in Catalogue.kits)
            if (row.kitNumber == kit && row.displayName.Length > 0) return row.displayName;
        return kit.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
