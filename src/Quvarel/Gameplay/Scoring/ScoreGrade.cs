/*
 * Ranks a judged result from Perfect down to Miss, numbered 0 to 3.
 */
namespace Quvarel.Gameplay.Scoring;

public enum ScoreGrade
{
    Perfect = 0,
    Great = 1,
    Good = 2,
    Miss = 3,
}
