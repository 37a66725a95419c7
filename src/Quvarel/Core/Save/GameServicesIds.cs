/*
 * Reads two JSON objects into case-sensitive lookup maps, which Load fills and returns in one
 * instance.
 */
using Quvarel.Platform.Storage;

namespace Quvarel.Core.Save;

/// <summary>The game's achievement and leaderboard ids mapped to the platform's ids. Read from "unlocks/game_services.json".</summary>
public sealed class GameServicesIds
{
    public const string FileName = "game_services.json";

    public Dictionary<string, string> achievements = new(StringComparer.Ordinal);
    public Dictionary<string, string> leaderboards = new(StringComparer.Ordinal);

    public static string DefaultPath => Path.Combine(AppPaths.AssetsPath, "unlocks", FileName);

    /// <summary>
    /// A null from the shared reader becomes an instance with empty maps, so callers need no null
    /// check.
    /// </summary>
    public static GameServicesIds Load(string path) =>
        UnlockTableJson.Load(path, "Game-services ids", root =>
        {
            var ids = new GameServicesIds();
            // GetProperty throws when the section is absent; a JSON null becomes empty text, and a
            // repeated name keeps its last value.
            foreach (var p in root.GetProperty("achievements").EnumerateObject()) ids.achievements[p.Name] = p.Value.GetString() ?? "";
            foreach (var p in root.GetProperty("leaderboards").EnumerateObject()) ids.leaderboards[p.Name] = p.Value.GetString() ?? "";
            return ids;
        }) ?? new GameServicesIds();
}
