using Quvarel.Gameplay.Core;
using Quvarel.Level;

namespace Quvarel.Gameplay.Road;

public class ObstacleScript : SpawnObject
{
    public ObstacleType type = ObstacleType.NO_OBSTACLE;
    public int obstacleId;
    public int size = 1;
    public string tagObstacle = "";

    protected override void OnEnable() => StartCoroutine(CheckCollision(true));

    protected override void OnDisable()
    {
        StopAllCoroutines();
        tagObstacle = "";
        Reset();
    }

    public virtual void initId(int id)
    {
        obstacleId = id;
        obstacle = true;
    }

    public override void FallbackCollision() => GameUtilities.ObstacleCollisionHandler(this);
    public override void FallbackJump() => GameUtilities.ObstacleJumpHandler(objectSize);
}
