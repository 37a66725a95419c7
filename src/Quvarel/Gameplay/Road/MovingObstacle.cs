namespace Quvarel.Gameplay.Road;

public class MovingObstacle : ObstacleScript
{
    public float travelTime = 1f;

    public override void initId(int id)
    {
        sideElement = true;
        moving = true;
        base.initId(id);
    }
}
