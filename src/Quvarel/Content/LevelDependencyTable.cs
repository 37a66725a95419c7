namespace Quvarel.Content;

/// <summary>
/// The bundles of each story level, fetched ahead while the player is on the level before: row "vettoNN" or
/// "japanNN" lists story level NN + 1 of its adventure ("vetto13" is the alternative level).
/// </summary>
public static class LevelDependencyTable
{
    public static Dictionary<string, string[]> Build()
    {
        var t = new Dictionary<string, string[]>(StringComparer.Ordinal);
        // Main adventure: letters of the kit bundles of each level.
        (string Level, string Kits)[] vetto =
        [
            ("2", "abc"), ("3", "abc"), ("4", "abc"), ("5", "ab"), ("6", "abc"), ("7", "abc"), ("8", "abc"),
            ("9", "ab"), ("10", "ab"), ("11", "abc"), ("12", "a"), ("13", "abc"), ("5alt", "ab"),
        ];
        for (var i = 0; i < vetto.Length; i++)
        {
            var (level, letters) = vetto[i];
            var nn = level == "5alt" ? "05" : int.Parse(level).ToString("00");
            var row = new List<string> { "level/" + level };
            row.AddRange(letters.Select(c => "kit" + nn + c));
            // Level 12 has a single kit and no shared texture bundle.
            if (letters.Length > 1) row.Add("texture" + nn);
            row.AddRange(letters.Select(c => "texture" + nn + c));
            t["vetto" + (i + 1).ToString("00")] = row.ToArray();
        }
        // Second adventure: kit numbers of each level.
        int[][] japan = [[2, 3], [4, 5], [6, 7], [8, 9], [10, 11], [12, 13], [14, 15], [16, 17], [19], [20, 21], [22, 23]];
        for (var i = 0; i < japan.Length; i++)
        {
            var row = new List<string> { "japanlevel/" + (i + 2) };
            foreach (var k in japan[i])
            {
                row.Add("kitj" + k.ToString("00"));
                row.Add("texturej" + k.ToString("00"));
            }
            t["japan" + (i + 1).ToString("00")] = row.ToArray();
        }
        return t;
    }
}
