using Quvarel.Content;
using Quvarel.Core;
using Quvarel.Gameplay.Core;
using Quvarel.Level;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Road;

/// <summary>A front (round) or back (square) obstacle: dodged sideways or, when jumpable, jumped.</summary>
public class ObstacleScript : SpawnObject
{
    public ObstacleType type;
    public int obstacleId;
    public int size;
    /// <summary>The element's special tag; hits are counted per tag.</summary>
    public string tagObstacle = "";

    protected override void OnEnable() => RunFrameTask(CheckCollision(true));

    protected override void OnDisable()
    {
        StopAllCoroutines();
        tagObstacle = "";
        Reset();
    }

    /// <summary>Picks the kit element for <see cref="type"/>: id 0 at random, id n the element n - 1.</summary>
    public virtual void initId(int id)
    {
        obstacle = true;
        obstacleId = id;
        var kit = GameUtilities.engine?.CurrentKit;
        if (kit != null)
        {
            switch (type)
            {
                case ObstacleType.TRIANGLE_UP:
                case ObstacleType.TRIANGLE_DOWN:
                    elem = id >= 1 ? kit.SpecificMovingObstacle(id - 1) : kit.RandomMovingObstacle();
                    break;
                case ObstacleType.SQUARE:
                    elem = id >= 1 ? kit.SpecificBigObstacle(id - 1, size) : kit.RandomBigObstacle(size);
                    break;
                case ObstacleType.CIRCLE:
                    elem = id >= 1 ? kit.SpecificSmallObstacle(id - 1, size) : kit.RandomSmallObstacle(size);
                    break;
            }
        }
        if (elem == null)
        {
            Logger.LogWarning("Invalid obstacle!");
            GameObject.Destroy(GameObject);
            return;
        }
        tagObstacle = elem.specialTag ?? "";
        InitGraphic();
        InitMetadata();
    }

    public override void FallbackCollision() => GameUtilities.ObstacleCollisionHandler(this);

    public override void FallbackJump() => GameUtilities.ObstacleJumpHandler(objectSize);
}
