/*
 * Links achievement ids to item uids and records the granted items in the player's saved
 * preferences. Load builds the table from JSON and falls back to an empty one, for which
 * ProcessAchievement does nothing. ProcessAchievement goes through the whole table, so one
 * achievement may grant several items through several rows.
 */
using Quvarel.Platform.Storage;

namespace Quvarel.Core.Save;

/// <summary>Items granted when an achievement is completed. Read from "unlocks/achievement_unlocks.json" in the assets.</summary>
public sealed class AchievementUnlocks
{
    public const string FileName = "achievement_unlocks.json";

    public AchievementUnlockPair[] unlockables = [];

    public sealed class AchievementUnlockPair
    {
        public string achievementId = "";
        public string itemUid = "";
        public bool itemPopup;
        public bool unlockItem = true;
    }

    /// <summary>Grants the achievement's items that are not owned or marked yet and not sold in the shop.</summary>
    public void ProcessAchievement(string achievementId)
    {
        foreach (var pair in unlockables)
        {
            if (pair.achievementId != achievementId || string.IsNullOrEmpty(pair.itemUid)) continue;
            // Both 1 and -1 count as handled, so processing an achievement again neither rewrites
            // nor announces the item, and the first of two rows for one item wins.
            if (PlayerPrefsSerializer.GetInt(pair.itemUid, 0) != 0) continue;
            if (SaveDependencies.IsPriced(pair.itemUid)) continue;
            // With unlockItem off the item is only marked, with -1 instead of 1; the popup below
            // depends on itemPopup alone.
            PlayerPrefsSerializer.SetInt(pair.itemUid, pair.unlockItem ? 1 : -1);
            if (pair.itemPopup) SaveDependencies.Announce(LevelUnlockManager.PopupKey, pair.itemUid);
        }
    }

    public static string DefaultPath => Path.Combine(AppPaths.AssetsPath, "unlocks", FileName);

    /// <summary>
    /// The true passed for unlockItem matches that field's initial value, so change both together.
    /// </summary>
    public static AchievementUnlocks Load(string path) =>
        UnlockTableJson.Load(path, "Achievement unlocks", root => new AchievementUnlocks
        {
            unlockables = UnlockTableJson.Array(root, "unlockables").Select(e => new AchievementUnlockPair
            {
                achievementId = UnlockTableJson.Text(e, "achievementId"),
                itemUid = UnlockTableJson.Text(e, "itemUid"),
                itemPopup = UnlockTableJson.Flag(e, "itemPopup"),
                unlockItem = UnlockTableJson.Flag(e, "unlockItem", true),
            }).ToArray(),
        }) ?? new AchievementUnlocks();
}
