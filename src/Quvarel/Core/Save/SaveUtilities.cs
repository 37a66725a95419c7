using System.Globalization;
using Quvarel.Platform.Services.GameServices;
using Quvarel.Platform.Storage;

namespace Quvarel.Core.Save;

/// <summary>
/// Named progress keys over the save: story progress, first-time flags, lifetime totals, kits, characters,
/// and the achievement and leaderboard reports to the game services. Main thread only.
/// </summary>
public static class SaveUtilities
{
    private const string StoryCompletedKey = "story_level_completed";
    private static List<int>? boughtKits;
    private static GameServicesIds? _ids;

    /// <summary>
    /// Whether the track creator and the community open: the desktop's built-in setting "ugcAvailable" in
    /// settings/creator.json (on as shipped); off when the file is missing or unreadable. Tests may set it.
    /// </summary>
    public static bool UGCAvailable
    {
        get => _ugc ??= ReadUgcSetting();
        set => _ugc = value;
    }

    private static bool? _ugc;

    private static bool ReadUgcSetting()
    {
        var path = Path.Combine(AppPaths.AssetsPath, "settings", "creator.json");
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
            return doc.RootElement.TryGetProperty("ugcAvailable", out var v) && v.ValueKind == System.Text.Json.JsonValueKind.True;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Logger.LogWarning("Creator setting unreadable (" + e.Message + "): the creator and the community stay closed");
            return false;
        }
    }

    /// <summary>The achievement reward table, installed by the global object when it wakes.</summary>
    public static AchievementUnlocks? unlockables;

    /// <summary>The level unlock table the global object holds, installed when it wakes.</summary>
    public static LevelUnlockManager? levelUnlock;

    // The registration offer filled by the server login.
    public static bool canRegister;
    public static string registerType = "";
    public static string registerAuth = "";
    public static string registerCountry = "??";

    /// <summary>The mapping of achievement and leaderboard ids to the platform's (read from the assets on first need).</summary>
    public static GameServicesIds GameServicesIds
    {
        get => _ids ??= GameServicesIds.Load(GameServicesIds.DefaultPath);
        set => _ids = value;
    }

    // ---- Kits ----

    public static List<int> BoughtKits
    {
        get
        {
            if (boughtKits == null) RefreshKits();
            return boughtKits!;
        }
    }

    /// <summary>The bought kits are read from the save again at their next use: the save was loaded, merged or erased.</summary>
    internal static void ForgetBoughtKits() => boughtKits = null;

    public static void RefreshKits()
    {
        // Built aside: reading the save may load it first, which forgets the list being built.
        var kits = new List<int>();
        for (var n = 1; n <= 33; n++)
            if (IsKitBought(n)) kits.Add(n);
        if (IsKitBought(57)) kits.Add(57);
        boughtKits = kits;
    }

    public static bool IsKitBought(int kit) => PlayerPrefsSerializer.GetInt("kit_" + kit.ToString(CultureInfo.InvariantCulture), 0) > 0;

    public static void BuyKit(int kit)
    {
        PlayerPrefsSerializer.SetInt("kit_" + kit.ToString(CultureInfo.InvariantCulture), 1);
        RefreshKits();
    }

    // ---- Level records ----

    public static LevelSaveData GetSaveData(string uid, bool story, int number) => new(uid, story, number);

    public static bool AlreadyPlayed(string uid)
    {
        var r = GetSaveData(uid, false, 0);
        return r.scoreNormal > 0 || r.scoreHard > 0;
    }

    public static bool FirstLoadJapan()
    {
        for (var n = 1; n <= 4; n++)
            if (AlreadyPlayed("JapanL" + n.ToString(CultureInfo.InvariantCulture))) return false;
        return true;
    }

    public static bool AllOrbsLevel(int level) => AllOrbsLevelString("brenkL" + level.ToString(CultureInfo.InvariantCulture));

    public static bool AllOrbsLevel(int level, bool normal)
    {
        var r = GetSaveData("brenkL" + level.ToString(CultureInfo.InvariantCulture), false, 0);
        return normal ? r.AllStarsNormal : r.AllStarsHard;
    }

    public static bool AllOrbs()
    {
        for (var n = 1; n <= 13; n++)
            if (!AllOrbsLevel(n)) return false;
        return true;
    }

    public static bool AllOrbsLevelString(string uid)
    {
        var r = GetSaveData(uid, false, 0);
        return r.AllStarsNormal && r.AllStarsHard;
    }

    // ---- Characters ----

    public static bool KORBUnlocked() => true;
    public static bool IlmeUnlocked() => PlayerPrefsSerializer.GetInt("ilme_unlocked", 0) > 0;
    public static bool VettoUnlocked() => PlayerPrefsSerializer.GetInt("character_vetto", 0) > 0;
    public static bool BearUnlocked() => PlayerPrefsSerializer.GetInt("character_bear", 0) > 0;
    public static bool VuvovOvezUnlocked() => PlayerPrefsSerializer.GetInt("character_vuvovovez", 0) > 0;
    public static bool ElectroUnlocked() => PlayerPrefsSerializer.GetInt("character_charelectro", 0) > 0;
    public static bool YellowBotUnlocked() => PlayerPrefsSerializer.GetInt("character_yellowbot", 0) > 0;

    // ---- Story progress ----

    public static int LastCompletedLevel => PlayerPrefsSerializer.GetInt(StoryCompletedKey, 0);
    public static int LastUnlockedLevel => LastCompletedLevel + 1;
    public static bool FirstLoad() => LastCompletedLevel <= 0;

    public static bool LevelCompleted(int i, bool normal) => PlayerPrefsSerializer.GetInt(CompletedKey(i, normal), 0) != 0;

    /// <summary>Records a completed main-story level and applies its unlocks once; a hard completion completes normal too.</summary>
    public static void CompleteLevel(int i, bool normal)
    {
        if (LastCompletedLevel < i) PlayerPrefsSerializer.SetInt(StoryCompletedKey, i);
        if (!LevelCompleted(i, normal))
        {
            PlayerPrefsSerializer.SetInt(CompletedKey(i, normal), 1);
            UnlockRow(i)?.SetLevelComplete(normal);
        }
        if (!normal && !LevelCompleted(i, true))
        {
            PlayerPrefsSerializer.SetInt(CompletedKey(i, true), 1);
            UnlockRow(i)?.SetLevelComplete(true);
        }
    }

    internal static LevelUnlockManager.Level? UnlockRow(int level)
    {
        if (levelUnlock == null)
        {
            Logger.LogWarning("No level unlock table installed; level " + level + " grants nothing");
            return null;
        }
        return levelUnlock.Row(level);
    }

    private static string CompletedKey(int i, bool normal) =>
        "story_level_" + i.ToString(CultureInfo.InvariantCulture) + (normal ? "_n" : "_h");

    // ---- Flags and small values ----

    public static int RobotPlay
    {
        get => PlayerPrefsSerializer.GetInt("tolvi_play", 0);
        set => PlayerPrefsSerializer.SetInt("tolvi_play", value);
    }

    public static bool TolviCutscene
    {
        get => PlayerPrefsSerializer.GetInt("TolviEnding", 0) == 1;
        set
        {
            if (value) PlayerPrefsSerializer.SetInt("TolviEnding", 1);
        }
    }

    public static bool TutoShopVetto
    {
        get => true;
        set
        {
            if (value) PlayerPrefs.SetInt("ShopVetto", 1);
        }
    }

    public static bool FirstFail() => PlayerPrefsSerializer.GetInt("first_fail", 0) < 3;

    public static void SetFirstFail()
    {
        PlayerPrefsSerializer.SetInt("first_fail", PlayerPrefsSerializer.GetInt("first_fail", 0) + 1);
        PlayerPrefsSerializer.Save();
    }

    public static bool FirstFall => PlayerPrefsSerializer.GetInt("firstFall", 0) == 0;
    public static void SetFirstFall() => PlayerPrefsSerializer.SetInt("firstFall", 1);

    public static bool FirstJumpOrb => PlayerPrefsSerializer.GetInt("firstJumpOrb", 0) == 0;
    public static void SetFirstJumpOrb() => PlayerPrefsSerializer.SetInt("firstJumpOrb", 1);

    public static void SetFirstLoad() => PlayerPrefsSerializer.SetInt("first_load", 1);

    public static int NewsTimestamp
    {
        get => PlayerPrefs.GetInt("newsTimestamp", 0);
        set => PlayerPrefs.SetInt("newsTimestamp", value);
    }

    public static int GameplayMode
    {
        get => PlayerPrefs.GetInt("playMode", 1);
        set => PlayerPrefs.SetInt("playMode", value);
    }

    public static int LastStorySeen
    {
        get => PlayerPrefsSerializer.GetInt("last_story_seen", 0);
        set
        {
            PlayerPrefsSerializer.SetInt("last_story_seen", value);
            PlayerPrefsSerializer.Save();
        }
    }

    /// <summary>True until the first SoundCloud query; setting records the query once and saves.</summary>
    public static bool FirstSoundCloudQuery
    {
        get => PlayerPrefsSerializer.GetInt("scquery", 0) == 0;
        set
        {
            if (PlayerPrefsSerializer.GetInt("scquery", 0) != 0) return;
            PlayerPrefsSerializer.SetInt("scquery", 1);
            PlayerPrefsSerializer.Save();
        }
    }

    // ---- Totals and their achievements ----

    private static readonly (string Id, int Goal)[] StarGoals = [("tap_500_stars", 500), ("tap_2500_stars", 2500), ("tap_10000_stars", 10000)];

    /// <summary>Stars tapped over all levels. Setting reports progress, keeps the larger total and completes the goals reached.</summary>
    public static int TotalStarsTapped
    {
        get => PlayerPrefsSerializer.GetInt("total_stars", 0);
        set
        {
            var before = TotalStarsTapped;
            foreach (var (id, goal) in StarGoals)
                if (before < goal) ReportProgress(id, value, goal);
            if (value > before) PlayerPrefsSerializer.SetInt("total_stars", value);
            foreach (var (id, goal) in StarGoals)
                if (value >= goal) CompleteAchievement(id, true);
        }
    }

    /// <summary>Perfect taps over all levels, with the "tap_10000_perfect" goal.</summary>
    public static int TotalPerfectStarsTapped
    {
        get => PlayerPrefsSerializer.GetInt("total_perfect_stars", 0);
        set
        {
            var before = TotalPerfectStarsTapped;
            if (before < 10000) ReportProgress("tap_10000_perfect", value, 10000);
            if (value > before) PlayerPrefsSerializer.SetInt("total_perfect_stars", value);
            if (value >= 10000) CompleteAchievement("tap_10000_perfect", true);
        }
    }

    // Progress in percent, with fractions, so a long goal moves before it is reached.
    private static void ReportProgress(string id, int value, int goal)
    {
        var percent = Math.Clamp(value * 100.0 / goal, 0, 100);
        if (GameServices.Account.IsSignedIn && GameServicesIds.achievements.TryGetValue(id, out var platformId))
            GameServices.Achievements.ReportProgress(platformId, percent);
    }

    // ---- Game services ----

    /// <summary>Grants the achievement's rewards (signed in or not) and reports it complete when signed in and known.</summary>
    public static void CompleteAchievement(string id, bool show)
    {
        unlockables?.ProcessAchievement(id);
        if (GameServices.Account.IsSignedIn && GameServicesIds.achievements.TryGetValue(id, out var platformId))
            GameServices.Achievements.ReportProgress(platformId, 100);
    }

    public static void SendToLeaderboard(string id, long score)
    {
        if (GameServices.Account.IsSignedIn && GameServicesIds.leaderboards.TryGetValue(id, out var platformId))
            GameServices.Leaderboards.ReportScore(platformId, score);
    }

    public static void CheckFollowersAchievement(int followers)
    {
        if (followers >= 500) CompleteAchievement("500_followers", true);
        if (followers >= 50) CompleteAchievement("50_followers", true);
        if (followers >= 10) CompleteAchievement("10_followers", true);
        if (followers >= 1) CompleteAchievement("first_follower", true);
    }

    internal static void ResetForTests()
    {
        boughtKits = null;
        _ugc = null;
        _ids = null;
        unlockables = null;
        levelUnlock = null;
        canRegister = false;
        registerType = "";
        registerAuth = "";
        registerCountry = "??";
    }
}
