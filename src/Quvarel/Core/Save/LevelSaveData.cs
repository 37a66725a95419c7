using System.Globalization;

namespace Quvarel.Core.Save;

/// <summary>
/// The saved records of one level: per difficulty the best score with the judgement counts, combo,
/// stardust share and grade of that run, and the three collectible stars; a rating for user tracks.
/// Story levels live in the save under "level_{uid}_"; user tracks ("user_…") in the scores file.
/// </summary>
public sealed class LevelSaveData
{
    public const string UserPrefix = "user_";
    public const string NoRank = "n/c";

    public string uid = "";
    public int scoreNormal, scoreHard;
    public int perfectNormal, perfectHard, greatNormal, greatHard, goodNormal, goodHard, missNormal, missHard;
    public int comboNormal, comboHard;
    public int dustNormal, dustHard;
    public string rankNormal = "", rankHard = "";
    public bool star1N, star2N, star3N, star1H, star2H, star3H;
    public int rating;
    public bool story;
    public int number;
    public string key = "";

    public LevelSaveData() { }

    public LevelSaveData(string uid, bool story, int number)
    {
        this.uid = uid ?? "";
        this.story = story;
        this.number = number;
        if (this.uid.Length == 0) return;
        key = "level_" + this.uid + "_";
        if (IsUserTrack)
        {
            LoadFromJSON();
            return;
        }
        scoreNormal = Int("scoreNormal");
        scoreHard = Int("scoreHard");
        perfectNormal = Int("perfectNormal");
        perfectHard = Int("perfectHard");
        greatNormal = Int("greatNormal");
        greatHard = Int("greatHard");
        goodNormal = Int("goodNormal");
        goodHard = Int("goodHard");
        missNormal = Int("missNormal");
        missHard = Int("missHard");
        comboNormal = Int("comboNormal");
        comboHard = Int("comboHard");
        dustNormal = Int("dustNormal");
        dustHard = Int("dustHard");
        rankNormal = PlayerPrefsSerializer.GetString(key + "rankNormal", NoRank);
        rankHard = PlayerPrefsSerializer.GetString(key + "rankHard", NoRank);
        ReloadStars(true);
        ReloadStars(false);
        rating = 5;
    }

    private bool IsUserTrack => uid.StartsWith(UserPrefix, StringComparison.Ordinal);

    public bool AllStarsNormal => star1N && star2N && star3N;
    public bool AllStarsHard => star1H && star2H && star3H;
    public int StarsCount => (star1N ? 1 : 0) + (star2N ? 1 : 0) + (star3N ? 1 : 0) + (star1H ? 1 : 0) + (star2H ? 1 : 0) + (star3H ? 1 : 0);

    public void LoadFromJSON()
    {
        var (score, stored) = ScoresFile.ReadMember(uid);
        scoreNormal = scoreHard = score ?? 0;
        rating = stored ?? 0;
        Logger.Log("Level data loaded : rating is " + rating.ToString(CultureInfo.InvariantCulture));
    }

    public bool SaveToJSON() => ScoresFile.WriteMember(uid, scoreNormal, rating);

    /// <summary>Keeps a run's results when its score is strictly better than the best stored for that difficulty.</summary>
    public void SaveScore(int score, bool normal, int perfect, int great, int good, int miss, int combo, int dust, string rank)
    {
        if (uid.Length == 0) return;
        if (IsUserTrack)
        {
            // Compare with the file as it is now too: another record of the same track may have saved since this one was read.
            var best = Math.Max(scoreNormal, ScoresFile.ReadMember(uid).Score ?? 0);
            if (best >= score) return;
            scoreNormal = scoreHard = score;
            SaveToJSON();
            return;
        }
        var d = normal ? "Normal" : "Hard";
        var stored = Math.Max(normal ? scoreNormal : scoreHard, Int("score" + d));
        if (stored >= score) return;
        PlayerPrefsSerializer.SetInt(key + "score" + d, score);
        PlayerPrefsSerializer.SetInt(key + "perfect" + d, perfect);
        PlayerPrefsSerializer.SetInt(key + "great" + d, great);
        PlayerPrefsSerializer.SetInt(key + "good" + d, good);
        PlayerPrefsSerializer.SetInt(key + "miss" + d, miss);
        PlayerPrefsSerializer.SetInt(key + "combo" + d, combo);
        PlayerPrefsSerializer.SetInt(key + "dust" + d, dust);
        PlayerPrefsSerializer.SetString(key + "rank" + d, rank ?? NoRank);
        // The record follows what it stored, so a later, lesser run of the same record cannot replace it.
        if (normal) { scoreNormal = score; perfectNormal = perfect; greatNormal = great; goodNormal = good; missNormal = miss; comboNormal = combo; dustNormal = dust; rankNormal = rank ?? NoRank; }
        else { scoreHard = score; perfectHard = perfect; greatHard = great; goodHard = good; missHard = miss; comboHard = combo; dustHard = dust; rankHard = rank ?? NoRank; }
    }

    /// <summary>Marks collected stars (indexes 0 to 2); completing all three of a story level grants its star unlocks once.</summary>
    public void SaveStars(string uid, IEnumerable<int> stars, bool normal)
    {
        if (string.IsNullOrEmpty(uid) || uid.StartsWith(UserPrefix, StringComparison.Ordinal)) return;
        var prefix = "level_" + uid + "_star";
        var d = normal ? "N" : "H";
        // "Before" is what the save holds now, not this record's snapshot, so the unlocks can never be granted twice.
        var allBefore = AllStarsStored(prefix, d);
        foreach (var i in stars)
        {
            if (i is < 0 or > 2) continue;
            PlayerPrefsSerializer.SetInt(prefix + i.ToString(CultureInfo.InvariantCulture) + d, 1);
        }
        if (uid == this.uid) ReloadStars(normal);
        if (story && number > 0 && !allBefore && AllStarsStored(prefix, d))
            SaveUtilities.UnlockRow(number)?.SetStarsComplete(normal);
    }

    /// <summary>Stores a user track's rating with its score.</summary>
    public void SaveRating(int rating)
    {
        if (!IsUserTrack) return;
        this.rating = rating;
        SaveToJSON();
    }

    private static bool AllStarsStored(string prefix, string d) =>
        PlayerPrefsSerializer.GetInt(prefix + "0" + d, 0) == 1 && PlayerPrefsSerializer.GetInt(prefix + "1" + d, 0) == 1
                                                                && PlayerPrefsSerializer.GetInt(prefix + "2" + d, 0) == 1;

    private void ReloadStars(bool normal)
    {
        var p = key + "star";
        if (normal)
        {
            star1N = PlayerPrefsSerializer.GetInt(p + "0N", 0) == 1;
            star2N = PlayerPrefsSerializer.GetInt(p + "1N", 0) == 1;
            star3N = PlayerPrefsSerializer.GetInt(p + "2N", 0) == 1;
        }
        else
        {
            star1H = PlayerPrefsSerializer.GetInt(p + "0H", 0) == 1;
            star2H = PlayerPrefsSerializer.GetInt(p + "1H", 0) == 1;
            star3H = PlayerPrefsSerializer.GetInt(p + "2H", 0) == 1;
        }
    }

    private int Int(string field) => PlayerPrefsSerializer.GetInt(key + field, 0);
}
