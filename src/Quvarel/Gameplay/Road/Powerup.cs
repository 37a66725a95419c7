namespace Quvarel.Gameplay.Road;

public class Powerup : SpawnObject
{
    public PowerupType type;
    public int powerupId;
}
