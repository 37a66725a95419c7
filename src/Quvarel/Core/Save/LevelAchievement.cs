using Quvarel.Platform.Storage;

namespace Quvarel.Core.Save;

/// <summary>
/// Achievements tied to a level and the condition the score screen tests: levelNb is the main-story
/// level, or 100 + the level for the second adventure. Read from "unlocks/level_achievements.json".
/// </summary>
public sealed class LevelAchievement
{
    public const string FileName = "level_achievements.json";

    public List<Level> levels = [];

    public sealed class Level
    {
        public int levelNb;
        public bool noFall;
        public string hitAvoid = "";
        public bool avoid;
        public string achievementName = "";
    }

    public bool HasLevel(int n) => levels.Exists(l => l.levelNb == n);
    public Level? GetLevel(int n) => levels.Find(l => l.levelNb == n);
    public List<Level> GetLevels(int n) => levels.FindAll(l => l.levelNb == n);

    public static string DefaultPath => Path.Combine(AppPaths.AssetsPath, "unlocks", FileName);

    public static LevelAchievement Load(string path) =>
        UnlockTableJson.Load(path, "Level achievements", root => new LevelAchievement
        {
            levels = UnlockTableJson.Array(root, "levels").Select(e => new Level
            {
                levelNb = UnlockTableJson.Int(e, "levelNb"),
                noFall = UnlockTableJson.Flag(e, "noFall"),
                hitAvoid = UnlockTableJson.Text(e, "hitAvoid"),
                avoid = UnlockTableJson.Flag(e, "avoid"),
                achievementName = UnlockTableJson.Text(e, "achievementName"),
            }).ToList(),
        }) ?? new LevelAchievement();
}
