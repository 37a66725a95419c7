using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Spawn;

namespace Quvarel.Gameplay.Core;

/// <summary>The command line's --play: hands a level file (and maybe its music) over to the level scene.</summary>
public static class PlayLevel
{
    public static bool HandOver(string levelFile, string? musicFile, out string? error)
    {
        error = null;
        string level;
        try { level = Path.GetFullPath(levelFile); }
        catch (Exception) { level = levelFile; }
        var ext = Path.GetExtension(level);
        if (!ext.Equals(".nseq", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".seq", StringComparison.OrdinalIgnoreCase))
        {
            error = "--play needs a .nseq or .seq level file, got '" + levelFile + "'";
            return false;
        }
        // The story's own level files are made on first need, also when named here.
        StoryLevels.EnsureHandedOver(level);
        if (!File.Exists(level))
        {
            error = "level file not found: " + levelFile;
            return false;
        }
        var hand = LoadSceneHelper.Instance;
        // The player chose these files: their folders may be read like the game's own.
        SpawnSystem.TrustedFolders.Add(Path.GetDirectoryName(level)!);
        if (musicFile != null)
        {
            var music = Path.GetFullPath(musicFile);
            if (!File.Exists(music))
            {
                error = "music file not found: " + musicFile;
                return false;
            }
            SpawnSystem.TrustedFolders.Add(Path.GetDirectoryName(music)!);
            hand.Add(HandOverKeys.MusicFile, music);
        }
        hand.Add(HandOverKeys.Sequence, level);
        if (!hand.KeyExists(HandOverKeys.Difficulty)) hand.Add(HandOverKeys.Difficulty, (int)GameDifficulty.Normal);
        hand.Add(HandOverKeys.CancelScene, SceneNames.Menus);
        return true;
    }
}
