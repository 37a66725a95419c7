namespace Quvarel.Gameplay.Core;

/// <summary>Difficulty of a run; the number is what the hand-over key "difficulty" stores.</summary>
public enum GameDifficulty
{
    Normal = 0,
    Hard = 1,
    Relax = 2,
    UserNormal = 3,
    UserHard = 4,
}
