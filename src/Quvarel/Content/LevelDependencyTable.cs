namespace Quvarel.Content;

/// <summary>
/// The bundles of each story level, fetched ahead while the player is on the level before: row "vettoNN" or
/// "japanNN" lists story level NN + 1 of its adventure ("vetto13" is the alternative level).
/// </summary>
public static class LevelDependencyTable
{
    // Main adventure: letters of the kit bundles of levels 1 to 13.
    private static readonly string[] VettoLetters = ["ab", "abc", "abc", "abc", "ab", "abc", "abc", "abc", "ab", "ab", "abc", "a", "abc"];

    // Second adventure: numbers of the "kitj" bundles of levels 1 to 12.
    private static readonly int[][] JapanKits = [[1, 18], [2, 3], [4, 5], [6, 7], [8, 9], [10, 11], [12, 13], [14, 15], [16, 17], [19], [20, 21], [22, 23]];

    /// <summary>
    /// The kit bundles a story level rides, in the order it first shows them; the level writer and the prefetch rows
    /// read the same list. Level 14 of the main adventure is the alternative level 5.
    /// </summary>
    public static string[] KitBundles(bool japan, int level)
    {
        if (japan) return JapanKits[level - 1].Select(k => "kitj" + k.ToString("00")).ToArray();
        var n = level == 14 ? 5 : level;
        return VettoLetters[n - 1].Select(c => "kit" + n.ToString("00") + c).ToArray();
    }

    public static Dictionary<string, string[]> Build()
    {
        var t = new Dictionary<string, string[]>(StringComparer.Ordinal);
        // Main adventure: levels 2 to 13, then the alternative level 5.
        for (var level = 2; level <= 14; level++)
        {
            var kits = KitBundles(false, level);
            var nn = kits[0].Substring(3, 2);
            var row = new List<string> { "level/" + (level == 14 ? "5alt" : level.ToString()) };
            row.AddRange(kits);
            // A level with a single kit has no shared texture bundle.
            if (kits.Length > 1) row.Add("texture" + nn);
            row.AddRange(kits.Select(k => "texture" + k.Substring(3)));
            t["vetto" + (level - 1).ToString("00")] = row.ToArray();
        }
        // Second adventure: levels 2 to 12, each kit bundle with its texture bundle.
        for (var level = 2; level <= 12; level++)
        {
            var row = new List<string> { "japanlevel/" + level };
            foreach (var k in KitBundles(true, level))
            {
                row.Add(k);
                row.Add("texture" + k.Substring(3));
            }
            t["japan" + (level - 1).ToString("00")] = row.ToArray();
        }
        return t;
    }
}
