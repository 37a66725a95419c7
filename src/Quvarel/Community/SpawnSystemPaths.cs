using Quvarel.Gameplay.Spawn;

namespace Quvarel.Community;

/// <summary>Header paths ("file://@DATA@/...") resolved the way the level runtime resolves them: inside the game's folders only.</summary>
public static class SpawnSystemPaths
{
    public static string? Resolve(string headerPath) => SpawnSystem.ResolveLevelPath(headerPath);

    public static bool Exists(string headerPath) => Resolve(headerPath) is { } p && File.Exists(p);
}
