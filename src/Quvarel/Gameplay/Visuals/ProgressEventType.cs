/*
 * Names the gameplay events that ProgressionBar.ProgressUpdate turns into signed changes of the
 * progress sum.
 */
namespace Quvarel.Gameplay.Visuals;

public enum ProgressEventType
{
    ObstacleFrontHit = 0,
    ObstacleBackHit = 1,
    ObstacleSideHit = 2,
    PowerupBonus = 3,
    StarTap = 4,
    StarTapCombo = 5,
    Dust = 6,
    Fall = 7,
    StarMiss = 8,
    ObstacleFrontSpawn = 9,
    ObstacleBackSpawn = 10,
    ObstacleSideSpawn = 11,
}
