using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Core;

/// <summary>Picks the playable character and reads the player's gameplay settings when the level starts.</summary>
public sealed class GameplayLoader : Behaviour
{
    public static void InitGameplayUtilities() { }
}
