using Quvarel.Platform.Storage;

namespace Quvarel.Core.Save;

/// <summary>
/// What each main-story level grants: for completing it in normal or hard mode and for collecting all
/// three stars in either mode. Row i − 1 belongs to level i (row 14 is the alternative level).
/// Read from "unlocks/level_unlocks.json" in the assets.
/// </summary>
public sealed class LevelUnlockManager
{
    public const string FileName = "level_unlocks.json";
    public const string PopupKey = "item_popup";
    private static readonly string[] OutfitSlots = ["brenk_custom0_", "brenk_custom1_", "brenk_custom2_", "brenk_custom3_"];

    public Level[] levels = [];

    /// <summary>One grant: a save value to set, or (popUp) an item to announce on the next screen.</summary>
    public sealed class Unlockable
    {
        public string key = "";
        public int value = 1;
        public bool popUp;
        public string popUpValue = "";
    }

    public sealed class Level
    {
        public List<Unlockable> normalComplete = [];
        public List<Unlockable> hardComplete = [];
        public List<Unlockable> normalStars = [];
        public List<Unlockable> hardStars = [];

        public void SetLevelComplete(bool normal) => Apply(normal ? normalComplete : hardComplete);

        public void SetStarsComplete(bool normal)
        {
            SaveUtilities.CompleteAchievement("first_collect_3_blueorbs", true);
            Apply(normal ? normalStars : hardStars);
        }

        public List<string> NormalUnlocks() => Outfits(normalComplete);
        public List<string> HardUnlocks() => Outfits(hardComplete);
        public List<string> NormalOrbsUnlocks() => Outfits(normalStars);
        public List<string> HardOrbsUnlocks() => Outfits(hardStars);

        private static void Apply(List<Unlockable> list)
        {
            foreach (var u in list)
            {
                if (!u.popUp)
                {
                    if (!string.IsNullOrEmpty(u.key) && !SaveDependencies.IsPriced(u.key)) PlayerPrefsSerializer.SetInt(u.key, u.value);
                    continue;
                }
                // An announcement needs a hand-over key to collect it and an item to name.
                if (string.IsNullOrEmpty(u.key) || string.IsNullOrEmpty(u.popUpValue) || SaveDependencies.IsPriced(u.popUpValue)) continue;
                SaveDependencies.Announce(u.key, u.popUpValue);
            }
        }

        private static List<string> Outfits(List<Unlockable> list)
        {
            var result = new List<string>();
            foreach (var u in list)
            {
                if (u.popUp || string.IsNullOrEmpty(u.key) || SaveDependencies.IsPriced(u.key)) continue;
                foreach (var slot in OutfitSlots)
                    if (u.key.StartsWith(slot, StringComparison.Ordinal)) { result.Add(u.key); break; }
            }
            return result;
        }
    }

    /// <summary>The row of main-story level n, or null (logged) when the table has none.</summary>
    public Level? Row(int level)
    {
        if (level >= 1 && level <= levels.Length) return levels[level - 1];
        Logger.LogError("Level unlock table has no row for level " + level);
        return null;
    }

    public static string DefaultPath => Path.Combine(AppPaths.AssetsPath, "unlocks", FileName);

    /// <summary>Reads a table; a missing or malformed file is logged and gives an empty table.</summary>
    public static LevelUnlockManager Load(string path) =>
        UnlockTableJson.Load(path, "Level unlock table", root =>
        {
            var rows = new List<Level>();
            foreach (var r in UnlockTableJson.Array(root, "levels"))
            {
                var n = UnlockTableJson.Int(r, "level", rows.Count + 1);
                if (n != rows.Count + 1) throw new FormatException("rows must be in level order; row " + (rows.Count + 1) + " says level " + n);
                rows.Add(new Level
                {
                    normalComplete = List(r, "normalComplete"),
                    hardComplete = List(r, "hardComplete"),
                    normalStars = List(r, "normalStars"),
                    hardStars = List(r, "hardStars"),
                });
            }
            return new LevelUnlockManager { levels = rows.ToArray() };
        }) ?? new LevelUnlockManager();

    private static List<Unlockable> List(System.Text.Json.JsonElement row, string name) =>
        UnlockTableJson.Array(row, name).Select(e => new Unlockable
        {
            key = UnlockTableJson.Text(e, "key"),
            value = UnlockTableJson.Int(e, "value", 1),
            popUp = UnlockTableJson.Flag(e, "popUp"),
            popUpValue = UnlockTableJson.Text(e, "popUpValue"),
        }).ToList();
}
