namespace Quvarel.Gameplay.Road;

public class DustScript : SpawnObject
{
    public float dustTime;
    public float dustSize = 1f;
}
