using Quvarel.Gameplay.Spawn;

namespace Quvarel.Community;

/// <summary>
/// Header paths ("file://@DATA@/...") resolved the way the level runtime resolves them: inside the game's folders
/// only. A relative path (a track written by the generate command) is taken from the data folder, where every
/// community and own track lives, as the level takes it from the track's folder.
/// </summary>
public static class SpawnSystemPaths
{
    public static string? Resolve(string headerPath) => SpawnSystem.ResolveLevelPath(headerPath, Quvarel.Platform.Storage.AppPaths.DataPath);

    public static bool Exists(string headerPath) => Resolve(headerPath) is { } p && File.Exists(p);
}
